/*
 * Paints the stage's sprites shape by shape and keeps them in the asset registry under string
 * paths. Register pairs each path with a factory without running it; the first load of a path runs
 * its factory, and Get returns the result. The factories share one pattern: create a texture, lay
 * shapes on it from back to front, call Apply, then wrap it in a sprite whose pixels-per-unit
 * value sets its size in the world. The drawing helpers forward to TextureRaster, some by handing
 * it a distance function. Register has to run before Get is asked for these paths.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Tribe;

/// <summary>
/// Stage 5's pictures, painted once by code and registered under "Art/stage5/…": a clearing seen from above —
/// grass tiles, pools, trees, rocky ore, the chief's hut, the camp's towers with their turning parts, the enemy
/// creatures and the tribe's workers, their projectiles and the board's small marks. Creatures and tiles are
/// painted pale so their renderers can tint them.
/// </summary>
public static class TribeArt
{
    public const string folder = "Art/stage5/";
    public const string tilePath = folder + "tile", waterPath = folder + "water", forestPath = folder + "forest", orePath = folder + "ore";
    public const string hutPath = folder + "hut", spawnPath = folder + "spawn", ringPath = folder + "ring", pipPath = folder + "pip";
    public const string shadowPath = folder + "shadow", glowPath = folder + "glow", dashPath = folder + "dash";
    public const string towerBasePath = folder + "tower base";
    /// <summary>
    /// Register appends the bare enum name, giving for example "Art/stage5/icons/Cheap". There is
    /// no path helper for icons, so a caller has to build the same string.
    /// </summary>
    public const string iconFolder = folder + "icons/";

    /// <summary>
    /// Pixels per world unit for the 64-pixel board pictures: 64 / 128 makes each 0.5 units wide.
    /// The tower canvases, at 0.46 units, fit inside one such tile, while the hut's, at 0.62,
    /// reaches past it.
    /// </summary>
    const float tilePpu = 128f;

    static readonly Color ink = new(0.16f, 0.11f, 0.07f, 1f);
    static readonly Color bark = new(0.45f, 0.3f, 0.17f, 1f);
    static readonly Color leaf = new(0.2f, 0.48f, 0.2f, 1f);
    static readonly Color leafLight = new(0.36f, 0.64f, 0.27f, 1f);
    static readonly Color stone = new(0.55f, 0.55f, 0.58f, 1f);
    static readonly Color stoneDark = new(0.36f, 0.36f, 0.4f, 1f);
    static readonly Color waterDeep = new(0.13f, 0.46f, 0.72f, 1f);
    static readonly Color waterLight = new(0.42f, 0.74f, 0.92f, 1f);
    static readonly Color straw = new(0.86f, 0.7f, 0.38f, 1f);
    static readonly Color strawDark = new(0.66f, 0.48f, 0.22f, 1f);

    /// <summary>
    /// The "!" only silences the nullable warning and checks nothing at run time, so pass a path
    /// that Register has added, best built from the constants and path methods of this class.
    /// </summary>
    public static Sprite Get(string path) => Assets.Load<Sprite>(path)!;

    /// <summary>Registers every stage-5 sprite that is not registered yet; each is painted on its first load.</summary>
    public static void Register()
    {
        Add(tilePath, Tile);
        Add(waterPath, Water);
        Add(forestPath, Forest);
        Add(orePath, Ore);
        Add(hutPath, Hut);
        Add(spawnPath, Spawn);
        Add(ringPath, () => TextureRaster.CreateRing(256, 5f, Color.white, 256f, "range ring"));
        Add(pipPath, () => Round(24, 240f, (t, c) => { Disc(t, c, 9f, ink); Disc(t, c, 7f, Colors.golden); Disc(t, c + new Vector2(-2, 2), 2.5f, Color.white.WithAlpha(0.7f)); }, "pip"));
        Add(shadowPath, () => TextureRaster.CreateGlow(64, new Color(0f, 0f, 0f, 0.5f), 1.4f, 128f, "shadow"));
        Add(glowPath, () => TextureRaster.CreateGlow(64, Color.white, 2f, 64f, "glow"));
        Add(dashPath, Dash);
        Add(towerBasePath, TowerBase);
        foreach (TdTowerType t in Enum.GetValues<TdTowerType>())
        {
            // None stands for no tower and TowerTop has no case for it, so it gets neither a top
            // nor an icon.
            if (t == TdTowerType.None) continue;
            // The lambdas below run at first load, long after this loop has ended, so each must
            // hold the type of its own iteration.
            var type = t;
            Add(TowerTopPath(type), () => TowerTop(type));
            Add(iconFolder + type, () => Icon(type));
        }
        foreach (TdCreepType k in Enum.GetValues<TdCreepType>())
        {
            var kind = k;
            Add(CreepPath(kind), () => Creep(kind));
        }
        // Shots are listed by hand, for four tower types. ShotPath will build a path for AOE,
        // Lumber, Quarry or Farm as well, but nothing is registered under it here.
        Add(ShotPath(TdTowerType.Cheap), () => Round(24, 96f, (t, c) => { Disc(t, c, 7f, ink); Disc(t, c, 5.5f, stone); }, "stone"));
        Add(ShotPath(TdTowerType.Fast), () => Dart(false));
        Add(ShotPath(TdTowerType.Slowing), () => Round(28, 96f, (t, c) => { Disc(t, c, 9f, new Color(0.1f, 0.4f, 0.4f, 1f)); Disc(t, c, 7f, Colors.teal); Disc(t, c + new Vector2(-2, 2), 2.5f, Color.white); }, "sap"));
        Add(ShotPath(TdTowerType.Piercing), () => Dart(true));
    }

    /// <summary>
    /// The enum member's name becomes part of the path, as in "Art/stage5/tower top Fast". Renaming
    /// a member therefore moves its picture, which stays findable as long as callers also go
    /// through these methods.
    /// </summary>
    public static string TowerTopPath(TdTowerType t) => folder + "tower top " + t;
    public static string CreepPath(TdCreepType k) => folder + "creep " + k;
    public static string ShotPath(TdTowerType t) => folder + "shot " + t;

    static void Add(string path, Func<Sprite> make)
    {
        Assets.RegisterLazyOnce(path, make);
    }

    // ---- painting helpers ---------------------------------------------------------------------------

    static Sprite Round(int px, float ppu, Action<Texture2D, Vector2> paint, string name)
    {
        var tex = new Texture2D(px, px, name);
        // The painter receives the canvas centre, (12, 12) for 24 pixels, and places its shapes
        // relative to it. A radius above half of px would be cut off at the edge.
        paint(tex, new Vector2(px * 0.5f));
        tex.Apply();
        return Sprite.Create(tex, ppu, name);
    }

    static void Disc(Texture2D t, Vector2 c, float r, Color color) => TextureRaster.DrawCircle(t, c, r, color);
    static void Ring(Texture2D t, Vector2 c, float r, float w, Color color) => TextureRaster.DrawRing(t, c, r, w, color);
    /// <summary>
    /// Takes a centre and a full size and turns them into the corner-based Rect: centre (32, 32)
    /// with size (64, 64) starts at (0, 0) and fills a 64-pixel tile.
    /// </summary>
    static void Box(Texture2D t, Vector2 c, Vector2 size, float r, Color color) =>
        TextureRaster.DrawRoundedRect(t, new Rect(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y), r, color);

    /// <summary>A capsule from a to b.</summary>
    static void Stroke(Texture2D t, Vector2 a, Vector2 b, float w, Color color) =>
        TextureRaster.Paint(t, p =>
        {
            // Projects p onto the line through a and b and clamps to 0..1, which gives the nearest
            // point of the segment and so the round ends. The 1e-4 floor avoids dividing by zero
            // when a equals b; the stroke is then a dot of diameter w.
            var ab = b - a;
            float h = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-4f), 0f, 1f);
            // Signed distance to the edge, negative inside. For a = (0, 0), b = (10, 0) and w = 4,
            // the point (5, 3) lies 3 from the segment, so the result is 1: just outside.
            return Vector2.Distance(p, a + ab * h) - w * 0.5f;
        }, color);

    /// <summary>
    /// Scales p into a unit circle and multiplies back by the shorter radius. The edge itself is
    /// exact, but distances along the longer axis come out too small: with r = (14, 8), a point 7
    /// pixels past the long end gives 4. Both radii must be above zero because they are divisors.
    /// </summary>
    static void Ellipse(Texture2D t, Vector2 c, Vector2 r, Color color) =>
        TextureRaster.Paint(t, p => { var q = (p - c) / r; return (q.Length() - 1f) * MathF.Min(r.X, r.Y); }, color);

    /// <summary>
    /// Repeatable noise from 0 to 1, so the grass looks the same on every run. The products are
    /// meant to wrap: x = 8 already exceeds the int range, which is fine in C#'s default unchecked
    /// arithmetic but would throw in a checked context.
    /// </summary>
    static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }

    // ---- the board ----------------------------------------------------------------------------------

    /// <summary>A pale grass tile with a few blades; the grid tints it.</summary>
    static Sprite Tile()
    {
        const int px = 64;
        var tex = new Texture2D(px, px, "tile");
        Box(tex, new Vector2(32, 32), new Vector2(64, 64), 3f, new Color(0.93f, 0.95f, 0.9f, 1f));
        for (int i = 0; i < 9; i++)
        {
            // The second Hash argument acts as a channel, giving each blade independent numbers.
            // Roots stay within x 6..58 and y 6..54, and tips rise at most 9, to y = 63, so no
            // blade crosses the tile's edge.
            var a = new Vector2(6 + Hash(i, 1) * 52, 6 + Hash(i, 2) * 48);
            var b = a + new Vector2((Hash(i, 3) - 0.5f) * 5, 5 + Hash(i, 4) * 4);
            Stroke(tex, a, b, 1.6f, new Color(0.72f, 0.8f, 0.66f, 1f));
        }
        tex.Apply();
        return Sprite.Create(tex, tilePpu, "tile");
    }

    static Sprite Water()
    {
        const int px = 64;
        var tex = new Texture2D(px, px, "water");
        // Three nested boxes, each covering the middle of the last, leave a translucent shore, a
        // deep band and a light centre. The outermost is 62 pixels wide, so a one-pixel margin and
        // the rounded corners stay unpainted.
        Box(tex, new Vector2(32, 32), new Vector2(62, 62), 14f, new Color(0.1f, 0.3f, 0.45f, 0.6f));
        Box(tex, new Vector2(32, 32), new Vector2(58, 58), 12f, waterDeep);
        // Centred one pixel higher than the boxes under it, which leaves 6 pixels of deep water
        // along the low-y side and 4 along the high-y side.
        Box(tex, new Vector2(32, 33), new Vector2(50, 48), 10f, Color.Lerp(waterDeep, waterLight, 0.45f));
        Stroke(tex, new Vector2(16, 40), new Vector2(28, 42), 2f, waterLight.WithAlpha(0.9f));
        Stroke(tex, new Vector2(34, 24), new Vector2(48, 26), 2f, waterLight.WithAlpha(0.8f));
        Stroke(tex, new Vector2(22, 18), new Vector2(30, 19), 1.6f, waterLight.WithAlpha(0.7f));
        tex.Apply();
        return Sprite.Create(tex, tilePpu, "water");
    }

    static Sprite Forest()
    {
        const int px = 64;
        var tex = new Texture2D(px, px, "forest");
        Vector2[] trees = { new(20, 22), new(44, 20), new(32, 42), new(14, 46), new(50, 46) };
        float[] sizes = { 13f, 12f, 15f, 9f, 10f };
        // All shadows go down before any crown. The crowns overlap, so painting shadow and crown
        // in a single loop would darken trees already drawn. The two arrays are read by the same
        // index and must keep equal lengths.
        for (int i = 0; i < trees.Length; i++) Disc(tex, trees[i] + new Vector2(2, -3), sizes[i], new Color(0f, 0f, 0f, 0.25f));
        for (int i = 0; i < trees.Length; i++)
        {
            Disc(tex, trees[i], sizes[i], leaf);
            Disc(tex, trees[i] + new Vector2(-2, 2), sizes[i] * 0.7f, leafLight);
            Disc(tex, trees[i] + new Vector2(-3, 4), sizes[i] * 0.3f, new Color(0.55f, 0.78f, 0.4f, 1f));
        }
        tex.Apply();
        return Sprite.Create(tex, tilePpu, "forest");
    }

    static Sprite Ore()
    {
        const int px = 64;
        var tex = new Texture2D(px, px, "ore");
        Vector2[] rocks = { new(24, 26), new(42, 34), new(28, 44) };
        float[] sizes = { 15f, 13f, 10f };
        for (int i = 0; i < rocks.Length; i++)
        {
            // Here the shadow belongs inside the loop: the rocks overlap, and each later one casts
            // its shadow on those painted before it, which makes them look piled up.
            Disc(tex, rocks[i] + new Vector2(2, -3), sizes[i], new Color(0f, 0f, 0f, 0.3f));
            Disc(tex, rocks[i], sizes[i], stoneDark);
            Disc(tex, rocks[i] + new Vector2(-2, 2), sizes[i] * 0.8f, stone);
        }
        Vector2[] flecks = { new(20, 28), new(27, 22), new(44, 36), new(39, 31), new(29, 46) };
        foreach (var f in flecks) Disc(tex, f, 2.6f, new Color(0.98f, 0.82f, 0.35f, 1f));
        Disc(tex, new Vector2(46, 30), 2f, new Color(0.55f, 0.85f, 1f, 1f));
        tex.Apply();
        return Sprite.Create(tex, tilePpu, "ore");
    }

    /// <summary>The chief's round hut from above: a thatched cone with a smoke hole.</summary>
    static Sprite Hut()
    {
        const int px = 96;
        var tex = new Texture2D(px, px, "hut");
        var c = new Vector2(48, 48);
        Disc(tex, c + new Vector2(3, -4), 40f, new Color(0f, 0f, 0f, 0.3f));
        Disc(tex, c, 40f, strawDark);
        Disc(tex, c, 37f, straw);
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI / 8f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Sixteen straw lines, 22.5 degrees apart, run from radius 12 to 36. They start just
            // outside the 10-pixel smoke-hole rim and end inside the 37-pixel thatch.
            Stroke(tex, c + d * 12f, c + d * 36f, 1.6f, strawDark.WithAlpha(0.7f));
        }
        Ring(tex, c, 26f, 2f, strawDark.WithAlpha(0.8f));
        Disc(tex, c, 10f, bark);
        Disc(tex, c, 6f, ink);
        Disc(tex, c + new Vector2(-1, 1), 3f, new Color(1f, 0.6f, 0.2f, 0.9f));
        tex.Apply();
        // Dividing the canvas width by the wanted width gives the scale: the 96 pixels span 0.62
        // units, and the 80-pixel roof about 0.52.
        return Sprite.Create(tex, 96f / 0.62f, "hut");
    }

    /// <summary>A dark trail mouth where enemies come out; tinted with the entrance's colour.</summary>
    static Sprite Spawn()
    {
        const int px = 64;
        var tex = new Texture2D(px, px, "spawn");
        var c = new Vector2(32, 32);
        Disc(tex, c, 27f, new Color(1f, 1f, 1f, 0.55f));
        Disc(tex, c, 21f, new Color(0.2f, 0.15f, 0.12f, 1f));
        Disc(tex, c, 14f, new Color(0.08f, 0.06f, 0.05f, 1f));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f + 0.3f;
            // Six pale marks 60 degrees apart, turned by 0.3 radians. At distance 24 with radius
            // 4.5 they reach 28.5, still inside the canvas half-width of 32.
            Disc(tex, c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 24f, 4.5f, new Color(0.95f, 0.95f, 0.95f, 1f));
        }
        tex.Apply();
        return Sprite.Create(tex, tilePpu, "spawn");
    }

    static Sprite Dash()
    {
        // Repeat wrapping lets a long line show this picture end to end. Each 32-pixel repeat is
        // one unit long: 18 pixels of round-ended dash, from x = 1 to 19, and 14 empty ones.
        var tex = new Texture2D(32, 8, "dash") { wrapMode = TextureWrapMode.Repeat };
        Box(tex, new Vector2(10, 4), new Vector2(18, 8), 4f, Color.white);
        tex.Apply();
        return Sprite.Create(tex, 32f, "dash");
    }

    // ---- towers -------------------------------------------------------------------------------------

    /// <summary>A round wooden platform, pale so the stage's tower colour tints it.</summary>
    static Sprite TowerBase()
    {
        const int px = 96;
        var tex = new Texture2D(px, px, "tower base");
        var c = new Vector2(48, 48);
        Disc(tex, c + new Vector2(3, -5), 40f, new Color(0f, 0f, 0f, 0.35f));
        Disc(tex, c, 40f, new Color(0.62f, 0.6f, 0.58f, 1f));
        Disc(tex, c, 36f, new Color(0.98f, 0.97f, 0.95f, 1f));
        // Plank seams at y = 24 to 72. The first and last end at radius 38.4, past the 36-pixel
        // deck but within the 40-pixel rim, and the pegs drawn next cover those ends, so keep this
        // order.
        for (int i = 0; i < 5; i++) Stroke(tex, new Vector2(18, 24 + i * 12), new Vector2(78, 24 + i * 12), 1.5f, new Color(0.7f, 0.66f, 0.6f, 1f));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            Disc(tex, c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 38f, 5f, new Color(0.8f, 0.78f, 0.74f, 1f));
        }
        tex.Apply();
        // Same canvas size and scale as TowerTop, so a top laid centre on centre fits its
        // platform. Change the two together.
        return Sprite.Create(tex, 96f / 0.46f, "tower base");
    }

    /// <summary>
    /// TowerTop derives its main, dark and light shades from this. The Quarry and Farm tops use
    /// fixed colours instead, so a change here does not reach their pictures. None and unlisted
    /// values give white.
    /// </summary>
    public static Color TowerColor(TdTowerType t) => t switch
    {
        TdTowerType.Cheap => new Color(0.55f, 0.38f, 0.22f, 1f),
        TdTowerType.Fast => new Color(0.85f, 0.62f, 0.2f, 1f),
        TdTowerType.Slowing => new Color(0.2f, 0.62f, 0.62f, 1f),
        TdTowerType.Piercing => new Color(0.62f, 0.28f, 0.22f, 1f),
        TdTowerType.AOE => new Color(0.55f, 0.3f, 0.6f, 1f),
        TdTowerType.Lumber => new Color(0.42f, 0.55f, 0.22f, 1f),
        TdTowerType.Quarry => new Color(0.5f, 0.5f, 0.55f, 1f),
        TdTowerType.Farm => new Color(0.82f, 0.72f, 0.3f, 1f),
        _ => Color.white,
    };

    /// <summary>The part on top of a tower; for the fighting towers it turns, with its muzzle along +x.</summary>
    static Sprite TowerTop(TdTowerType type)
    {
        const int px = 96;
        var tex = new Texture2D(px, px, "tower top " + type);
        var c = new Vector2(48, 48);
        var col = TowerColor(type);
        // Half-way to ink for outlines and a third of the way to white for highlights, so both
        // follow the type's colour.
        var dark = Color.Lerp(col, ink, 0.5f);
        var light = Color.Lerp(col, Color.white, 0.35f);
        switch (type)
        {
            case TdTowerType.Cheap: // a sling: a pouch on a forked arm
                // Outlines come from drawing a shape twice: 9 pixels of dark under 6 of colour
                // leave 1.5 on either side. The hub is painted after the arm to hide the arm's
                // inner end.
                Stroke(tex, c, c + new Vector2(34, 0), 9f, dark);
                Stroke(tex, c, c + new Vector2(32, 0), 6f, col);
                Disc(tex, c + new Vector2(34, 0), 8f, dark);
                Disc(tex, c + new Vector2(34, 0), 5.5f, stone);
                Disc(tex, c, 17f, dark);
                Disc(tex, c, 14f, col);
                Disc(tex, c + new Vector2(-3, 3), 6f, light);
                break;
            case TdTowerType.Fast: // a twin dart tube
                // The tubes sit 7 pixels to either side of the axis. Their dark strokes reach x =
                // 44 from the centre and the light ones 40.5, so a dark muzzle shows at the tips.
                Stroke(tex, c + new Vector2(0, 7), c + new Vector2(40, 7), 8f, dark);
                Stroke(tex, c + new Vector2(0, -7), c + new Vector2(40, -7), 8f, dark);
                Stroke(tex, c + new Vector2(0, 7), c + new Vector2(38, 7), 5f, light);
                Stroke(tex, c + new Vector2(0, -7), c + new Vector2(38, -7), 5f, light);
                Box(tex, c, new Vector2(30, 34), 8f, dark);
                Box(tex, c, new Vector2(25, 29), 6f, col);
                break;
            case TdTowerType.Slowing: // a pot of sticky sap on a short arm
                Stroke(tex, c, c + new Vector2(28, 0), 7f, dark);
                Disc(tex, c + new Vector2(30, 0), 10f, dark);
                Disc(tex, c + new Vector2(30, 0), 7.5f, Colors.teal);
                Disc(tex, c, 16f, dark);
                Disc(tex, c, 13f, col);
                Disc(tex, c + new Vector2(-3, 3), 5f, light);
                break;
            case TdTowerType.Piercing: // a spear thrower with a long spear
                Stroke(tex, c + new Vector2(-20, 0), c + new Vector2(44, 0), 6f, dark);
                Stroke(tex, c + new Vector2(-18, 0), c + new Vector2(38, 0), 3.5f, bark);
                TextureRaster.Paint(tex, p =>
                {
                    // A triangle as the larger of two edge functions, inside where both are
                    // negative. Measured from its base, it is 8 / 1.8, about 4.4 pixels, high on
                    // each side at q.X = 0 and narrows to a point at q.X = 8, which is x = 94 on
                    // the 96-pixel canvas.
                    var q = p - (c + new Vector2(38, 0));
                    return MathF.Max(MathF.Abs(q.Y) * 1.8f + q.X - 8f, -q.X);
                }, stone);
                Box(tex, c, new Vector2(26, 26), 7f, dark);
                Box(tex, c, new Vector2(21, 21), 5f, col);
                break;
            case TdTowerType.AOE: // a big stamping drum
                Disc(tex, c, 28f, dark);
                Disc(tex, c, 24f, col);
                Disc(tex, c, 18f, new Color(0.95f, 0.88f, 0.72f, 1f));
                Ring(tex, c, 18f, 2f, dark);
                for (int i = 0; i < 6; i++)
                {
                    // Studs every 60 degrees at radius 26, the middle of the rim between 24 and
                    // 28. The drum has no muzzle, unlike the other fighting towers.
                    float a = i * MathF.PI / 3f;
                    Disc(tex, c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 26f, 3f, light);
                }
                break;
            case TdTowerType.Lumber: // logs and an axe
                Stroke(tex, c + new Vector2(-22, -8), c + new Vector2(22, -8), 11f, dark);
                Stroke(tex, c + new Vector2(-22, -8), c + new Vector2(22, -8), 8f, bark);
                Stroke(tex, c + new Vector2(-18, 6), c + new Vector2(18, 6), 11f, dark);
                Stroke(tex, c + new Vector2(-18, 6), c + new Vector2(18, 6), 8f, Color.Lerp(bark, straw, 0.3f));
                Disc(tex, c + new Vector2(22, -8), 4f, straw);
                Disc(tex, c + new Vector2(18, 6), 4f, straw);
                Stroke(tex, c + new Vector2(-8, 22), c + new Vector2(12, 14), 3.5f, bark);
                Box(tex, c + new Vector2(14, 16), new Vector2(9, 12), 2f, stone);
                break;
            case TdTowerType.Quarry: // a stone pile and a pick
                Disc(tex, c + new Vector2(-8, -6), 14f, stoneDark);
                Disc(tex, c + new Vector2(-10, -4), 11f, stone);
                Disc(tex, c + new Vector2(10, -8), 10f, stoneDark);
                Disc(tex, c + new Vector2(9, -7), 7.5f, stone);
                Stroke(tex, c + new Vector2(-4, 20), c + new Vector2(16, 6), 3.5f, bark);
                Stroke(tex, c + new Vector2(8, 24), c + new Vector2(22, 12), 3.5f, stoneDark);
                Disc(tex, c + new Vector2(-6, -2), 2.5f, Colors.golden);
                break;
            case TdTowerType.Farm: // furrowed field rows with sprouts
                Box(tex, c, new Vector2(56, 50), 8f, Color.Lerp(bark, ink, 0.2f));
                for (int i = 0; i < 4; i++)
                {
                    // Rows at y = 30, 42, 54 and 66, all inside the field box, which spans 23 to
                    // 73. The sprouts use the same 12-pixel step along x.
                    float y = c.Y - 18 + i * 12;
                    Stroke(tex, new Vector2(c.X - 22, y), new Vector2(c.X + 22, y), 5f, bark);
                    for (int k = 0; k < 4; k++) Disc(tex, new Vector2(c.X - 18 + k * 12, y + 1), 3f, leafLight);
                }
                break;
        }
        tex.Apply();
        return Sprite.Create(tex, 96f / 0.46f, "tower top " + type);
    }

    /// <summary>The build panel's picture of a tower: its platform and top together.</summary>
    static Sprite Icon(TdTowerType type)
    {
        const int px = 96;
        var tex = new Texture2D(px, px, "icon " + type);
        var c = new Vector2(48, 48);
        // The icon paints a brown platform of its own, since the one from TowerBase is pale and
        // relies on being tinted.
        Disc(tex, c, 40f, new Color(0.35f, 0.25f, 0.15f, 1f));
        Disc(tex, c, 36f, new Color(0.85f, 0.7f, 0.55f, 1f));
        tex.Apply();
        // Paints a fresh top instead of loading the registered one. Its canvas must stay 96 pixels
        // square, because the loop below uses one index for both textures.
        var top = TowerTop(type);
        var src = top.texture;
        for (int y = 0; y < px; y++)
            for (int x = 0; x < px; x++)
            {
                // Pixels are stored row by row with four bytes each: three colour channels, then
                // alpha at offset 3.
                int i = (y * px + x) * 4;
                float a = src.pixels[i + 3] / 255f;
                if (a <= 0f) continue;
                // Mixes each colour by the top's alpha. With a = 0.5, a platform value of 100
                // under a top value of 200 becomes 150; the cast drops any fraction.
                for (int ch = 0; ch < 3; ch++)
                    tex.pixels[i + ch] = (byte)(tex.pixels[i + ch] * (1 - a) + src.pixels[i + ch] * a);
                // Keeps the larger alpha, so the platform stays opaque under a half-transparent
                // edge and parts of the top beyond the platform stay visible.
                tex.pixels[i + 3] = (byte)Math.Max(tex.pixels[i + 3], src.pixels[i + 3]);
            }
        tex.Apply();
        return Sprite.Create(tex, 96f, "icon " + type);
    }

    // ---- units and shots ----------------------------------------------------------------------------

    /// <summary>A creature from above, facing +y; pale so its kind's colour tints it.</summary>
    static Sprite Creep(TdCreepType kind)
    {
        const int px = 64;
        var tex = new Texture2D(px, px, "creep " + kind);
        // The centre sits 2 pixels below the canvas middle, leaving more room on the +y side,
        // where the head is.
        var c = new Vector2(32, 30);
        var body = new Color(0.97f, 0.97f, 0.97f, 1f);
        var shade = new Color(0.72f, 0.72f, 0.72f, 1f);
        var eye = new Color(0.08f, 0.05f, 0.05f, 1f);
        switch (kind)
        {
            case TdCreepType.Flying:
                Ellipse(tex, c + new Vector2(-16, 2), new Vector2(14, 8), shade);
                Ellipse(tex, c + new Vector2(16, 2), new Vector2(14, 8), shade);
                Ellipse(tex, c + new Vector2(-15, 3), new Vector2(11, 5.5f), body);
                Ellipse(tex, c + new Vector2(15, 3), new Vector2(11, 5.5f), body);
                Ellipse(tex, c, new Vector2(8, 13), shade);
                Ellipse(tex, c + new Vector2(0, 1), new Vector2(6.5f, 11), body);
                Disc(tex, c + new Vector2(-3, 9), 1.8f, eye);
                Disc(tex, c + new Vector2(3, 9), 1.8f, eye);
                break;
            case TdCreepType.Friendly:
                Disc(tex, c + new Vector2(-9, -2), 5f, new Color(0.55f, 0.4f, 0.25f, 1f));
                Disc(tex, c + new Vector2(9, -2), 5f, new Color(0.55f, 0.4f, 0.25f, 1f));
                Ellipse(tex, c, new Vector2(12, 9), new Color(0.55f, 0.35f, 0.2f, 1f));
                Disc(tex, c + new Vector2(0, 2), 8f, body);
                Ring(tex, c + new Vector2(0, 2), 8f, 2.2f, new Color(0.85f, 0.2f, 0.2f, 1f));
                Disc(tex, c + new Vector2(0, 2), 4f, new Color(0.25f, 0.15f, 0.1f, 1f));
                break;
            // Flying and Friendly are painted whole above. Every other kind shares this body, and
            // a new TdCreepType without a case also lands here, with radius 13.
            default:
            {
                float r = kind switch { TdCreepType.Group => 10f, TdCreepType.Fast => 11f, TdCreepType.Boss => 15f, _ => 13f };
                // Fast is narrowed and stretched along its heading: radius 11 becomes 8.25 across
                // and 13.2 lengthwise.
                var size = kind == TdCreepType.Fast ? new Vector2(r * 0.75f, r * 1.2f) : new Vector2(r, r);
                for (int i = 0; i < 4; i++)
                {
                    // Counts through the four feet: i = 0 is left front, 1 right front, 2 left
                    // back, 3 right back. They are painted before the body, which covers their
                    // inner halves.
                    float fx = i % 2 == 0 ? -1 : 1, fy = i < 2 ? 1 : -1;
                    Disc(tex, c + new Vector2(fx * size.X * 0.85f, fy * size.Y * 0.55f), r * 0.3f, shade);
                }
                Ellipse(tex, c, size + new Vector2(1.5f, 1.5f), shade);
                Ellipse(tex, c, size, body);
                if (kind == TdCreepType.Immune)
                {
                    // A shell at 80% of the body, moved 2 pixels towards the tail, with three pale
                    // ridges across it. It reaches into the area of the eyes, so those must be
                    // painted later.
                    Ellipse(tex, c + new Vector2(0, -2), size * 0.8f, shade);
                    for (int i = 0; i < 3; i++) Stroke(tex, c + new Vector2(-8 + i * 8, -10), c + new Vector2(-8 + i * 8, 4), 1.6f, body);
                }
                if (kind == TdCreepType.Spawn)
                    for (int i = 0; i < 5; i++)
                    {
                        // 1.256 radians is about 72 degrees, a fifth of a turn. The ring of spots
                        // is shifted 3 pixels back, away from the face.
                        float a = i * 1.256f + 0.6f;
                        Disc(tex, c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.55f - new Vector2(0, 3), r * 0.22f, shade);
                    }
                if (kind == TdCreepType.Boss)
                {
                    Stroke(tex, c + new Vector2(-8, 10), c + new Vector2(-13, 20), 3f, shade);
                    Stroke(tex, c + new Vector2(8, 10), c + new Vector2(13, 20), 3f, shade);
                }
                // Eyes go on last so that no marking hides them. Their height follows size.Y and
                // their spacing follows r; the pupils sit 0.6 pixels further forward, so the
                // creature looks where it walks.
                float ey = c.Y + size.Y * 0.5f;
                Disc(tex, new Vector2(c.X - r * 0.35f, ey), r * 0.2f, Color.white);
                Disc(tex, new Vector2(c.X + r * 0.35f, ey), r * 0.2f, Color.white);
                Disc(tex, new Vector2(c.X - r * 0.35f, ey + 0.6f), r * 0.11f, eye);
                Disc(tex, new Vector2(c.X + r * 0.35f, ey + 0.6f), r * 0.11f, eye);
                break;
            }
        }
        tex.Apply();
        // All kinds share a canvas 0.42 units wide, so they differ in size by how much of it they
        // fill: a boss body spans 30 pixels, a group one 20.
        return Sprite.Create(tex, 64f / 0.42f, "creep " + kind);
    }

    /// <summary>
    /// The shot points along +y, whereas tower tops point along +x, so code that aims both has to
    /// allow for a quarter turn. A dart is 28 pixels long and a spear 56, at the same scale.
    /// </summary>
    static Sprite Dart(bool spear)
    {
        int w = 16, h = spear ? 56 : 28;
        var tex = new Texture2D(w, h, spear ? "spear" : "dart");
        Stroke(tex, new Vector2(8, 3), new Vector2(8, h - 8), spear ? 3f : 2.4f, bark);
        // The head is a triangle from y = h - 10, where it is 5 pixels wide on each side, to a tip
        // at h - 1. The shaft ends 2 pixels inside it, so the head must be painted second.
        TextureRaster.Paint(tex, p => { var q = p - new Vector2(8, h - 10); return MathF.Max(MathF.Abs(q.X) * 1.8f + q.Y - 9f, -q.Y); }, stone);
        Stroke(tex, new Vector2(5, 4), new Vector2(8, 8), 2f, spear ? Colors.red : Colors.yellow);
        Stroke(tex, new Vector2(11, 4), new Vector2(8, 8), 2f, spear ? Colors.red : Colors.yellow);
        tex.Apply();
        return Sprite.Create(tex, 96f, spear ? "spear" : "dart");
    }
}
