namespace SevenAges.Engine.Tests;

public sealed class LifecycleTests : IDisposable
{
    readonly World world = new();
    readonly CapturedLog log = new();

    public LifecycleTests() => Probe.journal.Clear();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    [Fact]
    public void A_component_awakes_at_once_and_starts_before_its_first_update()
    {
        var go = new GameObject("A");
        Probe.On(go, "a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Probe.Take());

        world.Step(1f / 60f); // two fixed steps of 1/120 in a frame of 1/60
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Probe.Take(withFixed: true));
        world.Step(1f / 60f);
        Assert.Equal(new[] { "a.FixedUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Probe.Take(withFixed: true));
    }

    [Fact]
    public void Inactive_objects_wait_for_their_first_activation_and_follow_the_active_state()
    {
        var parent = new GameObject("P");
        parent.SetActive(false);
        var child = GameObject.NewChild("C", parent.transform);
        Probe.On(child, "c");
        var off = Probe.On(child, "off");
        off.enabled = false;
        Assert.Empty(Probe.Take());
        world.Step();
        Assert.Empty(Probe.Take());

        parent.SetActive(true);
        // A disabled component still wakes, but is neither enabled nor started.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "off.Awake" }, Probe.Take());
        world.Step(0.004f);
        Assert.Equal(new[] { "c.Start", "c.Update", "c.LateUpdate" }, Probe.Take());

        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, Probe.Take());
        world.Step();
        Assert.Empty(Probe.Take());

        parent.SetActive(true);
        off.enabled = true;
        Assert.Equal(new[] { "c.OnEnable", "off.OnEnable" }, Probe.Take());
        world.Step(0.004f);
        Assert.Equal(new[] { "off.Start", "c.Update", "off.Update", "c.LateUpdate", "off.LateUpdate" }, Probe.Take());

        // Deactivating a child of an inactive parent changes nothing it can feel.
        parent.SetActive(false);
        Probe.Take();
        child.SetActive(false);
        parent.SetActive(true);
        Assert.Empty(Probe.Take());
        Assert.False(child.activeInHierarchy);
    }

    [Fact]
    public void Objects_made_during_a_frame_start_on_the_next_one()
    {
        GameObject? made = null;
        var maker = new GameObject("Maker");
        Probe.On(maker, "m", (p, what) =>
        {
            if (what == "Update" && made == null)
            {
                made = new GameObject("Made");
                Probe.On(made, "n");
            }
        });
        world.Step(0.004f);
        Assert.Equal(new[] { "m.Awake", "m.OnEnable", "m.Start", "m.Update", "n.Awake", "n.OnEnable", "m.LateUpdate" }, Probe.Take());
        world.Step(0.004f);
        Assert.Equal(new[] { "n.Start", "m.Update", "n.Update", "m.LateUpdate", "n.LateUpdate" }, Probe.Take());
    }

    [Fact]
    public void Changes_during_update_never_disturb_the_pass_in_progress()
    {
        // a deactivates b and destroys c at once, activates d, and defers the destruction of e.
        var b = new GameObject("B"); var c = new GameObject("C"); var d = new GameObject("D"); var e = new GameObject("E");
        d.SetActive(false);
        var a = new GameObject("A");
        Probe.On(a, "a", (p, what) =>
        {
            if (what != "Update" || Time.frameCount != 2) return;
            b.SetActive(false);
            EngineObject.DestroyImmediate(c);
            d.SetActive(true);
            EngineObject.Destroy(e);
        });
        Probe.On(b, "b"); Probe.On(c, "c"); Probe.On(d, "d"); Probe.On(e, "e");
        world.Step(0.004f);
        Probe.Take();

        world.Step(0.004f);
        Assert.Equal(new[]
        {
            "a.Update", "b.OnDisable", "c.OnDisable", "c.OnDestroy", "d.Awake", "d.OnEnable",
            "e.Update",                                      // still alive until the end of the frame
            "a.LateUpdate", "e.LateUpdate",
            "e.OnDisable", "e.OnDestroy",
        }, Probe.Take());
        Assert.True(c.isDestroyed);
        Assert.True(e.isDestroyed);

        world.Step(0.004f);
        Assert.Equal(new[] { "d.Start", "a.Update", "d.Update", "a.LateUpdate", "d.LateUpdate" }, Probe.Take());
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_children_stay_listed_until_then()
    {
        var parent = new GameObject("P");
        var child = GameObject.NewChild("C", parent.transform);
        var probe = Probe.On(child, "c");
        Probe.Take();

        EngineObject.Destroy(child);
        Assert.False(child.isDestroyed);
        Assert.Equal(1, parent.transform.childCount);
        Assert.Same(probe, parent.GetComponentInChildren<Probe>());
        world.Simulate(0.004f);
        Assert.Equal(1, parent.transform.childCount);
        world.EndFrame();
        Assert.True(child.isDestroyed);
        Assert.True(probe.isDestroyed);
        Assert.False(EngineObject.IsAlive(probe));
        Assert.Equal(0, parent.transform.childCount);
        Assert.Equal(new[] { "c.Start", "c.Update", "c.LateUpdate", "c.OnDisable", "c.OnDestroy" }, Probe.Take());

        // A second destroy of a dead object is quiet; null is an error.
        EngineObject.Destroy(child);
        EngineObject.Destroy(null);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Destroying_a_parent_takes_the_subtree_and_components_can_go_alone()
    {
        var root = new GameObject("R");
        var kid = GameObject.NewChild("K", root.transform);
        var grandkid = GameObject.NewChild("G", kid.transform);
        Probe.On(root, "r"); Probe.On(kid, "k"); Probe.On(grandkid, "g");
        var lone = Probe.On(root, "lone");
        Probe.Take();

        EngineObject.DestroyImmediate(lone);
        Assert.Equal(new[] { "lone.OnDisable", "lone.OnDestroy" }, Probe.Take());
        Assert.Single(root.GetComponents<Probe>());
        Assert.False(root.isDestroyed);

        EngineObject.DestroyImmediate(root);
        var calls = Probe.Take();
        Assert.Equal(6, calls.Length);
        Assert.All(new[] { root, kid, grandkid }, o => Assert.True(o.isDestroyed));
        Assert.DoesNotContain(root, world.Roots);

        // Never-awoken components have nothing to clean up.
        var sleeper = new GameObject("S");
        sleeper.SetActive(false);
        Probe.On(sleeper, "s");
        EngineObject.DestroyImmediate(sleeper);
        Assert.Empty(Probe.Take());
    }

    [Fact]
    public void Timed_destroy_happens_at_the_end_of_the_frame_the_time_is_reached()
    {
        var go = new GameObject("Timed");
        EngineObject.Destroy(go, 0.05f);
        for (int i = 0; i < 2; i++) world.Step(1f / 60f);
        Assert.False(go.isDestroyed);
        world.Step(1f / 60f);
        Assert.True(go.isDestroyed);
    }

    [Fact]
    public void An_exception_in_one_handler_is_logged_with_its_stack_and_the_rest_run()
    {
        var a = new GameObject("A");
        Probe.On(a, "a", (p, what) => { if (what is "Update" or "Awake" or "Start") Boom(); });
        Probe.On(new GameObject("B"), "b");
        world.Step(0.004f);
        world.Step(0.004f);

        var calls = Probe.Take();
        Assert.Equal(2, calls.Count(x => x == "b.Update"));
        Assert.Equal(2, calls.Count(x => x == "a.LateUpdate")); // its other handlers still run
        var errors = log.Errors.ToArray();
        Assert.Equal(4, errors.Length); // Awake, Start, two Updates
        Assert.Contains(errors, m => m.StartsWith("Exception in Probe.Update on \"A\"") && m.Contains(nameof(Boom)) && m.Contains("at "));
        Assert.Contains(errors, m => m.StartsWith("Exception in Probe.Awake on \"A\""));
    }

    static void Boom() => throw new InvalidOperationException("boom");

    [Fact]
    public void Exceptions_from_engine_systems_are_contained_too()
    {
        var failing = new FailingSystem();
        world.AddSystem(failing);
        Probe.On(new GameObject("B"), "b");
        world.Step(0.004f);
        Assert.Contains("b.LateUpdate", Probe.Take());
        Assert.Contains(log.Errors, m => m.StartsWith("Exception in engine system FailingSystem"));
        Assert.Equal(1, failing.endOfFrames);
    }

    sealed class FailingSystem : IFrameSystem
    {
        public int endOfFrames;
        public void Update() => throw new InvalidOperationException("system");
        public void EndOfFrame() => endOfFrames++;
    }

    [Fact]
    public void Focus_pause_and_quit_reach_every_running_component()
    {
        Probe.On(new GameObject("A"), "a");
        var b = new GameObject("B");
        Probe.On(b, "b");
        var off = new GameObject("Off");
        Probe.On(off, "off");
        off.SetActive(false);
        Probe.Take();

        world.SetFocus(false);
        world.SetFocus(false); // no change, no call
        world.SetPaused(true);
        world.SetPaused(true);
        world.Quit();
        Assert.Equal(new[] { "a.Focus:False", "b.Focus:False", "a.Pause:True", "b.Pause:True", "a.Quit", "b.Quit" }, Probe.Take());
    }

    [Fact]
    public void Using_destroyed_objects_logs_clear_errors_and_the_frame_goes_on()
    {
        var dead = new GameObject("Dead");
        var probe = Probe.On(dead, "dead");
        EngineObject.DestroyImmediate(dead);
        var live = new GameObject("Live");
        Probe.On(live, "live", (p, what) =>
        {
            if (what != "Update") return;
            dead.SetActive(true);
            dead.transform.SetParent(p.transform);
            p.transform.SetParent(dead.transform);
            dead.AddComponent<Probe>().id = "late";
            probe.StartCoroutine(Nothing());
            EngineObject.Instantiate(dead); // throws: caught and logged by the frame
        });
        Probe.Take();
        world.Step(0.004f);
        Assert.Contains("live.LateUpdate", Probe.Take());
        var errors = log.Errors.ToArray();
        Assert.Contains(errors, m => m.Contains("SetActive on destroyed object \"Dead\""));
        Assert.Contains(errors, m => m.Contains("SetParent on a destroyed transform"));
        Assert.Contains(errors, m => m.Contains("to a destroyed parent"));
        Assert.Contains(errors, m => m.Contains("AddComponent Probe on destroyed object \"Dead\""));
        Assert.Contains(errors, m => m.Contains("Routine not started: Probe on \"Dead\" is destroyed"));
        Assert.Contains(errors, m => m.Contains("Cannot instantiate \"Dead\": it was destroyed"));
        Assert.Null(live.transform.parent);
        Assert.Empty(dead.GetComponents<Probe>());
    }

    static System.Collections.IEnumerator Nothing() { yield break; }

    [Fact]
    public void A_non_finite_position_is_refused_with_an_error()
    {
        var go = new GameObject("N");
        go.transform.position = new System.Numerics.Vector3(1, 2, 0);
        go.transform.position = new System.Numerics.Vector3(float.NaN, 0, 0);
        go.transform.localScale = new System.Numerics.Vector3(1, float.PositiveInfinity, 1);
        go.transform.localAngle = float.NaN;
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), go.transform.position);
        Assert.Equal(System.Numerics.Vector3.One, go.transform.localScale);
        Assert.Equal(0f, go.transform.angle);
        Assert.Equal(3, log.Errors.Count(m => m.Contains("non-finite") && m.Contains("\"N\"")));
    }
}
