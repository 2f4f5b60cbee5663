using System.Numerics;

namespace SevenAges.Engine.Ui;

/// <summary>Conversions between screen pixels and rectangles of overlay canvases (whose world space is screen pixels).</summary>
public static class RectTransformUtility
{
    /// <summary>A screen point in the rectangle's local space (its pivot is the origin).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        if (rect == null) { localPoint = default; return false; }
        var p = rect.InverseTransformPoint(new Vector3(screenPoint, 0));
        localPoint = new Vector2(p.X, p.Y);
        return float.IsFinite(localPoint.X) && float.IsFinite(localPoint.Y);
    }

    /// <summary>Where a world point of an overlay canvas shows on screen (the same point).</summary>
    public static Vector2 WorldToScreenPoint(Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local)) return false;
        var r = rect.rect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }
}
