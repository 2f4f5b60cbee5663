/*
 * Pins down the order of component calls in a World: waking, starting, fixed steps, updates, late
 * updates, disabling and destruction. Tests build objects with LifecycleProbe components, advance
 * time with Step and compare the journal that Take returns and empties. Probe hooks change the
 * scene from inside a handler, to show that a pass or tree walk in progress copes with it.
 * CapturedLog collects the errors that the world logs instead of letting them escape. The journal
 * is static, so the constructor clears it, and a test calls Take to drop the setup calls it does
 * not want to compare.
 */
namespace SevenAges.Engine.Tests;

[Collection(LifecycleProbe.Collection)]
public sealed class LifecycleTests : IDisposable
{
    readonly World world = new();
    readonly CapturedLog log = new();

    public LifecycleTests() => LifecycleProbe.journal.Clear();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    [Fact]
    public void A_component_awakes_at_once_and_starts_before_its_first_update()
    {
        var go = new GameObject("A");
        LifecycleProbe.On(go, "a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, LifecycleProbe.Take());

        world.Step(1f / 60f); // two fixed steps of 1/120 in a frame of 1/60
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, LifecycleProbe.Take(withFixed: true));
        // Start is missing from the second frame: it runs once, ahead of even the first fixed
        // step.
        world.Step(1f / 60f);
        Assert.Equal(new[] { "a.FixedUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, LifecycleProbe.Take(withFixed: true));
    }

    [Fact]
    public void Inactive_objects_wait_for_their_first_activation_and_follow_the_active_state()
    {
        var parent = new GameObject("P");
        parent.SetActive(false);
        var child = GameObject.NewChild("C", parent.transform);
        LifecycleProbe.On(child, "c");
        var off = LifecycleProbe.On(child, "off");
        // Disabled while its object is still inactive, so it has not woken yet. Its Awake must
        // still come with the activation, but OnEnable only once it is enabled.
        off.enabled = false;
        Assert.Empty(LifecycleProbe.Take());
        world.Step();
        Assert.Empty(LifecycleProbe.Take());

        parent.SetActive(true);
        // A disabled component still wakes, but is neither enabled nor started.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "off.Awake" }, LifecycleProbe.Take());
        world.Step(0.004f);
        Assert.Equal(new[] { "c.Start", "c.Update", "c.LateUpdate" }, LifecycleProbe.Take());

        parent.SetActive(false);
        // The disabled probe gets no OnDisable, since it was never enabled.
        Assert.Equal(new[] { "c.OnDisable" }, LifecycleProbe.Take());
        world.Step();
        Assert.Empty(LifecycleProbe.Take());

        parent.SetActive(true);
        off.enabled = true;
        // Neither probe wakes a second time. In the next frame only "off" gets Start, because c
        // had its Start before the parent was switched off.
        Assert.Equal(new[] { "c.OnEnable", "off.OnEnable" }, LifecycleProbe.Take());
        world.Step(0.004f);
        Assert.Equal(new[] { "off.Start", "c.Update", "off.Update", "c.LateUpdate", "off.LateUpdate" }, LifecycleProbe.Take());

        // Deactivating a child of an inactive parent changes nothing it can feel.
        parent.SetActive(false);
        LifecycleProbe.Take();
        // No call is due here, as c already had its OnDisable with the parent. The child's own
        // flag then keeps it asleep when the parent comes back.
        child.SetActive(false);
        parent.SetActive(true);
        Assert.Empty(LifecycleProbe.Take());
        Assert.False(child.activeInHierarchy);
    }

    [Fact]
    public void Objects_made_during_a_frame_start_on_the_next_one()
    {
        GameObject? made = null;
        var maker = new GameObject("Maker");
        LifecycleProbe.On(maker, "m", (p, what) =>
        {
            // The hook runs for every call the probe notes, so the null check keeps it to one
            // object in one frame.
            if (what == "Update" && made == null)
            {
                made = new GameObject("Made");
                LifecycleProbe.On(made, "n");
            }
        });
        world.Step(0.004f);
        // The new probe wakes inside the maker's Update, but gets neither Update nor LateUpdate in
        // this frame because its Start has not run.
        Assert.Equal(new[] { "m.Awake", "m.OnEnable", "m.Start", "m.Update", "n.Awake", "n.OnEnable", "m.LateUpdate" }, LifecycleProbe.Take());
        world.Step(0.004f);
        Assert.Equal(new[] { "n.Start", "m.Update", "n.Update", "m.LateUpdate", "n.LateUpdate" }, LifecycleProbe.Take());
    }

    [Fact]
    public void Changes_during_update_never_disturb_the_pass_in_progress()
    {
        // a deactivates b and destroys c at once, activates d, and defers the destruction of e.
        var b = new GameObject("B"); var c = new GameObject("C"); var d = new GameObject("D"); var e = new GameObject("E");
        d.SetActive(false);
        var a = new GameObject("A");
        LifecycleProbe.On(a, "a", (p, what) =>
        {
            // Frame 1 lets the active probes start undisturbed, and the changes happen in frame 2
            // only. Without the frame check they would be repeated in frame 3.
            if (what != "Update" || Time.frameCount != 2) return;
            b.SetActive(false);
            EngineObject.DestroyImmediate(c);
            d.SetActive(true);
            EngineObject.Destroy(e);
        });
        // The probe on A was added first, although its object was made last. Updates follow the
        // order in which the probes were added, so a acts before b, c and e have had their turn.
        LifecycleProbe.On(b, "b"); LifecycleProbe.On(c, "c"); LifecycleProbe.On(d, "d"); LifecycleProbe.On(e, "e");
        world.Step(0.004f);
        LifecycleProbe.Take();

        world.Step(0.004f);
        Assert.Equal(new[]
        {
            "a.Update", "b.OnDisable", "c.OnDisable", "c.OnDestroy", "d.Awake", "d.OnEnable",
            "e.Update",                                      // still alive until the end of the frame
            "a.LateUpdate", "e.LateUpdate",
            "e.OnDisable", "e.OnDestroy",
        }, LifecycleProbe.Take());
        Assert.True(c.isDestroyed);
        Assert.True(e.isDestroyed);

        world.Step(0.004f);
        // d was activated too late for a Start in frame 2, so it starts here and updates after a.
        // b stays silent because it is still inactive.
        Assert.Equal(new[] { "d.Start", "a.Update", "d.Update", "a.LateUpdate", "d.LateUpdate" }, LifecycleProbe.Take());
    }

    [Fact]
    public void Activation_walks_the_tree_in_order_while_its_handlers_change_it()
    {
        // R { r1, r2 } with children A { a } > A1 { a1 }, and B { b }; X waits inactive elsewhere.
        var root = new GameObject("R");
        var x = new GameObject("X");
        x.SetActive(false);
        LifecycleProbe.On(x, "x");
        var childA = GameObject.NewChild("A", root.transform);
        var childA1 = GameObject.NewChild("A1", childA.transform);
        var childB = GameObject.NewChild("B", root.transform);
        LifecycleProbe? b = null, late = null;
        // The null check adds the extra probe on the first deactivation only; the test deactivates
        // the root twice.
        LifecycleProbe.On(root, "r1", (p, what) =>
        {
            // Deactivating: a component added now sleeps until the object comes back.
            if (what == "OnDisable" && late == null) late = LifecycleProbe.On(root, "late");
        });
        LifecycleProbe.On(root, "r2");
        LifecycleProbe.On(childA, "a", (p, what) =>
        {
            // The handler also runs during setup, when the probe is added and no frame has passed.
            // Frame count 0 keeps the changes back until the activation under test.
            if (what != "OnEnable" || Time.frameCount == 0) return;
            // Re-entered from inside the walk: another object's walk, a sibling taken away, a new child.
            x.SetActive(true);
            EngineObject.DestroyImmediate(childB);
            LifecycleProbe.On(GameObject.NewChild("N", root.transform), "n");
        });
        LifecycleProbe.On(childA1, "a1");
        b = LifecycleProbe.On(childB, "b");
        // One frame starts the probes and moves the frame count off 0, which arms the handler on
        // A.
        world.Step();
        LifecycleProbe.Take();

        root.SetActive(false);
        Assert.Equal(new[] { "r1.OnDisable", "r2.OnDisable", "a.OnDisable", "a1.OnDisable", "b.OnDisable" }, LifecycleProbe.Take());

        root.SetActive(true);
        // An object's own components come before its children, and late wakes behind r2 because it
        // was added last. B is destroyed before the walk reaches it, so b gets OnDestroy without
        // OnEnable or OnDisable. N wakes as soon as its probe is added, and the walk does not
        // enable it again. Only then does the walk go on to A1.
        Assert.Equal(new[]
        {
            "r1.OnEnable", "r2.OnEnable", "late.Awake", "late.OnEnable", "a.OnEnable",
            "x.Awake", "x.OnEnable", "b.OnDestroy", "n.Awake", "n.OnEnable", // from a's handler
            "a1.OnEnable",
        }, LifecycleProbe.Take());
        Assert.True(b.isDestroyed);

        // The same walk again, from the bottom of a deeper stack: nothing is left over from the last one.
        root.SetActive(false);
        // b is gone and x is not under this root, so neither appears. n comes last, as the newest
        // child.
        Assert.Equal(new[] { "r1.OnDisable", "r2.OnDisable", "late.OnDisable", "a.OnDisable", "a1.OnDisable", "n.OnDisable" }, LifecycleProbe.Take());
    }

    [Fact]
    public void Objects_made_in_a_fixed_step_or_late_update_start_at_the_next_chance()
    {
        bool madeFixed = false, madeLate = false;
        var maker = new GameObject("Maker");
        LifecycleProbe.On(maker, "m", (p, what) =>
        {
            // The flags limit each creation to one, although the maker gets two fixed steps in the
            // first frame.
            if (what == "FixedUpdate" && !madeFixed) { madeFixed = true; LifecycleProbe.On(new GameObject("F"), "f"); }
            if (what == "LateUpdate" && !madeLate) { madeLate = true; LifecycleProbe.On(new GameObject("L"), "l"); }
        });
        world.Step(1f / 60f);
        // Made in the first fixed step: no second fixed step yet, but it starts and updates this frame.
        Assert.Equal(new[]
        {
            "m.Awake", "m.OnEnable", "m.Start", "m.FixedUpdate", "f.Awake", "f.OnEnable", "m.FixedUpdate",
            "f.Start", "m.Update", "f.Update", "m.LateUpdate", "l.Awake", "l.OnEnable", "f.LateUpdate",
        }, LifecycleProbe.Take(withFixed: true));
        world.Step(1f / 120f);
        // A frame of 1/120 s holds one fixed step. l gets its Start before it, so it takes part in
        // the whole frame.
        Assert.Equal(new[] { "l.Start", "m.FixedUpdate", "f.FixedUpdate", "l.FixedUpdate", "m.Update", "f.Update", "l.Update", "m.LateUpdate", "f.LateUpdate", "l.LateUpdate" },
            LifecycleProbe.Take(withFixed: true));
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_children_stay_listed_until_then()
    {
        var parent = new GameObject("P");
        var child = GameObject.NewChild("C", parent.transform);
        var probe = LifecycleProbe.On(child, "c");
        LifecycleProbe.Take();

        // Destroy is called before the first frame, yet the child still starts and updates in that
        // frame, as the last journal check shows.
        EngineObject.Destroy(child);
        Assert.False(child.isDestroyed);
        Assert.Equal(1, parent.transform.childCount);
        Assert.Same(probe, parent.GetComponentInChildren<LifecycleProbe>());
        // Simulate runs the frame's handlers without the cleanup, and EndFrame does the cleanup.
        // Calling them apart lets the test look at the scene in between.
        world.Simulate(0.004f);
        Assert.Equal(1, parent.transform.childCount);
        world.EndFrame();
        Assert.True(child.isDestroyed);
        Assert.True(probe.isDestroyed);
        Assert.False(EngineObject.IsAlive(probe));
        Assert.Equal(0, parent.transform.childCount);
        Assert.Equal(new[] { "c.Start", "c.Update", "c.LateUpdate", "c.OnDisable", "c.OnDestroy" }, LifecycleProbe.Take());

        // A second destroy of a dead object is quiet; null is an error.
        EngineObject.Destroy(child);
        EngineObject.Destroy(null);
        // The one error comes from the null. The repeated destroy of the dead child adds none.
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Destroying_a_parent_takes_the_subtree_and_components_can_go_alone()
    {
        var root = new GameObject("R");
        var kid = GameObject.NewChild("K", root.transform);
        var grandkid = GameObject.NewChild("G", kid.transform);
        LifecycleProbe.On(root, "r"); LifecycleProbe.On(kid, "k"); LifecycleProbe.On(grandkid, "g");
        var lone = LifecycleProbe.On(root, "lone");
        LifecycleProbe.Take();

        // Only the component goes. Its object and the other probe on it stay.
        EngineObject.DestroyImmediate(lone);
        Assert.Equal(new[] { "lone.OnDisable", "lone.OnDestroy" }, LifecycleProbe.Take());
        Assert.Single(root.GetComponents<LifecycleProbe>());
        Assert.False(root.isDestroyed);

        EngineObject.DestroyImmediate(root);
        var calls = LifecycleProbe.Take();
        // Three probes with OnDisable and OnDestroy each make 6. Only the count is checked, so the
        // order within the subtree is left open here.
        Assert.Equal(6, calls.Length);
        Assert.All(new[] { root, kid, grandkid }, o => Assert.True(o.isDestroyed));
        Assert.DoesNotContain(root, world.Roots);

        // Never-awoken components have nothing to clean up.
        var sleeper = new GameObject("S");
        sleeper.SetActive(false);
        LifecycleProbe.On(sleeper, "s");
        EngineObject.DestroyImmediate(sleeper);
        Assert.Empty(LifecycleProbe.Take());
    }

    [Fact]
    public void Timed_destroy_happens_at_the_end_of_the_frame_the_time_is_reached()
    {
        var go = new GameObject("Timed");
        EngineObject.Destroy(go, 0.05f);
        // Two frames come to about 0.033 s, short of 0.05. The third brings the time to about
        // 0.05, which is enough: the object goes at the end of that frame.
        for (int i = 0; i < 2; i++) world.Step(1f / 60f);
        Assert.False(go.isDestroyed);
        world.Step(1f / 60f);
        Assert.True(go.isDestroyed);
    }

    [Fact]
    public void An_exception_in_one_handler_is_logged_with_its_stack_and_the_rest_run()
    {
        var a = new GameObject("A");
        // The probe writes its journal entry before it calls the hook, so a call that throws is
        // still listed. The Awake exception is logged too and does not come out of AddComponent.
        LifecycleProbe.On(a, "a", (p, what) => { if (what is "Update" or "Awake" or "Start") Boom(); });
        LifecycleProbe.On(new GameObject("B"), "b");
        world.Step(0.004f);
        world.Step(0.004f);

        var calls = LifecycleProbe.Take();
        Assert.Equal(2, calls.Count(x => x == "b.Update"));
        Assert.Equal(2, calls.Count(x => x == "a.LateUpdate")); // its other handlers still run
        var errors = log.Errors.ToArray();
        Assert.Equal(4, errors.Length); // Awake, Start, two Updates
        // The name of the throwing method can only come from the stack trace, since the
        // exception's own text is "boom".
        Assert.Contains(errors, m => m.StartsWith("Exception in LifecycleProbe.Update on \"A\"") && m.Contains(nameof(Boom)) && m.Contains("at "));
        Assert.Contains(errors, m => m.StartsWith("Exception in LifecycleProbe.Awake on \"A\""));
    }

    static void Boom() => throw new InvalidOperationException("boom");

    [Fact]
    public void Exceptions_from_engine_systems_are_contained_too()
    {
        var failing = new FailingSystem();
        world.AddSystem(failing);
        LifecycleProbe.On(new GameObject("B"), "b");
        world.Step(0.004f);
        Assert.Contains("b.LateUpdate", LifecycleProbe.Take());
        Assert.Contains(log.Errors, m => m.StartsWith("Exception in engine system FailingSystem"));
        // A system whose Update threw is not dropped for the rest of the frame: its EndOfFrame
        // still runs.
        Assert.Equal(1, failing.endOfFrames);
    }

    /// <summary>
    /// Throws in each update and counts its end-of-frame calls, so the test can see whether the
    /// failure cut the frame short.
    /// </summary>
    sealed class FailingSystem : IFrameSystem
    {
        public int endOfFrames;
        public void Update() => throw new InvalidOperationException("system");
        public void EndOfFrame() => endOfFrames++;
    }

    [Fact]
    public void Focus_pause_and_quit_reach_every_running_component()
    {
        LifecycleProbe.On(new GameObject("A"), "a");
        var b = new GameObject("B");
        LifecycleProbe.On(b, "b");
        var off = new GameObject("Off");
        LifecycleProbe.On(off, "off");
        // Switched off before the first frame, so this probe is awake but neither enabled nor
        // started, and it hears none of the three calls.
        off.SetActive(false);
        world.Step(0.016f);
        // Made after the last frame: its Start has not run, so it hears none of these.
        LifecycleProbe.On(new GameObject("New"), "new");
        LifecycleProbe.Take();

        world.SetFocus(false);
        // A world begins focused and not paused, so the first call is a change and this repeat is
        // not. The same goes for the two SetPaused calls.
        world.SetFocus(false); // no change, no call
        world.SetPaused(true);
        world.SetPaused(true);
        world.Quit();
        Assert.Equal(new[] { "a.Focus:False", "b.Focus:False", "a.Pause:True", "b.Pause:True", "a.Quit", "b.Quit" }, LifecycleProbe.Take());
    }

    [Fact]
    public void Using_destroyed_objects_logs_clear_errors_and_the_frame_goes_on()
    {
        var dead = new GameObject("Dead");
        var probe = LifecycleProbe.On(dead, "dead");
        EngineObject.DestroyImmediate(dead);
        var live = new GameObject("Live");
        LifecycleProbe.On(live, "live", (p, what) =>
        {
            if (what != "Update") return;
            dead.SetActive(true);
            dead.transform.SetParent(p.transform);
            p.transform.SetParent(dead.transform);
            // AddComponent logs the error but still returns a component. A null here would throw
            // and end the hook before the two lines below. The component is not attached, as the
            // last check shows.
            dead.AddComponent<LifecycleProbe>().id = "late";
            probe.StartCoroutine(Nothing());
            // This has to stay the last line of the hook: the exception leaves the handler, and
            // anything after it would not run.
            EngineObject.Instantiate(dead); // throws: caught and logged by the frame
        });
        LifecycleProbe.Take();
        world.Step(0.004f);
        Assert.Contains("live.LateUpdate", LifecycleProbe.Take());
        var errors = log.Errors.ToArray();
        Assert.Contains(errors, m => m.Contains("SetActive on destroyed object \"Dead\""));
        Assert.Contains(errors, m => m.Contains("SetParent on a destroyed transform"));
        Assert.Contains(errors, m => m.Contains("to a destroyed parent"));
        Assert.Contains(errors, m => m.Contains("AddComponent LifecycleProbe on destroyed object \"Dead\""));
        Assert.Contains(errors, m => m.Contains("Routine not started: LifecycleProbe on \"Dead\" is destroyed"));
        Assert.Contains(errors, m => m.Contains("Cannot instantiate \"Dead\": it was destroyed"));
        // Both SetParent calls were refused, so the live object is still a root.
        Assert.Null(live.transform.parent);
        Assert.Empty(dead.GetComponents<LifecycleProbe>());
    }

    /// <summary>
    /// An empty routine is enough, because the test only checks that starting it is refused.
    /// </summary>
    static System.Collections.IEnumerator Nothing() { yield break; }

    [Fact]
    public void A_non_finite_position_is_refused_with_an_error()
    {
        var go = new GameObject("N");
        go.transform.position = new System.Numerics.Vector3(1, 2, 0);
        // One bad component rejects the whole vector: the position stays (1, 2, 0) and does not
        // take the zeros. In the same way the scale stays at one and the angle at 0.
        go.transform.position = new System.Numerics.Vector3(float.NaN, 0, 0);
        go.transform.localScale = new System.Numerics.Vector3(1, float.PositiveInfinity, 1);
        go.transform.localAngle = float.NaN;
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), go.transform.position);
        Assert.Equal(System.Numerics.Vector3.One, go.transform.localScale);
        Assert.Equal(0f, go.transform.angle);
        // One error for each refused setter, each naming the object. The valid position set first
        // logs nothing.
        Assert.Equal(3, log.Errors.Count(m => m.Contains("non-finite") && m.Contains("\"N\"")));
    }
}
