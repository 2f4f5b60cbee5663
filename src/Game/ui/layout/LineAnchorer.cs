using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// Keeps a canvas line's two ends on two rectangles, in the coordinates of <see cref="relativeTo"/> (its own
/// rectangle when unset), re-anchored every frame after layout. The line must already hold two points.
/// </summary>
public sealed class LineAnchorer : UIBehaviour
{
    public RectTransform? start;
    public RectTransform? end;
    public Vector2 offset;
    public UILineRenderer? lineRenderer;
    public RectTransform? relativeTo;

    protected override void LateUpdate()
    {
        relativeTo ??= rectTransform;
        if (lineRenderer == null || relativeTo == null) return;
        var pts = lineRenderer.Points;
        if (pts == null || pts.Length < 2) return;
        // On an overlay canvas world space is screen pixels, so the world position is the screen point.
        if (start != null) pts[0] = Local(start) + offset;
        if (end != null) pts[1] = Local(end) + offset;
        lineRenderer.SetVerticesDirty();
    }

    Vector2 Local(RectTransform t)
    {
        var p = relativeTo!.InverseTransformPoint(t.position);
        return new Vector2(p.X, p.Y);
    }
}
