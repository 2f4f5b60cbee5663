/*
 * Runs stage 4 on the headless rig and checks its starting state, when its audio is made, and that
 * its icons exist. Each test builds a rig of its own, and the order of steps inside the audio test
 * matters, because reading or playing a sound is what brings it into being.
 */
using SevenAges.Engine;
using SevenAges.Game.Creatures;

namespace SevenAges.Game.Tests.Creatures;

public class StageFourSmokeTests
{
    [Fact]
    public void AFreshStageFourStandsInSceneZeroReadyToWalk()
    {
        using var rig = new StageFourRig();
        rig.Frames(10);
        Assert.Empty(rig.log.Of(LogLevel.Error));
        Assert.Equal(66, rig.world.Scenes.Count);
        Assert.Equal(0, rig.model.sceneMoveCount);
        Assert.Equal(70, rig.creature.food);
        // Either button will do: a walk or a fight may come first.
        Assert.True(StageFourRig.Shown(rig.manager.scene!.moveButton) || StageFourRig.Shown(rig.manager.scene!.fightButton));
        Assert.Contains("Player creature finished init", rig.log.Of(LogLevel.Info));
        // Warnings are only printed; errors alone fail the test.
        foreach (var w in rig.log.Of(LogLevel.Warning)) Console.WriteLine("WARN " + w);
    }

    [Fact]
    public void EnteringTheStageLeavesTheSongToAWorkerAndTheSoundsUntilPlayed()
    {
        using var rig = new StageFourRig();
        // Synthesising these on the stage's first frame held the player at a blank window.
        Assert.IsType<Task<AudioClip>>(Assets.Load<object>(CreatureSounds.folder + "music"), exactMatch: false);
        // Nothing has played yet, so no effect may exist; the name is passed along to tell which
        // one did.
        foreach (var name in new[] { "walk", "eat", "fight intro", "fight repeat", "flapper click", "upgrade time" })
            Assert.False(Assets.Exists(CreatureSounds.folder + name), name);

        // Read only after the check above, which needs to find the song still held as a task.
        var song = CreatureSounds.music;
        rig.Frames(2);
        Assert.Same(song, rig.Get<AudioService>().musicSource!.clip);

        // Walking plays the first effect, and that alone makes the walk sound exist.
        rig.Press(rig.manager.scene!.moveButton);
        rig.Seconds(2f);
        Assert.True(Assets.Exists(CreatureSounds.folder + "walk"));
        Assert.Empty(rig.log.Of(LogLevel.Error));
    }

    [Fact]
    public void EveryIconTheCatalogueNamesIsPainted()
    {
        // The stage stays unshown, as loading the sprites needs only the built game.
        using var rig = new StageFourRig(show: false);
        foreach (var icon in CreatureModifier.modifierIcons.Values)
            Assert.NotNull(Assets.Load<Sprite>(icon));
    }
}
