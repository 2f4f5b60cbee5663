/*
 * Keeps one planet resource's income and deposit richness up to date on screen. Assigning a
 * resource writes its name and resets what was remembered of the previous one; Update then fills
 * in icon, income and richness frame by frame. Income comes from the resourceDeltas of the base
 * class, looked up by resource type, while richness is derived from the amount left in the
 * deposit.
 */
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// A planet list entry: icon, name, yearly income and how rich the deposit still is, the last two coloured
/// by that richness. Texts are rewritten only when their values change.
/// </summary>
public class GalaxyIncomeDisplay : GalaxyResourceDisplayBase
{
    [Inject] public StringChanger stringChanger { get; private set; } = null!;
    [Inject] public ResourceLoaderService? loader { get; private set; }
    [Inject] public PaletteService? palettes { get; private set; }

    public VectorImage? resourceIcon;
    public UIText? resourceText, resourceChange, resourceAbundance;

    /// <summary>
    /// Key under which stringChanger tracks the income text; it changes with the resource type.
    /// </summary>
    string resourceDeltaId = "";
    bool iconNeedsUpdate = true;
    /// <summary>
    /// The richness last written; null forces the text and colours to be written on the next
    /// Update.
    /// </summary>
    ResourceAbundance? shownAbundance;
    GalaxyResource? resource_;

    public override GalaxyResource? resource
    {
        get => resource_;
        set
        {
            // Assigning the same record again costs nothing. A null record leaves the old texts
            // standing, and Update does nothing until a new one comes.
            if (ReferenceEquals(value, resource_)) return;
            resource_ = value;
            if (value == null) return;
            string name = value.type.ToString();
            if (resourceText != null) resourceText.text = name;
            // Must run before the key is replaced, or the previous resource's value would stay
            // behind under the old key.
            stringChanger?.ClearValue(resourceDeltaId);
            resourceDeltaId = "resource-delta-" + name;
            iconNeedsUpdate = true;
            shownAbundance = null;
        }
    }

    protected override void Update()
    {
        if (resource_ == null) return;
        if (iconNeedsUpdate && resourceIcon != null && loader != null)
        {
            if (GameResource.resourceIconPaths.TryGetValue(resource_.type, out var path)) resourceIcon.sprite = loader.Load<Sprite>(path);
            iconNeedsUpdate = false;
        }
        if (resourceChange != null)
        {
            if (resourceDeltas != null && resourceDeltas.TryGetValue(resource_.type, out var delta))
                stringChanger?.UpdateStringShortFormat(resourceChange, resourceDeltaId, delta.amount, "+");
            else if (resourceChange.text.Length != 0)
            {
                // With no income entry the text is emptied and its tracked value cleared along
                // with it, so the two stay in step if the income returns. The length check keeps
                // this from repeating each frame.
                resourceChange.text = "";
                stringChanger?.ClearValue(resourceDeltaId);
            }
        }
        // A resource without a totalAmount has no deposit to judge, so its richness text and
        // colours are not touched.
        if (resource_.totalAmount is int left && resourceAbundance != null)
        {
            var abundance = GalaxyResource.GetAbundance(left);
            // Compares the band and not the amount, so a shrinking deposit causes a rewrite only
            // when it crosses into another band.
            if (abundance != shownAbundance)
            {
                shownAbundance = abundance;
                resourceAbundance.text = GalaxyResource.ResourceAbundanceNames[abundance];
                if (palettes?.resourceAbundances is { } p)
                {
                    var c = GalaxyResource.GetAbundanceColor(p, abundance);
                    resourceAbundance.color = c;
                    if (resourceChange != null) resourceChange.color = c;
                }
            }
        }
    }

    protected override void OnDisable() => stringChanger?.ClearValue(resourceDeltaId);
}
