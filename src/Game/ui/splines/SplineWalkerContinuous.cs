using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Moves its object along a spline curve by curve, <see cref="speed"/> curves a second; the last curve repeats past the end.</summary>
public class SplineWalkerContinuous : Component
{
    public BezierSpline? spline;
    public float speed = 1f;
    public bool lookForward;
    public float progress;

    protected override void Update()
    {
        if (spline == null) return;
        progress += Time.deltaTime * speed;
        transform.position = spline.GetPointFromBeginning(progress);
        if (lookForward) SplineOrientation.UpAlong(transform, spline.GetDirectionFromBeginning(progress));
    }
}
