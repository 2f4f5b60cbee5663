namespace SevenAges.Engine;

/// <summary>
/// The injection context of one world: its binders and the registry of injected views. Constructing it
/// runs AddCoreComponents, then Start (core components, MapBindings, registration of everything below the
/// root object). The context is kept as a world service, so views find it without a global.
/// </summary>
public abstract class Context
{
    public ContextView contextView { get; }
    public InjectionBinder injectionBinder { get; private set; } = null!;
    public MediationBinder mediationBinder { get; private set; } = null!;
    public CommandBinder commandBinder { get; protected set; } = null!;
    readonly HashSet<View> registered = new(ReferenceEqualityComparer.Instance);
    readonly List<View> scratch = new();
    /// <summary>The world the context serves.</summary>
    public World? world { get; }

    protected Context(ContextView view, bool autoStart = true)
    {
        contextView = view;
        view.context = this;
        world = view.worldOrNull ?? World.Current;
        world?.SetService(this);
        AddCoreComponents();
        if (autoStart) Start();
    }

    /// <summary>The context of a world, if one was made.</summary>
    public static Context? Of(World? world) => world?.FindService<Context>();

    /// <summary>Creates the binders.</summary>
    protected virtual void AddCoreComponents()
    {
        injectionBinder = new InjectionBinder();
        mediationBinder = new MediationBinder();
        commandBinder = new CommandBinder();
    }

    public virtual Context Start()
    {
        InstantiateCoreComponents();
        MapBindings();
        RegisterBelow(contextView.gameObject);
        Launch();
        return this;
    }

    /// <summary>Binds the binders themselves, so they can be injected.</summary>
    protected virtual void InstantiateCoreComponents()
    {
        injectionBinder.Bind<InjectionBinder>().ToValue(injectionBinder).MarkInjected();
        injectionBinder.Bind<MediationBinder>().ToValue(mediationBinder).MarkInjected();
        if (!injectionBinder.HasBinding(typeof(CommandBinder)))
            injectionBinder.Bind<CommandBinder>().ToValue(commandBinder).MarkInjected();
    }

    protected virtual void MapBindings() { }

    /// <summary>Runs after the start-up registration.</summary>
    protected virtual void Launch() { }

    public bool IsRegistered(View v) => registered.Contains(v);

    /// <summary>Injects the view and every view below it in the hierarchy not registered yet, inactive ones included.</summary>
    public void RegisterView(View v)
    {
        if (registered.Add(v)) Inject(v);
        RegisterBelow(v.gameObject);
    }

    void RegisterBelow(GameObject go)
    {
        // The scratch list is reused; a nested registration (from an injected member) takes its own copy.
        go.GetComponentsInChildren(true, scratch);
        var views = scratch.Count == 0 ? Array.Empty<View>() : scratch.ToArray();
        foreach (var c in views)
            if (registered.Add(c)) Inject(c);
    }

    // A missing binding is not survived here: it stops whatever registers the view (see InjectionException).
    void Inject(View v) => injectionBinder.Inject(v);

    public void UnregisterView(View v) => registered.Remove(v);

    public int RegisteredCount => registered.Count;
}
