/*
 * Gives the engine's stock slider and input field the game's look: DefaultControls builds the
 * objects, then each method replaces shapes, colours and sizes on the parts it gets back. The
 * casts and null-forgiving accesses require those parts to exist and the target graphics to be
 * VectorImages; otherwise the call throws.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

public static partial class WidgetFactory
{
    /// <summary>A volume-style slider in the game's look: a dark pill track, a green fill and a white knob.</summary>
    public static Slider CreateSlider(Transform parent, float width = 360, float height = 52, string name = "Slider")
    {
        var slider = DefaultControls.CreateSlider(parent, out var track, name);
        var rt = slider.rectTransform!;
        rt.sizeDelta = new Vector2(width, height);
        track.shape = VectorShape.Pill(barTrack);
        var fill = slider.fillRect!.GetComponent<VectorImage>()!;
        fill.shape = VectorShape.Pill(barFill);
        var knob = (VectorImage)slider.targetGraphic!;
        knob.shape = VectorShape.Combine(
            VectorShape.Ellipse(new Color(0f, 0f, 0f, 0.25f)),
            VectorShape.Ellipse(Color.white, 3f, "23874F".HexToColor()));
        // Zero in y keeps the handle exactly as tall as its anchors' span; only its width is set
        // here, to the slider's height.
        slider.handleRect!.sizeDelta = new Vector2(height, 0f);
        return slider;
    }

    /// <summary>A text field in the game's look: a dark rounded box with a light outline and light text.</summary>
    public static InputField CreateInputField(Transform parent, string placeholder = "", float width = 560, float height = 80,
        bool multiLine = false, string name = "InputField")
    {
        var field = DefaultControls.CreateInputField(parent, placeholder, multiLine, name);
        var box = (VectorImage)field.targetGraphic!;
        box.shape = VectorShape.RoundedRect(height * 0.25f, "221A36".HexToColor(), 3f, "9D7BE8".HexToColor());
        box.rectTransform!.sizeDelta = new Vector2(width, height);
        field.textComponent!.color = lightText;
        // Grows with the box up to 36, reached at the default height of 80; a height of 60 gives
        // 27.
        field.textComponent.fontSize = MathF.Min(height * 0.45f, 36f);
        if (field.placeholder is UIText ph)
        {
            ph.color = new Color(1f, 1f, 1f, 0.4f);
            // Copied after the text's size is set, so the hint and the typed text match.
            ph.fontSize = field.textComponent.fontSize;
        }
        field.caretColor = lightText;
        field.selectionColor = new Color(0.62f, 0.48f, 0.91f, 0.6f);
        return field;
    }
}
