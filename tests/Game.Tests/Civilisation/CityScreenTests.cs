/*
 * Checks what the city screen shows and how it opens, steps back and closes inside a running
 * stage. Some tests go through taps and buttons, others call the city manager directly to reach a
 * state sooner. Many readouts refresh with the frame, so a test runs a frame between changing
 * something and reading its text. Expected values come mostly from the city's own data and yields,
 * so the tests follow the game's numbers where they are not fixed.
 */
using SevenAges.Engine;
using SevenAges.Game.Civilisation;
using SevenAges.Game.Galaxy;
using SevenAges.Engine.Ui;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Civilisation;

/// <summary>The city screen inside the real game, driven through taps and the interface's buttons.</summary>
public class CityScreenTests
{
    [Fact]
    public void AfterTheScreenClosesATapOnTheCityOpensItAgainWhileAHintIsShowing()
    {
        using var rig = new StageRig(6);
        var p = new StageSixPlayer(rig);
        p.WaitForMap();
        var city = p.manager.cityList[0];
        var home = p.grid.GetCell(city.data.coordinates)!;
        p.TapCell(home);
        Assert.Same(city, p.cities.selectedCity);
        rig.Seconds(0.6f);
        p.Click(p.cities.doneButton!);
        Assert.Null(p.cities.selectedCity);
        rig.Seconds(0.6f);

        // The hint view is fetched from the tutorial system and shown by hand, so its text and
        // timing do not depend on which tutorials are due.
        var hint = rig.scene.gameSystems.GetComponent<TutorialSystem>()!.popoutView!;
        Assert.True(hint.Show("A hint"));
        rig.Seconds(1f);
        p.TapCell(home, centre: false);
        Assert.Same(city, p.cities.selectedCity);
        Assert.True(hint.showing, "the tap was the city's, not the hint's");
    }

