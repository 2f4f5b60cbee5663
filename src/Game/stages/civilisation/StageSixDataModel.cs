using SevenAges.Game.Civilisation;

namespace SevenAges.Game;

/// <summary>
/// Stage 6's saved model: the map, the cities, the units and the research. One instance for the whole
/// run; a stage reset merges a fresh one into it. The live grid, cities and units copy themselves in
/// when the game saves and are rebuilt from it when the stage is set up.
/// </summary>
// Keeps the game's namespace: saves name this type by its full name.
[Serializable]
[Singleton]
public partial class StageSixDataModel
{
    /// <summary>0 until the stage picks its starting seed.</summary>
    public int mapSeed { get; set; }
    /// <summary>In founding order; the first is the stage's first city. Never removed during play.</summary>
    public List<HexCityData> cities = new();
    public int mapGeneratorVersion = 1;
    /// <summary>Every cell in index order; none until a generated map is first saved.</summary>
    public HexCell[]? gridCells;
    /// <summary>Kept for old saves: every save empties it to none and nothing reads it.</summary>
    public List<HexCellData>? cellData = new();
    public List<HexScoutData> scoutData = new();
    public List<HexSettlerData> settlerData = new();
    public Dictionary<HexTechId, bool> techs = new(HexTech.techIdComparer);
    /// <summary>Head first.</summary>
    public List<TechBuildingData> techQueue = new();
    public Dictionary<HexBonusResource, bool> bonusResourceRevealed = new(HexCell.bonusResourceComparer)
    {
        [HexBonusResource.Livestock] = true,
        [HexBonusResource.Fish] = true,
        [HexBonusResource.Horses] = true,
        [HexBonusResource.Reef] = true,
    };
    // Stage-wide bonuses, raised by technologies and buildings; the rates are fractions added to 1.
    public float foodRateBonus;
    public float productionRateBonus;
    public float scienceRateBonus;
    public float tradeBonus;
    public int healthBonus;
    public int happinessBonus;
    public int settlerRadiusBonus;
    public int scoutRadiusBonus;
    /// <summary>Polluting buildings standing; above 0 it lowers every city's health.</summary>
    public int pollutionLevel;

    /// <summary>Also asked by the galaxy's build screens.</summary>
    public bool ResearchedTech(HexTechId id) => techs != null && techs.TryGetValue(id, out bool done) && done;

    public bool RevealedResource(HexBonusResource resource) =>
        bonusResourceRevealed != null && bonusResourceRevealed.TryGetValue(resource, out bool shown) && shown;

    public bool InQueue(HexTechId id)
    {
        if (techQueue == null) return false;
        foreach (var t in techQueue)
            if (t != null && t.techId == id) return true;
        return false;
    }
}
