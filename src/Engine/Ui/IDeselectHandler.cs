/*
 * Lets a component respond to losing the selection, given general event data.
 */
namespace SevenAges.Engine.Ui;

public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(BaseEventData eventData);
}
