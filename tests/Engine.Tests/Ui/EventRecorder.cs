/*
 * Records pointer events, so a test can check which objects received them and in what order. Each
 * handler passes its event's name to Add, which puts the object's name in front and appends the
 * entry to the log.
 */
using SevenAges.Engine.Ui;

namespace SevenAges.Engine.Tests.Ui;

/// <summary>Writes every pointer event it receives into a shared log as "Name:Event".</summary>
sealed class EventRecorder : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Each recorder starts with its own list; assign one list to several recorders to get their
    /// events in a single sequence.
    /// </summary>
    public List<string> log = new();
    public int lastClickCount;

    void Add(string e) => log.Add(name + ":" + e);
    public void OnPointerDown(PointerEventData d) => Add("Down");
    public void OnPointerUp(PointerEventData d) => Add("Up");
    public void OnPointerClick(PointerEventData d) { lastClickCount = d.clickCount; Add("Click"); }
    public void OnPointerEnter(PointerEventData d) => Add("Enter");
    public void OnPointerExit(PointerEventData d) => Add("Exit");
    public void OnBeginDrag(PointerEventData d) => Add("BeginDrag");
    public void OnDrag(PointerEventData d) => Add("Drag");
    public void OnEndDrag(PointerEventData d) => Add("EndDrag");
    public void OnScroll(PointerEventData d) => Add("Scroll");
}
