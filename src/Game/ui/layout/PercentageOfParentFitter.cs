using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// Sizes its rectangle to a fraction of its parent's size (1 = the full size), optionally limited. Refits
/// when the parent's size changed (checked every frame), when its own size changes and when enabled.
/// </summary>
public sealed class PercentageOfParentFitter : ParentSizeFollower
{
    public Vector2 percentage = Vector2.One;
    public bool controlWidth = true;
    public bool controlHeight = true;
    public bool useMinSize;
    public float minSize = 1f;
    public bool useMaxSize;
    public float maxSize = 100f;
    bool fitting;

    public override void SetDirty()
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
