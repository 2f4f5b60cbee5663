/*
 * Checks how a RectTransform turns anchors, pivot, anchored position and size delta into a
 * rectangle and a local position, and how it works back from offsets, edges, sizes and hand-set
 * positions. Elements hang under a parent of known size, often 400 x 200, so the expected numbers
 * can be worked out by hand. Y points up, rect is measured from the element's own pivot, and
 * localPosition from the parent's pivot. Results are read straight after the setters, without
 * running a frame.
 */
using System.Numerics;
using SevenAges.Engine.Ui;

namespace SevenAges.Engine.Tests.Ui;

public class RectTransformTests
{
    /// <summary>
    /// Size is the anchor span times the parent size, plus sizeDelta. In the third row the anchors
    /// span the parent, so 400 - 20 = 380 and 200 - 10 = 190, and the middle pivot puts the rect's
    /// corner at (-190, -95). In the fourth row the anchor is the parent's top-left corner (-200,
    /// 100); adding (10, -5) gives the local position (-190, 95), and the top-left pivot makes the
    /// rect run down from 0 to -20.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect in a 400 x 200 parent centred at its pivot
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, -50f, -25f, 100f, 50f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, -200f, -100f, 400f, 200f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -10f, -190f, -95f, 380f, 190f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -5f, 50f, 20f, 0f, -20f, 50f, 20f, -190f, 95f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 30f, 30f, -30f, 0f, 30f, 30f, 190f, -90f)]
    [InlineData(0f, 0f, 0.5f, 1f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 200f, 200f, -200f, -100f)]
    public void RectAndLocalPositionFollowAnchorsPivotAndOffsets(float aminX, float aminY, float amaxX, float amaxY, float pX, float pY,
        float apX, float apY, float sdX, float sdY, float rx, float ry, float rw, float rh, float lx, float ly)
    {
        using var f = new UiFixture();
        var parent = f.Rect("Parent", null, 400, 200);
        var rt = f.Rect("Child", parent);
        rt.anchorMin = new(aminX, aminY);
        rt.anchorMax = new(amaxX, amaxY);
        rt.pivot = new(pX, pY);
        rt.anchoredPosition = new(apX, apY);
        rt.sizeDelta = new(sdX, sdY);
        Assert.Equal(new Rect(rx, ry, rw, rh), rt.rect);
        Assert.Equal(new Vector3(lx, ly, 0), rt.localPosition);
    }

    [Fact]
    public void OffsetsMoveCornersAndKeepTheOtherCorner()
    {
        using var f = new UiFixture();
        var parent = f.Rect("Parent", null, 400, 200);
        var rt = f.Rect("Child", parent);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // With stretched anchors, offsetMin is the bottom-left corner measured from the parent's
        // bottom-left, and offsetMax the top-right corner from the parent's top-right; inward is
        // therefore negative for offsetMax.
        rt.offsetMin = new(10, 20);
        rt.offsetMax = new(-30, -40);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
        // sizeDelta is offsetMax - offsetMin: -30 - 10 = -40 and -40 - 20 = -60. Added to the 400
        // x 200 parent, that gives the 360 x 140 below.
        Assert.Equal(new Vector2(-40, -60), rt.sizeDelta);
        Assert.Equal(new Vector2(360, 140), rt.rect.size);
        // the top-right offset alone moves only the top-right corner
        var corners = new Vector3[4];
        rt.GetLocalCorners(corners);
        // Local corners are relative to the pivot, which itself moves when the size changes.
        // Adding localPosition puts the corner in the parent's space, where before and after can
        // be compared.
        var bl = rt.localPosition + corners[0];
        rt.offsetMax = new(-10, -10);
        rt.GetLocalCorners(corners);
        Assert.Equal(bl, rt.localPosition + corners[0]);
        // 400 - 10 - 10 = 380 and 200 - 20 - 10 = 170.
        Assert.Equal(new Vector2(380, 170), rt.rect.size);
    }

    [Fact]
    public void WorldCornersRunBottomLeftTopLeftTopRightBottomRightInScreenPixels()
    {
        using var f = new UiFixture(750, 1334);
        var rt = f.Rect("Box", null, 100, 50);
        // Anchor and pivot both at the bottom left make anchoredPosition the box's bottom-left
        // corner on the screen. The 100 x 50 size then puts the right side at 110 and the top at
        // 70.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new(10, 20);
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        Assert.Equal(new Vector3(10, 20, 0), c[0]);
        Assert.Equal(new Vector3(10, 70, 0), c[1]);
        Assert.Equal(new Vector3(110, 70, 0), c[2]);
        Assert.Equal(new Vector3(110, 20, 0), c[3]);
    }

    [Fact]
    public void SizeWithCurrentAnchorsAndInsetFromEdges()
    {
        using var f = new UiFixture();
        var parent = f.Rect("Parent", null, 400, 200);
        var rt = f.Rect("Child", parent);
        rt.anchorMin = new(0.25f, 0f);
        rt.anchorMax = new(0.75f, 1f);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 150);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 80);
        Assert.Equal(new Vector2(150, 80), rt.rect.size);
        // The anchors span 200 x 200 of the parent and stay as they are, so sizeDelta makes up the
        // difference: 150 - 200 = -50 and 80 - 200 = -120.
        Assert.Equal(new Vector2(-50, -120), rt.sizeDelta);

        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 10, 30);
        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Right, 5, 60);
        var c = new Vector3[4];
        rt.GetLocalCorners(c);
        var tr = rt.localPosition + c[2];
        // The parent's top-right corner is at (200, 100) from its centre; 5 in from the right and
        // 10 down from the top give (195, 90).
        Assert.Equal(new Vector3(195, 90, 0), tr);
        Assert.Equal(new Vector2(60, 30), rt.rect.size);
    }

    [Fact]
    public void ParentResizeMovesStretchedChildrenAndReportsTheNewSize()
    {
        using var f = new UiFixture();
        var parent = f.Rect("Parent", null, 400, 200);
        var rt = f.Rect("Child", parent);
        rt.anchorMin = new(0, 0);
        rt.anchorMax = new(1, 0);
        rt.pivot = new(0.5f, 0);
        rt.sizeDelta = new(0, 40);
        // Probe and event are attached after the child's own setup, so the counts cover the
        // parent's resize alone.
        var probe = rt.gameObject.AddComponent<DimensionProbe>();
        int events = 0;
        rt.dimensionsChanged += _ => events++;
        parent.sizeDelta = new(600, 300);
        Assert.Equal(new Vector2(600, 40), rt.rect.size);
        // The child hangs on the bottom edge, which moves from -100 to -150 when the parent's
        // height goes from 200 to 300.
        Assert.Equal(new Vector3(0, -150, 0), rt.localPosition);
        // Width and height of the parent change in one assignment, and the child reports that
        // once.
        Assert.Equal(1, probe.calls);
        Assert.Equal(1, events);
        // a change of position alone is no change of size
        parent.anchoredPosition = new(30, 0);
        Assert.Equal(1, probe.calls);
    }

    [Fact]
    public void HandSetLocalPositionMovesTheAnchoredPosition()
    {
        using var f = new UiFixture();
        var parent = f.Rect("Parent", null, 400, 200);
        var rt = f.Rect("Child", parent);
        rt.anchorMin = rt.anchorMax = new(0, 1);
        rt.anchoredPosition = new(50, -50);
        // The shift by (3, -4) is carried into anchoredPosition, which would otherwise pull the
        // element back at the next parent resize.
        rt.localPosition += new Vector3(3, -4, 0);
        Assert.Equal(new Vector2(53, -54), rt.anchoredPosition);
        // and stays attached to its anchor when the parent grows
        parent.sizeDelta = new(400, 400);
        // The parent's top-left corner is now (-200, 200), and the anchored offset (53, -54) is
        // added to it.
        Assert.Equal(new Vector3(-200 + 53, 200 - 54, 0), rt.localPosition);
    }

    [Fact]
    public void ReparentingKeepsWorldPositionOrAnchoredPosition()
    {
        using var f = new UiFixture();
        var a = f.Rect("A", null, 400, 400);
        var b = f.Rect("B", null, 200, 200);
        b.anchoredPosition = new(100, 100);
        var rt = f.Rect("Child", a, 10, 10);
        rt.anchoredPosition = new(20, 30);
        var world = rt.position;
        rt.SetParent(b, true);
        Assert.Equal(world, rt.position);
        // The child stays at (20, 30) from the canvas centre while its new parent sits at (100,
        // 100), so the offset becomes (-80, -70).
        Assert.Equal(new Vector2(-80, -70), rt.anchoredPosition);
        // With false the anchored offset is kept instead, so the child moves on screen along with
        // the change of parent.
        rt.SetParent(a, false);
        Assert.Equal(new Vector2(-80, -70), rt.anchoredPosition);
    }

    [Fact]
    public void InstantiatedElementsFitTheirNewParent()
    {
        using var f = new UiFixture();
        var template = GameObject.NewTemplate("Row", rect: true);
        var trt = (RectTransform)template.transform;
        trt.anchorMin = new(0, 0);
        trt.anchorMax = new(1, 1);
        trt.sizeDelta = new(-10, -10);
        var parent = f.Rect("Parent", null, 300, 100);
        var copy = EngineObject.Instantiate(template, parent);
        var rt = (RectTransform)copy.transform;
        // The copy keeps the template's anchors and sizeDelta and takes its size from the parent:
        // 300 - 10 = 290 and 100 - 10 = 90.
        Assert.Equal(new Vector2(290, 90), rt.rect.size);
        Assert.Equal(Vector3.Zero, rt.localPosition);
    }

    [Fact]
    public void NonFiniteValuesAreRefused()
    {
        using var f = new UiFixture();
        using var log = new CapturedLog();
        var rt = f.Rect("Child");
        rt.sizeDelta = new(float.NaN, 3);
        // One NaN refuses the whole vector: the finite 3 is not taken either, and the fixture's
        // default size stays.
        Assert.Equal(new Vector2(100, 100), rt.sizeDelta);
        Assert.Single(log.Errors);
        // An array too short for four corners logs a second error instead of throwing.
        rt.GetWorldCorners(new Vector3[2]);
        Assert.Equal(2, log.Errors.Count());
    }

    /// <summary>
    /// Counts the size callbacks, so a test can tell one report from several.
    /// </summary>
    sealed class DimensionProbe : UIBehaviour
    {
        public int calls;
        protected internal override void OnRectTransformDimensionsChange() => calls++;
    }
}
