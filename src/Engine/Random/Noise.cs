namespace SevenAges.Engine;

/// <summary>
/// Improved Perlin noise in 2D (quintic fade, eight gradients), remapped from -1 ... 1 to 0 ... 1.
/// The permutation is our own: 0 ... 255 shuffled once (Fisher-Yates, back to front, j = Range(0, i + 1))
/// by a <see cref="RandomGenerator"/> seeded with <see cref="PermutationSeed"/>. Lattice points give 0.5.
/// </summary>
public static class Noise
{
    public const int PermutationSeed = 7;
    static readonly byte[] perm = MakePermutation();

    static byte[] MakePermutation()
    {
        var p = new byte[512];
        for (int i = 0; i < 256; i++) p[i] = (byte)i;
        var g = new RandomGenerator(PermutationSeed);
        for (int i = 255; i > 0; i--)
        {
            int j = g.Range(0, i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        for (int i = 0; i < 256; i++) p[256 + i] = p[i];
        return p;
    }

    /// <summary>Smooth noise in 0 ... 1; 0.5 for a non-finite coordinate.</summary>
    public static float Perlin(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0.5f;
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int xi = (int)(long)fx & 255, yi = (int)(long)fy & 255;
        float xf = x - fx, yf = y - fy;
        float u = Fade(xf), v = Fade(yf);
        int a = perm[xi] + yi, b = perm[xi + 1] + yi;
        float n = Lerp(v,
            Lerp(u, Grad(perm[a], xf, yf), Grad(perm[b], xf - 1f, yf)),
            Lerp(u, Grad(perm[a + 1], xf, yf - 1f), Grad(perm[b + 1], xf - 1f, yf - 1f)));
        return Math.Clamp((n + 1f) * 0.5f, 0f, 1f);
    }

    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);
    static float Lerp(float t, float a, float b) => a + t * (b - a);

    static float Grad(int h, float x, float y) => (h & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
