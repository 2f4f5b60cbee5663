namespace SevenAges.Engine.Tests;

/// <summary>
/// A component whose updates sleep is left out of every phase's walk, and woken it updates exactly as if it had
/// stayed awake: in the walk under way when its turn is yet to come, and always at its old place in the order.
/// </summary>
[Collection(LifecycleProbe.Collection)]
public sealed class SleepingUpdatesTests : IDisposable
{
    readonly World world = new();
    readonly CapturedLog log = new();

    public SleepingUpdatesTests() => LifecycleProbe.journal.Clear();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    // "das|dabw|..." -> the journal of one frame: two fixed steps, Update, LateUpdate, each the ids in turn.
    static string Expand(string phases)
    {
        var p = phases.Split('|');
        string[] names = { "FixedUpdate", "FixedUpdate", "Update", "LateUpdate" };
        return string.Join(" ", p.SelectMany((ids, i) => ids.Select(id => id + "." + names[i])));
    }

    // d acts first in the order and w last, around a, s (the sleeper) and b; each acts in the first call of the
    // phase in frame 2, and s was asleep after frame 1 when it wakes and awake when it sleeps.
    [Theory]
    [InlineData("d", "wake", "FixedUpdate", "dasbw|dasbw|dasbw|dasbw")]
    [InlineData("w", "wake", "FixedUpdate", "dabw|dasbw|dasbw|dasbw")]
    [InlineData("d", "wake", "Update", "dabw|dabw|dasbw|dasbw")]
    [InlineData("w", "wake", "Update", "dabw|dabw|dabw|dasbw")]
    [InlineData("d", "wake", "LateUpdate", "dabw|dabw|dabw|dasbw")]
    [InlineData("w", "wake", "LateUpdate", "dabw|dabw|dabw|dabw")]
    [InlineData("d", "sleep", "Update", "dasbw|dasbw|dabw|dabw")]
    [InlineData("w", "sleep", "Update", "dasbw|dasbw|dasbw|dabw")]
    [InlineData("d", "sleep and wake", "Update", "dasbw|dasbw|dasbw|dasbw")]
    public void Woken_or_put_to_sleep_during_a_phase_it_updates_as_if_it_had_stayed_awake_until_then(string actor, string change, string phase, string frame2)
    {
        int acted = 0;
        LifecycleProbe? s = null;
        void Act(LifecycleProbe p, string what)
        {
            if (what != phase || Time.frameCount != 2 || acted++ > 0) return;
            if (change.StartsWith("sleep")) s!.SleepUpdates();
            if (change.EndsWith("wake")) s!.WakeUpdates();
        }
        LifecycleProbe.On(new GameObject("D"), "d", actor == "d" ? Act : null);
        LifecycleProbe.On(new GameObject("A"), "a");
        s = LifecycleProbe.On(new GameObject("S"), "s");
        LifecycleProbe.On(new GameObject("B"), "b");
        LifecycleProbe.On(new GameObject("W"), "w", actor == "w" ? Act : null);
        world.Step(1f / 60f);
        if (change == "wake") s.SleepUpdates();
        LifecycleProbe.Take();

        world.Step(1f / 60f);
        Assert.Equal(Expand(frame2), string.Join(" ", LifecycleProbe.Take(withFixed: true)));
        world.Step(1f / 60f);
        Assert.Equal(Expand(change == "sleep" ? "dabw|dabw|dabw|dabw" : "dasbw|dasbw|dasbw|dasbw"), string.Join(" ", LifecycleProbe.Take(withFixed: true)));
        Assert.True(s.isActiveAndEnabled);
    }

    [Fact]
    public void It_wakes_at_its_old_place_after_the_lists_are_squeezed_and_a_disable_wakes_it_at_the_end()
    {
        var a = LifecycleProbe.On(new GameObject("A"), "a");
        var gone = Enumerable.Range(0, 12).Select(_ => LifecycleProbe.On(new GameObject("X"), "x")).ToList();
        var s = LifecycleProbe.On(new GameObject("S"), "s");
        LifecycleProbe.On(new GameObject("B"), "b");
        world.Step(1f / 60f);
        s.SleepUpdates();
        s.SleepUpdates();
        Assert.True(s.updatesAsleep);
        // The holes the destroyed ones leave are squeezed out at the end of the frame, the sleeper's slot kept in order.
        foreach (var x in gone) EngineObject.Destroy(x.gameObject);
        world.Step(1f / 60f);
        LifecycleProbe.Take();
        world.Step(1f / 60f);
        Assert.Equal("a.Update b.Update a.LateUpdate b.LateUpdate", string.Join(" ", LifecycleProbe.Take()));

        s.WakeUpdates();
        s.WakeUpdates();
        world.Step(1f / 60f);
        Assert.Equal("a.Update s.Update b.Update a.LateUpdate s.LateUpdate b.LateUpdate", string.Join(" ", LifecycleProbe.Take()));

        // Disabled while asleep, it comes back awake, last in the order as any component enabled again.
        s.SleepUpdates();
        s.enabled = false;
        Assert.False(s.updatesAsleep);
        s.enabled = true;
        world.Step(1f / 60f);
        Assert.Equal("s.OnDisable s.OnEnable a.Update b.Update s.Update a.LateUpdate b.LateUpdate s.LateUpdate", string.Join(" ", LifecycleProbe.Take()));

        // A disabled component cannot sleep, and a copy of a sleeper is awake.
        s.enabled = false;
        s.SleepUpdates();
        Assert.False(s.updatesAsleep);
        s.enabled = true;
        a.SleepUpdates();
        var copy = EngineObject.Instantiate(a.gameObject).GetComponent<LifecycleProbe>()!;
        copy.id = "c";
        Assert.False(copy.updatesAsleep);
        LifecycleProbe.Take();
        world.Step(1f / 60f);
        Assert.Equal("c.Start b.Update s.Update c.Update b.LateUpdate s.LateUpdate c.LateUpdate", string.Join(" ", LifecycleProbe.Take()));
    }
}
