using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Civilisation;

/// <summary>The factor popup's root: a tap anywhere on it closes it.</summary>
public class ContentPopup : UIBehaviour, IPointerClickHandler
{
    public RectTransform? content;
    public CityPopupDisplay? popupDisplay;
    /// <summary>Told when the popup closes itself, so its owner forgets it.</summary>
    public Action? onClosed;

    public void OnPointerClick(PointerEventData eventData) => OnPopupClick();

    public void OnPopupClick()
    {
        onClosed?.Invoke();
        Destroy(gameObject);
    }
}
