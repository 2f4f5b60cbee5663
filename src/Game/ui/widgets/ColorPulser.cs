using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// Pulses a colour through <see cref="colorGradient"/> once per <see cref="pulseDuration"/> of game time,
/// from <see cref="Play"/> until <see cref="Pause"/>, on its own sprite, line and text, or with
/// <see cref="useChildComponents"/> on all of those below it (collected when created, inactive ones too).
/// </summary>
public sealed class ColorPulser : Component
{
    public float pulseDuration = 1.5f;
    public float delay;
    public Gradient colorGradient = new();
    public bool started;
    public bool useChildComponents;

    SpriteRenderer? sprite;
    LineRenderer? line;
    UIText? text;
    TextRenderer? worldText;
    SpriteRenderer[] sprites = Array.Empty<SpriteRenderer>();
    LineRenderer[] lines = Array.Empty<LineRenderer>();
    UIText[] texts = Array.Empty<UIText>();
    TextRenderer[] worldTexts = Array.Empty<TextRenderer>();
    float timer;

    protected override void Awake()
    {
        if (useChildComponents)
        {
            sprites = GetComponentsInChildren<SpriteRenderer>(true);
            lines = GetComponentsInChildren<LineRenderer>(true);
            texts = GetComponentsInChildren<UIText>(true);
            worldTexts = GetComponentsInChildren<TextRenderer>(true);
        }
        else
        {
            sprite = GetComponent<SpriteRenderer>();
            line = GetComponent<LineRenderer>();
            text = GetComponent<UIText>();
            worldText = GetComponent<TextRenderer>();
        }
    }

    /// <summary>Starts pulsing from the gradient's start; a running pulser keeps its phase.</summary>
    public void Play()
    {
        if (started) return;
        timer = 0f;
        started = true;
        Apply();
    }

    /// <summary>Stops; the colours stay as they are.</summary>
    public void Pause() => started = false;

    protected override void Update()
    {
        timer += Time.deltaTime;
        Apply();
    }

    void Apply()
    {
        if (!started || timer < delay || colorGradient == null) return;
        float t = pulseDuration > 0f ? Mathf.Clamp01(((timer - delay) % pulseDuration) / pulseDuration) : 0f;
        var c = colorGradient.Evaluate(t);
        if (useChildComponents)
        {
            foreach (var s in sprites) if (EngineObject.IsAlive(s)) s.color = c;
            foreach (var l in lines) if (EngineObject.IsAlive(l)) { l.startColor = c; l.endColor = c; }
            foreach (var x in texts) if (EngineObject.IsAlive(x)) x.color = c;
            foreach (var x in worldTexts) if (EngineObject.IsAlive(x)) x.color = c;
            return;
        }
        if (EngineObject.IsAlive(sprite)) sprite!.color = c;
        if (EngineObject.IsAlive(line)) { line!.startColor = c; line.endColor = c; }
        if (EngineObject.IsAlive(text)) text!.color = c;
        if (EngineObject.IsAlive(worldText)) worldText!.color = c;
    }
}
