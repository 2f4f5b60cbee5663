/*
 * Paints the stage-1 atoms, number badges, spark and marker in code and registers each under an
 * asset path, so nothing is drawn until a path is first loaded. Register has to run before those
 * loads. Each Create method layers shapes on a new texture from back to front, then calls Apply
 * and wraps the result as a sprite. Disc, Ring and Capsule hand Paint a signed distance; Paint and
 * Glow walk a clipped box through Visit and lay down each pixel with Blend.
 */
using System.Globalization;
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Shared;

/// <summary>
/// Stage 1's pictures, painted once by code and registered by path: the atoms "Art/stage1/atoms/1" to "10"
/// (a glowing shell round a nucleus of as many protons as the count; 10 is drawn pale, to be tinted for the
/// heavier elements), the number badges "Art/stage1/atom numbers/N", and the small sprites of the board.
/// </summary>
public static class AtomArt
{
    /// <summary>
    /// Doubles as the pixels per unit given to Sprite.Create, so a change alters sharpness, not
    /// world size. The nucleus dots and ring widths in CreateAtom are fixed pixel values and do not
    /// scale with it.
    /// </summary>
    public const int atomPixels = 160;
    public const int numberPixels = 96;
    public const int largestNumber = 64;
    public const string glowPath = "Art/stage1/glow";
    public const string sparkPath = "Art/stage1/spark";
    public const string markerPath = "Art/stage1/marker";
    public const string particleSpritePath = "Art/stage1/atoms/";
    /// <summary>
    /// Tied to the literal 10 in CreateAtom's pale test and to AtomRenderer.UpdateAtomDisplay,
    /// which falls back to key 10 and tints from 10 upwards; change them together.
    /// </summary>
    public const int particleSpriteCount = 10;
    /// <summary>The atoms "Art/stage1/atoms/1" to "10" by proton count, as one asset.</summary>
    public const string particleMapPath = "Art/stage1/atom map";

    /// <summary>Registers every stage-1 sprite that is not registered yet; each is painted on its first load.</summary>
    public static void Register()
    {
        for (int n = 1; n <= particleSpriteCount; n++)
        {
            // A for loop has one variable that all its lambdas share. Without this copy each
            // delayed call would see the final value, 11, instead of its own count.
            int protons = n;
            Lazy(particleSpritePath + n.ToString(CultureInfo.InvariantCulture), () => CreateAtom(protons));
        }
        for (int n = 1; n <= largestNumber; n++)
        {
            int number = n;
            Lazy(AtomRenderer.numberSpritePath + n.ToString(CultureInfo.InvariantCulture), () => CreateNumber(number));
        }
        Lazy(glowPath, () => TextureRaster.CreateGlow(64, Color.white, 2.2f, 64f, "glow"));
        Lazy(sparkPath, CreateSpark);
        Lazy(markerPath, CreateMarker);
        Lazy(particleMapPath, CreateParticleMap);
    }

    static void Lazy(string path, Func<object> make)
    {
        Assets.RegisterLazyOnce(path, make);
    }

    static Dictionary<int, Sprite?> CreateParticleMap()
    {
        var map = new Dictionary<int, Sprite?>();
        // Loads by path instead of calling CreateAtom, so the atom paths must already be
        // registered; the first load of the map pulls in all ten atoms.
        for (int n = 1; n <= particleSpriteCount; n++)
            map[n] = Assets.Load<Sprite>(particleSpritePath + n.ToString(CultureInfo.InvariantCulture));
        return map;
    }

