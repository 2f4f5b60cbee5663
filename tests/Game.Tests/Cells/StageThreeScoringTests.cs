/*
 * Checks how stage 3 turns hits and misses into combo, points, creature lives and song progress.
 * Playing sets up a rig inside the stage with two simple beats, and Hit and Miss pass results
 * straight to the manager's OnBeatHit, so the numbers do not depend on timing or aim. Combo, hit
 * ratio and points build up in the rig from call to call, so the order of the hits within a test
 * matters. Text on screen is read after a further frame.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Cells;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Cells;

/// <summary>The stage manager's scoring: combo, bonus, creature lives, the song index, and stage 2's bonus types.</summary>
public class StageThreeScoringTests
{
    /// <summary>
    /// Carries just what scoring reads: the bonus flag, and a transform that gives the points a
    /// place to appear. It has no template item.
    /// </summary>
    sealed class Beat(Transform t, bool bonus) : IBeat
    {
        public BeatManager? beatManager { get; set; }
        public BeatTemplateItem? beatTemplateItem => null;
        public Transform transform => t;
        public bool bonus { get; set; } = bonus;
    }

    /// <summary>
    /// Sets the stage 4 lock before entering stage 3, since points count towards lives only with
    /// stage 4 unlocked. The caller owns the returned rig and must dispose it.
    /// </summary>
    static (StageThreeRig rig, Beat plain, Beat bonus) Playing(bool stageFour)
    {
        var rig = new StageThreeRig();
        rig.SkipTutorials();
        if (stageFour) rig.stageData.stagesUnlocked[4] = true;
        rig.EnterStageThree();
        var go = new GameObject("Fake beat");
        return (rig, new Beat(go.transform, false), new Beat(go.transform, true));
    }

    static void Hit(StageThreeRig rig, IBeat beat, int baseScore) => rig.manager.OnBeatHit(new BeatHitData { hit = true, beat = beat, baseScore = baseScore });
    /// <summary>
    /// Leaves the base score at zero, because a miss earns nothing whatever the beat is worth.
    /// </summary>
    static void Miss(StageThreeRig rig, IBeat beat) => rig.manager.OnBeatHit(new BeatHitData { hit = false, beat = beat });

    [Fact]
    public void TheFifthHitInARowOnABonusDoubleEarnsTwentyAndAMissResetsTheCombo()
    {
        var (rig, plain, bonus) = Playing(stageFour: true);
        using (rig)
        {
            // Each hit earns its base score times the combo it brings: 1 + 2 + 3 + 4 = 10.
            for (int i = 0; i < 4; i++) Hit(rig, plain, 1);
            Assert.Equal(10, rig.data.creatureLifeAccum);
            Hit(rig, bonus, 2);
            Assert.Equal(30, rig.data.creatureLifeAccum);
            // The points pop up where the cell was: 5 in a row × bonus 2 × base 2.
            var shown = rig.Get<FloatingText>().holder!.GetComponentsInChildren<TextRenderer>().Select(t => t.text);
            Assert.Contains("+20", shown);
            Miss(rig, plain);
            Hit(rig, plain, 1);
            Assert.Equal((31, 1), (rig.data.creatureLifeAccum, rig.manager.ComboCount));
            // Six hits out of seven beats. The miss lowers the ratio for good, while the combo
            // starts again at 1.
            Assert.Equal(6f / 7f, rig.manager.HitScore, 5);
            rig.Frame();
            Assert.Equal("1x", rig.manager.comboText!.text);
            Assert.True(rig.manager.lifeAccumDisplay!.activeSelf);
            Assert.Equal("31/3000", rig.manager.lifeProgressBar!.labelText!.text);
        }
    }

    [Fact]
    public void PointsBuyOneLifeAHitAndTheRestWaitsWhileStageFourIsLockedNothingCounts()
    {
        var (rig, plain, _) = Playing(stageFour: true);
        using (rig)
        {
            var lives = rig.Get<StageFourDataModel>();
            int before = lives.creatureLives;
            // The first hit has a combo of 1 and earns 5000. The first life takes 3000 of it, 2000
            // stay, and the next life costs 4900.
            Hit(rig, plain, 5000);
            Assert.Equal((2000, 1, before + 1), (rig.data.creatureLifeAccum, rig.data.livesEarned, lives.creatureLives));
            Assert.Equal(4900, rig.manager.scoreForALife);
            // The combo of 2 doubles this to 20000, so 22000 less 4900 leaves 17100. That would
            // pay for the third life at 6800 as well, but one hit buys one life and the rest
            // waits.
            Hit(rig, plain, 10000);
            Assert.Equal((2000 + 20000 - 4900, 2), (rig.data.creatureLifeAccum, rig.data.livesEarned));
        }
        var (locked, p, _) = Playing(stageFour: false);
        using (locked)
        {
            Hit(locked, p, 5000);
            locked.Frame();
            Assert.Equal(0, locked.data.creatureLifeAccum);
            Assert.False(locked.manager.lifeAccumDisplay!.activeSelf);
        }
    }

    [Fact]
    public void StageTwoProgressTurnsEachTypeIntoABonusTypeOnceWithOneLogLineAndOneSignal()
    {
        using var log = new LogCapture();
        var (rig, _, _) = Playing(stageFour: false);
        using (rig)
        {
            var unlocked = new List<BeatType>();
            rig.Get<BeatTypeUnlockedSignal>().AddListener(unlocked.Add);
            void StageTwoAt(int progression) => rig.Get<SubStageUnlockedSignal>().Dispatch(new StageUnlockedData { stage = 2, subStage = progression });
            StageTwoAt(4);
            // A high progression in another stage must not unlock a bonus type; only signals from
            // stage 2 count.
            rig.Get<SubStageUnlockedSignal>().Dispatch(new StageUnlockedData { stage = 1, subStage = 20 });
            Assert.Empty(unlocked);
            // 6 and 14 lie between or beyond the thresholds and must add nothing. Reaching a later
            // threshold must not announce the earlier types again.
            foreach (int p in new[] { 5, 6, 7, 9, 11, 13, 14 }) StageTwoAt(p);
            Assert.Equal(new[] { BeatType.Single, BeatType.Double, BeatType.Slide, BeatType.Multi, BeatType.SlideReverse }, unlocked);
            Assert.Equal(5, log.Of(LogLevel.Info).Count(l => l.StartsWith("Unlocked bonus for ")));
            Assert.Contains("Unlocked bonus for SlideReverse", log.Of(LogLevel.Info));
            Assert.All(rig.data.beatData.Values, d => Assert.True(d.bonus));
        }
    }

    /// <summary>
    /// With five songs, index 4 is the last and wraps to 1, so the opening song is not repeated. An
    /// index far past the end, such as 999, is treated like the last song.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(4, 1)]
    [InlineData(999, 1)]
    public void APassedSongMovesTheIndexOnAndTheListWrapsToTheSecondSong(int index, int next)
    {
        var (rig, plain, _) = Playing(stageFour: false);
        using (rig)
        {
            rig.data.songIndex = index;
            // A single hit with no miss makes the ratio 1, which passes the song and gives the top
            // result line.
            Hit(rig, plain, 1);
            rig.manager.OnSongFinished(null!);
            Assert.Equal(next, rig.data.songIndex);
            Assert.True(rig.manager.nextSongButton!.gameObject.activeSelf);
            Assert.Equal("100% Perfect!", rig.manager.finishedText!.text);
        }
    }
}
