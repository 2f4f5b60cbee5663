/*
 * Checks that an oversized settings file costs one warning and no more. The test clears the
 * environment variables of the same names, writes a padded file to a temporary folder and builds
 * the game over it. It then plays through the victory crawl, the subscribe button and the credits,
 * and counts the warnings again.
 */
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Meta;

/// <summary>The settings file as the victory screens meet it: read once while the scene is built, never on a frame.</summary>
[Collection(OneAtATimeCollection.Name)]
public sealed class SettingsFileTests
{
    static readonly string[] names =
    {
        NetworkSettings.ReportUrl, NetworkSettings.ReportProjectId, NetworkSettings.NewsletterUrl,
        NetworkSettings.NewsletterApiKey, NetworkSettings.NewsletterListId,
    };

    [Fact]
    public void A_settings_file_of_10_MB_is_refused_once_while_the_scene_is_built_and_no_victory_screen_reads_it_again()
    {
        var saved = names.Select(n => (n, Environment.GetEnvironmentVariable(n))).ToArray();
        string dir = Path.Combine(Path.GetTempPath(), "sevenages-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Null deletes a variable, which leaves the file as the one place these values could
            // come from.
            foreach (var n in names) Environment.SetEnvironmentVariable(n, null);
            string json = "{\"" + NetworkSettings.NewsletterUrl + "\": \"https://news.example.org\", \"" + NetworkSettings.NewsletterApiKey
                + "\": \"abcdefghij0123456789\", \"" + NetworkSettings.NewsletterListId + "\": \"ABCDEFGHIJKLMNOPQRSTUV\"}";
            // The text is plain ASCII, so characters equal bytes: padding to 10 * 1024 * 1024
            // gives the 10,485,760 in the warning.
            File.WriteAllText(Path.Combine(dir, NetworkSettings.FileName), json + new string(' ', 10 * 1024 * 1024 - json.Length));
            using var f = new MetaFixture(dataDirToUse: dir);
            const string refused = "settings.json is 10,485,760 bytes, over the 65,536-byte limit; it is not read";
            Assert.Equal(new[] { refused }, f.Warnings);

            f.Start();
            f.PressOk();
            // With tutorials off no panel opens and pauses the 902 frames stepped below.
            f.settings.tutorialsDisabled = true;
            f.Step();
            var victory = f.scene.cameraCanvas.GetComponentInChildren<VictoryManager>(true)!;
            f.Get<VictorySignal>().Dispatch(true);
            f.Step(60 * 15 + 2);
            victory.victoryCrawlView!.continueButton!.onClick.Invoke();
            f.Step();
            var view = victory.victoryView!;
            // The values in the file look complete, so this notice shows that none of them was
            // taken.
            Assert.True(view.subscribeUnavailableText!.gameObject.activeSelf);
            victory.Subscribe();
            view.continueButton!.onClick.Invoke();
            f.Step(3);
            Assert.NotNull(victory.creditsView);
            Assert.Equal(1, f.Warnings.Count(w => w.Contains(NetworkSettings.FileName, StringComparison.Ordinal)));
        }
        finally
        {
            // Variables belong to the whole process and must be restored even after a failed
            // assertion.
            foreach (var (n, old) in saved) Environment.SetEnvironmentVariable(n, old);
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
