using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// The units' sprites, painted by code on first load in the map's flat style: the scout and settler tokens (a
/// round badge with a rim in the unit's colour), the boat a scout takes on water, and the chevron that points
/// the way a unit walks.
/// </summary>
public static class CivilisationUnitArt
{
    public const string folder = "Art/stage6/units/";
    public const string scoutPath = folder + "scout";
    public const string settlerPath = folder + "settler";
    public const string boatPath = folder + "boat";
    public const string headingPath = folder + "heading";

    const int size = 96;
    /// <summary>A token spans about 0.46 world units: a little over half a cell.</summary>
    const float pixelsPerUnit = size / 0.46f;

    public static readonly Color scoutColor = "2F7FD0".HexToColor();
    public static readonly Color settlerColor = "D07A2F".HexToColor();
    static readonly Color ink = new(0.16f, 0.12f, 0.1f, 1f);
    static readonly Color shade = new(0f, 0f, 0f, 0.3f);
    static readonly Color cloth = "F3E3C3".HexToColor();
    static readonly Color wood = "7A4E2A".HexToColor();

    public static void Register()
    {
        Lazy(scoutPath, Scout);
        Lazy(settlerPath, Settler);
        Lazy(boatPath, Boat);
        Lazy(headingPath, Heading);
    }

    static void Lazy(string path, Func<Sprite> build)
    {
        Assets.RegisterLazyOnce(path, build);
    }

    static Sprite Done(Texture2D t) => Sprite.Create(t, pixelsPerUnit, t.name);

    static void Disc(Texture2D t, float x, float y, float r, Color c) => TextureRaster.DrawCircle(t, new Vector2(x, y), r, c);

    static void Box(Texture2D t, float x, float y, float w, float h, float r, Color c) =>
        TextureRaster.DrawRoundedRect(t, new Rect(x - w * 0.5f, y - h * 0.5f, w, h), r, c);

    /// <summary>A thick stroke between two points.</summary>
    static void Stroke(Texture2D t, Vector2 a, Vector2 b, float width, Color c) =>
        TextureRaster.Paint(t, q =>
        {
            var ab = b - a;
            float h = Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
            return Vector2.Distance(q, a + ab * h) - width * 0.5f;
        }, c);

    static void Triangle(Texture2D t, Color c, Vector2 a, Vector2 b, Vector2 d) =>
        TextureRaster.Paint(t, q =>
        {
            float e1 = Edge(a, b, q), e2 = Edge(b, d, q), e3 = Edge(d, a, q);
            // Either turning order: inside is where all three agree.
            return MathF.Min(MathF.Max(e1, MathF.Max(e2, e3)), MathF.Max(-e1, MathF.Max(-e2, -e3)));
        }, c);

    static float Edge(Vector2 a, Vector2 b, Vector2 q)
    {
        var n = Vector2.Normalize(new Vector2(b.Y - a.Y, a.X - b.X));
        return Vector2.Dot(q - a, n);
    }

    static Texture2D Token(string name, Color rim)
    {
        var t = new Texture2D(size, size, name);
        Disc(t, 48, 44, 42, shade);
        Disc(t, 48, 48, 42, rim);
        Disc(t, 48, 48, 34, cloth);
        return t;
    }

    /// <summary>A walker with a staff and a pennant.</summary>
    static Sprite Scout()
    {
        var t = Token("scout", scoutColor);
        Disc(t, 44, 66, 7, ink);
        Stroke(t, new Vector2(44, 58), new Vector2(42, 40), 9, ink);
        Stroke(t, new Vector2(42, 40), new Vector2(34, 24), 6, ink);
        Stroke(t, new Vector2(42, 40), new Vector2(52, 24), 6, ink);
        Stroke(t, new Vector2(44, 54), new Vector2(56, 46), 5, ink);
        Stroke(t, new Vector2(58, 20), new Vector2(58, 76), 4, wood);
        Triangle(t, scoutColor, new Vector2(59, 76), new Vector2(59, 62), new Vector2(74, 69));
        return Done(t);
    }

    /// <summary>A covered wagon.</summary>
    static Sprite Settler()
    {
        var t = Token("settler", settlerColor);
        TextureRaster.Paint(t, q => (new Vector2((q.X - 48) / 24f, (q.Y - 46) / 20f).Length() - 1f) * 18f + (q.Y < 44 ? 40f : 0f), Color.white);
        TextureRaster.Paint(t, q => (new Vector2((q.X - 48) / 24f, (q.Y - 46) / 20f).Length() - 1f) * 18f + (q.Y < 44 ? 40f : 0f) + 3f, "EDE3CF".HexToColor());
        Box(t, 48, 40, 52, 10, 2, wood);
        Disc(t, 32, 30, 8, ink);
        Disc(t, 64, 30, 8, ink);
        Disc(t, 32, 30, 3, cloth);
        Disc(t, 64, 30, 3, cloth);
        return Done(t);
    }

    /// <summary>A small hull with a sail, shown under a scout at sea.</summary>
    static Sprite Boat()
    {
        var t = new Texture2D(size, size, "boat");
        TextureRaster.Paint(t, q => q.Y > 34 ? q.Y - 34f : (new Vector2((q.X - 48) / 40f, (q.Y - 34) / 18f).Length() - 1f) * 16f, wood);
        TextureRaster.Paint(t, q => MathF.Abs(q.Y - 32f) - 2f + MathF.Max(0f, MathF.Abs(q.X - 48f) - 34f), "5A3A1E".HexToColor());
        Stroke(t, new Vector2(50, 32), new Vector2(50, 90), 4, wood);
        Triangle(t, Color.white, new Vector2(53, 88), new Vector2(53, 40), new Vector2(84, 44));
        Triangle(t, "E8E8E8".HexToColor(), new Vector2(47, 80), new Vector2(47, 42), new Vector2(22, 44));
        return Done(t);
    }

    /// <summary>A chevron pointing up, the way the unit walks.</summary>
    static Sprite Heading()
    {
        var t = new Texture2D(size, size, "heading");
        Triangle(t, new Color(1f, 1f, 1f, 0.95f), new Vector2(48, 94), new Vector2(30, 72), new Vector2(66, 72));
        Triangle(t, shade, new Vector2(48, 90), new Vector2(34, 74), new Vector2(62, 74));
        return Done(t);
    }
}
