namespace SevenAges.Engine.Ui;

/// <summary>
/// Clips the graphics below it (and the pointer) to its rectangle, axis-aligned in screen space.
/// Nested masks clip to the intersection.
/// </summary>
public sealed class RectMask2D : UIBehaviour
{
    /// <summary>Shrinks the clip rectangle inwards: left, bottom, right, top, in canvas units.</summary>
    public System.Numerics.Vector4 padding;

    protected internal override void OnEnable()
    {
        if (rectTransform is { } rt) rt.rectMask = this;
    }

    protected internal override void OnDisable()
    {
        if (rectTransform is { } rt && rt.rectMask == this) rt.rectMask = null;
    }

    /// <summary>The clip rectangle in screen pixels.</summary>
    public Rect canvasRect
    {
        get
        {
            var rt = rectTransform;
            if (rt == null) return default;
            var r = rt.worldRect;
            var s = rt.lossyScale;
            return Rect.MinMax(r.xMin + padding.X * s.X, r.yMin + padding.Y * s.Y, r.xMax - padding.Z * s.X, r.yMax - padding.W * s.Y);
        }
    }

    /// <summary>Whether a screen point lies inside the clip rectangles of every mask on and above this transform.</summary>
    public static bool PassesMasks(Transform t, System.Numerics.Vector2 screenPoint)
    {
        for (var x = t; x != null; x = x.parent)
        {
            if (x is not RectTransform rt || rt.rectMask is not { } m || !m.isActiveAndEnabled) continue;
            var r = m.canvasRect;
            if (screenPoint.X < r.xMin || screenPoint.X > r.xMax || screenPoint.Y < r.yMin || screenPoint.Y > r.yMax) return false;
        }
        return true;
    }
}
