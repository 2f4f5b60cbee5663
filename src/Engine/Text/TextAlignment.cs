namespace SevenAges.Engine;

/// <summary>Horizontal placement of each line in the box. Justified stretches wrapped lines (not a paragraph's last).</summary>
public enum TextAlignment { Left, Center, Right, Justified }
