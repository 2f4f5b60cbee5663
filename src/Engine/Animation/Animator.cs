using System.Numerics;

namespace SevenAges.Engine;

/// <summary>
/// An animation controller with named boolean parameters: each channel plays while its parameter is set and
/// blends back to the bone's rest pose when it is cleared. Rest poses are read when the controller wakes.
/// Runs on game time, so a paused game holds its pose.
/// </summary>
public sealed class Animator : Component
{
    public Transform[] bones = [];
    public AnimationChannel[] channels = [];
    /// <summary>Parameter names in a fixed order; values live beside them so a frame allocates nothing.</summary>
    public string[] parameters = [];
    /// <summary>Solved after every pose, so limbs reach their targets from the animated bones.</summary>
    public IKSolver2D[] solvers = [];

    bool[] values = [];
    float[] weights = [];
    Vector4[] rest = [];
    float clock;

    protected internal override void Awake() => EnsureState();

    // Set up when the controller wakes, or at first use when its clips were given after that.
    void EnsureState()
    {
        if (values.Length != parameters.Length) Array.Resize(ref values, parameters.Length);
        if (weights.Length != channels.Length) weights = new float[channels.Length];
        if (rest.Length == bones.Length) return;
        rest = new Vector4[bones.Length];
        for (int i = 0; i < bones.Length; i++)
            if (bones[i] is { } b) rest[i] = new Vector4(b.localAngle, b.localPosition.X, b.localPosition.Y, b.localScale.Y);
    }

    int IndexOf(string name)
    {
        for (int i = 0; i < parameters.Length; i++)
            if (parameters[i] == name) return i;
        return -1;
    }

    public void SetBool(string name, bool value)
    {
        EnsureState();
        int i = IndexOf(name);
        if (i >= 0 && i < values.Length) values[i] = value;
    }

    public bool GetBool(string name)
    {
        int i = IndexOf(name);
        return i >= 0 && i < values.Length && values[i];
    }

    protected internal override void LateUpdate() => Evaluate(Time.deltaTime);

    /// <summary>Advances the clips by dt and poses the bones.</summary>
    public void Evaluate(float dt)
    {
        EnsureState();
        clock += dt;
        Span<Vector4> pose = bones.Length <= 32 ? stackalloc Vector4[bones.Length] : new Vector4[bones.Length];
        rest.AsSpan().CopyTo(pose);
        for (int c = 0; c < channels.Length; c++)
        {
            ref var ch = ref channels[c];
            int p = IndexOf(ch.parameter);
            bool on = p >= 0 && p < values.Length && values[p];
            weights[c] = Mathf.Clamp01(weights[c] + (on ? 1f : -1f) * ch.blendSpeed * dt);
            if (weights[c] <= 0f || (uint)ch.bone >= (uint)bones.Length) continue;
            float wave = MathF.Sin((clock * ch.frequency + ch.phase) * MathF.Tau);
            if (ch.rectified) wave = MathF.Abs(wave);
            float v = (ch.offset + ch.amplitude * wave) * weights[c];
            switch (ch.kind)
            {
                case AnimationChannelKind.Angle: pose[ch.bone].X += v; break;
                case AnimationChannelKind.X: pose[ch.bone].Y += v; break;
                case AnimationChannelKind.Y: pose[ch.bone].Z += v; break;
                default: pose[ch.bone].W += v; break;
            }
        }
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            if (b == null || b.isDestroyed) continue;
            b.localAngle = pose[i].X;
            b.localPosition = new Vector3(pose[i].Y, pose[i].Z, b.localPosition.Z);
            b.localScale = b.localScale with { Y = pose[i].W };
        }
        foreach (var s in solvers)
            if (s != null && !s.isDestroyed && s.enabled) s.UpdateIK();
    }
}
