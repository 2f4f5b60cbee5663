/*
 * Checks tweens from start to completion: timing, easing, delays, loops, cancelling, destroyed
 * targets and allocations. Tweens are started through the static Tween methods, advance as the
 * world is stepped, and are held through handles that stay usable after the tween has ended.
 * Frames steps the world by a fixed 1/16 s, so 16 frames are one second and halfway values fall on
 * whole frames. The TweenSystem service is looked up only where a test needs its counts or has to
 * update it alone.
 */
using System.Numerics;

namespace SevenAges.Engine.Tests.Tweening;

// One test counts what its thread allocates: a busy worker pool beside it could hand that thread work of its own.
[Collection(SevenAges.Tests.OneAtATimeCollection.Name)]
public sealed class TweenTests : IDisposable
{
    // A power of two, so frame times add up exactly.
    const float Dt = 1f / 16f;
    readonly CapturedLog log = new();
    readonly World world = new();
    /// <summary>
    /// Builds a fresh list on each read, so it shows the errors logged up to that moment.
    /// </summary>
    List<string> errors => log.Errors.ToList();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    void Frames(int n) { for (int i = 0; i < n; i++) world.Step(Dt); }

    [Fact]
    public void Value_reaches_its_end_after_its_duration_and_completes_once()
    {
        float v = -1; int done = 0;
        // A null target ties the tween to no object, so nothing but its end or its handle stops it
        // here.
        var h = Tween.Value(null, 0f, 10f, 1f, x => v = x).OnComplete(() => done++);
        // Eight frames of 1/16 s are half of the one-second duration, so the value is halfway from
        // 0 to 10.
        Frames(8);
        Assert.Equal(5f, v, 4);
        Assert.True(h.isActive);
        Frames(8);
        Assert.Equal(10f, v);
        Assert.Equal(1, done);
        Assert.False(h.isActive);
        // Running on past the end shows that the callback isn't repeated.
        Frames(4);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_tween_started_during_a_frame_counts_from_the_next_frame()
    {
        var go = new GameObject("mover");
        var starter = go.AddComponent<StartsTweenInUpdate>();
        Frames(1);
        Assert.Equal(0f, starter.value);
        // The starting frame added nothing, so eight more give 8/16 = 0.5; had it counted, this
        // would be 9/16 = 0.5625.
        Frames(8);
        Assert.Equal(0.5f, starter.value, 4);
    }

    /// <summary>
    /// Gives a tween a component as its target, to check that cancelling by game object finds it
    /// too.
    /// </summary>
    sealed class Holder : Component { public float value; }

    sealed class StartsTweenInUpdate : Component
    {
        public float value;
        bool started_;
        protected internal override void Update()
        {
            // Without this guard each Update would start another tween writing to the same value.
            if (started_) return;
            started_ = true;
            Tween.Value(this, 0f, 1f, 1f, x => value = x);
        }
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644662f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutCirc, 0.4f, 0.8f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutElastic, 0.075f, 1.0f)]
    [InlineData(Ease.InElastic, 0.925f, 0.0f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void Eases_follow_the_standard_curves(Ease ease, float t, float expected)
    {
        // The expected values follow from the curves' formulas: InOutCubic at 0.75 is 1 - 0.5^3 /
        // 2 = 0.9375, and InCirc at 0.6 is 1 - sqrt(1 - 0.36) = 0.2. The Back curves leave the
        // range 0 to 1 on purpose, so results must not be clamped.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one_except_punch_which_returns_to_start()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // Both ends are compared without tolerance, because a finished tween has to land
            // exactly on its end value.
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(ease == Ease.Punch ? 0f : 1f, Easing.Evaluate(ease, 1f));
            // Just inside the ends the curve is continuous with them.
            Assert.InRange(Easing.Evaluate(ease, 1e-5f), -0.01f, 0.01f);
            if (ease != Ease.Punch) Assert.InRange(Easing.Evaluate(ease, 1f - 1e-5f), 0.99f, 1.01f);
        }
    }

    [Fact]
    public void Punch_swings_out_and_settles_back_at_the_start()
    {
        var go = new GameObject("button");
        go.transform.localScale = new Vector3(2, 2, 1);
        float peak = 0;
        Tween.PunchScale(go.transform, new Vector3(0.5f, 0.5f, 0), 1f);
        for (int i = 0; i < 16; i++)
        {
            world.Step(Dt);
            // The scale is sampled each frame because the swing lies somewhere in the middle; the
            // final value alone would also match a punch that never moved.
            peak = MathF.Max(peak, go.transform.localScale.X);
        }
        Assert.True(peak > 2.2f, "the punch never swung out: " + peak);
        // The punch is an offset on the starting scale of 2, so it ends exactly there and not at
        // 2.5.
        Assert.Equal(new Vector3(2, 2, 1), go.transform.localScale);
    }

    [Fact]
    public void Delay_holds_the_tween_before_it_begins()
    {
        var go = new GameObject("a");
        go.transform.localPosition = new Vector3(1, 0, 0);
        Tween.MoveLocalX(go.transform, 3f, 1f).SetDelay(0.5f);
        // The delay lasts 8 frames, so these 4 are still inside it and the position is untouched.
        Frames(4);
        Assert.Equal(1f, go.transform.localPosition.X);
        // The start is read when the delay is over, so a move during the delay is the new start.
        go.transform.localPosition = new Vector3(2, 0, 0);
        // Four frames finish the delay and eight are half the tween: 2 + (3 - 2) * 0.5 = 2.5. A
        // start read when the tween was created would give 2.
        Frames(12);
        Assert.Equal(2.5f, go.transform.localPosition.X, 4);
        Frames(8);
        Assert.Equal(3f, go.transform.localPosition.X);
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_game_is_paused()
    {
        float scaled = 0, unscaled = 0;
        Tween.Value(null, 0f, 1f, 1f, x => scaled = x);
        Tween.Value(null, 0f, 1f, 1f, x => unscaled = x).SetUnscaled();
        // Scaled time stands still from here, so only the tween that counts unscaled time moves.
        Time.timeScale = 0f;
        Frames(8);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 4);
    }

    [Fact]
    public void Cancel_by_target_stops_every_tween_of_that_object_and_no_other()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        Tween.MoveLocal(a.transform, new Vector3(10, 0, 0), 1f);
        Tween.Scale(a.transform, 3f, 1f);
        Tween.MoveLocal(b.transform, new Vector3(10, 0, 0), 1f);
        bool aCompleted = false;
        Tween.RotateZ(a.transform, 90f, 1f).OnComplete(() => aCompleted = true);
        var holder = a.AddComponent<Holder>();
        Tween.Value(holder, 0f, 1f, 1f, x => holder.value = x);
        Frames(4);
        // The four are the move, the scale, the rotation and the value tween on holder. Their
        // targets are a transform and a component, yet all count as belonging to the game object.
        Assert.Equal(4, Tween.Cancel(a));
        var posA = a.transform.localPosition;
        Frames(20);
        Assert.Equal(posA, a.transform.localPosition);
        // A plain cancel leaves the value where it is and doesn't call the completion callback.
        Assert.False(aCompleted);
        Assert.False(Tween.IsTweening(a));
        Assert.Equal(10f, b.transform.localPosition.X);
    }

