using System.Collections;

namespace SevenAges.Engine;

/// <summary>
/// A behaviour attached to a game object. Lifecycle: Awake when created on an active object (else at its
/// first activation), OnEnable/OnDisable with the active state and the enabled flag, Start once before the
/// first Update, then Update/LateUpdate/FixedUpdate every frame while active, OnDestroy at destruction.
/// </summary>
public abstract partial class Component : EngineObject
{
    GameObject? go;
    bool enabled_ = true;
    internal bool awoken, started, enabledState, asleep;
    // Where it sits in its world's lists of enabled components, and which frame phases its type overrides.
    internal ComponentSlots slots;
    internal byte phases;
    internal List<Coroutine>? routines;

    public GameObject gameObject => go ?? throw new InvalidOperationException("component is not attached");
    internal GameObject? gameObjectOrNull => go;
    public Transform transform => gameObject.transform;
    public override string name { get => go?.name ?? ""; set { if (go != null) go.name = value; } }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>Enabled components run while their object is active in the hierarchy.</summary>
    public bool enabled
    {
        get => enabled_;
        set
        {
            if (enabled_ == value) return;
            enabled_ = value;
            go?.world?.OnEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => enabledState;

    /// <summary>
    /// Leaves FixedUpdate, Update and LateUpdate uncalled, at no cost a frame, until <see cref="WakeUpdates"/>: for a component
    /// that would only return at once while idle. It stays enabled (routines, messages and the rest run as before)
    /// and wakes at its old place in the order of updates. Disabling it wakes it; a disabled one cannot sleep.
    /// </summary>
    public void SleepUpdates() => go?.world?.Sleep(this);

    /// <summary>
    /// Ends <see cref="SleepUpdates"/>. Woken during a phase, it still runs in it when its turn has not yet come, so a
    /// component that sleeps while idle updates exactly as if it had stayed awake.
    /// </summary>
    public void WakeUpdates() => go?.world?.Wake(this);

    public bool updatesAsleep => asleep;

    internal void AttachTo(GameObject owner) => go = owner;

    /// <summary>A field-by-field copy with fresh engine state, attached to nothing yet.</summary>
    internal Component CloneRaw()
    {
        var c = (Component)MemberwiseClone();
        c.go = null;
        c.awoken = c.started = c.enabledState = c.asleep = false;
        c.destroyed = c.destroyQueued = false;
        c.slots = default;
        c.routines = null;
        c.OnCopied();
        return c;
    }

    /// <summary>Engine state of the copy just made by <see cref="CloneRaw"/> that must not come from its original.</summary>
    internal virtual void OnCopied() { }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>Engine clean-up that must not depend on overrides calling their base: runs just before OnDestroy.</summary>
    internal virtual void BeforeDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Runs a routine on this component: at once up to its first wait, then frame by frame.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (routine == null) { Log.Error("StartCoroutine called with null on \"" + name + "\""); return Coroutine.Finished; }
        var world = go?.world;
        if (destroyed) { Log.Error("Routine not started: " + GetType().Name + " on \"" + name + "\" is destroyed"); return Coroutine.Finished; }
        if (world == null || !isActiveAndEnabled)
        {
            Log.Error("Routine not started: " + GetType().Name + " on \"" + name + "\" is inactive or disabled");
            return Coroutine.Finished;
        }
        return world.routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine == null || routine.owner != this) return;
        routine.Stop();
        routines?.Remove(routine);
    }

    /// <summary>Stops the routine that was started with this enumerator.</summary>
    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine == null || routines == null) return;
        for (int i = routines.Count - 1; i >= 0; i--)
            if (ReferenceEquals(routines[i].root, routine)) { routines[i].Stop(); routines.RemoveAt(i); }
    }

    public void StopAllCoroutines()
    {
        if (routines == null) return;
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].Stop();
        routines.Clear();
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => gameObject.GetComponent(t);
    public bool TryGetComponent<T>(out T c) where T : class => gameObject.TryGetComponent(out c);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);
    public bool CompareTag(string t) => gameObject.CompareTag(t);
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();
}
