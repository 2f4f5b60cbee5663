/*
 * Shows a finished item from values its creator fills in; BuildingPanel runs its initialiser and
 * sets the loader before calling Init, which writes the texts and icons.
 */
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Shared;

/// <summary>One entry of the completed list: how many are finished, the title, the description and the icons.</summary>
public class BuildingCreatedDisplay : Component
{
    public UIText? titleComp, descripComp;
    public Transform? iconHolder;
    public int buildId;
    public int quantity;
    public ResourceLoaderService? loader;
    public string title = "", descrip = "", order = "";
    public string[]? iconPaths;

    public void Init()
    {
        // An empty title leaves the description unwritten too.
        if (!string.IsNullOrEmpty(title)) UpdateText();
        if (iconPaths is { Length: > 0 } && iconHolder != null) BuildingSelectionDisplay.UpdateIcons(iconHolder, iconPaths, loader);
    }

    public void UpdateText()
    {
        // Quantity 3 gives "3 " before the title; zero or less shows the title alone.
        if (titleComp != null) titleComp.text = quantity > 0 ? quantity.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + title : title;
        if (descripComp != null) descripComp.text = descrip;
    }
}
