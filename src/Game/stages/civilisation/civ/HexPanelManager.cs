using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// Shows one of the stage's five panels at a time. Every panel but the map stops game time: the manager holds
/// at most one pause of the shared counted pause, so pauses that others hold (a tutorial panel, the menu) stay theirs.
/// </summary>
public class HexPanelManager : InjectedView
{
    [Inject] public TimeService time { get; private set; } = null!;

    public GameObject? cityPanel, scoutPanel, mapPanel, buildingPanel, techPanel;
    public CameraPanner? cameraPanner;
    public GameObject? gameWorldView;

    Dictionary<HexPanel, GameObject?>? panels_;
    public Dictionary<HexPanel, GameObject?> panels => panels_ ??= new()
    {
        [HexPanel.Map] = mapPanel,
        [HexPanel.City] = cityPanel,
        [HexPanel.Scout] = scoutPanel,
        [HexPanel.Building] = buildingPanel,
        [HexPanel.Tech] = techPanel,
    };

    public HexPanel current { get; private set; }
    /// <summary>Whether this manager holds a pause now.</summary>
    public bool holdsPause { get; private set; }

    public void SwitchTo(HexPanel newPanel)
    {
        current = newPanel;
        foreach (var (kind, panel) in panels) panel?.SetActive(kind == newPanel);
        if (newPanel == HexPanel.Map) ReleasePause();
        else if (!holdsPause && time != null)
        {
            time.Pause();
            holdsPause = true;
        }
        bool world = newPanel is HexPanel.Map or HexPanel.City or HexPanel.Scout;
        if (cameraPanner != null)
        {
            if (world) cameraPanner.Enable();
            else cameraPanner.Disable();
        }
        // The build screen's opaque backdrop covers the map, and the map's tens of thousands of objects take far
        // longer to hide and show again than the whole screen may take to open: it stays live underneath.
        if (newPanel != HexPanel.Building) gameWorldView?.SetActive(world);
    }

    /// <summary>Gives back this manager's pause, if it holds one (on the map, and when the stage is left).</summary>
    public void ReleasePause()
    {
        if (!holdsPause) return;
        holdsPause = false;
        time?.Resume();
    }
}
