namespace SevenAges.Game.Civilisation;

/// <summary>The view of one map cell. Bare for now: the map on screen gives it its drawing and exploration look.</summary>
public class HexCellDisplay : InjectedView
{
    public HexCell? cell;

    /// <summary>Told when the cell's exploration rose.</summary>
    public virtual void ExploreUpdate() { }

    /// <summary>Redraws the cell's look (selection, selectability).</summary>
    public virtual void UpdateDisplay() { }

    /// <summary>Shows the picture of the building now standing on the cell.</summary>
    public virtual void AddBuildingDisplay(string mapImagePath) { }

    /// <summary>Takes the building's picture away.</summary>
    public virtual void ClearBuildingDisplay() { }
}