    [Fact]
    public void A_handle_cancels_only_its_own_tween_even_after_its_record_is_reused()
    {
        float first = 0, second = 0;
        var old = Tween.Value(null, 0f, 1f, 0.25f, x => first = x);
        Frames(4);
        Assert.Equal(1f, first);
        // The finished record goes back to the pool and is likely handed out again.
        var next = Tween.Value(null, 0f, 1f, 1f, x => second = x);
        // The old handle must do nothing, even if its record now serves the new tween; otherwise
        // this would stop next.
        old.Cancel();
        Assert.True(next.isActive);
        Frames(16);
        Assert.Equal(1f, second);
    }

    [Fact]
    public void Cancel_with_complete_jumps_to_the_end_and_calls_back()
    {
        var go = new GameObject("a");
        bool done = false;
        var h = Tween.MoveLocalY(go.transform, 4f, 1f).OnComplete(() => done = true);
        Frames(2);
        // Only 2 of 16 frames have run. The end value and the callback both come inside this call,
        // as the checks follow without another step.
        h.Cancel(complete: true);
        Assert.True(done);
        Assert.Equal(4f, go.transform.localPosition.Y);
    }

    [Fact]
    public void A_tween_whose_target_was_destroyed_stops_silently()
    {
        var go = new GameObject("a");
        // This component starts a tween of its own in Update, so the object carries three when it
        // is destroyed.
        var host = go.AddComponent<StartsTweenInUpdate>();
        bool moveDone = false, valueDone = false;
        Tween.MoveLocal(go.transform, new Vector3(5, 0, 0), 1f).OnComplete(() => moveDone = true);
        float v = 0;
        Tween.Value(host, 0f, 1f, 1f, x => v = x).OnComplete(() => valueDone = true);
        Frames(4);
        EngineObject.Destroy(go);
        Frames(20);
        Assert.False(moveDone);
        Assert.False(valueDone);
        Assert.Empty(errors);
        // Stopped tweens must also be released, not just skipped, or the count would stay above
        // zero.
        Assert.Equal(0, world.FindService<TweenSystem>()!.ActiveCount);
    }

