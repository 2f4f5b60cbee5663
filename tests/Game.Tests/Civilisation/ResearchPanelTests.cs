/*
 * Drives the stage 6 research panel with simulated pointer input and checks that the interface and
 * the saved model agree. The nested Player wraps a StageRig: it opens the tree, opens a node's
 * detail, presses the research button, and reads the queue both from the model and from the
 * panel's rows. Tests that need a starting state write it through the rig's prepare callback,
 * before the stage is used. Opening the tree sets the time scale to zero, so a test has to close
 * it with the cancel button before research can progress. Finished entries may still sit in the
 * model's queue while the panel leaves them out, so the two lists are not interchangeable.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;
using SevenAges.Game.Civilisation;
using SevenAges.Game.Galaxy;
using SevenAges.Game.Tests.Shell;
using SevenAges.Game.Shared;

namespace SevenAges.Game.Tests.Civilisation;

/// <summary>The research panel played through its buttons: the tree, the detail overlay and the queue.</summary>
public class ResearchPanelTests
{
    /// <summary>
    /// Holds no state beyond the rig. The manager, model and rows are looked up at each access, so
    /// a test that reloads or resets the stage reads what is there afterwards and not a stale
    /// reference.
    /// </summary>
    sealed class Player(StageRig rig)
    {
        public readonly StageRig rig = rig;
        public TechManager tech => rig.Manager<StageSixManager>(6).scene!.techManager;
        public StageSixDataModel model => rig.Get<StageSixDataModel>();
        public TechSelectionDisplay Node(HexTechId id) => tech.techDisplays[id];
        public IReadOnlyList<BuildingSelectionDisplay> queue => tech.buildingPanel!.queueEntries;

        /// <summary>Presses and releases on the middle of an interface element, as a finger would.</summary>
        public void Tap(Component c)
        {
            // Corners run round the rectangle from the bottom left, so 0 and 2 are diagonal
            // opposites and their average is the centre. Corners (100, 40) and (180, 80) give
            // (140, 60).
            var corners = new Vector3[4];
            ((RectTransform)c.transform).GetWorldCorners(corners);
            var mid = (corners[0] + corners[2]) / 2f;
            // Move, press and release get a frame each, because input is read once a frame: done
            // within one frame, the press could go unseen or land on what was under the pointer
            // before.
            rig.input.MoveTo(mid.X, mid.Y);
            rig.Frame();
            rig.input.Press();
            rig.Frame();
            rig.input.Release();
            rig.Frame();
        }

        /// <summary>
        /// Leaves the tree open and the game paused. Close it with the cancel button before waiting
        /// for research.
        /// </summary>
        public void OpenTree()
        {
            Tap(tech.techButton!);
            rig.Seconds(0.3f); // the first opening scrolls to the frontier after a moment
        }

        /// <summary>Opens a node's detail and presses its research button.</summary>
        public void Research(HexTechId id)
        {
            // Nothing here scrolls, so the node has to be on screen already. The checks cover only
            // the overlay opening with the right title and closing again. They also pass for a
            // technology that is researched or queued already, so the caller must check the queue
            // to learn whether anything was added.
            Tap(Node(id).button!);
            Assert.True(tech.detailOverlay!.activeSelf);
            Assert.Equal(HexTech.allTechs[id].name, tech.detailDisplay!.title);
            Tap(tech.detailDisplay.button!);
            Assert.False(tech.detailOverlay.activeSelf);
        }

        /// <summary>The tree's rows that are shown.</summary>
        public int RowsShown
        {
            get
            {
                int n = 0;
                // The rows share their parent with the container of the connecting lines, which is
                // skipped so that it doesn't count as a row.
                var content = tech.techSelectionTransform!;
                for (int i = 0; i < content.childCount; i++)
                    if (content.GetChild(i) != tech.techLineTransform && content.GetChild(i).gameObject.activeSelf) n++;
                return n;
            }
        }

        /// <summary>Whether the element lies inside the tree's visible area.</summary>
        public bool InView(Component c)
        {
            // Compares heights only, since the tree scrolls vertically here: the element's bottom
            // and top must both lie within the viewport, with half a unit of slack for rounding. A
            // node that is cut off at an edge counts as out of view.
            var a = new Vector3[4];
            var b = new Vector3[4];
            ((RectTransform)c.transform).GetWorldCorners(a);
            tech.scrollView!.viewport!.GetWorldCorners(b);
            return a[0].Y >= b[0].Y - 0.5f && a[2].Y <= b[2].Y + 0.5f;
        }

        /// <summary>
        /// Read from the model, so a finished entry that has not been dropped yet is included.
        /// </summary>
        public HexTechId[] Queued => model.techQueue.Select(e => e.techId).ToArray();
        /// <summary>
        /// Read from the panel's rows, which leave finished entries out. The rows carry their id as
        /// a buildId, hence the cast back to a technology.
        /// </summary>
        public HexTechId[] Shown => queue.Select(e => (HexTechId)e.buildId).ToArray();
        public string[] Orders => queue.Select(e => e.order).ToArray();
    }

    /// <summary>Every technology up to level 30 researched but Genetics.</summary>
    static void Genetics(GameDataModel m)
    {
        // Writes the researched flags directly, without going through the queue. Technologies
        // above level 30 stay open as well, which leaves SpaceFlight with four missing
        // prerequisites: Genetics, SpecializedMedicine, AdvancedFertilizers and Computers.
        foreach (var t in HexTech.allTechs.Values.Where(t => t.techLevel <= 30 && t.id != HexTechId.Genetics)) m.stage6Data.techs[t.id] = true;
    }

    [Fact]
    public void TheArrowOfTheEmptyQueuesHintPointsLeftAtTheResearchButton()
    {
        using var rig = new StageRig(6);
        var p = new Player(rig);
        rig.Frame();
        var text = p.tech.currentResearching!;
        Assert.StartsWith("<-", text.text);
        var label = new Vector3[4];
        var button = new Vector3[4];
        ((RectTransform)text.transform).GetWorldCorners(label);
        ((RectTransform)p.tech.techButton!.transform).GetWorldCorners(button);
        // The button ends where the text begins, and the text's line runs across the button's height.
        Assert.True(button[2].X <= label[0].X, $"button ends at {button[2].X}, the text begins at {label[0].X}");
        // Compares the vertical middle of the text with the button's bottom and top, so the two
        // may differ in height.
        Assert.InRange((label[0].Y + label[2].Y) / 2f, button[0].Y, button[2].Y);
    }

    [Fact]
    public void APlayerQueuesPotteryFromItsDetailThenAnimalDomesticationWithAgricultureFirst()
    {
        // The high score of stage 5 counts towards science per second. At 2000, Pottery finishes
        // within the one second waited below, and the next two technologies within two and a half.
        using var rig = new StageRig(6, prepare: m => m.stage5Data.stageHighScore = 2000);
        var p = new Player(rig);
        var map = rig.Get<TimeService>();
        Assert.Equal(TechManager.pressToResearch, p.tech.currentResearching!.text);
        Assert.False(p.tech.techProgress!.gameObject.activeSelf);
        // The dictionary holds hidden nodes too: 84 exist here although only Pottery is visible.
        Assert.Equal(84, p.tech.techDisplays.Count);

        p.OpenTree();
        Assert.Equal(HexPanel.Tech, p.tech.panelManager!.current);
        // With time stopped, what is queued while the tree is open makes no progress, so the
        // checks on the queue below don't race against research finishing.
        Assert.Equal(0f, Time.timeScale);
        // Only Pottery is open at the start; everything else waits hidden, and so do the rows below it.
        Assert.Equal([HexTechId.Pottery], p.tech.techDisplays.Values.Where(n => n.visible).Select(n => n.techId));
        Assert.True(p.Node(HexTechId.Pottery).researchable);
        Assert.Equal(1, p.RowsShown);

        p.Research(HexTechId.Pottery);
        Assert.Equal([HexTechId.Pottery], p.Queued);
        Assert.Equal(["1"], p.Orders);
        // The underline carries the node's state: mint for queued, blue for researched,
        // transparent for neither.
        Assert.Equal(Colors.mint, p.Node(HexTechId.Pottery).underline!.color);
        // Queued, it cannot be queued again.
        p.Research(HexTechId.Pottery);
        Assert.Single(p.model.techQueue);

        p.Tap(p.tech.techCancelButton!);
        Assert.Equal(HexPanel.Map, p.tech.panelManager.current);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(p.tech.techProgress.gameObject.activeSelf);
        Assert.Equal("Pottery", p.tech.currentResearching.text);
        rig.Seconds(1f);
        Assert.True(p.model.ResearchedTech(HexTechId.Pottery));
        // Only the panel's rows are empty here. The model keeps a lone finished entry at its head
        // until another one is queued.
        Assert.Empty(p.queue);
        Assert.Equal(Colors.green, p.tech.techProgress.color);

        p.OpenTree();
        Assert.Equal(Colors.blue, p.Node(HexTechId.Pottery).underline!.color);
        // One step ahead: Agriculture and what needs it can be queued.
        foreach (var id in new[] { HexTechId.Agriculture, HexTechId.AnimalDomestication, HexTechId.FishingBoats })
            Assert.True(p.Node(id).visible && p.Node(id).researchable, id.ToString());
        Assert.False(p.Node(HexTechId.Wheel).visible);

        p.Research(HexTechId.AnimalDomestication);
        // This frame lets the finished Pottery entry leave the model's queue now that others wait
        // behind it. Without it, Queued would still begin with Pottery.
        rig.Frame();
        // Agriculture was never pressed: queuing AnimalDomestication put its missing prerequisite
        // in front.
        Assert.Equal([HexTechId.Agriculture, HexTechId.AnimalDomestication], p.Queued);
        Assert.Equal(p.Queued, p.Shown);
        Assert.Equal(["1", "2"], p.Orders);
        Assert.Equal(Colors.mint, p.Node(HexTechId.AnimalDomestication).underline!.color);
        Assert.Equal(Colors.transparent, p.Node(HexTechId.FishingBoats).underline!.color);

        p.Tap(p.tech.techCancelButton!);
        rig.Seconds(2.5f);
        Assert.True(p.model.ResearchedTech(HexTechId.Agriculture) && p.model.ResearchedTech(HexTechId.AnimalDomestication));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void OutlinesStayOnResearchedAndQueuedNodesOneStepAheadAndNeitherQueuesAgain()
    {
        // Builds the overlap directly: one technology researched and one queued, both a single
        // step from what is known, where a plain "can be researched" state could hide their
        // outlines.
        using var rig = new StageRig(6, prepare: m =>
        {
            m.stage6Data.techs[HexTechId.Pottery] = true;
            m.stage6Data.techs[HexTechId.Agriculture] = true;
            m.stage6Data.techQueue.Add(new TechBuildingData { techId = HexTechId.FishingBoats });
        });
        var p = new Player(rig);
        Assert.Equal([HexTechId.FishingBoats], p.Shown);
        p.OpenTree();
        // Agriculture (researched) and Fishing Boats (queued) are both in the one-step-ahead list.
        Assert.Equal(Colors.blue, p.Node(HexTechId.Agriculture).underline!.color);
        Assert.Equal(Colors.mint, p.Node(HexTechId.FishingBoats).underline!.color);
        Assert.False(p.Node(HexTechId.Agriculture).researchable || p.Node(HexTechId.FishingBoats).researchable);
        // Sailing is offered although Fishing Boats is only queued, so a queued technology counts
        // when the tree decides what lies one step ahead.
        Assert.True(p.Node(HexTechId.Sailing).visible && p.Node(HexTechId.Sailing).researchable);
        // Both presses go through the full detail overlay, yet the queue must keep its single
        // Fishing Boats entry.
        p.Research(HexTechId.Agriculture);
        p.Research(HexTechId.FishingBoats);
        Assert.Equal([HexTechId.FishingBoats], p.Queued);
        Assert.Single(p.queue);
    }

    [Fact]
    public void RemovingAQueuedPrerequisiteTakesItsDependantsAlongAndRenumbers()
    {
        using var rig = new StageRig(6, prepare: Genetics);
        var p = new Player(rig);
        p.OpenTree();
        p.Research(HexTechId.SpaceFlight);
        // A prerequisite stands before whatever needs it, which puts SpaceFlight last. The model
        // and the panel must hold the same order, because a row's position decides which entry a
        // player believes they are removing.
        var chain = new[] { HexTechId.Genetics, HexTechId.SpecializedMedicine, HexTechId.AdvancedFertilizers, HexTechId.Computers, HexTechId.SpaceFlight };
        Assert.Equal(chain, p.Queued);
        Assert.Equal(chain, p.Shown);

        // Tapping a row in the queue removes it. Here it is Genetics, and SpecializedMedicine,
        // AdvancedFertilizers and SpaceFlight go with it, so five entries become one.
        p.Tap(p.queue[0].button!);
        // Computers needs only Rocketry, which is researched: it stays, now first in line.
        Assert.Equal([HexTechId.Computers], p.Queued);
        Assert.Equal([HexTechId.Computers], p.Shown);
        Assert.Equal(["1"], p.Orders);
        // Once out of the queue, Genetics can be chosen again, and the outline of SpaceFlight,
        // removed only as a dependant, is cleared too.
        Assert.True(p.Node(HexTechId.Genetics).researchable);
        Assert.Equal(Colors.transparent, p.Node(HexTechId.SpaceFlight).underline!.color);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void FromGeneticsSpaceFlightJoinsAfterItsFourPrerequisitesAndUnlocksTheGalaxy()
    {
        using var rig = new StageRig(6, prepare: m =>
        {
            Genetics(m);
            // Costs reach the millions at the late levels, so the rate has to be this high for
            // five technologies to finish within the twenty seconds allowed below.
            m.stage5Data.stageHighScore = 5_000_000;
        });
        var p = new Player(rig);
        p.OpenTree();
        // The first opening moves the tree to the frontier.
        Assert.False(p.InView(p.Node(HexTechId.Pottery)));
        Assert.True(p.InView(p.Node(HexTechId.Genetics)) && p.InView(p.Node(HexTechId.SpaceFlight)));
        p.Research(HexTechId.SpaceFlight);
        // Four missing prerequisites and SpaceFlight itself.
        Assert.Equal(5, p.queue.Count);
        p.Tap(p.tech.techCancelButton!);
        var stages = rig.Get<StageTransitionModel>();
        // Runs at most 1200 frames, twenty seconds at 60 a second, and stops as soon as stage 7 is
        // unlocked. The assertion after the loop tells success from running out of time.
        for (int i = 0; i < 60 * 20 && !stages.stagesUnlocked[7]; i++) rig.Frame();
        Assert.True(stages.stagesUnlocked[7]);
        Assert.True(p.model.ResearchedTech(HexTechId.SpaceFlight));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void ALoadedQueueShowsItsUnfinishedEntriesAndASecondSetUpBuildsOneTree()
    {
        using var rig = new StageRig(6, prepare: m =>
        {
            m.stage6Data.techs[HexTechId.Pottery] = true;
            // Of these three entries only Agriculture may get a row: Pottery is finished, and
            // Coffee has no row in the technology table.
            m.stage6Data.techQueue.Add(new TechBuildingData { techId = HexTechId.Pottery, progress = 1f, finished = true });
            m.stage6Data.techQueue.Add(new TechBuildingData { techId = HexTechId.Agriculture, progress = 0.5f });
            m.stage6Data.techQueue.Add(new TechBuildingData { techId = HexTechId.Coffee });
        });
        var p = new Player(rig);
        Assert.Equal([HexTechId.Agriculture], p.Shown);
        // Sets the panel up a second time over the existing one. The counts below would grow if
        // the old nodes, rows or queue entries were left in place.
        p.tech.OnLoad();
        rig.Frame();
        Assert.Equal(84, p.tech.techDisplays.Count);
        // 37 rows plus the container of the connecting lines.
        Assert.Equal(37 + 1, p.tech.techSelectionTransform!.childCount);
        Assert.Single(p.queue);
        Assert.DoesNotContain(rig.log.Of(LogLevel.Warning), w => w.Contains("prereq") || w.Contains("No techs"));
    }

    [Fact]
    public void AStageResetForgetsTheResearchAndRebuildsOneEmptyTree()
    {
        using var rig = new StageRig(6, prepare: m =>
        {
            m.stage6Data.techs[HexTechId.Pottery] = true;
            m.stage6Data.techQueue.Add(new TechBuildingData { techId = HexTechId.Agriculture });
        });
        var p = new Player(rig);
        Assert.Single(p.queue);
        rig.Manager<StageSixManager>(6).HandleInvalidState();
        rig.Frame();
        Assert.Empty(p.model.techQueue);
        Assert.False(p.model.ResearchedTech(HexTechId.Pottery));
        Assert.Empty(p.queue);
        // Passing true includes inactive objects, so a queue row that was merely hidden would
        // still be found.
        Assert.Empty(p.tech.buildingPanel!.queueTransform!.GetComponentsInChildren<BuildingSelectionDisplay>(true));
        Assert.Equal(37 + 1, p.tech.techSelectionTransform!.childCount);
        // One line is drawn for each link from a technology to a prerequisite. Technologies
        // without prerequisites have a null array and count as zero.
        Assert.Equal(HexTech.allTechs.Values.Sum(t => t.prereqTechs?.Length ?? 0), p.tech.techLineTransform!.childCount);
    }

    [Fact]
    public void TakingOutTheOnlyEntryBehindAFinishedHeadRemovesThatEntryNotTheHead()
    {
        using var rig = new StageRig(6, prepare: m =>
        {
            m.stage6Data.techs[HexTechId.Pottery] = true;
            m.stage6Data.techQueue.Add(new TechBuildingData { techId = HexTechId.Pottery, progress = 1f, finished = true });
        });
        var p = new Player(rig);
        p.OpenTree();
        // The model holds one entry, but it is finished, so the panel shows none. This is the
        // mismatch the rest of the test depends on.
        Assert.Empty(p.queue);
        // Before the next frame drops the finished head, the panel's first entry is the model's second.
        p.tech.ResearchTech(HexTechId.Agriculture);
        p.tech.RemoveTechFromQueue(p.queue[0]);
        // Removing by the row's position would have taken index 0 of the model, Pottery, and left
        // Agriculture behind. Running a frame before the removal would drop Pottery and make the
        // two positions agree, so none is run.
        Assert.Equal([HexTechId.Pottery], p.Queued);
        Assert.Empty(p.queue);
    }

    /// <summary>Every node's cost on one line inside its card, from 852 to the millions of the last levels and the
    /// dearer research after many victories; a two-line cost ran its last digit onto the title above.</summary>
    [Theory]
    [InlineData(0u)]
    [InlineData(12u)]
    public void EveryNodeSetsItsCostOnOneLineInsideItsCardClearOfItsTitle(uint victories)
    {
        // Victories raise the cost of research, so the second case lays out longer numbers in the
        // same cards.
        using var rig = new StageRig(6, prepare: g => g.metagameData.victoryCount = victories);
        var p = new Player(rig);
        p.OpenTree();
        foreach (var (id, node) in p.tech.techDisplays)
        {
            var cost = node.resourceCostComp!;
            var layout = cost.textInfo;
            string shown = $"{HexTech.allTechs[id].name}'s \"{cost.text}\" (after {victories} victories)";
            // Truncated text could also report a single line, so both conditions are needed.
            Assert.True(layout.lineCount == 1 && !cost.isTextTruncated, $"{shown} sets on {layout.lineCount} lines");
            // The text may shrink to fit, but 16 is the smallest size accepted.
            Assert.True(cost.fontSizeUsed >= 16f, $"{shown} shrinks to {cost.fontSizeUsed}");
            var card = ((RectTransform)node.transform).worldRect;
            var box = ((RectTransform)cost.transform).worldRect;
            Assert.True(box.xMin >= card.xMin && box.xMax <= card.xMax, $"{shown}: {box} leaves its card {card}");
            // The box lying inside the card says nothing about the text lying inside the box, so
            // the width the text wants is compared with the box as well.
            Assert.True(layout.preferredWidth <= ((RectTransform)cost.transform).rect.width + 0.01f, $"{shown} runs {layout.preferredWidth} wide");
            var title = node.titleComp!;
            // The last check uses the title's box in place of its text, which only holds if the
            // text fits that box in height.
            Assert.True(title.textInfo.preferredHeight <= ((RectTransform)title.transform).rect.height + 0.5f, $"{title.text} runs out of its box");
            Assert.True(box.yMax <= ((RectTransform)title.transform).worldRect.yMin + 0.5f, $"{shown} reaches into the title");
        }
    }
}
