using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// The animated on/off switch of the settings menu. A click toggles it (state, success haptic, sound,
/// event, in that order) and the knob slides over <see cref="KnobMovementDuration"/> of unscaled time, so it
/// also moves while the game is paused. Assigning <see cref="isOn"/> only shows the state, at once.
/// </summary>
public class Switch : InjectedView, IPointerClickHandler
{
    public class ToggleEvent : UIEvent<bool>
    {
        protected override UIEvent<bool> CreateCopy() => new ToggleEvent();
    }

    [Inject] public AudioService? audioService { get; private set; }
    public Transform? SwitchKnob;
    public VectorImage? background;
    bool isOn_;
    public Transform? OffPosition;
    public Transform? OnPosition;
    public AnimationCurve KnobMovementCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float KnobMovementDuration = 0.2f;
    public Color onColor = "3BC97A".HexToColor();
    public Color offColor = "9AA1B2".HexToColor();
    public AudioClip? toggleClip;
    ToggleEvent onValueChanged_ = new();
    public float _knobMovementStartedAt = -50f;
    public bool interactable = true;
    // Frames rarely land on the end of the movement: the first frame past it puts the knob at rest.
    bool movementSettled = true;

    public ToggleEvent onValueChanged { get => UIEvent<bool>.Own(ref onValueChanged_, this); set => onValueChanged_ = value ?? new ToggleEvent(); }

    /// <summary>Shows the state at once: knob at rest, background in the state's colour; no event, sound or haptic.</summary>
    public bool isOn
    {
        get => isOn_;
        set
        {
            isOn_ = value;
            SetKnobPosition();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        SetKnobPosition();
    }

    public virtual void SwitchState()
    {
        _knobMovementStartedAt = Time.unscaledTime;
        movementSettled = false;
        isOn_ = !isOn_;
        Haptics.Success();
        audioService?.PlaySfx(toggleClip, 1f);
        onValueChanged.Invoke(isOn_);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (interactable) SwitchState();
    }

    protected override void Update()
    {
        float elapsed = Time.unscaledTime - _knobMovementStartedAt;
        float a;
        if (elapsed < KnobMovementDuration) a = KnobMovementCurve.Evaluate(elapsed / KnobMovementDuration);
        else if (!movementSettled) { movementSettled = true; a = KnobMovementCurve.Evaluate(1f); }
        else return;
        var from = isOn_ ? OffPosition : OnPosition;
        var to = isOn_ ? OnPosition : OffPosition;
        if (SwitchKnob != null && from != null && to != null) SwitchKnob.position = Vector3.Lerp(from.position, to.position, a);
        if (background != null) background.color = isOn_ ? Color.Lerp(offColor, onColor, a) : Color.Lerp(onColor, offColor, a);
    }

    void SetKnobPosition()
    {
        var rest = isOn_ ? OnPosition : OffPosition;
        if (SwitchKnob != null && rest != null) SwitchKnob.position = rest.position;
        if (background != null) background.color = isOn_ ? onColor : offColor;
    }

    /// <summary>(x − A) / (B − A) × (D − C) + C.</summary>
    public static float Remap(float x, float A, float B, float C, float D) => (x - A) / (B - A) * (D - C) + C;
}
