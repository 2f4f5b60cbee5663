/*
 * Tests how AudioService shares out its effect sources, sets volumes and runs the music clock.
 * Tests of sharing mostly build a small service of their own with a chosen number of sources,
 * while those of volume and music use the scene's service. Frames advance the mixer by 1/60 s, so
 * expected times follow from frame counts. Music that is still being made is handed over as a
 * task, which the service looks at on later frames.
 */
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Services;

public class AudioServiceTests : IDisposable
{
    const int Rate = AudioMixer.DefaultSampleRate;
    readonly GameRig rig = new();
    readonly AudioService audio;
    readonly SettingsDataModel settings;

    public AudioServiceTests()
    {
        audio = rig.Get<AudioService>();
        settings = rig.Get<SettingsDataModel>();
        // The first frame loads the game, and stage 1 starts its song: these tests own the music source.
        rig.Frame();
        // The music source has to be idle before a test begins, or the song of the stage would
        // show up in the checks of clip, time and playing state.
        audio.StopMusic();
    }

    public void Dispose() => rig.Dispose();

    static AudioClip Clip(float seconds, float level = 0.5f, string name = "tone")
    {
        int n = (int)(seconds * Rate);
        var data = new float[n];
        Array.Fill(data, level);
        return AudioClip.Create(name, n, 1, Rate, data)!;
    }

    /// <summary>A service of its own with <paramref name="count"/> effect sources.</summary>
    AudioService Service(int count)
    {
        var go = new GameObject("Audio " + count);
        var s = go.AddComponent<AudioService>();
        // Replaces the sources with exactly count new ones, so the indices in the tests do not
        // depend on the scene's set-up.
        s.sfxSources = new AudioSource[count];
        for (int i = 0; i < count; i++) s.sfxSources[i] = GameObject.NewChild("Sfx", go.transform).AddComponent<AudioSource>();
        return s;
    }

    static readonly string[] OwnWarnings =
        { "No available sfx sources", "Too many reserved sfx sources", "No reserved SFX source to release" };

    /// <summary>The audio service's own warnings; the scene around it may log others.</summary>
    static string[] AudioWarnings(LogCapture log) => log.Of(LogLevel.Warning).Where(OwnWarnings.Contains).ToArray();

    static List<int> Next(AudioService s, int n)
    {
        var used = new List<int>();
        // Reading AvailableSfxSource moves the rotation on by one, so n reads give n turns. A null
        // would show up as -1.
        for (int i = 0; i < n; i++) used.Add(Array.IndexOf(s.sfxSources, s.AvailableSfxSource));
        return used;
    }

    [Theory]
    [InlineData(0, new[] { 1, 2, 3, 0, 1, 2 })]
    [InlineData(1, new[] { 1, 2, 3, 1, 2, 3 })]
    [InlineData(2, new[] { 2, 3, 2, 3, 2, 3 })]
    public void EffectSourcesRotateOverTheFreeOnes(int reservations, int[] expected)
    {
        // With four sources the rotation steps before it hands one out, so it begins at 1 and
        // comes to 0 last. Reserved sources are left out: with one held it runs 1, 2, 3, with two
        // held 2, 3.
        var s = Service(4);
        for (int i = 0; i < reservations; i++) s.GetReservedSfxSource();
        Assert.Equal(expected, Next(s, expected.Length));
    }

    [Fact]
    public void ReservationsLeaveOneSourceFreeAndAReleaseAtZeroWarns()
    {
        using var log = new LogCapture();
        var s = Service(3);
        Assert.Same(s.sfxSources[0], s.GetReservedSfxSource());
        Assert.Same(s.sfxSources[1], s.GetReservedSfxSource());
        // Of three sources only two can be held, because one must stay free for one-shots. The
        // refusal returns null and leaves the count at 2.
        Assert.Null(s.GetReservedSfxSource());
        Assert.Equal(2, s.reservedSfxIndex);
        s.ReleaseReservedSfxSource();
        s.ReleaseReservedSfxSource();
        // Two releases bring the count to 0; this third one only warns and must not push it below
        // zero. The exact comparison below also shows that the refused reservation logged none of
        // the listed warnings.
        s.ReleaseReservedSfxSource();
        Assert.Equal(0, s.reservedSfxIndex);
        Assert.Equal(new[] { "No reserved SFX source to release" }, AudioWarnings(log));

        Assert.Null(Service(0).AvailableSfxSource);
        Assert.Contains("No available sfx sources", AudioWarnings(log));
    }

