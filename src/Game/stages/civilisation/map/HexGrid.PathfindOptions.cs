namespace SevenAges.Game.Civilisation;

public partial class HexGrid
{
    /// <summary>A route query, and the key of the route cache: equal member by member.</summary>
    public record struct PathfindOptions
    {
        public HexCoordinates src, dest;
        public bool canMoveOnWater, canMoveOnLand, avoidWater, avoidLand;
        /// <summary>The most steps a route may take.</summary>
        public int? maxTileDistance;
        /// <summary>The most cost a route may reach before it stops being extended.</summary>
        public int? maxMoveCost;
    }
}
