namespace SevenAges.Engine.Ui;

/// <summary>Fires <see cref="onClick"/> when pressed and released over it with the left button (or a finger) while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public class ButtonClickedEvent : UIEvent
    {
        protected override UIEvent CreateCopy() => new ButtonClickedEvent();
    }

    ButtonClickedEvent onClick_ = new();

    public ButtonClickedEvent onClick { get => UIEvent.Own(ref onClick_, this); set { onClick_ = value ?? new ButtonClickedEvent(); onClick_.ClaimFor(this); } }

    public Button() { onClick_.ClaimFor(this); }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
