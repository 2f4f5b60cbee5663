using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// A canvas progress bar. Owners set <see cref="fillAmt"/>, <see cref="label"/> and the colours at any time;
/// every frame the full-width fill slides left inside its clipping parent so that <see cref="fillAmt"/> of
/// it shows. The amount is not clamped; a non-finite one shows empty. A fill graphic that is a child of the
/// sliding rectangle is drawn from the clip's left edge to the amount.
/// </summary>
public sealed class UIFilledBar : UIBehaviour
{
    public Graphic? background;
    public Graphic? fill;
    public RectTransform? fillRectTransform;
    public UIText? labelText;
    public Color color = Colors.lightGray;
    public Color bgColor = Colors.mediumGray;
    public float fillAmt = 0.5f;
    RectTransform? rectTransform_;
    public string? label;
    /// <summary>When set the bar leaves <see cref="labelText"/> to its owner.</summary>
    public bool manuallyUpdateLabel;

    protected override void Awake() => rectTransform_ = rectTransform;

    protected override void Update()
    {
        if (background == null || fill == null) return;
        background.color = bgColor;
        fill.color = color;
        if (fillRectTransform != null)
        {
            float w = fillRectTransform.rect.width;
            // A ratio of nothing over nothing (0 / 0) shows an empty bar rather than a broken one.
            float amount = float.IsFinite(fillAmt) ? fillAmt : 0f;
            var want = new Vector2(-w * (1f - amount), 0f);
            if (fillRectTransform.anchoredPosition != want) fillRectTransform.anchoredPosition = want;
            // A fill picture inside the sliding rectangle keeps its left edge on the clip's: its rounded start stays
            // inside the track, and a small amount shows a short bar rather than the thin tip of a round end.
            if (fill.rectTransform is { } picture && picture != fillRectTransform && picture.parent == fillRectTransform)
            {
                var left = new Vector2(MathF.Min(w * (1f - amount), w), picture.offsetMin.Y);
                if (picture.offsetMin != left) picture.offsetMin = left;
            }
        }
        UpdateLabel(labelText, label, manuallyUpdateLabel);
    }

    internal static void UpdateLabel(UIText? labelText, string? label, bool manual)
    {
        if (labelText == null || manual) return;
        var go = labelText.gameObject;
        if (string.IsNullOrEmpty(label))
        {
            if (go.activeSelf) go.SetActive(false);
            return;
        }
        if (!go.activeSelf) go.SetActive(true);
        labelText.text = label;
    }
}
