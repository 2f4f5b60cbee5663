/*
 * Lets a component respond to becoming selected, given general event data.
 */
namespace SevenAges.Engine.Ui;

public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}
