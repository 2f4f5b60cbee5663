namespace SevenAges.Engine.Tests.Window;

/// <summary>Every window test of the engine joins this collection, so they share the one window; they run one at a time, after the rest.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<RaylibWindowFixture>
{
    public const string Name = "Window";
}
