/*
 * Registers two research icons, painted by code, and answers lookups for icons named inside
 * description text. Register hands a paint routine for each icon to Assets, and offers Resolve to
 * TextSprites only if no resolver is set yet. Resolve then turns a short name into an asset path
 * and loads the sprite from there, so the text and the tree share the same images.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// The research tree's own icons (exploration and space, beside the yield icons of the map) and the inline
/// icons that technology and building descriptions name by their short names.
/// </summary>
public static class ResearchArt
{
    public const string textAtlas = "hex_text_sprite_atlas";

    public static void Register()
    {
        Lazy(HexTech.iconExploration, () => CivilisationArt.Icon("exploration", "2FA6B8".HexToColor(), Compass));
        Lazy(HexTech.iconSpace, () => CivilisationArt.Icon("space", "2B2F6E".HexToColor(), Rocket));
        // Descriptions show their icons inline; another stage's resolver, if any, stays.
        TextSprites.resolve ??= Resolve;
    }

    static void Lazy(string path, Func<Sprite> build)
    {
        Assets.RegisterLazyOnce(path, build);
    }

    /// <summary>
    /// Null means no icon: the atlas is not this one, the name is not listed, or nothing exists at
    /// the path. Names match by exact case, so "Food" finds nothing.
    /// </summary>
    static Sprite? Resolve(string name, string? atlas)
    {
        if (atlas != textAtlas) return null;
        string? path = name switch
        {
            "food" => HexTech.iconFood,
            "production" => HexTech.iconProduction,
            "science" => HexTech.iconScience,
            "exploration" => HexTech.iconExploration,
            "health" => HexTech.iconHealth,
            "happiness" => HexTech.iconHappiness,
            "space" => HexTech.iconSpace,
            _ => null,
        };
        return path != null && Assets.Exists(path) ? Assets.Load<Sprite>(path) : null;
    }

    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The needle is two triangles sharing the base from x 40 to 56 at y 48, with tips at y 70 and
    /// 26. The hub comes last to cover that seam, in the same colour Register passes to Icon, so
    /// change both together.
    /// </summary>
    static void Compass(Texture2D t, Color c)
    {
        TextureRaster.DrawRing(t, new Vector2(48, 48), 25, 5, c);
        CivilisationArt.Poly(t, "F05A4A".HexToColor(), V(48, 70), V(56, 48), V(40, 48));
        CivilisationArt.Poly(t, c, V(48, 26), V(56, 48), V(40, 48));
        CivilisationArt.Disc(t, 48, 48, 4, "2FA6B8".HexToColor());
    }

    static void Rocket(Texture2D t, Color c)
    {
        CivilisationArt.Poly(t, "F28C3A".HexToColor(), V(42, 28), V(54, 28), V(48, 16));
        CivilisationArt.Poly(t, c, V(36, 26), V(42, 40), V(42, 30));
        CivilisationArt.Poly(t, c, V(60, 26), V(54, 40), V(54, 30));
        CivilisationArt.Box(t, 48, 46, 16, 34, 7, c);
        CivilisationArt.Poly(t, c, V(40, 60), V(56, 60), V(48, 76));
        CivilisationArt.Disc(t, 48, 50, 4, "2B2F6E".HexToColor());
    }
}
