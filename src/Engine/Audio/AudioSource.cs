using System.Globalization;

namespace SevenAges.Engine;

/// <summary>
/// Plays clips through the world's <see cref="AudioMixer"/>: one main clip (play, scheduled start, pause,
/// seek, loop) and up to <see cref="MaxOneShots"/> overlapping one-shots. Lifecycle: registers with the
/// mixer on Awake, stops when disabled, leaves the mixer when destroyed. Volume, pitch, loop and mute are
/// read live by the mixer (a one-shot keeps the pitch it started with); everything else changes under the mixer's lock.
/// </summary>
public sealed class AudioSource : Component
{
    public const int MaxOneShots = 8;
    /// <summary>Frames over which a stopped or replaced clip fades out instead of cutting off with a click.</summary>
    public const int StopFadeFrames = 256;
    /// <summary>Frames over which a pause fades everything the source plays out, and a resume fades it back in.</summary>
    public const int PauseFadeFrames = StopFadeFrames;
    /// <summary>
    /// Frames over which the main clip fades in when it starts on a sound rather than on silence (a song resumed
    /// from where it was left, a loop whose start carries its own end's ring), so it never begins with a jump.
    /// </summary>
    public const int StartFadeFrames = StopFadeFrames;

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
    // 1 while playing, 0 once a pause has faded out; between the two while fading.
    float pauseLevel = 1f;
    // Where the main clip was when paused: it goes back there once the fade-out has played, so a pause holds the exact spot.
    double heldPosition = -1;
    int startFadeLeft;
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
        pauseLevel = 1f;
        startFadeLeft = 0;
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
                heldPosition = -1;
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
                heldPosition = -1;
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
            if (state == AudioSourceState.Playing)
            {
                BeginFadeOut();
                position = 0;
            }
            state = AudioSourceState.Playing;
            paused = false;
            heldPosition = -1;
            startFadeLeft = SoundsAt(position) ? StartFadeFrames : 0;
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
            if (state == AudioSourceState.Playing)
            {
                BeginFadeOut();
                position = 0;
            }
            state = AudioSourceState.Scheduled;
            scheduledStart = ToSample(dspTime);
            paused = false;
            heldPosition = -1;
            startFadeLeft = SoundsAt(position) ? StartFadeFrames : 0;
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

