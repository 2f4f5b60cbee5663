/*
 * As the test assembly loads, points the data folder variable at a temporary folder named after
 * the process id, which keeps test processes running at the same time apart, and deletes that
 * folder when the process exits.
 */
using System.Runtime.CompilerServices;
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Save;

/// <summary>Every test that boots the game saves into a temporary data folder, never the player's.</summary>
static class TestDataFolder
{
#pragma warning disable CA2255 // must hold before any test boots the scene
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Use()
    {
        // A folder already set from outside is kept, and is not deleted at exit.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Platform.DataDirVariable))) return;
        var dir = Path.Combine(Path.GetTempPath(), "sevenages-game-tests-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Environment.SetEnvironmentVariable(Platform.DataDirVariable, dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }
}
