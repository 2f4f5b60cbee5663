using System.Numerics;
using SevenAges.Engine;
using GlobalRandom = SevenAges.Engine.Random;

namespace SevenAges.Game;

/// <summary>
/// Draws on the engine's global generator, or on a generator passed first: seeded generation passes its own, so
/// no other draw can shift its sequence. The order and number of draws are fixed: seeded generation depends on them.
/// </summary>
public static class RandomExtensions
{
    const float TwoPI = 6.2831855f;
    // Bounds a rejection loop whose acceptance is vanishingly rare (a narrow window far in a tail).
    const int MaxAttempts = 100_000;

    /// <summary>In-place Fisher-Yates from the end: L - 1 draws for L elements.</summary>
    public static IList<T> Shuffle<T>(this IList<T> list)
    {
        for (int n = list.Count; n > 1; n--)
        {
            int k = GlobalRandom.Range(0, n);
            (list[n - 1], list[k]) = (list[k], list[n - 1]);
        }
        return list;
    }

    public static List<T> Shuffle<T>(this List<T> list)
    {
        Shuffle((IList<T>)list);
        return list;
    }

    public static T[] Shuffle<T>(this T[] array)
    {
        Shuffle((IList<T>)array);
        return array;
    }

    /// <summary>The same shuffle on a generator of its own.</summary>
    public static void Shuffle<T>(this RandomGenerator generator, IList<T> list)
    {
        for (int n = list.Count; n > 1; n--)
        {
            int k = generator.Range(0, n);
            (list[n - 1], list[k]) = (list[k], list[n - 1]);
        }
    }

    public static T RandomItem<T>(this T[] array) => array[GlobalRandom.Range(0, array.Length)];

    /// <summary>Sum of rolls draws in [1, sides]; 0 without a draw for no rolls.</summary>
    public static int RollDice(this RandomGenerator random, int rolls, int sides)
    {
        int sum = 0;
        for (int i = 0; i < rolls; i++) sum += random.Range(1, sides + 1);
        return sum;
    }

    /// <summary>Radius uniform in [inner, outer] (drawn first), then the angle.</summary>
    public static Vector2 RandomPointInCircle(float innerRadius, float outerRadius, Vector2 center)
    {
        float r = GlobalRandom.Range(innerRadius, outerRadius);
        float angle = GlobalRandom.Range(0f, TwoPI);
        return center + r * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    /// <summary>Box-Muller with two draws.</summary>
    public static float NormallyDistributedSingle(this RandomGenerator random, float standardDeviation, float mean)
    {
        float u1 = random.Range(0f, 1f);
        float u2 = random.Range(0f, 1f);
        // The generator can return exactly 0, whose logarithm is infinite.
        if (u1 <= 0f) u1 = float.Epsilon;
        return MathF.Sqrt(-2f * MathF.Log(u1)) * MathF.Sin(TwoPI * u2) * standardDeviation + mean;
    }

    /// <summary>A normal draw limited to [min, max] by rejection; two draws per attempt, the candidate's first.</summary>
    public static float NormallyDistributedSingle(this RandomGenerator random, float standardDeviation, float mean, float min, float max)
    {
        // Out of non-finite numbers no candidate is ever accepted: refuse without drawing.
        if (!float.IsFinite(mean) || !float.IsFinite(min) || !float.IsFinite(max))
        {
            Log.Error("Normal draw refused: mean and limits must be finite numbers");
            return mean;
        }
        // No spread: every draw would be the mean.
        if (standardDeviation == 0f || !float.IsFinite(standardDeviation)) return Math.Clamp(mean, MathF.Min(min, max), MathF.Max(min, max));
        float a = (min - mean) / standardDeviation;
        float b = (max - mean) / standardDeviation;
        // The peak of the density over [a, b]: 0 when it holds the mean, else the end nearer to it.
        float q = a < 0f && b > 0f ? 0f : b <= 0f ? b * b : a * a;
        float c = a;
        for (int i = 0; i < MaxAttempts; i++)
        {
            c = a + (b - a) * random.Range(0f, 1f);
            // Seeded names draw through here: the exponential must give the same bits everywhere.
            float w = StableMath.Exp((q - c * c) / 2f);
            float u = random.Range(0f, 1f);
            if (u <= w) return c * standardDeviation + mean;
        }
        return c * standardDeviation + mean;
    }

    /// <summary>Perlin noise (about 0 to 1) at normalizedPoint × scale + origin; no draw.</summary>
    public static float SamplePerlinNoise(Vector2 origin, Vector2 normalizedPoint, float scale)
    {
        var p = normalizedPoint * scale + origin;
        return Noise.Perlin(p.X, p.Y);
    }

    /// <summary>The mean of the noise over the scales, in order.</summary>
    public static float SamplePerlinOctaves(Vector2 origin, Vector2 point, float[] scales)
    {
        if (scales.Length == 0) return 0f;
        float sum = 0f;
        foreach (var s in scales) sum += SamplePerlinNoise(origin, point, s);
        return sum / scales.Length;
    }
}
