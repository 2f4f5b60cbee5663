namespace SevenAges.Game.Galaxy;

/// <summary>A star's import or export toggles changed; the payload is the star id.</summary>
[Singleton]
public sealed class GalaxyStarImportExportChangedSignal : SignalBase<uint> { }
