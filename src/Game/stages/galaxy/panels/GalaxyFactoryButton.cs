/*
 * Shows one resource choice on a button of a factory row. Setting the resource writes the name at
 * once and marks the icon as stale; Update then loads the icon when the loader and the image are
 * there.
 */
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Galaxy;

/// <summary>One slot of a factory row: the chosen kind's icon (or the choose mark), an amount and, on the product, its name.</summary>
public class GalaxyFactoryButton : InjectedView
{
    [Inject] public ResourceLoaderService? loader { get; private set; }

    public ShinyButton? button;
    public VectorImage? resourceIcon;
    public Sprite? selectResourceSprite;
    public UIText? text;
    public UIText? nameText;

    GameResourceType? resource_;
    /// <summary>
    /// Starts true so that a slot never given a resource still gets the choose mark.
    /// </summary>
    bool iconNeedsUpdate = true;

    public GameResourceType? resource
    {
        get => resource_;
        set
        {
            resource_ = value;
            iconNeedsUpdate = true;
            if (nameText != null)
                nameText.text = value is { } kind ? GalaxyResource.GalaxyResourceNames.TryGetValue(kind, out var n) ? n : kind.ToString() : "";
        }
    }

    protected override void Update() => UpdateIcon();

    public void UpdateIcon()
    {
        // The flag stays set while the loader or image is missing, so the icon is tried again on
        // the next frame.
        if (!iconNeedsUpdate || loader == null || resourceIcon == null) return;
        resourceIcon.sprite = resource_ is { } kind && GameResource.resourceIconPaths.TryGetValue(kind, out var path)
            ? loader.Load<Sprite>(path) : selectResourceSprite;
        iconNeedsUpdate = false;
    }

    /// <summary>
    /// Skips the write when the text is already the same.
    /// </summary>
    public void SetText(string value)
    {
        if (text != null && text.text != value) text.text = value;
    }
}
