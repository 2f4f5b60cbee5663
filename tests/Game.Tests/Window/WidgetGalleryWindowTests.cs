/*
 * Lays out the shared interface widgets on one canvas, draws them in the real window and checks
 * pixels of the picture against the palette. The gallery test stacks its rows downwards with a
 * running y, steps the world until the animations are under way, then takes one shot and samples
 * it. The second test measures how a filled bar draws amounts near its rounded start. Both clear
 * the assets and build a world of their own, sized to the shared window.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Raylib;
using SevenAges.Engine.Ui;
using static SevenAges.Game.Tests.Window.WindowShots;

namespace SevenAges.Game.Tests.Window;

/// <summary>The shared widgets drawn by the real window: every button colour in every state, bars, banner, teletype, flexbox and controls.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class WidgetGalleryWindowTests
{
    public const string ShotPath = "sevenages-widget-gallery.png";
    readonly RaylibBackend backend;

    public WidgetGalleryWindowTests(RaylibWindowFixture fixture) => backend = fixture.Backend;

    static RectTransform Place(RectTransform rt, float x, float top)
    {
        // Anchors and pivot sit at the top centre, so x is the offset from the middle and top the
        // distance down from the parent's upper edge; y grows upwards, hence the minus sign.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.anchoredPosition = new Vector2(x, -top);
        return rt;
    }

    [Fact]
    public void DrawsTheWidgetGallery()
    {
        Assets.Clear();
        using var world = new World();
        world.screenWidth = backend.ScreenWidth;
        world.screenHeight = backend.ScreenHeight;
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.backgroundColor = "1B1430".HexToColor();
        var canvasGo = GameObject.NewRect("Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        var root = (RectTransform)canvasGo.transform;

        var frame = WidgetFactory.CreateModal(root, UIColor.DarkPurple, 730, 1320);
        var title = WidgetFactory.CreateText(root, "Title", "Seven Ages", 54, WidgetFactory.lightText);
        Place(title.rectTransform!, 0, 22).sizeDelta = new Vector2(600, 70);

        // Every colour in its four states: normal, pressed, selected, disabled.
        var colors = Enum.GetValues<UIColor>();
        var buttons = new ShinyButton[colors.Length, 4];
        string[] states = { "Play", "Press", "Chosen", "Locked" };
        for (int row = 0; row < colors.Length; row++)
            for (int col = 0; col < 4; col++)
            {
                var b = WidgetFactory.CreateShinyButton(root, states[col], colors[row], 160, 66);
                // Columns are centred at -255, -85, 85 and 255, leaving 10 units between buttons
                // 160 wide; rows start 76 apart, leaving 10 below a height of 66. Row 4, for
                // example, starts at 100 + 4 * 76 = 404.
                Place((RectTransform)b.transform, -255 + col * 170, 100 + row * 76);
                buttons[row, col] = b;
                if (col == 1) b.MoveDown();
                // Setting isSelected is followed by an explicit UpdateColors, whereas the
                // interactable setter below is enough by itself; the pixel checks further down
                // cover both.
                if (col == 2) { b.isSelected = true; b.UpdateColors(); }
                if (col == 3) b.interactable = false;
            }

        // From here y is the top of the next free row, and each block adds its own height and gap
        // after placing itself.
        float y = 100 + colors.Length * 76 + 10;
        var bars = new UIFilledBar[3];
        float[] amounts = { 0f, 0.5f, 1f };
        for (int i = 0; i < 3; i++)
        {
            bars[i] = WidgetFactory.CreateFilledBar(root, 210, 40);
            Place(bars[i].rectTransform!, -230 + i * 230, y);
            bars[i].fillAmt = amounts[i];
            // The amount 0.5 becomes "50%"; the invariant culture keeps the text the same on any
            // machine.
            bars[i].label = (amounts[i] * 100).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "%";
        }
        y += 62;

        var banner = WidgetFactory.CreateBanner(root, 700, 150);
        Place((RectTransform)banner.transform, 0, y);
        banner.Show("Stage 2", "UNLOCKED!", 4f);
        y += 160;

        var teletype = WidgetFactory.CreateTeletype(root, "The first atoms fuse in the young stars.", 32, 640, 50);
        Place(teletype.GetComponent<RectTransform>()!, 0, y);
        // At 0.06 s a character, the 70 frames stepped below (about 1.17 s) reveal some 19 of the
        // text's 40 characters. Changing the text, this time or the frame count shifts the range
        // checked at the end.
        teletype.characterRevealTime = 0.06f;
        teletype.Play();
        y += 60;

        var row2 = WidgetFactory.NewRect("Flexbox", root, 640, 56);
        Place(row2, 0, y);
        var flex = row2.gameObject.AddComponent<UIFlexbox>();
        flex.contentSpacing = ContentSpacing.SpaceBetween;
        flex.spacing = 16;
        string[] chips = { "Food 12", "Wood 7", "Ore 3" };
        UIColor[] chipColors = { UIColor.Green, UIColor.Yellow, UIColor.Blue };
        for (int i = 0; i < chips.Length; i++)
        {
            var chip = WidgetFactory.CreateShinyButton(row2, chips[i], chipColors[i], 100, 56);
            chip.GetComponent<RectTransform>();
        }
        // One item for each chip, added in the chips' order, with the first given twice the grow
        // weight of the others.
        flex.flexItems.Add(new FlexItem { grow = 2 });
        flex.flexItems.Add(new FlexItem { grow = 1 });
        flex.flexItems.Add(new FlexItem { grow = 1 });
        y += 72;

        var slider = WidgetFactory.CreateSlider(root, 330, 48);
        Place(slider.rectTransform!, -140, y + 12);
        slider.value = 0.65f;
        var sw = WidgetFactory.CreateSwitch(root, true);
        Place(sw.GetComponent<RectTransform>()!, 230, y + 2);
        y += 84;
        var input = WidgetFactory.CreateInputField(root, "Your name", 600, 76);
        Place(input.rectTransform!, 0, y);
        input.text = "Ada Lovelace";
        y += 88;
        var tabs = WidgetFactory.CreateTabView(root, new[] { "Build", "Research", "Trade" }, 640, 140);
        Place((RectTransform)tabs.transform, 0, y);
        // The text added next goes on panel 1, so that tab must be the focused one: the panels of
        // the other tabs are hidden.
        tabs.FocusTab(1);
        var panelText = WidgetFactory.CreateText(tabs.tabPanels![1].transform, "Info", "Writing: +2 science", 30, WidgetFactory.lightText);
        WidgetFactory.Stretch(panelText.rectTransform!, 16, 0, 16, 0);

        for (int i = 0; i < 70; i++) world.Step(1f / 60f); // the banner has popped in, the teletype is about half way
        var shot = backend.Shot(world, ShotPath);

        var ui = PaletteLibrary.Find("UI")!;
        RectTransform Face(ShinyButton b) => (RectTransform)b.transform.Find("Background")!;
        // A tenth in from the left and three tenths up falls on the flat face, clear of the label
        // in the middle. Row 4 is the red one and row 5 the blue one, so reordering UIColor would
        // break these lookups.
        var (fx, fy) = At(Face(buttons[4, 0]), 0.1f, 0.3f);
        Near(ui.GetColor("RedPrimary"), shot.GetPixel(fx, fy), "red face");
        (fx, fy) = At(Face(buttons[4, 3]), 0.1f, 0.3f);
        Near(ui.GetColor("GrayPrimary"), shot.GetPixel(fx, fy), "disabled face");
        (fx, fy) = At(Face(buttons[4, 2]), 0.1f, 0.3f);
        // A selected button turns green whatever its own colour is; this one was created red.
        Near(ui.GetColor("GreenPrimary"), shot.GetPixel(fx, fy), "selected face");
        // Below an unpressed face shows the dark underlay; a pressed face covers it.
        var under = (RectTransform)buttons[5, 0].transform.Find("Underlay")!;
        // Only 6% up from the underlay's bottom edge, where the raised face does not reach.
        var (ux, uy) = At(under, 0.5f, 0.06f);
        Near(ui.GetColor("BlueDark"), shot.GetPixel(ux, uy), "underlay edge");
        var pressedFace = Face(buttons[5, 1]).worldRect;
        // Compares the blue button's pressed and normal copies, which share a row and so differ in
        // height only by the press. The 4 pixels ask for a visible move, not a rounding
        // difference.
        Assert.True(pressedFace.yMin < Face(buttons[5, 0]).worldRect.yMin - 4, "the pressed face sits lower");

        var half = (RectTransform)bars[1].transform.Find("Background")!;
        // The two samples lie on either side of the half mark, at a quarter and at 0.85 of the
        // width. The same 0.85 on the full bar must show fill, and 0.2 on the empty bar must show
        // track.
        var (bx, by) = At(half, 0.25f, 0.3f);
        Near(WidgetFactory.barFill, shot.GetPixel(bx, by), "half bar filled part");
        (bx, by) = At(half, 0.85f, 0.3f);
        Near(WidgetFactory.barTrack, shot.GetPixel(bx, by), "half bar empty part");
        (bx, by) = At((RectTransform)bars[2].transform.Find("Background")!, 0.85f, 0.3f);
        Near(WidgetFactory.barFill, shot.GetPixel(bx, by), "full bar");
        (bx, by) = At((RectTransform)bars[0].transform.Find("Background")!, 0.2f, 0.3f);
        Near(WidgetFactory.barTrack, shot.GetPixel(bx, by), "empty bar");

        var fill = slider.fillRect!;
        var (sx, sy) = At(fill, 0.3f, 0.5f);
        Near(WidgetFactory.barFill, shot.GetPixel(sx, sy), "slider fill");

        var text = teletype.GetComponent<UIText>()!;
        // With 40 characters this accepts 13 to 26, so the teletype must have started and must not
        // have finished.
        Assert.InRange(text.maxVisibleCharacters, text.characterCount / 3, text.characterCount * 2 / 3);
        Assert.True(banner.visible);
        _ = frame;
    }

    // A small amount shows the track's rounded start filled up to the amount and cut off straight there,
    // where a fill's round end would meet the start in a thin lens.
    [Theory]
    [InlineData(0.7f)]
    [InlineData(1.4f)]
    public void ASmallFillShowsTheTracksStartUpToTheAmount(float radii)
    {
        Assets.Clear();
        using var world = new World();
        world.screenWidth = backend.ScreenWidth;
        world.screenHeight = backend.ScreenHeight;
        new GameObject("Main Camera").AddComponent<Camera>().backgroundColor = "1B1430".HexToColor();
        var canvasGo = GameObject.NewRect("Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        var bar = WidgetFactory.CreateFilledBar(canvasGo.transform, 600, 120);
        var area = (RectTransform)bar.transform.Find("FillArea")!;
        // The layout must run before the area is measured, because the amount below is computed
        // from its real width and height.
        Canvas.ForceUpdateCanvases();
        // Half the height is the radius of the track's round end. With a height of 100, round is
        // 50, so 0.7 shows 35 units, ending within the curve, and 1.4 shows 70, ending on the
        // straight part.
        float w = area.rect.width, round = area.rect.height * 0.5f, shown = round * radii;
        bar.fillAmt = shown / w;
        for (int i = 0; i < 3; i++) world.Step(1f / 60f);
        var shot = backend.Shot(world, "sevenages-small-fill.png");

        var r = area.worldRect;
        // Pixels per canvas unit, as the canvas scaler may draw the bar at another size.
        float scale = r.width / w;
        // A point of the track's inside, in canvas units from the fill area's left edge and its middle.
        Color At(float x, float y) => shot.GetPixel((int)(r.xMin + x * scale), (int)(r.center.Y + y * scale));
        // How far above or below the middle a point may lie at distance x and still be inside the
        // round end: the circle's half height there, cut to 0.7 of it to keep off the edge. With
        // round 50 and x 17.5 it is sqrt(2500 - 32.5²) = 38, times 0.7 = 26.6; from x = 50 on it
        // stays at 35.
        float Inside(float x) => MathF.Sqrt(MathF.Max(0f, round * round - MathF.Pow(round - MathF.Min(x, round), 2))) * 0.7f;
        // Both fractions are below 1, so the samples stay left of the straight cut, one of them
        // close to it.
        foreach (float fx in new[] { 0.5f, 0.85f })
        {
            float x = shown * fx;
            var high = At(x, Inside(x)); // the fill, or its highlight over it
            // The highlight can only brighten the fill, so the upper sample has lower bounds
            // alone, while the lower sample must match the fill colour.
            Assert.True(high.g > WidgetFactory.barFill.g - 0.05f && high.r >= WidgetFactory.barFill.r - 0.05f, $"filled up high at {fx} of the amount: {high}");
            Near(WidgetFactory.barFill, At(x, -Inside(x)), $"filled down low at {fx} of the amount", 24f / 255f);
        }
        // Eight units beyond the cut at mid height; for the 0.7 case with round 50 that is x = 43,
        // still within the round start, where the track must show.
        Near(WidgetFactory.barTrack, At(shown + 8f, 0f), "the track past the amount", 24f / 255f);
    }
}
