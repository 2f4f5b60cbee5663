/*
 * Checks the data behind stage 6: the defaults of a new model and city, the rules and their cache,
 * and a full trip through the save format. The last test fills a model with a generated map and
 * records of many kinds, writes it to bytes, restores it into a second model and compares the
 * bytes written from that one. It then decodes the file itself to pin which members of a cell are
 * stored. Changing a saved field therefore shows up here even if loading still works.
 */
using System.Formats.Nrbf;
using SevenAges.Engine;
using SevenAges.Game.Civilisation;

namespace SevenAges.Game.Tests.Civilisation;

public class StageSixModelTests : CivWorld
{
    [Fact]
    public void AFreshModelAndCityStartFromTheirDefaults()
    {
        var m = new StageSixDataModel();
        Assert.Equal(0, m.mapSeed);
        Assert.Equal(1, m.mapGeneratorVersion);
        // Four resources are known from the start and the others are not, whatever the enum holds,
        // so a newly added resource is expected to start hidden.
        foreach (var r in Enum.GetValues<HexBonusResource>())
            Assert.Equal(r is HexBonusResource.Livestock or HexBonusResource.Fish or HexBonusResource.Horses or HexBonusResource.Reef, m.RevealedResource(r));
        Assert.All(Enum.GetValues<HexTechId>(), id => Assert.False(m.ResearchedTech(id)));
        // The queries above covered each technology id, so an empty dictionary shows that asking
        // does not add entries.
        Assert.Empty(m.techs);
        Assert.IsType<HexTechIdComparer>(m.techs.Comparer);
        Assert.IsType<HexBonusResourceComparer>(m.bonusResourceRevealed.Comparer);

        m.techs[HexTechId.Pottery] = true;
        m.techQueue.Add(new TechBuildingData { techId = HexTechId.Writing });
        Assert.True(m.ResearchedTech(HexTechId.Pottery));
        Assert.True(m.InQueue(HexTechId.Writing));
        // Researched and queued are separate: a technology in techs does not count as being in the
        // queue.
        Assert.False(m.InQueue(HexTechId.Pottery));
        Assert.Single(m.techs);

        var city = new HexCityData();
        Assert.Equal((1, 6, 1), (city.population, city.scienceAmount, city.areaOfInfluence));
        // The float nearest to one third, compared exactly.
        Assert.All(new[] { city.growth, city.science, city.production, city.health, city.work, city.play }, share => Assert.Equal(0.33333334f, share));
        Assert.False(city.HasBuilding(CityBuildingId.Granary));
        city.buildings.Add(new FinishedCityBuildingData { buildingId = CityBuildingId.Granary });
        Assert.True(city.HasBuilding(CityBuildingId.Granary));
        // A city whose building list is null answers false and does not throw.
        city.buildings = null!;
        Assert.False(city.HasBuilding(CityBuildingId.Granary));
    }

    [Fact]
    public void RulesAreTheSameForEverySubStageAndResearchGrowsDearerWithVictories()
    {
        var rules = Injected.Fill(new StageRules(), new StageTransitionModel(), new MetaGameDataModel());
        StageRulesService service = rules;
        var first = service.GetStageSixRules(3, 0);
        var later = service.GetStageSixRules(3, 2);
        // The cache key combines both arguments: sub-stage 3 with no victories is 3, and with two
        // victories 2003. The keys are sorted because their order in the cache is not part of the
        // check.
        Assert.Equal(new[] { 3, 2003 }, rules.CachedKeys(6).Order());
        Assert.Equal(0f, first.additionalTechLevel);
        Assert.Equal(0.66f, later.additionalTechLevel);
        Assert.Equal((1621382297, 4, 20, 6f, 0.1f, 0.1f, 6),
            (first.startingMapSeed, first.baseScoutRadius, first.baseScoutMovePoints, first.foodInCellFeedsPopCount,
             first.baseCityProductionRate, first.baseCityScienceRate, first.baseSettlerRadius));
        // Sub-stage 0 gives rules equal to those of sub-stage 3. The call with the underscore
        // bypasses the cache, which is why the count below is still two.
        Assert.Equal(first, service._GetStageSixRules(0, 0));
        Assert.Equal(2, rules.CachedKeys(6).Count());
    }

    /// <summary>
    /// Member names of a cell as they stand in the file, in file order. The comparison below is
    /// exact, so adding, renaming or reordering a saved field fails the test.
    /// </summary>
    static readonly string[] savedCellMembers =
    [
        "Index", "coordinates", "data", "climateData", "building", "elevation", "terrainType", "hexFeature", "hexBonusResource",
        "freshwater", "hasIncomingRiver", "hasOutgoingRiver", "isRiverOrigin", "incomingRiver", "outgoingRiver",
    ];

