/*
 * Checks when coroutines start, resume, finish and stop, frame by frame. Most tests start local
 * iterators on a shared Runner component, step the world, and compare the list of marks, where
 * each entry carries the frame it was made in. Others record plain names to pin the order of work
 * within one frame. Because a routine runs inside StartCoroutine up to its first wait, marks at
 * frame 0 come from before any step.
 */
using System.Collections;

namespace SevenAges.Engine.Tests;

[Collection(LifecycleProbe.Collection)]
public sealed class RoutineTests : IDisposable
{
    readonly World world = new();
    readonly CapturedLog log = new();
    readonly List<string> seen = new();
    readonly Runner runner;

    /// <summary>
    /// Has no behaviour of its own; it is there because a coroutine needs a component to run on.
    /// </summary>
    sealed class Runner : Component { }

    public RoutineTests()
    {
        world.clock.UseFrameTimeAsRealTime();
        runner = new GameObject("Runner").AddComponent<Runner>();
    }

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Putting the frame count in the entry, as in "b@1", lets one list comparison check both the
    /// order and the timing.
    /// </summary>
    void Mark(string what) => seen.Add(what + "@" + Time.frameCount);

    [Fact]
    public void Runs_at_once_up_to_its_first_wait_then_once_a_frame()
    {
        IEnumerator R()
        {
            Mark("a");
            yield return null;
            Mark("b");
            yield return null;
            Mark("c");
        }
        var co = runner.StartCoroutine(R());
        Assert.Equal(new[] { "a@0" }, seen);
        world.Step();
        Assert.False(co.isDone);
        world.Step();
        // The routine ends in the second step; this third one shows that nothing of it runs again.
        world.Step();
        Assert.Equal(new[] { "a@0", "b@1", "c@2" }, seen);
        Assert.True(co.isDone);
    }

    [Fact]
    public void A_routine_started_in_update_waits_for_the_next_frame()
    {
        // A wait of zero seconds still costs a frame, so "zero" lands on frame 3 and not beside
        // "next" on frame 2.
        IEnumerator R() { Mark("start"); yield return null; Mark("next"); yield return new WaitForSeconds(0); Mark("zero"); }
        var starter = new GameObject("S").AddComponent<UpdateStarter>();
        starter.routine = R;
        world.Step();
        Assert.Equal(new[] { "start@1" }, seen);
        world.Step();
        world.Step();
        Assert.Equal(new[] { "start@1", "next@2", "zero@3" }, seen);
    }

    sealed class UpdateStarter : Component
    {
        public Func<IEnumerator>? routine;
        protected internal override void Update()
        {
            if (routine != null) StartCoroutine(routine());
            // Cleared after the first start, or each later Update would start another routine.
            routine = null;
        }
    }

