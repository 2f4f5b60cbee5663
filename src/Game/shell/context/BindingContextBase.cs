using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>The game's context: binding by convention over the game's own types.</summary>
public abstract class BindingContextBase : Context
{
    protected BindingContextBase(ContextView view) : base(view) { }

    /// <summary>One instance of each type carrying the marker, bound under "I"+name when implemented, else itself.</summary>
    public void BindSingletons(IEnumerable<Type> types, Type marker, bool crossContext) =>
        Conventions.BindSingletons(injectionBinder, types, marker, crossContext);

    /// <summary>Binds each "…View" to its "…Mediator" when one exists (the game has none).</summary>
    public void BindViews(IReadOnlyCollection<Type> types) =>
        Conventions.BindBySuffix(mediationBinder, types, "View", "Mediator", typeof(ManualMapSignalAttribute));

    /// <summary>Binds each "…Signal" to its "…Command" when one exists (the game has none).</summary>
    public void BindSignals(IReadOnlyCollection<Type> types) =>
        Conventions.BindBySuffix(commandBinder, types, "Signal", "Command", typeof(ManualMapSignalAttribute));

    /// <summary>Kept for sharing bindings between contexts; there is one context.</summary>
    public void TransferBindings() { }
}
