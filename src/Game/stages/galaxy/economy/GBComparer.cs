namespace SevenAges.Game.Galaxy;

/// <summary>Keys maps by building id: equal values, hash the value itself.</summary>
public sealed class GBComparer : IEqualityComparer<GalaxyBuildingId>
{
    public bool Equals(GalaxyBuildingId x, GalaxyBuildingId y) => x == y;
    public int GetHashCode(GalaxyBuildingId obj) => (int)obj;
}
