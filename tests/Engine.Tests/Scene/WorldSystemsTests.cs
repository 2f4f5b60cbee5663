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
        var errors = new List<string>();
        Action<LogLevel, string> listen = (l, m) => { if (l == LogLevel.Error) errors.Add(m); };
        Log.AddListener(listen);
        try
        {
            world.Step();
            world.Step();
        }
        finally { Log.RemoveListener(listen); }
        Assert.Empty(errors);
        Assert.Equal(1, spawner.made.updates);
    }
}
