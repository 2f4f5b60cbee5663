/*
 * Turns drag signals and pointer readings into movement of the camera's local position.
 * OnDragStart fixes a world anchor and restarts a three-slot ring of screen positions; during the
 * drag, Update shifts the camera against that anchor and feeds the ring. OnDragEnd averages the
 * ring into postDragVelocity, which later updates shrink and apply. Zoom and the bounds clamp come
 * after the movement in the same update.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// Drag-pans and pinch-zooms the main camera over a map, coasting after a flick. Idle, dragging (from a
/// drag start), coasting (after a drag end with speed) and idle again once the speed dies or a bound
/// stops it. It hears the drag signals for as long as it exists, disabled or not.
/// </summary>
public sealed class CameraPanner : InjectedView
{
    /// <summary>
    /// Applied per frame, not per second: at 0.95 a speed of 1 falls below the 0.01 cut-off after
    /// 90 frames, having moved about 19 units.
    /// </summary>
    public float damping = 0.95f;
    public float maxZoomSize = 20f;
    public float minZoomSize = 3f;
    public Bounds bounds;

    [Inject] public InputService input { get; private set; } = null!;
    [Inject] public DragStartedSignal dragStarted { get; private set; } = null!;
    [Inject] public DragEndedSignal dragEnded { get; private set; } = null!;
    [Inject] public ClickSignal clickSignal { get; private set; } = null!;
    [Inject] public CameraService cameraService { get; private set; } = null!;

    public Vector2 dragStart;
    public bool isDragging;
    /// <summary>World units per frame.</summary>
    public Vector2 postDragVelocity;
    public const int framePosCount = 3;
    public readonly Vector2[] prevFramePos = new Vector2[framePosCount];
    public int prevFrameIdx;

    /// <summary>
    /// Marks an unfilled ring slot; zero would not do, since (0, 0) can be a real screen position.
    /// </summary>
    static readonly Vector2 Empty = new(float.NegativeInfinity, float.NegativeInfinity);

    Camera? cam => cameraService?.Cam;

    protected override void Awake()
    {
        base.Awake();
        ClearRing();
        Listen(dragStarted, OnDragStart);
        Listen(dragEnded, OnDragEnd);
    }

    public void Enable()
    {
        if (enabled) return;
        // Drag signals still arrive while disabled, so a flick made then could otherwise start a
        // coast here.
        ResetDragVelocity();
        enabled = true;
    }

    public void Disable()
    {
        isDragging = false;
        ResetDragVelocity();
        enabled = false;
    }

    public void ResetDragVelocity()
    {
        postDragVelocity = Vector2.Zero;
        ClearRing();
    }

    public void ResetZoom() => cameraService?.ResetPositionAndSize();

    void ClearRing()
    {
        for (int i = 0; i < framePosCount; i++) prevFramePos[i] = Empty;
    }

    void OnDragStart(Vector2 p)
    {
        isDragging = true;
        dragStart = input.GetPointerWorldPosition(new Vector3(p, 0f));
        ClearRing();
        prevFramePos[0] = p;
        prevFrameIdx = 1;
        postDragVelocity = Vector2.Zero;
    }

    void OnDragEnd(Vector2 p, bool fingerStillDown)
    {
        isDragging = false;
        if (fingerStillDown)
        {
            // A second finger came down: a pinch, not a flick.
            postDragVelocity = Vector2.Zero;
            return;
        }
        // Overwrites the oldest slot once the ring is full. With x at 100, 110, 120 and a release
        // at 130, it holds 130, 110, 120, mean 120; the speed is the world step from 130 back to
        // 120, so the camera keeps moving against the finger.
        prevFramePos[prevFrameIdx] = p;
        var sum = Vector2.Zero;
        int n = 0;
        foreach (var f in prevFramePos)
        {
            if (f == Empty) continue;
            sum += f;
            n++;
        }
        var mean = n == 0 ? Vector2.Zero : sum / n;
        postDragVelocity = input.GetPointerWorldPosition(new Vector3(mean, 0f)) - input.GetPointerWorldPosition(new Vector3(p, 0f));
    }

    protected override void Update()
    {
        var c = cam;
        if (c == null || input == null) return;
        var t = c.transform;
        if (isDragging)
        {
            var w = input.pointerWorldPosition;
            var screen = input.pointerPosition;
            prevFramePos[prevFrameIdx] = new Vector2(screen.X, screen.Y);
            prevFrameIdx = (prevFrameIdx + 1) % framePosCount;
            // The grabbed world point stays under the finger.
            var d = w - dragStart;
            t.localPosition -= new Vector3(d, 0f);
        }
        else if (postDragVelocity.Length() > 0.01f)
        {
            postDragVelocity *= damping;
            t.localPosition += new Vector3(postDragVelocity, 0f);
        }

        // Needs minZoomSize no greater than maxZoomSize, or Math.Clamp throws.
        c.orthographicSize = Math.Clamp(c.orthographicSize - input.zoomDelta, minZoomSize, maxZoomSize);

        var pos = t.localPosition;
        var min = bounds.min;
        var max = bounds.max;
        // Limits the camera's position, not the edges of its view. Math.Max keeps Math.Clamp from
        // throwing on inverted bounds: min 5 and max 3 pin it at 5.
        var clamped = new Vector3(Math.Clamp(pos.X, min.X, Math.Max(min.X, max.X)), Math.Clamp(pos.Y, min.Y, Math.Max(min.Y, max.Y)), pos.Z);
        if (clamped != pos)
        {
            t.localPosition = clamped;
            // Meeting a bound on one axis ends the coast on both.
            if (!isDragging) postDragVelocity = Vector2.Zero;
        }
    }
}
