namespace SevenAges.Engine.Tests.Serialization;

[Serializable]
public sealed class FixtureKindComparer : IEqualityComparer<FixtureKind>
{
    public bool Equals(FixtureKind x, FixtureKind y) => (int)x == (int)y;
    public int GetHashCode(FixtureKind kind) => (int)kind;
}
