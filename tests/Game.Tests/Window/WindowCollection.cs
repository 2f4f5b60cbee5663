namespace SevenAges.Game.Tests.Window;

/// <summary>Every window test of the game joins this collection, so they share the one window.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<RaylibWindowFixture>
{
    public const string Name = "Game window";
}
