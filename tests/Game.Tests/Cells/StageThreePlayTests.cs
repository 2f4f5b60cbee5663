using SevenAges.Engine;
using SevenAges.Game.Cells;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Cells;

/// <summary>A scripted player through the pointer: the tutorials, the songs, the result and its buttons.</summary>
public class StageThreePlayTests
{
    static void PlayUntil(StageThreeRig rig, Func<bool> done, float maxSeconds)
    {
        int frames = 0;
        while (!done())
        {
            Assert.True(frames++ < maxSeconds * 60, "not done in " + maxSeconds + " s");
            rig.PlayFrame();
        }
    }

    [Fact]
    public void FromAFreshStageTheTutorialsAndTheFirstSongPassAndTheNextSongFollows()
    {
        using var log = new LogCapture();
        using var rig = new StageThreeRig(tutorials: true);
        rig.EnterStageThree();
        rig.Seconds(0.3f);
        var tutorials = rig.Get<TutorialModel>();
        Assert.Equal(300, tutorials.activeTutorialIdx);
        rig.Get<TutorialSystem>().CompleteOpenTutorial();
        rig.Frame();

        var start = rig.engine.startCountdownButton!;
        Assert.True(start.gameObject.activeSelf);
        Assert.Equal(BeatManager.startLabel, start.label);
        Assert.True(rig.engine.inTutorial);
        rig.Click(start);
        Assert.Equal(BeatManager.BeatManagerState.CountingDown, rig.engine.State);

        PlayUntil(rig, () => tutorials.activeTutorialIdx == 301, 40f);
        Assert.True(rig.data.beatData[BeatType.Single].completedTutorial);
        rig.Get<TutorialSystem>().CompleteOpenTutorial();
        rig.Seconds(1.5f);
        Assert.False(rig.engine.inTutorial);
        Assert.True(start.gameObject.activeSelf);
        rig.Click(start);

        PlayUntil(rig, () => rig.manager.nextSongButton!.gameObject.activeSelf || rig.manager.tryAgainButton!.gameObject.activeSelf, 60f);
        Assert.True(rig.manager.nextSongButton!.gameObject.activeSelf, rig.manager.finishedText!.text);
        Assert.True(rig.manager.HitScore >= 0.7f);
        Assert.Equal(1, rig.stageData.stageProgression[3]);
        Assert.Equal(1, rig.data.songIndex);
        Assert.Equal("", string.Join("\n", log.Of(LogLevel.Error).Where(l => l.Contains("Song") || l.Contains("song"))));

        rig.Click(rig.manager.nextSongButton!);
        rig.Frames(2);
        Assert.Equal(1, rig.stageData.activeSubStage[3]);
        Assert.Equal(BeatManager.BeatManagerState.CountingDown, rig.engine.State);
    }
}
