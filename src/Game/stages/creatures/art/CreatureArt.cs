/*
 * Turns small drawing functions into sprites and files them under asset paths. Register stores
 * builders; a builder runs when its path is first loaded, makes a texture, paints shapes from back
 * to front and wraps the result in a sprite. Shapes are given to TextureRaster.Paint as functions
 * from a pixel to a signed distance, which for Ellipse and Segment is negative inside and zero on
 * the edge, and MathF.Min of two distances joins two shapes into one. Coordinates are in pixels,
 * and a larger Y is higher in the picture.
 */
using System.Collections.Immutable;
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Creatures;

/// <summary>
/// Stage 4's painted sprites, each painted on its first load: the three heads (registered under every body
/// path), the six adaptation icons, and the soft dot, leaf and heart of the particle effects. The look is a flat,
/// warm prehistoric one: round shapes, a dark outline, a light belly.
/// </summary>
public static class CreatureArt
{
    public const string partsArt = "Art/stage4/parts/";
    public const string dotPath = "Art/stage4/dot";
    public const string heartPath = "Art/stage4/heart";
    public const string dustPath = "Art/stage4/dust";
    /// <summary>
    /// These are the folder parts of the head paths, and CreatureTemplates builds its body names
    /// from the same words, so the spelling "quadraped" has to stay the same in both.
    /// </summary>
    public static readonly ImmutableArray<string> bodyPaths =
        ["small/quadraped", "small/biped", "medium/quadraped", "medium/biped", "large/quadraped", "large/biped"];

    public const string iconFolder = partsArt + "icons/";
    /// <summary>The icons the adaptation catalogue names, one for each kind of adaptation.</summary>
    public static readonly ImmutableArray<string> iconNames = ["general_icon", "body_icon", "head_icon", "arm_icon", "leg_icon", "stage_4_icon"];

    /// <summary>
    /// CreatureTemplates takes this as its ink too, so a change here recolours the outlines of
    /// heads, icon rims and bodies together.
    /// </summary>
    public static readonly Color outline = new(0.22f, 0.13f, 0.1f, 1f);
    public static readonly Color headSkin = Color.white;

    public static void Register()
    {
        foreach (var head in new[] { "Omnivore Head", "Herbivore Head", "Carnivore Head" })
        {
            // One painting serves every body; it is made when the first of them is loaded.
            var sprite = new Lazy<Sprite>(() => CreateHead(head));
            // Six body paths for each of three heads make 18 registered paths but only three
            // paintings, because the six lambdas of one head share a single Lazy.
            foreach (var body in bodyPaths)
            {
                // For example "Art/stage4/parts/" + "small/biped" + "/" + "Omnivore Head".
                string path = partsArt + body + "/" + head;
                Assets.RegisterLazyOnce(path, () => sprite.Value);
            }
        }
        // By name rather than through the adaptation catalogue, which start-up need not build.
        foreach (var name in iconNames)
        {
            string icon = iconFolder + name;
            Assets.RegisterLazyOnce(icon, () => CreateIcon(name));
        }
        Assets.RegisterLazyOnce(dotPath, () => TextureRaster.CreateGlow(48, Color.white, 1.4f, 48f, "dot"));
        Assets.RegisterLazyOnce(dustPath, () => TextureRaster.CreateCircle(32, Color.white, 32f, "dust"));
        Assets.RegisterLazyOnce(heartPath, CreateHeart);
    }

    /// <summary>
    /// Scales the ellipse to a unit circle, takes the distance there and scales back by the smaller
    /// radius. This is exact for a circle and too small along the longer axis: with radii 36 and
    /// 30, a point 3.6 pixels past the long end has q of length 1.1 and gives 3, not 3.6.
    /// </summary>
    static float Ellipse(Vector2 p, Vector2 c, Vector2 r)
    {
        var q = (p - c) / r;
        return (q.Length() - 1f) * MathF.Min(r.X, r.Y);
    }

