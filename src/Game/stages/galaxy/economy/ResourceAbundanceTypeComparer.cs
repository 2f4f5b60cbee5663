namespace SevenAges.Game.Galaxy;

/// <summary>Keys maps by abundance: equal values, hash the value itself.</summary>
public sealed class ResourceAbundanceTypeComparer : IEqualityComparer<ResourceAbundance>
{
    public bool Equals(ResourceAbundance x, ResourceAbundance y) => x == y;
    public int GetHashCode(ResourceAbundance obj) => (int)obj;
}
