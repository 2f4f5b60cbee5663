using BenchmarkDotNet.Attributes;
using SevenAges.Engine;
using SevenAges.Game.Galaxy;

namespace SevenAges.Bench;

/// <summary>
/// Stage 7's System view layout, done once for a system the first time it is shown: every system of the
/// default galaxy laid out afresh (the mean per system is this over the system count), and the slowest one alone.
/// </summary>
[MemoryDiagnoser]
public class SystemLayoutBench
{
    Galaxy galaxy = null!;
    GeneratedStarData slowest = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        galaxy = new GalaxyGenerator { useFixedSeed = true, seed = 715827492 }.GenerateMap();
        double worst = -1;
        foreach (var star in galaxy.generatedStars.Values)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            star.systemLaidOut = false;
            SystemLayout.LayOut(star);
            double t = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (t > worst) (worst, slowest) = (t, star);
        }
    }

    [Benchmark]
    public int EverySystem()
    {
        foreach (var star in galaxy.generatedStars.Values)
        {
            star.systemLaidOut = false;
            SystemLayout.LayOut(star);
        }
        return galaxy.generatedStars.Count;
    }

    [Benchmark]
    public float SlowestSystem()
    {
        slowest.systemLaidOut = false;
        SystemLayout.LayOut(slowest);
        return slowest.childCelestialData[0].systemViewOffset.Y;
    }
}
