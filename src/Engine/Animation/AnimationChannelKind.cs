namespace SevenAges.Engine;

/// <summary>Which local value of a bone a channel moves.</summary>
public enum AnimationChannelKind
{
    Angle,
    X,
    Y,
    ScaleY,
}
