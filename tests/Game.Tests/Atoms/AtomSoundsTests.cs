/*
 * Reads the stage's sound clips as raw samples to check their level, then checks that the music
 * source, cannon, atom template and scene hold those very clip instances.
 */
using SevenAges.Engine;
using SevenAges.Game.Atoms;

namespace SevenAges.Game.Tests.Atoms;

public class AtomSoundsTests
{
    [Fact]
    public void EverySoundIsAudibleNeverClipsAndIsWiredIntoTheStage()
    {
        using var rig = new StageOneRig();
        rig.Frames(2);
        var clips = new[]
        {
            AtomSounds.combine, AtomSounds.combineGoal, AtomSounds.split, AtomSounds.shoot,
            AtomSounds.chargeUp, AtomSounds.substageComplete, AtomSounds.sunquake, AtomSounds.music,
        };
        Assert.Equal(clips.Length, clips.Distinct().Count());
        foreach (var clip in clips)
        {
            // Room for every channel of every sample, so the peak covers the whole clip.
            var data = new float[clip.samples * clip.channels];
            Assert.True(clip.GetData(data, 0), clip.name);
            float peak = data.Max(MathF.Abs);
            Assert.True(data.All(float.IsFinite), clip.name);
            // The lower bound catches a clip that is nearly silent; 1 is full scale, beyond which
            // it would clip.
            Assert.InRange(peak, 0.05f, 1f);
        }
        Assert.True(AtomSounds.music.length > 20f);
        // The charge loop has to end inside the clip, or it would run past the data.
        Assert.True(AtomSounds.chargeUp.length > AtomSounds.chargeLoopEnd);

        // Stage 1 plays its own song from the frame after it is made, and its pieces carry their sounds.
        rig.Frame();
        Assert.Same(AtomSounds.music, rig.Get<AudioService>().musicSource!.clip);
        Assert.Same(AtomSounds.shoot, rig.cannon.shootSound);
        var atom = Assets.Load<GameObject>(Atom.splitTemplatePath)!.GetComponent<Atom>()!;
        Assert.Same(AtomSounds.combine, atom.combineSound);
        Assert.Same(AtomSounds.split, atom.splitSound);
        Assert.Same(AtomSounds.sunquake, rig.manager.scene!.sunquakeSound);
    }
}
