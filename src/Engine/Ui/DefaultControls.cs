/*
 * Assembles ready-made widgets out of plain objects: each public method makes a root under the
 * given parent, adds the graphics and behaviours, builds the child rectangles and then hands those
 * parts to the widget's fields. NewRect creates the rectangles and Stretch pins one to its
 * parent's edges; CreateText and CreatePanel are widgets in their own right and also the building
 * blocks of the larger ones. Child order matters, since later siblings draw over earlier ones.
 * Nothing is kept between calls except the shared default colours.
 */
using System.Numerics;

namespace SevenAges.Engine.Ui;

/// <summary>
/// Builds the toolkit's widgets with a plain default look (rounded panels, readable text) under a parent
/// rectangle. The game restyles them; tests use them as fixtures. Sizes are canvas units.
/// </summary>
public static class DefaultControls
{
    public static readonly Color panelColor = new(0.95f, 0.95f, 0.96f, 1f);
    public static readonly Color outlineColor = new(0.55f, 0.57f, 0.62f, 1f);
    public static readonly Color accentColor = new(0.22f, 0.55f, 0.95f, 1f);
    public static readonly Color textColor = new(0.12f, 0.13f, 0.16f, 1f);
    public static readonly Color trackColor = new(0.80f, 0.82f, 0.86f, 1f);

