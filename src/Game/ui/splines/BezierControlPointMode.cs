namespace SevenAges.Game;

/// <summary>How a joint keeps its two handles: independent, on one line, or mirrored.</summary>
public enum BezierControlPointMode
{
    Free = 0,
    Aligned = 1,
    Mirrored = 2,
}
