using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// Builds the shared widgets with their named children and the game's look: rounded faces with an outline
/// and a darker underlay, bold readable text, pill bars. Scenes and templates call these and then set the
/// widgets' fields. Sizes are canvas units of the 750 x 1334 reference.
/// </summary>
public static partial class WidgetFactory
{
    /// <summary>Text on coloured faces and dark panels.</summary>
    public static readonly Color lightText = new(1f, 1f, 1f, 1f);
    public static readonly Color darkText = new(0.13f, 0.11f, 0.2f, 1f);
    /// <summary>Bars: the fill and the track behind it.</summary>
    public static readonly Color barFill = "3BC97A".HexToColor();
    public static readonly Color barTrack = "2A2340".HexToColor();
    public static readonly Color worldBarTrack = new(1f, 1f, 1f, 0.2f);

    public static RectTransform NewRect(string name, Transform parent, float width, float height)
    {
        var rt = (RectTransform)GameObject.NewRect(name, parent).transform;
        rt.sizeDelta = new Vector2(width, height);
        return rt;
    }

    /// <summary>Fills the parent, inset by the given amounts (left, bottom, right, top).</summary>
    /// <summary>A canvas of a stage's own, drawn in its sorting order over the world.</summary>
    public static RectTransform NewCanvas(Transform parent, string name, int order)
    {
        var go = GameObject.NewRect(name, parent);
        go.AddComponent<Canvas>().sortingOrder = order;
        go.AddComponent<CanvasScaler>();
        return (RectTransform)go.transform;
    }

