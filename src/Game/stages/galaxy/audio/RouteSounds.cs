using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// The route editor's sounds, synthesised on first use under "Audio/stage7/…": a bright rising pluck and
/// chime when two stars are linked, the same falling and muffled when a link is taken away.
/// </summary>
public static class RouteSounds
{
    public static AudioClip connect => SoundCache.Get(GalaxySounds.folder + "route connect", () => Render(true));
    public static AudioClip disconnect => SoundCache.Get(GalaxySounds.folder + "route disconnect", () => Render(false));

    static AudioClip Render(bool rising)
    {
        var pluck = SynthInstrument.Bell with { volume = 0.22f, envelope = new(0.002f, 0.25f, 0f, 0.2f), cutoff = rising ? 5000f : 1800f };
        var score = new SynthScore { tail = 0.15f, echoDelay = 0.09f, echoFeedback = 0.2f };
        float a = rising ? 72f : 79f, b = rising ? 79f : 72f;
        score.Add(a, 0f, 0.12f, pluck).Add(b, 0.07f, 0.25f, pluck, 0.8f);
        return Synthesizer.Render(score, rising ? "route connect" : "route disconnect");
    }
}
