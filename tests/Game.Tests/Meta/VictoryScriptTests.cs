using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using SevenAges.Engine;
using SevenAges.Game.Galaxy;
using SevenAges.Game.Tests.Save;
using static SevenAges.Game.Tests.Meta.LoopbackServices;

namespace SevenAges.Game.Tests.Meta;

/// <summary>
/// A player going the whole road of a victory through the pointer, against a report service and a newsletter on
/// 127.0.0.1: feedback from the menu, the cheats to a victory, the crawl, the table, the sign-up, the credits and
/// the new run; and a session closed in the middle of the crawl.
/// </summary>
[Collection(OneAtATimeCollection.Name)]
public sealed class VictoryScriptTests : IDisposable
{
    readonly LoopbackServices services = new(Patience.Short);
    LoopbackServer server => services.server;
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "sevenages-script-" + Guid.NewGuid().ToString("N"));

    public VictoryScriptTests()
    {
        Directory.CreateDirectory(dataDir);
        // The server answers on a thread of its own, which has not been given the player's data folder: it asks there.
        server.answer = r => r.pathAndQuery.StartsWith(VictoryManager.highScorePath, StringComparison.Ordinal)
            ? (200, "[{\"playerId\":\"someone\",\"score\":\"1\",\"time\":{\"hours\":0,\"minutes\":41,\"seconds\":7,\"milliseconds\":0},\"rank\":\"1\"},"
                + "{\"playerId\":\"" + PlayerId() + "\",\"score\":\"2\",\"time\":{\"hours\":1,\"minutes\":2,\"seconds\":3,\"milliseconds\":0},\"rank\":\"2\"}]", 0)
            : (200, "", 0);
    }

    string PlayerId()
    {
        var was = Platform.UseDataFolder(dataDir);
        try { return Platform.deviceId; }
        finally { Platform.UseDataFolder(was); }
    }

    public void Dispose()
    {
        services.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_player_sends_feedback_cheats_to_a_victory_reads_the_table_subscribes_and_starts_again_at_stage_1()
    {
        var frame = new Texture2D(540, 960);
        frame.Fill(new Color(0.2f, 0.1f, 0.3f, 1f));
        using var p = new ScriptedPlayer(dataDir, frame);
        var menu = p.scene.cameraCanvas.GetComponentInChildren<MenuView>(true)!;
        var victory = p.scene.cameraCanvas.GetComponentInChildren<VictoryManager>(true)!;
        var tutorials = p.scene.gameSystems.GetComponent<TutorialSystem>()!;
        var stageData = p.Get<StageTransitionModel>();
        var meta = p.Get<MetaGameDataModel>();
        var time = p.Get<TimeService>();
        // The tests run a Release build, so the debug build's row is added to the menu here.
        var cheats = CheatsSceneBuilder.Build((RectTransform)menu.display!.transform.Find("Panel")!, menu.transform, debugBuild: true);
        p.Seconds(1f);
        p.Click(tutorials.activeTutorial!.GetComponent<TutorialView>()!.shinyOkButton!);
        p.Seconds(1f);

        // Feedback from the menu, with the picture of the game the menu opened over.
        p.Click(menu.openButton!);
        p.Seconds(0.5f);
        p.Click(menu.tutorialEnabledToggle!);
        Assert.True(p.Get<SettingsDataModel>().tutorialsDisabled);
        var panel = menu.feedback!;
        // Frames here run faster than the clock: give the screenshot's PNG its real time.
        p.WaitFor(() => panel.CurrentUserReport != null, "the prepared report");
        p.Click(panel.UserReportButton!);
        Assert.True(panel.UserReportForm!.activeSelf);
        Assert.True(panel.thumbnailFrame!.gameObject.activeSelf);
        p.Click(panel.DescriptionInput!);
        p.Type("The fireworks were lovely");
        p.Click(panel.categoryToggles[0].toggle!);
        p.Click(panel.submitButtons[0].button!);
        p.WaitFor(() => !panel.isSubmitting && server.Of("/api/reports").Count == 1, "the feedback report");
        var feedback = Parts(server.Of("/api/reports")[0]);
        using (var json = JsonDocument.Parse(feedback["report"].data))
        {
            Assert.Equal("The fireworks were lovely", json.RootElement.GetProperty("summary").GetString());
            Assert.Equal(new[] { "Gameplay" }, json.RootElement.GetProperty("categories").EnumerateArray().Select(c => c.GetString()));
        }
        var png = feedback["screenshot"].data;
        Assert.Equal((540, 960), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        Assert.Equal("userReportSave.gd", feedback["Save Game"].fileName);
        Assert.False(panel.UserReportForm.activeSelf);

        // The cheats open every stage, then win from the open menu.
        for (int s = 2; s <= 7; s++)
        {
            p.Click(cheats.nextStageButton!);
            Assert.True(stageData.stagesUnlocked[s], "stage " + s + " unlocked");
        }
        Assert.True(menu.isOpen);
        p.Click(cheats.nextStageButton!);
        Assert.False(menu.isOpen);
        Assert.True(victory.isRunning);
        Assert.Equal(1u, meta.victoryCount);
        Assert.Equal((1, 0f), (time.pauseCount, Time.timeScale));

        // The crawl keeps its continue button for 15 s.
        var crawl = victory.victoryCrawlView!;
        p.Seconds(14.5f);
        Assert.False(crawl.continueButton!.gameObject.activeSelf);
        p.Seconds(0.6f);
        p.Click(crawl.continueButton);

        // The victory's report goes out; the table comes back with the player's row marked.
        var view = victory.victoryView!;
        p.WaitFor(() => view.rankText!.gameObject.activeSelf, "the high-score table");
        Assert.Equal(2, server.Of("/api/reports").Count);
        Assert.Single(server.Of(VictoryManager.highScorePath));
        string mark = "<#" + Colors.orangeText.ToHex() + ">";
        Assert.Equal("<u>Rank</u>\n1\n" + mark + "2</color>", view.rankText!.text);
        Assert.Equal("<u>Time</u>\n00:41:07\n" + mark + "01:02:03</color>", view.timeText!.text);

        p.Click(view.subscribeEmailInput!);
        p.Type("player@example.com");
        p.Click(view.subscribeButton!);
        p.WaitFor(() => server.Of(VictoryManager.newsletterPath).Count == 1, "the sign-up");
        Assert.Equal("api_key=" + apiKey + "&email=player%40example.com&list=" + listId + "&referrer=In+Game&gdpr=true&Platform=Linux&ReleaseGroup=Victory",
            Encoding.UTF8.GetString(server.Of(VictoryManager.newsletterPath)[0].body));

        p.Click(view.continueButton!);
        p.Seconds(1f);
        Assert.Equal(0f, Time.timeScale);
        p.Click(victory.creditsView!.closeButton!);
        p.Seconds(1f);

        // A new run: stage 1 set up afresh, every later stage locked and waiting to be set up on its first visit.
        Assert.False(victory.isRunning);
        Assert.Equal(1, stageData.activeStage);
        Assert.Equal(1u, meta.victoryCount);
        Assert.Single(meta.victoryData);
        Assert.Equal((0, 1f), (time.pauseCount, Time.timeScale));
        var transitions = p.Get<StageTransitionService>();
        Assert.All(Enumerable.Range(2, 6), s =>
        {
            Assert.False(stageData.stagesUnlocked[s]);
            Assert.Equal(0, stageData.stageProgression[s]);
            Assert.False(transitions.stagesSetup.GetValueOrDefault(s));
        });
        var info = p.log.Of(LogLevel.Info).ToList();
        Assert.Contains("Init: 1 initial: True", info.Skip(info.IndexOf("Closing Credits")));
        Assert.DoesNotContain(p.log.lines, l => l.message.Contains(apiKey, StringComparison.Ordinal) || l.message.Contains(projectId, StringComparison.Ordinal));
        Assert.Empty(p.Errors);
    }

    [Fact]
    public void Closing_the_game_during_the_crawl_replays_it_at_the_next_launch_with_the_same_record()
    {
        var model = SaveFixtures.FreshModel();
        model.stageData.activeStage = 7;
        for (int s = 1; s <= 7; s++) model.stageData.stagesUnlocked[s] = true;
        model.settings.tutorialsDisabled = true;
        model.statsModel.totalPlayTime = 5000f;
        SaveFormat.WriteFile(Path.Combine(dataDir, GameSaverService.defaultSaveName), model);

        VictoryData record;
        using (var p = new ScriptedPlayer(dataDir))
        {
            // The galaxy's last building completes.
            p.Get<GalaxyBuildingFinishedSignal>().Dispatch(new GalaxyBuildingData { buildingId = GalaxyBuildingId.Victory7, finished = true }, 0u, null);
            var victory = p.scene.cameraCanvas.GetComponentInChildren<VictoryManager>(true)!;
            Assert.True(victory.isRunning);
            record = p.Get<MetaGameDataModel>().victoryData.Single();
            p.Seconds(4f);
            p.Quit();
        }

        using var again = new ScriptedPlayer(dataDir);
        var replay = again.scene.cameraCanvas.GetComponentInChildren<VictoryManager>(true)!;
        var meta = again.Get<MetaGameDataModel>();
        Assert.True(replay.isRunning);
        Assert.Equal(1u, meta.victoryCount);
        var kept = Assert.Single(meta.victoryData);
        Assert.Equal((record.playTime, record.victoryDateTime), (kept.playTime, kept.victoryDateTime));
        Assert.Equal((1, 0f), (again.Get<TimeService>().pauseCount, Time.timeScale));
        again.Seconds(15.1f);
        again.Click(replay.victoryCrawlView!.continueButton!);
        Assert.StartsWith("You achieved your 1st victory in ", replay.victoryView!.statsDescrip!.text);
        Assert.Empty(again.Errors);
    }
}
