/*
 * Writes each event to a list as "name:Event", so a test can check which target was reached and in
 * what order.
 */
using SevenAges.Engine.Ui;

namespace SevenAges.Engine.Tests.Ui;

/// <summary>Records only presses and clicks (a plain button-like target).</summary>
sealed class ClickRecorder : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> log = new();
    void Add(string e) => log.Add(name + ":" + e);
    public void OnPointerDown(PointerEventData d) => Add("Down");
    public void OnPointerUp(PointerEventData d) => Add("Up");
    public void OnPointerClick(PointerEventData d) => Add("Click");
}
