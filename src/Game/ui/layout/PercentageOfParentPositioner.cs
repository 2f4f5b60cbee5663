using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// Places its rectangle at a fraction of its parent's size (its anchored position). Refits when the
/// parent's size changed (checked every frame), when its own size changes and when enabled.
/// </summary>
public sealed class PercentageOfParentPositioner : ParentSizeFollower
{
    public Vector2 percentage = Vector2.One;
    public bool controlX = true;
    public bool controlY = true;

    public override void SetDirty()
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
