/*
 * Checks the sizes and positions that layout groups, layout elements and the content size fitter
 * give to rectangles. Child makes items with known minimum, preferred and flexible sizes, and Box
 * reads the result back as left, top, width and height within the parent. Between the two a layout
 * pass has to run: through Step, ForceUpdateCanvases, an immediate rebuild, or direct calls to the
 * group's own methods. Expected numbers are worked out from padding, spacing and the share each
 * child gets.
 */
using System.Numerics;
using SevenAges.Engine.Ui;

namespace SevenAges.Engine.Tests.Ui;

public class LayoutTests
{
    // A child with fixed layout sizes, like a text or an image would report.
    static RectTransform Child(UiFixture f, Transform parent, float minW, float prefW, float flexW, float minH = 10, float prefH = 20, float flexH = -1)
    {
        // The 5 by 5 starting size matches none of the sizes the tests expect, so a child the
        // layout skipped stands out.
        var rt = f.Rect("Item", parent, 5, 5);
        var le = rt.gameObject.AddComponent<LayoutElement>();
        le.minWidth = minW; le.preferredWidth = prefW; le.flexibleWidth = flexW;
        le.minHeight = minH; le.preferredHeight = prefH; le.flexibleHeight = flexH;
        return rt;
    }

    static (float x, float y, float w, float h) Box(RectTransform child)
    {
        // left edge and top edge measured from the parent's top-left corner, y down
        var parent = (RectTransform)child.parent!;
        var pr = parent.rect;
        var r = child.rect;
        // localPosition is the child's pivot seen from the parent's pivot, and both rects are
        // relative to their own pivots. With centred pivots, a 50 wide child at -115 in a 300 wide
        // parent gives -115 - 25 + 150 = 10. Scale is not taken into account.
        float left = child.localPosition.X + r.xMin - pr.xMin;
        float top = pr.yMax - (child.localPosition.Y + r.yMax);
        return (left, top, r.width, r.height);
    }

    /// <summary>
    /// Covers both ways of sharing out width: above the preferred total the surplus goes to
    /// flexible children, and below it each child shrinks between its preferred and minimum width
    /// by the same fraction.
    /// </summary>
    [Fact]
    public void HorizontalGroupNumbers()
    {
        using var f = new UiFixture();
        var g = f.Add<HorizontalLayoutGroup>("Row", null, 300, 100);
        g.padding = new RectOffset(10, 10, 5, 5);
        g.spacing = 10;
        g.childForceExpandWidth = false;
        g.childForceExpandHeight = false;
        var a = Child(f, g.transform, 20, 50, 0);
        var b = Child(f, g.transform, 40, 100, 1);
        var c = Child(f, g.transform, 20, 50, 0);

        // 300 wide: preferred total 10+50+10+100+10+50+10 = 240, surplus 60 to the flexible child
        Canvas.ForceUpdateCanvases();
        Assert.Equal((10f, 5f, 50f, 20f), Box(a));
        Assert.Equal((70f, 5f, 160f, 20f), Box(b));
        Assert.Equal((240f, 5f, 50f, 20f), Box(c));
        Assert.Equal(240f, g.preferredWidth);
        // Same sum as the preferred total but with the minimums: 10 + 20 + 10 + 40 + 10 + 20 + 10.
        Assert.Equal(120f, g.minWidth);
        Assert.Equal(30f, g.preferredHeight);
        Assert.Equal(1f, g.flexibleWidth);

        // 180 wide: between the minimum (120) and preferred (240) totals, halfway
        g.rectTransform!.sizeDelta = new(180, 100);
        Canvas.ForceUpdateCanvases();
        // Halfway means 35 for 20 to 50 and 70 for 40 to 100. The second child then starts at 10 +
        // 35 + 10 = 55 and the third at 55 + 70 + 10 = 135.
        Assert.Equal((10f, 5f, 35f, 20f), Box(a));
        Assert.Equal((55f, 5f, 70f, 20f), Box(b));
        Assert.Equal((135f, 5f, 35f, 20f), Box(c));
    }

