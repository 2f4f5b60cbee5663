using System.Collections;

namespace SevenAges.Engine;

/// <summary>
/// One running scene: its root objects, clock, raw input, random generator, assets, routines and engine systems,
/// and the frame order. Creating a world makes it <see cref="Current"/>; disposing it clears that.
/// </summary>
public sealed class World : IDisposable
{
    // Held by the thread of work that made the world current and carried into the tasks and threads it starts (the
    // scene built on a worker, songs made on one), so worlds made side by side in one process (tests) never meet.
    static readonly AsyncLocal<World?> current = new();

    /// <summary>The world of this thread of work and of the tasks and threads it started since.</summary>
    public static World? Current => current.Value;

    internal readonly List<GameObject> roots = new();
    public readonly Clock clock = new();
    public readonly RawInput input = new();
    /// <summary>The game's unseeded draws (<see cref="Random"/>), seeded from the clock when the world is made.</summary>
    public readonly RandomGenerator random = new((int)(uint)System.Diagnostics.Stopwatch.GetTimestamp());
    /// <summary>What the world's scene registers and loads (<see cref="Assets"/>).</summary>
    internal readonly AssetRegistry assets = new();
    internal readonly RoutineRunner routines;
    readonly List<IFrameSystem> systems = new();
    readonly Dictionary<Type, object> services = new();

    // Enabled components in the order they were enabled, and for each frame phase the ones whose type overrides
    // its method: a phase visits only those, so a scene's frame costs what its components do, not how many there are.
    readonly ComponentList active = new(0);
    readonly ComponentList[] phaseLists = { new(1 + (int)Phase.Fixed), new(1 + (int)Phase.Update), new(1 + (int)Phase.Late) };
    Component?[] snapshot = new Component?[256];
    readonly List<Component> pendingStart = new();
    Component[] startBuffer = new Component[64];
    // Destroyed at the end of the frame; the batch being destroyed moves to the other list, as handlers may queue more.
    List<EngineObject> destroyQueue = new(), destroyBatch = new();
    readonly List<Component> walkComponents = new();
    readonly List<Transform> walkChildren = new();
    readonly List<(EngineObject obj, double at)> delayedDestroys = new();
    bool hasFocus = true;
    /// <summary>Told of every object that moved to another parent (the render system, while it hides subtrees).</summary>
    internal Action<Transform>? reparented;

    /// <summary>The surface size in pixels; the host keeps it current.</summary>
    public int screenWidth = 540, screenHeight = 960;

    public World()
    {
        routines = new RoutineRunner(this);
        current.Value = this;
    }

    public void Dispose()
    {
        if (current.Value == this) current.Value = null;
    }

    /// <summary>Makes this world the current one again (tests that hold two).</summary>
    public void MakeCurrent()
    {
        if (current.Value != this) current.Value = this;
    }

    public IReadOnlyList<GameObject> Roots => roots;
    public int ActiveComponentCount => active.Count;

    // ---- engine systems and services -------------------------------------------------------

    public void AddSystem(IFrameSystem s)
    {
        // A copy, so a system made lazily while the systems run joins from the next phase.
        var next = new List<IFrameSystem>(systemsView) { s };
        next.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        systemsView = next.ToArray();
        systems.Clear();
        systems.AddRange(systemsView);
    }

    IFrameSystem[] systemsView = Array.Empty<IFrameSystem>();

    /// <summary>
    /// Engine-wide singletons (physics world, draw list, canvas) looked up by type. Safe from two threads: the
    /// launcher builds the scene on a worker while the window opens, and both look services up.
    /// </summary>
    public T GetService<T>(Func<T> create) where T : class
    {
        lock (services)
        {
            if (services.TryGetValue(typeof(T), out var o)) return (T)o;
            var made = create();
            services[typeof(T)] = made;
            if (made is IFrameSystem fs) AddSystem(fs);
            return made;
        }
    }

    /// <summary>The same, made from the world by a factory that captures nothing, so a lookup costs no allocation.</summary>
    public T GetService<T>(Func<World, T> create) where T : class
    {
        lock (services)
        {
            if (services.TryGetValue(typeof(T), out var o)) return (T)o;
            var made = create(this);
            services[typeof(T)] = made;
            if (made is IFrameSystem fs) AddSystem(fs);
            return made;
        }
    }

    public T? FindService<T>() where T : class
    {
        lock (services) return services.TryGetValue(typeof(T), out var o) ? (T)o : null;
    }

    public void SetService<T>(T service) where T : class
    {
        lock (services)
        {
            services[typeof(T)] = service;
            if (service is IFrameSystem fs && !systems.Contains(fs)) AddSystem(fs);
        }
    }

