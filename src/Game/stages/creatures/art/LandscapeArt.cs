/*
 * Draws the scenery of the walk from polygons, lines and ellipses, and registers a lazy builder
 * for each template. Far, Hills, Ground and Front take a kind and its palette, start from Piece
 * and are drawn across one scene's width W around x = 0. Their outlines come from height functions
 * of x that give the same height at -W/2 and W/2, which lets copies stand side by side. Clouds,
 * flocks, flowers and food are free-standing templates without the width fitter. Shapes are placed
 * by absolute heights, with ground, flowers and food all measured from groundTop, and nothing is
 * random: the same kind gives the same picture each time.
 */
using System.Collections.Immutable;
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Creatures;

/// <summary>
/// The landscapes of the walk, as templates under "Archetypes/4/": for each kind (savanna, jungle, badlands) a far
/// range (bg1), near hills (bg2), the ground and a foreground, all named after the kind so the layers match; the
/// clouds, the flocks and ground flowers that repeat ahead of the walk, and the three ground foods with their
/// "Eatable" pieces. Each piece spans one scene of the reference width; seams meet because every wave divides it.
/// </summary>
public static class LandscapeArt
{
    public const float W = SceneWidthFitter.referenceWidth;
    /// <summary>
    /// Mean height of the ground's surface, which waves by 0.05 around it. Flowers and food are
    /// built up from this number, so they move with the ground if it changes.
    /// </summary>
    public const float groundTop = -3.55f;
    /// <summary>
    /// Each name here needs an entry in palettes, or Register stops with a missing key. The names
    /// are also the last part of the layers' asset paths.
    /// </summary>
    public static readonly ImmutableArray<string> kinds = ["badlands", "jungle", "savanna"];

    /// <summary>
    /// The groundTop in this record is a colour and hides nothing outside it: p.groundTop is the
    /// topsoil's colour, a bare groundTop the height.
    /// </summary>
    record Palette(Color far, Color farTop, Color hills, Color hillsDark, Color ground, Color groundTop, Color front, Color accent);

    static readonly Dictionary<string, Palette> palettes = new()
    {
        ["savanna"] = new("F2C79A".HexToColor(), "F7DDBA".HexToColor(), "D9A35A".HexToColor(), "B07E3A".HexToColor(),
            "B8824A".HexToColor(), "D9B060".HexToColor(), "6E5226".HexToColor(), "7A8E3A".HexToColor()),
        ["jungle"] = new("9CC2A6".HexToColor(), "BFD8C0".HexToColor(), "5E9A58".HexToColor(), "3E7240".HexToColor(),
            "7A5A36".HexToColor(), "6DAA3D".HexToColor(), "2F5A2C".HexToColor(), "E0734A".HexToColor()),
        ["badlands"] = new("E9A88C".HexToColor(), "F4C6AE".HexToColor(), "C46E4E".HexToColor(), "9A4E36".HexToColor(),
            "A8603E".HexToColor(), "C98456".HexToColor(), "6A3424".HexToColor(), "D9B25A".HexToColor()),
    };

    public static void Register()
    {
        foreach (var kind in kinds)
        {
            // Looked up now, not at the first load, so a kind without a palette fails at
            // registration.
            var p = palettes[kind];
            Put("Archetypes/4/bg1/" + kind, () => Far(kind, p));
            Put("Archetypes/4/bg2/" + kind, () => Hills(kind, p));
            Put("Archetypes/4/ground/" + kind, () => Ground(kind, p));
            Put("Archetypes/4/foreground/" + kind, () => Front(kind, p));
        }
        for (int i = 0; i < 3; i++)
        {
            // A for loop has one variable for all its turns, so without this copy the three
            // lambdas would all see i as 3 when they run later.
            int n = i;
            Put("Archetypes/4/clouds/cloud" + n, () => Cloud(n));
        }
        Put("Archetypes/4/skySwoop", Flock);
        Put("Archetypes/4/groundSwoop", Flowers);
        Put("Archetypes/4/ground_food/grass", Grass);
        Put("Archetypes/4/ground_food/bushes", Bush);
        Put("Archetypes/4/ground_food/tall_trees", TallTree);
    }

