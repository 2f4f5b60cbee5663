namespace SevenAges.Engine;

/// <summary>
/// One channel of a short transform clip: while its parameter is true, the bone's value is its rest value plus
/// <see cref="offset"/> plus a wave of <see cref="amplitude"/> at <see cref="frequency"/> cycles a second.
/// Its weight fades in and out at <see cref="blendSpeed"/> a second, so clips cross over smoothly.
/// </summary>
public struct AnimationChannel
{
    public int bone;
    public AnimationChannelKind kind;
    public string parameter;
    public float offset, amplitude, frequency, phase;
    /// <summary>The wave's absolute value is used: a foot that lifts but never sinks.</summary>
    public bool rectified;
    public float blendSpeed;

    public AnimationChannel(int bone, AnimationChannelKind kind, string parameter, float offset, float amplitude = 0f, float frequency = 0f, float phase = 0f, bool rectified = false, float blendSpeed = 6f)
    {
        this.bone = bone;
        this.kind = kind;
        this.parameter = parameter;
        this.offset = offset;
        this.amplitude = amplitude;
        this.frequency = frequency;
        this.phase = phase;
        this.rectified = rectified;
        this.blendSpeed = blendSpeed;
    }
}
