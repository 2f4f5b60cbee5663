/*
 * Owns the tween records of one world and moves them between a pool and a running list. Take hands
 * one out, Update advances the live ones once a frame, and ending or cancelling a tween only
 * clears its alive flag. ReleaseDead later resets dead records and returns them to the pool, but
 * never during Update's loop, which walks the list by index. Setters and completion callbacks run
 * inside that loop and may start or cancel tweens, so the flag and the delayed removal must be
 * kept.
 */
using System.Numerics;

namespace SevenAges.Engine;

/// <summary>
/// Runs a world's tweens once a frame, after Update and the routines. Records come from a pool sized at
/// start-up (<see cref="Tween.Init"/>), so running tweens allocate nothing frame to frame. A tween starts
/// counting in the frame after it was started, so an s-second tween ends s seconds later.
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    readonly World world;
    /// <summary>
    /// Also holds dead records until ReleaseDead runs, so readers of this list must test alive.
    /// </summary>
    readonly List<TweenRecord> running;
    readonly Stack<TweenRecord> pool;
    /// <summary>
    /// Counts the records made so far, so it equals those in the pool plus those in running.
    /// </summary>
    int capacity;
    /// <summary>
    /// Keeps the warning to one per system, however often the pool grows.
    /// </summary>
    bool grewWarned;

    public TweenSystem(World world, int capacity)
    {
        this.world = world;
        this.capacity = Math.Max(1, capacity);
        running = new List<TweenRecord>(this.capacity);
        pool = new Stack<TweenRecord>(this.capacity);
        for (int i = 0; i < this.capacity; i++) pool.Push(new TweenRecord());
    }

    public int Order => 100;

    /// <summary>Tweens still running (or waiting out their delay).</summary>
    public int ActiveCount { get { int n = 0; foreach (var r in running) if (r.alive) n++; return n; } }

    public int Capacity => capacity;

    /// <summary>Grows the pool to at least this many records.</summary>
    public void Reserve(int size)
    {
        while (capacity < size) { pool.Push(new TweenRecord()); capacity++; }
    }

    internal TweenRecord Take()
    {
        // Cancelled records may still sit in running, so they are reclaimed before the pool grows.
        // During Update this does nothing, and the pool may grow although dead records exist.
        if (pool.Count == 0) ReleaseDead();
        if (pool.Count == 0)
        {
            if (!grewWarned) { grewWarned = true; Log.Warning("Tween pool of " + capacity + " exhausted; growing it"); }
            pool.Push(new TweenRecord());
            capacity++;
        }
        var r = pool.Pop();
        r.alive = true;
        // Update skips the record while this is still the current frame, so time from before the
        // start isn't counted.
        r.startFrame = world.clock.frameCount;
        running.Add(r);
        return r;
    }

    /// <summary>
    /// Closes the gaps in place and keeps the order of live tweens: with A dead and B, C alive, B
    /// moves to 0, C to 1, and the last slot is cut off. Clear raises the id, which makes old
    /// handles stale before reuse.
    /// </summary>
    void ReleaseDead()
    {
        // Removing entries now would shift records under Update's index.
        if (iterating) return;
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.alive) running[w++] = r;
            else { r.Clear(); pool.Push(r); }
        }
        running.RemoveRange(w, running.Count - w);
    }

    bool iterating;

    public void Update()
    {
        int frame = world.clock.frameCount;
        iterating = true;
        try
        {
            // Taken once, so tweens appended by callbacks during the loop wait for a later frame.
            int n = running.Count;
            for (int i = 0; i < n; i++)
            {
                var r = running[i];
                if (r.alive && r.startFrame != frame) Advance(r);
            }
        }
        finally { iterating = false; }
        ReleaseDead();
    }

    /// <summary>
    /// Moves one tween on by a frame: delay first, then the start value, then progress, and at the
    /// end either another play or Finish.
    /// </summary>
    void Advance(TweenRecord r)
    {
        if (TargetGone(r)) { r.alive = false; return; }
        float dt = r.unscaled ? world.clock.unscaledDeltaTime : world.clock.deltaTime;
        if (r.delay > 0f)
        {
            r.delay -= dt;
            if (r.delay > 0f) return;
            // The part of the frame past the delay counts as play time: a delay of 0.05 with a
            // frame of 0.08 leaves 0.03.
            dt = -r.delay;
            r.delay = 0f;
        }
        if (!r.begun)
        {
            // Set once per tween, so later loops neither read the start again nor add the offset
            // twice.
            r.begun = true;
            if (r.fromCurrent) r.from = Read(r);
            if (r.relative) r.to += r.from;
        }
        r.elapsed += dt;
        // With a duration of 0 this test fails, so the division is never reached.
        if (r.elapsed < r.duration) { Apply(r, r.elapsed / r.duration); return; }
        if (r.loopsLeft != 0)
        {
            // -1 is left alone and so loops forever.
            if (r.loopsLeft > 0) r.loopsLeft--;
            // Carries the excess into the next play to keep the rhythm: 1.05 of a 1-second tween
            // restarts at 0.05.
            r.elapsed = r.duration > 0f ? r.elapsed % r.duration : 0f;
            if (r.yoyo) (r.from, r.to) = (r.to, r.from);
            // A looping tween of zero length writes its end value every frame.
            Apply(r, r.duration > 0f ? r.elapsed / r.duration : 1f);
            return;
        }
        Finish(r);
    }

    static void Finish(TweenRecord r)
    {
        Apply(r, 1f);
        // Cleared before the callback, so a callback that cancels the same tween or target doesn't
        // complete it again.
        r.alive = false;
        var done = r.onComplete;
        if (done == null) return;
        try { done(); }
        catch (Exception e) { Log.Exception(e, "Exception in a tween's completion callback"); }
    }

    /// <summary>
    /// Leaves the record in running for ReleaseDead to collect. When the target is destroyed,
    /// complete is ignored: no final value is written and no callback runs.
    /// </summary>
    internal static void Stop(TweenRecord r, bool complete)
    {
        if (!r.alive) return;
        if (complete && !TargetGone(r)) Finish(r);
        r.alive = false;
    }

    static bool TargetGone(TweenRecord r) =>
        (r.target is EngineObject o && o.isDestroyed) || (r.transform != null && r.transform.isDestroyed);

    /// <summary>
    /// Reads the start value in the layout Tween uses for the end, with a single axis in X. Kinds
    /// driven by a setter keep the start they were given.
    /// </summary>
    static Vector4 Read(TweenRecord r)
    {
        var t = r.transform;
        if (t == null) return r.from;
        return r.kind switch
        {
            TweenKind.LocalPosition => new Vector4(t.localPosition, 0f),
            TweenKind.LocalX => new Vector4(t.localPosition.X, 0f, 0f, 0f),
            TweenKind.LocalY => new Vector4(t.localPosition.Y, 0f, 0f, 0f),
            TweenKind.LocalZ => new Vector4(t.localPosition.Z, 0f, 0f, 0f),
            TweenKind.Position => new Vector4(t.position, 0f),
            TweenKind.X => new Vector4(t.position.X, 0f, 0f, 0f),
            TweenKind.Y => new Vector4(t.position.Y, 0f, 0f, 0f),
            TweenKind.Z => new Vector4(t.position.Z, 0f, 0f, 0f),
            TweenKind.Scale => new Vector4(t.localScale, 0f),
            TweenKind.LocalAngle => new Vector4(t.localAngle, 0f, 0f, 0f),
            _ => r.from,
        };
    }

    static void Apply(TweenRecord r, float t)
    {
        float e = Easing.Evaluate(r.ease, t);
        // Not clamped, so eases that overshoot pass the end: 0 to 10 with a factor of 1.1 writes
        // 11.
        var v = r.from + (r.to - r.from) * e;
        try
        {
            var tr = r.transform;
            switch (r.kind)
            {
                case TweenKind.Float: r.floatSetter?.Invoke(v.X); break;
                case TweenKind.Vector2: r.vector2Setter?.Invoke(new Vector2(v.X, v.Y)); break;
                case TweenKind.Vector3: r.vector3Setter?.Invoke(new Vector3(v.X, v.Y, v.Z)); break;
                case TweenKind.Color: r.colorSetter?.Invoke(new Color(v.X, v.Y, v.Z, v.W)); break;
                case TweenKind.LocalPosition: tr!.localPosition = new Vector3(v.X, v.Y, v.Z); break;
                // Reads the position afresh and replaces one axis, so tweens on different axes of
                // one transform can run together.
                case TweenKind.LocalX: { var p = tr!.localPosition; p.X = v.X; tr.localPosition = p; break; }
                case TweenKind.LocalY: { var p = tr!.localPosition; p.Y = v.X; tr.localPosition = p; break; }
                case TweenKind.LocalZ: { var p = tr!.localPosition; p.Z = v.X; tr.localPosition = p; break; }
                case TweenKind.Position: tr!.position = new Vector3(v.X, v.Y, v.Z); break;
                case TweenKind.X: { var p = tr!.position; p.X = v.X; tr.position = p; break; }
                case TweenKind.Y: { var p = tr!.position; p.Y = v.X; tr.position = p; break; }
                case TweenKind.Z: { var p = tr!.position; p.Z = v.X; tr.position = p; break; }
                case TweenKind.Scale: tr!.localScale = new Vector3(v.X, v.Y, v.Z); break;
                case TweenKind.LocalAngle: tr!.localAngle = v.X; break;
            }
        }
        catch (Exception ex)
        {
            // A failing setter ends just its own tween; the exception goes no further and the loop
            // carries on.
            r.alive = false;
            Log.Exception(ex, "Exception in a tween's setter; the tween was stopped");
        }
    }

    /// <summary>
    /// Stops every tween of the target: the object passed when it was started, or, given a game object,
    /// also the tweens of its transform and of its components.
    /// </summary>
    public int Cancel(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (!r.alive || !Matches(r, target)) continue;
            Stop(r, complete);
            n++;
        }
        return n;
    }

    /// <summary>
    /// Matches the object the tween was started with, the game object of its transform, or the game
    /// object of a component used as its target. Passing a component doesn't reach tweens of its
    /// siblings.
    /// </summary>
    static bool Matches(TweenRecord r, object target) =>
        ReferenceEquals(r.target, target) ||
        (r.transform != null && ReferenceEquals(r.transform.gameObjectOrNull, target)) ||
        (target is GameObject && r.target is Component c && ReferenceEquals(c.gameObjectOrNull, target));

    /// <summary>
    /// Drops all tweens where they stand, without end values or callbacks. Called during Update,
    /// the records are collected when that loop ends.
    /// </summary>
    public void CancelAll()
    {
        for (int i = 0; i < running.Count; i++) running[i].alive = false;
        ReleaseDead();
    }

    public bool IsTweening(object target)
    {
        foreach (var r in running)
            if (r.alive && Matches(r, target)) return true;
        return false;
    }
}
