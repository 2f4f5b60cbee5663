namespace SevenAges.Game.Civilisation;

/// <summary>Map keys of HexFeature compared by number, without boxing; the hash is the number itself.</summary>
public sealed class HexFeatureComparer : IEqualityComparer<HexFeature>
{
    public bool Equals(HexFeature a, HexFeature b) => a == b;
    public int GetHashCode(HexFeature value) => (int)value;
}
