using SevenAges.Engine;

namespace SevenAges.Game.Tests.Services;

/// <summary>
/// The game's audio system alone, in a world of its own: an <see cref="AudioService"/> with the music source
/// and effect sources the game builds, at the given slider settings, recording everything mixed.
/// </summary>
sealed class MixRig : IDisposable
{
    public readonly World world = new();
    public readonly AudioService audio;
    public readonly AudioMixer mixer;
    public readonly RecordingAudioDevice device;
    public readonly SettingsDataModel settings = new();

    public MixRig(float musicVolume = 0.5f, float sfxVolume = 0.5f)
    {
        settings.musicVolume = musicVolume;
        settings.sfxVolume = sfxVolume;
        var go = new GameObject("AudioSystem");
        audio = go.AddComponent<AudioService>();
        Injected.Fill(audio, settings);
        audio.musicSource = GameObject.NewChild("Music", go.transform).AddComponent<AudioSource>();
        audio.sfxSources = new AudioSource[GameSceneBuilder.sfxSourceCount];
        for (int i = 0; i < audio.sfxSources.Length; i++) audio.sfxSources[i] = GameObject.NewChild("Sfx", go.transform).AddComponent<AudioSource>();
        mixer = AudioMixer.For(world);
        device = new RecordingAudioDevice(mixer);
        mixer.UseDevice(device);
        Frames(1);
    }

    /// <summary>One 60 fps frame each: 800 samples mixed at the end of each.</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) world.Step(1f / 60f);
    }

    public float[] Heard => device.left.ToArray();

    public void Dispose() => world.Dispose();
}
