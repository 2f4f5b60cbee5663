namespace SevenAges.Engine.Tests;

/// <summary>
/// A component that writes each lifecycle call as "id.Call" to a shared journal and runs an optional hook. The journal
/// is static: the test classes that use it join <see cref="Collection"/>, so they take turns.
/// </summary>
public class LifecycleProbe : Component
{
    public const string Collection = "Lifecycle journal";

    public static readonly List<string> journal = new();
    public string id;
    public Action<LifecycleProbe, string>? hook;
    static string pendingId = "?";
    static Action<LifecycleProbe, string>? pendingHook;

    // Awake runs inside AddComponent, so the id and hook are handed over through the constructor.
    public LifecycleProbe()
    {
        id = pendingId;
        hook = pendingHook;
        pendingId = "?";
        pendingHook = null;
    }
    public int updates;

    void Note(string what)
    {
        journal.Add(id + "." + what);
        hook?.Invoke(this, what);
    }

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() { updates++; Note("Update"); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationFocus(bool hasFocus) => Note("Focus:" + hasFocus);
    protected internal override void OnApplicationPause(bool paused) => Note("Pause:" + paused);
    protected internal override void OnApplicationQuit() => Note("Quit");

    public void Tick() => Note("Tick");

    public static LifecycleProbe On(GameObject go, string id, Action<LifecycleProbe, string>? hook = null)
    {
        pendingId = id;
        pendingHook = hook;
        return go.AddComponent<LifecycleProbe>();
    }

    /// <summary>The journal entries since the last call (fixed steps only when asked), then forgets them.</summary>
    public static string[] Take(bool withFixed = false)
    {
        var a = journal.Where(x => withFixed || !x.EndsWith(".FixedUpdate")).ToArray();
        journal.Clear();
        return a;
    }
}
