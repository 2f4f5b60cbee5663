using SevenAges.Engine;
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
}
