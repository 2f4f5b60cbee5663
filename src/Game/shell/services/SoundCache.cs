using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// The game's synthesised sounds, made no sooner than they are asked for and kept in the asset registry
/// by path. Short sounds are made on the spot; songs, which take a good part of a second, are made on a
/// worker thread from their first ask, so a stage can start and its music join when it is ready. While
/// a song is being made its path holds the task; once anyone takes the clip, the path holds the clip.
/// Everything is brought to one loudness as it is made: the songs to <see cref="musicLoudness"/>, the effects
/// to <see cref="effectLoudness"/>, so no stage plays louder than another and effects stand over the music.
/// </summary>
public static class SoundCache
{
    /// <summary>Every song's level: its RMS, in dBFS.</summary>
    public const float musicLoudness = -18f;
    /// <summary>Every effect's level: the RMS of its loudest 50 ms, in dBFS (7 dB over the music it plays over).</summary>
    public const float effectLoudness = -11f;

    /// <summary>A song brought to the music's level (looping ones limited round their wrap).</summary>
    public static AudioClip AsMusic(AudioClip clip, bool loops) => Loudness.Normalise(clip, musicLoudness, LoudnessMeasure.Average, loops);

    /// <summary>An effect brought to the effects' level.</summary>
    public static AudioClip AsEffect(AudioClip clip) => Loudness.Normalise(clip, effectLoudness, LoudnessMeasure.Loudest);

    /// <summary>The effect at <paramref name="path"/>, made by <paramref name="render"/> on the first ask.</summary>
    public static AudioClip Get(string path, Func<AudioClip> render)
    {
        if (Assets.Exists(path))
        {
            if (Assets.Load<object>(path) is AudioClip clip) return clip;
            if (Assets.Load<object>(path) is Task<AudioClip> making) return Keep(path, making);
        }
        var made = AsEffect(render());
        Assets.Register(path, made);
        return made;
    }

    /// <summary>Starts making the effect at <paramref name="path"/> on a worker thread, unless it is made or being made
    /// already; <see cref="Get"/> then takes it, waiting for it if it is not done.</summary>
    public static void MakeAhead(string path, Func<AudioClip> render)
    {
        if (Assets.Exists(path)) return;
        Assets.Register(path, Task.Run(() => AsEffect(render())));
    }

    /// <summary>
    /// The song (or, not <paramref name="music"/>, the long effect) at <paramref name="path"/>, its synthesis
    /// started on a worker thread on the first ask.
    /// </summary>
    public static Task<AudioClip> GetInBackground(string path, Func<SynthScore> score, string name, bool music = true)
    {
        if (Assets.Exists(path))
        {
            var known = Assets.Load<object>(path);
            if (known is Task<AudioClip> making) return making;
            if (known is AudioClip clip) return Task.FromResult(clip);
        }
        var written = score();
        var task = Task.Run(() =>
        {
            var clip = Synthesizer.Render(written, name);
            return music ? AsMusic(clip, written.loopBeats > 0f) : AsEffect(clip);
        });
        Assets.Register(path, task);
        return task;
    }

    /// <summary>The song at <paramref name="path"/>, waiting for its synthesis when it is still being made.</summary>
    public static AudioClip Wait(string path, Func<SynthScore> score, string name, bool music = true) => Keep(path, GetInBackground(path, score, name, music));

    static AudioClip Keep(string path, Task<AudioClip> making)
    {
        var clip = making.GetAwaiter().GetResult();
        Assets.Register(path, clip);
        return clip;
    }
}
