using System.Numerics;

namespace SevenAges.Engine;

/// <summary>
/// xorshift128 (Marsaglia, 2003): the engine's one random algorithm, the same for the global
/// <see cref="Random"/> and for instances that generation code owns. Draws, exactly:
/// <list type="bullet">
/// <item>next: t = s0 ^ (s0 &lt;&lt; 11); s0 = s1; s1 = s2; s2 = s3; s3 = s3 ^ (s3 &gt;&gt; 19) ^ t ^ (t &gt;&gt; 8); returns s3.</item>
/// <item>value = (next &amp; 0x7FFFFF) / 8388607f, so 0 and 1 both occur.</item>
/// <item>Range(float a, float b) = a + (b - a) * v with v = value, b exactly when v is 1, kept between a and b.</item>
/// <item>Range(int a, int b) = a + (int)(next % (uint)(b - a)), computed without overflow; a when b &lt;= a (and no draw).</item>
/// </list>
/// </summary>
public sealed class RandomGenerator
{
    RandomState s;

    public RandomGenerator(int seed) { s = RandomState.FromSeed(seed); }
    public RandomGenerator(RandomState state) { s = state; }

    public RandomState state { get => s; set => s = value; }

    public void InitState(int seed) => s = RandomState.FromSeed(seed);

    public uint NextUInt()
    {
        uint t = s.s0 ^ (s.s0 << 11);
        s.s0 = s.s1;
        s.s1 = s.s2;
        s.s2 = s.s3;
        s.s3 = s.s3 ^ (s.s3 >> 19) ^ t ^ (t >> 8);
        return s.s3;
    }

    /// <summary>A float in 0 ... 1, both ends included.</summary>
    public float value => (NextUInt() & 0x7FFFFFu) / 8388607f;

    /// <summary>Uniform over a ... b - 1; a when b &lt;= a, without drawing.</summary>
    public int Range(int a, int b)
    {
        if (b <= a) return a;
        uint span = (uint)((long)b - a);
        return (int)(a + (long)(NextUInt() % span));
    }

    /// <summary>Uniform over 0 ... n - 1 (0 when n &lt;= 0): the same draw as Range(0, n).</summary>
    public int Next(int n) => Range(0, n);

    /// <summary>Uniform over min ... max - 1: the same draw as Range(min, max).</summary>
    public int Next(int min, int max) => Range(min, max);

    /// <summary>Uniform over a ... b, both ends included (also when b &lt; a); exactly a when a equals b.</summary>
    public float Range(float a, float b)
    {
        float v = value;
        if (v >= 1f) return b;
        float r = a + (b - a) * v;
        return a <= b ? Math.Clamp(r, a, b) : Math.Clamp(r, b, a);
    }

    /// <summary>A point in the unit disc, uniform by area: radius = sqrt(value) drawn first, then angle = value * 2 pi.</summary>
    public Vector2 insideUnitCircle
    {
        get
        {
            float r = MathF.Sqrt(value);
            float a = value * (2f * MathF.PI);
            return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
    }

    /// <summary>A point on the unit sphere, uniform: z = Range(-1, 1) drawn first, then angle = value * 2 pi.</summary>
    public Vector3 onUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f);
            float a = value * (2f * MathF.PI);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        }
    }

    /// <summary>An angle in degrees, uniform over 0 ... 360 (one float draw).</summary>
    public float angle => Range(0f, 360f);
}
