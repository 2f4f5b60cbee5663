using System.Numerics;

namespace SevenAges.Engine;

/// <summary>A contact begun or ended during a step, kept until the step is over. The normal points from a to b.</summary>
internal struct PhysicsEvent
{
    public PhysicsEventKind kind;
    public Collider2D a, b;
    /// <summary>b's velocity relative to a's.</summary>
    public Vector2 relativeVelocity;
    public Vector2 normal;
    public Vector2 point0, point1;
    public int pointCount;
}
