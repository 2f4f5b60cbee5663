/*
 * Runs the real scene in the shared Raylib window and checks single pixels of the pictures it
 * draws. One test walks through the first panel, the menu, the credits and a hint in that order,
 * and each stage starts from the state the last one left, so steps cannot be reordered freely. At
 * each stage it steps some frames, takes a shot, turns a point inside a named element into pixel
 * coordinates and compares the colour there with the palette.
 */
using SevenAges.Engine;
using SevenAges.Engine.Raylib;
using SevenAges.Engine.Ui;
using SevenAges.Game.Tests.Window;
using static SevenAges.Game.Tests.Window.WindowShots;

namespace SevenAges.Game.Tests.Meta;

/// <summary>The first tutorial panel, the open menu and the credits roll drawn by the real window over stage 1.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class MetaWindowTests
{
    readonly RaylibBackend backend;

    public MetaWindowTests(RaylibWindowFixture fixture) => backend = fixture.Backend;

    /// <summary>
    /// The default tolerance is ten steps of an 8-bit colour channel, about 0.04, to allow for
    /// small drawing differences.
    /// </summary>
    static void Near(Color expected, Color actual, string what, float tolerance = 10f / 255f) =>
        PixelAssert.Near(expected, actual, what, tolerance);

    [Fact]
    public void Draws_the_first_panel_the_menu_and_the_credits()
    {
        using var f = new MetaFixture();
        // Set before the first step, so that the scene is laid out at the window's size and its
        // positions match the pixels of the shot.
        f.world.screenWidth = backend.ScreenWidth;
        f.world.screenHeight = backend.ScreenHeight;
        f.Start();
        // Thirty frames of 1/60 second give the panel half a second before it is drawn.
        f.Step(30);
        var ui = PaletteLibrary.Find("UI")!;

        var panel = f.tutorials.activeTutorial!;
        var shot = backend.Shot(f.world, "sevenages-tutorial-0.png");
        var ok = (ShinyButton)panel.GetComponent<TutorialView>()!.shinyOkButton!;
        // The point lies towards the button's left edge, away from the middle, so that it hits the
        // plain face.
        var (x, y) = At(ok.transform.Find("Background")!, 0.1f, 0.3f);
        Near(ui.GetColor("GreenPrimary"), shot.GetPixel(x, y), "OK button face");
        (x, y) = At(panel.transform.Find("Card/Background")!, 0.05f, 0.5f);
        Near(ui.GetColor("DarkPurplePrimary"), shot.GetPixel(x, y), "panel card");

        f.PressOk();
        f.menu.openButton!.onClick.Invoke();
        f.Step(30);
        shot = backend.Shot(f.world, "sevenages-menu.png");
        var resume = f.menu.closeButton!;
        (x, y) = At(resume.transform.Find("Background")!, 0.1f, 0.3f);
        Near(ui.GetColor("GreenPrimary"), shot.GetPixel(x, y), "resume button");
        var sw = f.menu.tutorialEnabledToggle!;
        (x, y) = At(sw.transform.Find("Background")!, 0.15f, 0.5f);
        Near(sw.onColor, shot.GetPixel(x, y), "tutorials switch on");

        f.menu.creditsButton!.onClick.Invoke();
        // After 300 frames, five seconds, the roll must have moved more than 100 units and still
        // be running.
        f.Step(300);
        shot = backend.Shot(f.world, "sevenages-credits.png");
        var scroll = f.menu.creditsView!.scrollCredits!;
        Assert.True(scroll.scrollPos > 100f && !scroll.IsFinishedScrolling);
        (x, y) = At(f.menu.creditsView.transform, 0.02f, 0.6f);
        var sky = shot.GetPixel(x, y);
        Assert.True(sky.r < 0.15f && sky.b < 0.2f, "the credits sky is dark: " + sky);

        // The credits lie over the menu, so they are closed first, then the menu, to leave the
        // stage clear for the hint.
        f.menu.creditsView.closeButton!.onClick.Invoke();
        f.menu.Toggle();
        f.Step(2);
        f.tutorials.ShowPopoutTutorial("1-switching", "You can switch between stages at any time!");
        f.Step(60);
        shot = backend.Shot(f.world, "sevenages-hint.png");
        var hint = f.tutorials.popoutView!.popupPanel!.transform;
        (x, y) = At(hint.Find("Face")!, 0.04f, 0.5f);
        Near(ui.GetColor("LightPurplePrimary"), shot.GetPixel(x, y), "hint panel");
        Assert.True(((RectTransform)hint).worldRect.xMax <= backend.ScreenWidth, "the hint is fully on screen");
    }
}
