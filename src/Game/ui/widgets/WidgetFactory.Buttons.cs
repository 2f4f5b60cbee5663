/*
 * Assembles canvas and world widgets in code: each builder makes a root object, adds child
 * graphics and hands them to the fields of the widget's component. Most builders keep the root
 * inactive meanwhile, so the component wakes with its references already set. Canvas pieces come
 * from the shared NewRect, CreateRounded, CreateText and Stretch helpers, world pieces from
 * sprites that WorldFace caches by pixel size. Faces are painted white, leaving the hue to the
 * colour given to the widget at the end.
 */
using System.Globalization;
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

public static partial class WidgetFactory
{
    /// <summary>
    /// A canvas button: a darker underlay showing below the face as its edge, an outline and the face with a
    /// soft shine, a bold label (or a picture). Pressed, the face sinks onto the underlay.
    /// </summary>
    public static ShinyButton CreateShinyButton(Transform parent, string label, UIColor color = UIColor.Green,
        float width = 320, float height = 110, string name = "ShinyButton", float? labelSize = null)
    {
        var rt = NewRect(name, parent, width, height);
        bool wasActive = rt.gameObject.activeSelf;
        // Held inactive until the graphics, label and colour are assigned, because the button's
        // first recolour on waking needs them; the last step restores the earlier state.
        rt.gameObject.SetActive(false);
        var button = rt.gameObject.AddComponent<ShinyButton>();
        // All proportions follow the height. At 110 the depth is 11, the radius min(33, 30) = 30
        // and the outline width max(3, 4) = 4; the lower bound of 3 keeps the outline visible on
        // small buttons.
        float depth = MathF.Round(height * 0.1f);
        float radius = MathF.Min(height * 0.3f, 30f);
        float ow = MathF.Max(3f, MathF.Round(height * 0.04f));

        var underlay = CreateRounded(rt, "Underlay", radius, Color.white);
        // The underlay loses the depth at its top and the outline loses it at its bottom, so at
        // height 110 both are 99 high and 11 apart, which leaves an 11-unit strip of underlay
        // showing below.
        Stretch(underlay.rectTransform!, 0, 0, 0, depth);
        var outline = CreateRounded(rt, "Outline", radius, Color.white);
        Stretch(outline.rectTransform!, 0, depth, 0, 0);
        // The radius shrinks by the outline width as the box does, so the outline stays evenly
        // thick around the corners.
        var face = CreateRounded(rt, "Background", radius - ow, Color.white);
        Stretch(face.rectTransform!, ow, depth + ow, ow, ow);

        var shine = CreateRounded(face.transform, "Shine", (radius - ow) * 0.6f, new Color(1f, 1f, 1f, 0.2f), false);
        var srt = shine.rectTransform!;
        // Anchored to the upper 44% of the face, so it scales with it; at height 110 the offsets
        // pull it in by 13.5 at each side and 6 from the top.
        srt.anchorMin = new Vector2(0f, 0.56f);
        srt.anchorMax = new Vector2(1f, 1f);
        srt.offsetMin = new Vector2(radius * 0.45f, 0f);
        srt.offsetMax = new Vector2(-radius * 0.45f, -ow * 1.5f);

        var picture = NewRect("LabelGraphic", face.transform, 0, 0);
        Stretch(picture, 12, 12, 12, 12);
        var pic = picture.gameObject.AddComponent<VectorImage>();
        pic.raycastTarget = false;
        // Hidden at first, so a new button shows its text label.
        picture.gameObject.SetActive(false);

        float fontSize = labelSize ?? MathF.Round(MathF.Min(height * 0.42f, 46f));
        var shadow = CreateText(face.transform, "TextShadow", label, fontSize, new Color(0f, 0f, 0f, 0.28f));
        // The label's own box moved down and right, so the shadow picks the same size and line breaks.
        Stretch(shadow.rectTransform!, 8, 4, 8, 2).anchoredPosition += new Vector2(4f, -4f);
        var text = CreateText(face.transform, "Text", label, fontSize, lightText);
        Stretch(text.rectTransform!, 8, 4, 8, 2);
        text.enableAutoSizing = true;
        // Long labels shrink to half the size at most, for example from 46 to 23 at the default
        // height, and stay on one line because wrapping is off.
        text.fontSizeMin = fontSize * 0.5f;
        text.fontSizeMax = fontSize;
        text.enableWordWrapping = false;
        shadow.enableAutoSizing = true;
        shadow.fontSizeMin = fontSize * 0.5f;
        shadow.fontSizeMax = fontSize;
        shadow.enableWordWrapping = false;
        shadow.gameObject.AddComponent<TextShadow>().source = text;

        button.background = face;
        button.outline = outline;
        button.underlay = underlay;
        button.underlayRect = underlay.rectTransform;
        button.labelGraphic = pic;
        button.text = text;
        button.label = label;
        // Equal to the strip's height, so a full move lays the outline's box exactly over the
        // underlay's. Change it together with the insets above.
        button.moveAmount = new Vector3(0f, -depth, 0f);
        button.clickClip = GameSounds.click;
        SetColorQuietly(button, color);
        rt.gameObject.SetActive(wasActive);
        return button;
    }

