using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// One clip with an intro and a looping part, on a source of its own: it plays to
/// <see cref="loopBoundary"/>, jumps back to <see cref="introBoundary"/> (plus whatever the frame ran past the
/// boundary), and after <see cref="StopLooping"/> plays on to the end. Reserves its source while enabled.
/// </summary>
public sealed class AudioIntroLooper : InjectedView
{
    [Inject] public AudioService audioService { get; private set; } = null!;
    [Inject] public SettingsDataModel settings { get; private set; } = null!;

    public AudioClip? clip;
    public float introBoundary;
    public float loopBoundary;
    public bool looping = true;
    public AudioSource? source;
    bool playing;

    public bool Playing => playing;

    protected override void OnEnable() => source = audioService?.GetReservedSfxSource();

    protected override void OnDisable()
    {
        Stop();
        var held = source;
        source = null;
        if (held != null) audioService?.ReleaseReservedSfxSource(held);
    }

    /// <summary>Plays from the start at the effects volume; every play loops, whatever is passed.</summary>
    public void Play(bool looping = true)
    {
        this.looping = true;
        if (source == null || clip == null) return;
        source.Stop();
        source.loop = false;
        source.clip = clip;
        source.volume = AudioService.SliderGain(settings?.sfxVolume ?? 0.5f);
        playing = true;
        source.Play();
    }

    public void Stop()
    {
        if (playing && source != null) source.Stop();
        playing = false;
    }

    /// <summary>Lets the clip play on past the loop to its end.</summary>
    public void StopLooping() => looping = false;

    protected override void Update()
    {
        if (!playing || source == null) return;
        // Back by the loop's length, keeping however far this frame ran past its end, so the loop has no seam.
        if (looping && source.time >= loopBoundary && source.clip is { } c && loopBoundary > introBoundary)
        {
            int length = (int)MathF.Round((loopBoundary - introBoundary) * c.frequency);
            int at = source.timeSamples;
            while (at >= loopBoundary * c.frequency) at -= length;
            source.timeSamples = Math.Max(0, at);
        }
        if (!source.isPlaying) playing = false;
    }
}
