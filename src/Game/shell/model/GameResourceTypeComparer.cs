namespace SevenAges.Game;

/// <summary>Equality of resource kinds by number; the hash is the number.</summary>
public sealed class GameResourceTypeComparer : IEqualityComparer<GameResourceType>
{
    public bool Equals(GameResourceType x, GameResourceType y) => (int)x == (int)y;
    public int GetHashCode(GameResourceType obj) => (int)obj;
}
