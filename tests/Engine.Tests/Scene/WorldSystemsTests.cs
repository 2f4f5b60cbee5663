/*
 * Checks two rules of a World: a system added from inside another system's Update first runs on
 * the next Step, and two threads asking for a service at the same moment receive one instance. The
 * nested systems turn the first rule into a count that can be compared.
 */
using SevenAges.Engine;

namespace SevenAges.Engine.Tests.Scene;

public class WorldSystemsTests
{
    sealed class Counting : IFrameSystem
    {
        public int updates;
        public void Update() => updates++;
    }

    sealed class Spawner : IFrameSystem
    {
        public readonly Counting made = new();
        bool done;
        public void Update()
        {
            if (done) return;
            // Without this flag the second Step would add the same system again.
            done = true;
            World.Current!.AddSystem(made);
        }
    }

    [Fact]
    public void A_system_added_while_systems_run_joins_from_the_next_frame()
    {
        using var world = new World();
        var spawner = new Spawner();
        world.AddSystem(spawner);
        using (var log = new CapturedLog())
        {
            world.Step();
            world.Step();
            Assert.Empty(log.Errors);
        }
        // Two steps give one update: the first adds the system, the second runs it.
        Assert.Equal(1, spawner.made.updates);
    }

    sealed class SlowToMake { }

    [Fact]
    public void Two_threads_asking_for_a_service_at_once_get_the_same_one()
    {
        // The scene is built on a worker while the window opens, and both ask for the frame capture.
        for (int round = 0; round < 50; round++)
        {
            using var world = new World();
            using var start = new Barrier(2);
            // The barrier lets both threads go together, and the 2 ms sleep keeps the factory busy
            // so that the requests overlap.
            SlowToMake Ask() { start.SignalAndWait(); return world.GetService(static () => { Thread.Sleep(2); return new SlowToMake(); }); }
            SlowToMake? theirs = null;
            var worker = new Thread(() => theirs = Ask());
            worker.Start();
            var mine = Ask();
            worker.Join();
            Assert.Same(mine, theirs);
        }
    }
}