    /// <summary>The atom of <paramref name="protons"/> protons; one world unit across at scale 1.</summary>
    public static Sprite CreateAtom(int protons)
    {
        int px = atomPixels;
        var tex = new Texture2D(px, px, "atom " + protons.ToString(CultureInfo.InvariantCulture));
        var c = new Vector2(px * 0.5f);
        bool pale = protons >= 10;
        // For 1 to 9 the palette colour is baked into the pixels when the atom is painted; if the
        // palette cannot be found at that moment, ColorMap gives white and the picture keeps it.
        var hue = pale ? new Color(0.92f, 0.94f, 1f, 1f) : AtomRenderer.ColorMap(protons);
        float shell = px * 0.30f;

        // Halo, dark glassy body, bright rim.
        Glow(tex, c, px * 0.5f, hue.WithAlpha(0.55f), 2.4f);
        Disc(tex, c, shell, Mix(hue, new Color(0.05f, 0.05f, 0.12f, 1f), 0.62f));
        Glow(tex, c, shell * 0.95f, hue.WithAlpha(0.35f), 1.2f);
        Ring(tex, c, shell - 2f, 3.5f, Mix(hue, Color.white, 0.35f));

        // The nucleus grows with the count: protons packed on a sunflower spiral, each a lit ball.
        int n = pale ? 14 : protons;
        // Balls shrink as the count grows so the cluster stays inside the 48-pixel shell: with 14
        // balls the outermost centre lies about 28.9 pixels out, and 7.5 more for its radius makes
        // 36.4.
        float dot = n switch { 1 => 13f, 2 => 11f, <= 4 => 9.5f, <= 7 => 8.5f, _ => 7.5f };
        float spread = dot * 1.05f;
        Glow(tex, c, dot * 2.2f + spread * MathF.Sqrt(n), Color.white.WithAlpha(0.6f), 1.8f);
        var proton = Mix(hue, Color.white, 0.55f);
        var shade = Mix(hue, new Color(0.1f, 0.1f, 0.2f, 1f), 0.25f);
        for (int i = 0; i < n; i++)
        {
            // The square root gives each ball an equal share of area, and the golden angle below
            // keeps neighbours from lining up. A lone proton is put at the exact centre, where the
            // formula would shift it.
            float r = n == 1 ? 0f : spread * MathF.Sqrt(i + 0.5f);
            float a = i * 2.39996f;
            var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            Disc(tex, p, dot, i % 2 == 0 ? proton : shade);
            Disc(tex, p + new Vector2(-dot * 0.3f, dot * 0.3f), dot * 0.38f, Color.white.WithAlpha(0.7f));
        }
        // Electron orbits: one tilted ring per shell the element fills.
        int shells = protons <= 2 ? 1 : protons <= 10 ? 2 : 3;
        for (int s = 0; s < shells; s++)
            Ring(tex, c, shell + 9f + s * 9f, 1.6f, Mix(hue, Color.white, 0.5f).WithAlpha(0.55f - s * 0.12f));
        tex.Apply();
        return Sprite.Create(tex, px, "atom " + protons.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A white number badge (tinted by its display), digits drawn as rounded strokes.</summary>
    public static Sprite CreateNumber(int value)
    {
        int px = numberPixels;
        string digits = value.ToString(CultureInfo.InvariantCulture);
        var tex = new Texture2D(px, px, "number " + digits);
        float h = px * 0.56f, w = h * 0.55f, gap = w * 0.35f, stroke = px * 0.085f;
        // Centres the whole number: at 96 pixels a digit is about 29.6 wide with a gap of 10.3, so
        // two digits take 69.5 and start at x = 13.3.
        float total = digits.Length * w + (digits.Length - 1) * gap;
        float x0 = (px - total) * 0.5f, y0 = (px - h) * 0.5f;
        for (int i = 0; i < digits.Length; i++)
        {
            var origin = new Vector2(x0 + i * (w + gap), y0);
            // All dark outlines of a digit go down before its white strokes; in a single pass, a
            // later segment's outline would darken the white already drawn where the segments
            // meet.
            foreach (var (a, b) in Segments(digits[i] - '0'))
            {
                var pa = origin + a * new Vector2(w, h);
                var pb = origin + b * new Vector2(w, h);
                Capsule(tex, pa, pb, stroke * 1.9f, new Color(0f, 0f, 0.1f, 0.45f));
            }
            foreach (var (a, b) in Segments(digits[i] - '0'))
                Capsule(tex, origin + a * new Vector2(w, h), origin + b * new Vector2(w, h), stroke, Color.white);
        }
        tex.Apply();
        return Sprite.Create(tex, px, "number " + digits);
    }

    // Corners of a digit cell: 0,0 bottom left to 1,1 top right.
    static readonly Vector2 TL = new(0, 1), TR = new(1, 1), ML = new(0, 0.5f), MR = new(1, 0.5f), BL = new(0, 0), BR = new(1, 0);

    /// <summary>
    /// Strokes are in cell units with y upwards and are scaled by the digit's width and height in
    /// CreateNumber. The default arm draws the 9.
    /// </summary>
    static (Vector2, Vector2)[] Segments(int digit) => digit switch
    {
        0 => [(TL, TR), (TR, BR), (BR, BL), (BL, TL)],
        1 => [(new(0.5f, 1), new(0.5f, 0)), (new(0.5f, 1), new(0.15f, 0.8f))],
        2 => [(TL, TR), (TR, MR), (MR, ML), (ML, BL), (BL, BR)],
        3 => [(TL, TR), (TR, BR), (BR, BL), (ML, MR)],
        4 => [(TL, ML), (ML, MR), (TR, BR)],
        5 => [(TR, TL), (TL, ML), (ML, MR), (MR, BR), (BR, BL)],
        6 => [(TR, TL), (TL, BL), (BL, BR), (BR, MR), (MR, ML)],
        7 => [(TL, TR), (TR, new(0.35f, 0))],
        8 => [(TL, TR), (TR, BR), (BR, BL), (BL, TL), (ML, MR)],
        _ => [(MR, ML), (ML, TL), (TL, TR), (TR, BR), (BR, BL)],
    };

    /// <summary>A soft round spark for the particle bursts.</summary>
    static Sprite CreateSpark()
    {
        var tex = new Texture2D(32, 32, "spark");
        var c = new Vector2(16f);
        Glow(tex, c, 16f, Color.white.WithAlpha(0.8f), 1.6f);
        Disc(tex, c, 5f, Color.white);
        tex.Apply();
        return Sprite.Create(tex, 32f, "spark");
    }

    /// <summary>The ring round an atom of the goal size: a dashed halo with four little ticks.</summary>
    static Sprite CreateMarker()
    {
        int px = atomPixels;
        var tex = new Texture2D(px, px, "marker");
        var c = new Vector2(px * 0.5f);
        // The ring covers 67.9 to 72.9 pixels from the centre. The ticks, on the diagonals, cross
        // it from 64 to 77.6, and their round caps end at 79.6, just within the texture.
        Ring(tex, c, px * 0.44f, 5f, Color.white);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI * 0.5f + MathF.PI * 0.25f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Capsule(tex, c + d * px * 0.40f, c + d * px * 0.485f, 4f, Color.white);
        }
        tex.Apply();
        return Sprite.Create(tex, px, "marker");
    }

    static Color Mix(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    // ---- bounded painting: each shape only visits the pixels of its own box ----

    static void Disc(Texture2D tex, Vector2 c, float r, Color color) =>
        Paint(tex, c, r + 1f, p => Vector2.Distance(p, c) - r, color);

    static void Ring(Texture2D tex, Vector2 c, float r, float thickness, Color color) =>
        Paint(tex, c, r + thickness + 1f, p => MathF.Abs(Vector2.Distance(p, c) - r) - thickness * 0.5f, color);

    static void Capsule(Texture2D tex, Vector2 a, Vector2 b, float width, Color color)
    {
        var ab = b - a;
        // The floor keeps the division below defined when both ends coincide; the shape is then a
        // round dot.
        float len2 = MathF.Max(1e-6f, ab.LengthSquared());
        Paint(tex, (a + b) * 0.5f, MathF.Sqrt(len2) * 0.5f + width, p =>
        {
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return Vector2.Distance(p, a + ab * t) - width * 0.5f;
        }, color);
    }

    static void Glow(Texture2D tex, Vector2 c, float radius, Color color, float power)
    {
        if (radius <= 0) return;
        Visit(tex, c, radius, (x, y) =>
        {
            // Falls from 1 at the centre to 0 at the radius, and the power steepens it: halfway
            // out, a power of 2.4 leaves about 0.19 of the colour's alpha.
            float t = 1f - Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c) / radius;
            if (t > 0) Blend(tex, x, y, color, MathF.Pow(t, power));
        });
    }

    static void Paint(Texture2D tex, Vector2 c, float extent, Func<Vector2, float> distance, Color color) =>
        Visit(tex, c, extent, (x, y) =>
        {
            // Turns signed distance, negative inside, into a one-pixel soft edge: -0.5 or less is
            // full cover, 0 is half, 0.5 or more is none. Distances are taken at pixel centres,
            // hence the added halves.
            float cover = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
            if (cover > 0) Blend(tex, x, y, color, cover);
        });

    static void Visit(Texture2D tex, Vector2 c, float extent, Action<int, int> pixel)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(c.X - extent)), x1 = Math.Min(tex.width - 1, (int)MathF.Ceiling(c.X + extent));
        int y0 = Math.Max(0, (int)MathF.Floor(c.Y - extent)), y1 = Math.Min(tex.height - 1, (int)MathF.Ceiling(c.Y + extent));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++) pixel(x, y);
    }

    static void Blend(Texture2D tex, int x, int y, Color color, float cover)
    {
        int i = (y * tex.width + x) * 4;
        var px = tex.pixels;
        // Source-over blending on unpremultiplied colour, hence the division by the resulting
        // alpha. White at half cover on an empty pixel gives alpha 128 and colour still 255. The
        // old alpha is read before byte i + 3 is overwritten.
        float sa = color.a * cover, da = px[i + 3] / 255f;
        float oa = sa + da * (1 - sa);
        if (oa <= 0) return;
        px[i] = ToByte((color.r * sa + px[i] / 255f * da * (1 - sa)) / oa);
        px[i + 1] = ToByte((color.g * sa + px[i + 1] / 255f * da * (1 - sa)) / oa);
        px[i + 2] = ToByte((color.b * sa + px[i + 2] / 255f * da * (1 - sa)) / oa);
        px[i + 3] = ToByte(oa);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
