/*
 * Makes one panel active and the others inactive through SwitchTo, and turns the world view off
 * behind the building, factory and market panels.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>Shows one of stage 7's panels at a time, and hides the world behind the full screens.</summary>
public class GalaxyPanelManager : Component
{
    public GameObject? galaxyPanel, buildingPanel, starPanel, celestialPanel, factoryPanel, marketPanel;
    public GameObject? gameWorldView;
    Dictionary<GalaxyPanel, GameObject?>? panels_;

    public GalaxyPanel current { get; private set; }

    /// <summary>
    /// Built on first use from the fields as they are then, so the panels must be assigned before
    /// the first SwitchTo; later changes to the fields are not picked up.
    /// </summary>
    public Dictionary<GalaxyPanel, GameObject?> panels => panels_ ??= new()
    {
        [GalaxyPanel.Galaxy] = galaxyPanel,
        [GalaxyPanel.Building] = buildingPanel,
        [GalaxyPanel.Star] = starPanel,
        [GalaxyPanel.Celestial] = celestialPanel,
        [GalaxyPanel.Factory] = factoryPanel,
        [GalaxyPanel.Market] = marketPanel,
    };

    public void SwitchTo(GalaxyPanel newPanel)
    {
        current = newPanel;
        // None matches no key, so passing it hides all the panels while the world view stays on.
        foreach (var (key, panel) in panels) panel?.SetActive(key == newPanel);
        gameWorldView?.SetActive(newPanel is not (GalaxyPanel.Building or GalaxyPanel.Factory or GalaxyPanel.Market));
    }
}
