namespace SevenAges.Game.Galaxy;

/// <summary>Base of a resource list's entries: the record shown, the yearly changes to show beside it and
/// the owner's callback for a changed import or export mark.</summary>
public abstract class GalaxyResourceDisplayBase : InjectedView
{
    /// <summary>Yearly changes by kind, or null when the list shows none.</summary>
    public Dictionary<GameResourceType, GameResource>? resourceDeltas;
    public Action? OnImportExportChanged;
    /// <summary>Prefixes the entry's text-update names, so two lists never share remembered values.</summary>
    public string stringNamespace = "";

    public virtual GalaxyResource? resource { get; set; }
}
