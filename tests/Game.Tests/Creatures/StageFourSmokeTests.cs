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
        Assert.True(StageFourRig.Shown(rig.manager.moveButton) || StageFourRig.Shown(rig.manager.fightButton));
        Assert.Contains("Player creature finished init", rig.log.Of(LogLevel.Info));
        foreach (var w in rig.log.Of(LogLevel.Warning)) Console.WriteLine("WARN " + w);
    }
}
