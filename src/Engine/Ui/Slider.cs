/*
 * Turns pointer input, or values set in code, into one clamped number and mirrors it in the
 * anchors of the fill and the handle. A press or drag becomes a 0..1 fraction along the track in
 * UpdateDrag, normalizedValue maps that onto the range, and Set stores the result, moves the
 * visuals and then tells the listeners. OnPointerDown has to come before the drags, since it
 * leaves in offset what they subtract. Changes to the limits or to rounding go through Set too, so
 * the stored value is clamped again.
 */
using System.Numerics;

namespace SevenAges.Engine.Ui;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along the
/// track. <see cref="fillRect"/> stretches from the start to the value, <see cref="handleRect"/> sits at it;
/// both are laid out by anchors inside their parents, and the handle's parent (else the fill's) is the track.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public class SliderEvent : UIEvent<float>
    {
        /// <summary>
        /// Own casts the copy back to the field's type, so this has to build a SliderEvent; a plain
        /// UIEvent&lt;float&gt; would fail that cast.
        /// </summary>
        protected override UIEvent<float> CreateCopy() => new SliderEvent();
    }

    RectTransform? fillRect_, handleRect_;
    Direction direction_;
    float minValue_, maxValue_ = 1f, value_;
    bool wholeNumbers_;
    SliderEvent onValueChanged_ = new();
    /// <summary>
    /// How far from the handle's centre the pointer grabbed it, along the track; zero after a press
    /// elsewhere.
    /// </summary>
    Vector2 offset;

    public RectTransform? fillRect { get => fillRect_; set { fillRect_ = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => handleRect_; set { handleRect_ = value; UpdateVisuals(); } }
    public Direction direction { get => direction_; set { if (value != direction_) { direction_ = value; UpdateVisuals(); } } }
    /// <summary>
    /// Set returns early when the value still fits, yet its fraction has moved, hence the extra
    /// UpdateVisuals: 5 sits at 0.5 in 0..10 but at 0.75 in -10..10.
    /// </summary>
    public float minValue { get => minValue_; set { if (float.IsFinite(value) && value != minValue_) { minValue_ = value; Set(value_, true); UpdateVisuals(); } } }
    public float maxValue { get => maxValue_; set { if (float.IsFinite(value) && value != maxValue_) { maxValue_ = value; Set(value_, true); UpdateVisuals(); } } }
    public bool wholeNumbers { get => wholeNumbers_; set { if (value != wholeNumbers_) { wholeNumbers_ = value; Set(value_, true); UpdateVisuals(); } } }
    public SliderEvent onValueChanged { get => SliderEvent.Own(ref onValueChanged_, this); set { onValueChanged_ = value ?? new SliderEvent(); onValueChanged_.ClaimFor(this); } }

    public Slider() { onValueChanged_.ClaimFor(this); }

    public float value { get => wholeNumbers_ ? MathF.Round(value_) : value_; set => Set(value, true); }

    public float normalizedValue
    {
        // Equal limits leave no span to measure against, so the fraction is 0.
        get => minValue_ == maxValue_ ? 0f : Mathf.InverseLerp(minValue_, maxValue_, value);
        set => this.value = Mathf.Lerp(minValue_, maxValue_, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    int axis => direction_ == Direction.LeftToRight || direction_ == Direction.RightToLeft ? 0 : 1;
    bool reverse => direction_ == Direction.RightToLeft || direction_ == Direction.TopToBottom;

    float Clamp(float input)
    {
        // Ordering the limits keeps the clamp range valid when the minimum is above the maximum.
        float lo = MathF.Min(minValue_, maxValue_), hi = MathF.Max(minValue_, maxValue_);
        float v = Mathf.Clamp(input, lo, hi);
        // MathF.Round takes halves to the even neighbour: 2.5 becomes 2, 3.5 becomes 4.
        return wholeNumbers_ ? MathF.Round(v) : v;
    }

    /// <summary>
    /// Non-finite input leaves the value alone. An unchanged result returns before the event, so a
    /// listener that writes the same value back does not loop.
    /// </summary>
    void Set(float input, bool notify)
    {
        if (!float.IsFinite(input)) return;
        float v = Clamp(input);
        if (v == value_) return;
        value_ = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Clamps without firing the event; the visuals are refreshed separately because Set skips
        // them when the value stays the same.
        Set(value_, false);
        UpdateVisuals();
    }

    protected internal override void OnRectTransformDimensionsChange() => UpdateVisuals();

    void UpdateVisuals()
    {
        float nv = normalizedValue;
        int a = axis;
        if (fillRect_ != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Reversed, the start edge moves instead of the end: at 0.25 the fill spans 0.75 to 1
            // rather than 0 to 0.25.
            if (reverse) RectTransform.Set(ref min, a, 1f - nv); else RectTransform.Set(ref max, a, nv);
            if (fillRect_.anchorMin != min) fillRect_.anchorMin = min;
            if (fillRect_.anchorMax != max) fillRect_.anchorMax = max;
        }
        if (handleRect_ != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = reverse ? 1f - nv : nv;
            RectTransform.Set(ref min, a, at);
            RectTransform.Set(ref max, a, at);
            if (handleRect_.anchorMin != min) handleRect_.anchorMin = min;
            if (handleRect_.anchorMax != max) handleRect_.anchorMax = max;
        }
    }

    RectTransform? track => handleRect_?.parent as RectTransform ?? fillRect_?.parent as RectTransform;

    void UpdateDrag(PointerEventData eventData)
    {
        var clickRect = track;
        if (clickRect == null) return;
        var size = RectTransform.Get(clickRect.rect.size, axis);
        if (size <= 0f) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(clickRect, eventData.position, out var local)) return;
        // Measures from the track's own corner, less the grab offset. On a track 200 long, a
        // pointer at 150 with offset 10 gives 140 / 200 = 0.7, or 0.3 when reversed.
        local -= clickRect.rect.position;
        local -= offset;
        float t = Mathf.Clamp01(RectTransform.Get(local, axis) / size);
        normalizedValue = reverse ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        base.OnPointerDown(eventData);
        offset = Vector2.Zero;
        // Grabbing the handle keeps it under the pointer; pressing the track jumps there.
        if (handleRect_ != null && RectTransformUtility.RectangleContainsScreenPoint(handleRect_, eventData.position)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect_, eventData.position, out var inHandle))
        {
            var hr = handleRect_.rect;
            offset = inHandle - hr.center;
            // Only the part along the track matters to a drag, so the cross-axis part is dropped.
            RectTransform.Set(ref offset, 1 - axis, 0f);
        }
        else UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
