/*
 * Fades one preview object by its age: Start records the colours its line and text begin with, and
 * Update blends from those towards transparent before destroying the whole object.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Tribe;

/// <summary>A path preview line or count label: shown for 2 s, faded to clear over 5 s, then destroyed.</summary>
public class PathPreviewFader : Component
{
    public float holdTime = 2f, fadeTime = 5f;
    float t;
    LineRenderer? line;
    TextRenderer? text;
    Color lineStart, lineEnd, textColor;

    protected override void Start()
    {
        line = GetComponentInChildren<LineRenderer>(true);
        text = GetComponentInChildren<TextRenderer>(true);
        if (line != null) { lineStart = line.startColor; lineEnd = line.endColor; }
        if (text != null) textColor = text.color;
    }

    protected override void Update()
    {
        t += Time.deltaTime;
        if (t >= holdTime + fadeTime)
        {
            EngineObject.Destroy(gameObject);
            return;
        }
        if (t <= holdTime) return;
        // With the defaults, an age of 4.5 s gives k = 2.5 / 5 = 0.5, half faded. Blending from
        // the recorded colours, not the current ones, keeps the fade linear.
        float k = (t - holdTime) / fadeTime;
        if (line != null)
        {
            line.startColor = Color.Lerp(lineStart, Colors.transparentWhite, k);
            line.endColor = Color.Lerp(lineEnd, Colors.transparentWhite, k);
        }
        if (text != null) text.color = Color.Lerp(textColor, Colors.transparentWhite, k);
    }
}
