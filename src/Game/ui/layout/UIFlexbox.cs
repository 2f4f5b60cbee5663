using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// Lays out its child rectangles in one row (left to right from the left edge) or one column (downwards
/// from the top edge), each taking a share of the main axis by its grow factor. Redraws by itself in the
/// late phase when its main size or its number of counted children changed; owners call <see cref="Draw"/>
/// right after filling it. A change of settings alone does not redraw.
/// </summary>
public sealed class UIFlexbox : UIBehaviour
{
    public FlexDirection flexDirection = FlexDirection.Row;
    public JustifyContent justifyContent = JustifyContent.Stretch;
    /// <summary>The unit size with <see cref="expandContainer"/>; the largest unit with Start, Center and End.</summary>
    public int itemSize;
    public ContentSpacing contentSpacing = ContentSpacing.None;
    public int spacing;
    public bool includeInactiveChildren;
    /// <summary>The container grows to its content along the main axis.</summary>
    public bool expandContainer;
    /// <summary>Shared by every counted child past the end of <see cref="flexItems"/>.</summary>
    public FlexItem defaultFlexItem = new();
    /// <summary>Entry k belongs to the k-th counted child.</summary>
    public List<FlexItem> flexItems = new();

    RectTransform? rect_;
    float _containerSize;
    int _childCount;

    RectTransform? Rect => rect_ ??= rectTransform;

    protected override void LateUpdate()
    {
        var rt = Rect;
        if (rt == null) return;
        if (MainSize(rt) != _containerSize || CountChildren(rt) != _childCount) Draw();
    }

    /// <summary>Lays out the counted children now.</summary>
    public void Draw()
    {
        var rt = Rect;
        if (rt == null) return;
        float L = MainSize(rt);
        int n = CountChildren(rt);
        _containerSize = L;
        _childCount = n;
        bool row = flexDirection == FlexDirection.Row;

        // Spacing divides by the count: with nothing to place, place nothing and leave the size alone.
        if (n == 0 && contentSpacing != ContentSpacing.None) return;

        float G = 0f;
        int k = 0;
        for (int i = 0; i < rt.childCount; i++)
            if (Counted(rt.GetChild(i))) G += ItemAt(k++).grow;

        // Grow factors summing to zero leave every item without a share rather than an infinite one.
        float u = expandContainer ? itemSize : G > 0f ? L / G : 0f;
        float p = 0f;
        switch (justifyContent)
        {
            case JustifyContent.Start:
                u = MathF.Min(itemSize, u);
                break;
            case JustifyContent.Center:
            {
                u = MathF.Min(itemSize, u);
                float r = L - u * n;
                p = row ? r * 0.5f : r * -0.5f;
                break;
            }
            case JustifyContent.End:
            {
                u = MathF.Min(itemSize, u);
                float r = L - u * n;
                p = row ? r : -r;
                break;
            }
        }

        float s = spacing, g = 0f, h = 0f;
        if (contentSpacing == ContentSpacing.SpaceAround)
        {
            g = s - s / n;
            h = s - (s - g) / n;
            p = row ? p + g : p - g;
        }
        else if (contentSpacing == ContentSpacing.SpaceBetween)
        {
            g = s - s / n;
            h = s - (g + s) / n;
        }

        var size = rt.rect.size;
        k = 0;
        for (int i = 0; i < rt.childCount; i++)
        {
            var t = rt.GetChild(i);
            if (!Counted(t)) continue;
            var item = ItemAt(k++);
            item.runtimeItemSize = u * item.grow;
            var child = t as RectTransform;
            item.runtimeRectTransform = child;
            float m = item.runtimeItemSize - h;
            if (child == null) continue;
            if (row)
            {
                var a = item.alignSelf switch { AlignSelf.Center => new Vector2(0f, 0.5f), AlignSelf.End => Vector2.Zero, _ => new Vector2(0f, 1f) };
                child.anchorMin = a;
                child.anchorMax = a;
                child.pivot = a;
                child.anchoredPosition = new Vector2(p, 0f);
                child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, m);
                child.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, CrossSize(item, size.Y));
                p += m;
                if (contentSpacing != ContentSpacing.None) p += g;
            }
            else
            {
                var a = item.alignSelf switch { AlignSelf.Center => new Vector2(0.5f, 1f), AlignSelf.End => Vector2.One, _ => new Vector2(0f, 1f) };
                child.anchorMin = a;
                child.anchorMax = a;
                child.pivot = a;
                child.anchoredPosition = new Vector2(0f, p);
                child.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, m);
                child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, CrossSize(item, size.X));
                p -= m;
                if (contentSpacing != ContentSpacing.None) p -= g;
            }
        }

        if (expandContainer)
            rt.SetSizeWithCurrentAnchors(row ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, row ? p : -p);
    }

    static float CrossSize(FlexItem item, float containerCross) => item.alignSelf == AlignSelf.Stretch
        ? containerCross
        : item.basisType == BasisType.Pixels ? item.basis : containerCross * item.basis / 100f;

    FlexItem ItemAt(int k) => k < flexItems.Count && flexItems[k] != null ? flexItems[k] : defaultFlexItem;

    float MainSize(RectTransform rt) => flexDirection == FlexDirection.Row ? rt.rect.width : rt.rect.height;

    bool Counted(Transform t) => includeInactiveChildren || t.gameObject.activeInHierarchy;

    int CountChildren(RectTransform rt)
    {
        int n = 0;
        for (int i = 0; i < rt.childCount; i++)
            if (Counted(rt.GetChild(i))) n++;
        return n;
    }
}
