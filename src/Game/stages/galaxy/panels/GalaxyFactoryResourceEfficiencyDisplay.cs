using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Galaxy;

/// <summary>One element of the factory's research strip: its icon and the bonus its research stock gives.</summary>
public class GalaxyFactoryResourceEfficiencyDisplay : InjectedView
{
    [Inject] public ResourceLoaderService? loader { get; private set; }

    public VectorImage? resourceIcon;
    public UIText? resourceAmt;
    public GameResourceType iconResourceType;
    public GalaxyResource? resource;
    public float settlementEfficiencyBonus;
    bool iconNeedsUpdate = true;

    /// <summary>Sets the element shown, the research stock behind it and the star's own bonus, and writes the text.</summary>
    public void Show(GameResourceType element, GalaxyResource? research, float starBonus)
    {
        if (element != iconResourceType) iconNeedsUpdate = true;
        iconResourceType = element;
        resource = research;
        settlementEfficiencyBonus = starBonus;
        float bonus = GalaxyResource.GetResourceEfficiencyBonus(research?.amount ?? 0) + settlementEfficiencyBonus;
        if (resourceAmt != null) resourceAmt.text = GalaxyBuildScreen.Percent(bonus);
        UpdateIcon();
    }

    protected override void Update() => UpdateIcon();

    void UpdateIcon()
    {
        if (!iconNeedsUpdate || loader == null || resourceIcon == null) return;
        if (GameResource.resourceIconPaths.TryGetValue(iconResourceType, out var path)) resourceIcon.sprite = loader.Load<Sprite>(path);
        iconNeedsUpdate = false;
    }
}
