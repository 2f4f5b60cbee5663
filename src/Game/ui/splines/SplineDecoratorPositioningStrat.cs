namespace SevenAges.Game;

/// <summary>How a decorator spaces its items: evenly over the parameter, or at a fixed size from the start.</summary>
public enum SplineDecoratorPositioningStrat
{
    Distribute = 0,
    AlignToStart = 1,
}
