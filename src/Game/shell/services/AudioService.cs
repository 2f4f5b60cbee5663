using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// Music and sound effects at the player's volumes, on our mixer. One music source and a row of effect
/// sources: components that need a source of their own reserve one (lowest free index first, at least one
/// always left free), the rest take one-shots in turn. Each reservation is held by the source handed out,
/// so holders may give theirs back in any order. A component on "AudioSystem", bound as the scene's
/// instance; it re-applies the volumes every frame, so a change in the settings is heard at once. A slider's
/// value becomes a source's volume through <see cref="SliderGain"/>, so its travel feels even.
/// </summary>
public sealed class AudioService : InjectedView
{
    public AudioSource? musicSource;
    public AudioSource[] sfxSources = Array.Empty<AudioSource>();

    [Inject] public SettingsDataModel settings { get; private set; } = null!;
    [Inject] public ResourceLoaderService loader { get; private set; } = null!;

    /// <summary>The effect source used last.</summary>
    public int currentSfxIndex;
    bool[] reserved = Array.Empty<bool>();

    /// <summary>How many effect sources are reserved.</summary>
    public int reservedSfxIndex { get; private set; }

    /// <summary>
    /// The gain a volume slider's value (0 … 1, as saved) stands for. Heard loudness goes about as the gain
    /// to the power 0.6, so the gain is the value to the power 5/3 and the loudness follows the slider: half way
    /// is half as loud (-10 dB), a tenth of the way a tenth (-33 dB).
    /// </summary>
    public static float SliderGain(float value) => float.IsFinite(value) ? MathF.Pow(Math.Clamp(value, 0f, 1f), 5f / 3f) : 0f;

    float sfxVolume => SliderGain(settings?.sfxVolume ?? 0.5f);

    /// <summary>The effects slider's gain, for a holder that plays effects on a reserved source.</summary>
    internal float effectsVolume => sfxVolume;
    float musicVolume => SliderGain(settings?.musicVolume ?? 0.5f);

    protected override void Awake()
    {
        base.Awake();
        Reserved();
    }

    protected override void Update()
    {
        if (pendingMusic != null && pendingMusic.IsCompleted) StartPendingMusic();
        if (musicSource != null) musicSource.volume = musicVolume;
        var r = Reserved();
        float sfx = sfxVolume;
        for (int i = 0; i < sfxSources.Length; i++)
            if (!r[i] && sfxSources[i] != null) sfxSources[i].volume = sfx;
    }

    // The flags follow the array, which the scene may replace.
    bool[] Reserved()
    {
        if (reserved.Length != sfxSources.Length)
        {
            var grown = new bool[sfxSources.Length];
            Array.Copy(reserved, grown, Math.Min(reserved.Length, grown.Length));
            reserved = grown;
            reservedSfxIndex = 0;
            foreach (bool b in reserved) if (b) reservedSfxIndex++;
        }
        return reserved;
    }

    public bool IsReserved(AudioSource? source)
    {
        int i = source == null ? -1 : Array.IndexOf(sfxSources, source);
        return i >= 0 && Reserved()[i];
    }

    // ---- effects --------------------------------------------------------------------------------

    /// <summary>Plays the clip once on the given source, or on the next free one; nothing without a clip or a source.</summary>
    public void PlaySfx(AudioClip? clip, float pitch = 1f, AudioSource? reservedSource = null)
    {
        var source = reservedSource ?? AvailableSfxSource;
        if (clip == null || source == null) return;
        source.pitch = pitch;
        source.PlayOneShot(clip);
    }

    /// <summary>The next free effect source in turn, its loop cleared and at the effects volume.</summary>
    public AudioSource? AvailableSfxSource
    {
        get
        {
            if (sfxSources == null || sfxSources.Length == 0)
            {
                Log.Warning("No available sfx sources");
                return null;
            }
            var r = Reserved();
            int n = sfxSources.Length;
            int index = currentSfxIndex;
            for (int tries = 0; tries < n; tries++)
            {
                index = index + 1 >= n ? 0 : index + 1;
                if (!r[index] && sfxSources[index] != null)
                {
                    currentSfxIndex = index;
                    var s = sfxSources[index];
                    s.loop = false;
                    s.volume = sfxVolume;
                    return s;
                }
            }
            Log.Warning("Too many reserved sfx sources");
            return null;
        }
    }

