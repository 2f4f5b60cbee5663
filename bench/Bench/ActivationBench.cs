/*
 * Measures what switching many objects off and on, and cycling many through a pool, costs per
 * frame. Setup builds one world holding the long-lived objects and a pool filled with copies of a
 * template, then runs both benchmarks as a warm-up. Each benchmark ends where it began, with the
 * objects active or the copies back in the pool, so repeated calls do the same work.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SevenAges.Engine;
using SevenAges.Game;

namespace SevenAges.Bench;

/// <summary>
/// 1,000 objects (a sprite, a label, a behaviour and a child each) deactivated and activated again, then a frame;
/// and the pool handing out and taking back 1,000 copies, then a frame. Neither may allocate once running.
/// </summary>
[MemoryDiagnoser]
public class ActivationBench
{
    const int Count = 1000;
    World world = null!;
    GameObject[] objects = null!;
    ObjectPool pool = null!;
    GameObject template = null!;
    readonly GameObject[] spawned = new GameObject[Count];

    sealed class Watcher : Component
    {
        public int enables, disables;
        protected internal override void OnEnable() => enables++;
        protected internal override void OnDisable() => disables++;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        world = new World();
        new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>().orthographicSize = 20;
        var dot = TextureRaster.CreateCircle(32, Color.white);
        objects = new GameObject[Count];
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("Star " + i);
            // A grid of 40 columns: x runs from -20 to 19 and y from -12 to 12, so object 999
            // lands at (19, 12).
            go.transform.position = new Vector3(i % 40 - 20, i / 40 - 12, 0);
            go.AddComponent<SpriteRenderer>().sprite = dot;
            go.AddComponent<Watcher>();
            var label = GameObject.NewChild("Name", go.transform).AddComponent<TextRenderer>();
            label.text = "Star " + i;
            label.fontSize = 0.2f;
            objects[i] = go;
        }
        template = GameObject.NewTemplate("Ship");
        template.AddComponent<SpriteRenderer>().sprite = dot;
        template.AddComponent<Watcher>();
        pool = new GameObject("GameSystems").AddComponent<ObjectPool>();
        pool.CreatePool(template, Count);
        // Runs both benchmark bodies before measuring, so that one-time growth falls in setup.
        for (int i = 0; i < 30; i++) { Toggle(); SpawnAndRecycle(); }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public int Toggle()
    {
        for (int i = 0; i < objects.Length; i++) objects[i].SetActive(false);
        for (int i = 0; i < objects.Length; i++) objects[i].SetActive(true);
        world.Step(1f / 60f);
        return world.ActiveComponentCount;
    }

    [Benchmark]
    public int SpawnAndRecycle()
    {
        // Takes every copy out before the first goes back, so all 1,000 are in use at once, the
        // number the pool was created with.
        for (int i = 0; i < Count; i++) spawned[i] = pool.Spawn(template, new Vector3(i % 40 - 20, 0, 0));
        for (int i = 0; i < Count; i++) pool.Recycle(spawned[i]);
        world.Step(1f / 60f);
        return pool.CountPooled(template);
    }
}
