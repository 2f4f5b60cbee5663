namespace SevenAges.Engine.Tests.Window;

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<RaylibWindowFixture>
{
    public const string Name = "Window";
}
