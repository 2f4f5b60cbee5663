namespace SevenAges.Game.Galaxy;

/// <summary>What the player knows of a star: seen, or scanned as looking good or bad.</summary>
public enum StarExploreStatus
{
    Seen = 0,
    LooksGood = 1,
    LooksBad = 2,
}