    [Fact]
    public void Game_seconds_follow_the_time_scale_and_real_seconds_do_not()
    {
        world.clock.timeScale = 0.5f;
        IEnumerator Game() { yield return new WaitForSeconds(0.5f); Mark("game"); }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.5f); Mark("real"); }
        runner.StartCoroutine(Game());
        runner.StartCoroutine(Real());
        for (int i = 0; i < 70; i++) world.Step(1f / 60f);
        // 0.5 s real = 30 frames of 1/60; 0.5 s game at half speed = 60 frames.
        Assert.Equal(new[] { "real@30", "game@60" }, seen);
    }

    [Fact]
    public void End_of_frame_fixed_step_and_conditions()
    {
        bool open = false;
        var order = new List<string>();
        IEnumerator End() { yield return WaitForEndOfFrame.Instance; order.Add("end"); }
        IEnumerator Until() { yield return new WaitUntil(() => open); Mark("until"); }
        IEnumerator While() { yield return new WaitWhile(() => !open); Mark("while"); }
        IEnumerator Fixed() { yield return WaitForFixedUpdate.Instance; Mark("fixed"); }

        // The probe reports many callbacks by name; just these two matter for the order at the end
        // of the frame.
        var p = LifecycleProbe.On(new GameObject("P"), "p", (_, what) => { if (what == "LateUpdate") order.Add("late"); if (what == "OnDestroy") order.Add("destroyed"); });
        world.AddSystem(new EndMarker(order));
        runner.StartCoroutine(End());
        // Destroy is deferred: the probe still gets this frame's LateUpdate, and OnDestroy comes
        // after the end-of-frame routines and systems.
        EngineObject.Destroy(p.gameObject);
        world.Step();
        Assert.Equal(new[] { "late", "end", "system", "destroyed" }, order);

        runner.StartCoroutine(Until());
        runner.StartCoroutine(While());
        runner.StartCoroutine(Fixed());
        // Frames 2 and 3 run with the condition closed, so just the fixed-step wait resumes; the
        // other two follow in frame 4, once open is set.
        world.Step();
        world.Step();
        Assert.Equal(new[] { "fixed@2" }, seen);
        open = true;
        world.Step();
        Assert.Equal(new[] { "fixed@2", "until@4", "while@4" }, seen);
    }

    [Fact]
    public void Waits_for_fixed_steps_resume_in_every_step_whenever_they_began()
    {
        int steps = 0;
        IEnumerator EveryStep() { while (true) { yield return WaitForFixedUpdate.Instance; steps++; } }
        runner.StartCoroutine(EveryStep());
        for (int i = 0; i < 3; i++) world.Step(1f / 60f);
        // Three frames with two fixed steps each. A routine that waits again inside a fixed step
        // must resume in the very next one, not in the next frame, or this would be 3.
        Assert.Equal(6, steps);

        // Alone, and waiting for a fixed step only once it has resumed after a frame.
        runner.StopAllCoroutines();
        IEnumerator Later() { yield return null; yield return WaitForFixedUpdate.Instance; Mark("fixed"); }
        runner.StartCoroutine(Later());
        // Frame 4 resumes the routine from its null wait after that frame's fixed steps have
        // passed, so the fixed wait is met in frame 5.
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        Assert.Equal(new[] { "fixed@5" }, seen);
    }

    sealed class EndMarker(List<string> order) : IFrameSystem
    {
        /// <summary>
        /// Adds its mark once, and only if the routine's "end" is already there, so a system called
        /// before the waiting routines would leave the list without "system". The count limit keeps
        /// later frames from adding more.
        /// </summary>
        public void EndOfFrame() { if (order.Count < 4 && order.Contains("end")) order.Add("system"); }
    }

    [Fact]
    public void Nested_routines_run_to_their_end_and_routines_can_wait_for_each_other()
    {
        IEnumerator Inner(string n) { Mark(n + "1"); yield return null; Mark(n + "2"); }
        IEnumerator Outer()
        {
            yield return Inner("x");
            Mark("after-x");
            yield return runner.StartCoroutine(Inner("y"));
            Mark("after-y");
        }
        // A directly yielded iterator hands back in the frame it ends: x2, after-x and y1 all fall
        // in frame 1. Waiting on a started coroutine costs one frame more: y2 is in frame 2,
        // after-y in frame 3.
        runner.StartCoroutine(Outer());
        for (int i = 0; i < 4; i++) world.Step();
        Assert.Equal(new[] { "x1@0", "x2@1", "after-x@1", "y1@1", "y2@2", "after-y@3" }, seen);
    }

    [Fact]
    public void Routines_stop_when_their_component_is_disabled_deactivated_or_destroyed()
    {
        IEnumerator Forever(string n) { while (true) { Mark(n); yield return null; } }
        var a = new GameObject("A").AddComponent<Runner>();
        var b = new GameObject("B").AddComponent<Runner>();
        var c = new GameObject("C").AddComponent<Runner>();
        var ca = a.StartCoroutine(Forever("a"));
        b.StartCoroutine(Forever("b"));
        c.StartCoroutine(Forever("c"));
        var kept = runner.StartCoroutine(Forever("k"));
        // The three ways of stopping are each tried on a separate object, while the routine on
        // runner shows that others carry on.
        a.enabled = false;
        b.gameObject.SetActive(false);
        EngineObject.DestroyImmediate(c.gameObject);
        // Every routine already marked frame 0 when it started; clearing leaves only what still
        // runs afterwards.
        seen.Clear();
        world.Step();
        Assert.Equal(new[] { "k@1" }, seen);
        Assert.True(ca.isDone);

        b.gameObject.SetActive(true); // a stopped routine stays stopped
        runner.StopCoroutine(kept);
        var byEnumerator = Forever("e");
        runner.StartCoroutine(byEnumerator);
        // A routine can be stopped through the enumerator it was started with as well as through
        // the returned coroutine. Its one mark, "e@1", was made at the start.
        runner.StopCoroutine(byEnumerator);
        world.Step();
        Assert.Equal(new[] { "k@1", "e@1" }, seen);
        Assert.Empty(runner.routines!);
    }

    [Fact]
    public void Bad_routines_are_logged_and_the_frame_goes_on()
    {
        var sleeper = new GameObject("Sleeper");
        sleeper.SetActive(false);
        var r = sleeper.AddComponent<Runner>();
        // A refused start still returns a coroutine, already done, so callers can read isDone
        // without a null check.
        Assert.True(r.StartCoroutine(Forever()).isDone);
        Assert.Contains(log.Errors, m => m == "Routine not started: Runner on \"Sleeper\" is inactive or disabled");

        IEnumerator Throws() { yield return null; throw new InvalidOperationException("routine broke"); }
        IEnumerator BadCondition() { yield return new WaitUntil(() => throw new InvalidOperationException("condition broke")); }
        // Each inner routine ends at once, so this one never reaches a real wait. The engine has
        // to give up on it and log "never waited", or the frame would hang.
        IEnumerator Spins() { while (true) yield return Empty(); }
        IEnumerator Always() { while (true) yield return new WaitUntil(() => true); }
        runner.StartCoroutine(Throws());
        runner.StartCoroutine(BadCondition());
        runner.StartCoroutine(Spins());
        var always = runner.StartCoroutine(Always());
        runner.StartCoroutine(null!);
        world.Step();
        world.Step();
        // The message must also lead to the source of the failure, here by naming the method the
        // routine was written in.
        Assert.Contains(log.Errors, m => m.Contains("routine broke") && m.Contains(nameof(Bad_routines_are_logged_and_the_frame_goes_on)));
        Assert.Contains(log.Errors, m => m.Contains("condition broke"));
        Assert.Contains(log.Errors, m => m.Contains("never waited"));
        Assert.Contains(log.Errors, m => m.Contains("StartCoroutine called with null"));
        Assert.False(always.isDone); // a condition that holds at once still waits a frame each time
        Assert.Equal(2, Time.frameCount);
    }

    static IEnumerator Forever() { while (true) yield return null; }
    /// <summary>
    /// The yield break makes this an iterator that finishes on its first move without yielding
    /// anything.
    /// </summary>
    static IEnumerator Empty() { yield break; }
}
