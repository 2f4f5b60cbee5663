namespace SevenAges.Engine;

/// <summary>
/// A component that receives injection. It registers with the world's context when created (Awake), so
/// its [Inject] members are set before its own Awake code runs: derived classes call base.Awake() first.
/// Created before any context exists, it registers when it starts (derived classes call base.Start()).
/// Registering injects every not yet registered view below it too, inactive ones included.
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
}