    [Fact]
    public void AReleaseOutOfOrderFreesOnlyTheSourceGivenBack()
    {
        using var log = new LogCapture();
        var s = Service(4);
        var a = s.GetReservedSfxSource()!;
        var b = s.GetReservedSfxSource()!;
        b.volume = 0.9f;
        // Gives back source 0 while source 1 stays held, so the reserved sources are not simply
        // the first ones in the array.
        s.ReleaseReservedSfxSource(a);
        Assert.True(s.IsReserved(b) && !s.IsReserved(a));
        // One-shots never land on b, and the frame's volume pass leaves it alone.
        Assert.DoesNotContain(1, Next(s, 8));
        rig.Frame();
        Assert.Equal(0.9f, b.volume);
        // The next holder gets the source that was given back.
        Assert.Same(a, s.GetReservedSfxSource());
        s.ReleaseReservedSfxSource(a);
        // Giving back the same source twice warns and leaves the count at 1, since b is still
        // held.
        s.ReleaseReservedSfxSource(a);
        Assert.Equal(new[] { "No reserved SFX source to release" }, AudioWarnings(log));
        Assert.Equal(1, s.reservedSfxIndex);
    }

    [Fact]
    public void VolumesFollowTheSettingsEveryFrame()
    {
        rig.Frame(); // the game has loaded its settings
        var held = audio.GetReservedSfxSource()!;
        // Set to a value that neither slider would give, so a volume pass that touched the held
        // source would be noticed.
        held.volume = 1f;
        settings.sfxVolume = 0.2f;
        settings.musicVolume = 0.7f;
        rig.Frame();
        Assert.Equal(AudioService.SliderGain(0.7f), audio.musicSource!.volume);
        Assert.All(audio.sfxSources.Where(x => x != held), x => Assert.Equal(AudioService.SliderGain(0.2f), x.volume));
        Assert.Equal(1f, held.volume);
    }

    [Fact]
    public void PlaySfxPlaysAOneShotOnTheNextSource()
    {
        var clip = Clip(0.2f);
        audio.PlaySfx(clip, 1.5f);
        // The first turn of the rotation falls on index 1, not 0.
        var source = audio.sfxSources[1];
        Assert.Equal(1, source.oneShotsPlaying);
        Assert.Equal(1.5f, source.pitch);
        audio.PlaySfx(null, 1f); // no clip: nothing, though its turn passes
        Assert.Equal(0, audio.sfxSources[2].oneShotsPlaying);
        // 15 frames are 0.25 s, just longer than the 0.2 s clip.
        rig.Frames(15);
        Assert.Equal(0, source.oneShotsPlaying);
    }

    [Fact]
    public void MusicTimeFollowsTheClockAndPauseHoldsIt()
    {
        var song = Clip(10f);
        // The second argument makes the music loop, the third restarts a clip that is already
        // playing.
        audio.PlayMusic(song, false, false);
        rig.Frames(60);
        Assert.Equal(1.0, audio.MusicTimeElapsed);
        Assert.Equal(Rate, audio.MusicTimeSamples);
        audio.PauseMusic();
        // Half a second passes while paused and must not count: after 30 more frames the clock
        // shows 1.5 s, not 2 s.
        rig.Frames(30);
        Assert.Equal(1.0, audio.MusicTimeElapsed);
        audio.UnPauseMusic();
        rig.Frames(30);
        Assert.Equal(1.5, audio.MusicTimeElapsed);

        // The same clip again does not restart it, unless asked to.
        audio.PlayMusic(song, false, false);
        rig.Frame();
        Assert.Equal(1.5 + 1 / 60.0, audio.MusicTimeElapsed, 9);
        audio.PlayMusic(song, false, true);
        rig.Frame();
        Assert.Equal(1 / 60.0, audio.MusicTimeElapsed, 9);

        // The position is given in samples, so Rate * 4 is 4 s.
        audio.SetMusicTime(Rate * 4);
        Assert.Equal(4.0, audio.MusicTimeElapsed);
        audio.StopMusic();
        Assert.False(audio.musicSource!.isPlaying);
        Assert.Equal(0, audio.MusicTimeSamples);
    }

