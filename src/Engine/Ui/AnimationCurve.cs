namespace SevenAges.Engine;

/// <summary>
/// A curve through keyframes, cubic Hermite between neighbours, held flat before the first and after the
/// last key. Widgets use it for the shape of short movements (a switch's knob).
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    Keyframe[] keys_;

    public AnimationCurve(params Keyframe[] keys)
    {
        keys_ = (keys ?? Array.Empty<Keyframe>()).Where(k => float.IsFinite(k.time) && float.IsFinite(k.value)).OrderBy(k => k.time).ToArray();
    }

    public Keyframe[] keys => (Keyframe[])keys_.Clone();
    public int length => keys_.Length;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float d = timeEnd - timeStart;
        float slope = d != 0f ? (valueEnd - valueStart) / d : 0f;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>Eases in and out between two points (flat tangents).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public float Evaluate(float time)
    {
        var k = keys_;
        if (k.Length == 0) return 0f;
        if (!float.IsFinite(time) || time <= k[0].time) return k[0].value;
        if (time >= k[^1].time) return k[^1].value;
        int i = 1;
        while (k[i].time < time) i++;
        var a = k[i - 1];
        var b = k[i];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float t = (time - a.time) / dt, t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
