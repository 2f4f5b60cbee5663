using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using SevenAges.Game;

namespace SevenAges.Bench;

/// <summary>
/// Launch to the first drawn frame of the real game, as a player launches it (the App's Release build, a process of
/// its own each time), on a fresh data folder and on the <see cref="RichSave"/>, taking turns so both meet the same
/// machine: <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release -- startup [launches] [SevenAges.dll ...]</c>
/// (several builds, a before and an after, take turns in one run).
/// Each figure is the game's own log line "First frame drawn … s after launch" (from the process's start). Targets:
/// a fresh launch under 1 s, the rich save within 1.25 × of it.
/// </summary>
public static partial class StartupHarness
{
    [GeneratedRegex(@"First frame drawn ([0-9.]+) s after launch")]
    private static partial Regex FirstFrameLine();

    [DllImport("libc", EntryPoint = "kill")]
    static extern int Kill(int pid, int signal);

    const int SigTerm = 15;

    public static void Run(string[] args)
    {
        int launches = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 8;
        // Several builds given take turns launch by launch, so a before and an after meet the same machine.
        string[] apps = args.Length > 2 ? args[2..].Select(Path.GetFullPath).ToArray() : [BuildApp()];
        SevenAges.Engine.Log.WriteToConsole = false;
        string root = Path.Combine(Path.GetTempPath(), "sevenages-startup-" + Guid.NewGuid().ToString("N"));
        string save = RichSave.WriteTo(Path.Combine(root, "save"));
        Console.WriteLine("// " + RichSave.Describe());
        var fresh = apps.Select(_ => new List<double>()).ToArray();
        var rich = apps.Select(_ => new List<double>()).ToArray();
        try
        {
            // One launch of each first, unmeasured: the disk cache and the runtime's files, as on a player's second launch.
            foreach (var app in apps)
            {
                Launch(app, root, null);
                Launch(app, root, save);
            }
            for (int i = 0; i < launches; i++)
                for (int a = 0; a < apps.Length; a++)
                {
                    int n = (a + i) % apps.Length;
                    // Alternating which goes first, so neither always follows the other.
                    bool freshFirst = i % 2 == 0;
                    for (int k = 0; k < 2; k++)
                    {
                        bool isFresh = (k == 0) == freshFirst;
                        var s = Launch(apps[n], root, isFresh ? null : save);
                        if (s is double seconds) (isFresh ? fresh : rich)[n].Add(seconds);
                    }
                }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
        for (int n = 0; n < apps.Length; n++)
        {
            double f = Median(fresh[n]), r = Median(rich[n]);
            Console.WriteLine("// " + apps[n]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fresh data folder: median {f:F3} s (min {fresh[n].DefaultIfEmpty(double.NaN).Min():F3}, max {fresh[n].DefaultIfEmpty(double.NaN).Max():F3}; {fresh[n].Count} launches)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rich save:         median {r:F3} s (min {rich[n].DefaultIfEmpty(double.NaN).Min():F3}, max {rich[n].DefaultIfEmpty(double.NaN).Max():F3}; {rich[n].Count} launches)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rich / fresh: {r / f:F2}"));
        }
    }

    static double Median(List<double> v) => v.Count == 0 ? double.NaN : v.OrderBy(x => x).ElementAt(v.Count / 2);

    /// <summary>Builds the App's Release output, as the play command does, and returns its path.</summary>
    static string BuildApp()
    {
        string dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "SevenAges.sln"))) dir = Path.GetDirectoryName(dir) ?? throw new InvalidOperationException("not inside the repository");
        var build = Process.Start(new ProcessStartInfo("dotnet", ["build", Path.Combine(dir, "src", "App"), "-c", "Release", "-v", "q", "-nologo"]) { RedirectStandardOutput = true })!;
        build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0) throw new InvalidOperationException("the App did not build");
        return Directory.GetFiles(Path.Combine(dir, "src", "App", "bin", "Release"), "SevenAges.dll", SearchOption.AllDirectories).First();
    }

    /// <summary>One launch: a data folder of its own (with the save when given), the game's line read, then SIGTERM.</summary>
    static double? Launch(string app, string root, string? save)
    {
        string data = Path.Combine(root, "data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        if (save != null) File.Copy(save, Path.Combine(data, GameSaverService.defaultSaveName));
        var start = new ProcessStartInfo("dotnet", [app]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment[SevenAges.Engine.Platform.DataDirVariable] = data;
        using var game = Process.Start(start)!;
        game.ErrorDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        double? seconds = null;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(30) && game.StandardOutput.ReadLine() is { } line)
        {
            var m = FirstFrameLine().Match(line);
            if (!m.Success) continue;
            seconds = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            break;
        }
        // A second of play, as a player's first look, then the quit the window's close would make.
        Thread.Sleep(1000);
        Kill(game.Id, SigTerm);
        game.StandardOutput.ReadToEnd();
        if (!game.WaitForExit(10_000)) game.Kill();
        if (seconds == null) Console.WriteLine("// a launch drew no frame" + (save != null ? " (rich save)" : ""));
        return seconds;
    }
}
