/*
 * Names the panels GalaxyPanelManager switches between, with None matching no panel.
 */
namespace SevenAges.Game.Galaxy;

/// <summary>Stage 7's full-screen panels.</summary>
public enum GalaxyPanel
{
    None = 0,
    Galaxy = 1,
    Building = 2,
    Star = 3,
    Celestial = 4,
    Factory = 5,
    Market = 6,
}
