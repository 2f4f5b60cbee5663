using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// Sizes its rectangle to a fraction of its parent's size (1 = the full size), optionally limited. Refits
/// when the parent's size changed (checked every frame), when its own size changes and when enabled.
/// </summary>
public sealed class PercentageOfParentFitter : UIBehaviour
{
    public Vector2 percentage = Vector2.One;
    public bool controlWidth = true;
    public bool controlHeight = true;
    public bool useMinSize;
    public float minSize = 1f;
    public bool useMaxSize;
    public float maxSize = 100f;
    RectTransform? m_Rect;
    RectTransform? m_ParentRect;
    DrivenTransformProperties m_Tracker;
    public bool m_DelayedSetDirty;
    public float prevParentWidth;
    public float prevParentHeight;
    bool fitting;

    RectTransform? Rect => m_Rect ??= rectTransform;
    RectTransform? ParentRect => m_ParentRect != null && m_ParentRect == transform.parent ? m_ParentRect : m_ParentRect = transform.parent as RectTransform;

    public DrivenTransformProperties drivenProperties => m_Tracker;

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable()
    {
        m_Tracker = DrivenTransformProperties.None;
        if (Rect is { } rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected override void Update()
    {
        var p = ParentRect;
        if (p == null) return;
        var r = p.rect;
        if (r.width != prevParentWidth || r.height != prevParentHeight || m_DelayedSetDirty)
        {
            m_DelayedSetDirty = false;
            prevParentWidth = r.width;
            prevParentHeight = r.height;
            SetDirty();
        }
    }

    protected override void OnRectTransformDimensionsChange() => SetDirty();

    public void SetDirty()
    {
        if (fitting) return;
        m_Tracker = DrivenTransformProperties.None;
        var rt = Rect;
        var p = ParentRect;
        if (rt == null || p == null || !isActiveAndEnabled) return;
        fitting = true;
        try
        {
            var size = p.rect.size;
            float a = size.X * percentage.X, b = size.Y * percentage.Y;
            if (useMinSize) { a = MathF.Max(a, minSize); b = MathF.Max(b, minSize); }
            if (useMaxSize) { a = MathF.Min(a, maxSize); b = MathF.Min(b, maxSize); }
            if (controlWidth)
            {
                m_Tracker |= DrivenTransformProperties.SizeDeltaX;
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, a);
            }
            if (controlHeight)
            {
                m_Tracker |= DrivenTransformProperties.SizeDeltaY;
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, b);
            }
        }
        finally { fitting = false; }
    }
}
