/*
 * Checks rendered songs and effects in two ways: by measuring the samples of a clip directly, and
 * by playing clips through a MixRig and measuring what its recording device took down. Clips come
 * from the shared RenderedAudio fixture, and each rig is made and disposed inside one test. The
 * seam tests compare the largest step between neighbouring samples in the recording with the
 * largest step in the clip itself, scaled by the playing volume, so a click shows up as a step the
 * music does not contain. Loudness is compared in decibels of RMS over a stretch chosen to suit
 * the kind of clip.
 */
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
// Renders every clip with no world of its own, clearing the asset registry every world-less test shares.
[Collection(SevenAges.Tests.OneAtATimeCollection.Name)]
public class GameAudioTests(RenderedAudio rendered) : IClassFixture<RenderedAudio>
{
    (GameAudio audio, AudioClip clip) Get(string name) => rendered.Get(name);
    IEnumerable<(GameAudio audio, AudioClip clip)> Every() => rendered.Every();

    public static TheoryData<string> PausedSongs => new() { "stage 3 song First Division", "stage 5 song normal", "stage 1 music" };

    [Theory]
    [MemberData(nameof(PausedSongs))]
    public void PausingAndResumingASongNeverJumpsMoreThanTheSongItself(string name)
    {
        var clip = Get(name).clip;
        using var rig = new MixRig();
        // The song must be running before the loop below, because each turn decides between
        // pausing and resuming from isPlaying and not from a count of its own.
        rig.audio.PlayMusic(clip, true, true);
        // Pauses and resumes at odd moments of the song, as menus and panels come and go.
        foreach (int frames in new[] { 83, 17, 41, 29, 64, 5, 38, 1, 1, 22 })
        {
            rig.Frames(frames);
            if (rig.audio.musicSource!.isPlaying) rig.audio.PauseMusic();
            else rig.audio.UnPauseMusic();
        }
        // Ten turns make five pauses and five resumes, so these last frames record the song
        // running again after the final resume.
        rig.Frames(30);
        // The clip is measured at full level and the recording after the source's volume, so the
        // clip's step is scaled down before the two are compared.
        float own = MaxStep(Samples(clip)) * rig.audio.musicSource!.volume;
        var heard = rig.Heard;
        // Silence has no steps at all and would pass the next check, so the recording must first
        // be shown to hold sound.
        Assert.True(heard.Max(MathF.Abs) > 0.05f);
        Assert.True(MaxStep(heard) <= own * 1.02f, $"a step of {MaxStep(heard)} where the song's own largest is {own}");
    }

