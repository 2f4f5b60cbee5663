/*
 * Checks the audio mixer sample by sample, with no sound device: the tests pull blocks out of it
 * and compare them with values worked out from simple clips. The constructor makes a world and
 * takes its mixer; sources created afterwards join that mixer by themselves. Mixing is what moves
 * time on, whether a test calls MixLeft or steps the world, so the frames mixed so far decide both
 * the clock and each source's position. Ramp clips reveal which frame was read, constant clips
 * reveal the gain, and sines show whether the signal was altered. The captured log serves the
 * tests of refused requests.
 */
using SevenAges.Engine;

namespace SevenAges.Engine.Tests.Audio;

public sealed class AudioMixerTests : IDisposable
{
    readonly CapturedLog log = new();
    readonly World world = new();
    readonly AudioMixer mixer;
    // Warnings count too: playing a disabled source only warns.
    List<string> errors => log.lines.Where(l => l.level != LogLevel.Info).Select(l => l.message).ToList();

    public AudioMixerTests() => mixer = AudioMixer.For(world);

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// A source without a clip is still useful: it can play one-shots.
    /// </summary>
    static AudioSource NewSource(AudioClip? clip = null)
    {
        var s = new GameObject("Source").AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    /// <summary>Frame i holds (i + 1) / 10000, so a sample tells which frame was read.</summary>
    static AudioClip Ramp(int frames, int rate = 48000)
    {
        var d = new float[frames];
        for (int i = 0; i < frames; i++) d[i] = (i + 1) / 10000f;
        return AudioClip.Create("ramp", frames, 1, rate, d)!;
    }

    static AudioClip Constant(float value, int frames = 48000, int channels = 1)
    {
        var d = new float[frames * channels];
        Array.Fill(d, value);
        return AudioClip.Create("dc", frames, channels, 48000, d)!;
    }

    /// <summary>Mixes <paramref name="frames"/> frames in blocks of <paramref name="block"/>, left channel only.</summary>
    float[] MixLeft(int frames, int block = 512)
    {
        // The mixer writes interleaved stereo, so a block needs two floats per frame and the left
        // channel sits at the even indexes. The last block is cut short when frames is not a
        // multiple of block, so exactly the requested number of frames is mixed.
        var left = new float[frames];
        var buf = new float[block * 2];
        for (int done = 0; done < frames; done += block)
        {
            int n = Math.Min(block, frames - done);
            mixer.Mix(buf.AsSpan(0, n * 2));
            for (int i = 0; i < n; i++) left[done + i] = buf[2 * i];
        }
        return left;
    }

    [Fact]
    public void Sources_add_up_with_their_volumes_and_the_master_volume()
    {
        var a = NewSource(Constant(0.25f));
        var b = NewSource(Constant(0.5f));
        b.volume = 0.5f;
        var stereo = new float[2000];
        for (int i = 0; i < 1000; i++) { stereo[2 * i] = 0.1f; stereo[2 * i + 1] = -0.1f; }
        var c = NewSource(AudioClip.Create("lr", 1000, 2, 48000, stereo));
        a.Play(); b.Play(); c.Play();
        // Each starts on a sound, so each fades in first.
        var fadeIn = MixLeft(AudioSource.StartFadeFrames);
        // At full level the left channel is 0.25 + 0.5 × 0.5 + 0.1 = 0.6; the first frame of the
        // fade carries one step of it. On the right the stereo clip subtracts 0.1 instead, giving
        // 0.4.
        Assert.Equal(0.6f / AudioSource.StartFadeFrames, fadeIn[0], 5);

        var buf = new float[8];
        mixer.Mix(buf);
        Assert.Equal(0.6f, buf[0], 5);
        Assert.Equal(0.4f, buf[1], 5);

        mixer.masterVolume = 0.5f;
        c.mute = true;
        mixer.Mix(buf);
        // With the stereo clip muted, (0.25 + 0.25) × 0.5 remains on both channels.
        Assert.Equal(0.25f, buf[0], 5);
        Assert.Equal(0.25f, buf[1], 5);
        // Two buffers of 8 floats are 4 frames each, hence the 8.
        Assert.Equal(AudioSource.StartFadeFrames + 8, c.timeSamples); // muted still moves on
    }

    /// <summary>
    /// The block sizes run from one frame to more than the whole wait, so the start falls at block
    /// edges, inside a block and many blocks later; the result must not depend on it.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(64, 0)]
    [InlineData(800, 0)]
    [InlineData(4096, 0)]
    [InlineData(800, 500)]
    public void A_scheduled_start_begins_at_the_exact_sample(int block, int startPosition)
    {
        var src = NewSource(Ramp(10000));
        if (startPosition > 0) src.timeSamples = startPosition;
        MixLeft(333, block);
        // The time is absolute on the mixer's clock: frame 1333, of which 333 have passed, so the
        // clip's first frame lands at index 1000 of the next mix. A source waiting for its start
        // already counts as playing, but its position stays put.
        src.PlayScheduled((333 + 1000) / 48000.0);
        Assert.True(src.isPlaying);
        Assert.Equal(startPosition, src.timeSamples);

        var left = MixLeft(2000, block);
        // A start part-way into the clip fades in; one on its silent first sample does not.
        float Gain(int k) => startPosition == 0 ? 1f : Math.Min(1f, (k + 1f) / AudioSource.StartFadeFrames);
        Assert.Equal(0f, left[999]);
        Assert.Equal((startPosition + 1) / 10000f * Gain(0), left[1000], 7);
        Assert.Equal((startPosition + 2) / 10000f * Gain(1), left[1001], 7);
        Assert.Equal((startPosition + 1 + AudioSource.StartFadeFrames) / 10000f, left[1000 + AudioSource.StartFadeFrames], 6);
        // Of the 2000 frames mixed, 1000 were spent waiting.
        Assert.Equal(startPosition + 1000, src.timeSamples);
    }

    [Fact]
    public void A_scheduled_start_in_the_past_starts_at_once_and_can_be_moved_while_pending()
    {
        var src = NewSource(Ramp(10000));
        MixLeft(1000);
        // Time 0 is 1000 frames ago, yet the clip begins at its first frame; the missed time is
        // not skipped.
        src.PlayScheduled(0);
        Assert.Equal(1 / 10000f, MixLeft(1)[0], 6);

        src.Stop();
        // The stopped sound is still fading; mixing the fade away keeps it out of the samples
        // measured next.
        MixLeft(AudioSource.StopFadeFrames);
        src.PlayScheduled(mixer.dspTime + 1);
        // Moves the start from 48000 frames ahead to 10, so silence lasts through index 9.
        src.SetScheduledStartTime(mixer.dspTime + 10 / 48000.0);
        var left = MixLeft(20);
        Assert.Equal(0f, left[9]);
        Assert.Equal(1 / 10000f, left[10], 6);

        src.SetScheduledStartTime(0); // already started: refused
        Assert.Contains(errors, e => e.Contains("no scheduled start"));
    }

    /// <summary>
    /// The deltas add up to 0.0701 s, or 3364.8 frames, after the first 48000. The mixer must land
    /// on 51365, the rounded total, so fractions of a frame have to carry over between steps and
    /// the time scale must have no effect.
    /// </summary>
    [Fact]
    public void The_clock_advances_by_the_frame_deltas_whatever_the_time_scale()
    {
        for (int i = 0; i < 60; i++) world.Step(1f / 60f);
        Assert.Equal(48000, mixer.samplesMixed);
        Assert.Equal(1.0, mixer.dspTime);
        Assert.Equal(1.0, AudioSettings.dspTime);

        world.clock.timeScale = 0.25f;
        float[] deltas = { 0.01f, 0.033f, 0.02f, 0.0071f };
        double sum = 1.0;
        foreach (var d in deltas) { world.Step(d); sum += d; }
        Assert.Equal((long)Math.Round(sum * 48000), mixer.samplesMixed);
        Assert.Equal(mixer.samplesMixed / 48000.0, AudioSettings.dspTime);
    }

    [Fact]
    public void A_headless_host_drives_the_clock_one_frame_at_a_time()
    {
        // The host brings a world and a mixer of its own, which become the current ones; that is
        // why the source is created after it and why AudioSettings.mixer differs from the field at
        // the end.
        using var host = HeadlessBackend.CreateHost();
        var src = new GameObject("Music").AddComponent<AudioSource>();
        src.clip = Ramp(96000);
        src.Play();
        host.RunFrames(60);
        Assert.Equal(1.0, AudioSettings.dspTime);
        Assert.Equal(48000, src.timeSamples);
        Assert.NotSame(mixer, AudioSettings.mixer);
    }

    [Fact]
    public void A_scheduled_music_start_driven_by_frames_lands_on_its_sample()
    {
        var src = NewSource(Ramp(48000));
        // Moves the clock off zero first, so a start time wrongly taken as counted from zero would
        // land on another sample.
        world.Step(1f / 60f);
        src.PlayScheduled(AudioSettings.dspTime + 0.5);
        for (int i = 0; i < 60; i++) world.Step(1f / 60f);
        // 0.5 s of the 1 s since scheduling was heard.
        Assert.Equal(24000, src.timeSamples);
        Assert.Equal(0.5f, src.time, 5);
    }

    /// <summary>The largest sample-to-sample step of <paramref name="d"/>.</summary>
    static float MaxStep(float[] d)
    {
        float m = 0f;
        for (int i = 1; i < d.Length; i++) m = Math.Max(m, MathF.Abs(d[i] - d[i - 1]));
        return m;
    }

    [Fact]
    public void Pause_fades_out_then_holds_the_position_and_unpause_fades_back_in_from_it()
    {
        const int fade = AudioSource.PauseFadeFrames;
        var src = NewSource(Ramp(10000));
        src.Play();
        MixLeft(1000);
        src.Pause();
        Assert.False(src.isPlaying);
        var out_ = MixLeft(fade + 500, block: 100);
        // Down to silence in a straight line while the clip plays on, never a jump; then back to where it was paused.
        Assert.Equal(1001 / 10000f, out_[0], 4);
        // Halfway through the fade the gain is 0.5 while the clip has moved on by fade / 2 frames,
        // so both appear in the expected value.
        Assert.Equal(0.5f * (1000 + fade / 2) / 10000f, out_[fade / 2], 3);
        Assert.All(out_[fade..], v => Assert.Equal(0f, v));
        // The level is about 0.1, so a straight fade steps by about 0.1 / fade; the factor 1.5
        // leaves room for the ramp's own rise. A cut would be a step of about 0.1.
        Assert.True(MaxStep(out_) < 0.1f / fade * 1.5f);
        Assert.Equal(1000, src.timeSamples);

        src.UnPause();
        Assert.True(src.isPlaying);
        var back = MixLeft(fade + 10, block: 64);
        Assert.Equal(0f, back[0], 6);
        // The clip moves on during the fade-in as well: output index fade + 4 reads clip frame
        // 1000 + fade + 4, whose value is one higher.
        Assert.Equal((1000 + fade + 5) / 10000f, back[fade + 4], 6);
        Assert.True(MaxStep(back) < 0.13f / fade * 1.5f);
    }

    /// <summary>
    /// Two sources at 0.5 and 0.25 make a level of 0.75, covering the main clip and a one-shot
    /// together. A quarter of the fade brings the gain to 0.75, and resuming climbs from there
    /// instead of dropping to zero first.
    /// </summary>
    [Fact]
    public void A_resume_part_way_through_a_pause_turns_the_fade_round_and_a_stop_carries_on_from_its_level()
    {
        const int fade = AudioSource.PauseFadeFrames;
        var src = NewSource(Constant(0.5f));
        src.loop = true;
        var shots = NewSource();
        shots.PlayOneShot(Constant(0.25f, 96000));
        src.Play();
        MixLeft(AudioSource.StartFadeFrames + 10);
        src.Pause();
        shots.Pause();
        var down = MixLeft(fade / 4);
        src.UnPause();
        shots.UnPause();
        var up = MixLeft(fade / 4 + 10);
        // From three quarters back up, in steps of one fade frame, to the full 0.75.
        Assert.Equal(0.75f * 0.75f, up[0], 2);
        Assert.Equal(0.75f, up[^1], 4);
        // Joining both halves also checks the step at the moment of turning round, not just within
        // each half.
        Assert.True(MaxStep(down.Concat(up).ToArray()) <= 0.75f / fade * 1.01f);

        src.Pause();
        shots.Pause();
        MixLeft(fade / 2);
        src.Stop();
        shots.Stop();
        // The one-shot is no longer counted as soon as Stop is called, though its tail is still
        // heard below, starting from the half gain the pause had reached.
        Assert.Equal(0, shots.oneShotsPlaying);
        var tail = MixLeft(fade);
        Assert.Equal(0.75f * 0.5f, tail[0], 2);
        Assert.True(MaxStep(tail) <= 0.75f / fade * 1.01f);
        Assert.Equal(0f, tail[^1]);
    }

    /// <summary>
    /// The same 0.05 s is frame 2400 of a 48 kHz clip and frame 1200 of a 24 kHz one. The sample
    /// after the seek comes at full level, with no new fade-in.
    /// </summary>
    [Theory]
    [InlineData(48000, 0.05f, 2400)]
    [InlineData(24000, 0.05f, 1200)]
    public void Seeking_in_seconds_while_playing_goes_by_the_clips_own_rate(int clipRate, float seconds, int frame)
    {
        var src = NewSource(Ramp(clipRate, clipRate));
        src.Play();
        MixLeft(100);
        src.time = seconds;
        Assert.Equal(frame, src.timeSamples);
        Assert.Equal(seconds, src.time, 5);
        Assert.Equal((frame + 1) / 10000f, MixLeft(1)[0], 6);
    }

    [Fact]
    public void A_song_stopped_and_rescheduled_from_its_saved_position_resumes_there()
    {
        // How the rhythm stage pauses and resumes: save the position, stop, seek back, schedule again.
        var song = Ramp(48000);
        var src = NewSource(song);
        src.PlayScheduled(mixer.dspTime + 0.01);
        // The start is 0.01 s, or 480 frames, away, so 1000 frames of the song are heard.
        MixLeft(480 + 1000);
        int saved = src.timeSamples;
        Assert.Equal(1000, saved);
        src.Stop();
        MixLeft(2000);
        src.timeSamples = saved;
        // Setting the clip the source already has keeps the position just set; a different clip
        // would rewind it to 0.
        src.clip = song;
        src.PlayScheduled(mixer.dspTime + 0.5);
        Assert.True(src.isPlaying);
        Assert.Equal(saved, src.timeSamples);
        var left = MixLeft(24001 + AudioSource.StartFadeFrames);
        Assert.Equal(0f, left[23999]);
        // The 0.5 s wait is 24000 frames. Resuming part-way into the song fades in, so the first
        // sample has only one step of the gain, and full level comes StartFadeFrames later.
        Assert.Equal((saved + 1) / 10000f / AudioSource.StartFadeFrames, left[24000], 7);
        Assert.Equal((saved + 1 + AudioSource.StartFadeFrames) / 10000f, left[24000 + AudioSource.StartFadeFrames], 6);
    }

    /// <summary>
    /// The start was due at frame 480 and Stop comes at 100. The long mix runs well past the due
    /// time to show it never fires, and the position goes to 0, not back to the 300 set before.
    /// </summary>
    [Fact]
    public void Stop_cancels_a_pending_scheduled_start_and_rewinds()
    {
        var src = NewSource(Ramp(10000));
        src.timeSamples = 300;
        src.PlayScheduled(mixer.dspTime + 0.01);
        MixLeft(100);
        src.Stop();
        Assert.False(src.isPlaying);
        Assert.All(MixLeft(4800), v => Assert.Equal(0f, v));
        Assert.Equal(0, src.timeSamples);
    }

    [Fact]
    public void A_stopped_clip_fades_out_instead_of_cutting_off()
    {
        var src = NewSource(Constant(0.5f));
        src.loop = true;
        src.Play();
        MixLeft(100);
        src.Stop();
        Assert.False(src.isPlaying);
        // Blocks of 100 make the fade carry over from one Mix call to the next. isPlaying is
        // already false while the tail is heard.
        var left = MixLeft(AudioSource.StopFadeFrames + 100, block: 100);
        Assert.Equal(0.5f, left[0], 3);
        Assert.Equal(0.25f, left[AudioSource.StopFadeFrames / 2], 2);
        for (int i = 1; i < AudioSource.StopFadeFrames; i++) Assert.True(left[i] < left[i - 1]);
        Assert.All(left[AudioSource.StopFadeFrames..], v => Assert.Equal(0f, v));
    }

    /// <summary>
    /// The expected position is outFrames × pitch × clipRate / 48000; in the last case, 1200 × 2 ×
    /// 0.5 = 1200.
    /// </summary>
    [Theory]
    [InlineData(2f, 48000, 1200, 2400)]   // twice as fast
    [InlineData(0.5f, 48000, 1200, 600)]  // half speed
    [InlineData(1f, 24000, 1200, 600)]    // a 24 kHz clip is resampled to the output rate
    [InlineData(2f, 24000, 1200, 1200)]
    public void Pitch_and_clip_rate_set_the_reading_speed(float pitch, int clipRate, int outFrames, int expectedPosition)
    {
        var src = NewSource(Ramp(4000, clipRate));
        src.pitch = pitch;
        src.Play();
        MixLeft(outFrames);
        Assert.Equal(expectedPosition, src.timeSamples);
    }

    [Fact]
    public void Pitch_two_ends_the_clip_in_half_the_time_and_half_speed_interpolates()
    {
        var src = NewSource(Ramp(4800));
        src.pitch = 2f;
        src.Play();
        // At double speed 4800 clip frames last 2400 output frames, so the source is still playing
        // one frame before that and stops with the next.
        MixLeft(2399);
        Assert.True(src.isPlaying);
        MixLeft(1);
        Assert.False(src.isPlaying);

        src.pitch = 0.5f;
        src.Play();
        var left = MixLeft(4);
        // Half speed reads positions 0, 0.5, 1 and 1.5; the ones between frames are the mean of
        // their neighbours. The ramp begins next to silence, so no start fade disturbs the values.
        Assert.Equal(new[] { 1f, 1.5f, 2f, 2.5f }, left.Select(v => MathF.Round(v * 10000f, 3)).ToArray());
    }

    /// <summary>
    /// After 250 frames the looped clip is 50 into its third pass, while the other one has ended
    /// and gone back to 0.
    /// </summary>
    [Fact]
    public void Looping_wraps_and_a_clip_without_loop_ends()
    {
        var looped = NewSource(Ramp(100));
        looped.loop = true;
        var once = NewSource(Ramp(100));
        looped.Play(); once.Play();
        MixLeft(250);
        Assert.True(looped.isPlaying);
        Assert.Equal(50, looped.timeSamples);
        Assert.False(once.isPlaying);
        Assert.Equal(0, once.timeSamples);
    }

    [Fact]
    public void One_shots_overlap_on_one_source_and_the_oldest_gives_way()
    {
        var src = NewSource();
        var dc = Constant(0.1f, 100);
        src.PlayOneShot(dc);
        MixLeft(50);
        src.PlayOneShot(dc, 0.5f);
        var left = MixLeft(100);
        // The new shot adds 0.1 × 0.5 to the first at its very first frame, so one-shots start
        // without a fade-in.
        Assert.Equal(0.15f, left[0], 5);  // both
        Assert.Equal(0.05f, left[60], 5); // the first ended at 50
        Assert.Equal(0, src.oneShotsPlaying);

        // Two requests over the limit still leave MaxOneShots playing, and the summed level
        // confirms it.
        for (int i = 0; i < AudioSource.MaxOneShots + 2; i++) src.PlayOneShot(dc);
        Assert.Equal(AudioSource.MaxOneShots, src.oneShotsPlaying);
        Assert.Equal(AudioSource.MaxOneShots * 0.1f, MixLeft(1)[0], 4);
        src.Stop();
        Assert.Equal(0, src.oneShotsPlaying);
    }

    [Fact]
    public void A_one_shot_keeps_the_pitch_it_started_with_when_the_source_changes_pitch_for_the_next()
    {
        var src = NewSource(Ramp(1000));
        src.loop = true;
        src.Play();
        src.PlayOneShot(Ramp(1000));
        MixLeft(100);
        // The next effect on this source asks for twice the speed; the main clip follows the source live.
        src.pitch = 2f;
        // This clip is silent so that the second one-shot adds nothing to the sum below.
        src.PlayOneShot(Constant(0f, 1000));
        var left = MixLeft(50);
        // Main clip at 100 + 2k, the first one-shot at 100 + k.
        Assert.Equal((100 + 2 * 49 + 1) / 10000f + (100 + 49 + 1) / 10000f, left[49], 5);
    }

    [Fact]
    public void Play_restarts_a_playing_clip_and_starts_a_stopped_one_where_it_was_set()
    {
        var clip = Ramp(10000);
        var src = NewSource(clip);
        src.timeSamples = 700;
        src.Play();
        Assert.Equal(701 / 10000f / AudioSource.StartFadeFrames, MixLeft(1)[0], 7);
        // A restart: the clip from its start, and what was playing fading out over it.
        src.Play();
        // The 1 is the restarted clip's first frame and the 702 the next frame of the playback it
        // replaces. Once the fade is over, only the new playback is left in the sum.
        Assert.Equal((1 + 702) / 10000f, MixLeft(1)[0], 6);
        Assert.Equal((1 + AudioSource.StopFadeFrames) / 10000f, MixLeft(AudioSource.StopFadeFrames)[^1], 6);

        // The same clip again keeps the position (resuming a song sets it before scheduling).
        src.clip = clip;
        Assert.True(src.isPlaying);
        Assert.Equal(1 + AudioSource.StopFadeFrames, src.timeSamples);
        src.clip = Ramp(10);
        Assert.False(src.isPlaying);
        Assert.Equal(0, src.timeSamples);
    }

    /// <summary>
    /// The ramp has frames 0 to 99, so position 100 is just outside it and must leave the 40 in
    /// place. The two refused seeks and the two refused clips, one with three channels and one with
    /// no frames, make the four messages.
    /// </summary>
    [Fact]
    public void Bad_requests_log_and_change_nothing()
    {
        var src = NewSource(Ramp(100));
        src.timeSamples = 40;
        src.timeSamples = 100;
        src.time = -1f;
        Assert.Equal(40, src.timeSamples);
        Assert.Null(AudioClip.Create("x", 10, 3, 48000, null));
        Assert.Null(AudioClip.Create("x", 0, 1, 48000, null));
        Assert.Equal(4, errors.Count);

        src.gameObject.SetActive(false);
        src.Play();
        Assert.False(src.isPlaying);
        Assert.Contains(errors, e => e.StartsWith("Can not play a disabled audio source"));
    }

    [Fact]
    public void Sources_join_the_mixer_when_made_and_leave_it_when_destroyed()
    {
        var src = NewSource(Constant(0.5f));
        Assert.Equal(1, mixer.sourceCount);
        src.Play();
        var copy = EngineObject.Instantiate(src.gameObject);
        Assert.Equal(2, mixer.sourceCount);
        // A copy of a playing source joins the mixer but starts out silent.
        Assert.False(copy.GetComponent<AudioSource>()!.isPlaying);
        EngineObject.DestroyImmediate(src.gameObject);
        EngineObject.DestroyImmediate(copy);
        Assert.Equal(0, mixer.sourceCount);
        Assert.All(MixLeft(10), v => Assert.Equal(0f, v));
    }

    /// <summary>
    /// The start was due at frame 1000 and 400 had passed, so 600 frames remain. The pause of 5000
    /// moves it to frame 6000; without that shift the clip would begin at once on resuming.
    /// </summary>
    [Fact]
    public void A_pause_moves_a_pending_scheduled_start_on_by_its_length()
    {
        var src = NewSource(Ramp(10000));
        src.PlayScheduled((1000) / 48000.0);
        MixLeft(400);
        src.Pause();
        MixLeft(5000);
        src.UnPause();
        var left = MixLeft(700);
        // 600 more frames of waiting after the pause, then the first frame of the clip.
        Assert.Equal(0f, left[599]);
        Assert.Equal(1 / 10000f, left[600], 6);
    }

    /// <summary>
    /// The position is 4800 / 48000 = 0.1 s, and it follows a seek immediately, before anything
    /// more is mixed.
    /// </summary>
    [Fact]
    public void On_a_virtual_device_the_smooth_position_is_the_mixed_position()
    {
        var src = NewSource(Ramp(48000));
        src.Play();
        MixLeft(4800);
        Assert.Equal(0.1, src.smoothTime, 9);
        Assert.Equal(mixer.dspTime, mixer.smoothDspTime);
        src.timeSamples = 100;
        Assert.Equal(100 / 48000.0, src.smoothTime, 9);
    }

    [Fact]
    public void A_mix_under_the_knee_passes_untouched_and_a_louder_one_is_held_under_full_scale()
    {
        static AudioClip Sine(float amplitude, float hz)
        {
            var d = new float[48000];
            for (int i = 0; i < d.Length; i++) d[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / 48000f);
            return AudioClip.Create("sine", d.Length, 1, 48000, d)!;
        }
        var quiet = NewSource(Sine(0.4f, 200f));
        var other = NewSource(Sine(0.45f, 300f));
        // The sines have a whole number of cycles in their one-second clips, so looping adds no
        // jump that could be mistaken for the limiter. They also start at zero, so they are
        // compared from the first frame without a start fade.
        quiet.loop = other.loop = true;
        quiet.Play(); other.Play();
        var left = MixLeft(4800, block: 800);
        for (int i = 0; i < left.Length; i++)
        {
            float sum = 0.4f * MathF.Sin(2f * MathF.PI * 200f * i / 48000f) + 0.45f * MathF.Sin(2f * MathF.PI * 300f * i / 48000f);
            Assert.Equal(sum, left[i], 5);
        }

        // Sixteen more at once: four times full scale, held under it without a jump bigger than the sines' own.
        var loud = Enumerable.Range(0, 16).Select(k => NewSource(Sine(0.25f, 150f + 37f * k))).ToList();
        foreach (var s in loud) s.Play();
        var held = MixLeft(24000, block: 800);
        Assert.True(held.Max(MathF.Abs) <= AudioMixer.LimiterCeiling + 1e-6f, $"a peak of {held.Max(MathF.Abs)}");
        // Reaching above the knee proves that the limiter was really at work, not that the mix was
        // merely turned down.
        Assert.True(held.Max(MathF.Abs) > AudioMixer.LimiterKnee);
        Assert.True(MaxStep(held) < 0.4f);

        // Gone again, the two quiet ones come back untouched once the limiter has let go.
        foreach (var s in loud) s.Stop();
        // Half a second gives both the stop fades and the limiter time to finish before samples
        // are compared again.
        MixLeft(24000, block: 800);
        var after = MixLeft(4800, block: 800);
        for (int i = 0; i < after.Length; i++)
        {
            // The quiet clips kept running through the loud part, so the expected phase counts all
            // frames mixed since they started, wrapped at the clip length.
            int t = (4800 + 24000 + 24000 + i) % 48000;
            float sum = 0.4f * MathF.Sin(2f * MathF.PI * 200f * t / 48000f) + 0.45f * MathF.Sin(2f * MathF.PI * 300f * t / 48000f);
            Assert.Equal(sum, after[i], 5);
        }
    }

    /// <summary>
    /// A value that shrinks by a factor passes through subnormal floats before it reaches zero, and
    /// arithmetic on those is much slower on many processors. The envelope therefore has to jump to
    /// exactly 0, which the loop must see at least once.
    /// </summary>
    [Fact]
    public void After_a_sound_the_limiter_lets_go_to_nothing_without_sinking_into_subnormal_floats()
    {
        var blip = NewSource(Constant(0.5f, 480));
        blip.Play();
        var buf = new float[800 * 2];
        bool reachedZero = false;
        // Twenty seconds of the silence after it, a 60 fps frame at a time.
        for (int frame = 0; frame < 1200; frame++)
        {
            mixer.Mix(buf);
            Assert.False(float.IsSubnormal(mixer.limiterEnvelope), $"a subnormal envelope {mixer.limiterEnvelope} at frame {frame}");
            reachedZero |= mixer.limiterEnvelope == 0f;
        }
        Assert.True(reachedZero);
    }
}
