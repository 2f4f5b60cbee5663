namespace SevenAges.Engine.Tests;

// Makes the process's collections run in the background: one at a time, so no other count sees them.
[Collection(OneAtATimeCollection.Name)]
public class ThreadAllocationsTests
{
    /// <summary>
    /// Stretches of work that make nothing count 0 while other threads keep background collections going, even when
    /// the thread left part of its allocation buffer unused just before (which the runtime alone would count).
    /// </summary>
    [Fact]
    public void A_stretch_that_makes_nothing_counts_nothing_beside_background_collections()
    {
        bool stop = false;
        var noise = Enumerable.Range(0, 3).Select(n => new Thread(() =>
        {
            // Large arrays start the background collections; the small ones keep the young heap busy meanwhile.
            var keep = new List<object>();
            var random = new System.Random(n);
            while (!Volatile.Read(ref stop))
            {
                keep.Add(new byte[random.Next(90_000, 400_000)]);
                for (int i = 0; i < 200; i++) keep.Add(new object[8]);
                if (keep.Count > 30_000) keep.RemoveRange(0, 15_000);
            }
        }) { IsBackground = true }).ToArray();
        foreach (var t in noise) t.Start();
        try
        {
            var counted = new List<long>();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            long firstBackground = GC.GetGCMemoryInfo(GCKind.Background).Index;
            for (int stretch = 0; stretch < 60; stretch++)
            {
                var leftover = new byte[24 + stretch * 60];
                long start = ThreadAllocations.Start();
                long end = clock.ElapsedTicks + System.Diagnostics.Stopwatch.Frequency / 100;
                double x = 0;
                while (clock.ElapsedTicks < end) x += Math.Sqrt(x + 1);
                counted.Add(ThreadAllocations.Since(start));
                GC.KeepAlive(leftover);
            }
            Assert.True(GC.GetGCMemoryInfo(GCKind.Background).Index > firstBackground, "no background collection ran");
            Assert.All(counted, b => Assert.Equal(0, b));
        }
        finally
        {
            Volatile.Write(ref stop, true);
            foreach (var t in noise) t.Join();
        }
    }
}