    // ---- hierarchy --------------------------------------------------------------------------

    // The flag spares a search of every root each time an object comes up to the top (pooled copies do, often).
    internal void AddRoot(GameObject go)
    {
        if (go.isRoot) return;
        go.isRoot = true;
        roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (!go.isRoot) return;
        go.isRoot = false;
        roots.Remove(go);
    }

    internal void SetRootIndex(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    /// <summary>
    /// The first active object with this name (depth first, roots in order), or by a path of names:
    /// "Background/Title" starts at any object named "Background", "/Root/Child" at a root.
    /// </summary>
    public GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        bool fromRoot = nameOrPath[0] == '/';
        var path = nameOrPath.Trim('/');
        if (path.Length == 0) return null;
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        string? rest = slash < 0 ? null : path[(slash + 1)..];
        foreach (var r in roots)
        {
            var found = fromRoot ? (r.name == first && r.activeSelf && !r.destroyed ? FollowPath(r, rest) : null) : FindPathIn(r, first, rest);
            if (found != null) return found;
        }
        return null;
    }

    static GameObject? FollowPath(GameObject start, string? rest)
    {
        if (rest == null) return start;
        var t = start.transform.Find(rest);
        return t != null && t.gameObject.activeInHierarchy ? t.gameObject : null;
    }

    static GameObject? FindPathIn(GameObject go, string first, string? rest)
    {
        if (!go.activeSelf || go.destroyed) return null;
        if (go.name == first)
        {
            var f = FollowPath(go, rest);
            if (f != null) return f;
        }
        foreach (var c in go.transform.children)
        {
            var f = FindPathIn(c.gameObject, first, rest);
            if (f != null) return f;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        var all = FindAllWithTag(tag);
        return all.Length > 0 ? all[0] : null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        void Walk(GameObject go)
        {
            if (!go.activeSelf || go.destroyed) return;
            if (go.tag == tag) list.Add(go);
            foreach (var c in go.transform.children) Walk(c.gameObject);
        }
        foreach (var r in roots.ToArray()) Walk(r);
        return list.ToArray();
    }

    // ---- lifecycle ----------------------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        if (c.gameObject.activeInHierarchy) Activate(c);
    }

    void Activate(Component c)
    {
        if (c is Transform || c.destroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            CallAwake(c);
            if (c.destroyed || !c.gameObject.activeInHierarchy) return;
        }
        if (c.enabled && !c.enabledState) Enable(c);
    }

    void Enable(Component c)
    {
        c.enabledState = true;
        active.Add(c);
        if (c.phases == 0) c.phases = FramePhases.Of(c.GetType());
        if ((c.phases & FramePhases.Fixed) != 0) phaseLists[(int)Phase.Fixed].Add(c);
        if ((c.phases & FramePhases.Update) != 0) phaseLists[(int)Phase.Update].Add(c);
        if ((c.phases & FramePhases.Late) != 0) phaseLists[(int)Phase.Late].Add(c);
        if (!c.started) pendingStart.Add(c);
        Call(c, static x => x.OnEnable(), "OnEnable");
    }

    void Disable(Component c)
    {
        if (!c.enabledState) return;
        c.enabledState = false;
        active.Remove(c);
        if ((c.phases & FramePhases.Fixed) != 0) phaseLists[(int)Phase.Fixed].Remove(c);
        if ((c.phases & FramePhases.Update) != 0) phaseLists[(int)Phase.Update].Remove(c);
        if ((c.phases & FramePhases.Late) != 0) phaseLists[(int)Phase.Late].Remove(c);
        c.asleep = false;
        RoutineRunner.StopAll(c);
        Call(c, static x => x.OnDisable(), "OnDisable");
    }

    internal void Sleep(Component c)
    {
        if (!c.enabledState || c.asleep) return;
        c.asleep = true;
        for (int p = 0; p < phaseLists.Length; p++)
            if ((c.phases & (1 << p)) != 0) phaseLists[p].Sleep(c);
    }

    // Back at its old slot; woken during a phase it still runs in that phase's walk when its slot is yet to come,
    // as it would have had it stayed awake.
    internal void Wake(Component c)
    {
        if (!c.asleep) return;
        c.asleep = false;
        for (int p = 0; p < phaseLists.Length; p++)
        {
            if ((c.phases & (1 << p)) == 0) continue;
            int slot = phaseLists[p].Wake(c);
            if (p == (int)runningPhase && slot > runningAt && slot < runningCount) snapshot[slot] = c;
        }
    }

