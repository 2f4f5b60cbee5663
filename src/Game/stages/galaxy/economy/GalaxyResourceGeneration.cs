using System.Numerics;

namespace SevenAges.Game.Galaxy;

/// <summary>How an element's chance varies across the galaxy: noise octaves from an origin, plus a boost.</summary>
public struct GalaxyResourceGeneration
{
    public Vector2 perlinOrigin;
    public float[] perlinOctaves;
    public float boost;

    public GalaxyResourceGeneration(Vector2 perlinOrigin, float[] perlinOctaves, float boost)
    {
        this.perlinOrigin = perlinOrigin;
        this.perlinOctaves = perlinOctaves;
        this.boost = boost;
    }
}
