namespace SevenAges.Engine;

/// <summary>
/// A component that receives injection. It registers with the world's context when created (Awake), so
/// its [Inject] members are set before its own Awake code runs: derived classes call base.Awake() first.
/// Created before any context exists, it registers when it starts (derived classes call base.Start()).
/// Registering injects every not yet registered view below it too, inactive ones included.
/// Listen subscribes to a signal or an interface event until the view is destroyed: the engine takes the
/// listener off just before OnDestroy (whether or not an override calls the base), and a handler is not
/// called once its view is destroyed, not even later in a dispatch that was under way.
/// </summary>
public abstract class View : Component
{
    protected internal override void Awake() => Context.Of(gameObjectOrNull?.world)?.RegisterView(this);

    protected internal override void Start()
    {
        var ctx = Context.Of(gameObjectOrNull?.world);
        if (ctx != null && !ctx.IsRegistered(this)) ctx.RegisterView(this);
    }

    protected internal override void OnDestroy() => Context.Of(gameObjectOrNull?.world)?.UnregisterView(this);

    /// <summary>Whether the context has injected this view.</summary>
    public bool registeredWithContext => Context.Of(gameObjectOrNull?.world)?.IsRegistered(this) ?? false;

    Subscriptions? subscriptions;

    // A null source is skipped, as `source?.AddListener` would; a handler already listening there is not added twice.
    protected void Listen(Signal? signal, Action handler)
    {
        if (signal == null || !CanListen(signal, handler)) return;
        Action call = () => { if (!destroyed) handler(); };
        signal.AddListener(call);
        subscriptions!.Add(signal, handler, () => signal.RemoveListener(call));
    }

    protected void Listen<T1>(Signal<T1>? signal, Action<T1> handler)
    {
        if (signal == null || !CanListen(signal, handler)) return;
        Action<T1> call = a => { if (!destroyed) handler(a); };
        signal.AddListener(call);
        subscriptions!.Add(signal, handler, () => signal.RemoveListener(call));
    }

    protected void Listen<T1, T2>(Signal<T1, T2>? signal, Action<T1, T2> handler)
    {
        if (signal == null || !CanListen(signal, handler)) return;
        Action<T1, T2> call = (a, b) => { if (!destroyed) handler(a, b); };
        signal.AddListener(call);
        subscriptions!.Add(signal, handler, () => signal.RemoveListener(call));
    }

    protected void Listen<T1, T2, T3>(Signal<T1, T2, T3>? signal, Action<T1, T2, T3> handler)
    {
        if (signal == null || !CanListen(signal, handler)) return;
        Action<T1, T2, T3> call = (a, b, c) => { if (!destroyed) handler(a, b, c); };
        signal.AddListener(call);
        subscriptions!.Add(signal, handler, () => signal.RemoveListener(call));
    }

    protected void Listen<T1, T2, T3, T4>(Signal<T1, T2, T3, T4>? signal, Action<T1, T2, T3, T4> handler)
    {
        if (signal == null || !CanListen(signal, handler)) return;
        Action<T1, T2, T3, T4> call = (a, b, c, d) => { if (!destroyed) handler(a, b, c, d); };
        signal.AddListener(call);
        subscriptions!.Add(signal, handler, () => signal.RemoveListener(call));
    }

    protected void Listen(Ui.UIEvent? uiEvent, Action handler)
    {
        if (uiEvent == null || !CanListen(uiEvent, handler)) return;
        Action call = () => { if (!destroyed) handler(); };
        uiEvent.AddListener(call);
        subscriptions!.Add(uiEvent, handler, () => uiEvent.RemoveListener(call));
    }

    protected void Listen<T>(Ui.UIEvent<T>? uiEvent, Action<T> handler)
    {
        if (uiEvent == null || !CanListen(uiEvent, handler)) return;
        Action<T> call = a => { if (!destroyed) handler(a); };
        uiEvent.AddListener(call);
        subscriptions!.Add(uiEvent, handler, () => uiEvent.RemoveListener(call));
    }

    // A destroyed view would never be destroyed again to take the listener off, so it adds none.
    bool CanListen(object source, Delegate? handler)
    {
        if (handler is null) { Log.Error("Listen called with null on \"" + name + "\""); return false; }
        if (destroyed) return false;
        if (subscriptions?.owner != this) subscriptions = new Subscriptions(this);
        return !subscriptions.Holds(source, handler);
    }

    internal override void BeforeDestroy()
    {
        if (subscriptions?.owner == this) subscriptions.UndoAll();
    }
}
