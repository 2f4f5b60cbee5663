namespace SevenAges.Game.Galaxy;

/// <summary>A row offered in a build list: how many more may be queued (null: no limit), and whether
/// the civilisation's research still withholds it.</summary>
public record struct GalaxyBuildingInfo(GalaxyBuilding building, int? quantity, bool disabled);
