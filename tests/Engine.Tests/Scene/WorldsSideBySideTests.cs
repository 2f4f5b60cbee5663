/*
 * Runs two worlds at the same moment on separate threads and checks that state which looks global
 * stays with the world it was set under. OnTwoThreads starts the threads, joins them and returns
 * what they recorded, so the comparisons run on the test's own thread, where a failed assertion
 * fails the test instead of ending the process. Barriers force the overlap: both threads write,
 * meet, and only then read. The physics test runs just one extra thread, because its slow world
 * must keep stepping while the other is rebuilt for each shot.
 */
using System.Numerics;

namespace SevenAges.Engine.Tests.Scene;

/// <summary>Worlds made on threads of their own at once (tests side by side) never see each other's state.</summary>
public class WorldsSideBySideTests
{
    sealed record Seen(World? current, World? inTask, float timeScale, object? asset, uint[] draws, bool templateKept);

    // Each thread makes its world and then waits for the other before reading, so both worlds exist throughout.
    static Seen[] OnTwoThreads(Func<int, Seen> run)
    {
        var seen = new Seen[2];
        var threads = new Thread[2];
        for (int i = 0; i < 2; i++)
        {
            // The closure needs its own copy: a for loop has one variable for its closures, so i
            // may have moved on before the thread reads it.
            int k = i;
            threads[i] = new Thread(() => seen[k] = run(k));
            threads[i].Start();
        }
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(1)), "a thread hung");
        return seen;
    }

    [Fact]
    public void Each_world_keeps_its_own_current_clock_random_generator_and_assets_and_hands_them_to_its_tasks()
    {
        using var bothMade = new Barrier(2);
        var worlds = new World[2];
        var seen = OnTwoThreads(k =>
        {
            using var world = worlds[k] = new World();
            Assets.Register("Shared/thing", "thing " + k);
            Time.timeScale = k + 2;
            // Both worlds take the same seed, so each must draw the generator's first two numbers.
            // A shared generator would deal four numbers out between the threads.
            Random.InitState(7);
            Assets.RegisterLazy("Shared/template", () => GameObject.NewTemplate("template " + k));
            // Both threads have finished writing here, so a value kept in shared state would be
            // wrong for at least one of them.
            bothMade.SignalAndWait();
            var draws = new uint[] { Random.NextUInt(), Random.NextUInt() };
            bool kept = Assets.Load<GameObject>("Shared/template")?.name == "template " + k;
            var inTask = Task.Run(() => World.Current).GetAwaiter().GetResult();
            // Neither world is disposed until both threads have drawn, loaded and run their task.
            bothMade.SignalAndWait();
            return new Seen(World.Current, inTask, Time.timeScale, Assets.Load<string>("Shared/thing"), draws, kept);
        });
        var expected = new RandomGenerator(7);
        uint[] sequence = { expected.NextUInt(), expected.NextUInt() };
        for (int k = 0; k < 2; k++)
        {
            Assert.Same(worlds[k], seen[k].current);
            Assert.Same(worlds[k], seen[k].inTask);
            Assert.Equal(k + 2, seen[k].timeScale);
            Assert.Equal("thing " + k, seen[k].asset);
            Assert.Equal(sequence, seen[k].draws);
            Assert.True(seen[k].templateKept);
        }
        // The worlds were made on other threads, so this one still has none.
        Assert.Null(World.Current);
    }

    sealed class Hearer
    {
        public readonly List<string> heard = new();
        public readonly Action<string, string> onException;
        /// <summary>
        /// The lock is needed because the listener outside the worlds is called from both threads.
        /// </summary>
        public Hearer() => onException = (message, _) => { lock (heard) heard.Add(message); };
    }

    [Fact]
    public void An_exception_listener_added_under_a_world_hears_only_what_is_logged_under_it()
    {
        using var log = new CapturedLog();
        var hearers = new[] { new Hearer(), new Hearer() };
        var everywhere = new Hearer();
        // Added while no world is current, so it hears exceptions logged under either world.
        Log.AddExceptionListener(everywhere.onException);
        using var bothListen = new Barrier(2);
        try
        {
            OnTwoThreads(k =>
            {
                using var world = new World();
                Log.AddExceptionListener(hearers[k].onException);
                // Both listeners are in place before either thread logs; the second meeting keeps
                // both there until both have logged.
                bothListen.SignalAndWait();
                Log.Exception(new InvalidOperationException("in world " + k));
                bothListen.SignalAndWait();
                Log.RemoveExceptionListener(hearers[k].onException);
                return null!;
            });
        }
        finally { Log.RemoveExceptionListener(everywhere.onException); }
        for (int k = 0; k < 2; k++) Assert.Equal(new[] { "InvalidOperationException: in world " + k }, hearers[k].heard);
        Assert.Contains("InvalidOperationException: in world 0", everywhere.heard);
        Assert.Contains("InvalidOperationException: in world 1", everywhere.heard);
    }

    [Fact]
    public void A_fast_body_keeps_its_sweep_while_another_world_steps_on_another_thread()
    {
        using var log = new CapturedLog();
        // One world steps slow bodies only, which turns the library's sweeps off for its steps; the other fires fast
        // shots at a thin wall, which need them.
        int passedThrough = 0;
        using var stop = new CancellationTokenSource();
        var slow = new Thread(() =>
        {
            using var world = new World();
            var ball = new GameObject("slow");
            ball.AddComponent<CircleCollider2D>().radius = 0.5f;
            ball.AddComponent<Rigidbody2D>();
            while (!stop.IsCancellationRequested) PhysicsWorld2D.For(world).Step(1f / 60f);
        });
        slow.Start();
        try
        {
            for (int shot = 0; shot < 200; shot++)
            {
                using var world = new World();
                PhysicsWorld2D.For(world).gravity = Vector2.Zero;
                var wall = new GameObject("wall");
                wall.AddComponent<BoxCollider2D>().size = new Vector2(0.05f, 4);
                var ball = new GameObject("shot");
                ball.transform.position = new Vector3(-3, 0, 0);
                ball.AddComponent<CircleCollider2D>().radius = 0.05f;
                ball.AddComponent<Rigidbody2D>().velocity = new Vector2(200, 0);
                // At 200 units a second a step covers about 3.33 units. From -3 the first one
                // would end near 0.33, clear past a wall 0.05 thick, unless the path between is
                // swept.
                for (int i = 0; i < 10; i++) PhysicsWorld2D.For(world).Step(1f / 60f);
                if (ball.transform.position.X >= 0f) passedThrough++;
            }
        }
        finally
        {
            // Cancelled in a finally because the slow thread loops until told to stop, and the
            // Join would otherwise wait forever.
            stop.Cancel();
            slow.Join();
        }
        Assert.Equal(0, passedThrough);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Lines_drawn_in_two_worlds_at_once_each_draw_their_own_mesh()
    {
        using var bothMade = new Barrier(2);
        var wrong = new int[2];
        OnTwoThreads(k =>
        {
            using var world = new World();
            var line = new GameObject("line").AddComponent<LineRenderer>();
            // A different number of points in each world: a mesh built from the other's shows in its size.
            line.SetPositions(Enumerable.Range(0, 3 + 40 * k).Select(i => new Vector3(i * 0.1f, (i % 2) * 0.2f, 0)).ToArray());
            var list = RenderSystem.Of(world).drawList;
            // The first frames one after the other, for the size each mesh should have.
            int expected = 0;
            for (int turn = 0; turn < 2; turn++)
            {
                // World 0 steps in turn 0 and world 1 in turn 1, with the barrier between, so each
                // expected size is taken while the other world is idle.
                if (turn == k) { world.Step(); expected = list.VerticesOf(list.CommandsFrom(line)[0]).Length; }
                bothMade.SignalAndWait();
            }
            for (int frame = 0; frame < 400; frame++)
            {
                world.Step();
                var drawn = list.CommandsFrom(line);
                // Each thread counts in its own slot, so no lock is needed.
                if (drawn.Count != 1 || list.VerticesOf(drawn[0]).Length != expected) wrong[k]++;
            }
            return new Seen(null, null, 0, null, [], false);
        });
        Assert.Equal(new[] { 0, 0 }, wrong);
    }
}
