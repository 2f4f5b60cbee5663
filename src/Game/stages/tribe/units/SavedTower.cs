namespace SevenAges.Game.Tribe;

/// <summary>The saved record of one tower; the live tower holds this very object, so level changes reach the save.</summary>
[Serializable]
public class SavedTower
{
    public TdTowerType towerType;
    public Int2 towerPosition;
    /// <summary>The ordered level, raised as soon as an upgrade is paid.</summary>
    public int towerLevel;
    /// <summary>A wave was started while the tower stood; it sells for less.</summary>
    public bool hasBeenUsed;
}