    [Fact]
    public void RotateZ_tweens_the_angle_as_a_plain_number_without_wrapping()
    {
        var go = new GameObject("spinner");
        // 724 is two full turns and 4 degrees. Halfway must read 362, where an angle wrapped at
        // 360 or a shortest-path turn would give a much smaller number.
        Tween.RotateZ(go.transform, 724f, 1f);
        Frames(8);
        Assert.Equal(362f, go.transform.localAngle, 3);
        Frames(8);
        Assert.Equal(724f, go.transform.localAngle);
    }

    [Fact]
    public void World_moves_and_single_axes_work_under_a_moved_parent()
    {
        var parent = new GameObject("parent");
        parent.transform.localPosition = new Vector3(100, 50, 0);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = GameObject.NewChild("child", parent.transform);
        Tween.Move(child.transform, new Vector3(110, 60, 0), 0.5f);
        Frames(8);
        // The world target is converted to the parent's space: (110 - 100) / 2 = 5 and (60 - 50) /
        // 2 = 5.
        Assert.Equal(new Vector3(5, 5, 0), child.transform.localPosition);
        Tween.MoveY(child.transform, 70f, 0.5f);
        Frames(8);
        // Moving one axis keeps the others, so x is still 110 in world space.
        Assert.Equal(new Vector3(110, 70, 0), child.transform.position);
    }

    [Fact]
    public void Loops_replay_the_tween_and_yoyo_comes_back()
    {
        float v = 0; int done = 0;
        // The duration is per loop, so two loops of 0.5 s take 16 frames: up to 1 in the first
        // eight, back to 0 in the rest.
        Tween.Value(null, 0f, 1f, 0.5f, x => v = x).SetLoops(2, yoyo: true).OnComplete(() => done++);
        Frames(8);
        // The end of the first loop isn't a completion; the callback waits for the last one.
        Assert.Equal(0, done);
        Frames(4);
        Assert.Equal(0.5f, v, 4);
        Frames(4);
        Assert.Equal(0f, v);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Vector_and_colour_tweens_interpolate_every_component()
    {
        Vector2 v2 = default; Vector3 v3 = default; Color c = default;
        Tween.Value(null, Vector2.Zero, new Vector2(2, 4), 1f, x => v2 = x);
        Tween.Value(null, Vector3.Zero, new Vector3(2, 4, 8), 1f, x => v3 = x);
        Tween.ColorTo(null, Color.black, new Color(1, 0.5f, 0, 0), 1f, x => c = x);
        Frames(8);
        Assert.Equal(new Vector2(1, 2), v2);
        Assert.Equal(new Vector3(1, 2, 4), v3);
        // Alpha is tweened like the other channels, here from 1 to 0.
        Assert.Equal(new Color(0.5f, 0.25f, 0, 0.5f), c);
    }

    [Fact]
    public void A_completion_callback_may_chain_a_new_tween()
    {
        var go = new GameObject("a");
        Tween.MoveLocalX(go.transform, 1f, 0.25f)
            .OnComplete(() => Tween.MoveLocalX(go.transform, 3f, 0.25f));
        Frames(4);
        // The chained tween is already started but hasn't moved yet: like any tween started during
        // a frame, it counts from the next one.
        Assert.Equal(1f, go.transform.localPosition.X);
        Frames(4);
        Assert.Equal(3f, go.transform.localPosition.X);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    public void Invalid_durations_log_an_error_and_start_nothing(float seconds)
    {
        var h = Tween.Value(null, 0f, 1f, seconds, _ => { });
        Assert.False(h.isActive);
        Assert.Single(errors);
        // A refused tween still returns a handle that can be chained, so calling code needs no
        // check; these calls only have to run without throwing.
        h.SetEase(Ease.InQuad).SetDelay(1).OnComplete(() => { }).Cancel();
    }

    [Fact]
    public void Running_tweens_allocate_nothing_frame_to_frame()
    {
        // Room for 400 is set aside up front, and the 300 tweens below stay within it, so the pool
        // has no reason to grow.
        Tween.Init(400);
        var objects = new List<GameObject>();
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("g" + i);
            objects.Add(go);
            Tween.MoveLocal(go.transform, new Vector3(i, 1, 0), 100f).SetEase(Ease.InOutSine);
            Tween.RotateZ(go.transform, 720f, 100f);
        }
        float sink = 0;
        Action<float> setter = x => sink = x;
        // The tweens last 100 seconds, so none completes and returns its record while allocations
        // are counted.
        for (int i = 0; i < 100; i++) Tween.Value(null, 0f, 1f, 100f, setter).SetUnscaled();
        // Work done only on the first frames, such as reading start values, is over before the
        // count begins.
        Frames(3);
        long before = ThreadAllocations.Start();
        var system = world.FindService<TweenSystem>()!;
        // The system is updated directly, so allocations elsewhere in a world step don't count.
        // The service lookup above does fall inside the measured stretch and must allocate nothing
        // either.
        for (int i = 0; i < 50; i++) system.Update();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(400, system.Capacity);
    }
}
