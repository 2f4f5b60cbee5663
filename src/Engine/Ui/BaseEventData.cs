namespace SevenAges.Engine.Ui;

/// <summary>What every interface event carries: the event system and whether a handler used it up.</summary>
public class BaseEventData
{
    public EventSystem? eventSystem;
    public bool used { get; private set; }

    public BaseEventData(EventSystem? eventSystem) { this.eventSystem = eventSystem; }

    public void Use() => used = true;
    public void Reset() => used = false;

    public GameObject? selectedObject => eventSystem?.currentSelectedGameObject;
}
