using System.Globalization;

namespace SevenAges.Engine;

/// <summary>
/// Mixes every registered <see cref="AudioSource"/> into float stereo at <see cref="sampleRate"/>.
/// One per world (<see cref="For"/>); it pumps its device at the end of every frame. The game thread
/// changes sources under <see cref="gate"/>; the device's thread mixes under the same lock, one buffer at a
/// time, and never allocates. The clock is the count of frames mixed. The sum goes through a soft limiter:
/// untouched up to <see cref="LimiterKnee"/>, bent smoothly under full scale above it, so no mix ever clips.
/// </summary>
public sealed class AudioMixer : IFrameSystem, IDisposable
{
    public const int DefaultSampleRate = 48000;
    public const int Channels = 2;
    const int ScratchFrames = 4096;
    /// <summary>The loudest a mix passes untouched: the synthesiser's ceiling, so one clip at full volume is never touched.</summary>
    public const float LimiterKnee = Synthesizer.Ceiling;
    /// <summary>The loudest the limiter lets out, under full scale.</summary>
    public const float LimiterCeiling = 0.995f;
    const float LimiterReleaseSeconds = 0.08f;

    internal readonly object gate = new();
    readonly List<AudioSource> sources = new();
    readonly float[] scratch = new float[ScratchFrames * Channels];
    long mixed;
    // When the last buffer was mixed (stopwatch ticks) and how long it was, for positions between buffers.
    long lastMixTicks;
    int lastMixFrames;
    double smoothReturned;
    float masterVolume_ = 1f;
    // The limiter's peak envelope, on the mixing thread only.
    float envelope;
    readonly float release;
    Clock? clock;
    IAudioDevice device_;

    public AudioMixer(int sampleRate = DefaultSampleRate)
    {
        if (sampleRate < 8000 || sampleRate > 384000)
        {
            Log.Error("Invalid audio sample rate " + sampleRate.ToString(CultureInfo.InvariantCulture) + "; using " + DefaultSampleRate.ToString(CultureInfo.InvariantCulture));
            sampleRate = DefaultSampleRate;
        }
        this.sampleRate = sampleRate;
        release = MathF.Exp(-1f / (LimiterReleaseSeconds * sampleRate));
        device_ = new VirtualAudioDevice(this);
    }

    /// <summary>The world's mixer, made with a frame-paced virtual device the first time it is asked for.</summary>
    public static AudioMixer For(World world) => world.GetService(static w => new AudioMixer { clock = w.clock });

    public int sampleRate { get; }

    /// <summary>Frames mixed since the mixer was made.</summary>
    public long samplesMixed => Volatile.Read(ref mixed);

    /// <summary>The audio clock in seconds: frames mixed / sample rate.</summary>
    public double dspTime => Volatile.Read(ref mixed) / (double)sampleRate;

    /// <summary>
    /// Seconds the clock has moved on since the last buffer was mixed, as the sound card plays it: the wall
    /// time since that mix, at most that buffer's length. 0 on a virtual device, whose clock is exact.
    /// </summary>
    public double sinceLastMix
    {
        get
        {
            if (device_.IsVirtual) return 0;
            lock (gate)
            {
                if (lastMixTicks == 0) return 0;
                double elapsed = (System.Diagnostics.Stopwatch.GetTimestamp() - lastMixTicks) / (double)System.Diagnostics.Stopwatch.Frequency;
                return Math.Clamp(elapsed, 0, lastMixFrames / (double)sampleRate);
            }
        }
    }

    /// <summary>The audio clock between the sound card's buffers: smooth, and never behind a reading given before.</summary>
    public double smoothDspTime
    {
        get
        {
            double t = dspTime + sinceLastMix;
            lock (gate)
            {
                if (t < smoothReturned) t = smoothReturned;
                smoothReturned = t;
            }
            return t;
        }
    }

    /// <summary>0 … 1, applied to every source.</summary>
    public float masterVolume
    {
        get => masterVolume_;
        set => masterVolume_ = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : masterVolume_;
    }

    public IAudioDevice device => device_;

    /// <summary>Replaces the device (the old one is closed). The clock carries on from where it is.</summary>
    public void UseDevice(IAudioDevice device)
    {
        if (device == null) { Log.Error("AudioMixer.UseDevice: no device given"); return; }
        if (ReferenceEquals(device, device_)) return;
        var old = device_;
        device_ = device;
        old.Dispose();
        Log.Info("Audio device: " + device.Name);
    }

    public int sourceCount { get { lock (gate) return sources.Count; } }

    internal void Register(AudioSource s)
    {
        lock (gate) if (!sources.Contains(s)) sources.Add(s);
    }

    internal void Unregister(AudioSource s)
    {
        lock (gate) sources.Remove(s);
    }

    /// <summary>
    /// Fills <paramref name="output"/> (interleaved stereo; its length / 2 frames) with the next frames and
    /// advances the clock by them. Safe on the device's thread; allocates nothing.
    /// </summary>
    public void Mix(Span<float> output)
    {
        int frames = output.Length / Channels;
        output.Clear();
        if (frames == 0) return;
        output = output[..(frames * Channels)];
        lock (gate)
        {
            long start = mixed;
            float master = masterVolume_;
            for (int i = 0; i < sources.Count; i++) sources[i].MixInto(output, frames, start, sampleRate, master);
            Volatile.Write(ref mixed, start + frames);
            lastMixTicks = System.Diagnostics.Stopwatch.GetTimestamp();
            lastMixFrames = frames;
        }
        Limit(output);
    }

    // A peak envelope that jumps up at once and falls back over the release; while it is over the knee, both
    // channels take the gain that brings it onto a tanh curve rising from the knee towards the ceiling.
    void Limit(Span<float> output)
    {
        const float span = LimiterCeiling - LimiterKnee;
        float env = envelope;
        for (int i = 0; i + 1 < output.Length; i += 2)
        {
            float l = output[i], r = output[i + 1];
            float a = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            env = MathF.Max(a, env * release);
            if (!(env > LimiterKnee)) continue;
            float g = (LimiterKnee + span * MathF.Tanh((env - LimiterKnee) / span)) / env;
            output[i] = l * g;
            output[i + 1] = r * g;
        }
        // A value that is not a number would hold the envelope for good; one fading out through silence would
        // sink into subnormal floats, which cost the mixing thread many times a normal multiply, so it stops well above them.
        envelope = float.IsFinite(env) && env > EnvelopeFloor ? env : 0f;
    }

    // A buffer of a second or less takes a level over this a few decades down at most: nowhere near the subnormals (1e-38).
    const float EnvelopeFloor = 1e-30f;

    /// <summary>The limiter's peak envelope after the last buffer (tests).</summary>
    internal float limiterEnvelope => envelope;

    /// <summary>Mixes and discards <paramref name="frames"/> frames (the virtual device).</summary>
    public void Advance(long frames)
    {
        while (frames > 0)
        {
            int n = (int)Math.Min(frames, ScratchFrames);
            Mix(scratch.AsSpan(0, n * Channels));
            frames -= n;
        }
    }

    void IFrameSystem.EndOfFrame() => device_.Pump(clock?.unscaledDeltaTime ?? 0f);

    public void Dispose() => device_.Dispose();
}
