/*
 * Draws the widgets that live in world space through an orthographic camera in the real window,
 * saves the picture and samples some of it. Positions are world units, and Px turns them into
 * pixels with the same camera, so the checks follow the window's size. The normal and locked
 * buttons and the full and empty bars are compared with expected colours; the other widgets are
 * there for the picture.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Raylib;
using static SevenAges.Game.Tests.Window.WindowShots;

namespace SevenAges.Game.Tests.Window;

/// <summary>The world widgets drawn by the real window: world buttons in their states, world bars and floating texts.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class WorldWidgetsWindowTests
{
    public const string ShotPath = "sevenages-world-widgets.png";
    readonly RaylibBackend backend;

    public WorldWidgetsWindowTests(RaylibWindowFixture fixture) => backend = fixture.Backend;

    [Fact]
    public void DrawsWorldButtonsBarsAndFloatingTexts()
    {
        Assets.Clear();
        using var world = new World();
        world.screenWidth = backend.ScreenWidth;
        world.screenHeight = backend.ScreenHeight;
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.backgroundColor = "0E0F2A".HexToColor();
        // Half the visible height, so y runs from -5 to 5 around the camera; every widget is
        // placed within that.
        camera.orthographicSize = 5f;

        var normal = WidgetFactory.CreateShinyButtonWorld(null, "Fuse", UIColor.Blue, 2.4f, 0.8f);
        // Buttons 2.4 wide at x = -1.3 and 1.3 leave a gap of 0.2 between them.
        normal.transform.position = new Vector3(-1.3f, 3.2f, 0f);
        var pressed = WidgetFactory.CreateShinyButtonWorld(null, "Fuse", UIColor.Blue, 2.4f, 0.8f);
        pressed.transform.position = new Vector3(1.3f, 3.2f, 0f);
        pressed.MoveDown();
        var selected = WidgetFactory.CreateShinyButtonWorld(null, "Vent", UIColor.Red, 2.4f, 0.8f);
        selected.transform.position = new Vector3(-1.3f, 2.1f, 0f);
        selected.isSelected = true;
        selected.UpdateColors();
        var locked = WidgetFactory.CreateShinyButtonWorld(null, "Split", UIColor.Yellow, 2.4f, 0.8f);
        locked.transform.position = new Vector3(1.3f, 2.1f, 0f);
        locked.interactable = false;

        var bars = new FilledBar[3];
        for (int i = 0; i < 3; i++)
        {
            bars[i] = WidgetFactory.CreateWorldBar(null, 3.6f);
            bars[i].transform.position = new Vector3(0f, 0.6f - i * 0.8f, 0f);
            // The bars hold 0, 0.5 and 1 from top to bottom, and only the middle one has a label,
            // so no text covers the ends sampled below.
            bars[i].fillAmt = i * 0.5f;
            bars[i].label = i == 1 ? "Pressure" : null;
        }

        var template = WidgetFactory.CreateTextSplatTemplate();
        var splat = EngineObject.Instantiate(template.gameObject, null, false).GetComponent<TextSplat>()!;
        splat.transform.position = new Vector3(0f, -2.6f, 0f);
        splat.text = "+25";
        splat.color = "FFD84D".HexToColor();
        splat.fontSize = 9f;
        splat.moveUpPct = null;
        splat.punchSize = null;
        // Far longer than the three frames stepped, so the text is still alive in the shot.
        splat.ttl = 10f;
        // Init comes after all the settings, so the splat starts with them in place.
        splat.Init();

        for (int i = 0; i < 3; i++) world.Step(1f / 60f);
        var shot = backend.Shot(world, ShotPath);

        var ui = PaletteLibrary.Find("UI")!;
        Vector2 Px(Vector3 p) { var s = camera.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); }
        // The face reaches 1.2 to each side, so 0.9 left of centre is on it but clear of the
        // label.
        var face = Px(normal.transform.position + new Vector3(-0.9f, -0.05f, 0f));
        Near(ui.GetColor("BluePrimary"), shot.GetPixel((int)face.X, (int)face.Y), "world face");
        face = Px(locked.transform.position + new Vector3(-0.9f, -0.05f, 0f));
        Near(ui.GetColor("GrayPrimary"), shot.GetPixel((int)face.X, (int)face.Y), "locked face");
        // A bar 3.6 long ends 1.8 from its centre; at 1.5 to the right only a nearly full bar
        // shows its fill.
        var full = Px(bars[2].transform.position + new Vector3(1.5f, 0f, 0f));
        Near(WidgetFactory.barFill, shot.GetPixel((int)full.X, (int)full.Y), "full world bar");
        // Sampled near the left end, where even a small fill would show.
        var empty = Px(bars[0].transform.position + new Vector3(-1.5f, 0f, 0f));
        var bg = camera.backgroundColor;
        // The empty track lets the background through: the expected colour is a fifth of the way
        // from it to white. Red 14 of 255, for example, becomes about 62.
        Near(Color.Lerp(bg, Color.white, 0.2f), shot.GetPixel((int)empty.X, (int)empty.Y), "empty world bar");
    }
}
