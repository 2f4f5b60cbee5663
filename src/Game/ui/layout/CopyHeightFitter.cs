using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>Keeps its height at another rectangle's height (its size delta) plus padding, in the late phase.</summary>
public sealed class CopyHeightFitter : UIBehaviour
{
    public RectTransform? copyFrom;
    /// <summary>Copy from the first child, whichever it is now.</summary>
    public bool useFirstChild;
    public float padding;
    RectTransform? rect_;

    protected override void LateUpdate()
    {
        if (useFirstChild && transform.childCount > 0) copyFrom = transform.GetChild(0) as RectTransform;
        if (copyFrom == null) return;
        rect_ ??= rectTransform;
        rect_?.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, copyFrom.sizeDelta.Y + padding);
    }
}
