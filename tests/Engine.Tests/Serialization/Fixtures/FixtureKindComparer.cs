namespace SevenAges.Engine.Tests.Serialization;

/// <summary>Not marked for saving, like the game's own comparers: it has no state, so the save may hold it.</summary>
public sealed class FixtureKindComparer : IEqualityComparer<FixtureKind>
{
    public bool Equals(FixtureKind x, FixtureKind y) => (int)x == (int)y;
    public int GetHashCode(FixtureKind kind) => (int)kind;
}
