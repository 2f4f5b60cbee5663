/*
 * Checks stage 3's rules and data without running the game: the price of a creature life, the
 * bonus thresholds, the result text, the repair of a saved model, the beat types a song reports
 * and the dancer's scale. The tests call the code directly on objects they build themselves, so
 * none depends on another.
 */
using SevenAges.Game.Cells;

namespace SevenAges.Game.Tests.Cells;

/// <summary>Stage 3's rules record, its saved model and the result ladder.</summary>
public class StageThreeRulesTests
{
    /// <summary>
    /// The price climbs in a straight line from minimum to maximum over 30 lives: (60000 - 3000) /
    /// 30 = 1900 a life, so the second costs 4900. From 30 lives on it stays at the maximum, as the
    /// row with 45 shows. A victory adds 1000 to both ends and leaves the step alone.
    /// </summary>
    [Theory]
    [InlineData(0u, 0, 3000)]
    [InlineData(0u, 1, 4900)]
    [InlineData(0u, 30, 60000)]
    [InlineData(0u, 45, 60000)]
    [InlineData(1u, 0, 4000)]
    [InlineData(1u, 30, 61000)]
    public void ALifeCostsAFixedStepMorePerLifeUpToTheMaximum(uint victories, int livesEarned, int cost) =>
        Assert.Equal(cost, StageThreeRulesProps.Build(0, victories).ScoreForALife(livesEarned));

    [Fact]
    public void BonusThresholdsRiseWithVictoriesAndCachedRecordsShareOneMap()
    {
        var rules = Injected.Fill(new StageRules(), new StageTransitionModel(), new MetaGameDataModel());
        var a = rules.GetStageThreeRules(2, 1);
        var b = rules.GetStageThreeRules(2, 1);
        // Two requests with the same arguments must hand out the very same threshold map, not
        // equal copies.
        Assert.Same(a.beatUnlockStage2Substage, b.beatUnlockStage2Substage);
        Assert.Equal((4000, 61000, 30), (a.minScoreForALife, a.maxScoreForALife, a.livesTillMaxScoreForALife));
        Assert.Equal(new[] { 5, 7, 9, 11, 13 }, new[] { BeatType.Single, BeatType.Double, BeatType.Slide, BeatType.Multi, BeatType.SlideReverse }
            .Select(t => a.beatUnlockStage2Substage[t]));
    }

    /// <summary>
    /// The percentage is rounded but the wording follows the exact ratio: 0.996 prints as 100% yet
    /// does not earn Perfect, which needs a full 1.
    /// </summary>
    [Theory]
    [InlineData(1f, "100% Perfect!")]
    [InlineData(0.996f, "100% Wow!")]
    [InlineData(0.7f, "70% Just Made It!")]
    [InlineData(0.69f, "69% So Close...")]
    [InlineData(0f, "0% Practice Makes Perfect")]
    public void TheResultLineFollowsTheLadder(float ratio, string text) => Assert.Equal(text, StageThreeManager.FinishedText(ratio));

    [Fact]
    public void AFreshModelVisitsTheFiveTypesInOrderAndARepairRestoresThem()
    {
        var model = new StageThreeDataModel();
        Assert.Equal(new[] { BeatType.Single, BeatType.Slide, BeatType.Multi, BeatType.SlideReverse, BeatType.Double }, model.beatData.Keys);
        Assert.All(model.beatData.Values, d => Assert.False(d.bonus || d.completedTutorial));

        var kept = new BeatTypeData { bonus = true };
        // This dictionary lacks four types and uses the default comparer. Repair has to add the
        // missing types, restore the visiting order and the custom comparer, and keep the existing
        // entry as the same object so its bonus survives.
        model.beatData = new Dictionary<BeatType, BeatTypeData> { [BeatType.Double] = kept };
        model.songIndex = -3;
        model.Repair();
        Assert.Equal(0, model.songIndex);
        Assert.Equal(StageThreeDataModel.visitOrder, model.beatData.Keys);
        Assert.Same(kept, model.beatData[BeatType.Double]);
        Assert.IsType<BeatTypeComparer>(model.beatData.Comparer);
    }

    [Fact]
    public void ASongReportsTheTypesItsTemplatesUseAndNoClipMeansNoLength()
    {
        var song = new SongTemplate();
        Assert.Null(song.beatTypesUsed);
        Assert.Equal(0f, song.length);
        // No template array gives null, but an array holding only an empty slot gives an empty
        // set, so empty slots are skipped.
        song.templates = new BeatTemplate?[] { null };
        Assert.Empty(song.beatTypesUsed!);
        song.templates = new BeatTemplate?[] { new() { items = new[] { new BeatTemplateItem { type = BeatType.Slide }, new BeatTemplateItem { type = BeatType.Single } } }, null };
        // Sorted before comparing, so the test does not depend on the order in which the types are
        // reported.
        Assert.Equal(new[] { BeatType.Single, BeatType.Slide }, song.beatTypesUsed!.OrderBy(t => t));
    }

    /// <summary>
    /// The second argument is the smallest scale. On beat 3.0 the width is 0.8 and the height 1.0;
    /// at 3.5 the two have changed places.
    /// </summary>
    [Fact]
    public void TheDancerIsTallestOnTheBeatAndWidestHalfABeatLater()
    {
        var on = BgCellDancer.DanceScale(3.0, 0.8f);
        var off = BgCellDancer.DanceScale(3.5, 0.8f);
        Assert.Equal(0.8f, on.X, 4);
        Assert.Equal(1.0f, on.Y, 4);
        Assert.Equal(1.0f, off.X, 4);
        Assert.Equal(0.8f, off.Y, 4);
    }
}
