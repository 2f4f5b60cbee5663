namespace SevenAges.Game;

/// <summary>A mutable hue-saturation-value colour with alpha; the setters keep every part in [0, 1].</summary>
public class HSVColor
{
    float h, s, v, a;

    /// <summary>Hue as a fraction of a turn: wraps once (above 1 minus 1, then below 0 plus 1), then clamps.</summary>
    public float H
    {
        get => h;
        set
        {
            if (value > 1f) value -= 1f;
            if (value < 0f) value += 1f;
            h = Math.Clamp(value, 0f, 1f);
        }
    }

    public float S { get => s; set => s = Math.Clamp(value, 0f, 1f); }
    public float V { get => v; set => v = Math.Clamp(value, 0f, 1f); }
    public float A { get => a; set => a = Math.Clamp(value, 0f, 1f); }
}
