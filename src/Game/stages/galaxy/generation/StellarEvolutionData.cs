/*
 * Holds the figures GetStellarEvolution looks up by mass: it takes the first row whose mass is at
 * least the star's, or else the last, so the table must ascend by mass.
 */
namespace SevenAges.Game.Galaxy;

/// <summary>One row of the stellar evolution table; spans in billions of years.</summary>
public struct StellarEvolutionData
{
    public float mass;
    public SpectralType type;
    public ushort subType;
    public int tempK;
    public float lMin;
    public float lMax;
    /// <summary>
    /// The three spans run one after another from age zero; an age past their sum gives class D.
    /// </summary>
    public float mSpan;
    public float sSpan;
    public float gSpan;

    public StellarEvolutionData(float mass, SpectralType type, ushort subType, int tempK, float lMin, float lMax, float mSpan, float sSpan, float gSpan)
    {
        this.mass = mass; this.type = type; this.subType = subType; this.tempK = tempK;
        this.lMin = lMin; this.lMax = lMax; this.mSpan = mSpan; this.sSpan = sSpan; this.gSpan = gSpan;
    }
}
