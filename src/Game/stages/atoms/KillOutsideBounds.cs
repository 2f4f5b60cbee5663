/*
 * Sweeps the watched children each frame against the box's current world corners. StageOneManager
 * disables it while a finished sub-stage's atoms fall out, so the goal atoms stay alive until Init
 * counts them, and OnTransitionTo enables it again.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Atoms;

/// <summary>While enabled, gives back to the pool (or destroys) every watched child whose centre is not strictly inside the stage.</summary>
public class KillOutsideBounds : InjectedView
{
    public RectTransform? bounds;
    public Transform? childrenToWatch;
    public bool useRecycle = true;
    [Inject] public ObjectPool? objectPool { get; private set; }
    readonly Vector3[] boundsWorldCoords = new Vector3[4];

    protected override void Update()
    {
        if (bounds == null || childrenToWatch == null) return;
        bounds.GetWorldCorners(boundsWorldCoords);
        float left = MathF.Min(boundsWorldCoords[0].X, boundsWorldCoords[2].X), right = MathF.Max(boundsWorldCoords[0].X, boundsWorldCoords[2].X);
        float bottom = MathF.Min(boundsWorldCoords[0].Y, boundsWorldCoords[2].Y), top = MathF.Max(boundsWorldCoords[0].Y, boundsWorldCoords[2].Y);
        // Runs backwards so that a child leaving the list does not shift those still to be
        // checked.
        for (int i = childrenToWatch.childCount - 1; i >= 0; i--)
        {
            var child = childrenToWatch.GetChild(i);
            var p = child.position;
            // A centre exactly on an edge counts as outside: with right at 5, x = 5 goes.
            if (p.X > left && p.X < right && p.Y > bottom && p.Y < top) continue;
            if (useRecycle && objectPool != null) objectPool.Recycle(child.gameObject);
            else EngineObject.Destroy(child.gameObject);
        }
    }
}