    // Set before the button wakes, so its first recolour uses it.
    static void SetColorQuietly(ShinyButton b, UIColor c)
    {
        // CreateShinyButton calls this with its object inactive and so reaches InitialColor; the
        // color setter serves only a button already active in the hierarchy.
        if (b.gameObject.activeInHierarchy) { b.color = c; return; }
        b.InitialColor(c);
    }

    /// <summary>A modal frame: the shared dark underlay, an outline and the face, coloured from the "UI" palette.</summary>
    public static Modal CreateModal(Transform parent, UIColor color = UIColor.DarkPurple, float width = 640, float height = 760, string name = "Modal")
    {
        var rt = NewRect(name, parent, width, height);
        rt.gameObject.SetActive(false);
        var modal = rt.gameObject.AddComponent<Modal>();
        const float radius = 36f, depth = 14f, ow = 6f;
        var underlay = CreateRounded(rt, "Underlay", radius, Color.white);
        // The underlay fills the whole frame and the outline is inset 7 at the sides, 14 at the
        // bottom and 0 at the top, so the dark edge shows on three sides. At 640 x 760 the outline
        // is 626 x 746 and the face 614 x 734.
        Stretch(underlay.rectTransform!, 0, 0, 0, 0);
        var outline = CreateRounded(rt, "Outline", radius, Color.white);
        Stretch(outline.rectTransform!, depth * 0.5f, depth, depth * 0.5f, 0);
        var face = CreateRounded(rt, "Background", radius - ow, Color.white);
        Stretch(face.rectTransform!, depth * 0.5f + ow, depth + ow, depth * 0.5f + ow, ow);
        modal.background = face;
        modal.outline = outline;
        modal.underlay = underlay;
        rt.gameObject.SetActive(true);
        // Applied after activation, when the three graphics it colours are already assigned.
        modal.color = color;
        return modal;
    }

    /// <summary>The settings switch: a pill track, a round knob sliding between two rest points.</summary>
    public static Switch CreateSwitch(Transform parent, bool isOn = false, float width = 140, float height = 72, string name = "Switch")
    {
        var rt = NewRect(name, parent, width, height);
        rt.gameObject.SetActive(false);
        var sw = rt.gameObject.AddComponent<Switch>();
        var track = NewRect("Background", rt, 0, 0);
        Stretch(track);
        var bg = track.gameObject.AddComponent<VectorImage>();
        bg.shape = VectorShape.Combine(
            VectorShape.Pill(Color.white),
            VectorShape.Pill(new Color(0f, 0f, 0f, 0f), 4f, new Color(0f, 0f, 0f, 0.18f)));
        // Leaves 6 units around the knob. At 140 x 72 the knob is 60 wide and its centre rests 36
        // from the left edge when off and 36 from the right when on, a travel of 68.
        float knob = height - 12f;
        var off = NewRect("OffPosition", rt, 0, 0);
        // Each rest point is anchored to its own edge, so the margins hold if the switch is
        // resized.
        off.anchorMin = off.anchorMax = new Vector2(0f, 0.5f);
        off.anchoredPosition = new Vector2(6f + knob * 0.5f, 0f);
        var on = NewRect("OnPosition", rt, 0, 0);
        on.anchorMin = on.anchorMax = new Vector2(1f, 0.5f);
        on.anchoredPosition = new Vector2(-6f - knob * 0.5f, 0f);
        var k = NewRect("Knob", rt, knob, knob);
        var kimg = k.gameObject.AddComponent<VectorImage>();
        kimg.shape = VectorShape.Ellipse(Color.white, 3f, new Color(0f, 0f, 0f, 0.15f));
        kimg.raycastTarget = false;
        sw.SwitchKnob = k;
        sw.background = bg;
        sw.OffPosition = off;
        sw.OnPosition = on;
        sw.toggleClip = GameSounds.toggle;
        rt.gameObject.SetActive(true);
        // Set last, since the knob and both rest points must be assigned before the state can be
        // shown.
        sw.isOn = isOn;
        return sw;
    }

    /// <summary>A cost row item: the resource's icon and its amount.</summary>
    public static ResourceDisplay CreateResourceDisplay(Transform parent, float height = 56, string name = "ResourceDisplay")
    {
        var rt = NewRect(name, parent, height * 2.6f, height);
        var d = rt.gameObject.AddComponent<ResourceDisplay>();
        var icon = NewRect("Icon", rt, height, height);
        icon.anchorMin = icon.anchorMax = icon.pivot = new Vector2(0f, 0.5f);
        d.resourceIcon = icon.gameObject.AddComponent<VectorImage>();
        d.resourceIcon.raycastTarget = false;
        var text = CreateText(rt, "Cost", "0", height * 0.62f, lightText, true, TextAnchor.MiddleLeft);
        // The text begins 8 units after the square icon: at height 56 the item is 145.6 wide and
        // the text starts at 64.
        Stretch(text.rectTransform!, height + 8, 0, 0, 0);
        d.costText = text;
        return d;
    }

