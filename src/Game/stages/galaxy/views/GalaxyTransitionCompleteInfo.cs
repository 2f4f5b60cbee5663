namespace SevenAges.Game.Galaxy;

/// <summary>A view change ended in the given mode.</summary>
public record struct GalaxyTransitionCompleteInfo(GalaxyTransitioner transitioner, GalaxyViewMode to);
