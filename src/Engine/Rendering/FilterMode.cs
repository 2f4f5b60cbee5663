namespace SevenAges.Engine;

/// <summary>How a texture is sampled when scaled.</summary>
public enum FilterMode { Point, Bilinear }
