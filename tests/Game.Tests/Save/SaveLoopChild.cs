using System.Globalization;
using System.Runtime.CompilerServices;
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Save;

/// <summary>
/// The child process of the kill test: the test assembly started as a program with SEVENAGES_GAME_SAVE_LOOP
/// set to a data folder boots the game there and saves in a loop until it is killed (or half a minute
/// passes, so a lost child ends by itself).
/// </summary>
static class SaveLoopChild
{
    public const string DirVariable = "SEVENAGES_GAME_SAVE_LOOP";

#pragma warning disable CA2255 // the hook must run before the test host's empty entry point
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenAsked()
    {
        string? dir = Environment.GetEnvironmentVariable(DirVariable);
        if (string.IsNullOrEmpty(dir)) return;
        Log.WriteToConsole = false;
        Environment.SetEnvironmentVariable(Platform.DataDirVariable, dir);
        using var world = new World();
        GameSceneBuilder.Build(world);
        world.Step(1f / 60f);
        var saver = GameObject.Find("GameSystems")!.GetComponent<GameSaverService>()!;
        var stats = saver.gameData.statsModel;
        Grow(stats);
        // The first save builds the writer; the kills are meant for the writes after it.
        saver.Save();
        saver.FinishWriting();
        var until = DateTime.UtcNow.AddSeconds(30);
        Console.Out.WriteLine("saving");
        Console.Out.Flush();
        while (DateTime.UtcNow < until)
        {
            stats.tapCount[1]++;
            saver.Save();
        }
        Environment.Exit(0);
    }

    /// <summary>Big enough that a save takes a few milliseconds, so kills land inside it.</summary>
    public static void Grow(StatsModel stats)
    {
        while (stats.gameStartDates.Count < 20_000)
            stats.gameStartDates.Add("2026-01-01T00:00:00." + stats.gameStartDates.Count.ToString("D7", CultureInfo.InvariantCulture) + "Z");
    }
}
