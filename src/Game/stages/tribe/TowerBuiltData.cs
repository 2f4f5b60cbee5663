namespace SevenAges.Game.Tribe;

/// <summary>A build, sell or upgrade request from the tower panel.</summary>
public class TowerBuiltData
{
    public TdTile? tile;
    public TdTowerType towerType;

    public TowerBuiltData() { }
    public TowerBuiltData(TdTile? tile, TdTowerType towerType) { this.tile = tile; this.towerType = towerType; }
}