    /// <summary>
    /// Reserves the lowest free effect source, at the effects volume until its holder sets one; nothing when only
    /// one free source would be left.
    /// </summary>
    public AudioSource? GetReservedSfxSource()
    {
        var r = Reserved();
        if (reservedSfxIndex > sfxSources.Length - 2) return null;
        for (int i = 0; i < r.Length; i++)
        {
            if (r[i] || sfxSources[i] == null) continue;
            r[i] = true;
            reservedSfxIndex++;
            // A holder that plays without setting a volume (the victory) would otherwise get whatever the source had
            // last, full volume before the first frame's pass, whatever the slider says.
            sfxSources[i].volume = sfxVolume;
            return sfxSources[i];
        }
        return null;
    }

    /// <summary>Gives back the source a holder reserved.</summary>
    public void ReleaseReservedSfxSource(AudioSource? source)
    {
        var r = Reserved();
        int i = source == null ? -1 : Array.IndexOf(sfxSources, source);
        if (i < 0 || !r[i])
        {
            Log.Warning("No reserved SFX source to release");
            return;
        }
        r[i] = false;
        reservedSfxIndex--;
    }

    /// <summary>Gives back the last reserved source (the highest index), for holders that release in reverse order.</summary>
    public void ReleaseReservedSfxSource()
    {
        var r = Reserved();
        for (int i = r.Length - 1; i >= 0; i--)
            if (r[i]) { ReleaseReservedSfxSource(sfxSources[i]); return; }
        Log.Warning("No reserved SFX source to release");
    }

    /// <summary>Plays the clip on the next free source at <paramref name="time"/> of the audio clock (seconds, absolute).</summary>
    public void PlaySfxScheduled(AudioClip? clip, double time)
    {
        var source = AvailableSfxSource;
        if (clip == null || source == null) return;
        source.clip = clip;
        source.PlayScheduled(time);
    }

    // ---- music ----------------------------------------------------------------------------------

    Task<AudioClip>? pendingMusic;
    bool pendingLoop, pendingRestart;

    /// <summary>
    /// Plays a song that is still being made as soon as it is ready (checked each frame), as
    /// <see cref="PlayMusic(AudioClip?, bool, bool)"/> would; any other music call before then cancels it.
    /// </summary>
    public void PlayMusic(Task<AudioClip>? making, bool loop, bool restart)
    {
        if (making == null) { PlayMusic((AudioClip?)null, loop, restart); return; }
        pendingMusic = making;
        pendingLoop = loop;
        pendingRestart = restart;
        if (making.IsCompleted) StartPendingMusic();
    }

    void StartPendingMusic()
    {
        var making = pendingMusic!;
        pendingMusic = null;
        if (!making.IsCompletedSuccessfully)
        {
            Log.Error("The music could not be made: " + (making.Exception?.InnerException?.Message ?? "cancelled"));
            return;
        }
        PlayMusic(making.Result, pendingLoop, pendingRestart);
    }

    /// <summary>Plays the clip from its start, unless it is already playing and <paramref name="restart"/> is false.</summary>
    public void PlayMusic(AudioClip? clip, bool loop, bool restart)
    {
        pendingMusic = null;
        if (musicSource == null) return;
        if (!restart && clip != null && ReferenceEquals(musicSource.clip, clip) && musicSource.isPlaying) return;
        musicSource.clip = clip;
        musicSource.loop = loop;
        if (clip == null) return;
        musicSource.Stop();
        musicSource.Play();
    }

    /// <summary>
    /// Starts the clip at <paramref name="timeFromNow"/>: an absolute reading of the audio clock (callers pass
    /// the clock's time plus their delay), from the position set before.
    /// </summary>
    public void PlayMusicScheduled(AudioClip? clip, double timeFromNow, bool loop)
    {
        pendingMusic = null;
        if (musicSource == null) return;
        musicSource.clip = clip;
        musicSource.loop = loop;
        if (clip != null) musicSource.PlayScheduled(timeFromNow);
    }

    public void StopMusic()
    {
        pendingMusic = null;
        if (musicSource?.clip != null) musicSource.Stop();
    }

    public void PauseMusic()
    {
        if (musicSource?.clip != null) musicSource.Pause();
    }

    public void UnPauseMusic()
    {
        if (musicSource?.clip != null) musicSource.UnPause();
    }

    public void SetMusicTime(int timeSamples)
    {
        if (musicSource?.clip != null) musicSource.timeSamples = timeSamples;
    }

    /// <summary>The music's play position in seconds, moving smoothly between the sound card's buffers.</summary>
    public double MusicTimeElapsed
    {
        get
        {
            var clip = musicSource?.clip;
            return clip == null ? 0 : musicSource!.smoothTime;
        }
    }

    public int MusicTimeSamples => musicSource?.timeSamples ?? 0;
}
