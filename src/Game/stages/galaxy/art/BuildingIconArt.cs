/*
 * Registers a painter for each building icon path, and paints an icon only when its path is first
 * loaded. Create lays down the badge disc in the family's colour, hands the texture to that
 * family's emblem method and finishes with the level pips. Later shapes go over earlier ones, so
 * the order of draw calls matters throughout. Coordinates are pixels on a 96 by 96 square with y
 * growing upwards, and most emblem positions are plain numbers that do not follow a change of
 * size.
 */
using System.Globalization;
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// The building icons of the build lists, rasterised on first load: a round badge in the family's colour with
/// its emblem (factory, market, miner, dome, colony ship, freighter, star swarm) and one pip per level.
/// </summary>
public static class BuildingIconArt
{
    const int size = 96;
    static readonly Vector2 c = new(size * 0.5f);
    static readonly Color ink = new(1f, 1f, 1f, 0.95f);
    static readonly Color shade = new(0f, 0f, 0f, 0.28f);

    enum Emblem { Factory, Market, Miner, Settlement, Colony, Transport, Victory }

    /// <summary>
    /// Create looks colours up by emblem, so a new Emblem value needs an entry here; without one
    /// the lookup throws when the icon is first loaded, not when it is registered.
    /// </summary>
    static readonly Dictionary<Emblem, Color> badge = new()
    {
        [Emblem.Factory] = "E08A3C".HexToColor(),
        [Emblem.Market] = "3F8EF0".HexToColor(),
        [Emblem.Miner] = "A0704A".HexToColor(),
        [Emblem.Settlement] = "3BC97A".HexToColor(),
        [Emblem.Colony] = "36B9C9".HexToColor(),
        [Emblem.Transport] = "E6B83A".HexToColor(),
        [Emblem.Victory] = "9D6BFF".HexToColor(),
    };

    public static void Register()
    {
        for (int l = 1; l <= 5; l++)
        {
            Lazy("Art/stage7/factory_" + N(l), Emblem.Factory, l);
            Lazy("Art/stage7/settlement_" + N(l), Emblem.Settlement, l);
            Lazy("Art/stage7/ships/galaxy_colony_" + N(l), Emblem.Colony, l);
            Lazy("Art/stage7/ships/galaxy_transport_" + N(l) + "_ui", Emblem.Transport, l);
        }
        // Markets and miners also have a level 0, whose icon carries no pips.
        for (int l = 0; l <= 5; l++)
        {
            Lazy("Art/stage7/market_" + N(l), Emblem.Market, l);
            Lazy("Art/stage7/miner_" + N(l), Emblem.Miner, l);
        }
        // There is no level 2 here. For this family the level sets the number of rings round the
        // star instead of a row of pips.
        foreach (int l in new[] { 1, 3, 4, 5, 6, 7 }) Lazy("Art/stage7/victory_" + N(l), Emblem.Victory, l);
    }

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Taking the level as a parameter gives each closure its own copy; a lambda written straight
    /// into the for loops would share the counter and see its final value.
    /// </summary>
    static void Lazy(string path, Emblem e, int level)
    {
        Assets.RegisterLazyOnce(path, () => Create(path, e, level));
    }

    static Sprite Create(string path, Emblem e, int level)
    {
        var tex = new Texture2D(size, size, path);
        var color = badge[e];
        TextureRaster.DrawCircle(tex, c, size * 0.48f, new Color(color.r * 0.55f, color.g * 0.55f, color.b * 0.55f, 1f));
        // The coloured disc is smaller than the dark one (radius 42.24 against 46.08) and sits 1.5
        // higher, so the dark rim is about 5.3 wide at the bottom and 2.3 at the top.
        TextureRaster.DrawCircle(tex, c + new Vector2(0f, 1.5f), size * 0.44f, color);
        TextureRaster.DrawGlow(tex, c + new Vector2(-size * 0.14f, size * 0.18f), size * 0.3f, new Color(1f, 1f, 1f, 0.35f), 1.6f);
        switch (e)
        {
            case Emblem.Factory: Factory(tex); break;
            case Emblem.Market: Market(tex); break;
            case Emblem.Miner: Miner(tex); break;
            case Emblem.Settlement: Dome(tex); break;
            case Emblem.Colony: Rocket(tex, true); break;
            case Emblem.Transport: Rocket(tex, false); break;
            case Emblem.Victory: Swarm(tex, level); break;
        }
        if (e != Emblem.Victory) Pips(tex, level);
        return Sprite.Create(tex, 100f, path);
    }

    static void Box(Texture2D tex, float x, float y, float w, float h, float r, Color col) =>
        TextureRaster.DrawRoundedRect(tex, new Rect(x, y, w, h), r, col);

    // A convex polygon's signed distance (vertices counter-clockwise).
    static float Poly(Vector2 p, Vector2[] v)
    {
        float d = float.MinValue;
        for (int i = 0; i < v.Length; i++)
        {
            var a = v[i];
            var b = v[(i + 1) % v.Length];
            var edge = Vector2.Normalize(b - a);
            // Turning a counter-clockwise edge this way points the normal outwards, so each dot
            // product is negative on the inner side and the largest one decides. For the miner's
            // triangle, point (48, 40) is 10 below the top edge and about 7.1 from each slanted
            // one, giving -7.1: inside.
            var normal = new Vector2(edge.Y, -edge.X);
            d = MathF.Max(d, Vector2.Dot(p - a, normal));
        }
        return d;
    }

    static void Polygon(Texture2D tex, Color col, params Vector2[] v) => TextureRaster.Paint(tex, p => Poly(p, v), col);

