namespace SevenAges.Engine;

/// <summary>What a tween record writes each frame.</summary>
internal enum TweenKind
{
    Float, Vector2, Vector3, Color,
    LocalPosition, LocalX, LocalY, LocalZ,
    Position, X, Y, Z,
    Scale, LocalAngle,
}
