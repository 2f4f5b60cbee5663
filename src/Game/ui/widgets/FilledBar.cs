using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// A progress bar in the world, drawn as two vector lines: the background and, inside it, the fill from
/// the left in proportion to <see cref="fillAmt"/> (clamped to 0..1). Redraws from its fields every frame.
/// </summary>
public sealed class FilledBar : Component
{
    public ShapeRenderer? background;
    public ShapeRenderer? fill;
    public TextRenderer? labelText;
    public Color color = new(0.5f, 0.5f, 0.5f, 1f);
    public Color bgColor = Colors.mediumGray;
    public float fillAmt = 0.5f;
    public float length = 1f;
    public float lineThickness = 0.2f;
    public float fillPadding = 0.08f;
    public string? label;
    public bool manuallyUpdateLabel;

    /// <summary>The fill's single dash, in world units: its size, the gap after it and its offset.</summary>
    public float fillDashSize { get; private set; }
    public float fillDashSpacing { get; private set; }
    public float fillDashOffset { get; private set; }

    protected override void Update()
    {
        if (background == null || fill == null) return;
        background.kind = ShapeKind.Line;
        fill.kind = ShapeKind.Line;
        background.color = bgColor;
        fill.color = color;
        background.thickness = lineThickness;
        float t = lineThickness - fillPadding;
        fill.thickness = t;
        var start = new Vector2(-length * 0.5f, 0f);
        var end = new Vector2(length * 0.5f, 0f);
        background.pointA = start;
        background.pointB = end;

        // One dash longer than the bar, with a gap too wide for a second one: sliding it by the offset
        // uncovers the bar from the left.
        fillDashSize = t + length;
        fillDashSpacing = fillDashSize * 3f;
        fillDashOffset = Mathf.Lerp(-2.25f * t, -0.125f * t, fillAmt);
        float amount = Mathf.Clamp01(fillAmt);
        fill.pointA = start;
        fill.pointB = new Vector2(start.X + length * amount, 0f);
        fill.dashCount = 0;
        fill.enabled = amount > 0f;

        if (labelText == null || manuallyUpdateLabel) return;
        var go = labelText.gameObject;
        if (string.IsNullOrEmpty(label)) { if (go.activeSelf) go.SetActive(false); return; }
        if (!go.activeSelf) go.SetActive(true);
        labelText.text = label;
    }
}
