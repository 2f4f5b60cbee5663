using System.Globalization;
using System.Runtime.CompilerServices;

namespace SevenAges.Engine.Tests.Serialization;

/// <summary>
/// The child process of the kill test: the test assembly started as a program with SEVENAGES_SAVE_LOOP set
/// saves to that path in a loop until it is killed (or half a minute passes, so a lost child ends by itself).
/// </summary>
static class SaveLoopChild
{
    public const string PathVariable = "SEVENAGES_SAVE_LOOP", StartVariable = "SEVENAGES_SAVE_LOOP_START";

#pragma warning disable CA2255 // the hook must run before the test host's empty entry point
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenAsked()
    {
        string? path = Environment.GetEnvironmentVariable(PathVariable);
        if (string.IsNullOrEmpty(path)) return;
        int count = int.Parse(Environment.GetEnvironmentVariable(StartVariable) ?? "0", CultureInfo.InvariantCulture);
        var root = BigModel(count);
        var until = DateTime.UtcNow.AddSeconds(30);
        Console.Out.WriteLine("saving");
        Console.Out.Flush();
        while (DateTime.UtcNow < until)
        {
            root.count = ++count;
            SaveFormat.WriteFile(path, root);
        }
        Environment.Exit(0);
    }

    /// <summary>Big enough that a write takes a few milliseconds, so kills land inside it.</summary>
    public static FixtureRoot BigModel(int count)
    {
        var root = FixtureFactory.Full();
        root.count = count;
        root.grid = new FixtureChild?[3000];
        for (int i = 0; i < root.grid.Length; i++) root.grid[i] = new FixtureChild { id = i, label = "cell", weight = i };
        return root;
    }
}
