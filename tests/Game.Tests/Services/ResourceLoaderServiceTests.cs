using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Services;

public class ResourceLoaderServiceTests : IDisposable
{
    readonly World world = new();
    readonly ResourceLoaderService loader = new();

    public ResourceLoaderServiceTests() => Assets.Clear();

    public void Dispose()
    {
        Assets.Clear();
        world.Dispose();
    }

    [Fact]
    public void CachedLoadsHappenOncePerPathAndType()
    {
        var first = new TextAsset("notes", "one");
        Assets.Register("Test/notes", first);
        Assert.Same(first, loader.Load<TextAsset>("Test/notes", true));

        // Replaced in the registry: the cache keeps its answer, even for a load that does not cache.
        var second = new TextAsset("notes", "two");
        Assets.Register("Test/notes", second);
        Assert.Same(first, loader.Load<TextAsset>("Test/notes", true));
        Assert.Same(first, loader.Load<TextAsset>("Test/notes", false));

        // Loads that do not cache load every time.
        Assets.Register("Test/panel", first);
        Assert.Same(first, loader.Load<TextAsset>("Test/panel", false));
        Assets.Register("Test/panel", second);
        Assert.Same(second, loader.Load<TextAsset>("Test/panel", false));

        // The same path asked as another kind has its own entry: no sprite, and the text is not lost.
        Assert.Null(loader.Load<Sprite>("Test/notes", true));
        Assert.Same(first, loader.Load<TextAsset>("Test/notes", true));
        Assert.Equal(2, loader.cachedCount);

        loader.Free("Test/notes");
        Assert.Equal(0, loader.cachedCount);
        Assert.Same(second, loader.Load<TextAsset>("Test/notes", true));
        loader.FreeAll();
        Assert.Equal(0, loader.cachedCount);
    }

    [Fact]
    public void AMissingAssetIsCachedAsNothing()
    {
        using var log = new LogCapture();
        Assert.Null(loader.Load<GameObject>("Archetypes/none", true));
        Assert.Null(loader.Load<GameObject>("Archetypes/none", true));
        Assert.Single(log.Of(LogLevel.Warning));
        // Registered later: the cached miss still answers, until freed.
        Assets.Register("Archetypes/none", GameObject.NewTemplate("none"));
        Assert.Null(loader.Load<GameObject>("Archetypes/none", true));
        loader.Free("Archetypes/none");
        Assert.NotNull(loader.Load<GameObject>("Archetypes/none", true));
    }

    [Fact]
    public void LoadAllGivesTheFolderInPathOrder()
    {
        var b = GameObject.NewTemplate("b");
        var a = GameObject.NewTemplate("a");
        Assets.Register("Archetypes/5/b", b);
        Assets.Register("Archetypes/5/a", a);
        Assets.Register("Archetypes/5/text", new TextAsset("text", "x"));
        Assert.Equal(new[] { a, b }, loader.LoadAll<GameObject>("Archetypes/5"));
    }
}
