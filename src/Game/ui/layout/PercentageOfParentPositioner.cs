using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// Places its rectangle at a fraction of its parent's size (its anchored position). Refits when the
/// parent's size changed (checked every frame), when its own size changes and when enabled.
/// </summary>
public sealed class PercentageOfParentPositioner : UIBehaviour
{
    public Vector2 percentage = Vector2.One;
    public bool controlX = true;
    public bool controlY = true;
    RectTransform? m_Rect;
    RectTransform? m_ParentRect;
    DrivenTransformProperties m_Tracker;
    public bool m_DelayedSetDirty;
    public float prevParentWidth;
    public float prevParentHeight;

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
        m_Tracker = DrivenTransformProperties.None;
        var rt = Rect;
        var p = ParentRect;
        if (rt == null || p == null || !isActiveAndEnabled) return;
        var size = p.rect.size;
        var pos = rt.anchoredPosition;
        if (controlX) m_Tracker |= DrivenTransformProperties.AnchoredPositionX;
        if (controlY) m_Tracker |= DrivenTransformProperties.AnchoredPositionY;
        var want = new Vector2(controlX ? size.X * percentage.X : pos.X, controlY ? size.Y * percentage.Y : pos.Y);
        if (want != pos) rt.anchoredPosition = want;
    }
}
