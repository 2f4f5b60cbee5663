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
        Assert.Equal(1, spawner.made.updates);
    }
}
