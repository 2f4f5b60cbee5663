using SevenAges.Engine;
using SevenAges.Game.Atoms;
using SevenAges.Game.Cells;
using SevenAges.Game.Creatures;
using static SevenAges.Game.Tests.Services.RenderedAudio;

namespace SevenAges.Game.Tests.Services;

/// <summary>
/// The game's songs and effects as a player hears them: rendered by the game's own code and played
/// headless through the real world, mixer, sources and audio service, one 60 fps frame (800 samples) at a time.
/// </summary>
public class GameAudioTests
{
    public static TheoryData<string> PausedSongs => new() { "stage 3 song First Division", "stage 5 song normal", "stage 1 music" };

    [Theory]
    [MemberData(nameof(PausedSongs))]
    public void PausingAndResumingASongNeverJumpsMoreThanTheSongItself(string name)
    {
        var clip = Get(name).clip;
        using var rig = new MixRig();
        rig.audio.PlayMusic(clip, true, true);
        // Pauses and resumes at odd moments of the song, as menus and panels come and go.
        foreach (int frames in new[] { 83, 17, 41, 29, 64, 5, 38, 1, 1, 22 })
        {
            rig.Frames(frames);
            if (rig.audio.musicSource!.isPlaying) rig.audio.PauseMusic();
            else rig.audio.UnPauseMusic();
        }
        rig.Frames(30);
        float own = MaxStep(Samples(clip)) * rig.audio.musicSource!.volume;
        var heard = rig.Heard;
        Assert.True(heard.Max(MathF.Abs) > 0.05f);
        Assert.True(MaxStep(heard) <= own * 1.02f, $"a step of {MaxStep(heard)} where the song's own largest is {own}");
    }

    public static TheoryData<string> LoopedPieces
    {
        get
        {
            var names = Names(GameAudioKind.LoopedSong);
            names.Add("stage 4 fight repeat");
            return names;
        }
    }

    [Theory]
    [MemberData(nameof(LoopedPieces))]
    public void EveryLoopLastsAWholeNumberOfItsBarsAndComesRoundWithoutASeamOrAGap(string name)
    {
        var (audio, clip) = Get(name);
        double bar = 4 * 60.0 / audio.bpm * Rate;
        Assert.InRange(clip.samples, Math.Floor(audio.bars * bar), Math.Ceiling(audio.bars * bar));
        var d = Samples(clip);
        // Round the loop through the mixer: the wrap is no bigger a step than the music's own, and its last
        // beat still sounds (what ran past the bar line came round onto the start, not into a silent gap).
        using var rig = new MixRig();
        var source = rig.audio.musicSource!;
        source.clip = clip;
        source.loop = true;
        source.timeSamples = clip.samples - 3 * 800 - 123;
        source.Play();
        rig.Frames(6);
        // From the second sample on: the first is a start out of silence.
        var heard = rig.Heard[^(6 * 800 - 1)..];
        Assert.True(MaxStep(heard) <= MaxStep(d) * rig.audio.musicSource!.volume * 1.02f, $"a step of {MaxStep(heard)} at the wrap against the music's own {MaxStep(d) * rig.audio.musicSource.volume}");
        Assert.True(rig.audio.MusicTimeSamples is > 0 and < 4000);
        Assert.True(Db(Rms(d.AsSpan(d.Length - (int)(bar / 4)))) > Db(Rms(d)) - 12, "the last beat is all but silent");
    }

    [Fact]
    public void TheFightsLoopComesInOnTheLeadInsLastBarLine()
    {
        var intro = Get("stage 4 fight intro").clip;
        var repeat = Get("stage 4 fight repeat").clip;
        int bar = 4 * 60 * Rate / 150;
        Assert.Equal(bar, repeat.samples);
        Assert.Equal(bar, intro.samples - (int)MathF.Round(CreatureSounds.fightCrossFade * Rate));

        using var rig = new MixRig();
        var fight = new GameObject("Fight").AddComponent<AudioIntroRepeatOutro>();
        Injected.Fill(fight, rig.audio);
        fight.intro = intro;
        fight.body = repeat;
        fight.outro = Get("stage 4 fight outro").clip;
        fight.crossFadeTime = CreatureSounds.fightCrossFade;
        long start = rig.mixer.samplesMixed;
        fight.Play();
        rig.Frames(60 * 4);
        Assert.Equal((rig.mixer.samplesMixed - start - bar) % bar, fight.source!.timeSamples);
        float own = Math.Max(MaxStep(Samples(intro)), MaxStep(Samples(repeat))) * rig.settings.sfxVolume;
        Assert.True(MaxStep(rig.Heard) <= own * 1.02f, $"a step of {MaxStep(rig.Heard)} against the pieces' own {own}");
    }

    [Fact]
    public void TheChargeHumHoldsItsPitchAndRepeatsWithoutASeamForAsLongAsTheCannonCharges()
    {
        var clip = Get("stage 1 charge up").clip;
        var d = Samples(clip);
        // The hum's period (the lag at which it best matches itself) early and late in the held part: a slide would change it.
        int Period(float from)
        {
            int a = (int)(from * Rate), best = 0;
            double bestSum = double.MinValue;
            for (int lag = 150; lag < 600; lag++)
            {
                double sum = 0;
                for (int i = a; i < a + Rate / 10; i++) sum += d[i] * (double)d[i + lag];
                if (sum > bestSum) (bestSum, best) = (sum, lag);
            }
            return best;
        }
        int early = Period(AtomSounds.chargeLoopStart), late = Period(AtomSounds.chargeLoopEnd - 0.25f);
        Assert.True(Math.Abs(late / (double)early - 1) < 0.02, $"a period of {late} samples late in the held part against {early} early");

        using var rig = new MixRig();
        var looper = new GameObject("Charge").AddComponent<AudioIntroLooper>();
        Injected.Fill(looper, rig.audio);
        looper.source = rig.audio.GetReservedSfxSource();
        looper.clip = clip;
        looper.introBoundary = AtomSounds.chargeLoopStart;
        looper.loopBoundary = AtomSounds.chargeLoopEnd;
        looper.Play();
        rig.Frames(60 * 5);
        Assert.True(looper.Playing);
        var heard = rig.Heard;
        Assert.True(MaxStep(heard) <= MaxStep(d) * looper.source!.volume * 1.02f, $"{MaxStep(heard)} against {MaxStep(d) * looper.source.volume}");
        Assert.True(Db(Rms(heard.AsSpan(heard.Length - Rate))) > Db(Rms(d.AsSpan(Rate / 2, Rate))) + Db(looper.source.volume) - 1);
    }

    [Fact]
    public void AStagesSongPlayedThroughLetsItsLastChordRingOutOverTwoBeats()
    {
        foreach (var audio in GameAudioCatalogue.StageThreeSongs().Where(a => a.kind == GameAudioKind.Song).Select(a => Get(a.name)))
        {
            int quarter = 60 * Rate / audio.audio.bpm, bars = (int)audio.audio.bars * 4 * quarter;
            var d = Samples(audio.clip);
            Assert.Equal(bars + SongMusic.ringOutBeats * quarter, d.Length);
            double song = Db(Rms(d.AsSpan(0, bars)));
            Assert.True(Db(Rms(d.AsSpan(bars, Rate / 10))) > song - 20, audio.audio.name + " is cut at its last bar line");
            Assert.True(Db(Rms(d.AsSpan(d.Length - Rate / 100))) < song - 50, audio.audio.name + " does not fade out");
        }
    }
}
