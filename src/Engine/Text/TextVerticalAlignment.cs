namespace SevenAges.Engine;

/// <summary>Vertical placement of the block of lines in the box.</summary>
public enum TextVerticalAlignment { Top, Middle, Bottom }
