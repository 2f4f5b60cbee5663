namespace SevenAges.Game.Civilisation;

/// <summary>The view of one map cell. Bare for now: the map on screen gives it its drawing and exploration look.</summary>
public class HexCellDisplay : InjectedView
{
    public HexCell? cell;

    /// <summary>Told when the cell's exploration rose.</summary>
    public virtual void ExploreUpdate() { }

    /// <summary>Redraws the cell's look (selection, selectability).</summary>
    public virtual void UpdateDisplay() { }
}