    static void Put(string path, Func<GameObject> build)
    {
        Assets.RegisterLazyOnce(path, build);
    }

    /// <summary>
    /// The common start of the four layers that fill a scene's width.
    /// </summary>
    static GameObject Piece(string name)
    {
        var go = GameObject.NewTemplate(name);
        go.AddComponent<SceneWidthFitter>();
        return go;
    }

    /// <summary>
    /// Two sines with a whole number of turns across W, so the height at -W/2 equals that at W/2.
    /// The counts are ints to keep it so; the phase may be anything, as it moves both ends alike.
    /// </summary>
    static float Wave(float x, float a1, int k1, float a2, int k2, float phase) =>
        a1 * MathF.Sin(MathF.Tau * k1 * x / W + phase) + a2 * MathF.Sin(MathF.Tau * k2 * x / W + phase * 1.7f);

    // 0 at a piece's edges, 1 over its middle: every kind meets its neighbour at the same height.
    static float Taper(float x) => MathF.Pow(MathF.Max(0f, MathF.Sin(MathF.PI * Math.Clamp(x / W + 0.5f, 0f, 1f))), 0.6f);

    // ---- far range -----------------------------------------------------------------------------

    static GameObject Far(string kind, Palette p)
    {
        var go = Piece(kind);
        float h = 0.1f;
        // Taper is 0 at both edges, so all kinds come down to h there, and a badlands range can
        // stand next to a jungle one without a step. The Min cuts the wave's peaks: savanna stays
        // at or below 0.1 + 0.55 = 0.65, badlands at or below 1.
        Func<float, float> top = kind switch
        {
            // Flat-topped buttes: a wave clipped into mesas.
            "badlands" => x => h + Taper(x) * MathF.Min(0.9f, 0.5f + Wave(x, 0.9f, 2, 0.3f, 5, 0.4f)),
            "jungle" => x => h + Taper(x) * (0.6f + Wave(x, 0.7f, 2, 0.35f, 3, 1.1f) + 0.12f * MathF.Sin(MathF.Tau * 9 * x / W)),
            _ => x => h + Taper(x) * MathF.Min(0.55f, 0.25f + Wave(x, 0.6f, 1, 0.25f, 4, 2.2f)),
        };
        Shapes.Polygon(go.transform, "Range", Shapes.Silhouette(-W / 2, W / 2, -4f, 48, top), p.far, "Background", 2);
        // Follows the range's top 0.45 to 0.65 below it. Its extra sine makes three whole turns,
        // so the haze meets at the seams as well.
        Shapes.Polygon(go.transform, "Haze", Shapes.Silhouette(-W / 2, W / 2, -4f, 24, x => top(x) - 0.55f + 0.1f * MathF.Sin(MathF.Tau * 3 * x / W)),
            Shapes.Mix(p.far, p.farTop, 0.55f), "Background", 3);
        return go;
    }

    // ---- near hills with their trees -----------------------------------------------------------

