using System.Numerics;
using BenchmarkDotNet.Attributes;
using SevenAges.Engine;

namespace SevenAges.Bench;

/// <summary>
/// One physics step of 150 bullet circles heaped in a walled pit, every one touching others (target: under 1 ms).
/// Sleep is off so the whole heap is simulated. "resting" lets the heap lie still; "shaken" drives the floor up and
/// down so the circles move fast enough to be swept against each other every step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    const int Circles = 150;
    const float Dt = 1f / 120f;
    World world = null!;
    PhysicsWorld2D physics = null!;
    Rigidbody2D floor = null!;
    bool allowSleep;
    int step;

    [Params("resting", "shaken")]
    public string Heap { get; set; } = "resting";

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        allowSleep = nkast.Aether.Physics2D.Settings.AllowSleep;
        nkast.Aether.Physics2D.Settings.AllowSleep = false;
        world = new World();
        physics = PhysicsWorld2D.For(world);
        floor = Wall(new Vector2(0, -0.5f), new Vector2(8, 1)).AddComponent<Rigidbody2D>();
        floor.bodyType = RigidbodyType2D.Kinematic;
        Wall(new Vector2(-4.5f, 5), new Vector2(1, 12));
        Wall(new Vector2(4.5f, 5), new Vector2(1, 12));
        for (int i = 0; i < Circles; i++)
        {
            var go = new GameObject("circle " + i);
            go.transform.position = new Vector3(-3.6f + (i % 15) * 0.52f + (i / 15 % 2) * 0.2f, 0.3f + (i / 15) * 0.52f, 0);
            go.AddComponent<CircleCollider2D>().radius = 0.25f;
            go.AddComponent<Rigidbody2D>().bullet = true;
        }
        // Let the heap settle into contact.
        for (int i = 0; i < 240; i++) Step();
        if (physics.world.ContactCount < Circles) throw new InvalidOperationException("the circles are not in contact");
    }

    static GameObject Wall(Vector2 at, Vector2 size)
    {
        var go = new GameObject("wall");
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<BoxCollider2D>().size = size;
        return go;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        nkast.Aether.Physics2D.Settings.AllowSleep = allowSleep;
    }

    [Benchmark]
    public void Step()
    {
        if (Heap == "shaken") floor.velocity = new Vector2(0, (step++ / 6 % 2 == 0) ? 5f : -5f);
        physics.Step(Dt);
    }
}
