using System.Numerics;

namespace SevenAges.Game.Cells;

/// <summary>Where a row or a slide of cells points.</summary>
static class BeatPath
{
    /// <summary>From the first point to the last. A path whose ends meet, or a single point, has no direction of its
    /// own: it splits across the screen.</summary>
    public static Vector3 Direction(Vector3[] points)
    {
        if (points.Length < 2) return new Vector3(1f, 0f, 0f);
        var d = points[^1] - points[0];
        float len = d.Length();
        return len > 1e-5f && float.IsFinite(len) ? d / len : new Vector3(1f, 0f, 0f);
    }
}