    /// <summary>
    /// Plays <paramref name="clip"/> once over whatever this source plays, at volume × <paramref name="volumeScale"/> and at
    /// the source's pitch as it is now (sources shared by many effects change pitch for each, which must not bend those still ringing).
    /// </summary>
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
            oneShots[slot] = new OneShotVoice { clip = clip, position = 0, volumeScale = Math.Max(0f, volumeScale), pitch = pitch_, serial = ++oneShotSerial };
        }
    }

    /// <summary>
    /// Holds the main clip, a pending scheduled start and the one-shots until UnPause, Play or Stop. What is
    /// sounding fades out over <see cref="PauseFadeFrames"/> instead of stopping mid-wave; the main clip then
    /// goes back to where it was paused.
    /// </summary>
    public void Pause()
    {
        lock (Gate)
        {
            if (!paused)
            {
                pausedAt = mixer?.samplesMixed ?? 0;
                heldPosition = position;
            }
            paused = true;
        }
    }

    /// <summary>Carries on, fading in over <see cref="PauseFadeFrames"/>; a scheduled start still pending moves later by the length of the pause.</summary>
    public void UnPause()
    {
        lock (Gate)
        {
            if (paused && state == AudioSourceState.Scheduled) scheduledStart += (mixer?.samplesMixed ?? 0) - pausedAt;
            paused = false;
            heldPosition = -1;
        }
    }

    /// <summary>Stops everything, rewinds, and cancels a pending scheduled start. The clip fades out over <see cref="StopFadeFrames"/>.</summary>
    public void Stop()
    {
        lock (Gate)
        {
            float levelBefore = pauseLevel;
            BeginFadeOut();
            state = AudioSourceState.Stopped;
            paused = false;
            position = 0;
            smoothReturned = -1;
            // One-shots fade out like the clip; a paused source's are already silent.
            for (int i = 0; i < oneShots.Length; i++)
            {
                if (oneShots[i].clip == null || oneShots[i].fadeLeft > 0) continue;
                int left = (int)MathF.Round(levelBefore * StopFadeFrames);
                if (left <= 0) oneShots[i].clip = null;
                else oneShots[i].fadeLeft = left;
            }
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
                foreach (var s in oneShots) if (s.clip != null && s.fadeLeft == 0) n++;
                return n;
            }
        }
    }

    // The tail starts at the level a pause has left, so stopping half-way through a pause's fade is smooth too;
    // whatever plays next comes back in from that level with the pause's fade.
    void BeginFadeOut()
    {
        heldPosition = -1;
        int left = (int)MathF.Round(pauseLevel * StopFadeFrames);
        if (state != AudioSourceState.Playing || clip_ == null || left <= 0) return;
        fadeClip = clip_;
        fadePosition = position;
        fadeLoop = loop;
        fadeLeft = left;
    }

    // Louder than -60 dBFS where it would start: starting there from silence would be a jump.
    bool SoundsAt(double at)
    {
        var c = clip_;
        if (c == null || at < 0 || at >= c.samples) return false;
        long i = (long)at * c.channels;
        for (int k = 0; k < c.channels; k++)
            if (MathF.Abs(c.data[i + k]) > 1f / 1024f) return true;
        return false;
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
        // A pause or resume moves the level a step a frame for the first frames of the block; past them it holds.
        float target = paused ? 0f : 1f;
        if (paused && pauseLevel <= 0f) return;
        float levelStep = 0f;
        int ramp = 0;
        if (pauseLevel != target)
        {
            int need = (int)MathF.Ceiling(MathF.Abs(target - pauseLevel) * PauseFadeFrames);
            levelStep = paused ? -1f / PauseFadeFrames : 1f / PauseFadeFrames;
            ramp = Math.Min(frames, need);
        }
        float endLevel = ramp == 0 ? pauseLevel
            : ramp * MathF.Abs(levelStep) >= MathF.Abs(target - pauseLevel) ? target
            : Math.Clamp(pauseLevel + levelStep * ramp, 0f, 1f);

        var c = clip_;
        // A start that falls inside a pause waits for the resume, which moves it on by the pause.
        if (c != null && state != AudioSourceState.Stopped && !(paused && state == AudioSourceState.Scheduled))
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
                if (!RenderLeveled(c, ref position, step, gain, loop, output, from, frames, ramp, levelStep, endLevel, ref startFadeLeft))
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
            double step = (double)s.pitch * s.clip.frequency / outputRate;
            if (s.fadeLeft > 0)
            {
                // Stopped: it fades out on its own, whatever the pause does.
                int n = Math.Min(frames, s.fadeLeft);
                bool more = ClipRenderer.Render(s.clip, ref s.position, step, gain * s.fadeLeft / StopFadeFrames, -gain / StopFadeFrames, false, output, 0, n);
                s.fadeLeft -= n;
                if (!more || s.fadeLeft <= 0 || mute) s.clip = null;
                continue;
            }
            int noStartFade = 0;
            if (!RenderLeveled(s.clip, ref s.position, step, gain, false, output, 0, frames, ramp, levelStep, endLevel, ref noStartFade)) s.clip = null;
        }
        pauseLevel = endLevel;
        if (paused && endLevel <= 0f && heldPosition >= 0)
        {
            if (state == AudioSourceState.Playing) position = heldPosition;
            heldPosition = -1;
        }
    }

    // Renders [from, to) at the pause level, which ramps over the block's first `ramp` frames and then holds (a held
    // 0 reads nothing and stays put), times the start fade while one runs: in pieces between where either changes.
    bool RenderLeveled(AudioClip c, ref double pos, double step, float gain, bool loops, Span<float> output, int from, int to, int ramp, float levelStep, float endLevel, ref int startLeft)
    {
        for (int f = from; f < to;)
        {
            int next = to;
            float p = endLevel, ps = 0f;
            if (f < ramp)
            {
                p = pauseLevel + levelStep * f;
                ps = levelStep;
                next = Math.Min(next, ramp);
            }
            else if (p <= 0f) return true;
            float sv = 1f, ss = 0f;
            if (startLeft > 0)
            {
                sv = (StartFadeFrames - startLeft + 1) / (float)StartFadeFrames;
                ss = 1f / StartFadeFrames;
                next = Math.Min(next, f + startLeft);
            }
            // (p + ps k)(sv + ss k): the gain, its change from frame to frame, and the change of that.
            float g2 = gain * ps * ss;
            if (!ClipRenderer.Render(c, ref pos, step, gain * p * sv, gain * (p * ss + ps * sv) + g2, loops, output, f, next, 2f * g2))
                return false;
            if (startLeft > 0) startLeft -= next - f;
            f = next;
        }
        return true;
    }
}
