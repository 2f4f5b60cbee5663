/*
 * Every frame Check compares the camera's world rectangle with the last one seen and, when it
 * differs, switches the direct children of childrenToWatch on or off by position; disabling the
 * component switches them all on again.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Keeps only the watched children inside the camera's view (grown by a margin) active; rechecks when the view moves.</summary>
public class DeactivateChildrenOutsideCamera : InjectedView
{
    [Inject] public CameraService cameraService { get; private set; } = null!;
    public Transform? childrenToWatch;
    public Vector2 margin;

    Rect lastRect;
    bool haveRect;

    protected override void OnEnable()
    {
        haveRect = false;
        Check();
    }

    protected override void Update() => Check();

    void Check()
    {
        if (cameraService == null || childrenToWatch == null) return;
        var r = cameraService.cameraWorldRect;
        // A child that moves while the view stands still keeps its state until the view changes or
        // this component is enabled again.
        if (haveRect && r == lastRect) return;
        lastRect = r;
        haveRect = true;
        for (int i = childrenToWatch.childCount - 1; i >= 0; i--)
        {
            var child = childrenToWatch.GetChild(i);
            var p = child.position;
            // Edges are exclusive: with xMax 10 and margin.X 2, x = 11.9 is inside and x = 12 is
            // outside.
            bool inside = p.X > r.xMin - margin.X && p.X < r.xMax + margin.X && p.Y > r.yMin - margin.Y && p.Y < r.yMax + margin.Y;
            if (child.gameObject.activeSelf != inside) child.gameObject.SetActive(inside);
        }
    }

    protected override void OnDisable()
    {
        if (childrenToWatch == null) return;
        for (int i = childrenToWatch.childCount - 1; i >= 0; i--) childrenToWatch.GetChild(i).gameObject.SetActive(true);
    }
}
