using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>One planetary ring, in the body view's own units.</summary>
public struct CelestialRing
{
    public float radius;
    public float thickness;
    public Color color;
}
