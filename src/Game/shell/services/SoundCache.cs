using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// The game's synthesised sounds, made no sooner than they are asked for and kept in the asset registry
/// by path. Short sounds are made on the spot; songs, which take a good part of a second, are made on a
/// worker thread from their first ask, so a stage can start and its music join when it is ready. While
/// a song is being made its path holds the task; once anyone takes the clip, the path holds the clip.
/// </summary>
public static class SoundCache
{
    /// <summary>The clip at <paramref name="path"/>, made by <paramref name="render"/> on the first ask.</summary>
    public static AudioClip Get(string path, Func<AudioClip> render)
    {
        if (Assets.Exists(path))
        {
            if (Assets.Load<object>(path) is AudioClip clip) return clip;
            if (Assets.Load<object>(path) is Task<AudioClip> making) return Keep(path, making);
        }
        var made = render();
        Assets.Register(path, made);
        return made;
    }

    /// <summary>The song at <paramref name="path"/>, its synthesis started on a worker thread on the first ask.</summary>
    public static Task<AudioClip> GetInBackground(string path, Func<SynthScore> score, string name)
    {
        if (Assets.Exists(path))
        {
            var known = Assets.Load<object>(path);
            if (known is Task<AudioClip> making) return making;
            if (known is AudioClip clip) return Task.FromResult(clip);
        }
        var task = Synthesizer.RenderInBackground(score(), name);
        Assets.Register(path, task);
        return task;
    }

    /// <summary>The song at <paramref name="path"/>, waiting for its synthesis when it is still being made.</summary>
    public static AudioClip Wait(string path, Func<SynthScore> score, string name) => Keep(path, GetInBackground(path, score, name));

    static AudioClip Keep(string path, Task<AudioClip> making)
    {
        var clip = making.GetAwaiter().GetResult();
        Assets.Register(path, clip);
        return clip;
    }
}
