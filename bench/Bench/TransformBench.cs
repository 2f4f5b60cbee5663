using System.Numerics;
using BenchmarkDotNet.Attributes;
using SevenAges.Engine;

namespace SevenAges.Bench;

/// <summary>
/// Moving 100 parents of 10 children each and reading every child's drawing matrix: the flat path that
/// every stage uses, and the same tree turned about x and y as the galaxy's ring planes are. Nothing allocates.
/// </summary>
[MemoryDiagnoser]
public class TransformBench
{
    World world = null!;
    readonly List<Transform> parents = new();
    readonly List<Transform> children = new();
    float t;

    [Params(false, true)]
    public bool tilted;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        world = new World();
        for (int i = 0; i < 100; i++)
        {
            var p = new GameObject("P" + i).transform;
            if (tilted) p.localEulerAngles = new Vector3(-30f, 12f, 0f);
            parents.Add(p);
            for (int j = 0; j < 10; j++)
            {
                var c = GameObject.NewChild("C" + j, p).transform;
                c.localPosition = new Vector3(j * 0.1f, 0f, 0f);
                children.Add(c);
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public float MoveAndRead()
    {
        t += 0.01f;
        foreach (var p in parents) p.localAngle = t;
        float sum = 0;
        foreach (var c in children) sum += c.localToWorld2D.M31;
        return sum;
    }
}