    public static TheoryData<string> LoopedPieces
    {
        get
        {
            // The fight's repeat is added by name because it has to loop as cleanly as the pieces
            // picked by kind.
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
        // Samples in a bar of four beats, kept as a double because a tempo need not divide evenly:
        // at 150 bpm and 48000 samples a second it is 76800, at 130 bpm about 88615.4. The range
        // below then accepts the total rounded either way.
        double bar = 4 * 60.0 / audio.bpm * Rate;
        Assert.InRange(clip.samples, Math.Floor(audio.bars * bar), Math.Ceiling(audio.bars * bar));
        var d = Samples(clip);
        // Round the loop through the mixer: the wrap is no bigger a step than the music's own, and its last
        // beat still sounds (what ran past the bar line came round onto the start, not into a silent gap).
        using var rig = new MixRig();
        var source = rig.audio.musicSource!;
        source.clip = clip;
        source.loop = true;
        // Starts 2523 samples before the end, so the wrap falls 123 samples into the fourth frame
        // and not on a frame's edge, where a seam inside a mixed block would go unseen.
        source.timeSamples = clip.samples - 3 * 800 - 123;
        source.Play();
        rig.Frames(6);
        // From the second sample on: the first is a start out of silence.
        var heard = rig.Heard[^(6 * 800 - 1)..];
        Assert.True(MaxStep(heard) <= MaxStep(d) * rig.audio.musicSource!.volume * 1.02f, $"a step of {MaxStep(heard)} at the wrap against the music's own {MaxStep(d) * rig.audio.musicSource.volume}");
        // Six frames are 4800 samples; less the 2523 before the wrap, the position should be about
        // 2277. Zero or a value near the clip's end would mean that the loop stopped or never came
        // round.
        Assert.True(rig.audio.MusicTimeSamples is > 0 and < 4000);
        // A quarter of the bar is one beat. It may be up to 12 dB quieter than the whole piece,
        // which allows a soft ending but not a gap.
        Assert.True(Db(Rms(d.AsSpan(d.Length - (int)(bar / 4)))) > Db(Rms(d)) - 12, "the last beat is all but silent");
    }

    [Fact]
    public void TheFightsLoopComesInOnTheLeadInsLastBarLine()
    {
        var intro = Get("stage 4 fight intro").clip;
        var repeat = Get("stage 4 fight repeat").clip;
        int bar = 4 * 60 * Rate / 150;
        Assert.Equal(bar, repeat.samples);
        // The intro runs past its bar line by exactly the cross-fade, so its tail sounds over the
        // start of the repeat while the repeat still enters on the bar.
        Assert.Equal(bar, intro.samples - (int)MathF.Round(CreatureSounds.fightCrossFade * Rate));

        using var rig = new MixRig();
        var fight = new GameObject("Fight").AddComponent<AudioIntroRepeatOutro>();
        Injected.Fill(fight, rig.audio);
        fight.intro = intro;
        fight.body = repeat;
        fight.outro = Get("stage 4 fight outro").clip;
        fight.crossFadeTime = CreatureSounds.fightCrossFade;
        // The rig has already mixed a frame in its constructor, so positions are counted from here
        // and not from zero.
        long start = rig.mixer.samplesMixed;
        fight.Play();
        rig.Frames(60 * 4);
        // 240 frames are 192000 samples. Less the intro's bar of 76800 that leaves 115200, and
        // modulo the loop's 76800 the source must stand at sample 38400, exact to the sample.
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
            // Tries lags of 150 to 599 samples, about 320 down to 80 Hz at 48000 samples a second,
            // and keeps the one with the largest sum of products. The window is a tenth of a
            // second, so the clip must reach at least 5399 samples past the starting point.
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
        // The late window starts a quarter second (12000 samples) before the loop's end, so its
        // 5399 samples stay inside the held part and do not read the release after it.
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
        // Five seconds, so that the recording's last second comes from the looped part and not
        // from the first pass through the clip.
        rig.Frames(60 * 5);
        Assert.True(looper.Playing);
        var heard = rig.Heard;
        Assert.True(MaxStep(heard) <= MaxStep(d) * looper.source!.volume * 1.02f, $"{MaxStep(heard)} against {MaxStep(d) * looper.source.volume}");
        // Volume is a factor on the samples and so an added term in decibels. The last second may
        // fall at most 1 dB below a second taken from the clip's own middle, which a hum that
        // fades or drops out would miss.
        Assert.True(Db(Rms(heard.AsSpan(heard.Length - Rate))) > Db(Rms(d.AsSpan(Rate / 2, Rate))) + Db(looper.source.volume) - 1);
    }

    [Fact]
    public void AStagesSongPlayedThroughLetsItsLastChordRingOutOverTwoBeats()
    {
        foreach (var audio in GameAudioCatalogue.StageThreeSongs().Where(a => a.kind == GameAudioKind.Song).Select(a => Get(a.name)))
        {
            // Here bars is a length in samples, not a count: whole quarters times four times the
            // number of bars. It marks where the written music ends and the ring begins.
            int quarter = 60 * Rate / audio.audio.bpm, bars = (int)audio.audio.bars * 4 * quarter;
            var d = Samples(audio.clip);
            Assert.Equal(bars + SongMusic.ringOutBeats * quarter, d.Length);
            double song = Db(Rms(d.AsSpan(0, bars)));
            // The first tenth of a second past the bar line must still be within 20 dB of the
            // song, and the last hundredth at least 50 dB under it: a chord that carries over and
            // then dies away.
            Assert.True(Db(Rms(d.AsSpan(bars, Rate / 10))) > song - 20, audio.audio.name + " is cut at its last bar line");
            Assert.True(Db(Rms(d.AsSpan(d.Length - Rate / 100))) < song - 50, audio.audio.name + " does not fade out");
        }
    }

    public static TheoryData<string> Songs => Names(GameAudioKind.LoopedSong, GameAudioKind.Song);
    public static TheoryData<string> Effects => Names(GameAudioKind.Effect);
    public static TheoryData<string> Everything => Names(GameAudioKind.LoopedSong, GameAudioKind.Song, GameAudioKind.Effect);

    [Theory]
    [MemberData(nameof(Songs))]
    public void EverySongPlaysAtTheOneLoudnessOfTheMusic(string name)
    {
        var (audio, clip) = Get(name);
        var d = Samples(clip);
        // A song played through is measured over its bars, not the last chord's ring.
        int bars = audio.kind == GameAudioKind.Song ? (int)Math.Round(audio.bars * 4 * 60.0 / audio.bpm * Rate) : d.Length;
        Assert.InRange(Db(Rms(d.AsSpan(0, bars))), SoundCache.musicLoudness - 1.5, SoundCache.musicLoudness + 1.5);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void EveryEffectStandsFiveToTwelveDecibelsOverTheMusic(string name)
    {
        // An effect is judged by its loudest twentieth of a second, because an average over the
        // whole clip would fall with the length of its tail.
        double loudest = Db(LoudestWindow(Samples(Get(name).clip), Rate / 20));
        Assert.InRange(loudest, SoundCache.effectLoudness - 1.5, SoundCache.effectLoudness + 1.5);
        Assert.InRange(loudest - SoundCache.musicLoudness, 5, 12);
    }

    [Theory]
    [MemberData(nameof(Everything))]
    public void NoClipCarriesAnOffsetOrPeaksPastTheCeiling(string name)
    {
        var d = Samples(Get(name).clip);
        Assert.InRange(Mean(d), -0.002, 0.002);
        // Peaks are taken by magnitude, so a deep negative swing counts as much as a positive one.
        Assert.True(d.Max(MathF.Abs) <= Synthesizer.Ceiling);
    }

    [Fact]
    public void SixteenLoudEffectsOverALoudSongWithBothSlidersFullNeverLeaveFullScale()
    {
        var all = Every().ToList();
        var song = all.Where(a => a.audio.kind != GameAudioKind.Effect).MaxBy(a => LoudestWindow(Samples(a.clip), Rate / 20)).clip;
        // The song is chosen by its loudest window but the effects by peak, since summed peaks are
        // what drive a mix past full scale.
        var effects = all.Where(a => a.audio.kind == GameAudioKind.Effect).OrderByDescending(a => Samples(a.clip).Max(MathF.Abs)).Take(16).Select(a => a.clip).ToList();
        // Shows that the chosen effects could add up to more than four times full scale; without
        // that the test would say little about the limiter.
        Assert.True(effects.Sum(e => Samples(e).Max(MathF.Abs)) > 4f);

        using var rig = new MixRig(1f, 1f);
        rig.audio.PlayMusic(song, true, true);
        rig.Frames(20);
        // All sixteen at once, then again in a ragged burst.
        foreach (var e in effects) rig.audio.PlaySfx(e);
        rig.Frames(7);
        for (int i = 0; i < effects.Count; i++)
        {
            rig.audio.PlaySfx(effects[i]);
            // A frame passes after effects 0, 3, 6 and so on, so the first starts alone and the
            // rest in threes, over whatever is still sounding.
            if (i % 3 == 0) rig.Frames(1);
        }
        rig.Frames(90);
        var heard = rig.Heard;
        // The mix must reach the limiter's knee, or staying under 1 would prove nothing.
        Assert.True(heard.Max(MathF.Abs) > AudioMixer.LimiterKnee);
        Assert.True(heard.Max(MathF.Abs) < 1f, $"a peak of {heard.Max(MathF.Abs)}");
    }

    [Fact]
    public void TheSlidersGoByLoudnessAndTheirSavedValuesStayAsTheyAre()
    {
        Assert.Equal(-10.0, Db(AudioService.SliderGain(0.5f)), 1);
        Assert.Equal(-33.3, Db(AudioService.SliderGain(0.1f)), 1);
        Assert.Equal((0f, 1f), (AudioService.SliderGain(0f), AudioService.SliderGain(1f)));
        Assert.Equal((0f, 1f), (AudioService.SliderGain(-2f), AudioService.SliderGain(3f)));
        // Every tenth of the travel is the same step in loudness (the gain to the power 0.6).
        for (int i = 1; i < 10; i++)
            Assert.Equal(i / 10.0, Math.Pow(AudioService.SliderGain(i / 10f), 0.6), 4);

        using var rig = new MixRig(0.5f, 0.1f);
        rig.Frames(1);
        Assert.Equal(AudioService.SliderGain(0.5f), rig.audio.musicSource!.volume);
        Assert.All(rig.audio.sfxSources, s => Assert.Equal(AudioService.SliderGain(0.1f), s.volume));
        // The gain goes to the sources only; writing it back to the settings would make the
        // sliders creep down with each save and load.
        Assert.Equal((0.5f, 0.1f), (rig.settings.musicVolume, rig.settings.sfxVolume));
    }
}
