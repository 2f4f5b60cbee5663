/*
 * Carries an open tutorial panel across a save and a load. Each test has a data folder with a save
 * in it, made by a first session or written by hand, and starts a fixture on it to see which panel
 * opens and whether time stands still.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Meta;

public class TutorialReloadTests
{
    [Fact]
    public void A_panel_open_at_saving_opens_again_after_loading_and_keeps_the_game_paused()
    {
        string dir;
        // The folder must outlive this fixture, because the second session loads from it.
        using (var first = new MetaFixture(keepDataDir: true))
        {
            dir = first.dataDir;
            first.Start();
            first.PressOk();
            Assert.True(first.tutorials.ShowTutorial(101, 0f, false));
            first.scene.gameSystems.GetComponent<GameSaverService>()!.SaveToDisk();
        }

        using var second = new MetaFixture(dataDirToUse: dir);
        second.Start();
        Assert.Equal(101, second.model.activeTutorialIdx);
        Assert.NotNull(second.tutorials.activeTutorial);
        Assert.True(second.model.paused);
        // The load transition set the scale back to 1 after the panel had opened.
        Assert.Equal(0f, Time.timeScale);
        second.Step(5);
        Assert.Equal(0f, Time.timeScale);
        second.PressOk();
        Assert.Equal(1f, Time.timeScale);
        // Zero shows that restoring the panel paused once, matching the single OK.
        Assert.Equal(0, second.time.pauseCount);
        Assert.True(second.tutorials.CompletedTutorial(0));
    }

    [Fact]
    public void A_negative_panel_number_in_the_save_other_than_none_holds_no_panel_back()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sevenages-meta-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var saved = SaveFixtures.FreshModel();
        // The model uses -1 for no open panel; -5 is neither that nor a panel's number.
        saved.tutorialData.activeTutorialIdx = -5;
        SaveFormat.WriteFile(Path.Combine(dir, GameSaverService.defaultSaveName), saved);

        using var f = new MetaFixture(dataDirToUse: dir);
        f.Start();
        // The opening panel of a fresh game shows as on any first start.
        Assert.Equal(0, f.model.activeTutorialIdx);
        Assert.NotNull(f.tutorials.activeTutorial);
        f.PressOk();
        // This would return false if the bad number still counted as an open panel.
        Assert.True(f.tutorials.ShowTutorial(101, 0f, false));
    }
}
