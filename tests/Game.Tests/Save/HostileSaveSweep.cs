using SevenAges.Engine;
using System.Diagnostics;

namespace SevenAges.Game.Tests.Save;

/// <summary>
/// Every value of every member alone, for a developer hunting faults (the tests run them many at a time):
/// SEVENAGES_HOSTILE_SWEEP=1..7 (a stage) writes a report to SEVENAGES_HOSTILE_REPORT; SEVENAGES_HOSTILE_BASE=full
/// starts from the model with every member set; SEVENAGES_HOSTILE_FILTER keeps the cases whose text holds it;
/// SEVENAGES_HOSTILE_KEEP names a folder to keep each spoilt save in, for a look in the window; SEVENAGES_HOSTILE_STRICT=1
/// fails a run whose next save still holds a number that is not finite.
/// </summary>
public class HostileSaveSweep
{
    [Fact]
    public void Sweep()
    {
        var which = Environment.GetEnvironmentVariable("SEVENAGES_HOSTILE_SWEEP");
        if (string.IsNullOrEmpty(which)) return;
        int stage = int.Parse(which, System.Globalization.CultureInfo.InvariantCulture);
        var report = Environment.GetEnvironmentVariable("SEVENAGES_HOSTILE_REPORT") ?? "/tmp/hostile-" + stage + ".txt";
        int frames = int.Parse(Environment.GetEnvironmentVariable("SEVENAGES_HOSTILE_FRAMES") ?? "240", System.Globalization.CultureInfo.InvariantCulture);
        var good = Environment.GetEnvironmentVariable("SEVENAGES_HOSTILE_BASE") == "full" ? HostileSavePlay.FullBase(stage) : HostileSavePlay.Base(stage);
        var cases = HostileSavePlay.Cases(stage, good);
        bool strict = Environment.GetEnvironmentVariable("SEVENAGES_HOSTILE_STRICT") == "1";
        var filter = Environment.GetEnvironmentVariable("SEVENAGES_HOSTILE_FILTER");
        if (!string.IsNullOrEmpty(filter)) cases = cases.Where(c => c.ToString().Contains(filter, StringComparison.Ordinal)).ToList();
        using var w = new StreamWriter(report) { AutoFlush = true };
        w.WriteLine($"stage {stage}: {cases.Count} cases, base {good.Length} bytes");
        var clock = Stopwatch.StartNew();
        foreach (var c in cases)
        {
            var spoilt = SaveFormat.Read<GameDataModel>(good);
            string? result;
            try
            {
                c.apply(spoilt);
                var bytes = SaveFormat.ToBytes(spoilt);
                if (Environment.GetEnvironmentVariable("SEVENAGES_HOSTILE_KEEP") is { Length: > 0 } keep)
                {
                    // For a look in the window: the spoilt save, in a folder of its own.
                    var dir = Path.Combine(keep, "case" + cases.IndexOf(c));
                    Directory.CreateDirectory(dir);
                    File.WriteAllBytes(Path.Combine(dir, GameSaverService.defaultSaveName), bytes);
                    File.WriteAllText(Path.Combine(dir, "case.txt"), c.ToString());
                }
                string? r = null;
                bool reset = false;
                var t = new Thread(() => r = HostileSavePlay.Run(bytes, frames, out reset, strict), 16 * 1024 * 1024) { IsBackground = true };
                var one = Stopwatch.StartNew();
                t.Start();
                result = t.Join(TimeSpan.FromSeconds(90)) ? r : "HUNG";
                if (result == null && reset) result = "RESET";
                if (one.Elapsed.TotalSeconds > 10) result = (result ?? "") + $" SLOW {one.Elapsed.TotalSeconds:0.0}s";
            }
            catch (Exception e)
            {
                result = "could not write: " + e.GetType().Name + " " + e.Message;
            }
            w.WriteLine(result == null ? "ok    " + c : result == "RESET" ? "reset " + c : "FAIL  " + c + "\n    " + result.Replace("\n", "\n    "));
            if (result == "HUNG") break;
        }
        w.WriteLine($"done in {clock.Elapsed.TotalSeconds:0} s");
    }
}