    static void Factory(Texture2D tex)
    {
        Box(tex, 22, 30, 52, 26, 3, ink);
        // The chimneys start at 52, below the hall's top at 56, so no gap shows between them.
        Box(tex, 26, 52, 9, 20, 2, ink);
        Box(tex, 40, 52, 9, 14, 2, ink);
        Polygon(tex, ink, new(49, 56), new(74, 56), new(74, 64), new(49, 56));
        TextureRaster.DrawCircle(tex, new Vector2(33, 78), 4.5f, new Color(1f, 1f, 1f, 0.6f));
        TextureRaster.DrawCircle(tex, new Vector2(41, 82), 3.5f, new Color(1f, 1f, 1f, 0.45f));
        for (int i = 0; i < 3; i++) Box(tex, 28 + i * 15, 36, 9, 9, 2, shade);
    }

    static void Market(Texture2D tex)
    {
        for (int i = 0; i < 3; i++)
        {
            // Each step lays a dark bar and then a gold one that starts 1 higher, both ending at
            // the same top. Bars are 10 apart but 12 high, so each overlaps the one below and its
            // dark edge separates the two.
            Box(tex, 28, 30 + i * 10, 40, 12, 6, new Color(0.3f, 0.2f, 0f, 0.3f));
            Box(tex, 28, 31 + i * 10, 40, 11, 5.5f, new Color(1f, 0.86f, 0.4f, 1f));
        }
        TextureRaster.DrawRing(tex, new Vector2(48, 66), 11f, 3.5f, ink);
        Box(tex, 46, 60, 4, 12, 1.5f, ink);
    }

    static void Miner(Texture2D tex)
    {
        Box(tex, 36, 50, 24, 24, 4, ink);
        Polygon(tex, ink, new(36, 50), new(48, 22), new(60, 50));
        Box(tex, 30, 70, 36, 7, 3, ink);
        for (int i = 0; i < 3; i++) Box(tex, 39, 34 + i * 6, 18 - i * 4 + 2, 2.5f, 1f, shade);
    }

    static void Dome(Texture2D tex)
    {
        // The larger of the two distances keeps only what lies in both shapes: the disc of radius
        // 24 and the half above y = 38. Point (48, 30) is within the disc but gives 8, so it stays
        // outside. The bar drawn next covers the flat cut.
        TextureRaster.Paint(tex, p => MathF.Max(Vector2.Distance(p, new Vector2(48, 38)) - 24f, 38f - p.Y), ink);
        Box(tex, 20, 32, 56, 8, 3, ink);
        Box(tex, 44, 38, 8, 12, 2, shade);
        TextureRaster.DrawRing(tex, new Vector2(48, 38), 16f, 2f, shade);
    }

    static void Rocket(Texture2D tex, bool colony)
    {
        if (colony)
        {
            Polygon(tex, ink, new(40, 30), new(56, 30), new(56, 62), new(48, 78), new(40, 62));
            Polygon(tex, ink, new(30, 26), new(40, 36), new(40, 48), new(30, 38));
            Polygon(tex, ink, new(56, 36), new(66, 26), new(66, 38), new(56, 48));
            TextureRaster.DrawRing(tex, new Vector2(48, 50), 15f, 3f, new Color(1f, 1f, 1f, 0.75f));
            TextureRaster.DrawCircle(tex, new Vector2(48, 58), 4f, shade);
        }
        else
        {
            Box(tex, 34, 28, 28, 40, 6, ink);
            Polygon(tex, ink, new(34, 66), new(62, 66), new(48, 80));
            Box(tex, 24, 34, 10, 24, 3, ink);
            Box(tex, 62, 34, 10, 24, 3, ink);
            Box(tex, 38, 40, 20, 3, 1, shade);
            Box(tex, 38, 48, 20, 3, 1, shade);
        }
        // Shared by both ships and drawn last: it reaches up to y = 34, over the foot of either
        // hull (30 for the colony ship, 28 for the freighter).
        TextureRaster.DrawGlow(tex, new Vector2(48, 24), 10f, new Color(1f, 0.7f, 0.3f, 0.9f), 1.2f);
    }

    static void Swarm(Texture2D tex, int layers)
    {
        TextureRaster.DrawGlow(tex, c, 22f, new Color(1f, 0.95f, 0.7f, 1f), 1.3f);
        TextureRaster.DrawCircle(tex, c, 8f, new Color(1f, 0.97f, 0.85f, 1f));
        // Rings grow by 4.5 and fade outwards. Seven layers end at radius 39, inside the coloured
        // disc's 42.24; an eighth would land at 43.5, beyond it.
        for (int i = 0; i < layers; i++)
            TextureRaster.DrawRing(tex, c, 12f + i * 4.5f, 1.8f, new Color(1f, 1f, 1f, 0.85f - i * 0.07f));
    }

    static void Pips(Texture2D tex, int level)
    {
        if (level <= 0) return;
        const float step = 9f;
        // Centres the row on the badge: one pip sits at 48, five run from 30 to 66. The step of 9
        // leaves 1.8 between neighbouring shadows of radius 3.6.
        float x0 = size * 0.5f - (level - 1) * step * 0.5f;
        for (int i = 0; i < level; i++)
        {
            var p = new Vector2(x0 + i * step, 13f);
            TextureRaster.DrawCircle(tex, p, 3.6f, shade);
            TextureRaster.DrawCircle(tex, p + new Vector2(0f, 0.6f), 3f, ink);
        }
    }
}
