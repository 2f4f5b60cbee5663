/*
 * Paints stage 3's pictures in code and serves them as static sprite properties. A property goes
 * through Get, which returns the sprite registered under the folder and name, or else runs the
 * painter and registers what it made. Cell, Bonus and Background paint from back to front into a
 * new texture, apply it, then wrap it in a sprite whose pixels-per-unit figure fixes its world
 * size. Irregular outlines and specks come from Next with fixed seeds, so a picture looks the same
 * on every run.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Cells;

/// <summary>
/// Stage 3's pictures, painted once by code the first time they are asked for and kept by path under
/// "Art/stage3/": soft wobbly cells with a nucleus (a tap cell, a cell already pinching in two for a double
/// tap, row cells before and after their tap), the roller of a slide, the golden bonus halo and the pale
/// background cells. One world unit across at scale 1 unless said otherwise.
/// </summary>
public static class CellArt
{
    public const string folder = "Art/stage3/";
    public const int cellPixels = 128;

    static readonly Color membrane = new(0.95f, 0.55f, 0.75f, 1f);
    static readonly Color cytoplasm = new(1f, 0.78f, 0.86f, 1f);
    static readonly Color nucleus = new(0.48f, 0.25f, 0.63f, 1f);
    static readonly Color rowMembrane = new(0.36f, 0.8f, 0.72f, 1f);
    static readonly Color rowInside = new(0.7f, 0.96f, 0.88f, 1f);
    static readonly Color rowNucleus = new(0.12f, 0.45f, 0.5f, 1f);
    static readonly Color rollerMembrane = new(0.45f, 0.62f, 1f, 1f);
    static readonly Color rollerInside = new(0.78f, 0.86f, 1f, 1f);
    static readonly Color rollerNucleus = new(0.22f, 0.28f, 0.7f, 1f);

    public static Sprite cell => Get("cell", () => Cell("cell", membrane, cytoplasm, nucleus, 1, 0.1f, 7));
    public static Sprite doubleCell => Get("cell double", () => Cell("cell double", new Color(1f, 0.62f, 0.45f, 1f), new Color(1f, 0.86f, 0.72f, 1f), new Color(0.62f, 0.25f, 0.3f, 1f), 2, 0.08f, 5));
    public static Sprite rowCell => Get("row cell", () => Cell("row cell", rowMembrane, rowInside, rowNucleus, 1, 0.12f, 3));
    /// <summary>
    /// Shares seed 3 with rowCell, so its outline starts from the same two phases, but two nuclei
    /// select the pinched shape and the colours are mixed towards white.
    /// </summary>
    public static Sprite rowCellHit => Get("row cell hit", () => Cell("row cell hit", Mix(rowMembrane, Color.white, 0.3f), Mix(rowInside, Color.white, 0.4f), rowNucleus, 2, 0.05f, 3));
    public static Sprite roller => Get("roller", () => Cell("roller", rollerMembrane, rollerInside, rollerNucleus, 1, 0.06f, 11));
    public static Sprite bonus => Get("bonus", Bonus);
    public static Sprite bgSingle => Get("bg single", () => Background("bg single", membrane, 1));
    public static Sprite bgDouble => Get("bg double", () => Background("bg double", new Color(1f, 0.62f, 0.45f, 1f), 2));
    public static Sprite bgMulti => Get("bg multi", () => Background("bg multi", rowMembrane, 1));
    public static Sprite bgSlide => Get("bg slide", () => Background("bg slide", rollerMembrane, 1));
    public static Sprite glow => Get("glow", () => TextureRaster.CreateGlow(64, Color.white, 2f, 64f, "stage3 glow"));

    /// <summary>
    /// The pattern check matters as well as Exists: if the path holds something that does not load
    /// as a Sprite, the picture is painted and registered there. The name is the cache key, so two
    /// pictures must not share one.
    /// </summary>
    static Sprite Get(string name, Func<Sprite> paint)
    {
        string path = folder + name;
        if (Assets.Exists(path) && Assets.Load<Sprite>(path) is { } s) return s;
        s = paint();
        Assets.Register(path, s);
        return s;
    }

    /// <summary>A cell; with two nuclei its membrane pinches at the waist, as if about to divide.</summary>
    static Sprite Cell(string name, Color edge, Color inside, Color core, int nuclei, float wobble, uint seed)
    {
        int px = cellPixels;
        var tex = new Texture2D(px, px, name);
        var c = new Vector2(px * 0.5f);
        float r = px * 0.36f;
        float p1 = Next(ref seed) * 6.28f, p2 = Next(ref seed) * 6.28f;
        // Signed distance to the outline in pixels: negative inside, zero on the edge, positive
        // outside. A negative grow shrinks the shape, which is how the inside is painted smaller
        // than the membrane.
        float Body(Vector2 p, float grow)
        {
            var d = p - c;
            float a = MathF.Atan2(d.Y, d.X);
            // The angle is multiplied by whole numbers, so the outline meets itself without a step
            // where Atan2 jumps from pi to minus pi. With wobble 0.1 the radius strays at most 8%
            // (0.05 + 0.03).
            float rr = r * (1f + wobble * 0.5f * MathF.Sin(3 * a + p1) + wobble * 0.3f * MathF.Sin(5 * a + p2)) + grow;
            if (nuclei == 2)
            {
                // Two overlapping lobes: the waist shows the division to come.
                float lobe = rr * 0.72f;
                // Before wobble, r is 46.08 pixels, so the lobes have radius 33.2 and centres 17.5
                // either side of the middle. They overlap, and the waist is about 28 pixels high
                // on each side instead of 33.
                float l = Vector2.Distance(p, c + new Vector2(-r * 0.38f, 0f)) - lobe;
                float rt = Vector2.Distance(p, c + new Vector2(r * 0.38f, 0f)) - lobe;
                return MathF.Min(l, rt);
            }
            return d.Length() - rr;
        }
        TextureRaster.DrawGlow(tex, c, px * 0.5f, edge.WithAlpha(0.35f), 2.2f);
        TextureRaster.Paint(tex, p => Body(p, 0f), edge);
        // Painted over the full membrane shape with the edge drawn in by 5.76 pixels, which leaves
        // a rim of edge colour. On the two-lobed shape grow is scaled by 0.72 too, so that rim is
        // about 4.1 pixels.
        TextureRaster.Paint(tex, p => Body(p, -px * 0.045f), inside);
        TextureRaster.DrawGlow(tex, c + new Vector2(-r * 0.3f, r * 0.35f), r * 0.7f, Color.white.WithAlpha(0.45f), 1.6f);
        for (int n = 0; n < nuclei; n++)
        {
            var at = nuclei == 1 ? c + new Vector2(r * 0.08f, -r * 0.05f) : c + new Vector2((n == 0 ? -1 : 1) * r * 0.42f, 0f);
            float nr = nuclei == 1 ? r * 0.34f : r * 0.24f;
            TextureRaster.DrawCircle(tex, at, nr, core);
            TextureRaster.DrawCircle(tex, at + new Vector2(-nr * 0.3f, nr * 0.3f), nr * 0.3f, Mix(core, Color.white, 0.45f));
        }
        // A few specks of cytoplasm.
        for (int i = 0; i < 5; i++)
        {
            // Specks sit between 0.45 and 0.8 of the radius from the centre. Each takes three
            // draws from the seed, so adding or reordering draws changes the specks that follow.
            float a = Next(ref seed) * 6.28f, d = r * (0.45f + Next(ref seed) * 0.35f);
            TextureRaster.DrawCircle(tex, c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d, 2.2f + Next(ref seed) * 1.5f, Mix(edge, inside, 0.3f));
        }
        tex.Apply();
        return Sprite.Create(tex, px, name);
    }

    static Sprite Bonus()
    {
        int px = cellPixels;
        var tex = new Texture2D(px, px, "bonus");
        var c = new Vector2(px * 0.5f);
        TextureRaster.DrawGlow(tex, c, px * 0.5f, new Color(1f, 0.85f, 0.3f, 0.8f), 1.4f);
        TextureRaster.DrawRing(tex, c, px * 0.44f, 3f, new Color(1f, 0.9f, 0.45f, 1f));
        tex.Apply();
        // 128 pixels at 102.4 per unit make the halo 1.25 units across, wider than a one-unit
        // cell.
        return Sprite.Create(tex, px * 0.8f, "bonus");
    }

    static Sprite Background(string name, Color hue, int nuclei)
    {
        int px = 96;
        var tex = new Texture2D(px, px, name);
        var c = new Vector2(px * 0.5f);
        float r = px * 0.4f;
        var body = Mix(hue, new Color(0.16f, 0.06f, 0.2f, 1f), 0.55f).WithAlpha(0.55f);
        if (nuclei == 2)
        {
            // The smaller of the two distances gives the union of two discs. With r at 38.4 they
            // reach 39.2 pixels from the centre, inside the 48 available.
            TextureRaster.Paint(tex, p => MathF.Min(Vector2.Distance(p, c + new Vector2(-r * 0.3f, 0)), Vector2.Distance(p, c + new Vector2(r * 0.3f, 0))) - r * 0.72f, body);
        }
        else TextureRaster.DrawCircle(tex, c, r, body);
        TextureRaster.DrawRing(tex, c, r - 1.5f, 2.5f, hue.WithAlpha(0.45f));
        TextureRaster.DrawCircle(tex, c, r * 0.3f, Mix(hue, Color.white, 0.2f).WithAlpha(0.4f));
        tex.Apply();
        return Sprite.Create(tex, px * 1.5f, name);
    }

    /// <summary>
    /// Linear blend of all four channels, alpha included: t = 0 gives a, t = 1 gives b, and t is
    /// not clamped.
    /// </summary>
    static Color Mix(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>
    /// One xorshift step that advances the caller's seed. The low 24 bits divided by 2^24 fit a
    /// float exactly, so the result is at least 0 and below 1; seed 7 becomes 1892583 and gives
    /// about 0.113. A zero seed would stay zero, so seeds must be nonzero.
    /// </summary>
    static float Next(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return (s & 0xFFFFFF) / (float)0x1000000;
    }
}