    [Fact]
    public void AGeneratedMapAndOneRecordOfEveryKindComeBackThroughTheSave()
    {
        var grid = CivMaps.Generated(1621382297);
        // These cells are changed before the hash is taken, so the farm has to survive the save
        // for the hashes to match.
        grid.GetCell(100).building = CityBuildingId.Farm;
        grid.GetCell(101).Explore(HexExploreStatus.Partial);
        grid.GetCell(101).AddConnection(CityBuildingId.DirtRoad);
        var model = SaveFixtures.FreshModel();
        var m = model.stage6Data;
        m.mapSeed = 1621382297;
        m.gridCells = grid.GetCells();
        // Nulled so that the file holds no list here, which the decoded record is checked for at
        // the end.
        m.cellData = null;
        var here = grid.GetCell(100).coordinates;
        // One building has a location and the other has none, so both forms of the optional value
        // go through the file.
        m.cities.Add(new HexCityData
        {
            coordinates = here, population = 4, popProgress = 0.5f,
            buildings = { new FinishedCityBuildingData { buildingId = CityBuildingId.Farm, location = here }, new FinishedCityBuildingData { buildingId = CityBuildingId.Granary } },
            buildQueue = { new CityBuildingData { buildingId = CityBuildingId.DirtRoad, progress = 0.25f, productionCost = 400, location = new HexCoordinates(9, 9) } },
            outgoingConnections = { new CityConnectionData { dest = new HexCoordinates(9, 9), connectionBuildingId = CityBuildingId.DirtRoad } },
        });
        m.scoutData.Add(new HexScoutData { source = here, dest = new HexCoordinates(3, 4), movePoints = 20, currentMovePoints = 7, turnedBack = true });
        m.settlerData.Add(new HexSettlerData { source = here, dest = new HexCoordinates(5, 5), canCrossWater = true });
        m.techs[HexTechId.Pottery] = true;
        m.techQueue.Add(new TechBuildingData { techId = HexTechId.Writing, progress = 0.75f });
        m.bonusResourceRevealed[HexBonusResource.Iron] = true;
        m.pollutionLevel = 2;
        uint mapHash = CivMaps.Hash(grid);

        var bytes = SaveFormat.ToBytes(model);
        var live = SaveFixtures.FreshModel();
        GameSaverService.RestoreProperties(SaveFormat.Read<GameDataModel>(bytes), live, false);
        var back = live.stage6Data;
        // The obsolete list is none in the file; the live model keeps its own empty one.
        Assert.Empty(back.cellData!);
        // The restored model holds an empty list where the saved one held null. They are written
        // differently, so this has to be evened out before the bytes are compared.
        back.cellData = null;
        // Equal bytes cover the whole saved model at once, including fields that have no assertion
        // of their own.
        Assert.Equal(bytes, SaveFormat.ToBytes(live));

        Assert.Equal(here, back.cities[0].buildings[0].location);
        Assert.Null(back.cities[0].buildings[1].location);
        Assert.IsType<HexTechIdComparer>(back.techs.Comparer);
        // Loads into a new grid, so nothing can be left over from the generated one.
        var loaded = new GameObjectHolder().grid;
        loaded.LoadGrid(back.gridCells!);
        Assert.Equal(mapHash, CivMaps.Hash(loaded));
        Assert.Equal(CityBuildingId.Farm, loaded.GetCell(100).building);
        // The connections of a cell are not among its saved members, so the road added to cell 101
        // is gone after loading.
        Assert.Null(loaded.GetCell(101).connectionBuildings);

        // Only the saved members of a cell are in the file: no neighbours, views or search state.
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        // An auto-property is stored under the name of its backing field, while gridCells is a
        // plain field and keeps its own name.
        var cells = (SZArrayRecord<SerializationRecord>)root.GetClassRecord("<stage6Data>k__BackingField")!.GetArrayRecord("gridCells")!;
        var first = (ClassRecord)cells.GetArray()[0]!;
        Assert.Equal(savedCellMembers, first.MemberNames);
        Assert.Null(root.GetClassRecord("<stage6Data>k__BackingField")!.GetRawValue("cellData"));
        Assert.Equal(["<coordinates>k__BackingField", "<exploreStatus>k__BackingField"], first.GetClassRecord("data")!.MemberNames);
        // Only two of the hex coordinates are stored.
        Assert.Equal(["x", "z"], first.GetClassRecord("coordinates")!.MemberNames);
    }

    sealed class GameObjectHolder
    {
        public readonly HexGrid grid = new GameObject("Loaded Grid").AddComponent<HexGrid>();
    }
}
