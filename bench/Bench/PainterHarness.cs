using System.Diagnostics;
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace SevenAges.Bench;

/// <summary>
/// Our whole draw path (scene, draw list, painter) against raw raylib calls for the same circles and rectangles,
/// in one window and one process, by the main thread's CPU time a frame. BenchmarkDotNet times the wall clock
/// and runs each case in a process of its own, so this is a plain loop:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release -- painter</c>.
/// The two sides take turns in blocks of frames, so a change in the machine's load reaches both alike.
/// </summary>
public static class PainterHarness
{
    const int Width = 1024, Height = 768;
    const int Warmup = 40, Block = 25, Rounds = 8;

    struct Primitive
    {
        public bool circle;
        public Vector2 centre, size;
        public Color color;
    }

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var backend = new RaylibBackend(Width, Height);
        // Both sides run unthrottled: the frame limiter would spin the same thread we are timing.
        RL.SetTargetFPS(0);
        Console.WriteLine("primitives | ours ms/frame (CPU) | raw raylib ms/frame (CPU) | ratio | ours / raw wall ms");
        foreach (int count in new[] { 5000, 20000 })
        {
            var prims = Make(count);
            using var world = new World();
            var host = new GameHost(backend, world);
            Build(prims);
            for (int i = 0; i < Warmup; i++) { host.RunFrame(); Raw(prims); }
            double ours = 0, raw = 0, oursWall = 0, rawWall = 0;
            var sw = new Stopwatch();
            for (int r = 0; r < Rounds; r++)
            {
                double t0 = ThreadClock.CpuMs(); sw.Restart();
                for (int i = 0; i < Block; i++) host.RunFrame();
                ours += ThreadClock.CpuMs() - t0; oursWall += sw.Elapsed.TotalMilliseconds;
                t0 = ThreadClock.CpuMs(); sw.Restart();
                for (int i = 0; i < Block; i++) Raw(prims);
                raw += ThreadClock.CpuMs() - t0; rawWall += sw.Elapsed.TotalMilliseconds;
            }
            int frames = Block * Rounds;
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{count,10} | {ours / frames,18:F2} | {raw / frames,25:F2} | {ours / raw,5:F2} | {oursWall / frames:F2} / {rawWall / frames:F2}"));
        }
        backend.Dispose();
    }

    static Primitive[] Make(int count)
    {
        var rng = new RandomGenerator(20261226);
        var prims = new Primitive[count];
        for (int i = 0; i < count; i++)
        {
            bool circle = i % 2 == 0;
            prims[i] = new Primitive
            {
                circle = circle,
                centre = new Vector2(rng.Range(0f, Width), rng.Range(0f, Height)),
                // Radii where our curve step gives 26 to 48 segments, about raylib's fixed 36: the same triangles on both sides.
                size = circle ? new Vector2(rng.Range(16f, 30f)) : new Vector2(rng.Range(8f, 40f), rng.Range(8f, 40f)),
                color = new Color(rng.Range(0.2f, 1f), rng.Range(0.2f, 1f), rng.Range(0.2f, 1f)),
            };
        }
        return prims;
    }

    /// <summary>The scene: one pixel a world unit, y up, a shape renderer for each primitive.</summary>
    static void Build(Primitive[] prims)
    {
        var cam = new GameObject("Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(Width * 0.5f, Height * 0.5f, -10);
        var c = cam.AddComponent<Camera>();
        c.orthographicSize = Height * 0.5f;
        c.backgroundColor = Color.black;
        foreach (var p in prims)
        {
            var go = new GameObject(p.circle ? "Circle" : "Rectangle");
            go.transform.position = new Vector3(p.centre, 0);
            var s = go.AddComponent<ShapeRenderer>();
            s.color = p.color;
            if (p.circle) { s.kind = ShapeKind.Disc; s.radius = p.size.X; }
            else { s.kind = ShapeKind.Rectangle; s.size = p.size; }
        }
    }

    /// <summary>The same picture through raylib's own calls (its y runs down).</summary>
    static void Raw(Primitive[] prims)
    {
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        foreach (ref readonly var p in prims.AsSpan())
        {
            var (r, g, b, a) = p.color.ToBytes();
            var col = new Raylib_cs.Color(r, g, b, a);
            var centre = new Vector2(p.centre.X, Height - p.centre.Y);
            if (p.circle) RL.DrawCircleV(centre, p.size.X, col);
            else RL.DrawRectangleRec(new Raylib_cs.Rectangle(centre.X - p.size.X * 0.5f, centre.Y - p.size.Y * 0.5f, p.size.X, p.size.Y), col);
        }
        RL.EndDrawing();
    }
}
