/*
 * Lets a component respond to a drop, given its pointer data.
 */
namespace SevenAges.Engine.Ui;

public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData eventData);
}
