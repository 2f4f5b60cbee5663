using System.Numerics;

namespace SevenAges.Engine.Ui;

/// <summary>
/// One pointer (the mouse's buttons, or a finger) as the event system tracks it: positions in screen pixels
/// (y up), the objects it entered, pressed and drags, and its click count.
/// </summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    /// <summary>-1, -2, -3 for the mouse's left, right, middle buttons; a finger's id for touches.</summary>
    public int pointerId;
    public InputButton button;
    public Vector2 position, delta, pressPosition, scrollDelta;
    public int clickCount;
    public float clickTime;
    public bool eligibleForClick, dragging, useDragThreshold = true;

    public GameObject? pointerEnter, pointerPress, lastPress, rawPointerPress, pointerDrag;
    public RaycastResult pointerCurrentRaycast, pointerPressRaycast;
    /// <summary>Objects the pointer is inside (the entered object and its ancestors).</summary>
    public readonly List<GameObject> hovered = new();

    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;

    public override string ToString() =>
        FormattableString.Invariant($"pointer {pointerId} at {position} press {pointerPress?.name} drag {pointerDrag?.name} dragging {dragging}");
}
