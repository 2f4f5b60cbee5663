/*
 * Tests the two components that play a looping sound with a beginning and an end, and the shared
 * interface sounds. Both loopers borrow a reserved effect source from the scene's AudioService, so
 * the tests watch reservedSfxIndex to see that it is taken and given back. Time moves only through
 * rig.Frames, at 60 frames a second, which lets positions be checked to the sample. The rig is
 * built anew for a test and disposed after it.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Services;

public class AudioLooperTests : IDisposable
{
    const int Rate = AudioMixer.DefaultSampleRate;
    readonly GameRig rig = new();
    readonly AudioService audio;
    readonly SettingsDataModel settings;

    public AudioLooperTests()
    {
        audio = rig.Get<AudioService>();
        settings = rig.Get<SettingsDataModel>();
    }

    public void Dispose() => rig.Dispose();

    static AudioClip Clip(float seconds, string name) =>
        AudioClip.Create(name, (int)(seconds * Rate), 1, Rate, Enumerable.Repeat(0.25f, (int)(seconds * Rate)).ToArray())!;

    // A 3 s intro, a 1 s body and a 1 s outro with half a second of cross-fade, started.
    static AudioIntroRepeatOutro PlayFight()
    {
        var fight = new GameObject("Fight").AddComponent<AudioIntroRepeatOutro>();
        fight.intro = Clip(3f, "intro");
        fight.body = Clip(1f, "body");
        fight.outro = Clip(1f, "outro");
        fight.crossFadeTime = 0.5f;
        fight.Play();
        return fight;
    }

    [Fact]
    public void AnIntroLooperLoopsItsSecondPartUntilToldToPlayOut()
    {
        var looper = new GameObject("Charge").AddComponent<AudioIntroLooper>();
        // Adding the component is enough to reserve a source; Play has not been called yet.
        Assert.Equal(1, audio.reservedSfxIndex);
        looper.clip = Clip(2f, "charge");
        looper.introBoundary = 0.5f;
        looper.loopBoundary = 1.0f;
        looper.Play(false);
        Assert.True(looper.Playing && looper.looping);
        Assert.Equal(AudioService.SliderGain(0.5f), looper.source!.volume);

        // Its volume is its own until the next play.
        settings.sfxVolume = 0.1f;
        // 90 frames are 1.5 s. Without the loop from 1.0 s back to 0.5 s the position would be
        // near 1.5 s; the range allows 0.05 s past the loop boundary.
        rig.Frames(90);
        Assert.Equal(AudioService.SliderGain(0.5f), looper.source.volume);
        Assert.InRange(looper.source.time, 0.5f, 1.05f);
        Assert.True(looper.Playing);

        looper.StopLooping();
        // From inside the loop at most about 1.5 s of the 2 s clip remain, so 150 frames (2.5 s)
        // are enough to play it out.
        rig.Frames(150);
        Assert.False(looper.Playing);

        // The end of the sound does not hand back the source; deactivating the object does.
        looper.gameObject.SetActive(false);
        Assert.Equal(0, audio.reservedSfxIndex);
        Assert.Null(looper.source);
    }

    [Fact]
    public void TheBodyStartsACrossFadeBeforeTheIntroEnds()
    {
        var fight = PlayFight();
        var body = fight.source!;
        Assert.True(audio.IsReserved(body));
        Assert.Equal(1, audio.sfxSources[1].oneShotsPlaying); // the intro, on a free source

        // The body is due at 3 s - 0.5 s = 2.5 s, which is frame 150, so after 149 frames it has
        // not moved. 31 frames later, at frame 180, it has played 0.5 s, or Rate / 2 samples.
        rig.Frames(149);
        Assert.Equal(0, body.timeSamples);
        rig.Frames(31); // 3 s after the play
        Assert.Equal(Rate / 2, body.timeSamples);
        Assert.True(body.loop);
    }

    [Fact]
    public void StoppingBeforeTheBodyCancelsItPlaysTheOutroAndGivesTheSourceBack()
    {
        var fight = PlayFight();
        var body = fight.source!;
        // One second in, the body is still 1.5 s away from its scheduled start.
        rig.Frames(60);
        fight.Stop();
        Assert.False(fight.Playing);
        Assert.True(fight.stopping);
        Assert.Equal(1, audio.sfxSources[2].oneShotsPlaying); // the outro, on the next free source
        // 2.5 s more go past both the moment the body was due and the end of the 1 s outro, after
        // which the reservation is returned.
        rig.Frames(150);
        Assert.Equal(0, body.timeSamples);
        Assert.False(body.isPlaying);
        Assert.False(fight.stopping);
        Assert.Equal(0, audio.reservedSfxIndex);

        // Playing again while still stopping ends the stop first: one reservation at a time.
        fight.Play();
        fight.Stop();
        fight.Play();
        Assert.Equal(1, audio.reservedSfxIndex);
        // Destroying the object while it plays must also return the reservation.
        EngineObject.DestroyImmediate(fight.gameObject);
        Assert.Equal(0, audio.reservedSfxIndex);
    }

    [Fact]
    public void WithoutAnIntroNothingIsHeld()
    {
        var fight = new GameObject("Quiet").AddComponent<AudioIntroRepeatOutro>();
        fight.Play();
        Assert.False(fight.Playing);
        Assert.Equal(0, audio.reservedSfxIndex);
    }

    [Fact]
    public void TheSharedInterfaceSoundsAreMadeOnceAndFoundByPath()
    {
        var click = GameSounds.click;
        Assert.Same(click, GameSounds.click);
        Assert.Same(click, Assets.Load<AudioClip>(GameSounds.clickPath));
        Assert.InRange(click.length, 0.02f, 0.2f);
        Assert.InRange(GameSounds.unlock.length, 0.8f, 3f);
        Assert.InRange(GameSounds.toggle.length, 0.05f, 0.3f);
        // Never silent, never clipping.
        foreach (var clip in new[] { click, GameSounds.toggle, GameSounds.unlock })
        {
            var data = new float[clip.samples];
            clip.GetData(data, 0);
            // The largest absolute sample stands for the loudness: the lower limit rules out
            // silence, the upper one is the synthesizer's own ceiling.
            float peak = data.Max(MathF.Abs);
            Assert.InRange(peak, 0.05f, Synthesizer.Ceiling);
        }
    }
}