    /// <summary>
    /// Distance to a thick line with round ends: h is how far along a to b the nearest point lies,
    /// and the clamp to 0..1 holds it at an end for pixels beyond that end. Taking r off gives the
    /// line its half width.
    /// </summary>
    static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Inside when on the same side of all three edges; the distance is approximate, enough for a soft edge.
        float e0 = Edge(p, a, b), e1 = Edge(p, b, c), e2 = Edge(p, c, a);
        return MathF.Max(e0, MathF.Max(e1, e2));
    }

    /// <summary>
    /// Signed distance from p to the endless line through a and b, measured along (d.Y, -d.X). With
    /// a to b running along +X that normal is (0, -1), so a point 5 above the line gives -5 and one
    /// 5 below gives 5.
    /// </summary>
    static float Edge(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = Vector2.Normalize(b - a);
        var n = new Vector2(d.Y, -d.X);
        return Vector2.Dot(p - a, n);
    }

    /// <summary>A head facing right, drawn white so the creature's colour tints it; about 0.62 × 0.48 world units.</summary>
    public static Sprite CreateHead(string kind)
    {
        const int w = 124, h = 96;
        var tex = new Texture2D(w, h, kind);
        // Skull and snout are ellipses joined by the smaller distance, so no line shows where they
        // overlap. A kind that is not named here gets the omnivore's shape, and the omnivore's
        // mouth from the switch below.
        Func<Vector2, float> shape = kind switch
        {
            "Herbivore Head" => p => MathF.Min(Ellipse(p, new(48, 50), new(36, 30)), Ellipse(p, new(86, 40), new(30, 20))),
            "Carnivore Head" => p => MathF.Min(Ellipse(p, new(44, 54), new(34, 30)), MathF.Min(Ellipse(p, new(84, 52), new(34, 15)), Ellipse(p, new(80, 34), new(30, 10)))),
            _ => p => MathF.Min(Ellipse(p, new(48, 52), new(36, 32)), Ellipse(p, new(84, 44), new(28, 18))),
        };
        // Taking 3.5 off the distance grows the shape, so this dark copy shows as a rim once the
        // skin covers its middle. It has to be painted first. Since Ellipse understates distance
        // along the long axis, the rim is a little wider at the snout and the back of the skull.
        TextureRaster.Paint(tex, p => shape(p) - 3.5f, outline);
        TextureRaster.Paint(tex, shape, headSkin);
        // Nostril, eye and mouth line.
        TextureRaster.Paint(tex, p => Ellipse(p, new(104, kind == "Carnivore Head" ? 58 : 48), new(3, 2.5f)), outline);
        // The eye is built up in order: white, dark ring, pupil, glint. Pupil and glint sit right
        // of the centre, so the eye looks the way the head faces.
        TextureRaster.DrawCircle(tex, new Vector2(54, 62), 9f, Color.white);
        TextureRaster.DrawRing(tex, new Vector2(54, 62), 9f, 2.5f, outline);
        TextureRaster.DrawCircle(tex, new Vector2(57, 63), 4.5f, outline);
        TextureRaster.DrawCircle(tex, new Vector2(59, 65), 1.6f, Color.white);
        switch (kind)
        {
            case "Carnivore Head":
                TextureRaster.Paint(tex, p => Segment(p, new(62, 42), new(112, 44), 1.6f), outline);
                for (int i = 0; i < 4; i++)
                {
                    float x = 70 + i * 10;
                    TextureRaster.Paint(tex, p => Triangle(p, new(x, 43), new(x + 6, 43), new(x + 3, 33)), Color.white);
                }
                break;
            case "Herbivore Head":
                TextureRaster.Paint(tex, p => Segment(p, new(70, 32), new(108, 36), 1.6f), outline);
                TextureRaster.Paint(tex, p => Ellipse(p, new(74, 54), new(10, 6)), new Color(1f, 0.75f, 0.7f, 0.5f));
                break;
            default:
                TextureRaster.Paint(tex, p => Segment(p, new(66, 36), new(104, 38), 1.6f), outline);
                TextureRaster.Paint(tex, p => Triangle(p, new(92, 37), new(98, 37), new(95, 30)), Color.white);
                break;
        }
        tex.Apply();
        return Sprite.Create(tex, 200f, kind);
    }

    /// <summary>A round badge with a glyph for the kind of adaptation.</summary>
    public static Sprite CreateIcon(string name)
    {
        const int px = 96;
        var tex = new Texture2D(px, px, name);
        var c = new Vector2(48, 48);
        // The number picks the glyph in the switch below, so the two must be changed together. Any
        // other name, "stage_4_icon" included, gets 5 and falls to the default glyph.
        var (fill, glyph) = name switch
        {
            "general_icon" => (new Color(0.36f, 0.62f, 0.86f, 1f), 0),
            "body_icon" => (new Color(0.86f, 0.55f, 0.28f, 1f), 1),
            "head_icon" => (new Color(0.82f, 0.38f, 0.36f, 1f), 2),
            "arm_icon" => (new Color(0.55f, 0.42f, 0.75f, 1f), 3),
            "leg_icon" => (new Color(0.42f, 0.7f, 0.4f, 1f), 4),
            _ => (new Color(0.95f, 0.72f, 0.25f, 1f), 5),
        };
        // The centre is at 48, so a radius of 46 leaves 2 pixels free at the texture's edge, and
        // the fill of radius 41 leaves a dark rim 5 pixels wide.
        TextureRaster.DrawCircle(tex, c, 46f, outline);
        TextureRaster.DrawCircle(tex, c, 41f, fill);
        TextureRaster.Paint(tex, p => Ellipse(p, new(40, 62), new(22, 12)), Color.white.WithAlpha(0.25f));
        var ink = new Color(1f, 0.97f, 0.9f, 1f);
        switch (glyph)
        {
            case 0: // a twist of genes
                for (int i = 0; i < 5; i++)
                {
                    float y = 26 + i * 11;
                    float dx = MathF.Sin(i * 1.2f) * 12f;
                    TextureRaster.Paint(tex, p => Segment(p, new(48 - dx, y), new(48 + dx, y), 3f), ink);
                }
                TextureRaster.Paint(tex, p => Segment(p, new(38, 24), new(58, 72), 3.5f), ink);
                TextureRaster.Paint(tex, p => Segment(p, new(58, 24), new(38, 72), 3.5f), ink);
                break;
            case 1: // a paw print
                TextureRaster.Paint(tex, p => Ellipse(p, new(48, 40), new(15, 12)), ink);
                for (int i = 0; i < 4; i++)
                {
                    // The toes stand at 2.3, 1.8, 1.3 and 0.8 radians, an arc almost even about
                    // straight up (1.57).
                    float a = 2.3f - i * 0.5f;
                    TextureRaster.DrawCircle(tex, new Vector2(48 + MathF.Cos(a) * 22f, 42 + MathF.Sin(a) * 22f), 6.5f, ink);
                }
                break;
            case 2: // a head in profile
                TextureRaster.Paint(tex, p => MathF.Min(Ellipse(p, new(42, 50), new(18, 16)), Ellipse(p, new(62, 44), new(16, 10))), ink);
                // Painted in the badge's own fill, so the eye reads as a hole in the head.
                TextureRaster.DrawCircle(tex, new Vector2(44, 55), 4f, fill);
                break;
            case 3: // a claw
                for (int i = 0; i < 3; i++)
                {
                    float x = 34 + i * 14;
                    TextureRaster.Paint(tex, p => Triangle(p, new(x - 6, 30), new(x + 6, 30), new(x + 4, 72)), ink);
                }
                break;
            case 4: // a running leg
                TextureRaster.Paint(tex, p => Segment(p, new(42, 70), new(54, 48), 6f), ink);
                TextureRaster.Paint(tex, p => Segment(p, new(54, 48), new(40, 28), 5f), ink);
                TextureRaster.Paint(tex, p => Segment(p, new(40, 28), new(60, 24), 4.5f), ink);
                break;
            default: // a hut of the tribe to come
                TextureRaster.Paint(tex, p => Triangle(p, new(24, 34), new(72, 34), new(48, 72)), ink);
                // The door reaches from Y 22 to 46, below the hut's base at 34, but down there it
                // is fill on fill and does not show. The ground line comes last and closes its
                // foot.
                TextureRaster.Paint(tex, p => Ellipse(p, new(48, 34), new(8, 12)), fill);
                TextureRaster.Paint(tex, p => Segment(p, new(20, 30), new(76, 30), 3f), ink);
                break;
        }
        tex.Apply();
        return Sprite.Create(tex, 96f, name);
    }

    static Sprite CreateHeart()
    {
        const int px = 48;
        var tex = new Texture2D(px, px, "heart");
        TextureRaster.Paint(tex, p => MathF.Min(MathF.Min(Ellipse(p, new(16, 30), new(11, 11)), Ellipse(p, new(32, 30), new(11, 11))),
            Triangle(p, new(6, 27), new(42, 27), new(24, 6))), Color.white);
        tex.Apply();
        return Sprite.Create(tex, 96f, "heart");
    }
}