    public static RectTransform Stretch(RectTransform rt, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, -top);
        return rt;
    }

    public static UIText CreateText(Transform parent, string name, string text, float fontSize, Color color, bool bold = true,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = NewRect(name, parent, 300, fontSize * 1.6f);
        var t = rt.gameObject.AddComponent<UIText>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        t.fontStyle = bold ? FontStyles.Bold : FontStyles.Normal;
        t.raycastTarget = false;
        return t;
    }

    public static VectorImage CreateRounded(Transform parent, string name, float radius, Color color, bool raycast = true)
    {
        var rt = NewRect(name, parent, 100, 100);
        var img = rt.gameObject.AddComponent<VectorImage>();
        img.shape = VectorShape.RoundedRect(radius, Color.white);
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>A canvas progress bar: a rounded track, the fill sliding inside a clipping area, a centred label.</summary>
    public static UIFilledBar CreateFilledBar(Transform parent, float width = 420, float height = 44, string name = "FilledBar")
    {
        var rt = NewRect(name, parent, width, height);
        var bar = rt.gameObject.AddComponent<UIFilledBar>();
        float r = height * 0.5f;
        var bg = CreateRounded(rt, "Background", r, barTrack, false);
        Stretch(bg.rectTransform!);
        float inset = MathF.Max(3f, height * 0.12f);
        var clip = NewRect("FillArea", rt, 0, 0);
        Stretch(clip, inset, inset, inset, inset);
        clip.gameObject.AddComponent<RectMask2D>();
        var slide = NewRect("Fill", clip, 0, 0);
        Stretch(slide);
        // The picture spans the shown share only (the bar keeps its left edge still), so both its ends are round.
        var fill = CreateRounded(slide, "Picture", r - inset, barFill, false);
        Stretch(fill.rectTransform!);
        // A soft highlight along the top of the fill, moving with it.
        var shine = CreateRounded(fill.transform, "Shine", (r - inset) * 0.5f, new Color(1f, 1f, 1f, 0.22f), false);
        var srt = shine.rectTransform!;
        srt.anchorMin = new Vector2(0f, 0.55f);
        srt.anchorMax = new Vector2(1f, 0.9f);
        srt.offsetMin = new Vector2(r * 0.5f, 0f);
        srt.offsetMax = new Vector2(-r * 0.5f, 0f);
        // A ring in the track's colour over the fill's ends cuts a short fill to the track's rounded start.
        var frame = NewRect("Frame", rt, 0, 0);
        Stretch(frame);
        var ring = frame.gameObject.AddComponent<VectorImage>();
        ring.shape = VectorShape.RoundedRect(r, new Color(0f, 0f, 0f, 0f), inset + 1f, Color.white);
        ring.color = barTrack;
        ring.raycastTarget = false;
        frame.gameObject.AddComponent<GraphicColorFollower>().source = bg;
        var label = CreateText(rt, "Label", "", MathF.Max(18f, height * 0.55f), lightText);
        Stretch(label.rectTransform!, 8, 0, 8, 0);
        bar.background = bg;
        bar.fill = fill;
        bar.fillRectTransform = slide;
        bar.labelText = label;
        bar.color = barFill;
        bar.bgColor = barTrack;
        label.gameObject.SetActive(false);
        return bar;
    }

    /// <summary>A world progress bar of two vector lines and an optional label above it.</summary>
    public static FilledBar CreateWorldBar(Transform? parent, float length = 1f, string name = "FilledBar")
    {
        var go = parent != null ? GameObject.NewChild(name, parent) : new GameObject(name);
        var bar = go.AddComponent<FilledBar>();
        bar.length = length;
        bar.background = GameObject.NewChild("Background", go.transform).AddComponent<ShapeRenderer>();
        bar.background.kind = ShapeKind.Line;
        bar.fill = GameObject.NewChild("Fill", go.transform).AddComponent<ShapeRenderer>();
        bar.fill.kind = ShapeKind.Line;
        bar.fill.sortingOrder = bar.background.sortingOrder + 1;
        var label = GameObject.NewChild("Label", go.transform);
        label.transform.localPosition = new Vector3(0f, 0.35f, 0f);
        var text = label.AddComponent<TextRenderer>();
        text.fontSize = 0.3f;
        text.bold = true;
        bar.labelText = text;
        bar.color = barFill;
        // A see-through track reads on every stage's background.
        bar.bgColor = worldBarTrack;
        label.SetActive(false);
        return bar;
    }

    /// <summary>A text that reveals itself character by character.</summary>
    public static TeletypeText CreateTeletype(Transform parent, string text, float fontSize = 34, float width = 600, float height = 200)
    {
        var t = CreateText(parent, "Teletype", text, fontSize, lightText, false, TextAnchor.UpperLeft);
        t.rectTransform!.sizeDelta = new Vector2(width, height);
        return t.gameObject.AddComponent<TeletypeText>();
    }

    /// <summary>The two-line banner: each line a face over a dark shadow, mirrored by one text each.</summary>
    public static StageOneBigText CreateBanner(Transform parent, float width = 700, float height = 260, string name = "BigText")
    {
        var rt = NewRect(name, parent, width, height);
        rt.gameObject.SetActive(false);
        var banner = rt.gameObject.AddComponent<StageOneBigText>();
        banner.lineOneMulti = BannerLine(rt, "LineOne", height * 0.36f, new Vector2(0f, 0.5f), new Vector2(1f, 1f));
        banner.lineTwoMulti = BannerLine(rt, "LineTwo", height * 0.3f, new Vector2(0f, 0f), new Vector2(1f, 0.5f));
        var pulse = banner.lineTwoMulti.gameObject.AddComponent<ColorPulser>();
        pulse.useChildComponents = false;
        banner.warningPulse = pulse;
        // The pulse drives the face of line two; its shadow stays dark.
        pulse.colorGradient = Gradient.Of("FFE066".HexToColor(), "FF9B3D".HexToColor(), "FFE066".HexToColor());
        rt.gameObject.SetActive(true);
        banner.Hide();
        return banner;
    }

    static MultiText BannerLine(RectTransform parent, string name, float fontSize, Vector2 min, Vector2 max)
    {
        var line = NewRect(name, parent, 0, 0);
        line.anchorMin = min;
        line.anchorMax = max;
        line.sizeDelta = Vector2.Zero;
        var shadow = CreateText(line, "Shadow", "", fontSize, new Color(0.08f, 0.05f, 0.16f, 0.85f));
        Stretch(shadow.rectTransform!, 3, -4, -3, 4);
        var face = line.gameObject.AddComponent<UIText>();
        face.fontSize = fontSize;
        // Long names ("Potassium Permanganate") shrink onto the line instead of wrapping into the other one.
        foreach (var t in new[] { shadow, face })
        {
            t.enableWordWrapping = false;
            t.enableAutoSizing = true;
            t.fontSizeMin = fontSize * 0.4f;
            t.fontSizeMax = fontSize;
        }
        face.fontStyle = FontStyles.Bold;
        face.alignment = TextAnchor.MiddleCenter;
        face.color = lightText;
        face.raycastTarget = false;
        return line.gameObject.AddComponent<MultiText>();
    }

    /// <summary>The pooled floating-text template: a display child with a world text and a canvas text.</summary>
    public static TextSplat CreateTextSplatTemplate(string name = "TextSplat")
    {
        var go = GameObject.NewTemplate(name, rect: true);
        var splat = go.AddComponent<TextSplat>();
        var display = GameObject.NewRect("Display", go.transform);
        ((RectTransform)display.transform).sizeDelta = new Vector2(600, 200);
        var world = display.AddComponent<TextRenderer>();
        world.bold = true;
        world.wordWrap = false;
        // Pops over the pieces of play it scores (they sit at low orders of the default layer).
        world.sortingOrder = 100;
        var canvas = display.AddComponent<UIText>();
        canvas.fontStyle = FontStyles.Bold;
        canvas.alignment = TextAnchor.MiddleCenter;
        canvas.enableWordWrapping = false;
        canvas.raycastTarget = false;
        splat.display = display;
        return splat;
    }

    /// <summary>The single canvas popup text, centred in its parent.</summary>
    public static UITextSplat CreateUITextSplat(Transform parent)
    {
        var t = CreateText(parent, "UITextSplat", "", 64, lightText);
        t.rectTransform!.sizeDelta = new Vector2(700, 120);
        t.enableWordWrapping = false;
        var splat = t.gameObject.AddComponent<UITextSplat>();
        t.enabled = false;
        return splat;
    }
}
