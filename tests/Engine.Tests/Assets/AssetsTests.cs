/*
 * Checks how assets are found by path, from files on disk and from objects or builders registered
 * in code. The constructor clears the registry, writes a small tree of files into a temporary
 * folder of its own and points Assets at it; Dispose clears the registry again and deletes the
 * folder. Since xUnit makes a new instance for each case, they all start from the same files and
 * an empty log. The tests then read both the returned objects and the captured log, because a
 * refused or missing path shows itself as null plus a message, not as an exception.
 */
namespace SevenAges.Engine.Tests;

[Collection(OneAtATimeCollection.Name)]
public sealed class AssetsTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "sevenages-assets-" + Guid.NewGuid().ToString("N"));
    readonly CapturedLog log = new();

    /// <summary>
    /// Clear has to come before rootDirectory is set, because clearing also puts the root back to
    /// its default; the other way round, the loads would look beside the executable.
    /// </summary>
    public AssetsTests()
    {
        Assets.Clear();
        Write("Palettes/UI.json", "{\"ui\":1}");
        Write("Palettes/Stage1.json", "\uFEFF{\"s\":1}"); // with a byte-order mark
        Write("Palettes/UI.old.json", "old");
        Write("Palettes/deep/Zeta.txt", "z");
        Write("Songs/intro.txt", "la");
        Write("secret.txt", "outside the folder the game asks for");
        Assets.rootDirectory = Path.Combine(root, "assets");
    }

    void Write(string rel, string text)
    {
        var p = Path.Combine(root, "assets", rel);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
    }

    public void Dispose()
    {
        Assets.Clear();
        log.Dispose();
        Directory.Delete(root, true);
    }

    [Fact]
    public void Data_files_load_by_path_without_extension()
    {
        // The second load further down must return the same object, so a file's asset is kept
        // after its first load. Only the last extension is dropped: "UI.old.json" answers to
        // "UI.old" and does not collide with "UI".
        var ui = Assets.Load<TextAsset>("Palettes/UI");
        Assert.NotNull(ui);
        Assert.Equal("UI", ui.name);
        Assert.Equal("{\"ui\":1}", ui.text);
        Assert.Same(ui, Assets.Load<TextAsset>("Palettes/UI"));
        Assert.Equal("{\"s\":1}", Assets.Load<TextAsset>("Palettes/Stage1")!.text);
        Assert.Equal("old", Assets.Load<TextAsset>("Palettes/UI.old")!.text);
        Assert.True(Assets.Exists("Songs/intro"));
        Assert.False(Assets.Exists("Songs/outro"));
        Assert.Empty(log.lines);
    }

    [Fact]
    public void Registered_assets_load_by_type_and_the_wrong_type_or_path_warns()
    {
        var template = GameObject.NewTemplate("Atom");
        Assets.Register("Archetypes/1/atom", template);
        Assert.Same(template, Assets.Load<GameObject>("Archetypes/1/atom"));
        // Asking for a base type of the registered object also succeeds; only an unrelated type
        // gives null and a warning.
        Assert.Same(template, Assets.Load<EngineObject>("Archetypes/1/atom"));

        Assert.Null(Assets.Load<TextAsset>("Archetypes/1/atom"));
        Assert.True(log.Has(LogLevel.Warning, "\"Archetypes/1/atom\" is a GameObject, not a TextAsset"));
        Assert.Null(Assets.Load<GameObject>("Archetypes/1/missing"));
        Assert.True(log.Has(LogLevel.Warning, "Asset not found: \"Archetypes/1/missing\""));
        Assert.Null(Assets.Load<GameObject>("Palettes/UI"));

        // Registering again replaces; removing forgets.
        var other = GameObject.NewTemplate("Atom2");
        Assets.Register("Archetypes/1/atom", other);
        Assert.Same(other, Assets.Load<GameObject>("Archetypes/1/atom"));
        Assert.True(Assets.Remove("Archetypes/1/atom"));
        Assert.False(Assets.Exists("Archetypes/1/atom"));
    }

    [Fact]
    public void LoadAll_gives_one_type_under_a_folder_in_ordinal_path_order()
    {
        Assets.Register("Palettes/Extra", new TextAsset("Extra", "e"));
        Assets.Register("Palettes/AAA", GameObject.NewTemplate("not text"));
        Assets.Register("PalettesX/B", new TextAsset("B", "b")); // a sibling folder sharing a prefix

        // Ordinal order compares whole paths by character code, so capitals sort before small
        // letters and "Palettes/deep/Zeta" comes last. "AAA" is left out for its type, and
        // "PalettesX/B" because the folder name must match in full.
        var names = Assets.LoadAll<TextAsset>("Palettes").Select(a => a.name).ToArray();
        Assert.Equal(new[] { "Extra", "Stage1", "UI", "UI.old", "Zeta" }, names);
        Assert.Equal(new[] { "not text" }, Assets.LoadAll<GameObject>("Palettes/").Select(g => g.name));
        Assert.Empty(Assets.LoadAll<TextAsset>("Nothing"));
        Assert.Equal(9, Assets.LoadAll<object>("").Length); // six files and three registered
    }

    [Fact]
    public void A_data_file_over_the_limit_is_refused_unread_with_an_error_and_the_others_load()
    {
        // This is 10 × 1024 × 1024 = 10,485,760 bytes, the figure in the message. The next file is
        // exactly at the limit, which is still allowed.
        Write("Songs/huge.json", new string(' ', 10 * 1024 * 1024));
        Write("Songs/edge.json", new string(' ', Assets.MaxDataFileBytes));
        Assert.Null(Assets.Load<TextAsset>("Songs/huge"));
        Assert.Equal("Asset \"Songs/huge\" is 10,485,760 bytes, over the 65,536-byte limit of a data file; it is not read", Assert.Single(log.Errors));
        Assert.Equal(Assets.MaxDataFileBytes, Assets.Load<TextAsset>("Songs/edge")!.bytes.Length);
        Assert.Equal(new[] { "edge", "intro" }, Assets.LoadAll<TextAsset>("Songs").Select(a => a.name));
        // LoadAll met the huge file again and logged a second error, so a refusal is reported on a
        // later attempt too, and it does not stop the rest of the folder from loading.
        Assert.Equal(2, log.Errors.Count());
    }

    /// <summary>
    /// A refused path logs an error, whereas a path that is merely not found logs a warning;
    /// checking for errors and no warnings tells the two apart.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("Palettes/../../secret")]
    [InlineData("./secret")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win")]
    [InlineData("Palettes/*")]
    [InlineData("")]
    public void Paths_that_could_leave_the_folder_are_refused(string path)
    {
        Assert.Null(Assets.Load<TextAsset>(path));
        Assert.False(Assets.Exists(path));
        // An empty folder is a valid request to LoadAll, meaning everything, so the empty case is
        // swapped for "../" here.
        Assert.Empty(Assets.LoadAll<TextAsset>(path.Length == 0 ? "../" : path));
        Assets.Register(path, new TextAsset("x", "x"));
        Assert.NotEmpty(log.Errors);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Root_defaults_to_the_assets_folder_beside_the_executable()
    {
        Assets.Clear();
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "assets"), Assets.rootDirectory);
    }

    /// <summary>
    /// Runs the same checks with and without BuildAhead. "Art/lazy" is built ahead twice in the
    /// list to show that the repeat does not run the builder again, and the later loads must not
    /// either: the counter ends at 1 both ways.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lazy_asset_is_built_once_on_its_first_load_or_ahead_on_a_worker_and_a_failing_builder_leaves_the_path_unknown(bool ahead)
    {
        int built = 0;
        Assets.RegisterLazy("Art/lazy", () => { built++; return new TextAsset("lazy", "made"); });
        Assets.RegisterLazy("Art/broken", () => throw new InvalidOperationException("no paint"));
        // A lazy path exists before its builder has run; the counter is still 0 when nothing was
        // built ahead.
        Assert.True(Assets.Exists("Art/lazy"));
        if (ahead)
            foreach (var path in new[] { "Art/lazy", "Art/broken", "Art/lazy" }) Assets.BuildAhead(path);
        else Assert.Equal(0, built);

        var first = Assets.Load<TextAsset>("Art/lazy");
        Assert.Equal("made", first!.text);
        Assert.Same(first, Assets.Load<TextAsset>("Art/lazy"));
        Assert.Equal(new[] { first }, Assets.LoadAll<TextAsset>("Art").Where(a => a.name == "lazy"));
        Assert.Equal(1, built);

        Assert.Null(Assets.Load<TextAsset>("Art/broken"));
        Assert.Contains(log.lines, l => l.message.Contains("Building the asset \"Art/broken\" failed") && l.message.Contains("no paint"));
        // The failure is logged with the builder's own message, and afterwards the path counts as
        // unregistered, unlike the lazy one that succeeded.
        Assert.False(Assets.Exists("Art/broken"));
    }
}
