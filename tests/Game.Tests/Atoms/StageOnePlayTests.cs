/*
 * Plays stage 1 through pointer input alone, the way a person would, then saves and loads the
 * game. PlayUntilComplete aims and fires frame by frame until the progression passes the given
 * sub-stage. The test calls it for the first three sub-stages in order, waiting after each for the
 * board to change over, then opens a second rig on the same folder to check what was kept.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Atoms;

namespace SevenAges.Game.Tests.Atoms;

/// <summary>A scripted player: aims at the nearest atom lighter than the goal (or the nearest at all) and fires.</summary>
public class StageOnePlayTests
{
    static void PlayUntilComplete(StageOneRig rig, int subStage, int maxSeconds = 400)
    {
        var manager = rig.manager;
        var cannon = rig.cannon.transform;
        int frames = 0;
        while (rig.stageData.stageProgression[1] <= subStage)
        {
            // The counter rises once per frame inside the assert, so it also drives the firing
            // rhythm below; the limit stops a player who is stuck.
            Assert.True(frames++ < maxSeconds * 60, $"sub-stage {subStage} not completed in {maxSeconds} s");
            var rules = rig.Get<StageRulesService>().StageOneRules;
            var from = new Vector2(cannon.position.X, cannon.position.Y);
            Atom? target = null;
            float best = float.MaxValue;
            foreach (var a in manager.atomSet)
            {
                var p = a.transform.position;
                // The penalty outweighs squared distances on the board, so lighter atoms come
                // first. One 5 units away scores 25, while a goal atom 1 unit away scores 1001.
                float d = Vector2.DistanceSquared(from, new Vector2(p.X, p.Y)) + (a.size < rules.goalSize ? 0f : 1000f);
                if (d < best) { best = d; target = a; }
            }
            if (target != null)
            {
                var s = rig.Screen(new Vector2(target.transform.position.X, target.transform.position.Y));
                rig.input.MoveTo(s.X, s.Y);
            }
            // Two quick shots a second, pressed on frame 30 and released on 32, for example.
            if (frames % 30 == 0) rig.input.Press();
            else if (frames % 30 == 2) rig.input.Release();
            rig.Frame();
        }
    }

    [Fact]
    public void AScriptedPlayerCompletesTheFirstThreeSubStagesAndUnlocksStageTwo()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sevenages-atoms-play-" + Guid.NewGuid().ToString("N"));
        try
        {
            int[] savedSizes;
            using (var rig = new StageOneRig(dir))
            {
                rig.Frames(2);
                Assert.Equal("0/10", rig.manager.scene!.goalText.text);
                Assert.Equal("Lithium", rig.manager.scene!.maxSizeText.text);
                rig.Seconds(1f);
                Assert.Equal(15, rig.manager.atomSet.Count);
                Assert.All(rig.manager.atomSet, a => Assert.Equal(1, a.size));

                PlayUntilComplete(rig, 0);
                // The same text object is kept and read again after the later sub-stages.
                var success = rig.manager.scene!.successText;
                Assert.True(success.visible);
                Assert.Equal(("Helium", "CREATED"), (success.lineOne, success.lineTwo));
                Assert.Equal(100, rig.Get<StageTwoDataModel>().atomSaturation[2]);
                // The progression has moved on already, but the active sub-stage follows only when
                // the finished atoms are cleared.
                rig.Seconds(3f);
                Assert.Equal(1, rig.stageData.activeSubStage[1]);
                Assert.Equal("0/10", rig.manager.scene!.goalText.text);

                PlayUntilComplete(rig, 1);
                Assert.Equal(("Beryllium", "CREATED"), (success.lineOne, success.lineTwo));
                Assert.False(rig.stageData.stagesUnlocked[2]);
                rig.Seconds(3f);

                PlayUntilComplete(rig, 2);
                Assert.True(rig.stageData.stagesUnlocked[2]);
                Assert.NotEqual("Carbon", success.lineOne);
                rig.Seconds(4f);
                Assert.Equal(3, rig.stageData.activeSubStage[1]);
                rig.Seconds(2f);
                rig.Get<GameSaverService>().SaveToDisk();
                // Sorted on both sides, since only the sizes matter and not their order.
                savedSizes = rig.Get<StageOneDataModel>().atomSizes.Order().ToArray();
                Assert.Equal(rig.manager.atomSet.Select(a => a.size).Order(), savedSizes);
            }
            using (var again = new StageOneRig(dir))
            {
                Assert.Equal(3, again.stageData.stageProgression[1]);
                Assert.True(again.stageData.stagesUnlocked[2]);
                Assert.Equal(savedSizes, again.Get<StageOneDataModel>().atomSizes.Order().ToArray());
                // Time for the board to refill. With 12 saved sizes the index would end at 40,
                // with 45 at 45.
                again.Seconds(4f);
                // The saved atoms come back first, then the sub-stage's own starting atoms.
                Assert.Equal(Math.Max(40, savedSizes.Length), again.manager.savedAtomSizeIndex);
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
