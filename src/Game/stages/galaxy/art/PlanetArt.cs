using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// The painted layers of planets, rasterised from noise on first load: white shapes inside the disc that
/// the body view tints with its planet colours — continents, craters, ice caps, clouds and the four
/// kinds of gas-giant band. Each sprite fills the disc's square; the bands repeat across it so they can scroll.
/// </summary>
public static class PlanetArt
{
    public const string terrestrial = "Art/stage7/planet/terrestrial/";
    public const string atmosphere = "Art/stage7/planet/atmosphere/";
    public const int size = 128;

    public static void Register()
    {
        foreach (var (path, paint) in Layers()) Assets.RegisterLazyOnce(path, paint);
    }

    /// <summary>
    /// Starts painting every layer on workers (the painting touches nothing but its own pixels): the stage opens on a
    /// planet, so the first system shown finds its layers painted instead of painting them inside its frame.
    /// </summary>
    public static void PaintAhead()
    {
        foreach (var (path, _) in Layers()) Assets.BuildAhead(path);
    }

    static IEnumerable<(string path, Func<Sprite> paint)> Layers()
    {
        for (int k = 1; k <= 3; k++)
        {
            int n = k;
            yield return Disc(terrestrial + "terrestrial_land_" + n, Land(0.58f - 0.08f * n, 11 * n));
            yield return Disc(terrestrial + "terrestrial_craters_" + n, Craters(3 + 3 * n, 17 * n));
            yield return Disc(atmosphere + "terrestrial_clouds_" + n, Clouds(0.66f - 0.06f * n, 23 * n));
            for (int p = 0; p < CelestialBody.GasGiantCloudPrefixes.Length; p++)
            {
                int style = p;
                string path = CelestialBody.GasGiantCloudPrefixes[p] + n;
                yield return (path, () => PaintBands(path, Bands(style, n)));
            }
        }
        yield return Disc(terrestrial + "terrestrial_land_overlay", Land(0.62f, 91));
        yield return Disc(terrestrial + "terrestrial_ice", IceCaps);
    }

    static (string, Func<Sprite>) Disc(string path, Func<float, float, float> alpha) => (path, () => Paint(path, alpha));

    // alpha(x, y) over the disc, x and y from -1 to 1; outside the disc nothing is drawn.
    static Sprite Paint(string name, Func<float, float, float> alpha)
    {
        var tex = new Texture2D(size, size, name);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v);
                float edge = Math.Clamp((1f - r) * size * 0.5f, 0f, 1f);
                float a = Math.Clamp(alpha(u, v), 0f, 1f) * edge;
                if (a > 0f) tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        tex.Apply();
        return Sprite.Create(tex, size, name);
    }

    // Bands fill the whole square and repeat across it, so they can scroll round the planet; the body's
    // round mask keeps them inside the disc.
    static Sprite PaintBands(string name, Func<float, float, float> alpha)
    {
        var tex = new Texture2D(size, size, name) { wrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float a = Math.Clamp(alpha(u, v), 0f, 1f);
                if (a > 0f) tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        tex.Apply();
        return Sprite.Create(tex, size, name);
    }

    // Noise that meets itself across the square's width (u from -1 to 1).
    static float TiledOctaves(float u, float v, float scale, int seed)
    {
        float w = (u + 1f) * 0.5f;
        return Octaves(u, v, scale, seed) * (1f - w) + Octaves(u - 2f, v, scale, seed) * w;
    }

    static float Octaves(float u, float v, float scale, int seed)
    {
        float s = 0f, amp = 0.5f, f = scale;
        for (int i = 0; i < 4; i++)
        {
            s += amp * Noise.Perlin(u * f + seed * 3.17f, v * f + seed * 1.93f);
            amp *= 0.5f;
            f *= 2f;
        }
        return s / 0.9375f;
    }

    static Func<float, float, float> Land(float threshold, int seed) =>
        (u, v) => (Octaves(u, v, 1.6f, seed) - threshold) * 14f;

    static Func<float, float, float> Clouds(float threshold, int seed) =>
        (u, v) => (Octaves(u * 0.7f, v * 1.6f, 2.2f, seed) - threshold) * 5f * 0.8f;

    static Func<float, float, float> Craters(int count, int seed)
    {
        var rng = new RandomGenerator(seed);
        var craters = new (Vector2 at, float r)[count];
        for (int i = 0; i < count; i++) craters[i] = (rng.insideUnitCircle * 0.75f, rng.Range(0.08f, 0.22f));
        return (u, v) =>
        {
            float a = 0f;
            foreach (var (at, r) in craters)
            {
                float d = Vector2.Distance(new Vector2(u, v), at);
                // A dark floor inside a bright rim.
                if (d < r) a = MathF.Max(a, d > r * 0.78f ? 0.9f : 0.45f);
            }
            return a;
        };
    }

    static Func<float, float, float> IceCaps => (u, v) => (MathF.Abs(v) - 0.72f + 0.08f * Noise.Perlin(u * 6f, v * 6f)) * 20f;

    // Four band styles: soft clouds, swoops, straight stripes and waves; n picks the band set.
    static Func<float, float, float> Bands(int style, int n) => (u, v) =>
    {
        float warp = style switch
        {
            0 => 0.18f * (TiledOctaves(u, v, 2f, n * 7 + style) - 0.5f),
            1 => 0.25f * MathF.Sin(u * MathF.PI + n) * MathF.Cos(v * 2f),
            2 => 0.03f * MathF.Sin(u * MathF.PI * 2f + n),
            _ => 0.08f * MathF.Sin(u * MathF.PI * 3f + n * 2f),
        };
        float band = MathF.Sin((v + warp) * (5f + 2f * n) + n * 1.7f);
        return (band - 0.35f) * 3f;
    };
}
