using System.Globalization;

namespace SevenAges.Engine;

/// <summary>
/// Plays clips through the world's <see cref="AudioMixer"/>: one main clip (play, scheduled start, pause,
/// seek, loop) and up to <see cref="MaxOneShots"/> overlapping one-shots. Lifecycle: registers with the
/// mixer on Awake, stops when disabled, leaves the mixer when destroyed. Volume, pitch, loop and mute are
/// read live by the mixer; everything else changes under the mixer's lock.
/// </summary>
public sealed class AudioSource : Component
{
    public const int MaxOneShots = 8;
    /// <summary>Frames over which a stopped or replaced clip fades out instead of cutting off with a click.</summary>
    public const int StopFadeFrames = 256;

    AudioClip? clip_;
    float volume_ = 1f, pitch_ = 1f;
    /// <summary>The main clip starts over at its end.</summary>
    public bool loop;
    /// <summary>Silent, but keeps playing and moving on.</summary>
    public bool mute;

    AudioMixer? mixer;
    internal AudioSourceState state;
    internal bool paused;
    internal double position;
    internal long scheduledStart;
    long pausedAt;
    OneShotVoice[] oneShots = new OneShotVoice[MaxOneShots];
    long oneShotSerial;
    // The tail of a clip that was just stopped, fading to silence.
    AudioClip? fadeClip;
    double fadePosition;
    int fadeLeft;
    bool fadeLoop;

    static readonly object unattachedGate = new();
    object Gate => mixer?.gate ?? unattachedGate;

    protected internal override void Awake()
    {
        // A copy of a playing source starts silent: nothing it copied belongs to a mixer yet.
        state = AudioSourceState.Stopped;
        paused = false;
        position = 0;
        fadeClip = null;
        oneShots = new OneShotVoice[MaxOneShots];
        var world = gameObject.world;
        if (world == null) return;
        mixer = AudioMixer.For(world);
        mixer.Register(this);
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        mixer?.Unregister(this);
    }

    /// <summary>The main clip. Putting a different clip on stops the source and rewinds it; the same clip changes nothing.</summary>
    public AudioClip? clip
    {
        get => clip_;
        set
        {
            lock (Gate)
            {
                if (ReferenceEquals(clip_, value)) return;
                BeginFadeOut();
                clip_ = value;
                smoothReturned = -1;
                state = AudioSourceState.Stopped;
                paused = false;
                position = 0;
            }
        }
    }

    /// <summary>0 … 1.</summary>
    public float volume
    {
        get => volume_;
        set => volume_ = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume_;
    }

    /// <summary>Playback speed: 2 plays twice as fast and an octave up. 0 … 16.</summary>
    public float pitch
    {
        get => pitch_;
        set => pitch_ = float.IsFinite(value) ? Math.Clamp(value, 0f, 16f) : pitch_;
    }

    /// <summary>True from Play or PlayScheduled (even before the scheduled start) until stopped, paused or ended.</summary>
    public bool isPlaying => state != AudioSourceState.Stopped && !paused;

    /// <summary>Play position of the main clip in clip frames.</summary>
    public int timeSamples
    {
        get { lock (Gate) return (int)position; }
        set
        {
            lock (Gate)
            {
                if (clip_ == null) { Log.Error("AudioSource \"" + name + "\": cannot seek without a clip"); return; }
                if (value < 0 || value >= clip_.samples) { Log.Error("AudioSource \"" + name + "\": seek position " + value.ToString(CultureInfo.InvariantCulture) + " is outside the clip"); return; }
                position = value;
                smoothReturned = -1;
            }
        }
    }

    double smoothReturned = -1;

    /// <summary>
    /// Play position of the main clip in seconds as it is heard: between the sound card's buffers it moves on
    /// with the clock, and it never reads behind a position given before unless the clip wrapped, was moved,
    /// stopped or replaced.
    /// </summary>
    public double smoothTime
    {
        get
        {
            lock (Gate)
            {
                var c = clip_;
                if (c == null) return 0;
                double t = position / c.frequency;
                if (state == AudioSourceState.Playing && !paused && mixer != null)
                    t = Math.Min(t + mixer.sinceLastMix * pitch_, c.length);
                // Only small steps back are the buffer catching up; a big one is a loop, a seek or a restart.
                if (smoothReturned >= 0 && t < smoothReturned && smoothReturned - t < 0.25) t = smoothReturned;
                smoothReturned = t;
                return t;
            }
        }
    }

    /// <summary>Play position of the main clip in seconds.</summary>
    public float time
    {
        get { lock (Gate) return clip_ == null ? 0f : (float)(position / clip_.frequency); }
        set
        {
            lock (Gate)
            {
                if (clip_ == null) { Log.Error("AudioSource \"" + name + "\": cannot seek without a clip"); return; }
                double p = (double)value * clip_.frequency;
                if (!double.IsFinite(p) || p < 0 || p >= clip_.samples) { Log.Error("AudioSource \"" + name + "\": seek time " + value.ToString(CultureInfo.InvariantCulture) + " is outside the clip"); return; }
                position = p;
                smoothReturned = -1;
            }
        }
    }

    /// <summary>
    /// Starts the main clip now: from the position set while stopped (0 after Stop), or from the start when
    /// it was already playing or paused.
    /// </summary>
    public void Play()
    {
        if (!CanPlay()) return;
        lock (Gate)
        {
            if (state == AudioSourceState.Playing) position = 0;
            state = AudioSourceState.Playing;
            paused = false;
        }
    }