    [Fact]
    public void AlignmentPlacesSurplusWhenNothingIsFlexible()
    {
        using var f = new UiFixture();
        var g = f.Add<HorizontalLayoutGroup>("Row", null, 300, 100);
        g.childForceExpandWidth = false;
        g.childForceExpandHeight = false;
        g.childAlignment = TextAnchor.LowerRight;
        var a = Child(f, g.transform, 50, 50, 0);
        var b = Child(f, g.transform, 50, 50, 0);
        Canvas.ForceUpdateCanvases();
        // The children take 100 of the 300, and the 200 left over goes in front of them. Bottom
        // alignment puts their tops at 100 - 20 = 80.
        Assert.Equal((200f, 80f, 50f, 20f), Box(a));
        Assert.Equal((250f, 80f, 50f, 20f), Box(b));

        g.childAlignment = TextAnchor.MiddleCenter;
        g.reverseArrangement = true;
        Canvas.ForceUpdateCanvases();
        // Centring leaves 100 on each side. Reversing swaps the places within that block, so the
        // first child comes second, at 150.
        Assert.Equal((150f, 40f, 50f, 20f), Box(a));
        Assert.Equal((100f, 40f, 50f, 20f), Box(b));
    }

    [Fact]
    public void VerticalGroupWithForceExpandAndUncontrolledSizes()
    {
        using var f = new UiFixture();
        var g = f.Add<VerticalLayoutGroup>("Column", null, 200, 300);
        g.spacing = 20;
        g.childControlWidth = false;
        g.childControlHeight = false;
        g.childForceExpandHeight = true;
        g.childForceExpandWidth = false;
        g.childAlignment = TextAnchor.UpperCenter;
        var a = f.Rect("A", g.transform, 60, 40);
        var b = f.Rect("B", g.transform, 80, 60);
        Canvas.ForceUpdateCanvases();
        // sizes stay; each child's cell grows by half of the 180 left over and the child sits at its top
        Assert.Equal((70f, 0f, 60f, 40f), Box(a));
        // A's cell is 40 + 90 = 130 high, and the spacing of 20 puts B at 150. Across, each child
        // is centred by its own width: (200 - 80) / 2 = 60.
        Assert.Equal((60f, 150f, 80f, 60f), Box(b));
    }

    [Fact]
    public void ChildScaleCountsWhenAsked()
    {
        using var f = new UiFixture();
        var g = f.Add<HorizontalLayoutGroup>("Row", null, 400, 100);
        g.childForceExpandWidth = false;
        g.childScaleWidth = true;
        var a = Child(f, g.transform, 50, 50, 0);
        a.localScale = new Vector3(2, 1, 1);
        var b = Child(f, g.transform, 50, 50, 0);
        Canvas.ForceUpdateCanvases();
        // The first child counts as 50 * 2 = 100 and the second as 50, so the second starts at
        // 100. Its rect alone would have put the second at 50.
        Assert.Equal(150f, g.preferredWidth);
        Assert.Equal(100f, Box(b).x);
    }

    /// <summary>
    /// A child added after the last frame must get its size from these four calls alone, with no
    /// Step or canvas update, even though the vertical pass comes before the horizontal one.
    /// </summary>
    [Fact]
    public void ForceUpdateOrderForAHorizontalGroupFilledThisFrame()
    {
        using var f = new UiFixture();
        var g = f.Add<HorizontalLayoutGroup>("Row", null, 300, 100);
        g.childForceExpandWidth = false;
        f.Step();
        var a = Child(f, g.transform, 30, 70, 0, 10, 40);
        // as the game's helper does it: vertical then horizontal inputs, vertical then horizontal layout
        g.CalculateLayoutInputVertical();
        g.CalculateLayoutInputHorizontal();
        g.SetLayoutVertical();
        g.SetLayoutHorizontal();
        Assert.Equal(70f, a.rect.width);
        // Height expansion is still on, so the child fills the row's 100 and does not stop at its
        // preferred 40; the width, with expansion off, stays at 70.
        Assert.Equal(100f, a.rect.height);
    }

    [Fact]
    public void ActivatingAChildRelaysOutBeforeTheFrameDraws()
    {
        using var f = new UiFixture();
        var g = f.Add<VerticalLayoutGroup>("Column", null, 100, 300);
        g.childForceExpandHeight = false;
        g.childControlHeight = false;
        // plain rectangles: no component of theirs tells the group they changed
        var a = f.Rect("A", g.transform, 100, 50);
        var b = f.Rect("B", g.transform, 100, 50);
        var c = f.Rect("C", g.transform, 100, 70);
        f.Step();
        Assert.Equal(50f, Box(b).y);
        // With A hidden, B must move up from 50 to 0 in the same Step, although nothing was called
        // on the group.
        a.gameObject.SetActive(false);
        f.Step();
        Assert.Equal(0f, Box(b).y);
        // Three changes in one frame: the order becomes A, C, B with C hidden. B therefore lands
        // at 50, right below A, and C's 70 must not be counted.
        c.gameObject.SetActive(false);
        b.SetAsLastSibling();
        a.gameObject.SetActive(true);
        f.Step();
        Assert.Equal(0f, Box(a).y);
        Assert.Equal(50f, Box(b).y);
    }

