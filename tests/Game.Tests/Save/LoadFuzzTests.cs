using System.Diagnostics;
using SevenAges.Engine;
using SevenAges.Game.Tests.Flow;

namespace SevenAges.Game.Tests.Save;

public class LoadFuzzTests
{
    [Fact]
    public void AMutatedSaveNeverEscapesLoad()
    {
        var good = SaveFormat.ToBytes(SaveFixtures.FullModel(11));
        using var f = new FlowFixture().Start();
        // Only the load is under test: the autosave after each load transition would just add disk flushes.
        f.transitions.transitionEnd.RemoveAllListeners();
        string? failure = null;
        int rejected = 0;
        long worstAllocation = 0;
        var worstTime = TimeSpan.Zero;

        int done = 0;
        bool stop = false;
        // On its own thread so a hang shows as a failed join instead of a stuck run; the world is only
        // touched from there while this thread waits.
        var run = new Thread(() =>
        {
            try
            {
                Fuzz();
            }
            catch (Exception e)
            {
                // Whatever happens here must not take the test run down with it (a run given up on may still
                // be writing when the fixture's folder goes).
                failure ??= "the fuzz run stopped: " + e;
            }
        }, 16 * 1024 * 1024) { IsBackground = true };

        void Fuzz()
        {
            var rng = new XorShift(2024);
            var clock = new Stopwatch();
            for (int i = 0; i < 10_000 && failure == null && !Volatile.Read(ref stop); i++)
            {
                File.WriteAllBytes(f.savePath, Mutate(good, rng));
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                clock.Restart();
                try
                {
                    f.saver.Load();
                }
                catch (Exception e)
                {
                    failure = $"mutation {i}: {e.GetType().Name} escaped Load: {e}";
                }
                clock.Stop();
                worstAllocation = Math.Max(worstAllocation, GC.GetAllocatedBytesForCurrentThread() - allocated);
                if (clock.Elapsed > worstTime) worstTime = clock.Elapsed;
                var asides = Directory.GetFiles(f.dataDir, "savedGames.gd.unreadable-*");
                int loadErrors = f.log.Of(LogLevel.Error).Count(l => l.StartsWith("Error Loading Save: ", StringComparison.Ordinal));
                if (asides.Length != loadErrors) failure = $"mutation {i}: {loadErrors} failed loads but {asides.Length} files kept: " + string.Join(", ", asides);
                rejected += loadErrors;
                foreach (var aside in asides) File.Delete(aside);
                lock (f.log.lines) f.log.lines.Clear();
                if (f.stageData.activeStage is < 1 or > 7) failure = $"mutation {i}: active stage {f.stageData.activeStage}";
                if (f.stageData.stagesUnlocked.Length < 8 || !f.stageData.stagesUnlocked[1]) failure = $"mutation {i}: stage 1 locked";
                Volatile.Write(ref done, i + 1);
            }
        }
        run.Start();

        // A hang is a run that stops getting on; a loaded machine only makes it slower.
        for (int seen = -1; !run.Join(TimeSpan.FromSeconds(60));)
        {
            int now = Volatile.Read(ref done);
            if (now == seen)
            {
                Volatile.Write(ref stop, true);
                run.Join(TimeSpan.FromSeconds(30));
                Assert.Fail($"the fuzz run hung after {now} mutations");
            }
            seen = now;
        }
        Assert.Null(failure);
        // A guard against a mutation that makes a load spin, not a speed target (the save bench has that):
        // a loaded machine can stall one load for seconds.
        Assert.True(worstTime < TimeSpan.FromSeconds(30), $"a load took {worstTime}");
        Assert.True(worstAllocation < 64L * 1024 * 1024, $"a load allocated {worstAllocation} bytes");
        Assert.InRange(rejected, 1000, 10_000);
    }

    static byte[] Mutate(byte[] good, XorShift rng)
    {
        var bytes = new List<byte>(good);
        int edits = 1 + rng.Next(4);
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = rng.Next(bytes.Count);
            switch (rng.Next(5))
            {
                case 0: bytes[at] ^= (byte)(1 << rng.Next(8)); break;
                case 1: bytes.RemoveRange(at, bytes.Count - at); break;
                case 2: for (int n = 1 + rng.Next(8); n > 0; n--) bytes.Insert(at, (byte)rng.NextUInt()); break;
                case 3: bytes.RemoveRange(at, Math.Min(1 + rng.Next(8), bytes.Count - at)); break;
                default:
                    // Lengths and ids are 32-bit: the values that break them.
                    int[] extremes = [int.MaxValue, int.MinValue, -1, 0, 1_000_000, 65536, 255];
                    int v = extremes[rng.Next(extremes.Length)];
                    for (int k = 0; k < 4 && at + k < bytes.Count; k++) bytes[at + k] = (byte)(v >> (8 * k));
                    break;
            }
        }
        return bytes.ToArray();
    }
}
