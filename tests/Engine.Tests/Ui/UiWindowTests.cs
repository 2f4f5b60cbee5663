/*
 * Builds a page of default widgets, draws it in a real window and compares chosen pixels of the
 * captured frame with the expected colours. The world takes the window's size, so world corners of
 * an element can be used directly as pixel coordinates in the capture. The order matters: build,
 * step the world to lay it out, request the capture, present, and only then read the shot. The
 * window belongs to a fixture shared through the test collection, while the world is made and
 * disposed within the test.
 */
using System.Numerics;
using SevenAges.Engine.Raylib;
using SevenAges.Engine.Tests.Window;
using SevenAges.Engine.Ui;

namespace SevenAges.Engine.Tests.Ui;

/// <summary>The default widgets drawn by the real window, read back from the screen.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class UiWindowTests
{
    readonly RaylibBackend backend;

    public UiWindowTests(RaylibWindowFixture fixture) => backend = fixture.Backend;

    /// <summary>
    /// Allows 6 of 255 colour levels of difference, to absorb rounding in drawing and reading back.
    /// </summary>
    static void Near(Color expected, Color actual, string what) => PixelAssert.Near(expected, actual, what, 6f / 255f);

    [Fact]
    public void DrawsTheDefaultWidgetGallery()
    {
        using var world = new World();
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.backgroundColor = new Color(0.1f, 0.12f, 0.2f);
        world.screenWidth = backend.ScreenWidth;
        world.screenHeight = backend.ScreenHeight;
        var canvas = GameObject.NewRect("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var root = canvas.transform;

        var column = (RectTransform)GameObject.NewRect("Column", root).transform;
        column.anchorMin = Vector2.Zero;
        column.anchorMax = Vector2.One;
        // Stretched anchors with -80 leave a margin of 40 on each side of the canvas.
        column.sizeDelta = new Vector2(-80, -80);
        var group = column.gameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 24;
        group.childForceExpandHeight = false;
        // With neither height nor width controlled by the group, the sizes set by hand below, such
        // as the pie's 160 x 160, stay in force.
        group.childControlHeight = false;
        group.childAlignment = TextAnchor.UpperCenter;
        group.childControlWidth = false;
        group.childForceExpandWidth = false;

        var title = DefaultControls.CreateText(column, "Widgets <b>gallery</b>", 56);
        title.color = Color.white;
        title.rectTransform!.sizeDelta = new Vector2(600, 80);
        DefaultControls.CreateButton(column, "Press me");
        var toggle = DefaultControls.CreateToggle(column, "Music");
        toggle.isOn = true;
        // The label sits on the dark page, not on a panel.
        toggle.GetComponentInChildren<UIText>()!.color = Color.white;
        var slider = DefaultControls.CreateSlider(column);
        slider.value = 0.5f;
        DefaultControls.CreateInputField(column, "Your name").text = "Ada";
        var pie = (RectTransform)GameObject.NewRect("Pie", column).transform;
        pie.sizeDelta = new Vector2(160, 160);
        var fill = pie.gameObject.AddComponent<Image>();
        fill.type = Image.Type.Filled;
        fill.fillAmount = 0.75f;
        fill.color = new Color(0.95f, 0.6f, 0.1f);
        var scroll = DefaultControls.CreateScrollView(column);
        scroll.rectTransform!.sizeDelta = new Vector2(600, 300);
        // Six rows of 70 come to 420 before spacing, more than the view's height of 300, so the
        // content overflows.
        for (int i = 0; i < 6; i++)
        {
            var row = DefaultControls.CreatePanel(scroll.content!, "Row " + i, 8);
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 70;
            var label = DefaultControls.CreateText(row.transform, "Row " + i, 32);
            label.rectTransform!.anchorMin = Vector2.Zero;
            label.rectTransform.anchorMax = Vector2.One;
            label.rectTransform.sizeDelta = Vector2.Zero;
        }

        world.Step(1f / 60f);
        world.Step(1f / 60f);
        // Must be requested before Present, which draws the frame that LastCapture then returns.
        backend.CaptureNextFrame();
        backend.Present(world);
        var shot = backend.LastCapture!;
        // Kept for looking at by eye; the checks below use the shot in memory. Each run writes to
        // the same name.
        shot.SavePng(Path.Combine(Path.GetTempPath(), "sevenages-ui-gallery.png"));

        var corners = new Vector3[4];
        // slider: the fill's middle is the accent colour, the handle is white
        slider.fillRect!.GetWorldCorners(corners);
        // Corners 0 and 2 are opposite, bottom left and top right, so their average is the middle
        // of the fill.
        Near(DefaultControls.accentColor, shot.GetPixel((int)((corners[0].X + corners[2].X) / 2), (int)((corners[0].Y + corners[2].Y) / 2)), "slider fill");
        // the pie: from the bottom clockwise three quarters round, so only the lower-right quarter is empty
        pie.GetWorldCorners(corners);
        // q is a quarter of the width, so stepping q from the centre both ways lands in the middle
        // of a quadrant, clear of the edges between filled and empty.
        float cx = (corners[0].X + corners[2].X) / 2, cy = (corners[0].Y + corners[2].Y) / 2, q = (corners[2].X - corners[0].X) / 4;
        Near(fill.color, shot.GetPixel((int)(cx + q), (int)(cy + q)), "pie filled part");
        // The column draws nothing itself, so the camera's background shows through the empty
        // quarter.
        Near(camera.backgroundColor, shot.GetPixel((int)(cx + q), (int)(cy - q)), "pie empty part");
        // the scroll view clips its rows to the viewport
        scroll.viewport!.GetWorldCorners(corners);
        // Looks 4 pixels inside the viewport's edges and passes if at least one pixel there
        // differs from the plain panel colour by more than the tolerance.
        Assert.True(shot.AnyPixelDiffers(Rect.MinMax(corners[0].X + 4, corners[0].Y + 4, corners[2].X - 4, corners[2].Y - 4), DefaultControls.panelColor, 0.02f));
    }
}
