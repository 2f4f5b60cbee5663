namespace SevenAges.Game.Cells;

/// <summary>Equality of beat types by number; the hash is the number.</summary>
public sealed class BeatTypeComparer : IEqualityComparer<BeatType>
{
    public static readonly BeatTypeComparer instance = new();

    public bool Equals(BeatType x, BeatType y) => (int)x == (int)y;
    public int GetHashCode(BeatType obj) => (int)obj;
}
