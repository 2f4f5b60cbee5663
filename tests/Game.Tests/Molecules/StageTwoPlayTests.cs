/*
 * Plays stage 2 through the rig without a human, to prove that its first sub-stages can be won and
 * that a running game survives a save. Steer picks a target from the live game state, turns it
 * into pointer input and runs the game on; PlayUntilComplete repeats that until the stored
 * progression passes the sub-stage. The save tests open one rig on a folder of their own, save and
 * dispose it, then open another rig on the same folder and compare what came back.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Shared;
using SevenAges.Game.Molecules;

namespace SevenAges.Game.Tests.Molecules;

/// <summary>A scripted player holds the pointer off the interface so the stick aims at the nearest atom the snake needs, and boosts toward far ones.</summary>
public class StageTwoPlayTests
{
    /// <summary>
    /// Steering is worked out in the plane, so depth is dropped and cannot add to a distance.
    /// </summary>
    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>One frame of play: steer toward the nearest needed atom.</summary>
    static void Steer(StageTwoRig rig)
    {
        var snake = rig.snake;
        // There is no head at index 0 to steer from until the snake is set up, but a frame must
        // still pass or the game would never get that far.
        if (!snake.isSetup || snake.snakeMembers.Count == 0) { rig.Frame(); return; }
        var r = rig.rules;
        // The index is wrapped by the sequence length: with 1 1 1 7 and index 5, 5 % 4 is 1, so
        // the snake needs element 1.
        int needed = r.eatSequence[snake.eatSequenceIndex % r.eatSequence.Length];
        var head = Flat(snake.snakeMembers[0].transform.position);
        AtomRenderer? best = null;
        // Stays at its maximum when no needed atom is free, which skips the orbit test below and
        // still counts as far away for boosting.
        float bestDistance = float.MaxValue;
        foreach (var a in rig.manager.freeAtoms)
        {
            if (a.size != needed) continue;
            float d = Vector2.Distance(head, Flat(a.transform.position));
            if (d < bestDistance) { bestDistance = d; best = a; }
        }
        var up = Flat(snake.snakeMembers[0].transform.up);
        // With no target the snake keeps its present heading. A dot product under 0.5 in the next
        // test means the target lies more than 60 degrees off that heading.
        var dir = best == null ? up : Mathf.SafeNormalize(Flat(best.transform.position) - head);
        // An atom inside the turning circle is only ever orbited: go straight on for a moment and come back round.
        if (bestDistance < 1.6f && Vector2.Dot(dir, up) < 0.5f) dir = up;
        var centre = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        // The stick reads a direction from the screen centre, so a heading of (1, 0) puts the
        // pointer 150 to the right of it.
        var at = centre + dir * 150f;
        rig.input.MoveTo(at.X, at.Y);
        // A stick that let go (a new sub-stage resets it) takes the finger again only on a new press.
        if (!rig.manager.scene!.joystickControl.Dragging)
        {
            // The frame between release and press lets the game see the finger lifted; both in one
            // frame could pass for a finger still held. A call that comes this way therefore runs
            // two frames.
            rig.input.Release();
            rig.Frame();
            rig.input.Press();
        }
        // Pointer 1 is the boost finger, apart from the steering one. It is pressed only when the
        // rules grant boost, the target is over 4 units off and more than 0.5 of boost time is
        // left.
        if (r.boostAmount > 0f && bestDistance > 4f && snake.BoostTime > 0.5f) rig.input.Press(1);
        else rig.input.Release(1);
        rig.Frame();
    }

    static void PlayUntilComplete(StageTwoRig rig, int subStage, int maxSeconds = 400)
    {
        int frames = 0;
        // Progression holds the number of the next sub-stage to finish, so sub-stage 0 is done
        // once it reads 1.
        while (rig.stageData.stageProgression[2] <= subStage)
        {
            // Counts calls to Steer, not seconds of game time: 400 allows 24000 calls before the
            // test gives up.
            Assert.True(frames++ < maxSeconds * 60, $"sub-stage {subStage} not completed in {maxSeconds} s (score {rig.data.scoreAccum})");
            Steer(rig);
        }
    }

    /// <summary>Stage 1 has made nitrogen, oxygen and fluorine, as it has by the time a player gets here.</summary>
    static void StageOneMadeTheLightElements(StageTwoRig rig)
    {
        // The first four sequences need 7, 8 and 9 beside 1 and 6, which are not set here.
        for (int e = 7; e <= 9; e++) rig.data.atomSaturation[e] = 100;
    }

    [Fact]
    public void AScriptedPlayerBuildsTheFirstFourMoleculesAndOpensStageThree()
    {
        using var rig = new StageTwoRig();
        StageOneMadeTheLightElements(rig);
        rig.Enter(0);
        var success = rig.manager.scene!.successText;
        string[] names = ["Carbon Chain", "Ammonia", "Carbon Dioxide", "Hydrofluoric Acid"];
        for (int s = 0; s < names.Length; s++)
        {
            Assert.Equal(s, rig.stageData.activeSubStage[2]);
            // Checked before each of the four is played, so stage 3 may open only with the last of
            // them.
            Assert.False(rig.stageData.stagesUnlocked[3]);
            PlayUntilComplete(rig, s);
            Assert.True(success.visible);
            Assert.Equal((names[s], "CREATED"), (success.lineOne, success.lineTwo));
            Assert.Equal(s + 1, rig.stageData.stageProgression[2]);
            // Both fingers are lifted so that nothing steers or boosts during the wait, in which
            // the next sub-stage opens with its score back at zero.
            rig.input.Release().Release(1);
            rig.Seconds(3f);
            Assert.Equal(s + 1, rig.stageData.activeSubStage[2]);
            Assert.Equal(0, rig.data.scoreAccum);
        }
        Assert.True(rig.stageData.stagesUnlocked[3]);
        // Log lines begin with their level, and the capture starts before the boot, so an error at
        // any point of the run is caught.
        Assert.DoesNotContain(rig.log, l => l.StartsWith("Error") || l.StartsWith("Exception"));
    }

    [Fact]
    public void ASaveMidSubStageBringsBackTheScoreThePlayersSnakeAndItsPlaceInTheSequenceWithFreshRivals()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sevenages-molecules-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            int score, index;
            int[] sizes;
            using (var rig = new StageTwoRig(dir))
            {
                StageOneMadeTheLightElements(rig);
                rig.Enter(3);
                // Plays at most 3600 steps, until the snake has four members and an index other
                // than 0. An index of 0 would look the same whether it was restored or merely left
                // at its default.
                for (int f = 0; f < 60 * 60 && (rig.snake.snakeMembers.Count < 4 || rig.snake.eatSequenceIndex == 0); f++) Steer(rig);
                Assert.True(rig.snake.snakeMembers.Count >= 4, "the player ate a few atoms");
                Assert.NotEqual(0, rig.snake.eatSequenceIndex);
                var rival = Assert.Single(rig.manager.enemySnakes);
                // Growing the rival before the save makes the later check for a single member
                // meaningful: its growth must not come back.
                rival.Eat(rig.Place(1, new Vector2(-60f, 60f)), null);
                rig.Get<GameSaverService>().SaveToDisk();
                // Read after the save with no frame between, so these are the values the file
                // holds.
                score = rig.data.scoreAccum;
                index = rig.snake.eatSequenceIndex;
                sizes = rig.snake.snakeMembers.Select(m => m.size).ToArray();
                Assert.True(score > 0);
            }
            using (var again = new StageTwoRig(dir))
            {
                // Enter is not called on this rig, so the stage and sub-stage can only come from
                // the save.
                Assert.Equal(2, again.stageData.activeStage);
                Assert.Equal(3, again.stageData.activeSubStage[2]);
                Assert.Equal(score, again.data.scoreAccum);
                Assert.Equal(index, again.snake.eatSequenceIndex);
                Assert.Equal(sizes, again.snake.snakeMembers.Select(m => m.size));
                var rival = Assert.Single(again.manager.enemySnakes);
                Assert.Single(rival.snakeMembers);
                again.Seconds(1f);
                Assert.Equal(score, again.data.scoreAccum);
            }
        }
        finally
        {
            // A folder that cannot be deleted must not hide the result of the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(24)]
    [InlineData(80)]
    public void ALongSavedSnakeComesBackWithEveryMemberWhateverTheDraws(int length)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sevenages-molecules-long-" + Guid.NewGuid().ToString("N"));
        try
        {
            int[] sizes;
            using (var rig = new StageTwoRig(dir))
            {
                StageOneMadeTheLightElements(rig);
                rig.Enter(3);
                var sequence = rig.rules.eatSequence;
                // Repeats the sequence up to the wanted length: with five entries, member 23 takes
                // entry 23 % 5, which is 3.
                sizes = Enumerable.Range(0, length).Select(i => sequence[i % sequence.Length]).ToArray();
                // The saver copies a set-up snake; one taken down leaves the model as written here.
                rig.snake.Cleanup();
                rig.data.snakeAtoms.Clear();
                rig.data.snakeAtoms.AddRange(sizes);
                rig.data.eatSequenceIndex = 0;
                rig.Get<GameSaverService>().Save();
            }
            // The same file is loaded under fifty seeds, since a snake that loses members might do
            // so only for some random draws.
            for (uint seed = 1; seed <= 50; seed++)
            {
                using var again = new StageTwoRig(dir, seed: seed);
                // Exact here because no time has been run yet; after the second below the snake
                // may have grown, so only a lower bound holds.
                Assert.Equal(length, again.snake.snakeMembers.Count);
                // Running on untouched for its first second, it may eat what lies ahead, but nothing comes off.
                again.Seconds(1f);
                Assert.True(again.snake.snakeMembers.Count >= length, $"seed {seed}: {again.snake.snakeMembers.Count} of {length} members");
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
