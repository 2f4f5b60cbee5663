/*
 * Checks the components that size, place or scale objects from something else: their own width, a
 * parent, another rectangle, the screen or the safe area. It also covers the looping content row,
 * the line renderer and its anchorer, the mesh gradient and the forced layout update. A typical
 * test sets up rectangles with easy numbers, changes one input, and compares the result either at
 * once or after a Step. Which of the two it does matters, since some fitters react inside a setter
 * and others only in the next frame.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Tests.Ui;

public sealed class FitterTests
{
    /// <summary>
    /// A width of 200 at ratio 2 gives a height of 100. With a minimum of 150 the height rises to
    /// 150, and the width is worked out again from it as 150 * 2 = 300.
    /// </summary>
    [Theory]
    [InlineData(50f, 300f, 100f, 200f)]
    [InlineData(150f, 300f, 150f, 300f)]
    public void WidthControlsHeightClampsBothSizes(float min, float max, float height, float width)
    {
        using var w = new UiWorld();
        var rt = w.Rect("Fit", null, 200, 10);
        var fit = rt.gameObject.AddComponent<AspectRatioFitterCustom>();
        fit.minSize = min;
        fit.maxSize = max;
        fit.aspectRatio = 2f;
        fit.aspectMode = AspectRatioFitterCustom.AspectMode.WidthControlsHeight;
        // There is no step before this, so the setters have to refit at once.
        Assert.Equal(height, rt.rect.height, 3);
        Assert.Equal(width, rt.rect.width, 3);
        Assert.Equal(DrivenTransformProperties.SizeDelta, fit.drivenProperties);
    }

    /// <summary>
    /// The anchors stretch over the parent, so sizeDelta is the difference from its 400 by 200.
    /// Fitting inside gives a square of 200, so x is 200 - 400 = -200; enveloping gives 400, so y
    /// is 400 - 200 = 200.
    /// </summary>
    [Theory]
    [InlineData(AspectRatioFitterCustom.AspectMode.FitInParent, -200f, 0f)]
    [InlineData(AspectRatioFitterCustom.AspectMode.EnvelopeParent, 0f, 200f)]
    public void ParentModesDeriveOneAxisOfTheSizeDelta(AspectRatioFitterCustom.AspectMode mode, float dx, float dy)
    {
        using var w = new UiWorld();
        var parent = w.Rect("Parent", null, 400, 200);
        var rt = w.Rect("Fit", parent, 10, 10);
        var fit = rt.gameObject.AddComponent<AspectRatioFitterCustom>();
        // The limits are wide enough for a delta of -200 as well, so that clamping does not affect
        // the result.
        fit.minSize = -1000;
        fit.maxSize = 1000;
        fit.aspectMode = mode;
        Assert.Equal(new Vector2(dx, dy), rt.sizeDelta);
        Assert.Equal(Vector2.Zero, rt.anchorMin);
        Assert.Equal(Vector2.One, rt.anchorMax);
        Assert.Equal(Vector2.Zero, rt.anchoredPosition);
    }

    [Fact]
    public void ParentModesOutsideACanvasRectangleFitToZero()
    {
        using var w = new UiWorld();
        // This parent has a plain transform and no rectangle, so its size counts as zero, and so
        // does the fitted size.
        var holder = new GameObject("Plain");
        var rt = (RectTransform)GameObject.NewRect("Fit", holder.transform).transform;
        var fit = rt.gameObject.AddComponent<AspectRatioFitterCustom>();
        fit.minSize = -10;
        fit.maxSize = 10;
        fit.aspectMode = AspectRatioFitterCustom.AspectMode.FitInParent;
        Assert.Equal(Vector2.Zero, rt.sizeDelta);
    }

    [Fact]
    public void AspectFitterFollowsItsOwnSizeAndEqualSettingsDoNothing()
    {
        using var w = new UiWorld();
        var rt = w.Rect("Fit", null, 200, 10);
        var fit = rt.gameObject.AddComponent<AspectRatioFitterCustom>();
        // The field is written directly, and the mode set on the next line does the refit with the
        // new limit.
        fit.m_MaxSize = 1000;
        fit.aspectMode = AspectRatioFitterCustom.AspectMode.WidthControlsHeight;
        Assert.Equal(200f, rt.rect.height, 3);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 300);
        Assert.Equal(300f, rt.rect.height, 3);

        rt.sizeDelta = new Vector2(300, 5); // drive it away without a size change of the width...
        fit.aspectRatio = 1f;               // ...an equal value does not refit
        Assert.Equal(300f, rt.rect.height, 3);
        // Sets the delayed request by hand: the next step must handle it, clear the flag and leave
        // the height, already correct, as it is.
        fit.m_DelayedSetDirty = true;
        w.Step();
        Assert.Equal(300f, rt.rect.height, 3);
        Assert.False(fit.m_DelayedSetDirty);
    }

    /// <summary>
    /// Half of 400 and a quarter of 800 are both 200. With useMaxSize both are cut to 100, the
    /// limit the fitter has without further setup.
    /// </summary>
    [Theory]
    [InlineData(false, 200f, 200f)]
    [InlineData(true, 100f, 100f)]
    public void PercentageOfParent(bool useMax, float width, float height)
    {
        using var w = new UiWorld();
        var parent = w.Rect("Parent", null, 400, 800);
        var rt = w.Rect("Fit", parent, 10, 10);
        var fit = rt.gameObject.AddComponent<PercentageOfParentFitter>();
        fit.percentage = new Vector2(0.5f, 0.25f);
        fit.useMaxSize = useMax;
        fit.SetDirty();
        Assert.Equal(width, rt.rect.width, 3);
        Assert.Equal(height, rt.rect.height, 3);

        // The new parent gives 50 by 25, which is below the limit, so both cases expect the same
        // numbers.
        parent.sizeDelta = new Vector2(100, 100);
        w.Step();
        Assert.Equal(50f, rt.rect.width, 3);
        Assert.Equal(25f, rt.rect.height, 3);
    }

    [Fact]
    public void PositionerPlacesByTheParentAndKeepsAnUncontrolledAxis()
    {
        using var w = new UiWorld();
        var parent = w.Rect("Parent", null, 400, 800);
        var rt = w.Rect("Pos", parent, 10, 10);
        rt.anchoredPosition = new Vector2(3, 7);
        var pos = rt.gameObject.AddComponent<PercentageOfParentPositioner>();
        pos.percentage = new Vector2(0.25f, 0.5f);
        pos.controlY = false;
        // The position is set again because the component may have moved Y before controlY was
        // switched off. From here on, Y has to stay at 7.
        rt.anchoredPosition = new Vector2(3, 7);
        w.Step();
        // x is a quarter of the parent's width: 400 gives 100, and 800 gives 200 further down.
        Assert.Equal(new Vector2(100, 7), rt.anchoredPosition);
        parent.sizeDelta = new Vector2(800, 800);
        w.Step();
        Assert.Equal(new Vector2(200, 7), rt.anchoredPosition);
    }

    /// <summary>
    /// The target of 200 by 50 plus the padding of 20 makes 220 by 70, and the minimum then raises
    /// the width to 300. Once the target is 400 wide, 420 is above the minimum and is used as it
    /// is.
    /// </summary>
    [Fact]
    public void MatchSizeKeepsTheMinimumAndIgnoresItsOwnSize()
    {
        using var w = new UiWorld();
        var other = w.Rect("Other", null, 200, 50);
        var rt = w.Rect("Match", null, 10, 10);
        var fit = rt.gameObject.AddComponent<MatchSizeFitter>();
        fit.transformToMatch = other;
        fit.padding = new Vector2(20, 20);
        fit.minSize = new Vector2(300, 0);
        w.Step();
        Assert.Equal(300f, rt.rect.width, 3);
        Assert.Equal(70f, rt.rect.height, 3);

        rt.sizeDelta = new Vector2(5, 5);
        w.Step();
        Assert.Equal(5f, rt.rect.width, 3); // its own change does not refit
        other.sizeDelta = new Vector2(400, 50);
        w.Step();
        Assert.Equal(420f, rt.rect.width, 3);

        fit.transformToMatch = null;
        other.sizeDelta = new Vector2(1, 1);
        w.Step(); // nothing to match: nothing happens
        Assert.Equal(420f, rt.rect.width, 3);
    }

    [Fact]
    public void CopyHeightUsesTheSizeDeltaOfTheFirstChild()
    {
        using var w = new UiWorld();
        var rt = w.Rect("Copy", null, 100, 10);
        var fit = rt.gameObject.AddComponent<CopyHeightFitter>();
        fit.padding = 12;
        w.Step();
        // Without a source the fitter leaves the height alone instead of setting it to zero or to
        // the padding.
        Assert.Equal(10f, rt.rect.height); // nothing to copy from
        fit.useFirstChild = true;
        w.Rect("A", rt, 50, 88);
        w.Step();
        // The child's height of 88 plus the padding of 12.
        Assert.Equal(100f, rt.rect.height, 3);
    }

    /// <summary>
    /// The numbers fit a reference shape of 750 by 1334, a ratio of 0.562. 1080 by 2400 is 0.45,
    /// and 0.45 / 0.562 = 0.8. With flip the division is turned round: 2400 by 1080 gives 0.562 /
    /// 2.222 = 0.253, and 1080 by 2400 would give 1.25 but is held at 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, false, 0.8f)]
    [InlineData(1080, 2400, true, 1f)]
    [InlineData(2400, 1080, true, 0.253f)]
    [InlineData(750, 1334, false, 1f)]
    public void WorldScalerShrinksByTheAspectRatio(int width, int height, bool flip, float scale)
    {
        using var world = new World { screenWidth = width, screenHeight = height };
        var s = new GameObject("Scaled").AddComponent<WorldAspectRatioScaler>();
        s.flip = flip;
        world.Step(1f / 60f);
        Assert.Equal(scale, s.transform.localScale.X, 2);
        Assert.Equal(scale, s.transform.localScale.Y, 2);
        Assert.Equal(1f, s.transform.localScale.Z);
    }

    [Fact]
    public void DumbScalerCopiesOneComponentTimesTheRatio()
    {
        using var world = new World();
        var go = new GameObject("Scaled");
        go.transform.localScale = new Vector3(2, 3, 4);
        var s = go.AddComponent<WorldAspectRatioScalerDumb>();
        s.source = WorldAspectRatioScalerDumb.VectorComponent.Y;
        s.dest = WorldAspectRatioScalerDumb.VectorComponent.Z;
        s.ratio = 0.5f;
        world.Step(1f / 60f);
        // Z becomes Y times the ratio, 3 * 0.5 = 1.5, and the other two components stay as they
        // were.
        Assert.Equal(new Vector3(2, 3, 1.5f), go.transform.localScale);
    }

    /// <summary>
    /// The safe area starts 40 above the bottom, so the bar's lower edge is moved by -40 to end at
    /// 0 in world space.
    /// </summary>
    [Fact]
    public void CounterSafeAreaReachesPastTheBottomInset()
    {
        using var w = new UiWorld();
        var safe = w.Rect("Safe", null, 0, 0);
        safe.anchorMin = Vector2.Zero;
        safe.anchorMax = Vector2.One;
        safe.offsetMin = new Vector2(0, 40);
        var bar = w.Rect("Bar", safe, 0, 0);
        bar.anchorMin = Vector2.Zero;
        bar.anchorMax = new Vector2(1, 0);
        bar.gameObject.AddComponent<CounterSafeAreaBottom>().safeArea = safe;
        w.Step();
        Assert.Equal(new Vector2(0, -40), bar.offsetMin);
        Assert.Equal(0f, bar.worldRect.yMin, 3);
    }

    /// <summary>
    /// Each Next queues one slide of an item's width, 80 over one second. After 30 steps the first
    /// slide is about half done, near 10 - 40 = -30; after 61 it is over, its item has gone to the
    /// end and one slide is left.
    /// </summary>
    [Fact]
    public void ContentLooperSlidesQueuedStepsAndResets()
    {
        using var w = new UiWorld();
        var content = w.Rect("Content", null, 240, 80);
        for (int i = 0; i < 4; i++) w.Rect("Item" + i, content, 80, 80);
        var looper = content.gameObject.AddComponent<UIContentLooper>();
        looper.content = content;
        looper.childItemWidth = 80;
        looper.moveTime = 1f;
        looper.contentOriginalPosition = new Vector2(10, 0);
        Assert.Equal(0, looper.MinItems); // nothing computed before the first step

        looper.Next();
        looper.Next();
        Assert.Equal(2, looper.pendingSteps);
        w.Steps(30);
        // Three items of 80 fill the width of 240.
        Assert.Equal(3, looper.MinItems);
        Assert.InRange(content.anchoredPosition.X, 10 - 80 * 0.6f, 10 - 80 * 0.4f);
        w.Steps(31);
        Assert.Equal(1, looper.pendingSteps);
        Assert.Equal("Item0", content.GetChild(3).name); // first item moved to the end

        looper.Reset();
        Assert.Equal(0, looper.pendingSteps);
        Assert.Equal(new Vector2(10, 0), content.anchoredPosition);
        // These steps last longer than a slide, so one that survived Reset would show up as
        // movement.
        w.Steps(90);
        Assert.Equal(new Vector2(10, 0), content.anchoredPosition);
    }

    /// <summary>
    /// No start is set, so the first point keeps its value. The second becomes the target's
    /// position plus the offset, (100, 50) + (1, 2).
    /// </summary>
    [Fact]
    public void LineAnchorerMovesOnlyTheEndsItHas()
    {
        using var w = new UiWorld();
        var box = w.Rect("Box", null, 400, 400);
        var line = box.gameObject.AddComponent<UILineRenderer>();
        line.Points = new[] { new Vector2(-5, -5), new Vector2(5, 5) };
        var target = w.Rect("End", null, 10, 10);
        target.anchoredPosition = new Vector2(100, 50);
        var anchor = box.gameObject.AddComponent<LineAnchorer>();
        anchor.lineRenderer = line;
        anchor.end = target;
        anchor.offset = new Vector2(1, 2);
        w.Step();
        Assert.Equal(new Vector2(-5, -5), line.Points[0]);
        Assert.Equal(new Vector2(101, 52), line.Points[1]);
    }

    [Fact]
    public void LineRendererCapsBothEnds()
    {
        using var w = new UiWorld();
        var box = w.Rect("Box", null, 200, 200);
        var line = box.gameObject.AddComponent<UILineRenderer>();
        line.LineThickness = 4;
        line.Points = new[] { new Vector2(0, 0), new Vector2(100, 0) };
        var vh = new VertexHelper();
        line.Fill(vh);
        // Start cap, body, end cap (four corners each) and two joints.
        Assert.Equal(20, vh.currentVertCount);
        var v = vh.vertices;
        // The first point is at (0, 0), and half of the thickness of 4 lies below it, hence -102.
        Assert.Equal(new Vector3(-100, -102, 0), v[0].position); // pivot-centred: the rect starts at -100
        Assert.Equal(-76f, v[2].position.X, 3);                  // cap 24 long
        Assert.Equal(0f, v[0].uv0.X);
        // The start cap uses the texture from 0 to 0.5 and the end cap the part up to 1, so one
        // sprite serves both ends.
        Assert.Equal(0.5f, v[2].uv0.X);
        Assert.Equal(1f, v[14].uv0.X);                          // the end cap's far corners
        // The second point, x = 100, shifted by the same -100.
        Assert.Equal(new Vector3(0, -102, 0), v[15].position);

        line.Points = new[] { Vector2.Zero };
        vh.Clear();
        line.Fill(vh);
        Assert.Equal(2, line.Points.Length); // too few points: a default diagonal
    }

    /// <summary>
    /// The first colour belongs to the top and the second to the bottom. At 90 degrees the second
    /// is on the left and the first on the right.
    /// </summary>
    [Fact]
    public void GradientRunsBottomToTopAtZeroDegrees()
    {
        using var w = new UiWorld();
        var rt = w.Rect("Grad", null, 100, 100);
        var img = rt.gameObject.AddComponent<ColorRect>();
        var grad = rt.gameObject.AddComponent<UIGradient>();
        grad.m_color1 = new Color(1, 0, 0, 1);
        grad.m_color2 = new Color(0, 0, 1, 1);
        var vh = new VertexHelper();
        vh.AddRect(rt.rect, Color.white, new Rect(0, 0, 1, 1));
        grad.ModifyMesh(vh);
        Assert.Equal(new Color(0, 0, 1, 1), vh.vertices[0].color); // bottom-left
        Assert.Equal(new Color(1, 0, 0, 1), vh.vertices[1].color); // top-left
        grad.m_angle = 90;
        // The mesh is rebuilt in white, so that the second check does not start from the colours
        // of the first.
        vh.Clear();
        vh.AddRect(rt.rect, Color.white, new Rect(0, 0, 1, 1));
        grad.ModifyMesh(vh);
        Assert.True(vh.vertices[0].color.b > 0.99f && vh.vertices[3].color.r > 0.99f, "left is colour 2, right colour 1");
        _ = img;
    }
}

/// <summary>
/// Checks that ForceUpdate on a layout group places newly added children at once, without waiting
/// for the next frame.
/// </summary>
public sealed class ForceUpdateTests
{
    [Fact]
    public void AFilledGroupIsLaidOutInTheSameFrame()
    {
        using var w = new UiWorld();
        var rowRect = w.Rect("Row", null, 300, 50);
        var row = rowRect.gameObject.AddComponent<SevenAges.Engine.Ui.HorizontalLayoutGroup>();
        row.childControlWidth = false;
        row.childForceExpandWidth = false;
        row.spacing = 10;
        var colRect = w.Rect("Column", null, 50, 300);
        var col = colRect.gameObject.AddComponent<SevenAges.Engine.Ui.VerticalLayoutGroup>();
        col.childControlHeight = false;
        col.childForceExpandHeight = false;
        // The groups are laid out empty first. The children come after this step and no other step
        // follows, so only ForceUpdate can have placed them.
        w.Step();
        var a = w.Rect("A", rowRect, 40, 40);
        var b = w.Rect("B", rowRect, 40, 40);
        var c = w.Rect("C", colRect, 40, 60);
        var d = w.Rect("D", colRect, 40, 60);
        row.ForceUpdate();
        col.ForceUpdate();
        // In the row, B starts after A's width of 40 and the spacing of 10. In the column, where
        // no spacing is set, D lies below C by C's height of 60.
        Assert.Equal(50f, b.worldRect.xMin - a.worldRect.xMin, 3);
        Assert.Equal(60f, c.worldRect.yMin - d.worldRect.yMin, 3);
    }
}
