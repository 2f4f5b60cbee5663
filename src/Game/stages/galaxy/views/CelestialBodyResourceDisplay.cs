/*
 * Shows one resource's abbreviation in two text layers and tints the upper one by abundance. Init
 * sets the text and swaps the signal subscription; Update then recolours each frame except while a
 * view change runs. Recolor asks TryGetAbundance for the level and leaves the colour alone when
 * there is none.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// One deposit label under a body: the resource's short name, coloured by how much is left. A colony's
/// mined-down deposit shows its remaining amount; an unsettled body shows what it was generated with.
/// Set up by its body with <see cref="Init"/> each time the body is shown.
/// </summary>
public class CelestialBodyResourceDisplay : Component
{
    public StageSevenDataModel? stageSevenData;
    public CelestialBodyData? data;
    public GameResourceType resourceType;
    public GalaxyTransitionSignal? galaxyTransitionSignal;
    public TextRenderer? resourceText, resourceTextUnderlay;

    GalaxyTransitioner? transitioner;
    ColorPalette? resourcePalette;
    GalaxyTransitionSignal? subscribed;
    bool reported;
    /// <summary>
    /// Held in a field so that RemoveListener is given the same delegate that AddListener received.
    /// </summary>
    readonly Action<GalaxyTransitionInfo> onTransition;

    public CelestialBodyResourceDisplay() => onTransition = info => transitioner = info.transitioner;

    public void Init()
    {
        resourcePalette = PaletteLibrary.Find("Stage 7 Resource Abundances");
        // An unknown type returns before the text, colour or subscription is touched, so those
        // keep the values of the previous Init.
        if (!GalaxyResource.GalaxyResourceAbbr.TryGetValue(resourceType, out var abbr))
        {
            Log.Warning("No resource abbreviation for " + resourceType);
            return;
        }
        reported = false;
        if (resourceText != null) resourceText.text = abbr;
        if (resourceTextUnderlay != null) resourceTextUnderlay.text = abbr;
        Recolor();
        // Repeated Init calls with the same signal must not add the listener twice.
        if (subscribed != galaxyTransitionSignal)
        {
            subscribed?.RemoveListener(onTransition);
            subscribed = galaxyTransitionSignal;
            subscribed?.AddListener(onTransition);
        }
    }

    protected override void Update()
    {
        if (transitioner != null && transitioner.inProgress) return;
        Recolor();
    }

    void Recolor()
    {
        if (resourceText == null || resourcePalette == null || !TryGetAbundance(out var abundance)) return;
        // The fader owns the alpha.
        resourceText.color = GalaxyResource.GetAbundanceColor(resourcePalette, abundance).WithAlpha(resourceText.color.a);
    }

    /// <summary>
    /// A colony's stock wins over the generated deposit. A missing colony, a missing stock or a
    /// null totalAmount falls through to the first deposit of this type.
    /// </summary>
    bool TryGetAbundance(out ResourceAbundance abundance)
    {
        abundance = ResourceAbundance.Depleted;
        if (data == null) return false;
        if (stageSevenData != null && stageSevenData.settlements.TryGetValue(data.id, out var colony)
            && colony.resources.TryGetValue(resourceType, out var stock) && stock.totalAmount is { } left)
        {
            abundance = GalaxyResource.GetAbundance(left);
            return true;
        }
        if (data.resourceDeposits != null)
            foreach (var d in data.resourceDeposits)
                if (d.type == resourceType) { abundance = d.abundance; return true; }
        // Update comes here each frame, so the flag limits the error to one per Init.
        if (!reported) Log.Error("CB Resource display couldn't find resource type " + resourceType);
        reported = true;
        return false;
    }

    protected override void OnDestroy() => subscribed?.RemoveListener(onTransition);
}
