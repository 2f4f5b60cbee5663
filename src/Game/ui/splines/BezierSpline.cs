using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// A chain of cubic Bezier curves through local control points: three per curve plus one (curve k uses
/// points 3k to 3k + 3), with a handle mode per joint. Slide beats, multi-cell beats, rivers and roads run
/// along these.
/// </summary>
public class BezierSpline : Component
{
    public Vector3[] points = DefaultPoints();
    public BezierControlPointMode[] modes = { BezierControlPointMode.Free, BezierControlPointMode.Free };
    public bool loop;

    /// <summary>Bumps on every change made through the operations, so followers can redraw.</summary>
    public int version { get; private set; }

    static Vector3[] DefaultPoints() => new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0) };

    /// <summary>Back to one straight curve of free joints.</summary>
    public void Reset()
    {
        points = DefaultPoints();
        modes = new[] { BezierControlPointMode.Free, BezierControlPointMode.Free };
        version++;
    }

    public int ControlPointCount => points.Length;

    public int CurveCount => (points.Length - 1) / 3;

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            version++;
            if (value && modes.Length > 0 && points.Length > 0)
            {
                modes[^1] = modes[0];
                SetControlPoint(0, points[0]);
            }
        }
    }

    public Vector3 GetControlPoint(int index) => points[index];

    public void SetControlPoint(int index, Vector3 point)
    {
        if (index % 3 == 0 && loop)
        {
            var delta = point - points[index];
            int last = points.Length - 1;
            if (index == 0)
            {
                points[1] += delta;
                points[last - 1] += delta;
                points[last] = point;
            }
            else if (index == last)
            {
                points[0] = point;
                points[1] += delta;
                points[index - 1] += delta;
            }
            else
            {
                points[index - 1] += delta;
                points[index + 1] += delta;
            }
        }
        points[index] = point;
        version++;
        EnforceMode(index);
    }

    public BezierControlPointMode GetControlPointMode(int index) => modes[(index + 1) / 3];

    public void SetControlPointMode(int index, BezierControlPointMode mode)
    {
        int modeIndex = (index + 1) / 3;
        modes[modeIndex] = mode;
        if (loop)
        {
            if (modeIndex == 0) modes[^1] = mode;
            else if (modeIndex == modes.Length - 1) modes[0] = mode;
        }
        version++;
        EnforceMode(index);
    }

    void EnforceMode(int index)
    {
        int modeIndex = (index + 1) / 3;
        var mode = modes[modeIndex];
        if (mode == BezierControlPointMode.Free || !loop && (modeIndex == 0 || modeIndex == modes.Length - 1)) return;

        int middle = modeIndex * 3;
        int fixedIndex, enforcedIndex;
        if (index <= middle)
        {
            fixedIndex = middle - 1;
            if (fixedIndex < 0) fixedIndex = points.Length - 2;
            enforcedIndex = middle + 1;
            if (enforcedIndex >= points.Length) enforcedIndex = 1;
        }
        else
        {
            fixedIndex = middle + 1;
            if (fixedIndex >= points.Length) fixedIndex = 1;
            enforcedIndex = middle - 1;
            if (enforcedIndex < 0) enforcedIndex = points.Length - 2;
        }

        var m = points[middle];
        var tangent = m - points[fixedIndex];
        if (mode == BezierControlPointMode.Aligned)
        {
            float len = tangent.Length();
            tangent = len > 0f ? tangent / len * Vector3.Distance(m, points[enforcedIndex]) : Vector3.Zero;
        }
        points[enforcedIndex] = m + tangent;
    }

    public Vector3 GetLocalPoint(float t)
    {
        if (points.Length < 4) return points.Length > 0 ? points[0] : Vector3.Zero;
        Bezier.Select(points.Length, t, out int i, out float local);
        return Bezier.GetPoint(points[i], points[i + 1], points[i + 2], points[i + 3], local);
    }

    public Vector3 GetPoint(float t) => transform.TransformPoint(GetLocalPoint(t));

    /// <summary>The derivative at t turned into world space; scale and translation are not applied.</summary>
    public Vector3 GetVelocity(float t)
    {
        if (points.Length < 4) return Vector3.Zero;
        Bezier.Select(points.Length, t, out int i, out float local);
        return transform.TransformDirection(Bezier.GetFirstDerivative(points[i], points[i + 1], points[i + 2], points[i + 3], local));
    }

    public Vector3 GetDirection(float t) => Normalised(GetVelocity(t));

    /// <summary>A point with one curve per unit of t: curve floor(t) at t - floor(t); the last curve past the end.</summary>
    public Vector3 GetPointFromBeginning(float t)
    {
        if (points.Length < 4) return transform.TransformPoint(points.Length > 0 ? points[0] : Vector3.Zero);
        int c = CurveOf(t);
        int i = c * 3;
        return transform.TransformPoint(Bezier.GetPoint(points[i], points[i + 1], points[i + 2], points[i + 3], t - c));
    }

    /// <summary>The direction that goes with <see cref="GetPointFromBeginning"/>.</summary>
    public Vector3 GetDirectionFromBeginning(float t)
    {
        if (points.Length < 4) return Vector3.Zero;
        int c = CurveOf(t);
        int i = c * 3;
        return Normalised(transform.TransformDirection(Bezier.GetFirstDerivative(points[i], points[i + 1], points[i + 2], points[i + 3], t - c)));
    }

    int CurveOf(float t)
    {
        int c = float.IsFinite(t) ? (int)MathF.Max(0f, MathF.Floor(t)) : 0;
        return Math.Min(c, CurveCount - 1);
    }

    public void AddCurve()
    {
        var p = points[^1];
        Array.Resize(ref points, points.Length + 3);
        points[^3] = p + new Vector3(1, 0, 0);
        points[^2] = p + new Vector3(2, 0, 0);
        points[^1] = p + new Vector3(3, 0, 0);

        Array.Resize(ref modes, modes.Length + 1);
        modes[^1] = modes[^2];
        CurvesChanged();
    }

    /// <summary>Removes the first or last curve. A single curve is kept: removing it would leave no curve at all.</summary>
    public void RemoveCurve(bool fromFront)
    {
        if (points.Length < 7)
        {
            Log.Error("Cannot remove the only curve of a spline");
            return;
        }
        if (fromFront)
        {
            Array.Copy(points, 3, points, 0, points.Length - 3);
            Array.Copy(modes, 1, modes, 0, modes.Length - 1);
        }
        Array.Resize(ref points, points.Length - 3);
        Array.Resize(ref modes, modes.Length - 1);
        CurvesChanged();
    }

    // After a curve is added or removed: the new last joint obeys its mode, and a loop closes again.
    void CurvesChanged()
    {
        version++;
        EnforceMode(points.Length - 4);

        if (loop)
        {
            points[^1] = points[0];
            modes[^1] = modes[0];
            EnforceMode(0);
        }
    }

    /// <summary>
    /// Sum of the distances between local points at t = i / samplePoints for i = 0 .. samplePoints - 1; the last
    /// stretch up to t = 1 is not counted (the slide beats' blip counts rest on this).
    /// </summary>
    public float Length(int samplePoints)
    {
        if (samplePoints < 1) return 0f;
        float sum = 0f;
        var prev = GetLocalPoint(0f);
        for (int i = 1; i < samplePoints; i++)
        {
            var p = GetLocalPoint(i / (float)samplePoints);
            sum += Vector3.Distance(prev, p);
            prev = p;
        }
        return sum;
    }

    internal static Vector3 Normalised(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-12f && float.IsFinite(len) ? v / len : Vector3.Zero;
    }
}
