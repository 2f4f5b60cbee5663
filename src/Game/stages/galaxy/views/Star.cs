using System.Collections.Immutable;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// The view of one star. Owns the stellar tables that generation reads: the colour index of each
/// spectral letter, the evolution table by mass and the luminosity class names.
/// </summary>
public partial class Star : GalaxyCelestial
{
    public GeneratedStarData generatedData = null!;

    public static readonly IReadOnlyDictionary<SpectralType, int> colorMap = new Dictionary<SpectralType, int>
    {
        [SpectralType.O] = 0,
        [SpectralType.B] = 1,
        [SpectralType.A] = 2,
        [SpectralType.F] = 3,
        [SpectralType.G] = 4,
        [SpectralType.K] = 5,
        [SpectralType.M] = 6,
    };

    public static readonly IReadOnlyDictionary<LuminosityClass, string> luminosityClassDescrip = new Dictionary<LuminosityClass, string>
    {
        [LuminosityClass.I] = "Supergiant",
        [LuminosityClass.II] = "Supergiant",
        [LuminosityClass.III] = "Giant",
        [LuminosityClass.IV] = "Subgiant",
        [LuminosityClass.V] = "Main Sequence Star",
        [LuminosityClass.VI] = "Subdwarf",
        [LuminosityClass.D] = "White Dwarf",
    };

    /// <summary>Ascending by mass: generation takes the first row at or above a star's mass.</summary>
    public static readonly ImmutableArray<StellarEvolutionData> stellarEvolutionTable =
    [
        new(0.10f, SpectralType.M, 7, 3100, 0.0012f, 0f, 0f, 0f, 0f),
        new(0.15f, SpectralType.M, 6, 3200, 0.0036f, 0f, 0f, 0f, 0f),
        new(0.20f, SpectralType.M, 5, 3200, 0.0079f, 0f, 0f, 0f, 0f),
        new(0.25f, SpectralType.M, 4, 3300, 0.015f, 0f, 0f, 0f, 0f),
        new(0.30f, SpectralType.M, 4, 3300, 0.024f, 0f, 0f, 0f, 0f),
        new(0.35f, SpectralType.M, 3, 3400, 0.037f, 0f, 0f, 0f, 0f),
        new(0.40f, SpectralType.M, 2, 3500, 0.054f, 0f, 0f, 0f, 0f),
        new(0.45f, SpectralType.M, 1, 3600, 0.07f, 0.08f, 70f, 0f, 0f),
        new(0.50f, SpectralType.M, 0, 3800, 0.09f, 0.11f, 59f, 0f, 0f),
        new(0.55f, SpectralType.K, 8, 4000, 0.11f, 0.15f, 50f, 0f, 0f),
        new(0.60f, SpectralType.K, 6, 4200, 0.13f, 0.20f, 42f, 0f, 0f),
        new(0.65f, SpectralType.K, 5, 4400, 0.15f, 0.25f, 37f, 0f, 0f),
        new(0.70f, SpectralType.K, 4, 4600, 0.19f, 0.35f, 30f, 0f, 0f),
        new(0.75f, SpectralType.K, 2, 4900, 0.23f, 0.48f, 24f, 0f, 0f),
        new(0.80f, SpectralType.K, 0, 5200, 0.28f, 0.65f, 20f, 0f, 0f),
        new(0.85f, SpectralType.G, 8, 5400, 0.36f, 0.84f, 17f, 0f, 0f),
        new(0.90f, SpectralType.G, 6, 5500, 0.45f, 1.0f, 14f, 0f, 0f),
        new(0.95f, SpectralType.G, 4, 5700, 0.56f, 1.3f, 12f, 1.8f, 1.1f),
        new(1.00f, SpectralType.G, 2, 5800, 0.68f, 1.6f, 10f, 1.6f, 1.0f),
        new(1.05f, SpectralType.G, 1, 5900, 0.87f, 1.9f, 8.8f, 1.4f, 0.8f),
        new(1.10f, SpectralType.G, 0, 6000, 1.1f, 2.2f, 7.7f, 1.2f, 0.7f),
        new(1.15f, SpectralType.F, 9, 6100, 1.4f, 2.6f, 6.7f, 1.0f, 0.6f),
        new(1.20f, SpectralType.F, 8, 6300, 1.7f, 3.0f, 5.9f, 0.9f, 0.6f),
        new(1.25f, SpectralType.F, 7, 6400, 2.1f, 3.5f, 5.2f, 0.8f, 0.5f),
        new(1.30f, SpectralType.F, 6, 6500, 2.5f, 3.9f, 4.6f, 0.7f, 0.4f),
        new(1.35f, SpectralType.F, 5, 6600, 3.1f, 4.5f, 4.1f, 0.6f, 0.4f),
        new(1.40f, SpectralType.F, 4, 6700, 3.7f, 5.1f, 3.7f, 0.6f, 0.4f),
        new(1.45f, SpectralType.F, 3, 6900, 4.3f, 5.7f, 3.3f, 0.5f, 0.3f),
        new(1.50f, SpectralType.F, 2, 7000, 5.1f, 6.5f, 3.0f, 0.5f, 0.3f),
        new(1.60f, SpectralType.F, 0, 7300, 6.7f, 8.2f, 2.5f, 0.4f, 0.2f),
        new(1.70f, SpectralType.A, 9, 7500, 8.6f, 10f, 2.1f, 0.3f, 0.2f),
        new(1.80f, SpectralType.A, 7, 7800, 11f, 13f, 1.8f, 0.3f, 0.2f),
        new(1.90f, SpectralType.A, 6, 8000, 13f, 16f, 1.5f, 0.2f, 0.1f),
        new(2.00f, SpectralType.A, 5, 8200, 16f, 20f, 1.3f, 0.2f, 0.1f),
    ];
}
