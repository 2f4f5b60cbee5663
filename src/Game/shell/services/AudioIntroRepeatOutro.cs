using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// An intro, a looping body and an outro: the body starts on a reserved source <see cref="crossFadeTime"/>
/// before the intro ends, and stopping cuts the body and plays the outro. Idle, playing, stopping (for
/// <see cref="crossFadeTime"/>, then the source is given back), idle.
/// </summary>
public sealed class AudioIntroRepeatOutro : InjectedView
{
    [Inject] public AudioService audioService { get; private set; } = null!;
    [Inject] public SettingsDataModel settings { get; private set; } = null!;

    public AudioClip? intro;
    public AudioClip? body;
    public AudioClip? outro;
    public float crossFadeTime;
    public AudioSource? source;
    bool playing;
    public bool stopping;
    public float stoppingTime;

    public bool Playing => playing;

    public void Play()
    {
        if (playing) Stop();
        if (stopping) EndStopping();
        if (audioService == null) return;
        source = audioService.GetReservedSfxSource();
        if (source == null) return;
        if (intro == null)
        {
            audioService.ReleaseReservedSfxSource(source);
            source = null;
            return;
        }
        source.volume = AudioService.SliderGain(settings?.sfxVolume ?? 0.5f);
        audioService.PlaySfx(intro, 1f);
        source.clip = body;
        source.loop = true;
        if (body != null) source.PlayScheduled(AudioSettings.dspTime + intro.length - crossFadeTime);
        playing = true;
    }

    public void Stop()
    {
        if (!playing || source == null) return;
        source.Stop();
        stopping = true;
        stoppingTime = 0f;
        audioService?.PlaySfx(outro, 1f);
        playing = false;
    }

    protected override void Update()
    {
        if (!stopping) return;
        stoppingTime += Time.deltaTime;
        if (stoppingTime >= crossFadeTime) EndStopping();
    }

    void EndStopping()
    {
        stopping = false;
        var held = source;
        source = null;
        if (held != null) audioService?.ReleaseReservedSfxSource(held);
    }

    // The source is given back once the component runs again and the outro's time has passed.
    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        // Destroyed mid-way: its reservation must not outlive it.
        if (source != null) audioService?.ReleaseReservedSfxSource(source);
        source = null;
        base.OnDestroy();
    }
}
