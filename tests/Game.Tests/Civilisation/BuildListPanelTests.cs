/*
 * Checks the build list panel through stage 6's city screen: its queue, its selectable entries and
 * its finished entries. Each entry is filled by a callback that receives the display and sets
 * title, costs or quantity, and the tests then read the texts, colours and rows that result. Most
 * tests fill the panel directly; the last two go through SelectCity and StartBuilding, where the
 * entries come from what the city can build. Refreshing by position reuses an existing entry, so
 * the tests also check that nothing old remains in it.
 */
using SevenAges.Engine;
using SevenAges.Engine.Ui;
using SevenAges.Game.Civilisation;
using SevenAges.Game.Galaxy;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Civilisation;

/// <summary>The shared build list as stage 6's build screen holds it: numbering, refreshing, number formats, finished entries.</summary>
public class BuildListPanelTests
{
    static readonly GameResource[] oneCost = [new() { type = GameResourceType.Production, amount = 12_345 }];
    static readonly GameResource[] threeCosts =
    [
        new() { type = GameResourceType.Production, amount = 12_345 },
        new() { type = GameResourceType.Food, amount = 23_456 },
        new() { type = GameResourceType.Science, amount = 34_567 },
    ];

    [Fact]
    public void QueueEntriesNumberThemselvesAndCloseUpWhenOneGoes()
    {
        using var rig = new StageRig(6);
        var panel = rig.Manager<StageSixManager>(6).scene!.cityManager.buildingPanel!;
        var made = new[] { "Farm", "Mine", "Port" }.Select(t => panel.CreateQueueSelection(d => d.title = t)!).ToList();
        Assert.Equal(["1", "2", "3"], made.Select(d => d.order));
        Assert.Equal(["1", "2", "3"], made.Select(d => d.orderComp!.text));
        // Removing the first entry moves the others up, and their numbers must follow: Mine goes
        // from 2 to 1 and Port from 3 to 2.
        panel.RemoveQueueDisplay(0);
        Assert.Equal(["1", "2"], panel.queueEntries.Select(d => d.orderComp!.text));
        Assert.Equal(["Mine", "Port"], panel.queueEntries.Select(d => d.title));
    }

    [Fact]
    public void ARefreshPastTheEndAppendsAndARemovalPastTheEndOnlyWarns()
    {
        using var rig = new StageRig(6);
        var panel = rig.Manager<StageSixManager>(6).scene!.cityManager.buildingPanel!;
        for (int i = 0; i < 3; i++) panel.CreateBuildListItem(d => d.title = "Entry");
        // Position 5 does not exist in a list of three, so the entry is added at the end, at
        // position 3, with no gap before it.
        panel.CreateOrUpdateBuildListItem(5, d => d.title = "Fourth");
        Assert.Equal(4, panel.selectionDisplayCount);
        Assert.Equal("Fourth", panel.selectionDisplays[3].title);
        // An existing position is rewritten in place: the count stays at 4 and the button shows
        // the new title.
        panel.CreateOrUpdateBuildListItem(1, d => d.title = "Second");
        Assert.Equal(4, panel.selectionDisplayCount);
        Assert.Equal("Second", panel.selectionDisplays[1].button!.label);

        // With four entries the last position is 3, so 4 is just past the end. The list must stay
        // as it is and the warning must name the position.
        panel.RemoveBuildListItem(4);
        Assert.Equal(4, panel.selectionDisplayCount);
        Assert.Contains(rig.log.Of(LogLevel.Warning), w => w.Contains('4'));
    }

