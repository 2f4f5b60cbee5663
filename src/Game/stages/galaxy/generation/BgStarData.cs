using System.Numerics;

namespace SevenAges.Game.Galaxy;

/// <summary>A decorative background star.</summary>
public struct BgStarData
{
    public Vector3 position;
    public float size;
}
