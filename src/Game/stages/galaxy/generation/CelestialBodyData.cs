using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// A generated planet, asteroid belt or moon. Its moons sit in seven fixed slots; the orbit fields come
/// from the system layout, the physical ones from the body's details.
/// </summary>
public class CelestialBodyData : GalaxyCelestialData
{
    public const int maxChildren = 7;

    public CelestialBodyType type;
    public CelestialBodySizeClass sizeClass;
    public CelestialBodySubType subType;
    public uint parentStarId;
    /// <summary>The star for planets and belts, the planet for moons.</summary>
    public uint parentId;
    public ushort parentIndex;
    /// <summary>Display scale of the body.</summary>
    public float radius;
    /// <summary>Moons only: the side of the planet the system view puts it on (its sign).</summary>
    public float parentDistance;
    public float parentDistanceAU;
    public float diameterM;
    public float blackbodyTempK;
    public float atmosphericMass;
    public CelestialBodyAtmospherePressure atmospherePressure;
    public CelestialBodyAtmosphereType atmosphereType;
    public float hydrographicCoverage;
    public float averageSurfaceTempK;
    public CelestialBodyClimate climate;
    public float densityEarthUnits;
    public float surfaceGravityGs;
    public float earthMasses;
    public CelestialBodyPropertyActivity volcanicActivity;
    public CelestialBodyPropertyActivity tectonicActivity;
    public CelestialBodyPropertyActivity radiationActivity;
    public int habitabilityScore;
    public CelestialBodyHabitability habitability;
    public CelestialRing[]? rings;
    /// <summary>Euler angles of the ring plane in degrees.</summary>
    public Vector3 ringRotation;
    public CelestialResourceDeposit[]? resourceDeposits;
    /// <summary>Where the system view draws the body: from its star, or for a moon from its planet. Set by <see cref="SystemLayout"/>.</summary>
    public Vector2 systemViewOffset;
    /// <summary>How much smaller the system view draws the body, so that a crowded system fits (1: not at all).</summary>
    public float systemViewScale = 1f;

    CelestialBodyData? child0, child1, child2, child3, child4, child5, child6;

    /// <summary>The moons in slot order. Writing keeps the first seven and clears the rest.</summary>
    public IEnumerable<CelestialBodyData> childCelestialData
    {
        get
        {
            if (child0 != null) yield return child0;
            if (child1 != null) yield return child1;
            if (child2 != null) yield return child2;
            if (child3 != null) yield return child3;
            if (child4 != null) yield return child4;
            if (child5 != null) yield return child5;
            if (child6 != null) yield return child6;
        }
        set
        {
            child0 = child1 = child2 = child3 = child4 = child5 = child6 = null;
            if (value == null) return;
            int i = 0;
            foreach (var c in value)
            {
                if (i >= maxChildren)
                {
                    Log.Error("Max child celestial bodies exceeded");
                    break;
                }
                switch (i)
                {
                    case 0: child0 = c; break;
                    case 1: child1 = c; break;
                    case 2: child2 = c; break;
                    case 3: child3 = c; break;
                    case 4: child4 = c; break;
                    case 5: child5 = c; break;
                    default: child6 = c; break;
                }
                i++;
            }
        }
    }

    /// <summary>Multiplies a settlement's mining efficiency: lighter worlds are easier to ship from.</summary>
    public float GravityEfficiency => Math.Clamp((1f - surfaceGravityGs) * 0.7f + 1f, 0.1f, 2f);

    /// <summary>Where the system view draws the body, from its star (the system is laid out on first asking).</summary>
    public Vector2 GetPositionOffsetFromStar(Galaxy galaxy)
    {
        if (galaxy.generatedStars.TryGetValue(parentStarId, out var star)) SystemLayout.LayOut(star);
        if (parentId == parentStarId) return systemViewOffset;
        var planetOffset = galaxy.celestials.TryGetValue(parentId, out var planet) ? planet.GetPositionOffsetFromStar(galaxy) : Vector2.Zero;
        return planetOffset + systemViewOffset;
    }

