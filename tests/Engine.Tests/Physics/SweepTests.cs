using System.Numerics;

namespace SevenAges.Engine.Tests.Physics;

// Counts what its thread allocates: a busy worker pool beside it could hand that thread work of its own.
[Collection(SevenAges.Tests.OneAtATimeCollection.Name)]
public sealed class SweepTests : PhysicsFixture
{
    /// <summary>
    /// A box with a floor driven up and down, walls of every shape kind (boxes, a line, a bent line), a heap of circles,
    /// boxes and triangles, and bullets fired at the walls now and then: sweeps in nearly every step.
    /// </summary>
    sealed class Shaken
    {
        public readonly List<Rigidbody2D> bodies = new();
        readonly Rigidbody2D floor;
        readonly List<Rigidbody2D> shots = new();
        int step;

        public Shaken()
        {
            var floorObject = Box("floor", new Vector2(0, -0.5f), new Vector2(8, 1));
            floor = floorObject.AddComponent<Rigidbody2D>();
            floor.bodyType = RigidbodyType2D.Kinematic;
            Box("left", new Vector2(-4.5f, 4), new Vector2(0.2f, 10));
            var right = new GameObject("right");
            right.AddComponent<EdgeCollider2D>().points = [new(4.5f, -1), new(4.5f, 9)];
            var roof = new GameObject("roof");
            roof.AddComponent<EdgeCollider2D>().points = [new(-4.5f, 8), new(0, 9), new(4.5f, 8)];
            for (int i = 0; i < 24; i++)
            {
                var at = new Vector2(-3.5f + (i * 1.37f) % 7, 1 + i * 0.3f);
                GameObject go = (i % 3) switch
                {
                    0 => Ball("ball " + i, at, 0.25f + 0.05f * (i % 4)),
                    1 => Box("crate " + i, at, new Vector2(0.5f, 0.4f), RigidbodyType2D.Dynamic),
                    _ => Triangle("wedge " + i, at),
                };
                bodies.Add(go.GetComponent<Rigidbody2D>()!);
            }
            for (int i = 0; i < 3; i++)
            {
                var shot = Ball("shot " + i, new Vector2(-3.8f, 6 - i), 0.08f);
                var rb = shot.GetComponent<Rigidbody2D>()!;
                rb.bullet = i != 2;
                shots.Add(rb);
                bodies.Add(rb);
            }
        }

        static GameObject Triangle(string name, Vector2 at)
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(at, 0);
            go.AddComponent<PolygonCollider2D>().points = [new(-0.3f, -0.2f), new(0.3f, -0.2f), new(0, 0.3f)];
            go.AddComponent<Rigidbody2D>();
            return go;
        }

        public void Step(PhysicsWorld2D physics, float dt)
        {
            floor.velocity = new Vector2(0, step / 6 % 2 == 0 ? 5f : -5f);
            if (step % 40 == 0)
                for (int i = 0; i < shots.Count; i++)
                {
                    shots[i].transform.position = new Vector3(-3.8f, 6.5f - i, 0);
                    shots[i].velocity = new Vector2(90f, -20f * i);
                }
            step++;
            physics.Step(dt);
        }
    }

    static List<(Vector3 position, float angle, Vector2 velocity, float spin)> Poses(List<Rigidbody2D> bodies) =>
        bodies.Select(b => (b.transform.position, b.transform.angle, b.velocity, b.angularVelocity)).ToList();

    [Fact]
    public void Every_body_steps_exactly_as_with_the_librarys_own_sweeps()
    {
        List<List<(Vector3, float, Vector2, float)>> Run(World w, bool library)
        {
            w.MakeCurrent();
            var physics = PhysicsWorld2D.For(w);
            physics.librarySweeps = library;
            var scene = new Shaken();
            var poses = new List<List<(Vector3, float, Vector2, float)>>();
            for (int step = 0; step < 360; step++)
            {
                scene.Step(physics, w.clock.fixedDeltaTime);
                if (step % 30 == 29) poses.Add(Poses(scene.bodies));
            }
            return poses;
        }

        var theirs = Run(world, library: true);
        using var other = new World();
        var ours = Run(other, library: false);
        world.MakeCurrent();
        for (int at = 0; at < theirs.Count; at++)
            for (int i = 0; i < theirs[at].Count; i++)
                Assert.True(theirs[at][i] == ours[at][i], $"body {i} after {30 * at + 30} steps: {ours[at][i]} against {theirs[at][i]}");
    }

    [Fact]
    public void Sweeping_a_shaken_heap_allocates_nothing()
    {
        // The floor moves fast every step, so every step sweeps (the library's own sweeps made about 8 KB a step here).
        var scene = new Shaken();
        Physics.ReserveContacts(400);
        float dt = world.clock.fixedDeltaTime;
        for (int i = 0; i < 120; i++) scene.Step(Physics, dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 240; i++) scene.Step(Physics, dt);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
