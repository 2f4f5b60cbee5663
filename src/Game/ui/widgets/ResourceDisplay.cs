using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// The icon and amount of a <see cref="GameResource"/> in a cost row. The owner sets <see cref="resource"/> and
/// <see cref="loader"/>, then calls <see cref="Init"/>; with <see cref="availableAmount"/> set the amount turns
/// dark grey when it is not covered.
/// </summary>
public sealed class ResourceDisplay : Component
{
    public UIText? costText;
    public VectorImage? resourceIcon;
    public GameResource? resource { get; set; }
    public ResourceLoaderService? loader { get; set; }
    public int? availableAmount { get; set; }
    public NumberFormatLength numberFormat;

    public void Init()
    {
        if (resource == null) { Log.Error("ResourceDisplay needs a resource"); return; }
        if (resourceIcon != null && GameResource.resourceIconPaths.TryGetValue(resource.type, out var path))
        {
            var sprite = loader != null ? loader.Load<Sprite>(path) : Assets.Load<Sprite>(path);
            resourceIcon.sprite = sprite;
        }
        UpdateText();
    }

    public void UpdateText()
    {
        if (resource == null || costText == null) return;
        costText.text = resource.amount.Format(numberFormat);
        if (availableAmount is int available)
            costText.color = available >= resource.amount ? Color.white : Colors.darkGray;
    }
}
