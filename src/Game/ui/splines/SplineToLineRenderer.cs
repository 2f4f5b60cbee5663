using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Draws the spline of its object with the line renderer of its object, sampled evenly over t.</summary>
public class SplineToLineRenderer : Component
{
    public int sampleFrequency = 5;
    public BezierSpline? spline;
    public LineRenderer? line;

    protected override void Awake()
    {
        spline ??= GetComponent<BezierSpline>();
        line ??= GetComponent<LineRenderer>();
        GenerateMesh();
    }

    /// <summary>Samples the spline again; callers that change the spline call this.</summary>
    public void GenerateMesh()
    {
        if (spline == null || line == null || sampleFrequency < 1) return;
        // Positions are in the object's own space, so the line moves with it.
        line.useWorldSpace = false;
        line.positionCount = sampleFrequency + 1;
        for (int i = 0; i <= sampleFrequency; i++)
        {
            var world = spline.GetPoint(i / (float)sampleFrequency);
            line.SetPosition(i, transform.InverseTransformPoint(world));
        }
    }
}
