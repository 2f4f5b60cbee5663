using System.Numerics;
using BenchmarkDotNet.Attributes;
using SevenAges.Engine;

namespace SevenAges.Bench;

/// <summary>Building and sorting the draw list for 5,000 sprites and shapes (target: under 1 ms, no allocation).</summary>
[MemoryDiagnoser]
public class RenderBench
{
    const int Count = 5000;
    World world = null!;
    RenderSystem render = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        world = new World();
        // Sees all of them: this measures building and sorting, not leaving out.
        new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>().orthographicSize = 16;
        var sprite = TextureRaster.CreateCircle(32, Color.white);
        string[] layers = { "Background", "Default", "Foreground" };
        var kinds = new[] { ShapeKind.Disc, ShapeKind.Ring, ShapeKind.DashedRing, ShapeKind.Line, ShapeKind.Rectangle };
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("R" + i);
            go.transform.position = new Vector3((i % 100) * 0.1f - 5f, (i / 100) * 0.2f - 5f, (i * 7919 % 13) * 0.1f);
            Renderer r;
            if (i % 2 == 0)
            {
                var s = go.AddComponent<SpriteRenderer>();
                s.sprite = sprite; s.color = new Color(1, 0.5f, 0.2f);
                r = s;
            }
            else
            {
                var s = go.AddComponent<ShapeRenderer>();
                s.kind = kinds[i % kinds.Length]; s.radius = 0.2f; s.thickness = 0.05f; s.dashCount = 8;
                r = s;
            }
            r.sortingLayerName = layers[i % 3];
            r.sortingOrder = i % 17 - 8;
        }
        render = RenderSystem.Of(world);
        world.Step();
        Build();
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    /// <summary>Collect every renderer and sort: what a backend reads through Submitted + DrawOrder.</summary>
    [Benchmark]
    public int Build()
    {
        render.Render();
        return render.drawList.DrawOrder.Length;
    }

    /// <summary>The same plus the sorted copy behind Commands / WorldCommands.</summary>
    [Benchmark]
    public int BuildSortedCopy()
    {
        render.Render();
        return render.drawList.Commands.Length;
    }
}
