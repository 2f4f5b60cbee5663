using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// What the parent-fraction fitters share: they refit (<see cref="SetDirty"/>) when the parent's size
/// changed (checked every frame), when their own size changes, when enabled, and in the frame after
/// <see cref="m_DelayedSetDirty"/> is set.
/// </summary>
public abstract class ParentSizeFollower : UIBehaviour
{
    RectTransform? m_Rect;
    RectTransform? m_ParentRect;
    protected DrivenTransformProperties m_Tracker;
    public bool m_DelayedSetDirty;
    public float prevParentWidth;
    public float prevParentHeight;

    protected RectTransform? Rect => m_Rect ??= rectTransform;
    protected RectTransform? ParentRect => m_ParentRect != null && m_ParentRect == transform.parent ? m_ParentRect : m_ParentRect = transform.parent as RectTransform;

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

    public abstract void SetDirty();
}
