/*
 * Sends real web requests from a running game scene to a loopback server and checks both what the
 * server received and what the player sees. LoopbackServices sets the addresses, MetaFixture
 * supplies the game, and a test may set the server's answer before it triggers a request. Replies
 * come from another thread, so tests step frames through StepUntil until a condition holds. The
 * victory tests share one path: ToVictoryScreen sends the high-score report, and when it succeeds
 * the table is asked for. The feedback tests open the menu, which prepares a report, and then
 * submit its form.
 */
using System.Text;
using System.Text.Json;
using SevenAges.Engine;
using static SevenAges.Game.Tests.Meta.LoopbackServices;

namespace SevenAges.Game.Tests.Meta;

/// <summary>The reports, the high-score table and the newsletter against a loopback server, never the internet.</summary>
[Collection(OneAtATimeCollection.Name)]
public sealed class ReportNetworkTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the addresses point at the loopback
    /// server before the game scene is built.
    /// </summary>
    readonly LoopbackServices services = new(Patience.Short);
    LoopbackServer server => services.server;
    readonly MetaFixture f;
    /// <summary>
    /// Looked up on each use; the true also finds it while its object is inactive.
    /// </summary>
    VictoryManager victory => f.scene.cameraCanvas.GetComponentInChildren<VictoryManager>(true)!;
    UserReportPanel panel => f.menu.feedback!;

    public ReportNetworkTests()
    {
        f = new MetaFixture();
        f.Start();
        f.PressOk();
        // Panel 0 is closed first, then tutorials are turned off so that no later panel pauses the
        // game or covers a screen during a test.
        f.settings.tutorialsDisabled = true;
        f.Step();
    }

    public void Dispose()
    {
        // The game goes first, so that it no longer runs when the server stops and the real
        // settings come back.
        f.Dispose();
        services.Dispose();
    }

    /// <summary>Steps frames until the condition holds: the server answers on another thread.</summary>
    void StepUntil(Func<bool> done, Action? step = null) =>
        Assert.True(Patience.Until(done, Patience.Short, step ?? (() => f.Step()), pauseMilliseconds: 2), "timed out");

    void ToVictoryScreen()
    {
        // Set before the signal because the report carries it: 3725.5 seconds is 3600 + 120 + 5.5,
        // sent as 01:02:05.5.
        f.Get<StatsModel>().totalPlayTime = 3725.5f;
        f.Get<VictorySignal>().Dispatch(true);
        // Steps 15 seconds of frames and two more to get through the victory crawl before its
        // continue button is pressed.
        f.Step(60 * 15 + 2);
        victory.victoryCrawlView!.continueButton!.onClick.Invoke();
        f.Step();
    }

    [Fact]
    public void The_high_score_report_goes_out_then_the_table_comes_back_with_the_players_row_marked()
    {
        string me = Platform.deviceId;
        // The table's path gets two rows and all other requests get 201. The second row bears this
        // device's own id, which is what makes it the player's row; the last number of an answer
        // is its delay in milliseconds.
        server.answer = r => r.pathAndQuery.StartsWith("/api/highscore", StringComparison.Ordinal)
            ? (200, "[{\"playerId\":\"x\",\"score\":\"1\",\"time\":{\"hours\":1,\"minutes\":2,\"seconds\":3,\"milliseconds\":4},\"rank\":\"1\"},"
                + "{\"playerId\":\"" + me + "\",\"score\":\"2\",\"time\":{\"hours\":26,\"minutes\":5,\"seconds\":9,\"milliseconds\":999},\"rank\":\"2\"}]", 0)
            : (201, "", 0);
        ToVictoryScreen();
        var view = victory.victoryView!;
        // The rank text appears once the table is in, so by then the report and the table request
        // have both been served.
        StepUntil(() => view.rankText!.gameObject.activeSelf);

        var post = Assert.Single(server.Of("/api/reports"));
        Assert.Equal("POST", post.method);
        var parts = Parts(post);
        using var json = JsonDocument.Parse(parts["report"].data);
        var root = json.RootElement;
        Assert.Equal(projectId, root.GetProperty("projectIdentifier").GetString());
        Assert.Equal(me, root.GetProperty("deviceId").GetString());
        Assert.Equal("High Score!", root.GetProperty("summary").GetString());
        Assert.Equal(new[] { "High Score" }, root.GetProperty("categories").EnumerateArray().Select(c => c.GetString()));
        var fields = root.GetProperty("fields").EnumerateArray().Select(e => (e.GetProperty("name").GetString(), e.GetProperty("value").GetString())).ToList();
        // The order is part of the check: the two high-score fields come ahead of the general
        // ones.
        Assert.Equal(new[] { "High Score Time", "High Score Category", "Version", "Emotion", "Stage", "PlayTime", "SessionTime", "Description" },
            fields.Select(x => x.Item1));
        Assert.Equal(("High Score Time", "01:02:05.5000000"), fields[0]);
        Assert.Equal(("High Score Category", "1"), fields[1]);
        Assert.Equal(("Emotion", "Happy"), fields[3]);
        Assert.Equal(("Stage", "1-0"), fields[4]);
        Assert.Equal("PlayTime", fields[5].Item1);
        // Just the form is checked, digits with one decimal, not the value.
        Assert.Matches(@"^\d+\.\d$", fields[5].Item2);
        var save = parts["Save Game"];
        Assert.Equal(("userReportSave.gd", "application/octet-stream"), (save.fileName, save.contentType));
        // The attached save must read back and hold the current victory count, so it was taken
        // after this victory was counted.
        Assert.Equal(f.Get<MetaGameDataModel>().victoryCount, SaveFormat.Read<GameDataModel>(save.data).metagameData.victoryCount);

        var get = Assert.Single(server.Of("/api/highscore"));
        Assert.Equal("/api/highscore?ProjectIdentifier=" + projectId + "&PlayerId=" + Uri.EscapeDataString(me) + "&Category=1&RankBy=time&ContextRows=2",
            get.pathAndQuery);
        // The mark colours the player's row alone. 26 hours roll over into a day, so 26:05:09
        // shows as 1.02:05:09, and the 999 milliseconds are dropped, not rounded up.
        string mark = "<#" + Colors.orangeText.ToHex() + ">";
        Assert.Equal("<u>Rank</u>\n1\n" + mark + "2</color>", view.rankText!.text);
        Assert.Equal("<u>Time</u>\n01:02:03\n" + mark + "1.02:05:09</color>", view.timeText!.text);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// In order: an error status with a valid body, broken JSON, an object where a list belongs, a
    /// row without rank and time, hours far beyond the roughly 256 million a TimeSpan can hold, an
    /// answer after the timeout, and a very large body.
    /// </summary>
    [Theory]
    [InlineData(500, "[]", 0)]
    [InlineData(200, "{not json", 0)]
    [InlineData(200, "{\"rank\":\"1\"}", 0)]
    [InlineData(200, "[{\"playerId\":\"x\"}]", 0)]
    [InlineData(200, "[{\"playerId\":\"x\",\"rank\":\"1\",\"time\":{\"hours\":99999999999,\"minutes\":0,\"seconds\":0,\"milliseconds\":0}}]", 0)]
    [InlineData(200, "[]", LateMs)]
    [InlineData(200, bigBody, 0)]
    public void A_bad_or_late_table_is_logged_and_the_screen_stays_usable(int status, string body, int delayMs)
    {
        // Attribute arguments must be constants, so the case passes a short marker and the body is
        // built here: 5,242,880 spaces in brackets. That is still a valid empty list, so nothing
        // but its size can make it fail.
        if (body == bigBody) body = "[" + new string(' ', 5 * 1024 * 1024) + "]";
        // Late means long after the request's timeout, however slowly a loaded machine runs either clock; the
        // timeout still leaves the report sent before the table all the time it needs.
        if (delayMs > 0) Http.timeout = TimeSpan.FromSeconds(5);
        server.answer = r => r.pathAndQuery.StartsWith("/api/highscore", StringComparison.Ordinal) ? (status, body, delayMs) : (200, "", 0);
        ToVictoryScreen();
        // The logged address stops before the query, which carries the project id; the next check
        // makes sure the id is nowhere else in the log.
        StepUntil(() => f.Errors.Any(e => e.StartsWith("Unable to fetch high scores.\nUrl: " + server.url + "/api/highscore\nResponse: ", StringComparison.Ordinal)));
        Assert.DoesNotContain(f.log.lines, l => l.message.Contains(projectId, StringComparison.Ordinal));
        Assert.False(victory.victoryView!.rankText!.gameObject.activeSelf);
        // With no table to show, the continue button must still lead on to the credits.
        victory.victoryView.continueButton!.onClick.Invoke();
        f.Step();
        Assert.NotNull(victory.creditsView);
    }

    const string bigBody = "(5 MB)";
    /// <summary>
    /// Thirty seconds, six times the 5 second timeout set for this case.
    /// </summary>
    const int LateMs = 30_000;

    [Fact]
    public void A_password_in_the_report_address_and_the_tables_query_stay_out_of_the_log()
    {
        // Overwrites the address LoopbackServices set; its Dispose still restores the value from
        // before the test.
        Environment.SetEnvironmentVariable(NetworkSettings.ReportUrl, server.url.Replace("http://", "http://player:PASSWORD1@"));
        server.answer = r => r.pathAndQuery.StartsWith("/api/highscore", StringComparison.Ordinal) ? (500, "", 0) : (200, "", 0);
        ToVictoryScreen();
        StepUntil(() => f.Errors.Any(e => e.StartsWith("Unable to fetch high scores.\nUrl: " + server.url + "/api/highscore\nResponse: ", StringComparison.Ordinal)));
        // Shows that the full query did reach the server, so its absence from the log is not down
        // to a request that was never made.
        Assert.Single(server.Of("/api/highscore?ProjectIdentifier=" + projectId));
        Assert.Contains(f.Warnings, w => w == "Web request to " + server.url + "/api/highscore answered 500");
        Assert.DoesNotContain(f.log.lines, l => l.message.Contains("PASSWORD1", StringComparison.Ordinal) || l.message.Contains("player:", StringComparison.Ordinal)
            || l.message.Contains(projectId, StringComparison.Ordinal) || l.message.Contains(Platform.deviceId, StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_server_down_every_request_fails_in_the_log_and_every_screen_stays_usable()
    {
        // Stopped early on purpose. The test's Dispose stops it again, so the server has to accept
        // being disposed twice.
        server.Dispose();
        f.menu.Toggle();
        f.Step(2);
        panel.ShowForm();
        panel.submitButtons[2].button!.onClick.Invoke();
        // The submitting flag must also drop after a failure, or this wait would time out.
        StepUntil(() => !panel.isSubmitting);
        f.Step();
        Assert.True(panel.errorText!.gameObject.activeSelf);
        Assert.Contains(f.Warnings, w => w.StartsWith("The report was not delivered: ", StringComparison.Ordinal));
        panel.CancelReportButton!.onClick.Invoke();
        f.menu.Toggle();
        f.Step(2);

        ToVictoryScreen();
        var view = victory.victoryView!;
        // The victory screen's own report has to fail and finish before the newsletter is tried.
        StepUntil(() => !panel.isSubmitting);
        view.subscribeEmailInput!.text = "me@example.com";
        // The subscribe button follows the text field once a frame, so it needs a step before it
        // can be pressed.
        f.Step();
        view.subscribeButton!.onClick.Invoke();
        StepUntil(() => f.Errors.Any(e => e.StartsWith("Newsletter sign-up failed: ", StringComparison.Ordinal)));
        Assert.False(view.rankText!.gameObject.activeSelf);
        view.continueButton!.onClick.Invoke();
        f.Step();
        victory.creditsView!.Close();
        // Closing the credits ends the victory sequence, which must also set time running again
        // after all the failures.
        f.Step(2);
        Assert.False(victory.isRunning);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Tags_and_negative_times_from_the_server_are_shown_as_text()
    {
        // The rank carries markup and the hours are negative: text the screen would style, and a
        // time that makes no sense.
        server.answer = r => r.pathAndQuery.StartsWith("/api/highscore", StringComparison.Ordinal)
            ? (200, "[{\"playerId\":\"x\",\"score\":\"\",\"time\":{\"hours\":-5,\"minutes\":0,\"seconds\":0,\"milliseconds\":0},\"rank\":\"<size=300><#FF0000>1\"}]", 0)
            : (200, "", 0);
        ToVictoryScreen();
        var view = victory.victoryView!;
        StepUntil(() => view.rankText!.gameObject.activeSelf);
        Assert.DoesNotContain("<size", view.rankText!.text);
        Assert.DoesNotContain("<#FF0000>", view.rankText.text);
        // Minus five hours is shown as zero.
        Assert.EndsWith("00:00:00", view.timeText!.text);
    }

    [Fact]
    public void A_failed_report_asks_for_no_table()
    {
        // The report fails as well here, and the table is asked for after a delivered report only.
        server.answer = _ => (500, "", 0);
        ToVictoryScreen();
        StepUntil(() => server.Of("/api/reports").Count == 1 && !panel.isSubmitting);
        // Ten more frames give a wrongly sent table request time to show up before the check that
        // there is none.
        f.Step(10);
        Assert.Empty(server.Of("/api/highscore"));
    }

    [Fact]
    public void The_newsletter_form_carries_its_fields_in_order_and_the_field_thanks_at_once()
    {
        ToVictoryScreen();
        var view = victory.victoryView!;
        // Three texts in turn: empty and without an at sign keep the button off, a plausible
        // address turns it on.
        view.subscribeEmailInput!.text = "";
        f.Step();
        Assert.False(view.subscribeButton!.interactable);
        view.subscribeEmailInput.text = "no-at-sign";
        f.Step();
        Assert.False(view.subscribeButton.interactable);
        view.subscribeEmailInput.text = "me+news@example.com";
        f.Step();
        Assert.True(view.subscribeButton.interactable);
        view.subscribeButton.onClick.Invoke();
        // Checked before any step or answer: the thanks does not wait for the server.
        Assert.Equal(VictoryView.thankYouText, view.subscribeEmailInput.text);
        StepUntil(() => server.Of("/sendy/subscribe").Count == 1);
        var post = server.Of("/sendy/subscribe")[0];
        // Form encoding turns a plus into %2B, an at sign into %40 and a space into a plus. An
        // address sent with a bare plus would arrive with a space in it.
        Assert.Equal("api_key=" + apiKey + "&email=me%2Bnews%40example.com&list=" + listId + "&referrer=In+Game&gdpr=true&Platform=Linux&ReleaseGroup=Victory",
            Encoding.UTF8.GetString(post.body));
        f.Step();
        // With the thanks in the field the button is off again, so a second press cannot sign up
        // twice.
        Assert.False(view.subscribeButton.interactable);
        Assert.DoesNotContain(f.log.lines, l => l.message.Contains(apiKey, StringComparison.Ordinal) || l.message.Contains(listId, StringComparison.Ordinal));
    }

    [Fact]
    public void A_feedback_report_from_the_menu_carries_the_form()
    {
        f.menu.Toggle();
        f.Step(2);
        // Opening the menu prepares the report, and here it is ready within two frames, before the
        // form is shown.
        Assert.NotNull(panel.CurrentUserReport);
        panel.UserReportButton!.onClick.Invoke();
        Assert.True(panel.UserReportForm!.activeSelf);
        string text = "The galaxy stage froze when I zoomed out quickly.";
        panel.DescriptionInput!.text = text;
        // Two categories are ticked together; they do not exclude each other, and both must be
        // sent.
        panel.categoryToggles[3].toggle!.isOn = true;
        panel.categoryToggles[1].toggle!.isOn = true;
        // The submit buttons double as the moods: the one at index 3 sends "Sad".
        panel.submitButtons[3].button!.onClick.Invoke();
        f.Step();
        Assert.False(panel.SubmitButtonsHolder!.activeSelf);
        Assert.True(panel.SubmitStatusHolder!.activeSelf);
        StepUntil(() => !panel.isSubmitting);
        using var json = JsonDocument.Parse(Parts(Assert.Single(server.Of("/api/reports")))["report"].data);
        var root = json.RootElement;
        // The summary is the first 30 characters of the description, here up to and including the
        // space after "when I"; the whole text goes into the Description field.
        Assert.Equal(text[..30], root.GetProperty("summary").GetString());
        Assert.Equal(new[] { "Bug", "Suggestion" }, root.GetProperty("categories").EnumerateArray().Select(c => c.GetString()));
        var fields = root.GetProperty("fields").EnumerateArray().ToDictionary(e => e.GetProperty("name").GetString()!, e => e.GetProperty("value").GetString());
        Assert.Equal(text, fields["Description"]);
        Assert.Equal("Sad", fields["Emotion"]);
        Assert.False(panel.UserReportForm.activeSelf);
        Assert.True(panel.ThanksText!.activeSelf);
        // The thanks pops and goes away again, also from a wide window.
        f.Step(150);
        // 150 frames are 2.5 seconds, enough for the thanks to come, go and switch itself off at
        // its resting place to the right.
        Assert.False(panel.ThanksText.activeSelf);
        Assert.Equal(new System.Numerics.Vector3(1000f, 0f, 0f), panel.ThanksText.transform.localPosition);
        // Nothing draws this world, so there is no screenshot, and the report went all the same.
        Assert.DoesNotContain("screenshot", Parts(server.Of("/api/reports")[0]).Keys);
        Assert.False(panel.thumbnailFrame!.gameObject.activeSelf);
    }

    [Fact]
    public void A_report_carries_the_frame_drawn_when_the_menu_opened_shrunk_to_fit_as_a_png()
    {
        // A tall window's frame: top half red, bottom half blue (rows go up from the bottom).
        var frame = new Texture2D(1080, 1920);
        for (int y = 0; y < frame.height; y++)
            for (int x = 0; x < frame.width; x++) frame.SetPixel(x, y, y < frame.height / 2 ? Color.blue : Color.red);
        // Counts how often a frame is asked for; the headless backend hands out the same picture
        // each time.
        int captures = 0;
        var backend = new HeadlessBackend { captureFrame = () => { captures++; return frame; } };
        var host = new GameHost(backend, f.world); // the fixture disposes the world
        // The picture comes from the host's backend, so these frames go through the host instead
        // of stepping the world directly.
        void Frame() => host.RunFrame();

        f.menu.Toggle();
        Frame();
        f.menu.Toggle();
        Frame();
        f.menu.Toggle();
        StepUntil(() => panel.CurrentUserReport != null && !panel.isCreatingUserReport, step: Frame);
        // Open, close, open: the two openings take a picture each and the closing takes none.
        Assert.Equal(2, captures);
        // The first opening's picture was cleared with its report: one screenshot, of the box's size.
        var shot = Assert.Single(panel.CurrentUserReport!.screenshots);
        // The height sets the scale: 1920 shrinks to 1024, and 1080 * 1024 / 1920 gives 576.
        Assert.Equal((576, 1024), (shot.picture.width, shot.picture.height));
        // Row 1000 is near the top and row 10 near the bottom, so this also shows that shrinking
        // did not turn the picture over.
        Assert.Equal(Color.red, shot.picture.GetPixel(10, 1000));
        Assert.Equal(Color.blue, shot.picture.GetPixel(10, 10));

        panel.UserReportButton!.onClick.Invoke();
        Assert.True(panel.thumbnailFrame!.gameObject.activeSelf);
        // The form shows the very texture the report holds, not a copy of it.
        Assert.Same(shot.picture, panel.ThumbnailViewer!.sprite!.texture);
        panel.submitButtons[1].button!.onClick.Invoke();
        StepUntil(() => !panel.isSubmitting, step: Frame);

        var png = Parts(Assert.Single(server.Of("/api/reports")))["screenshot"];
        Assert.Equal(("screenshot0.png", "image/png"), (png.fileName, png.contentType));
        Assert.Equal(shot.png, png.data);
        // The fixed PNG signature. After its 8 bytes and a 4-byte length comes the IHDR name at
        // 12, then width at 16 and height at 20, both big-endian.
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png.data[..8]);
        Assert.Equal("IHDR", Encoding.ASCII.GetString(png.data, 12, 4));
        Assert.Equal((576, 1024), (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.data.AsSpan(16)),
            System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.data.AsSpan(20))));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_menus_report_takes_its_save_over_frames_and_a_mood_tapped_before_then_is_sent_with_it()
    {
        // With no time allowed per frame, the save is written in the smallest slices, so the test
        // can act while it is under way.
        panel.saveSliceBudget = TimeSpan.Zero;
        var snapshot = f.saver.saveDataSnapshot;
        // A few records a frame, and a model of a few thousand: many frames.
        for (int i = 0; i < 300; i++) f.Get<MetaGameDataModel>().victoryData.Add(new VictoryData { playTime = i });
        f.menu.Toggle();
        f.Step(3);
        // The report stays null while its save is being written, since it is not complete without
        // it.
        Assert.True(snapshot.isWriting);
        Assert.Null(panel.CurrentUserReport);
        // Closed part way: the half-written save is dropped, and nothing comes of it later.
        f.menu.Toggle();
        f.Step(2);
        Assert.False(snapshot.isWriting);
        // Long enough for a save that was not really dropped to finish and produce a report.
        f.Step(100);
        Assert.Null(panel.CurrentUserReport);

        f.menu.Toggle();
        f.Step(2);
        panel.ShowForm();
        // Submitted while the save is still being written: the form shows its sending state and
        // the mood is held, but nothing is posted until the save is done.
        panel.submitButtons[4].button!.onClick.Invoke();
        f.Step();
        Assert.True(snapshot.isWriting);
        Assert.False(panel.SubmitButtonsHolder!.activeSelf);
        Assert.True(panel.SubmitStatusHolder!.activeSelf);
        Assert.Empty(server.Of("/api/reports"));
        StepUntil(() => server.Of("/api/reports").Count == 1 && !panel.isSubmitting);

        var parts = Parts(server.Of("/api/reports")[0]);
        using var json = JsonDocument.Parse(parts["report"].data);
        var fields = json.RootElement.GetProperty("fields").EnumerateArray().ToDictionary(e => e.GetProperty("name").GetString()!, e => e.GetProperty("value").GetString());
        Assert.Equal("Pain", fields["Emotion"]);
        var saved = SaveFormat.Read<GameDataModel>(parts["Save Game"].data);
        // The play times 0 to 299 in order show that the sliced save lost, repeated and reordered
        // none of the added records.
        Assert.Equal(Enumerable.Range(0, 300).Select(i => (float)i), saved.metagameData.victoryData.Select(v => v.playTime));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_failed_feedback_report_keeps_the_form_open_with_the_error()
    {
        server.answer = _ => (503, "", 0);
        f.menu.Toggle();
        f.Step(2);
        panel.ShowForm();
        panel.submitButtons[0].button!.onClick.Invoke();
        // Waits for the refusal to come back; after it the form, the error and the submit buttons
        // must all be there, so the player can try again.
        StepUntil(() => !panel.isSubmitting);
        f.Step();
        Assert.True(panel.UserReportForm!.activeSelf);
        Assert.True(panel.errorText!.gameObject.activeSelf);
        Assert.Equal(FeedbackSceneBuilder.errorMessage, panel.errorText.text);
        Assert.True(panel.SubmitButtonsHolder!.activeSelf);
    }

    [Fact]
    public void Without_a_report_service_the_form_says_reports_are_unavailable_rather_than_blaming_the_connection()
    {
        panel.client.Configure("", "");
        f.menu.Toggle();
        f.Step(2);
        panel.ShowForm();
        panel.submitButtons[0].button!.onClick.Invoke();
        // One frame is enough, with no waiting on the server, because the form gives up before any
        // request is made.
        f.Step();

        Assert.False(panel.isSubmitting);
        Assert.True(panel.UserReportForm!.activeSelf);
        Assert.True(panel.errorText!.gameObject.activeSelf);
        Assert.Equal(FeedbackSceneBuilder.unavailableMessage, panel.errorText.text);
        Assert.Empty(server.Of("/api/reports"));
    }

    [Fact]
    public void One_exception_report_goes_out_per_focus_period_even_from_another_thread()
    {
        var worker = new Thread(() => { Log.Exception(new InvalidOperationException("one")); Log.Exception(new InvalidOperationException("two")); });
        worker.Start();
        // Waiting for the thread puts both exceptions in before the next frame, so the test really
        // has two to choose from.
        worker.Join();
        StepUntil(() => server.Of("/api/reports").Count == 1 && !panel.isSubmitting);
        // Five more frames give a second report the chance to appear.
        f.Step(5);
        Assert.Single(server.Of("/api/reports"));
        using (var json = JsonDocument.Parse(Parts(server.Of("/api/reports")[0])["report"].data))
        {
            Assert.Equal(new[] { "Exception" }, json.RootElement.GetProperty("categories").EnumerateArray().Select(c => c.GetString()));
            // The summary is cut at 30 characters, which falls inside the exception's type name.
            Assert.StartsWith("Exception: InvalidOperationExc", json.RootElement.GetProperty("summary").GetString());
        }
        f.world.SetFocus(false); // the saver writes the save; the reporter forgets it sent one
        // Losing and regaining focus starts a new period, so the third exception goes out as the
        // second report.
        f.world.SetFocus(true);
        Log.Exception(new InvalidOperationException("three"));
        StepUntil(() => server.Of("/api/reports").Count == 2 && !panel.isSubmitting);
    }
}
