using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>Small helpers the meta screens' builders share: placed rectangles, texts and the interface palette's colours.</summary>
public static class MetaUi
{
    public static readonly Color white = new(1f, 1f, 1f, 1f);
    public static readonly Color softWhite = new(0.93f, 0.91f, 0.98f, 1f);

    /// <summary>A colour of the "UI" palette, or the fallback when the palette or the entry is missing.</summary>
    public static Color UiColor(string name, Color fallback)
    {
        var palette = PaletteLibrary.Find("UI");
        return palette != null && palette.TryGetColor(name, out var c) ? c : fallback;
    }

    public static Color Primary(UIColor c) => UiColor(c + "Primary", new Color(0.36f, 0.16f, 0.53f, 1f));
    public static Color Dark(UIColor c) => UiColor(c + "Dark", new Color(0.21f, 0.09f, 0.31f, 1f));
    public static Color Underlay => UiColor("ModalUnderlay", new Color(0.16f, 0.09f, 0.25f, 1f));

    /// <summary>A child rectangle anchored at one point of its parent.</summary>
    public static RectTransform Place(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = (RectTransform)GameObject.NewRect(name, parent).transform;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A child rectangle covering its parent, less an inset on every side.</summary>
    public static RectTransform Stretch(Transform parent, string name, float inset = 0f)
    {
        var rt = (RectTransform)GameObject.NewRect(name, parent).transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(inset, inset);
        rt.offsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    public static VectorImage Image(RectTransform rt, VectorShape shape, bool raycast = false)
    {
        var img = rt.gameObject.AddComponent<VectorImage>();
        img.shape = shape;
        img.raycastTarget = raycast;
        return img;
    }

    public static UIText Text(RectTransform rt, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = rt.gameObject.AddComponent<UIText>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        t.raycastTarget = false;
        if (bold) t.fontStyle = FontStyles.Bold;
        return t;
    }
}