    [Fact]
    public void AScheduledMusicStartBeginsAtTheExactSample()
    {
        var mixer = AudioMixer.For(rig.world);
        var device = new RecordingAudioDevice(mixer);
        mixer.UseDevice(device);
        // Moves the mixer away from sample 0, so a start counted from zero instead of from the
        // mixer's clock would be found out.
        rig.Frames(7);
        long from = mixer.samplesMixed;
        // 0.2501 s is slightly more than 15 frames, so the start falls inside a frame; starting on
        // the frame boundary would miss the expected sample.
        double start = mixer.dspTime + 0.2501;
        long startSample = (long)Math.Round(start * Rate);
        audio.SetMusicTime(0);
        audio.PlayMusicScheduled(Clip(2f), start, false);
        Assert.True(audio.musicSource!.isPlaying); // counts as playing from the moment it is scheduled
        rig.Frames(30);
        // Turns a mixer sample into an index of the recording, which may have begun after the
        // mixer did. If 1000 samples are mixed and 900 recorded, index 0 is sample 100. The search
        // begins at the moment of scheduling, and the next line converts the index back.
        int first = device.left.FindIndex((int)(from - (mixer.samplesMixed - device.left.Count)), v => v != 0f);
        long firstSample = mixer.samplesMixed - device.left.Count + first;
        Assert.Equal(startSample, firstSample);
        Assert.Equal(mixer.samplesMixed - startSample, audio.MusicTimeSamples);
    }

    [Fact]
    public void AScheduledStartFromASetPositionAndAStopThatCancelsIt()
    {
        var song = Clip(4f);
        audio.PlayMusic(song, false, false);
        audio.StopMusic();
        audio.SetMusicTime(Rate);
        audio.PlayMusicScheduled(song, AudioSettings.dspTime + 0.5, false);
        // Of these 60 frames the first half second is waiting. The other half is played from the 1
        // s mark, which gives 1.5 s.
        rig.Frames(60);
        Assert.Equal(1.5, audio.MusicTimeElapsed, 9);

        audio.StopMusic();
        audio.PlayMusicScheduled(song, AudioSettings.dspTime + 0.5, true);
        audio.StopMusic();
        // Runs half a second beyond the cancelled start, so a start that was still pending would
        // have moved the position.
        rig.Frames(60);
        Assert.Equal(0, audio.MusicTimeSamples);
        Assert.False(audio.musicSource!.isPlaying);
    }

    [Fact]
    public void ASongStillBeingMadeStartsOnTheFrameAfterItIsReadyUnlessOtherMusicCameFirst()
    {
        using var log = new LogCapture();
        // Completing this by hand lets the test decide on which frame the song becomes ready.
        var making = new TaskCompletionSource<AudioClip>();
        audio.PlayMusic(making.Task, true, false);
        rig.Frames(2);
        Assert.False(audio.musicSource!.isPlaying);
        var song = Clip(1f, name: "song");
        making.SetResult(song);
        // The finished task is picked up during a frame, so the song needs this one to start, and
        // the loop flag given earlier still applies.
        rig.Frame();
        Assert.Same(song, audio.musicSource.clip);
        Assert.True(audio.musicSource.isPlaying);
        Assert.True(audio.musicSource.loop);

        // Stopped (or replaced) before it is ready, it never starts.
        var late = new TaskCompletionSource<AudioClip>();
        audio.PlayMusic(late.Task, false, true);
        audio.StopMusic();
        late.SetResult(Clip(1f, name: "late"));
        // The task does complete, but the stop has already withdrawn the request.
        rig.Frame();
        Assert.False(audio.musicSource.isPlaying);

        // A song that failed to be made is logged and nothing plays.
        audio.PlayMusic(Task.FromException<AudioClip>(new InvalidOperationException("bad score")), true, true);
        // The task had failed before it was passed in; the exception is turned into a logged error
        // and does not escape from the frame.
        rig.Frame();
        Assert.False(audio.musicSource.isPlaying);
        Assert.Contains(log.Of(LogLevel.Error), e => e == "The music could not be made: bad score");
    }
}
