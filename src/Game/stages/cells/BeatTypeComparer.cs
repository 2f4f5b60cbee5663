// Shared with stage 2 and saved in stage 3's model, so it keeps the game's namespace.
namespace SevenAges.Game;

/// <summary>Equality of beat types by number; the hash is the number.</summary>
public sealed class BeatTypeComparer : IEqualityComparer<BeatType>
{
    public static readonly BeatTypeComparer instance = new();

    public bool Equals(BeatType x, BeatType y) => (int)x == (int)y;
    public int GetHashCode(BeatType obj) => (int)obj;
}
