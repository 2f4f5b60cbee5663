namespace SevenAges.Engine.Ui;

/// <summary>
/// An on/off widget: a click flips <see cref="isOn"/> and fires <see cref="onValueChanged"/> with the new state;
/// <see cref="graphic"/> (the check mark) shows while on. In a group, turning one on turns the others off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public class ToggleEvent : UIEvent<bool>
    {
        protected override UIEvent<bool> CreateCopy() => new ToggleEvent();
    }

    bool isOn_;
    ToggleGroup? group_;
    ToggleEvent onValueChanged_ = new();
    public Graphic? graphic;

    public ToggleEvent onValueChanged { get => ToggleEvent.Own(ref onValueChanged_, this); set { onValueChanged_ = value ?? new ToggleEvent(); onValueChanged_.ClaimFor(this); } }

    public Toggle() { onValueChanged_.ClaimFor(this); }

    public bool isOn { get => isOn_; set => Set(value, true); }

    public ToggleGroup? group
    {
        get => group_;
        set
        {
            group_?.Unregister(this);
            group_ = value;
            if (group_ != null && isActiveAndEnabled)
            {
                group_.Register(this);
                if (isOn_) group_.NotifyToggleOn(this);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (value == isOn_) return;
        // The last toggle on in a group that may not be empty stays on.
        if (!value && group_ != null && !group_.allowSwitchOff && isActiveAndEnabled && group_.isActiveAndEnabled)
        {
            if (!group_.AnyOtherOn(this)) return;
        }
        isOn_ = value;
        if (value && group_ != null && isActiveAndEnabled) group_.NotifyToggleOn(this);
        ShowGraphic(false);
        if (notify) onValueChanged.Invoke(isOn_);
    }

    void ShowGraphic(bool instant)
    {
        if (graphic == null) return;
        graphic.CrossFadeAlpha(isOn_ ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (group_ != null) group_.Register(this);
        ShowGraphic(true);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        group_?.Unregister(this);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }
}
