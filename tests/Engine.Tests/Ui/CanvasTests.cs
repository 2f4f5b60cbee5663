/*
 * Checks how a canvas scales to the window and how rects inside it follow. UiFixture sets up a
 * world of a given window size with a canvas and, on request, a scaler whose reference size is 750
 * by 1334. Results are read as canvas-unit sizes from rect and as window pixels from world
 * corners.
 */
using System.Numerics;
using SevenAges.Engine.Ui;

namespace SevenAges.Engine.Tests.Ui;

public class CanvasTests
{
    [Theory]
    [InlineData(750, 1334, 1f, 750f, 1334f)]
    [InlineData(540, 960, 0.71964f, 750.4f, 1334f)]
    [InlineData(1920, 1080, 0.80960f, 2371.6f, 1334f)]
    [InlineData(1080, 2400, 1.44f, 750f, 1666.7f)]
    public void ExpandKeepsTheWholeReferenceOnScreen(int w, int h, float scale, float cw, float ch)
    {
        using var f = new UiFixture(w, h, scaler: true);
        // Expand takes the smaller ratio: for 540 by 960 that is min(540 / 750, 960 / 1334) =
        // 0.71964, which leaves the canvas 540 / 0.71964 = 750.4 units wide.
        Assert.Equal(scale, f.canvas.scaleFactor, 3);
        var size = f.root.rect.size;
        Assert.Equal(cw, size.X, 0);
        Assert.Equal(ch, size.Y, 0);
        Assert.True(size.X >= 749.9f && size.Y >= 1333.9f);
        // world space under the canvas is window pixels
        var c = new Vector3[4];
        f.root.GetWorldCorners(c);
        Assert.Equal(0, c[0].X, 2);
        Assert.Equal(0, c[0].Y, 2);
        // Corners 0 and 2 are opposite ones, so together they pin the whole rect to the window.
        Assert.Equal(w, c[2].X, 2);
        Assert.Equal(h, c[2].Y, 2);
    }

    [Theory]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 2.56f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 0.8096f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.4397f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Shrink, 0f, 2.56f)]
    public void MatchModes(CanvasScaler.ScreenMatchMode mode, float match, float expected)
    {
        using var f = new UiFixture(1920, 1080, scaler: true);
        var s = f.canvas.GetComponent<CanvasScaler>()!;
        s.screenMatchMode = mode;
        s.matchWidthOrHeight = match;
        // The ratios are 1920 / 750 = 2.56 and 1080 / 1334 = 0.8096. A match of 0.5 gives their
        // geometric mean, sqrt(2.56 * 0.8096) = 1.4397, and Shrink takes the larger.
        Assert.Equal(expected, s.ComputeScaleFactor(1920, 1080), 3);
    }

    [Fact]
    public void CanvasFollowsTheWindowAndStretchedChildrenFollowTheCanvas()
    {
        using var f = new UiFixture(540, 960, scaler: true);
        var full = f.Rect("Full");
        full.anchorMin = Vector2.Zero;
        full.anchorMax = Vector2.One;
        full.sizeDelta = Vector2.Zero;
        var probe = full.gameObject.AddComponent<Probe>();
        f.world.screenWidth = 1920;
        f.world.screenHeight = 1080;
        // Applies the new window size at once, without a frame; the stretched child must hear of
        // it exactly once.
        Canvas.ForceUpdateCanvases();
        var c = new Vector3[4];
        full.GetWorldCorners(c);
        Assert.Equal(1920, c[2].X, 1);
        Assert.Equal(1080, c[2].Y, 1);
        Assert.Equal(1, probe.calls);
        // nothing changes when the window stays the same: no version bumps, no callbacks
        int v = full.version;
        f.Step();
        f.Step();
        Assert.Equal(v, full.version);
        Assert.Equal(1, probe.calls);
    }

    [Fact]
    public void SafeAreaCoversTheDesktopWindow()
    {
        using var f = new UiFixture(540, 960, scaler: true);
        var safe = f.Add<SafeArea>("Safe").rectTransform!;
        f.Step();
        // With no part of the window cut off, the safe area fills the whole canvas.
        Assert.Equal(f.root.rect.size, safe.rect.size);
        Assert.Equal(Vector2.Zero, safe.anchorMin);
        Assert.Equal(Vector2.One, safe.anchorMax);
    }

    sealed class Probe : UIBehaviour
    {
        public int calls;
        protected internal override void OnRectTransformDimensionsChange() => calls++;
    }
}