    /// <summary>
    /// Starts the main clip at <paramref name="dspTime"/> of the audio clock (seconds, absolute), from the
    /// position set before. A time already past starts at once.
    /// </summary>
    public void PlayScheduled(double dspTime)
    {
        if (!double.IsFinite(dspTime)) { Log.Error("AudioSource \"" + name + "\": invalid scheduled time"); return; }
        if (!CanPlay()) return;
        lock (Gate)
        {
            if (state == AudioSourceState.Playing) position = 0;
            state = AudioSourceState.Scheduled;
            scheduledStart = ToSample(dspTime);
            paused = false;
        }
    }

    /// <summary>Moves a pending scheduled start.</summary>
    public void SetScheduledStartTime(double dspTime)
    {
        if (!double.IsFinite(dspTime)) { Log.Error("AudioSource \"" + name + "\": invalid scheduled time"); return; }
        lock (Gate)
        {
            if (state != AudioSourceState.Scheduled) { Log.Error("AudioSource \"" + name + "\": no scheduled start to move"); return; }
            scheduledStart = ToSample(dspTime);
        }
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) { Log.Error("AudioSource \"" + name + "\": PlayOneShot was called with no clip"); return; }
        if (!CanPlay(clip)) return;
        if (!float.IsFinite(volumeScale)) volumeScale = 1f;
        lock (Gate)
        {
            int slot = 0;
            for (int i = 0; i < oneShots.Length; i++)
            {
                if (oneShots[i].clip == null) { slot = i; break; }
                if (oneShots[i].serial < oneShots[slot].serial) slot = i;
            }
            oneShots[slot] = new OneShotVoice { clip = clip, position = 0, volumeScale = Math.Max(0f, volumeScale), serial = ++oneShotSerial };
        }
    }

    /// <summary>Holds the main clip, a pending scheduled start and the one-shots until UnPause, Play or Stop.</summary>
    public void Pause()
    {
        lock (Gate)
        {
            if (!paused) pausedAt = mixer?.samplesMixed ?? 0;
            paused = true;
        }
    }

    /// <summary>Carries on; a scheduled start still pending moves later by the length of the pause.</summary>
    public void UnPause()
    {
        lock (Gate)
        {
            if (paused && state == AudioSourceState.Scheduled) scheduledStart += (mixer?.samplesMixed ?? 0) - pausedAt;
            paused = false;
        }
    }

    /// <summary>Stops everything, rewinds, and cancels a pending scheduled start. The clip fades out over <see cref="StopFadeFrames"/>.</summary>
    public void Stop()
    {
        lock (Gate)
        {
            BeginFadeOut();
            state = AudioSourceState.Stopped;
            paused = false;
            position = 0;
            smoothReturned = -1;
            for (int i = 0; i < oneShots.Length; i++) oneShots[i].clip = null;
        }
    }

    /// <summary>One-shots still sounding (the main clip not counted).</summary>
    public int oneShotsPlaying
    {
        get
        {
            lock (Gate)
            {
                int n = 0;
                foreach (var s in oneShots) if (s.clip != null) n++;
                return n;
            }
        }
    }

    void BeginFadeOut()
    {
        if (state != AudioSourceState.Playing || paused || clip_ == null) return;
        fadeClip = clip_;
        fadePosition = position;
        fadeLoop = loop;
        fadeLeft = StopFadeFrames;
    }

    bool CanPlay(AudioClip? what = null)
    {
        if ((what ?? clip_) == null) return false;
        if (mixer == null || !isActiveAndEnabled)
        {
            Log.Warning("Can not play a disabled audio source \"" + name + "\"");
            return false;
        }
        return true;
    }

    long ToSample(double dspTime) => (long)Math.Round(dspTime * (mixer?.sampleRate ?? AudioMixer.DefaultSampleRate));

    /// <summary>Adds this source's next <paramref name="frames"/> frames; the mixer holds the lock.</summary>
    internal void MixInto(Span<float> output, int frames, long blockStart, int outputRate, float master)
    {
        if (paused) return;
        var c = clip_;
        if (c != null && state != AudioSourceState.Stopped)
        {
            int from = 0;
            if (state == AudioSourceState.Scheduled)
            {
                long offset = scheduledStart - blockStart;
                if (offset < frames)
                {
                    from = (int)Math.Max(0, offset);
                    state = AudioSourceState.Playing;
                }
            }
            if (state == AudioSourceState.Playing)
            {
                float gain = mute ? 0f : volume_ * master;
                double step = (double)pitch_ * c.frequency / outputRate;
                if (!ClipRenderer.Render(c, ref position, step, gain, 0f, loop, output, from, frames))
                    state = AudioSourceState.Stopped;
            }
        }
        if (fadeClip != null)
        {
            int n = Math.Min(frames, fadeLeft);
            float gain = mute ? 0f : volume_ * master * fadeLeft / StopFadeFrames;
            double step = (double)pitch_ * fadeClip.frequency / outputRate;
            bool more = ClipRenderer.Render(fadeClip, ref fadePosition, step, gain, -volume_ * master / StopFadeFrames, fadeLoop, output, 0, n);
            fadeLeft -= n;
            if (!more || fadeLeft <= 0 || mute) fadeClip = null;
        }
        for (int i = 0; i < oneShots.Length; i++)
        {
            ref var s = ref oneShots[i];
            if (s.clip == null) continue;
            float gain = mute ? 0f : volume_ * s.volumeScale * master;
            double step = (double)pitch_ * s.clip.frequency / outputRate;
            if (!ClipRenderer.Render(s.clip, ref s.position, step, gain, 0f, false, output, 0, frames)) s.clip = null;
        }
    }
}
