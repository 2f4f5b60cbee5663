using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Galaxy;

/// <summary>One slot of a factory row: the chosen kind's icon (or the choose mark) and an amount.</summary>
public class GalaxyFactoryButton : InjectedView
{
    [Inject] public ResourceLoaderService? loader;

    public ShinyButton? button;
    public VectorImage? resourceIcon;
    public Sprite? selectResourceSprite;
    public UIText? text;

    GameResourceType? resource_;
    bool iconNeedsUpdate = true;

    public GameResourceType? resource
    {
        get => resource_;
        set { resource_ = value; iconNeedsUpdate = true; }
    }

    protected override void Update() => UpdateIcon();

    public void UpdateIcon()
    {
        if (!iconNeedsUpdate || loader == null || resourceIcon == null) return;
        resourceIcon.sprite = resource_ is { } kind && GameResource.resourceIconPaths.TryGetValue(kind, out var path)
            ? loader.Load<Sprite>(path) : selectResourceSprite;
        iconNeedsUpdate = false;
    }

    public void SetText(string value)
    {
        if (text != null && text.text != value) text.text = value;
    }
}