    [Fact]
    public void EscapeStepsBackFromTheBuildListToTheCityScreenAndThenToTheMap()
    {
        using var rig = new StageRig(6);
        var p = new StageSixPlayer(rig);
        p.WaitForMap();
        // One full key press: down for a single frame, then up, then half a second for the panels
        // to settle. Each call should step back exactly one panel.
        void Escape()
        {
            rig.input.KeyDown(KeyCode.Escape);
            rig.Frame();
            rig.input.KeyUp(KeyCode.Escape);
            rig.Seconds(0.5f);
        }
        var city = p.manager.cityList[0];
        p.TapCell(p.grid.GetCell(city.data.coordinates)!);
        rig.Seconds(0.5f);
        p.Click(p.cities.buildButton!);
        Assert.Equal(HexPanel.Building, p.panel);
        Escape();
        Assert.Equal(HexPanel.City, p.panel);
        Assert.Same(city, p.cities.selectedCity);
        Escape();
        Assert.Equal(HexPanel.Map, p.panel);
        Assert.Null(p.cities.selectedCity);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void TappingTheFirstCityOpensItsScreenWithBorderYieldsAndReadoutsAndDoneClosesIt()
    {
        using var rig = new StageRig(6);
        var p = new StageSixPlayer(rig);
        p.WaitForMap();
        p.Keep("stage6-start");
        var city = p.manager.cityList[0];
        var home = p.grid.GetCell(city.data.coordinates)!;
        int dispatched = 0;
        // Counts selection changes: one when the city opens, still one when the same city is
        // selected again, and two after closing.
        rig.Get<CitySelectSignal>().AddListener(_ => dispatched++);

        p.TapCell(home);
        Assert.Same(city, p.cities.selectedCity);
        Assert.Equal(HexPanel.City, p.panel);
        Assert.Equal(1, dispatched);
        Assert.True(home.selected);
        var line = p.cities.cityBorderLine!;
        Assert.True(line.gameObject.activeSelf);
        Assert.Equal(18, line.positionCount);
        // A cell shows its icon holder only when its food, production and science add up to more
        // than zero.
        Assert.All(city.influencedCells!, c => Assert.True(c.display!.resourceHolder!.activeSelf == (c.Food(p.model) + c.Production(p.model) + c.Science(p.model) > 0)));
        // A new city splits its focus evenly, so a third reads as 33%.
        Assert.Equal(0.3333f, p.cities.focusTriangle!.TopAmt, 3);
        Assert.Equal("33%", p.cities.focusTriangle.topValue!.text);
        // Lets the readouts refresh before their texts are compared with the city's current
        // numbers.
        rig.Frame();
        Assert.Equal(city.FoodPerSecond.ToString("0", System.Globalization.CultureInfo.InvariantCulture), p.cities.foodValue!.text);
        Assert.Equal(city.healthThreshold.title, p.cities.healthText!.text);
        Assert.Equal(CityManager.nothingBuilding, p.cities.currentBuilding!.text);
        Assert.False(p.cities.buildingProgress!.gameObject.activeSelf);
        Assert.False(p.cities.nextCityButton!.gameObject.activeSelf);

        // The same city again changes nothing and tells no one.
        p.cities.SelectCity(city);
        Assert.Equal(1, dispatched);

        p.Click(p.cities.doneButton!);
        Assert.Null(p.cities.selectedCity);
        Assert.Equal(HexPanel.Map, p.panel);
        Assert.False(line.gameObject.activeSelf);
        Assert.False(home.selected);
        Assert.All(city.influencedCells!, c => Assert.False(c.display!.resourceHolder!.activeSelf));
        Assert.Equal(2, dispatched);

        // Opened again, the icons come back from the pool with their pictures and numbers.
        p.TapCell(home);
        var icons = city.influencedCells!.SelectMany(c => c.display!.resourceHolder!.GetComponentsInChildren<SpriteRenderer>()).ToList();
        // A yield up to five is drawn as that many icons; from six on it is one icon with a
        // number. Food 3, production 7 and science 0 would give 3 + 1 + 0 = 4 icons.
        int expected = city.influencedCells!.Sum(c => new[] { c.Food(p.model), c.Production(p.model), c.Science(p.model) }.Sum(n => n <= 0 ? 0 : n < 6 ? n : 1));
        Assert.Equal(expected, icons.Count);
        Assert.All(icons, r => Assert.NotNull(r.sprite));
        // Each yield of six or more needs exactly one number beside its icon, so leftover texts
        // from pooled icons would make the count too high.
        Assert.Equal(city.influencedCells!.Sum(c => new[] { c.Food(p.model), c.Production(p.model), c.Science(p.model) }.Count(n => n >= 6)),
            city.influencedCells!.Sum(c => c.display!.resourceHolder!.GetComponentsInChildren<TextRenderer>().Length));
        Assert.Empty(rig.Errors);
    }

    /// <summary>Founds cities on settleable cells a few steps from the first.</summary>
    static List<HexCity> ThreeCities(StageSixPlayer p)
    {
        // Walks the ring four steps from the first city and founds a city wherever the cell is
        // settleable and more than three steps from every city so far. The next cells along the
        // ring are too close to the one just founded and are skipped. It returns the manager's own
        // list, so cities founded later appear in it too.
        var home = p.grid.GetCell(p.manager.cityList[0].data.coordinates)!;
        foreach (var c in p.grid.GetRing(home, 4))
        {
            if (p.manager.cityList.Count == 3) break;
            if (c.IsSettleable && p.manager.cityList.All(x => x.data.coordinates.DistanceTo(c.coordinates) > 3)) p.manager.CreateCity(c, null);
        }
        Assert.Equal(3, p.manager.cityList.Count);
        return p.manager.cityList;
    }

    [Fact]
    public void NextAndPreviousCycleThroughTheCitiesAndAreShownOnlyWithMoreThanOne()
    {
        using var rig = new StageRig(6);
        var p = new StageSixPlayer(rig);
        p.WaitForMap();
        var cities = ThreeCities(p);
        // Starts at the last of the three so both ends are crossed: next goes from index 2 to 0,
        // previous from 0 back to 2, and then on to 1.
        p.cities.SelectCity(cities[2]);
        rig.Frame();
        Assert.True(p.cities.nextCityButton!.gameObject.activeSelf);
        p.Click(p.cities.nextCityButton);
        Assert.Same(cities[0], p.cities.selectedCity);
        p.Click(p.cities.previousCityButton!);
        Assert.Same(cities[2], p.cities.selectedCity);
        p.Click(p.cities.previousCityButton!);
        Assert.Same(cities[1], p.cities.selectedCity);
        // One border at a time, drawn around the selected city.
        var line = p.cities.cityBorderLine!;
        Assert.True(line.gameObject.activeSelf);
        // The line's first point must lie within half a unit of the centre of some cell in the
        // selected city's area, which shows that the border moved along with the selection.
        Assert.Contains(cities[1].influencedCells!, c => Vector2Distance(c.localPosition, line.GetPosition(0)) < 0.5f);
    }

    /// <summary>
    /// Leaves Z out, so a line drawn at another depth than the cells still counts as close.
    /// </summary>
    static float Vector2Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => new System.Numerics.Vector2(a.X - b.X, a.Y - b.Y).Length();

    [Fact]
    public void TheConstructionReadoutShowsNothingBuildingThenTheHeadAndAfterwardsTheLastBuildingAtFull()
    {
        using var rig = new StageRig(6);
        var p = new StageSixPlayer(rig);
        var city = p.manager.cityList[0];
        p.cities.SelectCity(city);
        rig.Frame();
        Assert.Equal(CityManager.nothingBuilding, p.cities.currentBuilding!.text);
        Assert.False(p.cities.buildingProgress!.gameObject.activeSelf);

        p.Click(p.cities.buildButton!);
        Assert.Equal(HexPanel.Building, p.panel);
        var housing = p.cities.buildingPanel!.selectionDisplays.Single(d => d.title == "Primative Housing");
        p.Click(housing.button!);
        // The label shows work done out of the cost, here none of 20.
        Assert.Equal("0/20", p.cities.buildingProgress.label);
        var queued = Assert.Single(city.data.buildQueue);
        Assert.Equal(20, queued.productionCost);
        p.Click(p.cities.buildCancelButton!);
        Assert.Equal(HexPanel.City, p.panel);
        rig.Frame();
        Assert.Equal("Primative Housing", p.cities.currentBuilding.text);
        // Orange marks work in progress; the same bar turns green below once the building is
        // finished.
        Assert.Equal(Colors.orange, p.cities.buildingProgress.color);

        p.Click(p.cities.doneButton!);
        // Building goes on while the screen is closed. The loop stops at the first finished
        // building or after 120 × 60 = 7200 frames, in which case the next assert fails.
        for (int i = 0; i < 120 * 60 && city.data.buildings.Count == 0; i++) rig.Frame();
        Assert.Single(city.data.buildings);
        p.cities.SelectCity(city);
        rig.Frame();
        // The queue is empty again, yet the readout keeps the finished building's name with a full
        // bar and does not fall back to the text for nothing building.
        Assert.Equal("Primative Housing", p.cities.currentBuilding.text);
        Assert.True(p.cities.buildingProgress.gameObject.activeSelf);
        Assert.Equal(1f, p.cities.buildingProgress.fillAmt);
        Assert.Equal(CityManager.fullLabel, p.cities.buildingProgress.label);
        Assert.Equal(Colors.green, p.cities.buildingProgress.color);
    }

    [Fact]
    public void PopupsListTheFactorsInTheirFormatsWithATotalOnlyForHealthAndHappinessAndASecondTapCloses()
    {
        using var rig = new StageRig(6);
        var p = new StageSixPlayer(rig);
        var city = p.manager.cityList[0];
        p.cities.SelectCity(city);
        rig.Frame();

        // Reads the open popup as "description=value" texts in display order, so a single
        // comparison covers order, wording and number format.
        string[] Rows()
        {
            var rows = p.cities.openPopup!.GetComponent<ContentPopup>()!.popupDisplay!.descripRows!;
            var list = new List<string>();
            for (int i = 0; i < rows.childCount; i++)
            {
                var row = rows.GetChild(i);
                // A row that is switched off is not on display, so its text must not count.
                if (!row.gameObject.activeSelf) continue;
                list.Add(row.Find("descrip")!.gameObject.GetComponent<UIText>()!.text + "=" + row.Find("value")!.gameObject.GetComponent<UIText>()!.text);
            }
            return list.ToArray();
        }

        p.cities.OnHealthPanelClick();
        var health = Rows();
        // Factors that change nothing are left out. The format puts a sign on every number: 3
        // becomes "+3" and -2 becomes "-2". Zero falls under the first part of the format, so a
        // total of zero reads "+0".
        var expected = city.healthFactors.Values.Where(f => f.change != 0).Select(f => f.descrip + "=" + f.change.ToString("+0;-#", System.Globalization.CultureInfo.InvariantCulture)).ToList();
        expected.Add("Total=" + city.healthFactors.Values.Sum(f => f.change).ToString("+0;-#", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected, health);
        var heading = p.cities.openPopup!.GetComponent<ContentPopup>()!.popupDisplay!.descripComp!.text;
        Assert.Equal("Health - " + city.healthThreshold.title + "<br>" + city.healthThreshold.descrip, heading);

        // A second tap on any readout only closes it.
        p.cities.OnFoodPanelClick();
        // The health popup was open, so this tap on food closed it without opening another; the
        // next tap opens the food popup.
        Assert.Null(p.cities.openPopup);
        p.cities.OnFoodPanelClick();
        rig.Frame();
        var food = Rows();
        // Food mixes formats, a percentage for the bonus and one decimal for trade, and has no
        // total row. The settler row is missing because none is being built.
        Assert.Contains("Food Bonus=0%", food);
        Assert.Contains(food, r => r.StartsWith("Trade Bonus=") && r.EndsWith(".0"));
        Assert.DoesNotContain(food, r => r.StartsWith("Total="));
        Assert.DoesNotContain(food, r => r.StartsWith("Building Settler="));
        Assert.Equal("Food<br>", p.cities.openPopup!.GetComponent<ContentPopup>()!.popupDisplay!.descripComp!.text);

        // The popup goes with the city screen.
        p.cities.SelectCity(null);
        // The popup is checked only after a frame has passed since the selection was cleared.
        rig.Frame();
        Assert.Null(p.cities.openPopup);
    }

    [Fact]
    public void TheTriangleKeepsItsPointInsideAndItsSharesSumToOne()
    {
        using var rig = new StageRig(6);
        var p = new StageSixPlayer(rig);
        p.cities.SelectCity(p.manager.cityList[0]);
        rig.Frame();
        var t = p.cities.focusTriangle!;
        // All weight on the first share puts the point in the top corner, so the other two read
        // 0%.
        t.SetAmts(1f, 0f, 0f);
        Assert.Equal(("100%", "0%", "0%"), (t.topValue!.text, t.leftValue!.text, t.rightValue!.text));
        Assert.Equal(1f, t.TopAmt, 4);

        var top = t.triangleBounds[0]!.anchoredPosition;
        var right = t.triangleBounds[1]!.anchoredPosition;
        // Turns a position inside the triangle's rectangle into the coordinates that FollowPointer
        // expects from a pointer.
        System.Numerics.Vector2 Screen(System.Numerics.Vector2 local)
        {
            var w = t.ownRect!.TransformPoint(new System.Numerics.Vector3(local, 0f));
            return new System.Numerics.Vector2(w.X, w.Y);
        }
        // Beyond the right side, halfway up: onto that side at the same height.
        float y = (top.Y + right.Y) * 0.5f;
        // The pointer is 80 units beyond the right corner's X, at half height. The point must keep
        // that height and move only sideways onto the slanted side, where X is midway between the
        // two corners. Going to the nearest spot on the side would change the height. The left
        // share is zero along this whole side.
        t.FollowPointer(Screen(new System.Numerics.Vector2(right.X + 80f, y)));
        var at = t.control!.anchoredPosition;
        Assert.Equal(y, at.Y, 2);
        Assert.Equal((top.X + right.X) * 0.5f, at.X, 2);
        Assert.Equal(0f, t.LeftAmt, 3);
        // Beyond the top: the top corner; below the base: on the base.
        t.FollowPointer(Screen(top + new System.Numerics.Vector2(0f, 90f)));
        Assert.Equal(top.Y, t.control.anchoredPosition.Y, 2);
        Assert.Equal(1f, t.TopAmt, 3);
        t.FollowPointer(Screen(new System.Numerics.Vector2(0f, right.Y - 60f)));
        Assert.Equal(right.Y, t.control.anchoredPosition.Y, 2);
        Assert.Equal(0f, t.TopAmt, 3);
        // Holds even after the pointer has been outside the triangle, because the shares are taken
        // from where the point ends up.
        Assert.Equal(1f, t.TopAmt + t.LeftAmt + t.RightAmt, 3);

        // The city takes the shares each frame of the open screen.
        rig.Frame();
        // The top share is the city's growth, which reaches its data with the frame and not at the
        // moment of the drag.
        Assert.Equal(t.TopAmt, p.manager.cityList[0].data.growth, 4);

        // A saved split that is no number opens from the middle.
        t.SetAmts(float.NaN, 0.5f, 0.5f);
        // One NaN would spread through any sum, so the whole split is given up for even thirds;
        // the valid 0.5 values are not kept.
        Assert.Equal(1f / 3f, t.TopAmt, 3);
        Assert.Equal("33%", t.rightValue.text);
    }

    /// <summary>
    /// Pairs a case name with the prefix expected before the building's own description. The test
    /// makes the matching record from the name.
    /// </summary>
    public static TheoryData<string, string> Descriptions => new()
    {
        { "replaces", "<#B50000FF>Replaces Workshop</color><br>" },
        { "obsolete", "<#66004BFF>Made Obsolete by Steam Powered Factory</color><br>" },
        { "plain", "" },
    };

    [Theory]
    [MemberData(nameof(Descriptions))]
    public void AnEntrySaysWhatItReplacesOrWhatMakesItObsolete(string kind, string prefix)
    {
        var factory = CityBuilding.allBuildings[CityBuildingId.SteamPoweredFactory];
        var workshop = CityBuilding.allBuildings[CityBuildingId.Workshop];
        // The cases cover different forms of having nothing to say: an empty list of replaced
        // buildings beside a real obsoleting one, and a null list beside None. Neither an empty
        // nor a null list may produce a line about replacing.
        var info = kind switch
        {
            "replaces" => new HexCity.CityBuildingInfo(factory, null, null, [CityBuildingId.Workshop], null, 1),
            "obsolete" => new HexCity.CityBuildingInfo(workshop, null, null, [], CityBuildingId.SteamPoweredFactory, 1),
            _ => new HexCity.CityBuildingInfo(workshop, null, null, null, CityBuildingId.None, 1),
        };
        Assert.Equal(prefix + info.building.descrip, CityManager.BuildingSelectionDescription(info));
        Assert.StartsWith("Steam", factory.name);
    }

    [Fact]
    public void TheCityScreenTheBuildQueueAndScoutingEachExplainThemselvesOnce()
    {
        // The tutorials numbered 600 and 601 are marked as done beforehand, so they cannot open in
        // place of the ones expected here.
        using var rig = new StageRig(6, tutorials: true, prepare: m =>
        {
            m.tutorialData.tutorialsCompleted[600] = true;
            m.tutorialData.tutorialsCompleted[601] = true;
        });
        var p = new StageSixPlayer(rig);
        var tutorials = rig.Get<TutorialSystem>();
        var model = rig.Get<TutorialModel>();
        var city = p.manager.cityList[0];
        // Waits for a tutorial to open, notes its number and completes it, so that it makes way
        // for the next. Returns -1 when none opened.
        int Shown()
        {
            rig.Seconds(1.5f);
            int shown = model.activeTutorialIdx;
            if (shown >= 0) tutorials.CompleteOpenTutorial();
            rig.Frame();
            return shown;
        }

        p.cities.SelectCity(city);
        Assert.Equal(602, Shown());
        p.cities.StartBuilding();
        // The first available building is clicked together with the first entry on display, so the
        // two lists need to be in the same order.
        p.cities.ClickBuildingUpgrade(city.GetAvailableBuildings()[0], p.cities.buildingPanel!.selectionDisplays[0]);
        p.cities.EndBuilding();
        Assert.Equal(603, Shown());
        p.cities.SelectCity(null);
        p.cities.SelectCity(city);
        // The city is closed and opened again because selecting it twice in a row does nothing.
        // Nothing opens this time, as both tutorials were completed above.
        Assert.Equal(-1, Shown());

        // Once the city has sent a scout, opening it explains scouting.
        p.cities.CreateScout(p.grid.GetRing(p.grid.GetCell(city.data.coordinates)!, 3)[0], null);
        // Set by hand, so the test need not wait for the scout's journey before opening the city
        // again.
        city.hasScoutedThisSession = true;
        p.cities.SelectCity(null);
        p.cities.SelectCity(city);
        Assert.Equal(604, Shown());
    }
}