    static GameObject Hills(string kind, Palette p)
    {
        var go = Piece(kind);
        // All kinds meet at -2.1. The length of the name serves as the wave's phase (jungle 6,
        // savanna 7, badlands 8), so renaming a kind reshapes its hills.
        Func<float, float> top = x => -2.1f + Taper(x) * Wave(x, 0.35f, 1, 0.18f, 3, kind.Length);
        // The bottom at -4.2 is well under the ground's surface at about -3.55, so no gap opens
        // between hills and ground.
        Shapes.Polygon(go.transform, "Hills", Shapes.Silhouette(-W / 2, W / 2, -4.2f, 40, top), p.hills, "Background", 5);
        Shapes.Polygon(go.transform, "Shade", Shapes.Silhouette(-W / 2, W / 2, -4.2f, 30, x => top(x) - 0.45f + 0.08f * MathF.Sin(MathF.Tau * 2 * x / W)),
            p.hillsDark.WithAlpha(0.55f), "Background", 6);
        float[] xs = [-2.1f, -0.6f, 1.4f];
        for (int i = 0; i < xs.Length; i++)
        {
            // The foot follows the hill's height at that x and is sunk by 0.05, so a slope does
            // not leave the tree hanging.
            var at = new Vector2(xs[i], top(xs[i]) - 0.05f);
            var tree = GameObject.NewChild("Tree" + i, go.transform);
            tree.transform.localPosition = new Vector3(at, 0f);
            // Scales of 0.55, 0.7 and 0.85, growing to the right. The tree's measures are
            // multiplied by s, as its transform is not scaled.
            float s = 0.55f + 0.15f * i;
            switch (kind)
            {
                case "savanna": // an acacia: a crooked trunk and a flat crown
                    Shapes.Line(tree.transform, "Trunk", Vector2.Zero, new Vector2(0.12f, 0.9f) * s, 0.08f * s, p.hillsDark, "Background", 7);
                    Shapes.Line(tree.transform, "Branch", new Vector2(0.06f, 0.5f) * s, new Vector2(-0.25f, 0.85f) * s, 0.05f * s, p.hillsDark, "Background", 7);
                    Shapes.Ellipse(tree.transform, "Crown", new Vector2(0.02f, 0.95f) * s, 0.6f * s, 0.16f * s, p.accent, "Background", 8);
                    Shapes.Ellipse(tree.transform, "Crown2", new Vector2(-0.22f, 0.88f) * s, 0.32f * s, 0.1f * s, Shapes.Mix(p.accent, Color.black, 0.15f), "Background", 8);
                    break;
                case "jungle": // a cycad: a stout trunk and drooping fronds
                    Shapes.Line(tree.transform, "Trunk", Vector2.Zero, new Vector2(0f, 0.8f) * s, 0.12f * s, p.hillsDark, "Background", 7);
                    for (int f = 0; f < 6; f++)
                    {
                        // Six fronds from 18 to 162 degrees in steps of about 29. Halving the
                        // tip's height flattens the fan into a wide crown.
                        float a = MathF.PI * (0.1f + 0.16f * f);
                        var tip = new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.5f) * 0.7f * s + new Vector2(0f, 0.7f * s);
                        Shapes.Polygon(tree.transform, "Frond" + f, Shapes.Blade(new Vector2(0f, 0.82f * s), tip, 0.07f * s, -0.08f * s),
                            Shapes.Mix(p.hills, p.front, 0.4f), "Background", 8);
                    }
                    break;
                default: // a rock spire
                    Shapes.Polygon(tree.transform, "Spire", [new(-0.25f * s, 0f), new(-0.12f * s, 1.1f * s), new(0.05f * s, 1.25f * s), new(0.2f * s, 0.9f * s), new(0.28f * s, 0f)],
                        p.hillsDark, "Background", 7);
                    Shapes.Polygon(tree.transform, "Band", [new(-0.2f * s, 0.45f * s), new(0.24f * s, 0.4f * s), new(0.23f * s, 0.5f * s), new(-0.18f * s, 0.55f * s)],
                        Shapes.Mix(p.hillsDark, p.accent, 0.35f), "Background", 8);
                    break;
            }
        }
        return go;
    }

    // ---- the ground ----------------------------------------------------------------------------

    static GameObject Ground(string kind, Palette p)
    {
        var go = Piece(kind);
        // The kind plays no part in this height, so any two grounds meet, and food stands equally
        // well on all of them.
        Func<float, float> top = x => groundTop + 0.05f * MathF.Sin(MathF.Tau * 3 * x / W + 0.5f);
        Shapes.Polygon(go.transform, "Earth", Shapes.Silhouette(-W / 2, W / 2, -5.2f, 30, top), p.ground, "Default", 0);
        Shapes.Polygon(go.transform, "Topsoil", Shapes.Silhouette(-W / 2, W / 2, groundTop - 0.28f, 30, x => top(x) + 0.02f), p.groundTop, "Default", 1);
        Shapes.Polygon(go.transform, "Strata", Shapes.Silhouette(-W / 2, W / 2, -5.2f, 20, x => -4.45f + 0.08f * MathF.Sin(MathF.Tau * 2 * x / W)),
            Shapes.Mix(p.ground, Color.black, 0.12f), "Default", 1);
        // Pebbles, always in the same places.
        uint seed = (uint)(kind.Length * 7919);
        for (int i = 0; i < 9; i++)
        {
            // The three draws are made in the order x, y, r, and each moves the seed on, so
            // swapping them or adding one moves the pebbles. Depth runs from -4 to -4.9 and radius
            // from 0.04 to 0.09.
            float x = -W / 2 + W * Next(ref seed), y = -4.0f - 0.9f * Next(ref seed), r = 0.04f + 0.05f * Next(ref seed);
            Shapes.Ellipse(go.transform, "Pebble" + i, new Vector2(x, y), r * 1.4f, r, Shapes.Mix(p.ground, Color.white, 0.18f), "Default", 2);
        }
        return go;
    }

    /// <summary>
    /// A xorshift generator: it changes the caller's seed and returns its low 24 bits divided by 2
    /// to the 24th. A float holds 24 bits exactly, so the result is at least 0 and stays below 1.
    /// </summary>
    static float Next(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return (s & 0xFFFFFF) / (float)0x1000000;
    }

    // ---- foreground ----------------------------------------------------------------------------

    static GameObject Front(string kind, Palette p)
    {
        var go = Piece(kind);
        var dark = p.front;
        switch (kind)
        {
            case "jungle":
                // Two clumps near the sides; flip mirrors the second, so both lean towards the
                // middle. Later fronds reach higher and farther, from (0.5, 0.9) up to (1.25,
                // 1.65), and are drawn over the earlier ones.
                foreach (var (x, flip) in new[] { (-2.5f, 1f), (2.4f, -1f) })
                    for (int f = 0; f < 4; f++)
                    {
                        var b = new Vector2(x, -5.1f);
                        var tip = b + new Vector2(flip * (0.5f + 0.25f * f), 0.9f + 0.25f * f);
                        Shapes.Polygon(go.transform, "Fern", Shapes.Blade(b, tip, 0.13f, flip * 0.18f), Shapes.Mix(dark, Color.black, 0.05f * f), "Foreground", f);
                    }
                break;
            case "badlands":
                Shapes.Polygon(go.transform, "Rock", [new(-2.9f, -5.2f), new(-2.8f, -4.45f), new(-2.35f, -4.2f), new(-1.9f, -4.5f), new(-1.7f, -5.2f)], dark, "Foreground", 0);
                Shapes.Polygon(go.transform, "Rock2", [new(1.9f, -5.2f), new(2.1f, -4.65f), new(2.5f, -4.5f), new(2.95f, -4.8f), new(3f, -5.2f)], Shapes.Mix(dark, Color.black, 0.1f), "Foreground", 1);
                break;
            default:
                for (int i = 0; i < 14; i++)
                {
                    // The half step puts a blade in the middle of its fourteenth of the width, so
                    // none is rooted on a seam and the spacing carries on evenly into the next
                    // piece.
                    float x = -W / 2 + W * (i + 0.5f) / 14f;
                    // A sine of the index stands in for chance: heights vary between 0.35 and 0.6,
                    // the same on each build.
                    float h = 0.35f + 0.25f * MathF.Abs(MathF.Sin(i * 1.7f));
                    Shapes.Polygon(go.transform, "Blade" + i, Shapes.Blade(new Vector2(x, -5.15f), new Vector2(x + 0.12f * MathF.Sin(i), -4.75f + h), 0.05f, 0.05f), dark, "Foreground", 0);
                }
                break;
        }
        return go;
    }

    // ---- sky -----------------------------------------------------------------------------------

    static GameObject Cloud(int i)
    {
        var go = GameObject.NewTemplate("cloud" + i);
        var white = new Color(1f, 0.98f, 0.94f, 0.92f);
        var shade = new Color(0.98f, 0.88f, 0.8f, 0.9f);
        // Cloud 0, 1 and 2 have scales 0.7, 0.9 and 1.1 of the same shape.
        float s = 0.7f + 0.2f * i;
        Shapes.Ellipse(go.transform, "Base", new Vector2(0f, -0.05f) * s, 0.7f * s, 0.16f * s, shade, "Background", 3);
        Shapes.Ellipse(go.transform, "PuffL", new Vector2(-0.32f, 0.05f) * s, 0.26f * s, 0.2f * s, white, "Background", 3);
        Shapes.Ellipse(go.transform, "PuffM", new Vector2(0.02f, 0.14f) * s, 0.34f * s, 0.28f * s, white, "Background", 3);
        Shapes.Ellipse(go.transform, "PuffR", new Vector2(0.36f, 0.04f) * s, 0.22f * s, 0.17f * s, white, "Background", 3);
        return go;
    }

    /// <summary>
    /// The birds' places are written into the shapes, about 3 units above the template's origin, so
    /// moving the template moves the whole flock.
    /// </summary>
    static GameObject Flock()
    {
        var go = GameObject.NewTemplate("skySwoop");
        go.AddComponent<RepositionToNextCreatureScene>();
        var ink = new Color(0.35f, 0.2f, 0.2f, 0.75f);
        Vector2[] at = [new(-0.4f, 3.1f), new(0.1f, 3.4f), new(0.45f, 3.0f)];
        for (int i = 0; i < at.Length; i++)
        {
            float s = 0.16f - 0.02f * i;
            // Five points from wing tip to wing tip, lowest at the middle one, which makes a
            // shallow V with bent wings.
            Shapes.Polyline(go.transform, "Bird" + i, [at[i] + new Vector2(-s, s * 0.5f), at[i] + new Vector2(-s * 0.3f, s * 0.15f), at[i],
                at[i] + new Vector2(s * 0.3f, s * 0.15f), at[i] + new Vector2(s, s * 0.5f)], 0.035f, ink, "Background", 4);
        }
        return go;
    }

    static GameObject Flowers()
    {
        var go = GameObject.NewTemplate("groundSwoop");
        go.AddComponent<RepositionToNextCreatureScene>();
        Color[] petals = ["F7E07A".HexToColor(), "F39A9A".HexToColor(), "FFFFFF".HexToColor()];
        for (int i = 0; i < 5; i++)
        {
            // Even steps of 1.15 with a sine of up to 0.2 added, so the row does not look ruled.
            float x = -2.4f + i * 1.15f + 0.2f * MathF.Sin(i * 2.3f);
            var b = new Vector2(x, groundTop - 0.02f);
            Shapes.Line(go.transform, "Stem" + i, b, b + new Vector2(0.02f, 0.16f), 0.025f, "4E7A2E".HexToColor(), "Default", 3);
            Shapes.Ellipse(go.transform, "Flower" + i, b + new Vector2(0.02f, 0.18f), 0.045f, 0.045f, petals[i % petals.Length], "Default", 4);
        }
        return go;
    }

    // ---- ground food ---------------------------------------------------------------------------

    static GameObject Eatable(Transform parent, string name)
    {
        var piece = GameObject.NewChild(name, parent);
        piece.tag = "Eatable";
        return piece;
    }

    static GameObject Grass()
    {
        var go = GameObject.NewTemplate("grass");
        go.transform.localPosition = new Vector3(0.15f, 0f, 0f);
        var greens = new[] { "7DBA45".HexToColor(), "5E9E34".HexToColor(), "93C957".HexToColor() };
        float[] xs = [-0.35f, 0.05f, 0.42f];
        for (int t = 0; t < xs.Length; t++)
        {
            var tuft = Eatable(go.transform, "Tuft" + t);
            for (int b = 0; b < 5; b++)
            {
                var bse = new Vector2(xs[t] + (b - 2) * 0.04f, groundTop - 0.02f);
                // The blades fan out from the middle one, b = 2, which stands straight. Odd blades
                // are 0.38 high and even ones 0.3.
                var tip = bse + new Vector2((b - 2) * 0.07f, 0.3f + 0.08f * (b % 2));
                Shapes.Polygon(tuft.transform, "Blade" + b, Shapes.Blade(bse, tip, 0.028f, (b - 2) * 0.02f), greens[(b + t) % 3], "Default", 6);
            }
        }
        return go;
    }

    static GameObject Bush()
    {
        var go = GameObject.NewTemplate("bushes");
        go.transform.localPosition = new Vector3(0.75f, 0f, 0f);
        var leaf = "3F7A36".HexToColor();
        var light = "5C9A45".HexToColor();
        // The leaves hang on the template itself and carry no tag, so only the berries count as
        // "Eatable".
        Shapes.Ellipse(go.transform, "Back", new Vector2(0f, groundTop + 0.3f), 0.42f, 0.3f, Shapes.Mix(leaf, Color.black, 0.15f), "Default", 4);
        Shapes.Ellipse(go.transform, "Left", new Vector2(-0.2f, groundTop + 0.2f), 0.26f, 0.22f, leaf, "Default", 5);
        Shapes.Ellipse(go.transform, "Right", new Vector2(0.22f, groundTop + 0.22f), 0.25f, 0.21f, light, "Default", 5);
        Vector2[] berries = [new(-0.22f, 0.3f), new(0.05f, 0.45f), new(0.25f, 0.28f), new(-0.05f, 0.18f), new(0.18f, 0.5f)];
        for (int i = 0; i < berries.Length; i++)
        {
            var berry = Eatable(go.transform, "Berry" + i);
            // Berry positions are heights above groundTop. At order 6, with the shine at 7, they
            // lie over the leaves at 4 and 5.
            Shapes.Ellipse(berry.transform, "Fruit", new Vector2(berries[i].X, groundTop + berries[i].Y), 0.055f, 0.055f, "D8364A".HexToColor(), "Default", 6);
            Shapes.Ellipse(berry.transform, "Shine", new Vector2(berries[i].X - 0.015f, groundTop + berries[i].Y + 0.018f), 0.016f, 0.016f, Color.white.WithAlpha(0.8f), "Default", 7);
        }
        return go;
    }

    static GameObject TallTree()
    {
        var go = GameObject.NewTemplate("tall_trees");
        go.transform.localPosition = new Vector3(0.35f, 0f, 0f);
        var bark = "6B4A2E".HexToColor();
        var crown = "4F8A3A".HexToColor();
        // The trunk ends at 2.2 above the ground, and the back of the crown begins at 2.05, so the
        // two overlap.
        Shapes.Polygon(go.transform, "Trunk", [new(-0.12f, groundTop - 0.05f), new(-0.07f, groundTop + 2.2f), new(0.07f, groundTop + 2.2f), new(0.14f, groundTop - 0.05f)], bark, "Default", 2);
        Shapes.Ellipse(go.transform, "CrownBack", new Vector2(0f, groundTop + 2.55f), 0.75f, 0.5f, Shapes.Mix(crown, Color.black, 0.18f), "Default", 2);
        Shapes.Ellipse(go.transform, "CrownL", new Vector2(-0.35f, groundTop + 2.4f), 0.42f, 0.34f, crown, "Default", 3);
        Shapes.Ellipse(go.transform, "CrownR", new Vector2(0.35f, groundTop + 2.45f), 0.42f, 0.34f, Shapes.Mix(crown, Color.white, 0.08f), "Default", 3);
        Shapes.Ellipse(go.transform, "CrownTop", new Vector2(0f, groundTop + 2.8f), 0.45f, 0.32f, Shapes.Mix(crown, Color.white, 0.15f), "Default", 3);
        // Heights above groundTop, chosen to fall within the crown's ellipses; move them along if
        // the crown changes.
        Vector2[] fruit = [new(-0.4f, 2.3f), new(0.1f, 2.5f), new(0.45f, 2.3f), new(-0.1f, 2.85f)];
        for (int i = 0; i < fruit.Length; i++)
        {
            var f = Eatable(go.transform, "Fruit" + i);
            Shapes.Ellipse(f.transform, "Fruit", new Vector2(fruit[i].X, groundTop + fruit[i].Y), 0.08f, 0.09f, "F0A030".HexToColor(), "Default", 4);
        }
        return go;
    }
}
