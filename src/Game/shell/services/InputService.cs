/*
 * Runs a press state machine once a frame, by touch or by mouse, over shared fields: isDown,
 * dragStart, inputDownTimer and isDragging. A press that is held or moved far enough becomes a
 * drag; one released before that is a click. The query methods read the raw input at the moment of
 * the call, but the interface check and the zoom value also use what the last touch update left
 * behind. Signals carry screen positions, while the touch and collider queries work in world
 * positions.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// Turns the pointer (mouse, or touches on a touch screen) into clicks, drags and zoom steps, and answers
/// the stages' pointer queries; the button and touch queries answer nothing while a tutorial panel is
/// open. A component on "GameSystems", bound as the scene's instance; signals are dispatched from its
/// update, so listeners run in the frame the input arrived.
/// </summary>
public sealed class InputService : InjectedView
{
    [Inject] public TutorialModel tutorialModel { get; private set; } = null!;
    [Inject] public DragStartedSignal dragStarted { get; private set; } = null!;
    [Inject] public DragEndedSignal dragEnded { get; private set; } = null!;
    [Inject] public ClickSignal clickSignal { get; private set; } = null!;
    [Inject] public CameraService cameraService { get; private set; } = null!;

    public float mouseZoomStep = 1f;
    public float touchZoomStep = 0.05f;
    /// <summary>
    /// Set by TouchPath from touches that have just begun and kept after they lift, so the release
    /// still knows where the press started.
    /// </summary>
    public bool startedTouchOnSceneObject;
    /// <summary>
    /// Either limit alone turns a press into a drag: 1.2 seconds without movement does, and so does
    /// 0.3 seconds with 2 units of movement. Exactly 1.0 seconds or 1.5 units does not.
    /// </summary>
    public const float dragTriggerTime = 1.0f;
    public const float dragDistTrigger = 1.5f;
    public Vector2 dragStart;
    public float inputDownTimer;
    public bool isDown;
    public bool isDragging;
    public readonly Vector2[] lastZoomPositions = new Vector2[2];
    public readonly Vector2[] newZoomPositions = new Vector2[2];
    /// <summary>
    /// Change in the distance between two fingers since the last frame, in screen units; null when
    /// this frame has no pinch to measure.
    /// </summary>
    public float? touchZoomOffset;
    public int dragFingerId;
    public const string defaultButton = "Fire1";

    readonly List<Touch> touchList = new();
    readonly List<Vector2> positions = new();
    // Where the emulated mouse of a touch screen is: the first touch, and the last one once lifted.
    Vector2? touchPointer;
    bool warnedNoCamera;

    /// <summary>
    /// Looked up on each access, so a change of the current world is followed at once; without a
    /// world the fallback object answers.
    /// </summary>
    static RawInput Raw => World.Current?.input ?? fallbackInput;
    static readonly RawInput fallbackInput = new();

    // ---- queries --------------------------------------------------------------------------------

    public bool touchSupported => Raw.touchSupported;

    /// <summary>This frame's touches in the platform's order (a list reused every call).</summary>
    public IReadOnlyList<Touch> touches
    {
        get
        {
            touchList.Clear();
            var raw = Raw;
            for (int i = 0; i < raw.touchCount; i++) touchList.Add(raw.GetTouch(i));
            return touchList;
        }
    }

    bool TutorialOpen => tutorialModel != null && tutorialModel.paused;

    public bool ButtonIsDown(string button, bool checkUI) =>
        !TutorialOpen && Raw.GetButton(button) && !(checkUI && IsPointerOverSceneObject(null));

    public bool GetButtonDown(string button, bool checkUI) =>
        !TutorialOpen && Raw.GetButtonDown(button) && !(checkUI && IsPointerOverSceneObject(null));

    public bool GetButtonUp(string button, bool checkUI) =>
        !TutorialOpen && Raw.GetButtonUp(button) && !(checkUI && IsPointerOverSceneObject(null));

    public (Vector2 position, int fingerId)? GetTouchDown(bool checkUI) => GetTouchIn(TouchPhase.Began, checkUI);

    public (Vector2 position, int fingerId)? GetTouchUp(bool checkUI) => GetTouchIn(TouchPhase.Ended, checkUI);

    (Vector2 position, int fingerId)? GetTouchIn(TouchPhase phase, bool checkUI)
    {
        // The first matching touch in platform order wins, skipping those over the interface when
        // checkUI is set. A touch screen never falls through to the button; on the mouse path the
        // finger id is reported as 0.
        if (TutorialOpen) return null;
        if (touchSupported)
        {
            var raw = Raw;
            for (int i = 0; i < raw.touchCount; i++)
            {
                var t = raw.GetTouch(i);
                if (t.phase != phase) continue;
                if (checkUI && IsPointerOverSceneObject(t.fingerId)) continue;
                return (GetPointerWorldPosition(new Vector3(t.position, 0f)), t.fingerId);
            }
            return null;
        }
        bool hit = phase == TouchPhase.Began ? GetButtonDown(defaultButton, checkUI) : GetButtonUp(defaultButton, checkUI);
        return hit ? (pointerWorldPosition, 0) : null;
    }

    /// <summary>
    /// Tests all touches that began this frame, so a second finger landing on the collider counts
    /// even when the first landed elsewhere. GetTouchDown would report only the first.
    /// </summary>
    public bool GetTouchBeganOnCollider(Collider2D collider, bool checkUI)
    {
        if (TutorialOpen || collider == null) return false;
        if (touchSupported)
        {
            var raw = Raw;
            for (int i = 0; i < raw.touchCount; i++)
            {
                var t = raw.GetTouch(i);
                if (t.phase != TouchPhase.Began) continue;
                if (checkUI && IsPointerOverSceneObject(t.fingerId)) continue;
                if (collider.OverlapPoint(GetPointerWorldPosition(new Vector3(t.position, 0f)))) return true;
            }
            return false;
        }
        return GetButtonDown(defaultButton, checkUI) && collider.OverlapPoint(pointerWorldPosition);
    }

    /// <summary>The screen position of that finger (the pointer's on the mouse path); not gated by tutorials.</summary>
    public Vector2? GetTouchScreenPosition(int fingerId)
    {
        if (!touchSupported) return new Vector2(pointerPosition.X, pointerPosition.Y);
        var raw = Raw;
        for (int i = 0; i < raw.touchCount; i++)
        {
            var t = raw.GetTouch(i);
            if (t.fingerId == fingerId) return t.position;
        }
        return null;
    }

    /// <summary>
    /// The check for -1 comes first and overrides any finger. With touches present the given finger
    /// decides, or the first touch when none is given; with none left, the remembered start of the
    /// press answers.
    /// </summary>
    public bool IsPointerOverSceneObject(int? fingerId = null)
    {
        var raw = Raw;
        if (raw.IsPointerOverUi(-1)) return true;
        if (raw.touchCount > 0) return raw.IsPointerOverUi(fingerId ?? raw.GetTouch(0).fingerId);
        return startedTouchOnSceneObject;
    }

    public Vector2 GetPointerWorldPosition(Vector3 screenPosition)
    {
        var cam = cameraService?.Cam;
        if (cam == null)
        {
            // Logged once per instance, because position queries can run many times a frame.
            if (!warnedNoCamera) Log.Error("InputService: no main camera; world positions are screen positions");
            warnedNoCamera = true;
            return new Vector2(screenPosition.X, screenPosition.Y);
        }
        // An orthographic camera: the distance in front of it changes nothing in x and y.
        var w = cam.ScreenToWorldPoint(new Vector3(screenPosition.X, screenPosition.Y, 0f));
        return new Vector2(w.X, w.Y);
    }

    public Vector2 pointerWorldPosition => GetPointerWorldPosition(pointerPosition);

    /// <summary>Whether the pointer's position is known yet: before the window's first input it reads as the corner.</summary>
    public bool pointerKnown => Raw.pointerKnown || Raw.touchCount > 0;

    public Vector3 pointerPosition
    {
        get
        {
            var raw = Raw;
            if (raw.touchSupported)
            {
                // Reading this property has a side effect: it stores the first touch's position.
                // TouchPath relies on that when the last finger has lifted, since the release
                // position then comes from the stored value.
                if (raw.touchCount > 0) touchPointer = raw.GetTouch(0).position;
                if (touchPointer is { } p) return new Vector3(p, 0f);
            }
            return new Vector3(raw.mousePosition, 0f);
        }
    }

    /// <summary>Screen positions of the current touches, or the pointer's alone on the mouse path (a list reused every call).</summary>
    public IReadOnlyList<Vector2> pointerPositions
    {
        get
        {
            positions.Clear();
            if (touchSupported)
            {
                var raw = Raw;
                for (int i = 0; i < raw.touchCount; i++) positions.Add(raw.GetTouch(i).position);
            }
            else positions.Add(new Vector2(pointerPosition.X, pointerPosition.Y));
            return positions;
        }
    }

    /// <summary>This frame's zoom: positive zooms in.</summary>
    public float zoomDelta
    {
        get
        {
            // The wheel is scaled by mouseZoomStep. For touch, fingers that moved 40 units further
            // apart give 40 × 0.05 = 2, and closing by 40 gives -2.
            if (!touchSupported) return mouseZoomStep * Raw.mouseScrollDelta.Y;
            return touchZoomOffset is float offset ? offset * touchZoomStep : 0f;
        }
    }

    // ---- the frame ------------------------------------------------------------------------------

    protected override void Update()
    {
        if (touchSupported) TouchPath();
        else MousePath();
    }

    Vector2 Pointer2 { get { var p = pointerPosition; return new Vector2(p.X, p.Y); } }

    /// <summary>
    /// The flag is set before the dispatch, so listeners already see isDragging as true. They
    /// receive the point where the press began, not where the pointer is now.
    /// </summary>
    void StartDragging()
    {
        isDragging = true;
        dragStarted?.Dispatch(dragStart);
    }

    /// <summary>
    /// State is cleared before the dispatch. This does not check that a drag was running, and the
    /// branches for two or more fingers call it every frame, so listeners must accept repeated
    /// ends.
    /// </summary>
    void EndDragging(Vector2 position, bool fingerStillDown)
    {
        isDragging = false;
        dragFingerId = -1;
        dragEnded?.Dispatch(position, fingerStillDown);
    }

    void MousePath()
    {
        // Held over the interface, or while a tutorial panel is open, the button counts as up.
        bool pressed = ButtonIsDown(defaultButton, true);
        if (pressed)
        {
            // Only the first pressed frame records the start; later frames measure their distance
            // from it.
            if (!isDown)
            {
                isDown = true;
                dragStart = Pointer2;
            }
            inputDownTimer += Time.deltaTime;
            if (inputDownTimer > dragTriggerTime || Vector2.Distance(Pointer2, dragStart) > dragDistTrigger)
            {
                if (!isDragging) StartDragging();
                isDragging = true;
            }
        }
        else
        {
            // isDown makes the release fire once. Since a press over the interface counts as up,
            // dragging onto the interface ends the drag there, before the button is released.
            if (isDown)
            {
                if (isDragging) EndDragging(Pointer2, false);
                else clickSignal?.Dispatch(Pointer2);
            }
            inputDownTimer = 0f;
            isDown = false;
            isDragging = false;
        }
    }

    void TouchPath()
    {
        var raw = Raw;
        int count = raw.touchCount;
        if (count > 0)
        {
            // One new touch over the interface marks the whole press and stops the loop, whatever
            // other fingers began in the same frame. With no new touch the flag keeps its earlier
            // value.
            for (int i = 0; i < count; i++)
            {
                var t = raw.GetTouch(i);
                if (t.phase != TouchPhase.Began) continue;
                if (IsPointerOverSceneObject(t.fingerId))
                {
                    startedTouchOnSceneObject = true;
                    break;
                }
                startedTouchOnSceneObject = false;
            }
            inputDownTimer += Time.deltaTime;
        }
        // Cleared before the branches, so zoomDelta falls back to 0 as soon as the pinch stops.
        touchZoomOffset = null;

        if (count == 2)
        {
            EndDragging(DragFingerPosition(), true);
            var t0 = raw.GetTouch(0);
            var t1 = raw.GetTouch(1);
            newZoomPositions[0] = t0.position;
            newZoomPositions[1] = t1.position;
            // A finger that has just landed has no earlier distance to compare with, so that frame
            // only stores positions. If the fingers are 100 apart then and 140 in the next frame,
            // the offset is 40.
            if (t0.phase != TouchPhase.Began && t1.phase != TouchPhase.Began)
                touchZoomOffset = Vector2.Distance(newZoomPositions[0], newZoomPositions[1]) - Vector2.Distance(lastZoomPositions[0], lastZoomPositions[1]);
            lastZoomPositions[0] = newZoomPositions[0];
            lastZoomPositions[1] = newZoomPositions[1];
        }
        else if (count == 1)
        {
            var t = raw.GetTouch(0);
            // isDown lasts until all fingers have lifted, so a finger landing during a running
            // press does not move dragStart.
            if (t.phase == TouchPhase.Began && !isDown)
            {
                isDown = true;
                dragStart = t.position;
                dragFingerId = t.fingerId;
            }
            // A press that began on the interface never starts a drag here, and the release branch
            // sends no click for it.
            if (startedTouchOnSceneObject) return;
            // Unlike the mouse path, a touch in the Moved phase passes this test even within both
            // limits, so any reported movement starts the drag.
            if (inputDownTimer <= dragTriggerTime && Vector2.Distance(Pointer2, dragStart) <= dragDistTrigger && t.phase != TouchPhase.Moved) return;
            if (dragFingerId == t.fingerId)
            {
                if (!isDragging) StartDragging();
                isDragging = true;
            }
            else
            {
                // Another finger took over the press.
                EndDragging(Pointer2, true);
                inputDownTimer = 0f;
            }
        }
        else if (count >= 3)
        {
            // Three or more fingers neither drag nor zoom.
            EndDragging(DragFingerPosition(), true);
        }
        else
        {
            // Reached with no touches left; isDown keeps later idle frames from sending the click
            // or drag end again.
            if (isDown)
            {
                if (isDragging) EndDragging(Pointer2, false);
                else if (!startedTouchOnSceneObject) clickSignal?.Dispatch(Pointer2);
            }
            inputDownTimer = 0f;
            isDown = false;
        }
    }

    /// <summary>
    /// Falls back to the pointer position when the dragging finger is no longer among the touches
    /// or none is recorded.
    /// </summary>
    Vector2 DragFingerPosition()
    {
        var raw = Raw;
        for (int i = 0; i < raw.touchCount; i++)
        {
            var t = raw.GetTouch(i);
            if (t.fingerId == dragFingerId) return t.position;
        }
        return Pointer2;
    }
}
