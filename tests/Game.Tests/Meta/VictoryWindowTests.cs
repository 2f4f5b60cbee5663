/*
 * Plays one victory on the real scene, has the window's backend draw it and tests pixels of the
 * resulting shots. A single long test leads from the crawl over the victory screen and credits to
 * the menu with its cheats row and feedback form, so each part builds on the state left by the one
 * before. The world takes the window's size before the scene starts, which lets points found on
 * the UI be looked up as pixels in a shot.
 */
using SevenAges.Engine;
using SevenAges.Engine.Raylib;
using SevenAges.Engine.Ui;
using SevenAges.Game.Tests.Window;
using static SevenAges.Game.Tests.Window.WindowShots;

namespace SevenAges.Game.Tests.Meta;

/// <summary>The crawl, the victory screen with its table and fireworks, the feedback form and the cheats row, drawn by the real window.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class VictoryWindowTests
{
    readonly RaylibBackend backend;

    public VictoryWindowTests(RaylibWindowFixture fixture) => backend = fixture.Backend;

    [Fact]
    public void Draws_the_crawl_the_victory_screen_the_feedback_form_and_the_cheats()
    {
        using var f = new MetaFixture();
        f.world.screenWidth = backend.ScreenWidth;
        f.world.screenHeight = backend.ScreenHeight;
        f.Start();
        f.PressOk();
        f.Step();
        var victory = f.scene.cameraCanvas.GetComponentInChildren<VictoryManager>(true)!;
        f.Get<StatsModel>().totalPlayTime = 40_000f;
        f.Get<StatsModel>().tapCount[1] = 5210;
        f.Get<StageSevenDataModel>().year = 48_211f;

        f.Get<VictorySignal>().Dispatch(true);
        // 16 s, one more than the crawl keeps its continue button hidden.
        f.Step(60 * 16);
        var shot = backend.Shot(f.world, "sevenages-victory-crawl.png");
        var (x, y) = At(victory.victoryCrawlView!.transform, 0.03f, 0.97f);
        var sky = shot.GetPixel(x, y);
        Assert.True(sky.r < 0.2f && sky.b < 0.25f, "the crawl's sky is dark: " + sky);
        Assert.True(victory.victoryCrawlView.continueButton!.gameObject.activeSelf);

        victory.victoryCrawlView.continueButton.onClick.Invoke();
        f.Step(90);
        var view = victory.victoryView!;
        // The table is handed to the view directly, so no server is needed. The second row carries
        // this device's id, and its 11:06:40 equals the 40,000 s played above.
        view.SetHighScoreData(new List<HighScoreData>
        {
            new() { playerId = "a", rank = "1", time = new HighScoreTime { hours = 9, minutes = 12, seconds = 40 } },
            new() { playerId = Platform.deviceId, rank = "2", time = new HighScoreTime { hours = 11, minutes = 6, seconds = 40 } },
            new() { playerId = "c", rank = "3", time = new HighScoreTime { hours = 30, minutes = 0, seconds = 2 } },
        }, Platform.deviceId);
        f.Step(20);
        backend.Shot(f.world, "sevenages-victory-screen.png");
        Assert.True(view.fireworkParticles!.particleCount > 0);

        view.continueButton!.onClick.Invoke();
        f.Step();
        victory.creditsView!.Close();
        // With the credits closed, stage 1 is what lies under the menu when the screenshot is
        // taken.
        f.Step(2);

        // The menu opens as a host would run the frame: drawn, read back for the report's screenshot, then ended.
        var capture = FrameCapture.Of(f.world);
        capture.drawnByHost = true;
        f.menu.Toggle();
        f.world.Simulate(1f / 60f);
        // The capture is asked for before Present, so that this very frame is read back, and
        // delivered before the frame ends.
        backend.RequestCapture();
        backend.Present(f.world);
        capture.Deliver(backend.TakeCapture());
        f.world.EndFrame();
        var feedback = f.menu.feedback!;
        // The report is finished over several frames and takes real time, so frames are stepped
        // with short pauses until it is ready or patience runs out.
        Assert.True(Patience.Until(() => !feedback.isCreatingUserReport, Patience.Short, () => f.Step(), pauseMilliseconds: 5));
        // A picture of exactly the window's size shows that the report got the backend's capture.
        Assert.Equal((backend.ScreenWidth, backend.ScreenHeight), (feedback.CurrentUserReport!.screenshots[0].picture.width,
            feedback.CurrentUserReport.screenshots[0].picture.height));
        var panel = (RectTransform)f.menu.display!.transform.Find("Panel")!;
        // A debug build makes the panel taller for the row; this Release panel is grown to match.
        panel.sizeDelta += new System.Numerics.Vector2(0f, CheatsSceneBuilder.rowHeight);
        CheatsSceneBuilder.Build(panel, f.menu.transform, debugBuild: true, MenuSceneBuilder.cheatsTop);
        f.Step(10);
        backend.Shot(f.world, "sevenages-menu-cheats.png");
        f.menu.feedbackButton!.onClick.Invoke();
        f.menu.feedback!.DescriptionInput!.text = "The music in stage 3 is lovely!";
        f.menu.feedback.categoryToggles[0].toggle!.isOn = true;
        f.Step(30);
        var ui = PaletteLibrary.Find("UI")!;
        shot = backend.Shot(f.world, "sevenages-feedback-form.png");
        Assert.True(f.menu.feedback.thumbnailFrame!.gameObject.activeInHierarchy);
        // The thumbnail shows the victory's end: stage 1 under the menu, not the menu itself.
        (x, y) = At(f.menu.feedback.ThumbnailViewer!.transform, 0.5f, 0.5f);
        // One pixel in the 40 by 40 patch that differs from the palette's dark purple is enough; a
        // blank thumbnail in that colour would fail.
        Assert.True(shot.AnyPixelDiffers(new Rect(x - 20, y - 20, 40, 40), ui.GetColor("DarkPurplePrimary"), 0.05f), "the thumbnail shows a picture");
        (x, y) = At(f.menu.feedback.submitButtons[0].button!.transform.Find("Background")!, 0.2f, 0.4f);
        var face = shot.GetPixel(x, y);
        var green = ui.GetColor("GreenPrimary");
        // Red and green are compared within 0.1, which leaves room for small differences in
        // drawing.
        Assert.True(MathF.Abs(face.g - green.g) < 0.1f && MathF.Abs(face.r - green.r) < 0.1f, "the happy button is green: " + face);
    }
}
