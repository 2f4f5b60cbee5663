namespace SevenAges.Game;

/// <summary>Whether a flex item's basis is a percentage of the container's cross size or pixels.</summary>
public enum BasisType { Percent = 0, Pixels = 1 }
