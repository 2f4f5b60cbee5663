/*
 * Checks the arguments of a new tween, takes a record from the current world's TweenSystem and
 * fills it in; the system then advances it each frame. Value and ColorTo pass both ends and a
 * setter, while transform calls pass just the end and have the start read later. Both routes meet
 * in Begin, which packs every kind of value into a Vector4 so that one blend serves them all. Bad
 * input is logged and yields a default handle, on which further calls do nothing. Cancelling and
 * querying look up the system without creating it.
 */
using System.Numerics;

namespace SevenAges.Engine;

/// <summary>
/// Starts tweens in the current world: values through a setter, or a transform's position, scale and angle.
/// Transform tweens start from the transform's value when they begin (after any delay). Each returns a handle
/// to set the ease, delay, unscaled time, loops and completion callback, or to cancel it.
/// </summary>
public static class Tween
{
    /// <summary>Pool size of a world that starts tweening before <see cref="Init"/> is called.</summary>
    public const int DefaultCapacity = 64;

    /// <summary>Sizes the current world's tween pool (at start-up); each world keeps its own size.</summary>
    public static void Init(int capacity)
    {
        // Checked here because the TweenSystem constructor would quietly raise such a size to 1.
        if (capacity <= 0) { Log.Error("Tween pool size must be positive, got " + capacity); return; }
        var world = World.Current;
        if (world == null) { Log.Error("Tween pool sized with no world running"); return; }
        var system = world.FindService<TweenSystem>();
        // An existing pool can only grow: Reserve ignores a size at or below the present capacity,
        // so running tweens are untouched.
        if (system != null) system.Reserve(capacity);
        else world.GetService(() => new TweenSystem(world, capacity));
    }

    /// <summary>
    /// The world's tween system, created with DefaultCapacity on first use. Null, with an error
    /// logged, when no world is current, so callers must check it.
    /// </summary>
    static TweenSystem? System
    {
        get
        {
            var world = World.Current;
            if (world == null) { Log.Error("Tween started with no world running"); return null; }
            return world.GetService(static w => new TweenSystem(w, DefaultCapacity));
        }
    }

