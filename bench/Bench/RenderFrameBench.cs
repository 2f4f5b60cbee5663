/*
 * Setup fills one world with 50 moving objects carrying text and trails, 50 particle systems and
 * 50 lines; Frame then moves the first group, steps the world and returns the length of the draw
 * order.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SevenAges.Engine;

namespace SevenAges.Bench;

/// <summary>A whole headless frame of world text, trails, lines and particles: steady state must allocate nothing.</summary>
[MemoryDiagnoser]
public class RenderFrameBench
{
    World world = null!;
    GameObject[] movers = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        world = new World();
        new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        movers = new GameObject[50];
        for (int i = 0; i < movers.Length; i++)
        {
            var go = new GameObject("Mover " + i);
            go.AddComponent<TrailRenderer>().time = 0.5f;
            var text = go.AddComponent<TextRenderer>();
            text.text = "<b>Age</b> " + i;
            var fx = new GameObject("Fx " + i).AddComponent<ParticleSystem>();
            fx.rateOverTime = 40; fx.seed = i + 1; fx.gravityModifier = 0.5f;
            var line = new GameObject("Line " + i).AddComponent<LineRenderer>();
            line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(1, i * 0.1f, 0), new Vector3(2, 0, 0) });
            movers[i] = go;
        }
        // Runs four simulated seconds (240 steps of 1/60 s), well past the 0.5 s trail time, so
        // measuring starts with trails and particles already under way.
        for (int i = 0; i < 240; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public int Frame()
    {
        frame++;
        // Adding i sets each mover one radian ahead of the previous one on a shared ellipse,
        // reaching 1 unit sideways and 2 up or down.
        for (int i = 0; i < movers.Length; i++)
            movers[i].transform.position = new Vector3(MathF.Sin(frame * 0.05f + i), MathF.Cos(frame * 0.05f + i) * 2f, 0);
        world.Step(1f / 60f);
        return RenderSystem.Of(world).drawList.DrawOrder.Length;
    }
}