    internal void OnEnabledChanged(Component c)
    {
        if (c.destroyed || !c.gameObject.activeInHierarchy) return;
        if (c.enabled) Activate(c); else Disable(c);
    }

    /// <summary>Runs Awake/OnEnable or OnDisable down the subtree whose effective state changed.</summary>
    /// <remarks>
    /// Handlers may add, remove or move components and children while it runs, so it walks snapshots: one stack of
    /// them shared by nested walks (a handler that activates another object pushes on top and pops its own share).
    /// </remarks>
    internal void PropagateActive(GameObject go, bool nowActive)
    {
        int compStart = walkComponents.Count, childStart = walkChildren.Count;
        try
        {
            walkComponents.AddRange(go.components);
            int compEnd = walkComponents.Count;
            for (int i = compStart; i < compEnd; i++)
            {
                var c = walkComponents[i];
                if (c.destroyed || c.gameObjectOrNull != go) continue;
                if (nowActive) { if (go.activeInHierarchy) Activate(c); }
                else Disable(c);
            }
            walkChildren.AddRange(go.transform.children);
            int childEnd = walkChildren.Count;
            for (int i = childStart; i < childEnd; i++)
            {
                var child = walkChildren[i];
                if (!child.gameObject.activeSelf || child.destroyed) continue;
                if (nowActive && !go.activeInHierarchy) break; // an Awake deactivated us again
                PropagateActive(child.gameObject, nowActive);
            }
        }
        finally
        {
            walkComponents.RemoveRange(compStart, walkComponents.Count - compStart);
            walkChildren.RemoveRange(childStart, walkChildren.Count - childStart);
        }
    }

    internal void DestroyComponent(Component c, bool alreadyDisabled = false)
    {
        if (c.destroyed) return;
        if (!alreadyDisabled) Disable(c);
        else if (c.enabledState) Disable(c);
        RoutineRunner.StopAll(c);
        Call(c, static x => x.BeforeDestroy(), "OnDestroy");
        if (c.awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
        c.destroyed = true;
    }

    internal void QueueDestroy(EngineObject o) => destroyQueue.Add(o);

    internal void DestroyAfter(EngineObject o, float delay) => delayedDestroys.Add((o, clock.timeAsDouble + delay));

    // A view wired wrongly (see InjectionException) stops the build or activation that made it, instead of
    // running on with empty members.
    static void CallAwake(Component c)
    {
        try { c.Awake(); }
        catch (Exception e) when (e is not InjectionException) { Log.Exception(e, "Exception in " + c.GetType().Name + ".Awake on \"" + c.name + "\""); }
    }

    static void Call(Component c, Action<Component> f, string what)
    {
        try { f(c); }
        catch (Exception e) { Log.Exception(e, "Exception in " + c.GetType().Name + "." + what + " on \"" + c.name + "\""); }
    }

    // ---- the frame ----------------------------------------------------------------------------

    /// <summary>Clock, fixed steps, Start, Update, routines, systems, LateUpdate and the draw list.</summary>
    public void Simulate(float realDelta)
    {
        clock.Advance(realDelta);

        // Components made since the last frame start before their first fixed step as well.
        RunStarts();

        // Fixed steps catch game time up in steps of fixedDeltaTime, at most as many as a clamped frame of unscaled
        // time holds (12 of 1/120 s): a frame that falls further behind (a raised time scale) drops the rest instead
        // of carrying it into the next, so one slow frame never leaves the next ones more work.
        double fixedDt = clock.fixedDeltaTime;
        int maxSteps = Math.Max(1, (int)Math.Ceiling(Clock.MaximumDeltaTime / fixedDt - 1e-3));
        int steps = 0;
        while (clock.fixedTimeAsDouble + fixedDt <= clock.timeAsDouble + 1e-7)
        {
            if (steps++ == maxSteps) { clock.fixedTimeAsDouble = clock.timeAsDouble; break; }
            clock.fixedTimeAsDouble += fixedDt;
            clock.inFixedStep = true;
            try
            {
                RunPhase(Phase.Fixed);
                foreach (var s in systemsView) SafeSystem(s, static x => x.FixedStep());
                routines.StepFixed();
            }
            finally { clock.inFixedStep = false; }
        }

        RunStarts();
        RunPhase(Phase.Update);
        routines.StepUpdate();
        foreach (var s in systemsView) SafeSystem(s, static x => x.Update());
        RunPhase(Phase.Late);
        foreach (var s in systemsView) SafeSystem(s, static x => x.LateUpdate());
        foreach (var s in systemsView) SafeSystem(s, static x => x.Render());
    }

    /// <summary>End-of-frame routines, then deferred destruction.</summary>
    public void EndFrame()
    {
        routines.StepEndOfFrame();
        foreach (var s in systemsView) SafeSystem(s, static x => x.EndOfFrame());
        if (delayedDestroys.Count > 0)
        {
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (delayedDestroys[i].at <= clock.timeAsDouble + 1e-9)
                {
                    var o = delayedDestroys[i].obj;
                    delayedDestroys.RemoveAt(i);
                    EngineObject.Destroy(o);
                }
            }
        }
        // Destruction can queue more (OnDestroy handlers); keep going until none are left.
        int rounds = 0;
        while (destroyQueue.Count > 0 && rounds++ < 16)
        {
            (destroyBatch, destroyQueue) = (destroyQueue, destroyBatch);
            foreach (var o in destroyBatch) EngineObject.DestroyImmediate(o);
            destroyBatch.Clear();
        }
        active.CompactIfSparse();
        foreach (var list in phaseLists) list.CompactIfSparse();
    }

