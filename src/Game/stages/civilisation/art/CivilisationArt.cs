/*
 * Paints stage 6's map sprites and icons in code and registers a builder for each under its asset
 * path. A builder takes a fresh Canvas, paints shapes on it from back to front, since later paint
 * covers earlier, and lets Done turn it into a sprite. Disc, Box and Poly are the shared brushes;
 * the methods in Shapes draw the symbols that Badge and Icon put on their round backgrounds.
 * Coordinates are pixels with y pointing up, so a smaller y is nearer the ground.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// Stage 6's sprites, painted by code on their first load in one flat style: cell features, bonus resources,
/// map buildings, the five town sizes and the yield icons. Every picture is drawn on a 96-pixel canvas and
/// sized to sit inside one hexagon.
/// </summary>
public static class CivilisationArt
{
    /// <summary>
    /// The drawings use literal pixel positions around a centre of 48, so changing this would put
    /// them off centre or clip them instead of scaling them.
    /// </summary>
    const int size = 96;
    /// <summary>A 96-pixel picture spans 0.62 world units: inside a hexagon with room to spare.</summary>
    const float pixelsPerUnit = size / 0.62f;

    public const string featureFolder = "Art/stage6/cellFeatures/";
    public const string resourceFolder = "Art/stage6/bonusResources/";
    public const string iconFolder = "Art/stage6/icons/";

    static readonly Color ink = new(0.16f, 0.12f, 0.1f, 0.9f);
    static readonly Color shade = new(0f, 0f, 0f, 0.22f);
    static readonly Color light = new(1f, 1f, 1f, 0.85f);
    static readonly Color leaf = "2F7A2A".HexToColor();
    static readonly Color leafDark = "1F5A22".HexToColor();
    static readonly Color trunk = "6B4626".HexToColor();
    static readonly Color rock = "8A7F74".HexToColor();
    static readonly Color rockDark = "5E554D".HexToColor();
    static readonly Color lake = "3F9EDB".HexToColor();
    static readonly Color roof = "C2452D".HexToColor();
    static readonly Color wall = "F3E3C3".HexToColor();

    public static void Register()
    {
        Lazy(featureFolder + "hex_hills", Hills);
        Lazy(featureFolder + "hex_mountains", () => Mountains(false));
        Lazy(featureFolder + "hex_peak", () => Mountains(true));
        // The counts are how many of the seven treeSpots are used.
        Lazy(featureFolder + "hex_trees_dense", () => Trees(7));
        Lazy(featureFolder + "hex_trees_medium", () => Trees(4));
        Lazy(featureFolder + "hex_trees_sparse", () => Trees(2));
        Lazy(featureFolder + "hex_lake", Lake);

        // Symbols are shared between resources: stone and coal have the same shape, as do iron,
        // gold and aluminum, and the badge colour tells them apart.
        Resource("livestock", "F4EEE2", Shapes.Livestock);
        Resource("grains", "E8C04A", Shapes.Grains);
        Resource("fish", "5CC3E8", Shapes.Fish);
        Resource("stone", "A9A29A", Shapes.Stone);
        Resource("cotton", "FFFFFF", Shapes.Cotton);
        Resource("iron", "8C98A8", Shapes.Ingot);
        Resource("coal", "3A3A40", Shapes.Stone);
        Resource("horses", "A8683A", Shapes.Horse);
        Resource("sugar", "F7F3EA", Shapes.Cube);
        Resource("salt", "E8EEF2", Shapes.Crystal);
        Resource("wine", "7A2A5A", Shapes.Grapes);
        Resource("gold", "F2C230", Shapes.Ingot);
        Resource("pearls", "F5EEF8", Shapes.Pearl);
        Resource("aluminum", "C9D3DC", Shapes.Ingot);
        Resource("oil", "222226", Shapes.Drop);
        Resource("uranium", "7FE05A", Shapes.Crystal);

        // These buildings share one drawing and differ in roof colour; the two oil entries have
        // the same colour and so look alike.
        foreach (var (name, color) in new[]
                 {
                     ("hex_corral", "B88A52"), ("hex_farm", "E8C04A"), ("hex_fishing", "5CC3E8"), ("hex_lumbermill", "8B5A2B"),
                     ("hex_mine", "6E6A66"), ("hex_observatory", "D8DEE8"), ("hex_offshoreoil", "30343A"), ("hex_oilwell", "30343A"),
                     ("hex_ranch", "C49A5E"), ("hex_textilemill", "D88FB0"), ("hex_watermill", "7AB8E0"), ("hex_winery", "7A2A5A"),
                 })
            Lazy("Art/stage6/buildings/" + name, () => Building(name, color.HexToColor()));

        for (int i = 1; i <= 5; i++)
        {
            // Each delegate needs its own copy: a for variable is shared by the whole loop, so
            // builders run later would all read 6.
            int houses = i;
            Lazy(HexCity.townSpritePath + i, () => Town(houses));
        }

        Lazy(iconFolder + "food_icon", () => Icon("food", Colors.green, Shapes.Grains));
        Lazy(iconFolder + "production_icon", () => Icon("production", "E08A2C".HexToColor(), Shapes.Gear));
        Lazy(iconFolder + "science_icon", () => Icon("science", Colors.blue, Shapes.Flask));
        Lazy(iconFolder + "time_icon", () => Icon("time", "9A6CE0".HexToColor(), Shapes.Clock));
        Lazy(iconFolder + "health_icon", () => Icon("health", Colors.red, Shapes.Cross));
        Lazy(iconFolder + "happiness_icon", () => Icon("happiness", "F2C230".HexToColor(), Shapes.Smile));
        Lazy(iconFolder + "population_icon", () => Icon("population", "D8A070".HexToColor(), Shapes.Person));
        Lazy(iconFolder + "trade_icon", () => Icon("trade", "3BC97A".HexToColor(), Shapes.Coin));
    }

    static void Lazy(string path, Func<Sprite> build)
    {
        Assets.RegisterLazyOnce(path, build);
    }

    static void Resource(string name, string color, Action<Texture2D, Color> symbol) =>
        Lazy(resourceFolder + name, () => Badge(name, color.HexToColor(), symbol));

    // ---- painting ------------------------------------------------------------------------------

    static Texture2D Canvas(string name) => new(size, size, name);

    /// <summary>
    /// 96 pixels at about 154.8 pixels a unit give a sprite 0.62 units wide.
    /// </summary>
    static Sprite Done(Texture2D t) => Sprite.Create(t, pixelsPerUnit, t.name);

    internal static void Disc(Texture2D t, float x, float y, float r, Color c) => TextureRaster.DrawCircle(t, new Vector2(x, y), r, c);

    /// <summary>
    /// Here x and y are the centre, while Rect wants a corner: centre (48, 30) with size 56 × 36
    /// becomes a rectangle starting at (20, 12).
    /// </summary>
    internal static void Box(Texture2D t, float x, float y, float w, float h, float r, Color c) =>
        TextureRaster.DrawRoundedRect(t, new Rect(x - w * 0.5f, y - h * 0.5f, w, h), r, c);

    /// <summary>A filled convex polygon, its corners in either turning order.</summary>
    internal static void Poly(Texture2D t, Color c, params Vector2[] p)
    {
        // Twice the signed area, positive when the corners run counter-clockwise: (0,0), (2,0),
        // (0,2) gives 4.
        float area = 0f;
        for (int i = 0; i < p.Length; i++) area += p[i].X * p[(i + 1) % p.Length].Y - p[(i + 1) % p.Length].X * p[i].Y;
        // ConvexDistance needs counter-clockwise corners. The reversal happens in place, so a
        // caller that passes its own array may find it reordered.
        if (area < 0f) Array.Reverse(p);
        TextureRaster.Paint(t, q => ConvexDistance(q, p), c);
    }

    /// <summary>
    /// Signed distance from q to the polygon: negative inside, zero on an edge, positive outside.
    /// It is the largest of the distances to the edge lines, which is right only for a convex
    /// shape.
    /// </summary>
    static float ConvexDistance(Vector2 q, Vector2[] p)
    {
        float d = float.NegativeInfinity;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            // Neighbouring corners must differ, because normalising a zero-length edge gives NaN.
            var edge = Vector2.Normalize(b - a);
            // Points outward for counter-clockwise corners: a bottom edge running right, (1, 0),
            // gets (0, −1), so a point 3 pixels below it measures 3.
            var normal = new Vector2(edge.Y, -edge.X);
            d = MathF.Max(d, Vector2.Dot(q - a, normal));
        }
        return d;
    }

    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The hills are painted as whole discs and cut off at row 24 afterwards by clearing the alpha,
    /// so anything added after the cut would show below the ground line.
    /// </summary>
    static Sprite Hills()
    {
        var t = Canvas("hex_hills");
        // Each shade disc is a pixel larger and sits lower and to the right of its hill, so it
        // shows as a dark rim there.
        Disc(t, 34, 28, 22, shade);
        Disc(t, 32, 32, 21, "8DB650".HexToColor());
        Disc(t, 62, 38, 24, shade);
        Disc(t, 60, 42, 23, "9CC45C".HexToColor());
        // Flatten the bottoms: paint nothing below the ground line by clearing it.
        for (int y = 0; y < 24; y++)
            for (int x = 0; x < size; x++) t.pixels[(y * size + x) * 4 + 3] = 0;
        return Done(t);
    }

    /// <summary>
    /// A peak shares the mountains' outline but raises the summit from 72 to 88 and adds snow to
    /// the side mountain.
    /// </summary>
    static Sprite Mountains(bool peak)
    {
        var t = Canvas(peak ? "hex_peak" : "hex_mountains");
        Poly(t, rockDark, V(8, 14), V(40, 14), V(24, 56));
        Poly(t, rock, V(22, 14), V(78, 14), V(50, peak ? 88 : 72));
        // Repaints the right half darker, as if lit from the left.
        Poly(t, rockDark, V(50, 14), V(78, 14), V(50, peak ? 88 : 72));
        // The snow's lower corners reach slightly past the slopes so no rock shows beside it: at y
        // 56 the left slope is at x 42.3 and the snow at 41.
        Poly(t, Color.white, V(50, peak ? 88 : 72), V(peak ? 38 : 41, peak ? 64 : 56), V(peak ? 62 : 59, peak ? 64 : 56));
        if (peak) Poly(t, Color.white, V(24, 56), V(18, 42), V(30, 42));
        return Done(t);
    }

    /// <summary>
    /// The order matters: a picture with fewer trees takes the first entries, so swapping spots
    /// changes the sparse and medium woods.
    /// </summary>
    static readonly Vector2[] treeSpots = [V(48, 40), V(26, 30), V(70, 30), V(36, 58), V(62, 58), V(16, 50), V(80, 50)];

    static Sprite Trees(int count)
    {
        var t = Canvas("hex_trees_" + count);
        // Back rows first so the front trees overlap them.
        var spots = treeSpots.Take(count).OrderByDescending(p => p.Y).ToArray();
        foreach (var p in spots)
        {
            // The trunk's top three pixels lie under the crown, which is painted next.
            Box(t, p.X, p.Y - 10, 5, 14, 1, trunk);
            Poly(t, leafDark, V(p.X - 13, p.Y - 6), V(p.X + 13, p.Y - 6), V(p.X, p.Y + 22));
            Poly(t, leaf, V(p.X - 13, p.Y - 6), V(p.X, p.Y - 6), V(p.X, p.Y + 22));
        }
        return Done(t);
    }

    static Sprite Lake()
    {
        var t = Canvas("hex_lake");
        // Approximate distance to an ellipse: the scaled radius less 1, times the shorter
        // half-axis. The sign is exact, the size is not: 2 pixels beyond the 40-pixel side
        // measures 1.4.
        TextureRaster.Paint(t, q => (new Vector2((q.X - 48) / 40f, (q.Y - 46) / 28f).Length() - 1f) * 28f, "2C7FB8".HexToColor());
        // Smaller and 2 pixels higher than the dark ellipse, which leaves a bank 4 wide at the
        // sides, 2 at the top and 6 at the bottom.
        TextureRaster.Paint(t, q => (new Vector2((q.X - 48) / 36f, (q.Y - 48) / 24f).Length() - 1f) * 24f, lake);
        Box(t, 40, 54, 22, 4, 2, light.WithAlpha(0.5f));
        return Done(t);
    }

    /// <summary>A bonus resource: a round badge of its colour with its symbol, readable over any terrain.</summary>
    static Sprite Badge(string name, Color color, Action<Texture2D, Color> symbol)
    {
        var t = Canvas(name);
        // Sits 3 pixels lower than the badge, so a crescent of shadow shows beneath it. The white
        // disc then leaves a ring 4 pixels wide around the colour.
        Disc(t, 48, 45, 30, shade);
        Disc(t, 48, 48, 30, Color.white);
        Disc(t, 48, 48, 26, color.WithAlpha(1f));
        // Dark symbols go on bright badges and light ones on the rest: white has a luma of 1 and
        // takes ink, while a grey of 0.2 takes light.
        symbol(t, Luma(color) > 0.6f ? ink : light);
        return Done(t);
    }

    /// <summary>
    /// Fills more of the canvas than a badge, has no shadow, and passes white to its symbol
    /// whatever the background colour.
    /// </summary>
    internal static Sprite Icon(string name, Color color, Action<Texture2D, Color> symbol)
    {
        var t = Canvas(name);
        Disc(t, 48, 48, 44, Color.white);
        Disc(t, 48, 48, 39, color);
        symbol(t, Color.white);
        return Done(t);
    }

    static float Luma(Color c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;

    static Sprite Building(string name, Color color)
    {
        var t = Canvas(name);
        Box(t, 48, 30, 56, 36, 4, shade);
        Box(t, 48, 34, 52, 32, 4, wall);
        // The roof starts at 48, two pixels below the top of the walls, so that no seam shows.
        Poly(t, color, V(16, 48), V(80, 48), V(48, 74));
        Box(t, 48, 28, 12, 20, 2, ink);
        return Done(t);
    }

    /// <summary>
    /// Used for three or more houses, taken from the front of the list.
    /// </summary>
    static readonly Vector2[] houseSpots = [V(48, 36), V(24, 28), V(72, 28), V(34, 56), V(62, 56)];

    static Sprite Town(int houses)
    {
        var t = Canvas("hex_town_" + houses);
        // The ground grows with the town, from radius 33 for one house to 45 for five, close to
        // the canvas's half-width of 48.
        Disc(t, 48, 44, 30 + houses * 3, new Color(0.16f, 0.12f, 0.1f, 0.35f));
        Disc(t, 48, 46, 28 + houses * 3, new Color(0.96f, 0.9f, 0.74f, 0.9f));
        var spots = houses == 1 ? [V(48, 40)] : houses == 2 ? [V(34, 38), V(62, 46)] : houseSpots.Take(houses).ToArray();
        // Sorted from the highest y down, so houses nearer the viewer overlap those behind.
        foreach (var p in spots.OrderByDescending(p => p.Y))
        {
            float w = houses switch { 1 => 40, 2 => 32, 3 => 28, _ => 24 };
            // Two pixels larger than the wall painted over it, which leaves a one-pixel outline;
            // the two roof triangles work the same way.
            Box(t, p.X, p.Y - 2, w + 2, w * 0.7f + 2, 2, ink);
            Box(t, p.X, p.Y - 2, w, w * 0.7f, 2, wall);
            Poly(t, ink, V(p.X - w * 0.62f, p.Y + w * 0.3f), V(p.X + w * 0.62f, p.Y + w * 0.3f), V(p.X, p.Y + w * 0.85f));
            Poly(t, roof, V(p.X - w * 0.55f, p.Y + w * 0.33f), V(p.X + w * 0.55f, p.Y + w * 0.33f), V(p.X, p.Y + w * 0.78f));
            Box(t, p.X, p.Y - 5, w * 0.25f, w * 0.35f, 1, trunk);
        }
        // Bigger towns get an upright bar, painted last so that it stands over the roofs: y 55 to
        // 85 for three houses, 53 to 87 for five.
        if (houses >= 3) Box(t, 48, 70, 6, 24 + houses * 2, 2, ink);
        return Done(t);
    }

    /// <summary>The symbols drawn on badges and icons, each in the given colour.</summary>
    static class Shapes
    {
        public static void Livestock(Texture2D t, Color c)
        {
            Box(t, 48, 48, 34, 18, 8, c);
            Disc(t, 66, 56, 7, c);
            Box(t, 36, 36, 4, 10, 1, c);
            Box(t, 58, 36, 4, 10, 1, c);
        }

        public static void Grains(Texture2D t, Color c)
        {
            Box(t, 48, 40, 4, 36, 1, c);
            for (int i = 0; i < 3; i++)
            {
                // Pairs of grains at 46, 55 and 64; each is 16 high, so they overlap into one ear.
                float y = 46 + i * 9;
                TextureRaster.Paint(t, q => (new Vector2((q.X - 41) / 5f, (q.Y - y) / 8f).Length() - 1f) * 5f, c);
                TextureRaster.Paint(t, q => (new Vector2((q.X - 55) / 5f, (q.Y - y) / 8f).Length() - 1f) * 5f, c);
            }
            Disc(t, 48, 74, 5, c);
        }

        public static void Fish(Texture2D t, Color c)
        {
            TextureRaster.Paint(t, q => (new Vector2((q.X - 44) / 18f, (q.Y - 48) / 10f).Length() - 1f) * 10f, c);
            Poly(t, c, V(58, 48), V(72, 38), V(72, 58));
        }

        public static void Stone(Texture2D t, Color c)
        {
            Poly(t, c, V(28, 38), V(48, 30), V(68, 38), V(64, 58), V(42, 64), V(28, 54));
        }

        public static void Cotton(Texture2D t, Color c)
        {
            // Uses its own pale grey, because the cotton badge itself is white.
            var boll = new Color(0.85f, 0.85f, 0.8f, 1f);
            Disc(t, 40, 52, 10, boll);
            Disc(t, 56, 52, 10, boll);
            Disc(t, 48, 60, 10, boll);
            Box(t, 48, 34, 4, 16, 1, leafDark);
        }

        public static void Ingot(Texture2D t, Color c) => Poly(t, c, V(26, 38), V(70, 38), V(62, 58), V(34, 58));

        public static void Horse(Texture2D t, Color c)
        {
            Poly(t, c, V(36, 30), V(52, 30), V(60, 56), V(66, 70), V(52, 68), V(44, 56));
            Poly(t, c, V(54, 56), V(70, 62), V(70, 70), V(60, 68));
        }

        public static void Cube(Texture2D t, Color c)
        {
            var edge = new Color(0.7f, 0.68f, 0.62f, 1f);
            Box(t, 48, 46, 30, 30, 3, edge);
            // Set up and to the left of the edge square, leaving 4 pixels of it on the right and
            // at the bottom as the cube's sides.
            Box(t, 46, 48, 26, 26, 3, c.WithAlpha(1f));
        }

        public static void Crystal(Texture2D t, Color c) => Poly(t, c, V(48, 24), V(62, 44), V(48, 72), V(34, 44));

        public static void Grapes(Texture2D t, Color c)
        {
            foreach (var (x, y) in new[] { (40f, 58f), (56f, 58f), (48f, 50f), (40f, 42f), (56f, 42f), (48f, 34f) }) Disc(t, x, y, 7, c);
            Box(t, 48, 70, 3, 10, 1, leafDark);
        }

        public static void Pearl(Texture2D t, Color c)
        {
            var shell = "C9A0B8".HexToColor();
            TextureRaster.Paint(t, q => (new Vector2((q.X - 48) / 22f, (q.Y - 42) / 12f).Length() - 1f) * 12f, shell);
            Disc(t, 48, 52, 10, Color.white);
        }

        public static void Drop(Texture2D t, Color c)
        {
            Disc(t, 48, 42, 14, c);
            // Joins the disc almost without a step: at y 48 the disc is 12.6 wide on each side of
            // the centre and the triangle 12.
            Poly(t, c, V(36, 48), V(60, 48), V(48, 72));
            Disc(t, 43, 40, 4, new Color(1f, 1f, 1f, 0.6f));
        }

        public static void Gear(Texture2D t, Color c)
        {
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                // Eight teeth, 45 degrees apart, centred on the rim of the radius-20 body painted
                // next.
                Disc(t, 48 + MathF.Cos(a) * 20f, 48 + MathF.Sin(a) * 20f, 7, c);
            }
            Disc(t, 48, 48, 20, c);
            // The hole is painted, not cut out, in the production icon's background colour; the
            // two must change together.
            Disc(t, 48, 48, 8, "E08A2C".HexToColor());
        }

        public static void Flask(Texture2D t, Color c)
        {
            Box(t, 48, 64, 10, 18, 2, c);
            // These corners run clockwise; Poly reverses them.
            Poly(t, c, V(42, 58), V(54, 58), V(70, 28), V(26, 28));
        }

        public static void Clock(Texture2D t, Color c)
        {
            TextureRaster.DrawRing(t, new Vector2(48, 48), 24, 6, c);
            // The hands meet at the centre and show three o'clock.
            Box(t, 48, 57, 5, 20, 2, c);
            Box(t, 56, 48, 18, 5, 2, c);
        }

        public static void Cross(Texture2D t, Color c)
        {
            Box(t, 48, 48, 14, 44, 3, c);
            Box(t, 48, 48, 44, 14, 3, c);
        }

        public static void Smile(Texture2D t, Color c)
        {
            Disc(t, 38, 56, 5, c);
            Disc(t, 58, 56, 5, c);
            // Above y 44 the fixed 10 counts as outside, so only the lower arc is painted. Below
            // it, the band lies within 3 pixels of a radius-18 circle: the point (48, 30) gives
            // −3.
            TextureRaster.Paint(t, q => q.Y > 44 ? 10f : MathF.Abs(Vector2.Distance(q, new Vector2(48, 48)) - 18f) - 3f, c);
        }

        public static void Person(Texture2D t, Color c)
        {
            Disc(t, 48, 62, 10, c);
            Box(t, 48, 34, 30, 24, 10, c);
        }

        public static void Coin(Texture2D t, Color c)
        {
            TextureRaster.DrawRing(t, new Vector2(48, 48), 22, 6, c);
            Box(t, 48, 48, 6, 22, 2, c);
        }
    }
}
