using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

public static partial class WidgetFactory
{
    /// <summary>Pins <paramref name="rt"/> by one anchor point (its pivot too) at <paramref name="pos"/> from it.</summary>
    public static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 pos)
    {
        rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
        rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>A text of a fixed box, pinned like <see cref="Place"/>.</summary>
    public static UIText PlacedText(Transform parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 pos,
        Vector2 box, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        var t = CreateText(parent, name, text, size, color, bold, align);
        Place(t.rectTransform!, anchor, pos).sizeDelta = box;
        return t;
    }

    /// <summary>A clipped, vertically scrolling list filling its parent; entries go under the returned content.</summary>
    public static RectTransform CreateScrollList(Transform parent, string name)
    {
        var viewport = Stretch(NewRect(name + " Viewport", parent, 0, 0), 8, 8, 8, 14);
        return MakeVerticalScroll(viewport, name, 10f, new RectOffset(0, 0, 4, 4), out _);
    }

    /// <summary>
    /// Makes <paramref name="viewport"/> a clipped list that scrolls downwards; entries go under the returned content,
    /// centred and stacked <paramref name="spacing"/> apart, which grows with them.
    /// </summary>
    public static RectTransform MakeVerticalScroll(RectTransform viewport, string contentName, float spacing, RectOffset padding, out ScrollRect scroll)
    {
        ClipAndCatch(viewport);
        var content = NewRect(contentName, viewport, 0, 0);
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.offsetMin = content.offsetMax = Vector2.Zero;
        var l = content.gameObject.AddComponent<VerticalLayoutGroup>();
        l.spacing = spacing;
        l.padding = padding;
        l.childControlWidth = l.childControlHeight = false;
        l.childForceExpandWidth = l.childForceExpandHeight = false;
        l.childAlignment = TextAnchor.UpperCenter;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        return content;
    }

    // A list's window: it clips its entries, and an invisible face lets a drag anywhere in it scroll.
    static void ClipAndCatch(RectTransform viewport)
    {
        viewport.gameObject.AddComponent<RectMask2D>();
        var hit = viewport.gameObject.AddComponent<VectorImage>();
        hit.shape = VectorShape.RoundedRect(0f, Color.white);
        hit.color = new Color(0f, 0f, 0f, 0f);
    }

    /// <summary>
    /// Makes <paramref name="viewport"/> a clipped list that scrolls sideways; entries go under the returned content,
    /// which grows with them.
    /// </summary>
    public static RectTransform MakeHorizontalScroll(RectTransform viewport, string contentName, int padding, out ScrollRect scroll)
    {
        ClipAndCatch(viewport);
        var content = NewRect(contentName, viewport, 0f, 0f);
        content.anchorMin = new Vector2(0f, 0f);
        content.anchorMax = new Vector2(0f, 1f);
        content.pivot = new Vector2(0f, 0.5f);
        content.offsetMin = content.offsetMax = Vector2.Zero;
        var l = Row(content.gameObject, 10f, TextAnchor.MiddleLeft);
        l.padding = new RectOffset(padding, padding, 0, 0);
        content.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.vertical = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        return content;
    }

    /// <summary>Lays the object's children out in a row at their own sizes, <paramref name="spacing"/> apart.</summary>
    public static HorizontalLayoutGroup Row(GameObject go, float spacing = 0f, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var l = go.AddComponent<HorizontalLayoutGroup>();
        l.spacing = spacing;
        l.childControlWidth = l.childControlHeight = false;
        l.childForceExpandWidth = l.childForceExpandHeight = false;
        l.childAlignment = alignment;
        return l;
    }
}