    /// <summary>
    /// A child that ignores layout neither moves nor takes up room. The other one, though it asks
    /// for 10 and is not flexible, is expanded to the full 300 as the only child that counts.
    /// </summary>
    [Fact]
    public void IgnoredChildrenAreLeftAlone()
    {
        using var f = new UiFixture();
        var g = f.Add<HorizontalLayoutGroup>("Row", null, 300, 100);
        var a = Child(f, g.transform, 10, 10, 0);
        var free = Child(f, g.transform, 10, 10, 0);
        free.GetComponent<LayoutElement>()!.ignoreLayout = true;
        free.anchoredPosition = new(123, 45);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(300f, a.rect.width);
        Assert.Equal(new Vector2(123, 45), free.anchoredPosition);
        Assert.Single(g.children);
    }

    /// <summary>
    /// Values are picked one by one: the highest priority that sets a value wins, and on a tie the
    /// larger value does. A negative value counts as not set, so the minimum comes from the lower
    /// priority element here.
    /// </summary>
    [Fact]
    public void LayoutElementPriorityAndTies()
    {
        using var f = new UiFixture();
        var rt = f.Rect("X");
        var low = rt.gameObject.AddComponent<LayoutElement>();
        var high = rt.gameObject.AddComponent<LayoutElement>();
        low.preferredWidth = 300; low.layoutPriority = 1;
        high.preferredWidth = 100; high.layoutPriority = 2;
        high.minWidth = -1; low.minWidth = 150;
        // The higher priority gives a preferred width of 100, which is then raised to the minimum
        // of 150.
        Assert.Equal(150f, LayoutUtility.GetPreferredWidth(rt)); // never below the minimum
        Assert.Equal(150f, LayoutUtility.GetMinWidth(rt));
        high.layoutPriority = 1;
        Assert.Equal(300f, LayoutUtility.GetPreferredWidth(rt));
        // Disabling this element removes its minimum too, so the other's 100 is no longer raised.
        low.enabled = false;
        Assert.Equal(100f, LayoutUtility.GetPreferredWidth(rt));
    }

    [Fact]
    public void ContentSizeFitterGrowsWithItsGroup()
    {
        using var f = new UiFixture();
        var g = f.Add<VerticalLayoutGroup>("List", null, 200, 10);
        g.padding = new RectOffset(0, 0, 10, 10);
        g.spacing = 5;
        g.childForceExpandHeight = false;
        var fit = g.gameObject.AddComponent<ContentSizeFitter>();
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        fit.horizontalFit = ContentSizeFitter.FitMode.MinSize;
        var rt = g.rectTransform!;
        // Anchors that coincide make sizeDelta the actual size, and a pivot on the top edge makes
        // the list grow downwards only.
        rt.anchorMin = rt.anchorMax = rt.pivot = new(0.5f, 1f);
        for (int i = 0; i < 3; i++) Child(f, g.transform, 80, 90, 0, 30, 40);
        f.Step();
        Assert.Equal(10 + 40 * 3 + 5 * 2 + 10, rt.rect.height);
        // The width follows the children's minimum of 80 and not their preferred 90, as the two
        // axes use different fit modes.
        Assert.Equal(80f, rt.rect.width);
        // the top edge stays where the pivot is
        var top = rt.localPosition.Y;
        Child(f, g.transform, 80, 90, 0, 30, 40);
        f.Step();
        // One more child adds its 40 and a spacing of 5 to the earlier 150.
        Assert.Equal(195f, rt.rect.height);
        Assert.Equal(top, rt.localPosition.Y);

        // Once unconstrained, the fitter must leave a height set by hand alone, even though the
        // children would need 195.
        fit.verticalFit = ContentSizeFitter.FitMode.Unconstrained;
        rt.sizeDelta = new(80, 50);
        f.Step();
        Assert.Equal(50f, rt.rect.height);
    }

    /// <summary>
    /// No frame or canvas update runs here, so the child reaches 300 by 100 through the rebuild
    /// call itself, with both axes expanded.
    /// </summary>
    [Fact]
    public void ForceRebuildLayoutImmediateLaysOutAtOnce()
    {
        using var f = new UiFixture();
        var g = f.Add<HorizontalLayoutGroup>("Row", null, 300, 100);
        var a = Child(f, g.transform, 10, 10, 0);
        LayoutRebuilder.ForceRebuildLayoutImmediate(g.rectTransform!);
        Assert.Equal(300f, a.rect.width);
        Assert.Equal(100f, a.rect.height);
    }
}
