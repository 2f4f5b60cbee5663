/*
 * Checks how UIFlexbox sizes and places its children, with expected numbers worked out by hand.
 * Make builds a container of 10 by 10 children in a fresh UiWorld, a test sets the public layout
 * fields, and Row or direct asserts read the resulting rectangles. Layout runs in one of two ways:
 * a direct call to Draw, or w.Step, which lets the component decide for itself whether to redraw.
 * Fields changed after a layout have no effect until one of those causes a new draw.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Ui;

public sealed class FlexboxTests
{
    /// <summary>
    /// The children start 10 by 10 on purpose: a child that still measures 10 after a draw was left
    /// alone by the layout, which several tests rely on.
    /// </summary>
    static (UIFlexbox flex, RectTransform[] kids) Make(UiWorld w, float width, float height, int children, FlexDirection dir = FlexDirection.Row)
    {
        var box = w.Rect("Flex", null, width, height);
        var flex = box.gameObject.AddComponent<UIFlexbox>();
        flex.flexDirection = dir;
        var kids = new RectTransform[children];
        for (int i = 0; i < children; i++) kids[i] = w.Rect("Item" + i, box, 10, 10);
        return (flex, kids);
    }

    /// <summary>
    /// Compares to three decimals and leaves Y out, so it suits row layouts only; the column test
    /// checks Y itself.
    /// </summary>
    static void Row(RectTransform rt, float x, float width, float height)
    {
        Assert.Equal(x, rt.anchoredPosition.X, 3);
        Assert.Equal(width, rt.rect.width, 3);
        Assert.Equal(height, rt.rect.height, 3);
    }

    [Fact]
    public void GrowFactorsShareTheRow()
    {
        using var w = new UiWorld();
        var (flex, kids) = Make(w, 400, 80, 3);
        // Grow 1 + 2 + 1 makes 4 units of 400 / 4 = 100, so the widths are 100, 200 and 100.
        // Height is not set anywhere, so the children stretch to the container's 80.
        flex.flexItems.Add(new FlexItem { grow = 1 });
        flex.flexItems.Add(new FlexItem { grow = 2 });
        flex.flexItems.Add(new FlexItem { grow = 1 });
        flex.Draw();
        Row(kids[0], 0, 100, 80);
        Row(kids[1], 100, 200, 80);
        Row(kids[2], 300, 100, 80);
        // Draw anchors and pivots a child at the top left, which is why anchoredPosition.X reads
        // as the distance from the container's left edge.
        Assert.Equal(new Vector2(0, 1), kids[1].anchorMin);
        Assert.Equal(new Vector2(0, 1), kids[1].pivot);
        Assert.Equal(200f, flex.flexItems[1].runtimeItemSize);
        Assert.Same(kids[1], flex.flexItems[1].runtimeRectTransform);
    }

    /// <summary>
    /// Three items of 50 fill 150 of 400 and leave 250 free: Start puts none of it in front, Center
    /// half (125) and End the whole 250.
    /// </summary>
    [Theory]
    [InlineData(JustifyContent.Start, 0f)]
    [InlineData(JustifyContent.Center, 125f)]
    [InlineData(JustifyContent.End, 250f)]
    public void JustificationUsesTheItemSize(JustifyContent justify, float firstX)
    {
        using var w = new UiWorld();
        var (flex, kids) = Make(w, 400, 80, 3);
        flex.justifyContent = justify;
        flex.itemSize = 50;
        flex.Draw();
        for (int i = 0; i < 3; i++) Row(kids[i], firstX + 50 * i, 50, 80);
    }

    /// <summary>
    /// With n children the gap is spacing - spacing / n, here 10 - 10 / 2 = 5. SpaceBetween has one
    /// gap: 197.5 + 5 + 197.5 = 400. SpaceAround also puts 5 at both ends: 5 + 192.5 + 5 + 192.5 +
    /// 5 = 400.
    /// </summary>
    [Theory]
    [InlineData(ContentSpacing.SpaceBetween, 0f, 197.5f, 202.5f, 197.5f)]
    [InlineData(ContentSpacing.SpaceAround, 5f, 192.5f, 202.5f, 192.5f)]
    public void SpacingShrinksTheItems(ContentSpacing mode, float x0, float w0, float x1, float w1)
    {
        using var w = new UiWorld();
        var (flex, kids) = Make(w, 400, 80, 2);
        flex.contentSpacing = mode;
        flex.spacing = 10;
        flex.Draw();
        Row(kids[0], x0, w0, 80);
        Row(kids[1], x1, w1, 80);
    }

    [Fact]
    public void InactiveChildrenAreSkippedAndItemsFollowTheCountedOnes()
    {
        using var w = new UiWorld();
        var (flex, kids) = Make(w, 500, 80, 5);
        kids[1].gameObject.SetActive(false);
        flex.flexItems.Add(new FlexItem { grow = 1 });
        flex.flexItems.Add(new FlexItem { grow = 2 }); // belongs to kids[2], the second counted child
        flex.flexItems.Add(new FlexItem { grow = 1 });
        flex.defaultFlexItem.grow = 1;
        flex.Draw();
        // Counted: 0, 2, 3, 4 with grow 1, 2, 1 and the default 1: 5 units of 100.
        Row(kids[0], 0, 100, 80);
        Row(kids[2], 100, 200, 80);
        Row(kids[3], 300, 100, 80);
        Row(kids[4], 400, 100, 80);
        // The skipped child keeps the size it was made with, so it is neither resized nor given a
        // share.
        Assert.Equal(10f, kids[1].rect.width);

        // Counting kids[1] moves the items along by one: it takes the grow of 2 that kids[2] had,
        // kids[2] takes the 1 after it, and kids[3] and kids[4] fall back to the default.
        flex.includeInactiveChildren = true;
        flex.Draw();
        Assert.Equal(500f * 2f / 6f, kids[1].rect.width, 3); // now the second counted child, of six units
    }

    [Fact]
    public void ExpandingColumnGrowsDownwards()
    {
        using var w = new UiWorld();
        var (flex, kids) = Make(w, 120, 10, 3, FlexDirection.Column);
        flex.expandContainer = true;
        flex.itemSize = 100;
        flex.Draw();
        // The container starts only 10 high and is resized to hold 3 items of 100. Positions run
        // 0, -100, -200 because Y points up and the children hang from the top edge.
        Assert.Equal(300f, flex.rectTransform!.rect.height, 3);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(-100f * i, kids[i].anchoredPosition.Y, 3);
            Assert.Equal(100f, kids[i].rect.height, 3);
            Assert.Equal(120f, kids[i].rect.width, 3);
        }
    }

    [Fact]
    public void CrossSizeByBasisCentresTheChild()
    {
        using var w = new UiWorld();
        var (flex, kids) = Make(w, 400, 80, 1);
        flex.flexItems.Add(new FlexItem { alignSelf = AlignSelf.Center, basis = 50, basisType = BasisType.Percent });
        flex.Draw();
        // On the cross axis the percentage is taken of the container's height: 50% of 80 is 40.
        // Centring moves anchor and pivot to 0.5 in Y, so the two centres must coincide.
        Assert.Equal(40f, kids[0].rect.height, 3);
        Assert.Equal(new Vector2(0, 0.5f), kids[0].anchorMin);
        Assert.Equal(new Vector2(0, 0.5f), kids[0].pivot);
        var c = kids[0].worldRect.center.Y;
        Assert.Equal(flex.rectTransform!.worldRect.center.Y, c, 3);

        // End in a row means the bottom edge, the lower world Y, so both yMin values must match.
        // The replaced item only counts once Draw runs again.
        flex.flexItems[0] = new FlexItem { alignSelf = AlignSelf.End, basis = 30, basisType = BasisType.Pixels };
        flex.Draw();
        Assert.Equal(30f, kids[0].rect.height, 3);
        Assert.Equal(flex.rectTransform!.worldRect.yMin, kids[0].worldRect.yMin, 3);
    }

    /// <summary>
    /// With nothing to count, a plain expanding row shrinks to 0 items * 40 = 0. With SpaceAround,
    /// or without expansion, the container keeps its 250. The spacing formula divides by the child
    /// count, so this guards the zero case.
    /// </summary>
    [Theory]
    [InlineData(ContentSpacing.None, true, 0f)]
    [InlineData(ContentSpacing.SpaceAround, true, 250f)]
    [InlineData(ContentSpacing.SpaceBetween, false, 250f)]
    public void NoCountedChildrenPlacesNothing(ContentSpacing mode, bool expand, float width)
    {
        using var w = new UiWorld();
        var (flex, kids) = Make(w, 250, 80, 1);
        kids[0].gameObject.SetActive(false);
        flex.contentSpacing = mode;
        flex.spacing = 10;
        flex.expandContainer = expand;
        flex.itemSize = 40;
        using var log = new Shell.LogCapture();
        flex.Draw();
        Assert.Equal(width, flex.rectTransform!.rect.width, 3);
        Assert.Equal(10f, kids[0].rect.width);
        Assert.Empty(log.Of(LogLevel.Error));
    }

    /// <summary>
    /// A grow total of zero would turn 300 / 0 into infinity or NaN; the expected result is a width
    /// of exactly 0 and no logged error.
    /// </summary>
    [Fact]
    public void GrowFactorsOfZeroGiveEmptyItemsNotInfiniteOnes()
    {
        using var w = new UiWorld();
        var (flex, kids) = Make(w, 300, 80, 2);
        flex.defaultFlexItem.grow = 0;
        using var log = new Shell.LogCapture();
        flex.Draw();
        Assert.Equal(0f, kids[0].rect.width);
        Assert.Equal(0f, kids[1].rect.width);
        Assert.Empty(log.Of(LogLevel.Error));
    }

    [Fact]
    public void DrawOnAnInactiveFlexboxCountsNoChildren()
    {
        using var w = new UiWorld();
        var (flex, kids) = Make(w, 400, 80, 2);
        // The children are still switched on themselves, but an inactive parent makes them
        // inactive in the hierarchy, so none is counted. Including inactive ones brings both back,
        // at 400 / 2 = 200.
        flex.gameObject.SetActive(false);
        flex.Draw();
        Assert.Equal(10f, kids[0].rect.width);
        flex.includeInactiveChildren = true;
        flex.Draw();
        Assert.Equal(200f, kids[0].rect.width, 3);
    }

    [Fact]
    public void RedrawsBySizeOrChildCountButNotBySettings()
    {
        using var w = new UiWorld();
        var (flex, kids) = Make(w, 400, 80, 2);
        w.Step();
        Assert.Equal(200f, kids[0].rect.width, 3); // first frame draws by itself

        flex.spacing = 10;
        flex.contentSpacing = ContentSpacing.SpaceBetween;
        w.Step();
        Assert.Equal(200f, kids[0].rect.width, 3); // settings alone do not redraw

        // A new size triggers the redraw, which now also picks up the spacing set earlier: 600 / 2
        // - 2.5 = 297.5.
        flex.rectTransform!.sizeDelta = new Vector2(600, 80);
        w.Step();
        Assert.Equal(297.5f, kids[0].rect.width, 3);

        w.Rect("Item2", flex.transform, 10, 10);
        w.Step();
        // Three children make the gap 10 - 10 / 3 = 6.667 and the width 200 - 4.444 = 195.556;
        // three widths and two gaps add up to 600 again.
        float g = 10f - 10f / 3f;
        Assert.Equal(600f / 3f - (10f - (g + 10f) / 3f), kids[0].rect.width, 3);
    }

    [Fact]
    public void ExpandingRowSettlesAfterOneMoreFrame()
    {
        using var w = new UiWorld();
        var (flex, kids) = Make(w, 50, 80, 2);
        flex.expandContainer = true;
        flex.itemSize = 70;
        // The first draw widens the container from 50 to 2 * 70 = 140, itself a size change that
        // can cause another draw. The two further steps prove that the width stays put instead of
        // growing frame by frame.
        w.Step();
        Assert.Equal(140f, flex.rectTransform!.rect.width, 3);
        w.Step();
        w.Step();
        Assert.Equal(140f, flex.rectTransform!.rect.width, 3);
        Assert.Equal(70f, kids[1].anchoredPosition.X, 3);
    }
}
