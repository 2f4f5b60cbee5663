/*
 * Puts stage four into awkward states and checks that play can go on: hungry creatures, stage
 * switches in the middle of a fight, tall and wide windows, and spoiled saves. A prepare action
 * fills the rig's model before the stage is set up from it; the tests then press buttons and let
 * frames run. CreaturePlayer wraps a rig for tests that must settle or reload the game. Ink
 * measures drawn text for the layout checks.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;
using SevenAges.Game.Creatures;

namespace SevenAges.Game.Tests.Creatures;

public class StageFourFaultTests
{
    /// <summary>
    /// Returns an action rather than a model, because the rig applies it while it is being built. A
    /// negative enemySpeed means no enemy at all, whatever enemyDead says.
    /// </summary>
    static Action<StageFourRig> Scene(int food, bool herbivore, int enemySpeed, bool enemyDead) => r =>
    {
        var c = new CreatureData();
        c.Reset();
        if (herbivore) c.AddMod(CreatureModifier.allModifiers[CreatureModifierId.Herbivore], false);
        c.food = food;
        r.model.creatureData = c;
        r.model.sceneMoveCount = 3;
        CreatureData? enemy = null;
        if (enemySpeed >= 0)
        {
            enemy = new CreatureData();
            enemy.Reset();
            enemy.speed = enemySpeed;
            enemy.dead = enemyDead;
        }
        // Both rolls are marked as done so that the stage keeps the enemy given here, or its
        // absence, and does not roll for one of its own.
        r.model.currentSceneData = new CreatureSceneData { enemyCreatureData = enemy, rolledForEnemyCreature = true, rolledForMate = true };
    };

    // food, herbivore, enemy speed (-1 none), enemy dead: move, forage, fight, eat
    [Theory]
    [InlineData(5, true, 9, true, false, true, false, false)]
    [InlineData(5, false, 9, true, false, true, false, true)]
    [InlineData(5, true, 9, false, false, false, true, false)]
    [InlineData(5, true, -1, false, false, true, false, false)]
    [InlineData(50, true, 9, false, false, false, true, false)]
    [InlineData(50, true, 2, false, true, false, true, false)]
    public void AHungryCreatureAlwaysHasAWayOn(int food, bool herbivore, int enemySpeed, bool enemyDead, bool move, bool forage, bool fight, bool eat)
    {
        using var rig = new StageFourRig(prepare: Scene(food, herbivore, enemySpeed, enemyDead));
        var m = rig.manager;
        // The four buttons are compared as one tuple, so a failure shows the whole set. A dead
        // enemy leaves forage open, and adds eat for a creature that is not a herbivore. A living
        // enemy of speed 9 leaves only the fight, while one of speed 2 can also be run from.
        Assert.Equal((move, forage, fight, eat),
            (StageFourRig.Shown(m.scene!.moveButton), StageFourRig.Shown(m.scene!.forageButton), StageFourRig.Shown(m.scene!.fightButton), StageFourRig.Shown(m.scene!.eatButton)));
        // The one row that allows moving has a living enemy, so the move button must read as
        // running away.
        if (move) Assert.Equal("Run", m.scene!.moveButton.label);
    }

    [Fact]
    public void AStageSwitchHoldsTheWheelAndItsStepsAndTheyGoOnAfter()
    {
        using var p = new CreaturePlayer(Scene(80, false, 5, false));
        var rig = p.rig;
        var m = rig.manager;
        var transitions = rig.Get<StageTransitionService>();
        rig.Press(m.scene!.fightButton);
        rig.Press(m.scene!.spinButton);
        rig.Frames(30);
        // Away during the spin button's wait and the spin itself.
        transitions.TransitionTo(1, false);
        // The angle is read after leaving and compared exactly three seconds later, so even one
        // step of the wheel while the stage is hidden would fail the test.
        float angle = m.scene!.spinWheel.transform.localAngle;
        rig.Seconds(3f);
        Assert.Equal(angle, m.scene!.spinWheel.transform.localAngle);
        transitions.TransitionTo(4, false);
        rig.Frame();
        Assert.True(m.scene!.spinWheel.Spinning);
        // The button's wait was held along with the wheel. Had it run on during the three seconds
        // away, the button could already be pressed here.
        Assert.False(m.scene!.spinButton.interactable);
        rig.Seconds(2f);
        Assert.True(m.scene!.spinButton.interactable);
        rig.Press(m.scene!.spinButton);
        // The wheel's stopping time varies, so this runs until it rests. The cap of 600 frames
        // keeps a stuck wheel from hanging the test.
        for (int i = 0; i < 600 && m.scene!.spinWheel.Busy; i++) rig.Frame();
        // Away during the outcome's close: the wheel stays up until the stage is shown again.
        transitions.TransitionTo(1, false);
        rig.Seconds(3f);
        transitions.TransitionTo(4, false);
        Assert.True(m.Fighting);
        rig.Seconds(1.2f);
        p.Settle();
        Assert.False(m.Fighting);
        Assert.False(m.scene!.spinWheelPanel.activeSelf);
        // The outcome of the spin is left to chance, so any ending will do as long as the creature
        // is dead or has a button to go on with.
        Assert.True(rig.creature.dead || StageFourRig.Shown(m.scene!.moveButton) || StageFourRig.Shown(m.scene!.forageButton) || StageFourRig.Shown(m.scene!.fightButton));
    }

    static void AssertStageButtonsShown(StageFourRig rig, string way)
    {
        // Inactive objects are searched too, so a hidden row is found and fails with the message
        // below rather than as a null reference.
        var row = rig.scene.cameraCanvas.GetComponentInChildren<StageButtons>(true)!;
        Assert.True(row.gameObject.activeInHierarchy, way + ": the row is hidden");
        foreach (var (n, b) in row.stageButtons)
        {
            // The scale must be exactly one as well: a button left part-way through a grow or
            // shrink would count as active and still look wrong or vanish.
            Assert.True(b.button.gameObject.activeInHierarchy, $"{way}: stage button {n} hidden");
            Assert.Equal(Vector3.One, b.button.transform.localScale);
        }
    }

    [Theory]
    [InlineData("another stage")]
    [InlineData("the menu")]
    [InlineData("quit and relaunch")]
    [InlineData("reset the stage")]
    public void TheStageButtonsStayAfterLeavingStageFourMidSpinAndFightingAgain(string way)
    {
        using var p = new CreaturePlayer(Scene(80, false, 5, false));
        var m = p.rig.manager;
        p.rig.Press(m.scene!.fightButton);
        p.rig.Press(m.scene!.spinButton);
        p.rig.Frames(30);
        var menu = p.rig.scene.cameraCanvas.GetComponentInChildren<MenuView>(true)!;
        // Each case leaves the fight with the wheel turning and comes back to stage four by a
        // different road. The string also labels the assertion messages, and a string with no case
        // here would leave the fight running untouched.
        switch (way)
        {
            case "another stage":
                p.rig.Get<StageTransitionService>().TransitionTo(1, false);
                p.rig.Seconds(1f);
                p.rig.Get<StageTransitionService>().TransitionTo(4, false);
                break;
            case "the menu":
                menu.Toggle();
                p.rig.Seconds(1f);
                menu.Toggle();
                break;
            case "quit and relaunch":
                p.Reload();
                break;
            case "reset the stage":
                // What the debug build's cheat row does: the stage set up afresh from its saved model.
                p.rig.Get<GameSaverService>().ResetStageData(4);
                p.rig.Get<StageTransitionService>().ResetStage(4);
                p.rig.Get<StageTransitionService>().TransitionTo(4, true);
                break;
        }
        p.rig.Frames(2);
        // Read again because Reload puts a new rig in place, and the manager fetched earlier would
        // belong to the old one.
        m = p.rig.manager;
        // Some ways back keep the fight open and some drop it. A held spin needs its button's wait
        // to run out before a press can stop it; otherwise a new fight is started and spun from
        // the beginning.
        if (m.Fighting)
        {
            p.rig.Seconds(2f);
            p.rig.Press(m.scene!.spinButton);
        }
        else if (StageFourRig.Shown(m.scene!.fightButton))
        {
            p.rig.Press(m.scene!.fightButton);
            p.rig.SpinAndStop();
        }
        p.Settle();
        p.rig.Seconds(3f);
        AssertStageButtonsShown(p.rig, way);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void InAFightTheRivalsFoodBarHasItsCaptionAndItsPowerAndSpeedClearTheWheel(int width, int height)
    {
        using var rig = new StageFourRig(prepare: Scene(80, false, 5, false));
        // The window is resized after the rig is built, so a few frames are run for the layout to
        // follow before anything is measured.
        rig.backend.ScreenWidth = width;
        rig.backend.ScreenHeight = height;
        rig.Frames(3);
        var m = rig.manager;
        rig.Press(m.scene!.fightButton);
        rig.Frame();
        Assert.True(m.scene!.enemyHpBar.gameObject.activeInHierarchy);
        var caption = m.scene!.enemyHpBar.GetComponentsInChildren<UIText>().Single(t => t.text == CreaturesSceneBuilder.enemyFoodCaption);
        Assert.True(caption.gameObject.activeInHierarchy);

        // The wheel's rim is the circle filling its panel; the label is the dark plate behind the rival's power.
        var corners = new Vector3[4];
        ((RectTransform)m.scene!.spinWheelPanel.transform).GetWorldCorners(corners);
        // Corners 0 and 2 lie opposite each other, so their midpoint is the centre and half their
        // X distance the radius. These canvas units are compared directly with screen pixels
        // further down.
        var centre = new Vector2(corners[0].X + corners[2].X, corners[0].Y + corners[2].Y) * 0.5f;
        float radius = (corners[2].X - corners[0].X) * 0.5f;
        var plate = rig.current.enemyCreature!.sizeText!.transform.Find("Panel")!.GetComponent<ShapeRenderer>()!;
        var cam = rig.Get<CameraService>().Cam!;
        // Half the plate's size in world units. The X scale serves for both axes, which holds
        // while the plate is scaled evenly.
        var half = plate.size * plate.transform.lossyScale.X * 0.5f;
        var a = cam.WorldToScreenPoint(plate.transform.position - new Vector3(half, 0f));
        var b = cam.WorldToScreenPoint(plate.transform.position + new Vector3(half, 0f));
        // Clamping the centre into the plate's rectangle gives the plate's point nearest to the
        // wheel. If the centre lies inside the plate, that point is the centre itself, the
        // distance is 0 and the test fails. Min and max are taken because the two projected
        // corners may come in either order.
        var nearest = Vector2.Clamp(centre, new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
        Assert.True(Vector2.Distance(nearest, centre) > radius, $"the label comes {radius - Vector2.Distance(nearest, centre):0} px inside the rim");
        Assert.InRange(MathF.Max(a.X, b.X), 0f, width);
    }

    /// <summary>Where a text's ink lies, in the canvas's world units.</summary>
    static Rect Ink(UIText t)
    {
        var rt = (RectTransform)t.transform;
        var local = rt.rect;
        var world = rt.worldRect;
        // Glyph corners are in the text's local units, so these factors carry them over to world
        // units, one for each axis.
        float sx = world.width / local.width, sy = world.height / local.height;
        // The extremes start inside out so that the first visible glyph sets all four. If there is
        // none they stay that way, and the check after the loop fails.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var g in t.textInfo.glyphs)
        {
            if (g.isWhitespace) continue;
            foreach (var c in new[] { g.bl, g.br, g.tr, g.tl })
            {
                x0 = MathF.Min(x0, c.X); x1 = MathF.Max(x1, c.X);
                y0 = MathF.Min(y0, c.Y); y1 = MathF.Max(y1, c.Y);
            }
        }
        Assert.True(x1 > x0, "\"" + t.text + "\" has no ink");
        // Offsets are measured from the rectangle's own corner. With a local xMin of -50, a world
        // xMin of 100 and a scale of 2, ink starting at -40 lands at 100 + 10 * 2 = 120.
        return new Rect(world.xMin + (x0 - local.xMin) * sx, world.yMin + (y0 - local.yMin) * sy, (x1 - x0) * sx, (y1 - y0) * sy);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TheFoodGainedPopsJustBelowTheFoodBarAboutTheSizeOfItsLabel(int width, int height)
    {
        // The enemy is already dead and the creature no herbivore, so the eat button is there to
        // press without a fight first.
        using var rig = new StageFourRig(prepare: Scene(50, false, 5, true));
        rig.backend.ScreenWidth = width;
        rig.backend.ScreenHeight = height;
        rig.Frames(3);
        var bar = rig.manager.scene!.hpBar;
        rig.Press(rig.manager.scene!.eatButton);
        // Popped to its full size, not yet faded out.
        rig.Seconds(0.8f);
        var popped = bar.GetComponentsInChildren<TextSplat>().Single().display!.GetComponent<UIText>()!;
        Assert.Equal("+20", popped.text);

        var ink = Ink(popped);
        var label = Ink(bar.labelText!);
        var barRect = ((RectTransform)bar.transform).worldRect;
        var hud = ((RectTransform)bar.transform.parent!).worldRect;
        // Ink heights are compared rather than text rectangles, since a rectangle may be far
        // larger than the glyphs in it.
        Assert.True(ink.height < label.height * 2.5f, $"the number stands {ink.height / label.height:0.0} times as tall as the bar's label");
        Assert.True(ink.xMin >= hud.xMin && ink.xMax <= hud.xMax, $"the number runs from {ink.xMin:0} to {ink.xMax:0}, the panel from {hud.xMin:0} to {hud.xMax:0}");
        // Passes when the number lies wholly under or wholly over the bar; any shared height
        // counts as covering it.
        Assert.True(ink.yMax <= barRect.yMin || ink.yMin >= barRect.yMax, "the number covers the bar and its label");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TheFirstChildLetGoSaysSoClearOfTheStageUnlockedBannerAndInsideTheWindow(int width, int height)
    {
        using var rig = new StageFourRig(prepare: r =>
        {
            var c = new CreatureData();
            c.Reset();
            c.children.Add(new ChildCreatureData { age = 3 });
            r.model.creatureData = c;
            r.model.sceneMoveCount = 9;
            r.model.currentSceneData = new CreatureSceneData { rolledForEnemyCreature = true, rolledForMate = true };
        });
        rig.backend.ScreenWidth = width;
        rig.backend.ScreenHeight = height;
        rig.Frames(3);
        // Stage five must still be locked here, or letting the child go would raise no banner and
        // the overlap check would have nothing to test.
        Assert.False(rig.stageData.stagesUnlocked[5]);
        var floating = rig.Get<FloatingText>();
        // Looks the words up afresh on each call and gives null until they exist, which lets the
        // loop below wait for them.
        TextRenderer? Said() => floating.holder!.GetComponentsInChildren<TextSplat>()
            .FirstOrDefault(t => t.text == "Passed on your genes!")?.display?.GetComponent<TextRenderer>();
        rig.Press(rig.manager.scene!.moveButton);
        for (int i = 0; i < 600 && Said() == null; i++) rig.Frame();
        var said = Said();
        Assert.NotNull(said);
        Assert.True(rig.stageData.stagesUnlocked[5]);

        var cam = rig.Get<CameraService>().Cam!;
        var banner = rig.Get<StageTransitionService>().stageUnlockedText!;
        // Checked as both rise and grow, for as long as the words show.
        for (float t = 0f; t < 2.9f; t += 0.25f)
        {
            // The words are drawn in the world and the banner on the canvas, so the words' bounds
            // go through the camera before the two are compared. The box is read again on each
            // pass because it moves and grows.
            var box = said!.bounds;
            var a = cam.WorldToScreenPoint(new Vector3(box.xMin, box.yMin, 0f));
            var b = cam.WorldToScreenPoint(new Vector3(box.xMax, box.yMax, 0f));
            var words = new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
            Assert.True(words.xMin >= 0f && words.xMax <= width, $"the words run from {words.xMin:0} to {words.xMax:0} px");
            foreach (var line in banner.GetComponentsInChildren<UIText>())
            {
                // An empty line has no ink, and Ink would fail the test on it.
                if (string.IsNullOrEmpty(line.text)) continue;
                var ink = Ink(line);
                Assert.False(ink.Overlaps(words), $"{t:0.00} s in, the words ({words}) overlap \"{line.text}\" ({ink})");
            }
            rig.Seconds(0.25f);
        }
    }

    [Fact]
    public void SettingUpAgainWithTheOfferOpenShowsOneSetOfCards()
    {
        using var rig = new StageFourRig(prepare: r =>
        {
            r.model.creatureData = new CreatureData();
            r.model.creatureData.Reset();
            r.model.sceneMoveCount = 14;
            r.model.currentSceneData = new CreatureSceneData { canUpgrade = true, rolledForEnemyCreature = true, rolledForMate = true };
        });
        var m = rig.manager;
        rig.KeepForShots("offer");
        Assert.True(m.scene!.upgradeSelectionPanel.activeSelf);
        int cards = m.scene!.upgradeSelectionContentParent.childCount;
        Assert.InRange(cards, 1, 3);
        // Sets the stage up a second time without closing the offer. Cards added on top of the old
        // ones would double the count, 3 becoming 6.
        m.Init(false);
        rig.Frame();
        Assert.Equal(cards, m.scene!.upgradeSelectionContentParent.childCount);
        // The manager's own list is checked beside the panel's children, since either could keep
        // stale cards alone.
        Assert.Equal(cards, m.UpgradeCards.Count);
    }

    [Fact]
    public void ASaveOwningTribalNatureWithTheTribeLockedUnlocksIt()
    {
        using var rig = new StageFourRig(prepare: r =>
        {
            var c = new CreatureData();
            c.Reset();
            c.modifiers.Add(CreatureModifierId.TribalNature);
            r.model.creatureData = c;
        });
        // No button is pressed and no frame is run, so the unlocking has to happen while the stage
        // is being set up.
        Assert.True(rig.stageData.stagesUnlocked[5]);
        Assert.Contains("Unlocking stage: 5", rig.log.Of(LogLevel.Info));
    }

    /// <summary>
    /// Each row holds a name for failure messages, an action that spoils a sound model, and the
    /// start of the error expected in the log. An empty error means the log is not checked, as for
    /// absent lists.
    /// </summary>
    public static TheoryData<string, Action<StageFourDataModel>, string> BadSaves => new()
    {
        { "unknown ids", s => { s.creatureData!.modifiers.Add((CreatureModifierId)999); s.savedCreatureMods = [(CreatureModifierId)105, CreatureModifierId.Cardio]; s.childrenBonusMods.Add((CreatureModifierId)203); }, "Dropping unknown adaptation" },
        { "scene past the end", s => s.sceneMoveCount = 70, "Stage four scene index out of range: 70" },
        { "scene before the start", s => s.sceneMoveCount = -3, "Stage four scene index out of range: -3" },
        { "food over capacity", s => s.creatureData!.food = 500, "Stage four creature food outside its capacity: 500" },
        { "slice bonus -1", s => s.creatureData!.mateSliceBonus = -1, "Stage four creature mating slice bonus out of range: -1" },
        { "slice bonus 3", s => s.creatureData!.mateSliceBonus = 3, "Stage four creature mating slice bonus out of range: 3" },
        { "lists absent", s => { s.childrenBonusMods = null!; s.runLengths = null!; s.creatureData!.modifiers = null!; s.creatureData.children = null!; }, "" },
    };

    [Theory]
    [MemberData(nameof(BadSaves))]
    public void ABadSaveIsMendedAndPlayable(string what, Action<StageFourDataModel> spoil, string error)
    {
        // The spoiling comes last, on a freshly reset creature, so each row differs from a good
        // save only by its own damage.
        using var rig = new StageFourRig(prepare: r =>
        {
            var c = new CreatureData();
            c.Reset();
            r.model.creatureData = c;
            spoil(r.model);
        });
        rig.Frames(5);
        // Only the beginning is matched, so a message may go on with details such as the id that
        // was dropped.
        if (error.Length > 0) Assert.Contains(rig.log.Of(LogLevel.Error), e => e.StartsWith(error, StringComparison.Ordinal));
        var m = rig.model;
        Assert.InRange(m.sceneMoveCount, 0, 65);
        Assert.All(rig.creature.modifiers, id => Assert.True(CreatureModifier.IsKnown(id), what));
        Assert.InRange(rig.creature.food, 0, rig.creature.maxFood);
        // The slice bonuses a mended creature may carry. A bonus of 3 is not among them, although
        // GetMateOptions would still build a full wheel from it.
        Assert.Contains(rig.creature.mateSliceBonus, new[] { 0, 1, 2, 5 });
        Assert.Equal(12, CreatureWheelOptions.GetMateOptions(rig.creature).Sum(o => o.slots));
        Assert.NotNull(m.childrenBonusMods);
        Assert.NotNull(rig.current);
        // Being mended is not enough: the player must also have at least one button to go on with.
        Assert.True(StageFourRig.Shown(rig.manager.scene!.moveButton) || StageFourRig.Shown(rig.manager.scene!.fightButton) || StageFourRig.Shown(rig.manager.scene!.forageButton), what);
    }
}
