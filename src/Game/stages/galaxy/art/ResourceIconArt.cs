/*
 * Registers lazy icon makers with the asset store, so a resource's picture is drawn when its path
 * is loaded. Register pairs each galaxy resource's icon path with Create, which picks one bead,
 * two beads or a grey bead and leaves the painting to Bead. The plus-in-ring mark goes through
 * CreateSelect instead. Drawings are sized as fractions of one 64-pixel square, so they scale
 * together.
 */
using System.Numerics;
using SevenAges.Engine;
using R = SevenAges.Game.GameResourceType;

namespace SevenAges.Game.Galaxy;

/// <summary>The galaxy resources' icons, rasterised on first load: an element is a lit bead in its colour,
/// a compound two beads of its elements' colours overlapping.</summary>
public static class ResourceIconArt
{
    const int size = 64;

    /// <summary>
    /// Doubles as the test for an element: Create looks here first, so a type listed here gets a
    /// single bead even if it also has a recipe.
    /// </summary>
    static readonly Dictionary<R, Color> elementColors = new(GameResource.gameResourceTypeComparer)
    {
        [R.Iron] = "C8683E".HexToColor(),
        [R.Silicon] = "8FA3B8".HexToColor(),
        [R.Phosphorus] = "E8D84A".HexToColor(),
        [R.Sodium] = "F29A3A".HexToColor(),
        [R.Titanium] = "B6C2CF".HexToColor(),
        [R.Xenon] = "6FA8FF".HexToColor(),
        [R.Promethium] = "5CF2A8".HexToColor(),
    };

    /// <summary>The factory buttons' "choose a resource" mark: a plus in a ring.</summary>
    public const string selectResourcePath = "Art/stage7/select_resource";

    public static void Register()
    {
        Assets.RegisterLazyOnce(selectResourcePath, CreateSelect);
        foreach (var type in GalaxyResource.GalaxyResourceTypes)
        {
            // A type with no icon path is skipped, and an asset already present at the path is
            // kept over the drawn one.
            if (!GameResource.resourceIconPaths.TryGetValue(type, out var path) || Assets.Exists(path)) continue;
            var t = type;
            Assets.RegisterLazy(path, () => Create(t));
        }
    }

    static void Bead(Texture2D tex, Vector2 c, float r, Color color)
    {
        // The darker disc is painted first and shows as a rim. The body's centre shifts by about
        // 0.11 r and its radius is 0.82 r, so it reaches 0.93 r and stays inside.
        TextureRaster.DrawCircle(tex, c, r, new Color(color.r * 0.55f, color.g * 0.55f, color.b * 0.55f, 1f));
        TextureRaster.DrawCircle(tex, c + new Vector2(-r * 0.08f, r * 0.08f), r * 0.82f, color);
        TextureRaster.DrawGlow(tex, c + new Vector2(-r * 0.3f, r * 0.3f), r * 0.5f, new Color(1f, 1f, 1f, 0.7f), 1.5f);
    }

    static Sprite CreateSelect()
    {
        var tex = new Texture2D(size, size, "select resource icon");
        var c = new Vector2(size * 0.5f);
        var ink = new Color(1f, 1f, 1f, 0.75f);
        TextureRaster.DrawRing(tex, c, size * 0.42f, size * 0.06f, ink);
        TextureRaster.DrawRoundedRect(tex, new Rect(size * 0.28f, size * 0.455f, size * 0.44f, size * 0.09f), size * 0.04f, ink);
        TextureRaster.DrawRoundedRect(tex, new Rect(size * 0.455f, size * 0.28f, size * 0.09f, size * 0.44f), size * 0.04f, ink);
        return Sprite.Create(tex, 100f, "select resource icon");
    }

    static Sprite Create(R type)
    {
        var tex = new Texture2D(size, size, type + " icon");
        if (elementColors.TryGetValue(type, out var color))
            Bead(tex, new Vector2(size * 0.5f), size * 0.46f, color);
        else if (GalaxyResource.resourceDependencies.TryGetValue(type, out var recipe) && recipe.dependents.Length >= 2)
        {
            // Centres lie about 22 pixels apart with radii of about 20.5, so the beads overlap and
            // the second covers part of the first. An ingredient that is not an element is drawn
            // white.
            Bead(tex, new Vector2(size * 0.36f, size * 0.4f), size * 0.32f, elementColors.GetValueOrDefault(recipe.dependents[0], Color.white));
            Bead(tex, new Vector2(size * 0.64f, size * 0.6f), size * 0.32f, elementColors.GetValueOrDefault(recipe.dependents[1], Color.white));
        }
        else
        {
            // Kinds no factory makes.
            Bead(tex, new Vector2(size * 0.5f), size * 0.4f, new Color(0.6f, 0.6f, 0.65f, 1f));
        }
        return Sprite.Create(tex, 100f, type + " icon");
    }
}
