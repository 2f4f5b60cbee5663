/*
 * Turns drags, wheel steps and elapsed time into a new anchored position for the content, held to
 * the view's edges as movementType asks. The drag and wheel handlers move the content at once,
 * while LateUpdate runs Step, which adds inertia and spring-back, samples the drag speed and
 * raises onValueChanged. UpdateBounds measures view and content in the view's local space, and
 * CalculateOffset reads those stored bounds, so they must be fresh before each correction. The
 * prev fields hold what the last Step saw, as the base for drag speed and the test for a change.
 */
using System.Numerics;

namespace SevenAges.Engine.Ui;

/// <summary>
/// Scrolls <see cref="content"/> inside <see cref="viewport"/> (its own rectangle when unset) by dragging and
/// by the wheel. Released content keeps moving and slows by <see cref="decelerationRate"/> a second; pulled
/// past an end it stretches (Elastic: springs back over about <see cref="elasticity"/> seconds) or stops
/// there (Clamped). Runs on unscaled time so it scrolls in a paused game.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public class ScrollRectEvent : UIEvent<Vector2>
    {
        protected override UIEvent<Vector2> CreateCopy() => new ScrollRectEvent();
    }

    public RectTransform? content;
    public RectTransform? viewport;
    /// <summary>
    /// A switched-off axis is held in SetContentAnchoredPosition, which drags, wheel steps and Step
    /// go through. The normalized position setters write to the content directly and still move
    /// such an axis.
    /// </summary>
    public bool horizontal = true, vertical = true;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units per wheel step.</summary>
    public float scrollSensitivity = 40f;
    ScrollRectEvent onValueChanged_ = new();

    Vector2 velocity_;
    bool dragging, scrolling;
    Vector2 pointerStartLocal, contentStartPosition;
    Rect viewBounds, contentBounds, prevViewBounds, prevContentBounds;
    Vector2 prevPosition;
    bool hasPrev;

    public ScrollRectEvent onValueChanged { get => ScrollRectEvent.Own(ref onValueChanged_, this); set { onValueChanged_ = value ?? new ScrollRectEvent(); onValueChanged_.ClaimFor(this); } }

    public ScrollRect() { onValueChanged_.ClaimFor(this); }
    public Vector2 velocity { get => velocity_; set => velocity_ = value; }
    public bool isDragging => dragging;

    RectTransform viewRect => viewport ?? rectTransform!;

    public void StopMovement() => velocity_ = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        velocity_ = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || content == null) return;
        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, out pointerStartLocal);
        contentStartPosition = content.anchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, out var local)) return;
        UpdateBounds();
        // Measured from the start of the drag and not from the previous event, so edge corrections
        // don't add up. The delta passed on is relative to the content's present position, because
        // contentBounds was measured there.
        var position = contentStartPosition + (local - pointerStartLocal);
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        // Adding offset has put the content at its edge; elastic mode then gives back part of the
        // overshoot.
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // velocity_ stays as Step last sampled it, which is what lets released content coast.
        dragging = false;
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!isActiveAndEnabled || content == null) return;
        UpdateBounds();
        // Wheel up shows what is above: the content moves down.
        var delta = data.scrollDelta;
        delta.Y *= -1;
        // With a single scrolling axis the larger wheel component drives it, so a sideways wheel
        // also scrolls a vertical list: (3, 1) becomes (0, 3).
        if (vertical && !horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0; }
        if (horizontal && !vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y; delta.Y = 0; }
        if (data.IsScrolling()) scrolling = true;
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // Elastic content may overshoot here and is pulled back by later steps; clamped content is
        // corrected before it moves.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>
    /// The next Step then only records a baseline, so enabling alone does not raise onValueChanged.
    /// </summary>
    protected internal override void OnEnable() { hasPrev = false; }

    protected internal override void OnDisable()
    {
        dragging = scrolling = false;
        velocity_ = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (content == null) return;
        Step(Time.unscaledDeltaTime);
    }

    /// <summary>One step of inertia and elastic return (what LateUpdate does each frame).</summary>
    internal void Step(float dt)
    {
        UpdateBounds();
        // With no movement asked for, the offset is how far the content already lies past an end.
        // Spring and inertia wait while dragging, because OnDrag sets the position then.
        var offset = CalculateOffset(Vector2.Zero);
        if (dt > 0f && !dragging && (offset != Vector2.Zero || velocity_ != Vector2.Zero))
        {
            var position = content!.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = RectTransform.Get(offset, axis);
                float v = RectTransform.Get(velocity_, axis);
                if (movementType == MovementType.Elastic && off != 0f)
                {
                    // Wheel movement triples the smoothing time for this step, from 0.1 to 0.3 at
                    // the default, so the spring fights the wheel less. The target cur + off is
                    // the edge, the 1e-4 floor covers an elasticity of 0, and SmoothDamp takes v
                    // by reference, so leftover speed feeds into the spring.
                    float smooth = elasticity * (scrolling ? 3f : 1f);
                    float cur = RectTransform.Get(position, axis);
                    float p = Mathf.SmoothDamp(cur, cur + off, ref v, MathF.Max(smooth, 1e-4f), dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    RectTransform.Set(ref position, axis, p);
                }
                else if (inertia)
                {
                    // Raising to the power dt makes the slowdown independent of frame rate: two
                    // steps of 0.01 scale the speed like one of 0.02. At 0.135, a speed of 1000 is
                    // 135 after a second. Speeds under 1 are cut to 0 so that the content comes to
                    // rest.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    RectTransform.Set(ref position, axis, RectTransform.Get(position, axis) + v * dt);
                }
                else v = 0f;
                RectTransform.Set(ref velocity_, axis, v);
            }
            if (movementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (dragging && inertia && dt > 0f)
        {
            // prevPosition still holds the position from the end of the last Step, so it must not
            // be updated before this point. Blending by dt * 10, a weight of 0.2 at 0.02 seconds,
            // spreads the release speed over several frames.
            var newVelocity = (content!.anchoredPosition - prevPosition) / dt;
            velocity_ = Vector2.Lerp(velocity_, newVelocity, MathF.Min(1f, dt * 10f));
        }
        if (!hasPrev || viewBounds != prevViewBounds || contentBounds != prevContentBounds || content!.anchoredPosition != prevPosition)
        {
            // Comparing with the last step catches movement from other sources too, such as
            // scripts or layout, and gives at most one event per step.
            if (hasPrev) onValueChanged.Invoke(normalizedPosition);
            prevViewBounds = viewBounds;
            prevContentBounds = contentBounds;
            prevPosition = content!.anchoredPosition;
            hasPrev = true;
        }
        scrolling = false;
    }

    /// <summary>
    /// The stretch grows with the pull but stays below viewSize: 100 past the end in a view of 200
    /// gives (1 - 1 / 1.275) * 200, about 43. The sign follows the correction, and a view without
    /// size gives 0 instead of a division by zero.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    void SetContentAnchoredPosition(Vector2 position)
    {
        var c = content!;
        var cur = c.anchoredPosition;
        if (!horizontal) position.X = cur.X;
        if (!vertical) position.Y = cur.Y;
        if (position != cur)
        {
            c.anchoredPosition = position;
            UpdateBounds();
        }
    }

    void UpdateBounds()
    {
        var vr = viewRect;
        viewBounds = vr.rect;
        if (content == null) return;
        // Content corners in the view's space.
        var r = content.rect;
        // The corners go through world space, so content that is scaled, rotated or nested deeper
        // still gets a box aligned to the view.
        var m = content.localToWorld2D;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        Span<Vector2> cs = stackalloc Vector2[] { new(r.xMin, r.yMin), new(r.xMin, r.yMax), new(r.xMax, r.yMax), new(r.xMax, r.yMin) };
        foreach (var c in cs)
        {
            var w = Vector2.Transform(c, m);
            var l = vr.InverseTransformPoint(new Vector3(w, 0));
            x0 = MathF.Min(x0, l.X); y0 = MathF.Min(y0, l.Y); x1 = MathF.Max(x1, l.X); y1 = MathF.Max(y1, l.Y);
        }
        var b = Rect.MinMax(x0, y0, x1, y1);
        // Content smaller than the view behaves as if it filled the view, placed by its pivot.
        var pivot = content.pivot;
        var size = b.size;
        var centre = b.center;
        // The bounds grow away from the pivot. Content at 0 to 100 with pivot Y 1, in a view from
        // -100 to 100, has ey 100; its centre moves from 50 to 0 and the bounds become -100 to
        // 100.
        float ex = viewBounds.width - size.X, ey = viewBounds.height - size.Y;
        if (ex > 0) { centre.X -= ex * (pivot.X - 0.5f); size.X = viewBounds.width; }
        if (ey > 0) { centre.Y -= ey * (pivot.Y - 0.5f); size.Y = viewBounds.height; }
        contentBounds = new Rect(centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f, size.X, size.Y);
    }

    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        float minX = contentBounds.xMin + delta.X, maxX = contentBounds.xMax + delta.X;
        float minY = contentBounds.yMin + delta.Y, maxY = contentBounds.yMax + delta.Y;
        if (horizontal)
        {
            // A content edge inside the view needs a correction: with the view from 0 to 200,
            // content 500 wide starting at 0 and a delta of 30, minOffset is -30 and pushes it
            // back. UpdateBounds makes the content at least as large as the view, so both edges
            // are not inside at once. The 0.001 margin ignores rounding.
            float maxOffset = viewBounds.xMax - maxX, minOffset = viewBounds.xMin - minX;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (vertical)
        {
            float maxOffset = viewBounds.yMax - maxY, minOffset = viewBounds.yMin - minY;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>0 at the left/bottom end, 1 at the right/top end.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    float GetNormalized(int axis)
    {
        if (content == null) return 0f;
        UpdateBounds();
        float cs = RectTransform.Get(contentBounds.size, axis), vs = RectTransform.Get(viewBounds.size, axis);
        float cmin = RectTransform.Get(contentBounds.min, axis), vmin = RectTransform.Get(viewBounds.min, axis);
        // Content that fits has no range to divide by, so the answer is just 0 or 1. Otherwise the
        // result is not clamped, and stretched content reads below 0 or above 1.
        if (cs <= vs || Mathf.Approximately(cs, vs)) return vmin > cmin ? 1f : 0f;
        return (vmin - cmin) / (cs - vs);
    }

    void SetNormalized(float value, int axis)
    {
        if (content == null || !float.IsFinite(value)) return;
        Canvas.ForceUpdateCanvases();
        UpdateBounds();
        float hidden = RectTransform.Get(contentBounds.size, axis) - RectTransform.Get(viewBounds.size, axis);
        // Content of 500 in a view of 200 hides 300, so a value of 0.5 puts the content's lower
        // edge 150 below the view's. The value is not clamped here.
        float wantMin = RectTransform.Get(viewBounds.min, axis) - value * hidden;
        float delta = wantMin - RectTransform.Get(contentBounds.min, axis);
        if (MathF.Abs(delta) <= 0.01f) return;
        var p = content.anchoredPosition;
        RectTransform.Set(ref p, axis, RectTransform.Get(p, axis) + delta);
        content.anchoredPosition = p;
        // Cleared so that inertia does not carry the content away from the requested position.
        RectTransform.Set(ref velocity_, axis, 0f);
        UpdateBounds();
    }
}
