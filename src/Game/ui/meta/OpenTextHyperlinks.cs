using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>Opens the web address of the link tapped in the text of its object; a tap beside any link does nothing.</summary>
public class OpenTextHyperlinks : Component, IPointerClickHandler
{
    UIText? text;

    protected override void Awake() => text = GetComponent<UIText>();

    public void OnPointerClick(PointerEventData eventData)
    {
        var link = text?.FindLinkAt(eventData.position);
        if (!string.IsNullOrEmpty(link)) Platform.OpenUrl(link);
    }
}
