using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// A world label bent along a circle round its object: one text renderer per character, each turned to the
/// circle's tangent, reading left to right over the top. Laid out once by <see cref="Layout"/>.
/// </summary>
public class ArcText : Component
{
    public string text = "";
    public float radius = 1f;
    /// <summary>Where the label's middle sits, in degrees counter-clockwise from the right (90 = top).</summary>
    public float centreDegrees = 90f;
    public float fontSize = 0.01f;
    public Color color = Color.white;
    public bool bold;
    public int sortingOrder;

    readonly List<TextRenderer> characters_ = new();
    public IReadOnlyList<TextRenderer> characters => characters_;
    /// <summary>The arc the label spans, in degrees.</summary>
    public float arcDegrees { get; private set; }

    public void Layout()
    {
        foreach (var c in characters_) Destroy(c.gameObject);
        characters_.Clear();
        if (string.IsNullOrEmpty(text) || radius <= 0f) return;
        var font = FontLibrary.Get(bold);
        float width = font.MeasureWidth(text, fontSize);
        arcDegrees = width / radius * (180f / MathF.PI);
        float along = -width * 0.5f;
        for (int i = 0; i < text.Length; i++)
        {
            string ch = text.Substring(i, 1);
            float advance = font.GetAdvance(ch[0], fontSize);
            float mid = along + advance * 0.5f;
            along += advance;
            if (ch == " ") continue;
            // Left to right over the top runs clockwise, so the angle falls along the label.
            float a = centreDegrees - mid / radius * (180f / MathF.PI);
            float r = a * MathF.PI / 180f;
            var go = GameObject.NewChild(ch, transform);
            go.transform.localPosition = new Vector3(MathF.Cos(r) * radius, MathF.Sin(r) * radius, 0f);
            go.transform.localEulerAngles = new Vector3(0f, 0f, a - 90f);
            var t = go.AddComponent<TextRenderer>();
            t.text = ch;
            t.fontSize = fontSize;
            t.color = color;
            t.bold = bold;
            t.wordWrap = false;
            t.richText = false;
            t.sortingOrder = sortingOrder;
            characters_.Add(t);
        }
    }
}
