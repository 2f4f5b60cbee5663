namespace SevenAges.Game.Galaxy;

/// <summary>A view change starts: who asked, where to, from where, and whether to skip the fades.</summary>
public record struct GalaxyTransitionInfo(GalaxyTransitioner transitioner, GalaxyViewMode to, GalaxyViewMode from, bool skipAnimation);