    /// <summary>
    /// The cast relies on GameObject.NewRect making an object whose transform is a RectTransform.
    /// The size goes into sizeDelta, so it is the real size only while the two anchors coincide;
    /// callers that spread the anchors set the size or offsets again.
    /// </summary>
    static RectTransform NewRect(string name, Transform parent, Vector2 size)
    {
        var rt = (RectTransform)GameObject.NewRect(name, parent).transform;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Pins the rectangle to its parent's four edges, less an inset, and returns it for chaining.
    /// Anchors are set before offsets because the offsets are measured from them. An inset of 8
    /// inside a 320 x 96 button leaves 304 x 80 for the label, and it follows when the parent is
    /// resized.
    /// </summary>
    static RectTransform Stretch(RectTransform rt, float inset = 0f)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(inset, inset);
        rt.offsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    public static UIText CreateText(Transform parent, string text = "", float fontSize = 36f, string name = "Text")
    {
        var rt = NewRect(name, parent, new Vector2(300, 60));
        var t = rt.gameObject.AddComponent<UIText>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = textColor;
        t.alignment = TextAnchor.MiddleCenter;
        // Text lets the pointer through by default, so a label does not take the hit from the
        // widget behind it.
        t.raycastTarget = false;
        return t;
    }

    public static VectorImage CreatePanel(Transform parent, string name = "Panel", float cornerRadius = 16f)
    {
        var rt = NewRect(name, parent, new Vector2(300, 200));
        var img = rt.gameObject.AddComponent<VectorImage>();
        img.shape = VectorShape.RoundedRect(cornerRadius, panelColor, 3f, outlineColor);
        return img;
    }

    /// <summary>
    /// The panel is both the button's root and its target graphic, so state tints land on the
    /// background. The label is stretched over it and ignores the pointer, which leaves the panel
    /// to receive the press.
    /// </summary>
    public static Button CreateButton(Transform parent, string label = "Button", string name = "Button")
    {
        var bg = CreatePanel(parent, name, 20f);
        bg.rectTransform!.sizeDelta = new Vector2(320, 96);
        var button = bg.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        var t = CreateText(bg.transform, label, 40f);
        Stretch(t.rectTransform!, 8f);
        return button;
    }

    /// <summary>
    /// Lays out a row with a box at the left and a label filling the rest. The box is 56 wide and
    /// the label starts at 72, leaving a gap of 16; in the default 320 wide row the label gets 248.
    /// </summary>
    public static Toggle CreateToggle(Transform parent, string label = "Toggle", string name = "Toggle")
    {
        var root = NewRect(name, parent, new Vector2(320, 64));
        var toggle = root.gameObject.AddComponent<Toggle>();
        var box = CreatePanel(root, "Background", 10f);
        var brt = box.rectTransform!;
        // Both anchors and the pivot sit at the middle of the left edge, so the box stays
        // vertically centred and flush left if the row is resized.
        brt.anchorMin = brt.anchorMax = new Vector2(0f, 0.5f);
        brt.pivot = new Vector2(0f, 0.5f);
        brt.sizeDelta = new Vector2(56, 56);
        var check = brt.gameObject.transform;
        var mark = NewRect("Checkmark", check, Vector2.Zero);
        // An inset of 12 on both sides of the 56 unit box gives a mark of 32 x 32.
        Stretch(mark, 12f);
        var markImage = mark.gameObject.AddComponent<VectorImage>();
        markImage.shape = VectorShape.RoundedRect(6f, accentColor);
        markImage.raycastTarget = false;
        var t = CreateText(root, label, 36f, "Label");
        var trt = t.rectTransform!;
        trt.anchorMin = Vector2.Zero;
        trt.anchorMax = Vector2.One;
        trt.offsetMin = new Vector2(72, 0);
        trt.offsetMax = Vector2.Zero;
        t.alignment = TextAnchor.MiddleLeft;
        t.raycastTarget = true; // the whole row toggles, not just the box
        // The two graphics have different jobs: the box is the one tinted by state, the mark is
        // the one the toggle shows as its value.
        toggle.targetGraphic = box;
        toggle.graphic = markImage;
        return toggle;
    }

    public static Slider CreateSlider(Transform parent, string name = "Slider") => CreateSlider(parent, out _, name);

    /// <summary>A slider; <paramref name="track"/> is its background bar (the fill is under <see cref="Slider.fillRect"/>, the knob is its target graphic).</summary>
    public static Slider CreateSlider(Transform parent, out VectorImage track, string name = "Slider")
    {
        var root = NewRect(name, parent, new Vector2(400, 48));
        var slider = root.gameObject.AddComponent<Slider>();
        var bg = NewRect("Background", root, Vector2.Zero);
        // The bar spans the full width but just the middle 40 percent of the height: 0.3 to 0.7 of
        // 48 units is 19.2. The fill area below uses the same anchors so that the fill lies
        // exactly over the bar.
        bg.anchorMin = new Vector2(0f, 0.3f);
        bg.anchorMax = new Vector2(1f, 0.7f);
        bg.sizeDelta = Vector2.Zero;
        var bgImg = bg.gameObject.AddComponent<VectorImage>();
        bgImg.shape = VectorShape.Pill(trackColor);

        var fillArea = NewRect("Fill Area", root, Vector2.Zero);
        fillArea.anchorMin = new Vector2(0f, 0.3f);
        fillArea.anchorMax = new Vector2(1f, 0.7f);
        fillArea.sizeDelta = Vector2.Zero;
        var fill = NewRect("Fill", fillArea, Vector2.Zero);
        fill.sizeDelta = Vector2.Zero;
        var fillImg = fill.gameObject.AddComponent<VectorImage>();
        fillImg.shape = VectorShape.Pill(accentColor);
        fillImg.raycastTarget = false;

        // Created after the bar and the fill so that the knob draws on top of both. It covers the
        // full height of the root, unlike the bar.
        var handleArea = NewRect("Handle Slide Area", root, Vector2.Zero);
        Stretch(handleArea);
        handleArea.offsetMin = new Vector2(0, 0);
        var handle = NewRect("Handle", handleArea, new Vector2(48, 0));
        handle.sizeDelta = new Vector2(48, 0);
        var hImg = handle.gameObject.AddComponent<VectorImage>();
        hImg.shape = VectorShape.Ellipse(Color.white, 3f, accentColor);

        // The slider gets its parts once the whole tree exists, with fill and handle already
        // parented to the areas they move in.
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.targetGraphic = hImg;
        track = bgImg;
        return slider;
    }

    /// <summary>
    /// Builds a framed field whose text lies in an inset, clipped area: the default 500 x 80 frame
    /// leaves 476 x 56, and the multi-line one 476 x 216.
    /// </summary>
    public static InputField CreateInputField(Transform parent, string placeholderText = "Enter text...", bool multiLine = false, string name = "InputField")
    {
        var bg = CreatePanel(parent, name, 12f);
        bg.shape = VectorShape.RoundedRect(12f, Color.white, 3f, outlineColor);
        bg.rectTransform!.sizeDelta = new Vector2(500, multiLine ? 240 : 80);
        var field = bg.gameObject.AddComponent<InputField>();
        var area = NewRect("Text Area", bg.transform, Vector2.Zero);
        Stretch(area, 12f);
        // Clips text that runs past the inner area, so it cannot draw over the frame or outside
        // the field.
        area.gameObject.AddComponent<RectMask2D>();
        var ph = CreateText(area, placeholderText, 34f, "Placeholder");
        Stretch(ph.rectTransform!);
        ph.color = new Color(0.5f, 0.52f, 0.56f, 1f);
        // Placeholder and typed text need the same alignment, size and rectangle, or the text
        // would jump when one replaces the other.
        ph.alignment = multiLine ? TextAnchor.UpperLeft : TextAnchor.MiddleLeft;
        var t = CreateText(area, "", 34f, "Text");
        Stretch(t.rectTransform!);
        t.alignment = multiLine ? TextAnchor.UpperLeft : TextAnchor.MiddleLeft;
        field.targetGraphic = bg;
        field.placeholder = ph;
        field.textComponent = t;
        field.lineType = multiLine ? InputField.LineType.MultiLineNewline : InputField.LineType.SingleLine;
        return field;
    }

    /// <summary>A vertical scroll view: viewport (clipping) and a content rectangle that grows with a vertical layout.</summary>
    public static ScrollRect CreateScrollView(Transform parent, string name = "Scroll View")
    {
        var bg = CreatePanel(parent, name, 12f);
        bg.rectTransform!.sizeDelta = new Vector2(500, 600);
        var scroll = bg.gameObject.AddComponent<ScrollRect>();
        var viewport = NewRect("Viewport", bg.transform, Vector2.Zero);
        Stretch(viewport, 6f);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = NewRect("Content", viewport, Vector2.Zero);
        // Anchored along the viewport's top edge with the pivot at the top, so the width follows
        // the viewport and added height extends downwards while the first row stays in place.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        // The zero width delta means exactly as wide as the viewport. The height of 600 is a
        // starting value that the fitter replaces with the preferred height at layout.
        content.sizeDelta = new Vector2(0, 600);
        var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
        group.childForceExpandHeight = false;
        group.spacing = 8;
        var fit = content.gameObject.AddComponent<ContentSizeFitter>();
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        return scroll;
    }
}