    public static readonly IReadOnlyDictionary<CelestialBodyType, string> cbTypeDescrip = new Dictionary<CelestialBodyType, string>
    {
        [CelestialBodyType.AsteroidBelt] = "Asteroid Belt",
        [CelestialBodyType.Terrestrial] = "Planet",
        [CelestialBodyType.GasGiant] = "Gas Giant",
    };

    public static readonly IReadOnlyDictionary<CelestialBodySubType, string> cbSubTypeDescrip = new Dictionary<CelestialBodySubType, string>
    {
        [CelestialBodySubType.None] = "",
        [CelestialBodySubType.Ice] = "Icy",
        [CelestialBodySubType.Rock] = "Rocky",
        [CelestialBodySubType.Sulfur] = "Sulfurous",
        [CelestialBodySubType.Hadean] = "Hadean",
        [CelestialBodySubType.Ammonia] = "Ammonia",
        [CelestialBodySubType.Garden] = "Garden",
        [CelestialBodySubType.Ocean] = "Ocean",
        [CelestialBodySubType.Greenhouse] = "Greenhouse",
        [CelestialBodySubType.Chthonian] = "Chthonian",
        [CelestialBodySubType.WaterClouds] = "Water Cloud",
        [CelestialBodySubType.Cloudless] = "Cloudless",
        [CelestialBodySubType.AlkaliMetal] = "Alkali Metal",
        [CelestialBodySubType.Silicate] = "Silicate",
    };

    public static readonly IReadOnlyDictionary<CelestialBodyClimate, string> cbClimateDescrip = new Dictionary<CelestialBodyClimate, string>
    {
        [CelestialBodyClimate.None] = "None",
        [CelestialBodyClimate.Frozen] = "Frozen",
        [CelestialBodyClimate.VeryCold] = "Very Cold",
        [CelestialBodyClimate.Cold] = "Cold",
        [CelestialBodyClimate.Chilly] = "Chilly",
        [CelestialBodyClimate.Cool] = "Cool",
        [CelestialBodyClimate.Normal] = "Normal",
        [CelestialBodyClimate.Warm] = "Warm",
        [CelestialBodyClimate.Tropical] = "Tropical",
        [CelestialBodyClimate.Hot] = "Hot",
        [CelestialBodyClimate.VeryHot] = "Very Hot",
        [CelestialBodyClimate.Infernal] = "Infernal",
    };

    public static readonly IReadOnlyDictionary<CelestialBodyAtmospherePressure, string> cbAtmospherePressureDescrip = new Dictionary<CelestialBodyAtmospherePressure, string>
    {
        [CelestialBodyAtmospherePressure.None] = "None",
        [CelestialBodyAtmospherePressure.Trace] = "Trace",
        [CelestialBodyAtmospherePressure.Thin] = "Thin",
        [CelestialBodyAtmospherePressure.Standard] = "Standard",
        [CelestialBodyAtmospherePressure.Dense] = "Dense",
        [CelestialBodyAtmospherePressure.Superdense] = "Superdense",
    };

    public static readonly IReadOnlyDictionary<CelestialBodyAtmosphereType, string> cbAtmosphereDescrip = new Dictionary<CelestialBodyAtmosphereType, string>
    {
        [CelestialBodyAtmosphereType.None] = "",
        [CelestialBodyAtmosphereType.Standard] = "Standard",
        [CelestialBodyAtmosphereType.Marginal] = "Marginal",
        [CelestialBodyAtmosphereType.Suffocating] = "Suffocating",
        [CelestialBodyAtmosphereType.Toxic] = "Toxic",
        [CelestialBodyAtmosphereType.DeadlyToxic] = "Deadly",
        [CelestialBodyAtmosphereType.Corrosive] = "Corrosive",
    };
}
