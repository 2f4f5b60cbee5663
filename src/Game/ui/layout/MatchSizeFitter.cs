/*
 * LateUpdate watches the matched rectangle and calls SetDirty when a controlled dimension differs
 * from the remembered one; SetDirty does the resizing and records the driven axes in m_Tracker.
 * Enabling the component also fits at once.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// Keeps its rectangle as large as another one plus padding, never below <see cref="minSize"/>. Checks in
/// the late phase and refits only when the matched size changed; a change of its own size does not refit.
/// </summary>
public sealed class MatchSizeFitter : UIBehaviour
{
    public RectTransform? transformToMatch;
    public Vector2 padding;
    public Vector2 minSize;
    public bool controlWidth = true;
    public bool controlHeight = true;
    RectTransform? m_Rect;
    DrivenTransformProperties m_Tracker;
    /// <summary>
    /// Changes to padding, minSize or the control flags are not watched; set this to have the next
    /// LateUpdate apply them, or call SetDirty directly.
    /// </summary>
    public bool m_DelayedSetDirty;
    public float prevMatchedWidth;
    public float prevMatchedHeight;

    RectTransform? Rect => m_Rect ??= rectTransform;

    public DrivenTransformProperties drivenProperties => m_Tracker;

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable()
    {
        m_Tracker = DrivenTransformProperties.None;
        if (Rect is { } rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected override void LateUpdate()
    {
        if (transformToMatch == null) return;
        var r = transformToMatch.rect;
        // A dimension that is not controlled is ignored here, so its changes alone cause no refit.
        if ((controlWidth && r.width != prevMatchedWidth) || (controlHeight && r.height != prevMatchedHeight) || m_DelayedSetDirty)
        {
            m_DelayedSetDirty = false;
            prevMatchedWidth = r.width;
            prevMatchedHeight = r.height;
            SetDirty();
        }
    }

    public void SetDirty()
    {
        m_Tracker = DrivenTransformProperties.None;
        var rt = Rect;
        // Returns with the tracker already cleared, so no axis is reported as driven when there is
        // nothing to match.
        if (rt == null || transformToMatch == null || !isActiveAndEnabled) return;
        var m = transformToMatch.rect;
        if (controlWidth)
        {
            m_Tracker |= DrivenTransformProperties.SizeDeltaX;
            // The minimum applies after padding: with padding.X 10 and minSize.X 100, a matched
            // width of 80 gives 100 and one of 120 gives 130.
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, MathF.Max(m.width + padding.X, minSize.X));
        }
        if (controlHeight)
        {
            m_Tracker |= DrivenTransformProperties.SizeDeltaY;
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, MathF.Max(m.height + padding.Y, minSize.Y));
        }
    }
}
