namespace SevenAges.Game.Galaxy;

/// <summary>Where a ship is in its trip.</summary>
public enum ShipTravelPhase
{
    Accelerating = 0,
    Cruising = 1,
    Decelerating = 2,
    Idle = 3,
}