    /// <summary>
    /// The target is just a tag for Cancel and IsTweening, and may be null; but if it is an engine
    /// object, the tween stops once that object is destroyed.
    /// </summary>
    public static TweenHandle Value(object? target, float from, float to, float seconds, Action<float> setter)
    {
        // Tested before Begin, so a refused call takes no record from the pool.
        if (setter == null) { Log.Error("Tween.Value needs a setter"); return default; }
        // A single number travels in X; TweenSystem.Apply hands X back to the setter and ignores
        // the rest.
        var r = Begin(TweenKind.Float, target, null, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), seconds);
        if (r == null) return default;
        r.floatSetter = setter;
        return new TweenHandle(r);
    }

    public static TweenHandle Value(object? target, Vector2 from, Vector2 to, float seconds, Action<Vector2> setter)
    {
        if (setter == null) { Log.Error("Tween.Value needs a setter"); return default; }
        var r = Begin(TweenKind.Vector2, target, null, new Vector4(from, 0, 0), new Vector4(to, 0, 0), seconds);
        if (r == null) return default;
        r.vector2Setter = setter;
        return new TweenHandle(r);
    }

    public static TweenHandle Value(object? target, Vector3 from, Vector3 to, float seconds, Action<Vector3> setter)
    {
        if (setter == null) { Log.Error("Tween.Value needs a setter"); return default; }
        var r = Begin(TweenKind.Vector3, target, null, new Vector4(from, 0), new Vector4(to, 0), seconds);
        if (r == null) return default;
        r.vector3Setter = setter;
        return new TweenHandle(r);
    }

    public static TweenHandle ColorTo(object? target, Color from, Color to, float seconds, Action<Color> setter)
    {
        if (setter == null) { Log.Error("Tween.ColorTo needs a setter"); return default; }
        // The channels travel as X = r, Y = g, Z = b, W = a, and Apply unpacks them in the same
        // order.
        var r = Begin(TweenKind.Color, target, null, new Vector4(from.r, from.g, from.b, from.a), new Vector4(to.r, to.g, to.b, to.a), seconds);
        if (r == null) return default;
        r.colorSetter = setter;
        return new TweenHandle(r);
    }

    public static TweenHandle MoveLocal(Transform transform, Vector3 to, float seconds) => OnTransform(TweenKind.LocalPosition, transform, new Vector4(to, 0), seconds);
    /// <summary>
    /// The single-axis kinds keep their number in X whichever axis they move. Read and Apply in
    /// TweenSystem rely on this, so a new axis kind must follow it.
    /// </summary>
    public static TweenHandle MoveLocalX(Transform transform, float to, float seconds) => OnTransform(TweenKind.LocalX, transform, new Vector4(to, 0, 0, 0), seconds);
    public static TweenHandle MoveLocalY(Transform transform, float to, float seconds) => OnTransform(TweenKind.LocalY, transform, new Vector4(to, 0, 0, 0), seconds);
    public static TweenHandle MoveLocalZ(Transform transform, float to, float seconds) => OnTransform(TweenKind.LocalZ, transform, new Vector4(to, 0, 0, 0), seconds);

    /// <summary>Moves the world position.</summary>
    public static TweenHandle Move(Transform transform, Vector3 to, float seconds) => OnTransform(TweenKind.Position, transform, new Vector4(to, 0), seconds);
    public static TweenHandle MoveX(Transform transform, float to, float seconds) => OnTransform(TweenKind.X, transform, new Vector4(to, 0, 0, 0), seconds);
    public static TweenHandle MoveY(Transform transform, float to, float seconds) => OnTransform(TweenKind.Y, transform, new Vector4(to, 0, 0, 0), seconds);
    public static TweenHandle MoveZ(Transform transform, float to, float seconds) => OnTransform(TweenKind.Z, transform, new Vector4(to, 0, 0, 0), seconds);

    /// <summary>Tweens the local scale.</summary>
    public static TweenHandle Scale(Transform transform, Vector3 to, float seconds) => OnTransform(TweenKind.Scale, transform, new Vector4(to, 0), seconds);
    /// <summary>
    /// Sets all three axes, z included, to the same end value.
    /// </summary>
    public static TweenHandle Scale(Transform transform, float uniform, float seconds) => Scale(transform, new Vector3(uniform, uniform, uniform), seconds);

    /// <summary>Tweens the local z angle as a plain number: 0 to 724 turns twice and 4 degrees more.</summary>
    public static TweenHandle RotateZ(Transform transform, float toAngle, float seconds) => OnTransform(TweenKind.LocalAngle, transform, new Vector4(toAngle, 0, 0, 0), seconds);

    /// <summary>Swings the local scale out by up to the punch and back, settling where it started.</summary>
    public static TweenHandle PunchScale(Transform transform, Vector3 punch, float seconds) => Punch(TweenKind.Scale, transform, new Vector4(punch, 0), seconds);
    /// <summary>
    /// The punch is an offset in local space, added to the position found when the tween begins.
    /// </summary>
    public static TweenHandle PunchPosition(Transform transform, Vector3 punch, float seconds) => Punch(TweenKind.LocalPosition, transform, new Vector4(punch, 0), seconds);
    public static TweenHandle PunchAngle(Transform transform, float punchDegrees, float seconds) => Punch(TweenKind.LocalAngle, transform, new Vector4(punchDegrees, 0, 0, 0), seconds);

    /// <summary>Stops every tween of the target; returns how many. With complete, each first jumps to its end.</summary>
    public static int Cancel(object? target, bool complete = false)
    {
        // Tweens may be started with a null target, and a null here would match every one of them
        // by reference.
        if (target == null) return 0;
        // FindService rather than System, so cancelling with no world or no tweens neither logs an
        // error nor builds a pool.
        return World.Current?.FindService<TweenSystem>()?.Cancel(target, complete) ?? 0;
    }

    public static void CancelAll() => World.Current?.FindService<TweenSystem>()?.CancelAll();

    public static bool IsTweening(object? target) =>
        target != null && (World.Current?.FindService<TweenSystem>()?.IsTweening(target) ?? false);

    /// <summary>
    /// Marks a transform tween as relative, so its end is start plus punch. With scale 1 and punch
    /// 0.2 the end becomes 1.2; the ease peaks at 0.9375, giving 1.1875, and finishes at 0, back on
    /// 1. Calling SetEase on the handle replaces that curve, and the tween would then finish at
    /// 1.2.
    /// </summary>
    static TweenHandle Punch(TweenKind kind, Transform transform, Vector4 punch, float seconds)
    {
        var h = OnTransform(kind, transform, punch, seconds);
        // The record is null when the start was refused, and the default handle is passed on.
        if (h.record is { } r) { r.ease = Ease.Punch; r.relative = true; }
        return h;
    }

    static TweenHandle OnTransform(TweenKind kind, Transform transform, Vector4 to, float seconds)
    {
        if (transform is null || transform.isDestroyed) { Log.Error("Tween on a missing or destroyed transform"); return default; }
        var r = Begin(kind, transform, transform, default, to, seconds);
        if (r == null) return default;
        // The start passed above is only a placeholder; TweenSystem.Advance replaces it with the
        // transform's own value once the delay has run out.
        r.fromCurrent = true;
        return new TweenHandle(r);
    }

    /// <summary>
    /// Sets just the fields that every tween needs. The others hold what TweenRecord.Clear or a new
    /// record leaves: linear ease, no delay, one play, scaled time. A field added to the record
    /// must therefore be reset in Clear, or it leaks into the next tween.
    /// </summary>
    static TweenRecord? Begin(TweenKind kind, object? target, Transform? transform, Vector4 from, Vector4 to, float seconds)
    {
        // Zero is allowed: such a tween jumps to its end the first time it is advanced.
        if (!float.IsFinite(seconds) || seconds < 0f) { Log.Error("Ignored a tween with an invalid duration " + seconds); return null; }
        // A NaN or infinity would spread through the blend into the setter or transform.
        if (!IsFinite(from) || !IsFinite(to)) { Log.Error("Ignored a tween to a non-finite value"); return null; }
        var system = System;
        if (system == null) return null;
        var r = system.Take();
        r.kind = kind;
        r.target = target;
        r.transform = transform;
        r.from = from;
        r.to = to;
        r.duration = seconds;
        return r;
    }

    static bool IsFinite(Vector4 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && float.IsFinite(v.W);
}
