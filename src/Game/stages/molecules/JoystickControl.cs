using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Molecules;

/// <summary>
/// The on-screen stick that steers the player's snake. A touch (or the mouse) that begins anywhere off the
/// interface takes the stick; the knob follows it, held on the circle of the area's radius, and glides back to the
/// centre by halves once the finger lifts. Idle or dragging one finger.
/// </summary>
public class JoystickControl : InjectedView
{
    [Inject] public InputService? input { get; private set; }
    public RectTransform? rectTransform;
    /// <summary>The knob.</summary>
    public RectTransform? control;
    bool dragging;
    float radius;
    int fingerId = -1;
    /// <summary>The screen-space canvas needs no camera; kept for a canvas drawn by one.</summary>
    public Camera? worldCamera;

    public bool Dragging => dragging;

    /// <summary>The knob's direction from the centre, length 1; zero when it rests in the centre.</summary>
    public Vector2 direction => control == null ? Vector2.Zero : Mathf.SafeNormalize(control.anchoredPosition);

    protected override void Awake()
    {
        base.Awake();
        rectTransform ??= transform as RectTransform;
        if (rectTransform != null) radius = rectTransform.rect.width * 0.5f;
    }

    protected override void Update()
    {
        if (input == null || control == null || rectTransform == null) return;
        if (radius <= 0f) radius = rectTransform.rect.width * 0.5f;
        if (input.GetTouchDown(true) is { } down)
        {
            dragging = true;
            fingerId = down.fingerId;
        }
        if (input.GetTouchUp(false) is { } up && up.fingerId == fingerId) StopDragging();

        if (dragging)
        {
            var screen = input.GetTouchScreenPosition(fingerId);
            if (screen is not { } s)
            {
                StopDragging();
                return;
            }
            RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, s, out var local);
            // Local points are about the pivot; the knob sits about the centre.
            var centre = rectTransform.rect.center;
            var p = local - centre;
            if (p.Length() >= radius) p = Mathf.SafeNormalize(p) * radius;
            control.anchoredPosition = p;
        }
        else control.anchoredPosition *= 0.5f;
    }

    public void StopDragging()
    {
        dragging = false;
        fingerId = -1;
    }

    /// <summary>Knob back to the centre, finger released.</summary>
    public void Reset()
    {
        StopDragging();
        if (control != null) control.anchoredPosition = Vector2.Zero;
    }
}
