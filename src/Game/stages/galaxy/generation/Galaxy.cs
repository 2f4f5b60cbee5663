using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// The galaxy of one start of the stage, generated from the map seed and never saved. Generation fills
/// the generated stars, bodies and background stars; the views add their star views.
/// </summary>
public class Galaxy
{
    public float radius;
    public readonly Dictionary<uint, Star> stars = new();
    /// <summary>Every generated star by id, in creation order.</summary>
    public readonly Dictionary<uint, GeneratedStarData> generatedStars = new();
    /// <summary>Every planet, belt and moon by id; each moon is entered before its planet.</summary>
    public readonly Dictionary<uint, CelestialBodyData> celestials = new();
    public readonly List<BgStarData> bgStarData = new();
    /// <summary>The background-star views.</summary>
    public readonly HashSet<BgStar> bgStars = new();
    /// <summary>The live ship views.</summary>
    public readonly List<GalaxyShip> ships = new();

    /// <summary>Light years per display unit in each view.</summary>
    public static readonly IReadOnlyDictionary<GalaxyViewMode, float> distanceScale = new Dictionary<GalaxyViewMode, float>
    {
        [GalaxyViewMode.Galaxy] = 16f,
        [GalaxyViewMode.System] = 0.00112845f,
        [GalaxyViewMode.Planet] = 1.6252528e-7f,
    };

    public const float SystemViewStarScalePct = 0.5f;

    public void AddStar(Star star) { stars[star.generatedData.id] = star; edits++; }
    public void AddGeneratedStar(GeneratedStarData star) { generatedStars[star.id] = star; edits++; }
    public void AddCbd(CelestialBodyData body) { celestials[body.id] = body; edits++; }

    /// <summary>
    /// Counts the entries made through the Add methods and every <see cref="Edited"/>; with the three tables' sizes it
    /// tells what was worked out from them (a ship's two ends) whether it may have changed.
    /// </summary>
    public int edits { get; private set; }

    /// <summary>A star's bodies or their places in its system changed other than through the Add methods.</summary>
    public void Edited() => edits++;

    public Bounds GetBounds() => new(Vector3.Zero, new Vector3(2f * radius, 2f * radius, 0f));

    /// <summary>Distance of a planet from its star in the system view.</summary>
    public static float GetSystemViewScale(float distanceAU)
    {
        float v = StableMath.Log(distanceAU + 0.04f, 1.38f) + 8f;
        return v >= 0f ? v / 40f : 0.15f;
    }

    public static float GetStarSizeScale(float radiusAU)
    {
        float v = StableMath.Log(radiusAU + 0.2f, 1.2f) / 30f + 0.42f;
        return float.IsNaN(v) ? 0.1f : MathF.Max(v, 0.1f);
    }

    public static float GetCbSizeScale(float earthDiameters)
    {
        float v = (StableMath.Log(earthDiameters, 1.5f) + 8f) / 10f;
        return float.IsNaN(v) ? 0.2f : MathF.Max(v, 0.2f);
    }
}
