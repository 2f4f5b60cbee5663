namespace SevenAges.Game.Civilisation;

/// <summary>Map keys of HexBonusResource compared by number, without boxing; the hash is the number itself.</summary>
public sealed class HexBonusResourceComparer : IEqualityComparer<HexBonusResource>
{
    public bool Equals(HexBonusResource a, HexBonusResource b) => a == b;
    public int GetHashCode(HexBonusResource value) => (int)value;
}
