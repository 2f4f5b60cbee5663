/*
 * Tests how the statistics system turns frames, signals and presses into the numbers kept in the
 * statistics model. Boot builds the game scene in a headless host and makes stage 2 active, so the
 * per-stage values are read at index 2. Each test disposes its host and drives it by running
 * frames or by dispatching signals taken from the world's binder.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Shell;

public class StatsSystemTests
{
    static (GameHost host, StatsSystem stats, GameDataModel data) Boot()
    {
        var host = HeadlessBackend.CreateHost();
        var scene = GameSceneBuilder.Build(host.World);
        var stats = scene.gameSystems.GetComponent<StatsSystem>()!;
        // Set straight on the model, without a transition, so no stage switch is recorded.
        stats.stageData.activeStage = 2;
        var data = Context.Of(host.World)!.injectionBinder.GetInstance<GameDataModel>()!;
        return (host, stats, data);
    }

    [Fact]
    public void FocusedTimeCountsWhilePausedAndStopsWithoutFocus()
    {
        var (host, stats, data) = Boot();
        using var _h = host;
        host.RunFrame(); // Start
        float before = data.statsModel.totalPlayTime;
        // With the scale at zero, scaled time stands still, so the 2 seconds below can only come
        // from unscaled time: 120 frames at 1/60 s.
        Time.timeScale = 0f;
        host.RunFrames(120);
        Assert.Equal(2f, data.statsModel.totalPlayTime - before, 3);
        Assert.Equal(0f, data.statsModel.totalPlayTime - data.statsModel.stageTime[2], 3);

        var backend = (HeadlessBackend)host.Backend;
        backend.HasFocus = false;
        host.RunFrame();
        float off = data.statsModel.totalPlayTime;
        // Losing focus ends the session, so its time drops to zero while the total stays.
        Assert.Equal(0f, data.statsModel.sessionTime);
        host.RunFrames(10);
        Assert.Equal(off, data.statsModel.totalPlayTime);
        backend.HasFocus = true;
        host.RunFrames(2);
        Assert.True(data.statsModel.totalPlayTime > off);
    }

    [Fact]
    public void SignalsUpdateTheStatistics()
    {
        var (host, stats, data) = Boot();
        using var _h = host;
        var binder = Context.Of(host.World)!.injectionBinder;
        // The unlock time is the total play time at the moment of the signal, hence 600 for stage
        // 3.
        data.statsModel.totalPlayTime = 600f;
        binder.GetInstance<StageUnlockedSignal>()!.Dispatch(new StageUnlockedData { stage = 3 });
        Assert.Equal(600f, data.statsModel.stageUnlockedTime[3]);

        binder.GetInstance<LearningMoreSignal>()!.Dispatch();
        Assert.Equal(1u, data.statsModel.learnMoreCount[2]);

        var loaded = binder.GetInstance<GameLoadedSignal>()!;
        loaded.Dispatch();
        binder.GetInstance<StageTransitionStartSignal>()!.Dispatch(new StageTransitionData { stage = 4 });
        Assert.Equal(new[] { 4 }, data.statsModel.sessionStageSwitches);
        loaded.Dispatch(); // a reset: new session, no new start date
        Assert.Single(data.statsModel.gameStartDates);
        Assert.Empty(data.statsModel.sessionStageSwitches);
        // The trailing Z marks the date as UTC.
        Assert.EndsWith("Z", data.statsModel.gameStartDates[0]);
    }

    [Fact]
    public void EveryPressCountsForTheActiveStage()
    {
        var (host, stats, data) = Boot();
        using var _h = host;
        var input = ((HeadlessBackend)host.Backend).Input;
        host.RunFrame();
        input.Press(); host.RunFrames(3); // held: one press
        // The release needs a frame of its own, or the second press would look like the first one
        // still held.
        input.Release(); host.RunFrame();
        input.Press(); host.RunFrame();
        Assert.Equal(2u, data.statsModel.tapCount[2]);
        Assert.Equal(0u, data.statsModel.tapCount[1]);
    }
}
