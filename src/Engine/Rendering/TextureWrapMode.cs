namespace SevenAges.Engine;

/// <summary>What texture coordinates outside 0..1 show: the edge pixels, or the texture again.</summary>
public enum TextureWrapMode { Clamp, Repeat }
