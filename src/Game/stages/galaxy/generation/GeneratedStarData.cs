using System.Numerics;

namespace SevenAges.Game.Galaxy;

/// <summary>One generated star with its system. Never saved: the galaxy is generated again from its seed.</summary>
public class GeneratedStarData : GalaxyCelestialData
{
    public string name = "";
    public SpectralType type;
    public ushort subType;
    public float solarMass;
    /// <summary>Billions of years.</summary>
    public float age;
    public LuminosityClass luminosityClass;
    public float luminosity;
    public int tempK;
    public float solarRadiusAU;
    /// <summary>Display scale of the star.</summary>
    public float solarRadius;
    public float innerPlanetRadiusAU;
    public float outerPlanetRadiusAU;
    public float snowLineAU;
    public Vector2 position;
    /// <summary>Planets and belts by ascending orbit radius.</summary>
    public List<CelestialBodyData> childCelestialData = new();
    /// <summary>The star's chance of each element, highest first.</summary>
    public List<GalaxyResource.ResourceProbability> resourceProbabilities = new();
    /// <summary>Set by the stage when a settlement is founded here.</summary>
    public bool inhabited;
    /// <summary>Whether <see cref="SystemLayout"/> has placed the bodies for the system view.</summary>
    public bool systemLaidOut;
}
