/*
 * Lays out the victory screen's stats in a bare UI world and compares the bounds of the drawn text
 * with its box, for runs from small to very large. The step after setting the text comes before
 * the bounds and font size are read.
 */
using SevenAges.Engine;
using SevenAges.Engine.Ui;
using SevenAges.Game.Tests.Ui;

namespace SevenAges.Game.Tests.Meta;

/// <summary>The victory screen's figures stay inside the stats box however large they grow.</summary>
public sealed class VictoryStatsLayoutTests
{
    [Theory]
    [InlineData(1u, 3_000f, 900u, 800f)]
    [InlineData(12u, 400_000f, 54_321u, 48_211f)]
    [InlineData(123u, 4_000_000f, 654_321u, 987_654f)]
    public void The_stats_fit_their_box(uint victories, float playTime, uint taps, float year)
    {
        using var w = new UiWorld();
        var template = VictorySceneBuilder.BuildDisplayTemplate();
        var screen = EngineObject.Instantiate(template, w.root);
        var stats = screen.GetComponent<VictoryView>()!.statsDescrip!;
        stats.text = VictoryManager.StatsText(victories, new VictoryData { playTime = playTime, tapCount = new[] { taps }, stage7year = year });
        w.Step();
        var box = stats.rectTransform!.rect;
        var ink = stats.textInfo.textBounds;
        Assert.True(ink.yMin >= box.yMin - 0.5f && ink.yMax <= box.yMax + 0.5f && ink.xMin >= box.xMin - 0.5f && ink.xMax <= box.xMax + 0.5f,
            $"text {ink} outside its box {box} at size {stats.textInfo.fontSizeUsed}");
        // A smaller font also makes long text fit, so without this floor of 24 an unreadably small
        // size would pass the check above.
        Assert.True(stats.textInfo.fontSizeUsed >= 24f, "still readable: " + stats.textInfo.fontSizeUsed);
    }
}