    /// <summary>World buttons' faces are painted once per size in pixels and kept in the asset registry.</summary>
    public const string worldFacePath = "Art/ui/button face ";

    /// <summary>
    /// Sizes are converted at 100 pixels per unit, rounded and clamped to 8..1024, and the result
    /// forms the registry key. A face of 2 x 0.63 gives 200x63, so sizes that round alike share one
    /// sprite. Callers tint their renderers and must leave the sprite itself unchanged.
    /// </summary>
    static Sprite WorldFace(float width, float height)
    {
        int w = Math.Clamp((int)MathF.Round(width * 100f), 8, 1024), h = Math.Clamp((int)MathF.Round(height * 100f), 8, 1024);
        string path = worldFacePath + w.ToString(CultureInfo.InvariantCulture) + "x" + h.ToString(CultureInfo.InvariantCulture);
        // A registered path that does not load as a sprite falls through, and the face is painted
        // and registered anew.
        if (Assets.Exists(path) && Assets.Load<Sprite>(path) is { } known) return known;
        var s = TextureRaster.CreateRoundedRect(w, h, MathF.Min(w, h) * 0.3f, Color.white, 0f, 100f, "ButtonFace");
        Assets.Register(path, s);
        return s;
    }

    /// <summary>A world button of the given size in world units: sprites for underlay, outline and face, a box collider.</summary>
    public static ShinyButtonWorld CreateShinyButtonWorld(Transform? parent, string label, UIColor color = UIColor.Green,
        float width = 2f, float height = 0.7f, string name = "ShinyButtonWorld")
    {
        var go = parent != null ? GameObject.NewChild(name, parent) : new GameObject(name);
        go.SetActive(false);
        var button = go.AddComponent<ShinyButtonWorld>();
        // At 2 x 0.7 the depth is 0.07 and the outline width 0.035. Underlay and outline are each
        // 0.63 high, with centres 0.035 below and above the middle, so together they span exactly
        // 0.7.
        float depth = height * 0.1f, ow = height * 0.05f;
        var under = GameObject.NewChild("Underlay", go.transform).AddComponent<SpriteRenderer>();
        under.sprite = WorldFace(width, height - depth);
        under.transform.localPosition = new Vector3(0f, -depth * 0.5f, 0f);
        var outline = GameObject.NewChild("Outline", go.transform).AddComponent<SpriteRenderer>();
        outline.sprite = WorldFace(width, height - depth);
        outline.transform.localPosition = new Vector3(0f, depth * 0.5f, 0f);
        // The pieces overlap at the same depth, so explicit orders stack them: underlay, outline,
        // face, then shine or picture, then text.
        outline.sortingOrder = 1;
        var face = GameObject.NewChild("Background", go.transform).AddComponent<SpriteRenderer>();
        face.sprite = WorldFace(width - ow * 2f, height - depth - ow * 2f);
        face.transform.localPosition = new Vector3(0f, depth * 0.5f, 0f);
        face.sortingOrder = 2;
        float faceH = height - depth - ow * 2f;
        var shine = GameObject.NewChild("Shine", face.transform).AddComponent<SpriteRenderer>();
        shine.sprite = WorldFace(width - ow * 2f - faceH * 0.5f, faceH * 0.36f);
        shine.transform.localPosition = new Vector3(0f, faceH * 0.26f, 0f);
        shine.color = new Color(1f, 1f, 1f, 0.2f);
        shine.sortingOrder = 3;
        var pic = GameObject.NewChild("LabelGraphic", face.transform).AddComponent<SpriteRenderer>();
        pic.sortingOrder = 3;
        pic.gameObject.SetActive(false);
        var text = GameObject.NewChild("Text", face.transform).AddComponent<TextRenderer>();
        text.fontSize = height * 0.4f;
        text.bold = true;
        text.wordWrap = false;
        text.sortingOrder = 4;
        // Covers the full size on the root rather than on the face, so the clickable area stays
        // put while the face moves.
        go.AddComponent<BoxCollider2D>().size = new Vector2(width, height);
        button.background = face;
        button.outline = outline;
        button.underlay = under;
        button.underlayTransform = under.transform;
        button.labelGraphic = pic;
        button.text = text;
        button.label = label;
        button.moveAmount = new Vector3(0f, -depth, 0f);
        button.clickClip = GameSounds.click;
        go.SetActive(true);
        button.color = color;
        return button;
    }
}
