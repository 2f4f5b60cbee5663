/*
 * Every trigger (enabling, a property setter, a size change or the delayed flag) ends in
 * UpdateRect, which computes the size at once from the rectangle itself or from its parent,
 * depending on the mode. The fitting flag keeps the fitter's own resizing from starting another
 * fit. m_Tracker records what the current mode drives and is empty when nothing is driven.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// Sizes its rectangle to an aspect ratio (width / height), with the derived size limited to
/// [<see cref="minSize"/>, <see cref="maxSize"/>]. Refits when enabled, when a setting changes, when its
/// own size changes, and once in the frame after <see cref="m_DelayedSetDirty"/> is set.
/// </summary>
public sealed class AspectRatioFitterCustom : UIBehaviour
{
    public enum AspectMode { None = 0, WidthControlsHeight = 1, HeightControlsWidth = 2, FitInParent = 3, EnvelopeParent = 4 }

    public AspectMode m_AspectMode = AspectMode.None;
    public float m_AspectRatio = 1f;
    public float m_MinSize = 1f;
    public float m_MaxSize = 1f;
    RectTransform? m_Rect;
    /// <summary>
    /// Writing the public fields directly does not refit as the properties do; setting this flag
    /// requests a refit at the next Update.
    /// </summary>
    public bool m_DelayedSetDirty;
    DrivenTransformProperties m_Tracker;
    bool fitting;

    public AspectMode aspectMode { get => m_AspectMode; set { if (value != m_AspectMode) { m_AspectMode = value; SetDirty(); } } }
    public float aspectRatio { get => m_AspectRatio; set { if (value != m_AspectRatio) { m_AspectRatio = value; SetDirty(); } } }
    public float minSize { get => m_MinSize; set { if (value != m_MinSize) { m_MinSize = value; SetDirty(); } } }
    public float maxSize { get => m_MaxSize; set { if (value != m_MaxSize) { m_MaxSize = value; SetDirty(); } } }

    /// <summary>The properties this fitter drives at the moment.</summary>
    public DrivenTransformProperties drivenProperties => m_Tracker;

    RectTransform? Rect => m_Rect ??= rectTransform;

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable()
    {
        m_Tracker = DrivenTransformProperties.None;
        if (Rect is { } rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected override void Update()
    {
        if (!m_DelayedSetDirty) return;
        m_DelayedSetDirty = false;
        SetDirty();
    }

    protected override void OnRectTransformDimensionsChange() => SetDirty();

    public void SetDirty() => UpdateRect();

    float Clamp(float v) => Mathf.Clamp(v, m_MinSize, m_MaxSize);

    void UpdateRect()
    {
        // Resizing below can raise OnRectTransformDimensionsChange, which calls back into this
        // method; without this return the fit would re-enter itself.
        if (fitting) return;
        // Cleared before the early return and the switch, so an inactive fitter or mode None
        // reports no driven properties.
        m_Tracker = DrivenTransformProperties.None;
        var rt = Rect;
        if (rt == null || !isActiveAndEnabled) return;
        fitting = true;
        try
        {
            float r = m_AspectRatio;
            switch (m_AspectMode)
            {
                case AspectMode.WidthControlsHeight:
                {
                    m_Tracker = DrivenTransformProperties.SizeDelta;
                    // The width is clamped too, so the limits win over the ratio: at ratio 2 and
                    // limits 10 to 100, a width of 300 gives h = 150, cut to 100, then w = 200,
                    // cut to 100. The ratio must not be zero, since it divides.
                    float h = Clamp(rt.rect.width / r);
                    float w = Clamp(h * r);
                    rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, h);
                    rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, w);
                    break;
                }
                case AspectMode.HeightControlsWidth:
                {
                    m_Tracker = DrivenTransformProperties.SizeDelta;
                    float w = Clamp(rt.rect.height * r);
                    // Derived from the clamped width, so the ratio survives a width cut: at ratio
                    // 2 and limits 1 to 100, a height of 80 gives w = 160, cut to 100, and h = 50.
                    float h = Clamp(w / r);
                    rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, w);
                    rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, h);
                    break;
                }
                case AspectMode.FitInParent:
                case AspectMode.EnvelopeParent:
                {
                    m_Tracker = DrivenTransformProperties.Anchors | DrivenTransformProperties.AnchoredPosition | DrivenTransformProperties.SizeDelta;
                    rt.anchorMin = Vector2.Zero;
                    rt.anchorMax = Vector2.One;
                    rt.anchoredPosition = Vector2.Zero;
                    // A parent that is not a RectTransform counts as zero-sized.
                    var P = rt.parent is RectTransform parent ? parent.rect.size : Vector2.Zero;
                    // The size delta is what lies beyond the full-stretch anchors, so the limits apply to it.
                    if ((P.Y * r < P.X) != (m_AspectMode == AspectMode.FitInParent))
                        rt.sizeDelta = new Vector2(0f, Clamp(P.X / r - P.Y));
                    else
                        rt.sizeDelta = new Vector2(Clamp(P.Y * r - P.X), 0f);
                    // For a 100 by 100 parent, ratio 2 and limits -100 to 100, FitInParent takes
                    // the first branch with a delta of (0, -50), making 100 by 50; EnvelopeParent
                    // takes the second with (100, 0), making 200 by 100.
                    break;
                }
            }
        }
        finally { fitting = false; }
    }
}
