using System.Globalization;
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// A pooled floating text: pops up (punch), drifts up and fades over its time to live of game time, then
/// goes back to the pool. The pool resets it on every hand-out; <see cref="FloatingText"/> fills it and calls
/// <see cref="Init"/>. Its display carries a world text and a canvas text; the one that fits where it is
/// shown is used. Sizes are world units; on a canvas one world unit is <see cref="canvasUnitsPerWorldUnit"/>.
/// </summary>
public sealed class TextSplat : Component
{
    /// <summary>Font size points per world unit of text height.</summary>
    public const float pointsPerWorldUnit = 10f;
    public const float canvasUnitsPerWorldUnit = 100f;

    public string? text { get; set; }
    /// <summary>When set, shown as <see cref="numberPrefix"/> and this value instead of <see cref="text"/>, with no string made.</summary>
    public int? number;
    public string? numberPrefix;
    public Color color { get; set; } = Color.white;
    public bool animate = true;
    public float? delay;
    public float ttl = 1f;
    public float fontSize = 5f;
    public float? moveUpPct = 1f;
    public float? punchSize = 1.2f;
    public GameObject? display;
    public ObjectPool? objectPool;
    float timeAccum;
    TextRenderer? textElement;
    UIText? canvasText;

    // Tweens of the last use are cancelled by these targets.
    object? colorTarget;
    // Made once per splat, so a pooled text's fade makes no garbage.
    Action<Color>? setCanvasColor, setTextColor;
    char[] numberChars = new char[24];

    protected override void OnEnable()
    {
        timeAccum = 0f;
        ttl = 1f;
        fontSize = 5f;
        moveUpPct = 1f;
        punchSize = 1.2f;
    }

    // A text recycled while its tweens run must not carry them into its next use.
    protected override void OnDisable() => CancelTweens();

    void CancelTweens()
    {
        Tween.Cancel(transform);
        if (colorTarget != null) Tween.Cancel(colorTarget);
    }

    public void Init()
    {
        CancelTweens();
        bool onCanvas = GetComponentInParent<Canvas>() != null;
        float unit = onCanvas ? canvasUnitsPerWorldUnit : 1f;
        textElement = display != null ? display.GetComponent<TextRenderer>() : null;
        canvasText = display != null ? display.GetComponent<UIText>() : null;
        if (textElement != null) textElement.enabled = !onCanvas || canvasText == null;
        if (canvasText != null) canvasText.enabled = onCanvas || textElement == null;
        bool useCanvas = canvasText != null && canvasText.enabled;
        var c = color;
        if (useCanvas)
        {
            canvasText!.color = c;
            if (number is int v) canvasText.SetText(NumberText(v)); else canvasText.text = text ?? "";
            canvasText.fontSize = fontSize / pointsPerWorldUnit * unit;
        }
        else if (textElement != null)
        {
            textElement.color = c;
            if (number is int v) textElement.SetText(NumberText(v)); else textElement.text = text ?? "";
            textElement.fontSize = fontSize / pointsPerWorldUnit * unit;
        }
        if (delay.HasValue && display != null) display.SetActive(false);
        if (!animate) return;

        transform.localScale = Vector3.One;
        float d = delay ?? 0f;
        if (punchSize is float punch)
        {
            transform.localScale = Vector3.Zero;
            Tween.Scale(transform, new Vector3(punch, punch, punch), 0.8f).SetEase(Ease.OutElastic).SetDelay(d);
        }
        var clear = c.WithAlpha(0f);
        if (useCanvas)
        {
            colorTarget = canvasText!;
            Tween.ColorTo(canvasText!, c, clear, ttl, setCanvasColor ??= x => canvasText!.color = x).SetDelay(d);
        }
        else if (textElement != null)
        {
            colorTarget = textElement;
            Tween.ColorTo(textElement, c, clear, ttl, setTextColor ??= x => textElement!.color = x).SetDelay(d);
        }
        else if (display != null && display.GetComponent<SpriteRenderer>() is { } sprite)
        {
            colorTarget = sprite;
            Tween.ColorTo(sprite, sprite.color, sprite.color.WithAlpha(0f), ttl, x => sprite.color = x).SetDelay(d);
        }
        if (moveUpPct is float up)
            Tween.MoveLocal(transform, transform.localPosition + new Vector3(0f, up * unit, 0f), 3.5f).SetDelay(d);
    }

    ReadOnlySpan<char> NumberText(int value)
    {
        int need = (numberPrefix?.Length ?? 0) + 11;
        if (numberChars.Length < need) numberChars = new char[need];
        numberChars.AsSpan().TryWrite(CultureInfo.InvariantCulture, $"{numberPrefix}{value}", out int n);
        return numberChars.AsSpan(0, n);
    }

    protected override void Update()
    {
        timeAccum += Time.deltaTime;
        if (delay is float d && timeAccum > d && display != null && !display.activeSelf) display.SetActive(true);
        if (timeAccum > ttl + (delay ?? 0f))
        {
            if (objectPool != null) objectPool.Recycle(gameObject);
            else EngineObject.Destroy(gameObject);
        }
    }
}
