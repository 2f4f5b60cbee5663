using System.Numerics;

namespace SevenAges.Engine;

/// <summary>
/// One running tween. Records are pooled by <see cref="TweenSystem"/>: taken on start, returned when the
/// tween ends or is cancelled; <see cref="id"/> changes on every reuse so stale handles do nothing.
/// </summary>
internal sealed class TweenRecord
{
    public int id;
    public bool alive;
    public TweenKind kind;
    public object? target;
    public Transform? transform;
    public Vector4 from, to;
    /// <summary>Start from the target's value when the tween begins (after its delay) rather than a given value.</summary>
    public bool fromCurrent;
    public bool begun;
    /// <summary>The end is an offset from the start (punches).</summary>
    public bool relative;
    public int startFrame;
    public float duration, elapsed, delay;
    public Ease ease;
    public bool unscaled;
    /// <summary>Plays left after the current one; -1 plays forever.</summary>
    public int loopsLeft;
    public bool yoyo;
    public Action<float>? floatSetter;
    public Action<Vector2>? vector2Setter;
    public Action<Vector3>? vector3Setter;
    public Action<Color>? colorSetter;
    public Action? onComplete;

    public void Clear()
    {
        id++;
        alive = begun = relative = fromCurrent = unscaled = yoyo = false;
        target = null; transform = null;
        floatSetter = null; vector2Setter = null; vector3Setter = null; colorSetter = null; onComplete = null;
        from = to = default;
        duration = elapsed = delay = 0f;
        ease = Ease.Linear;
        loopsLeft = 0;
    }
}
