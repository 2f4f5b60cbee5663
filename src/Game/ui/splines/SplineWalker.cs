/*
 * Advances a parameter by the frame's share of the duration, corrects it at the ends according to
 * the mode, then places and turns the object from it. Other code may set progress to choose the
 * starting point, as the decorator does.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Moves its object along a spline, one pass per <see cref="duration"/> seconds of game time.</summary>
public class SplineWalker : Component
{
    public BezierSpline? spline;
    public float duration = 5f;
    public bool lookForward;
    public SplineWalkerMode mode;
    public float scaleMargin = 0.1f;
    public bool scaleInOut;
    public float progress;

    /// <summary>
    /// Keeps later frames inside the margin from starting the tweens again; cleared when progress
    /// passes 1.
    /// </summary>
    bool scaledThisLoop;
    bool goingForward = true;

    public bool isGoingForward => goingForward;

    protected override void Update()
    {
        if (spline == null || duration <= 0f) return;
        float step = Time.deltaTime / duration;
        if (goingForward)
        {
            progress += step;
            // With a margin of 0.1 and a duration of 5 the shrink starts past 0.9, about half a
            // second before the end.
            if (scaleInOut && progress > 1f - scaleMargin && !scaledThisLoop)
            {
                // Shrink out at the end of the pass and grow back in at its start.
                Tween.Scale(transform, 0f, 0.65f);
                Tween.Scale(transform, 1f, 0.5f).SetDelay(0.65f);
                scaledThisLoop = true;
            }
            if (progress > 1f)
            {
                switch (mode)
                {
                    case SplineWalkerMode.Once: progress = 1f; break;
                    // Keeps the overshoot so the speed stays even: 1.03 becomes 0.03 here, and
                    // 0.97 when turning back below.
                    case SplineWalkerMode.Loop: progress -= 1f; break;
                    default:
                        progress = 2f - progress;
                        goingForward = false;
                        break;
                }
                scaledThisLoop = false;
            }
        }
        else
        {
            progress -= step;
            if (progress < 0f)
            {
                progress = -progress;
                goingForward = true;
            }
        }

        transform.position = spline.GetPoint(progress);
        if (lookForward) SplineOrientation.UpAlong(transform, spline.GetDirection(progress));
    }
}