    /// <summary>
    /// Columns are whether the entry is in the queue, how many costs it has, and the text expected
    /// for the first cost, 12,345. More costs share the same width, and a queue entry has less of
    /// it, so both shorten the number.
    /// </summary>
    public static TheoryData<bool, int, string> Formats => new()
    {
        { false, 1, "12,345" },
        { false, 3, "12.3K" },
        { true, 1, "12.3K" },
        { true, 3, "12K" },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void CostsShortenWithTheirNumberAndInTheQueue(bool queue, int costs, string first)
    {
        using var rig = new StageRig(6);
        var panel = rig.Manager<StageSixManager>(6).scene!.cityManager.buildingPanel!;
        var entry = queue
            ? panel.CreateQueueSelection(d => { d.title = "Costly"; d.resourceCosts = costs == 1 ? oneCost : threeCosts; })!
            : panel.CreateBuildListItem(d => { d.title = "Costly"; d.resourceCosts = costs == 1 ? oneCost : threeCosts; })!;
        var rows = entry.resourceDisplayHolder!.gameObject.GetComponentsInChildren<ResourceDisplay>(true);
        Assert.Equal(costs, rows.Length);
        var format = rows[0].numberFormat;
        // In the build list up to two costs are written in full and three are shortened. In the
        // queue a single cost is already short, and three drop the decimal too, giving 12K.
        Assert.Equal(queue ? (costs == 1 ? NumberFormatLength.Short : NumberFormatLength.SuperShort) : (costs <= 2 ? NumberFormatLength.Normal : NumberFormatLength.Short), format);
        Assert.Equal(first, rows[0].costText!.text);
        // Each row is as wide as its number: no number runs under the next cost's icon.
        Assert.All(rows, r => Assert.True(r.costText!.rectTransform!.rect.width >= r.costText.preferredWidth, r.costText.text));
    }

    [Fact]
    public void ARefilledEntryShowsOnlyItsNewCostsWithTheirOwnColours()
    {
        using var rig = new StageRig(6);
        var panel = rig.Manager<StageSixManager>(6).scene!.cityManager.buildingPanel!;
        // The stock holds 1 Production against a cost of 12,345 and no Food or Science at all. A
        // resource missing from the stock counts as too little, so all three rows turn dark grey.
        var stock = new Dictionary<GameResourceType, GalaxyResource> { [GameResourceType.Production] = new() { type = GameResourceType.Production, amount = 1 } };
        var entry = panel.CreateBuildListItem(d => { d.title = "Costly"; d.resourceCosts = threeCosts; d.availableResources = stock; })!;
        var before = entry.resourceDisplayHolder!.gameObject.GetComponentsInChildren<ResourceDisplay>(true);
        Assert.All(before, r => Assert.Equal(Colors.darkGray, r.costText!.color));

        // Fills the same entry with one cost and no stock to compare with. The first row is
        // reused, so its number, icon and colour must all be replaced; without a stock the colour
        // goes back to white.
        panel.CreateOrUpdateBuildListItem(0, d => { d.resourceCosts = [new() { type = GameResourceType.Food, amount = 7 }]; d.availableResources = null; });
        rig.Frame();
        // Inactive rows are included in the search, so the two surplus rows must be gone and not
        // merely hidden.
        var after = entry.resourceDisplayHolder.gameObject.GetComponentsInChildren<ResourceDisplay>(true);
        Assert.Same(before[0], Assert.Single(after));
        Assert.Equal("7", after[0].costText!.text);
        Assert.Equal(Color.white, after[0].costText!.color);
        Assert.Equal(Assets.Load<Sprite>(GameResource.resourceIconPaths[GameResourceType.Food]), after[0].resourceIcon!.sprite);

        // The same resource twice must give two rows, since rows follow the position in the cost
        // list and are not merged by type. It also shows that an entry can grow again after
        // shrinking.
        panel.CreateOrUpdateBuildListItem(0, d => d.resourceCosts = oneCost.Concat(oneCost).ToArray());
        Assert.Equal(2, entry.resourceDisplayHolder.gameObject.GetComponentsInChildren<ResourceDisplay>(true).Length);
    }

    [Fact]
    public void AFinishedEntryIsTitledWithItsQuantityWhenThereIsOne()
    {
        using var rig = new StageRig(6);
        var panel = rig.Manager<StageSixManager>(6).scene!.cityManager.buildingPanel!;
        var two = panel.CreateCompletedListItem(d => { d.title = "Farm"; d.quantity = 2; })!;
        // A quantity of zero means there is no number to show, so the title stands alone instead
        // of reading "0 Farm".
        var none = panel.CreateCompletedListItem(d => { d.title = "Farm"; d.quantity = 0; })!;
        Assert.Equal("2 Farm", two.titleComp!.text);
        Assert.Equal("Farm", none.titleComp!.text);
    }

    [Fact]
    public void TheCityScreenMakesTheBuildListSoOpeningItOnlyRewritesTheEntries()
    {
        using var rig = new StageRig(6);
        var m6 = rig.Manager<StageSixManager>(6);
        var cities = m6.scene!.cityManager;
        var panel = cities.buildingPanel!;
        var city = m6.cityList[0];
        cities.SelectCity(city);
        // Selecting a city does not fill the list at once; the entries are made over the following
        // frames, before the player opens the build screen.
        Assert.Equal(0, panel.selectionDisplayCount);
        rig.Frames(10);
        var made = panel.selectionDisplays.ToList();
        Assert.NotEmpty(made);
        Assert.Equal(city.GetAvailableBuildings().Count, made.Count);

        cities.StartBuilding();
        rig.Frame();
        // Compares the displays themselves with those made earlier, so opening the screen must
        // reuse them in the same order and not build new ones.
        Assert.Equal(made, panel.selectionDisplays);
        // The labels' shadows were filled while hidden and still show.
        var label = made[0].button!.text!;
        // The shadow is a separate text object beside the label, so it has to be given the label's
        // text and be active in its own right.
        var shadow = label.transform.parent!.Find("TextShadow")!.GetComponent<UIText>()!;
        Assert.True(shadow.isActiveAndEnabled);
        Assert.Equal(label.text, shadow.text);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void TheBuildScreenTitlesARepeatableEntryWithHowManyMayStillBePlaced()
    {
        // Agriculture is known from the start, so that farms are among the city's available
        // buildings.
        using var rig = new StageRig(6, prepare: m => m.stage6Data.techs[HexTechId.Agriculture] = true);
        var m6 = rig.Manager<StageSixManager>(6);
        var city = m6.cityList[0];
        // Picks two cells under the city's influence, leaving out the one the city stands on, as
        // the places where a farm will fit.
        var farms = m6.scene!.grid.GetCells().Where(c => c.influincingCity == city && c != m6.scene!.grid.GetCell(city.data.coordinates)).Take(2).ToList();
        // Terrain, features, rivers and height are set by hand, so the number of places for a farm
        // does not depend on the generated map.
        foreach (var c in city.influencedCells!)
            if (c.city == null)
            {
                // Two cells fit a farm, the rest not.
                c.terrainType = farms.Contains(c) ? HexTerrainType.Grass : HexTerrainType.Stone;
                c.hexFeature = HexFeature.None;
                c.hasIncomingRiver = c.hasOutgoingRiver = false;
                c.elevation = 1;
            }
        m6.scene!.cityManager.SelectCity(city);
        m6.scene!.cityManager.StartBuilding();
        var titles = m6.scene!.cityManager.buildingPanel!.selectionDisplays.Select(d => d.title).ToList();
        // The number in the title is the count of cells that can still take the building, here the
        // two grass cells. Housing appears without a number, and its spelling must match the
        // building's title in the game data.
        Assert.Contains("2 Farm", titles);
        Assert.Contains("Primative Housing", titles);
    }
}