    /// <summary>One whole frame without a backend (tests and benchmarks).</summary>
    public void Step(float delta = 1f / 60f)
    {
        Simulate(delta);
        EndFrame();
    }

    enum Phase { Fixed, Update, Late, None = -1 }

    void RunStarts()
    {
        // Starts queued by other Starts run in the same frame, before any Update.
        int guard = 0;
        while (pendingStart.Count > 0 && guard++ < 16)
        {
            int n = pendingStart.Count;
            if (startBuffer.Length < n) startBuffer = new Component[Math.Max(n, startBuffer.Length * 2)];
            pendingStart.CopyTo(startBuffer);
            pendingStart.Clear();
            for (int i = 0; i < n; i++)
            {
                var c = startBuffer[i];
                startBuffer[i] = null!;
                if (c.started || c.destroyed || !c.enabledState) continue;
                c.started = true;
                Call(c, static x => x.Start(), "Start");
            }
        }
    }

    // The phase whose walk is running (None between walks), the slot it is at and how many slots it walks.
    Phase runningPhase = Phase.None;
    int runningAt, runningCount;

    void RunPhase(Phase phase)
    {
        var list = phaseLists[(int)phase].Slots;
        int n = list.Count;
        if (n == 0) return;
        if (snapshot.Length < n) snapshot = new Component?[Math.Max(n, snapshot.Length * 2)];
        list.CopyTo(snapshot);
        runningPhase = phase;
        runningCount = n;
        try { Walk(phase, n); }
        finally { runningPhase = Phase.None; }
    }

    void Walk(Phase phase, int n)
    {
        for (int i = 0; i < n; i++)
        {
            var c = snapshot[i];
            if (c == null) continue;
            snapshot[i] = null;
            runningAt = i;
            if (!c.enabledState || !c.started || c.asleep) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Update: c.Update(); break;
                    case Phase.Late: c.LateUpdate(); break;
                    default: c.FixedUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, "Exception in " + c.GetType().Name + "." + phase + " on \"" + c.name + "\"");
            }
        }
    }

    static void SafeSystem(IFrameSystem s, Action<IFrameSystem> f)
    {
        try { f(s); }
        catch (Exception e) { Log.Exception(e, "Exception in engine system " + s.GetType().Name); }
    }

    // ---- application events -----------------------------------------------------------------

    public bool HasFocus => hasFocus;

    /// <summary>Tells every started, enabled component the window gained or lost focus (on a change only).</summary>
    public void SetFocus(bool focus)
    {
        if (focus == hasFocus) return;
        hasFocus = focus;
        Broadcast(c => c.OnApplicationFocus(focus), "OnApplicationFocus");
    }

    public bool IsPaused { get; private set; }

    /// <summary>Tells every running component the application was suspended or resumed (on a change only).</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        Broadcast(c => c.OnApplicationPause(paused), "OnApplicationPause");
    }

    public void Quit() => Broadcast(static c => c.OnApplicationQuit(), "OnApplicationQuit");

    // Only components that have started hear these: one whose Start never ran has nothing of its own to
    // keep, and a quit or focus loss during start-up must not act on state that was never loaded.
    void Broadcast(Action<Component> f, string what)
    {
        var list = new List<Component>();
        foreach (var c in active.Slots) if (c != null && c.enabledState && c.started) list.Add(c);
        foreach (var c in list) if (!c.destroyed) Call(c, f, what);
    }

    /// <summary>Starts a routine that belongs to no component (engine use); it runs until it ends.</summary>
    internal Coroutine StartDetached(Component host, IEnumerator routine) => routines.Start(host, routine);
}
