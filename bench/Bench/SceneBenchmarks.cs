using System.Collections;
using BenchmarkDotNet.Attributes;
using SevenAges.Engine;

namespace SevenAges.Bench;

/// <summary>One headless frame of a scene with 10,000 active components doing a trivial Update; a steady frame must allocate nothing.</summary>
[MemoryDiagnoser]
public class SceneBenchmarks
{
    GameHost host = null!;

    sealed class Spinner : Component
    {
        public float angle;
        protected internal override void Update() => angle += Time.deltaTime;
    }

    sealed class Waiter : Component
    {
        static readonly WaitForSeconds Tenth = new(0.1f);
        protected internal override void Start() => StartCoroutine(Loop());
        IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return Tenth;
            }
        }
    }

    [Params(false, true)]
    public bool withRoutines;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        host = HeadlessBackend.CreateHost();
        // 2,000 objects of five components each, in a shallow tree like a real stage.
        for (int i = 0; i < 100; i++)
        {
            var group = new GameObject("Group" + i);
            for (int j = 0; j < 20; j++)
            {
                var go = GameObject.NewChild("Item" + j, group.transform);
                for (int k = 0; k < 5; k++) go.AddComponent<Spinner>();
                if (withRoutines && j % 4 == 0) go.AddComponent<Waiter>();
            }
        }
        host.RunFrames(10); // everything started, buffers at their size
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void HeadlessFrame() => host.RunFrame();
}
