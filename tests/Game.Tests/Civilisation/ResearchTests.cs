/*
 * Tests the queue and progress logic of TechManager without its interface. Start creates a rig on
 * stage 6 and a separate, disabled TechManager, and the tests advance it by calling ResearchStep
 * with a chosen time, so progress depends on those calls alone. They queue through ResearchTech or
 * write entries straight into the shared stage 6 data, then check which entries remain, what was
 * unlocked and what the science label says.
 */
using SevenAges.Engine;
using SevenAges.Engine.Ui;
using SevenAges.Game.Civilisation;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Civilisation;

/// <summary>Research inside the real game on stage 6, with the shell's services injected.</summary>
public class ResearchTests
{
    /// <summary>
    /// The caller owns the rig and must dispose of it. The prepare callback changes the game data
    /// before the manager is created.
    /// </summary>
    static (StageRig rig, TechManager tech) Start(Action<GameDataModel>? prepare = null)
    {
        var rig = new StageRig(6, prepare: prepare);
        var tech = new GameObject("Tech").AddComponent<TechManager>();
        tech.enabled = false; // stepped by hand
        return (rig, tech);
    }

    [Fact]
    public void QueuingFillsInMissingPrerequisitesDepthFirst()
    {
        var (rig, tech) = Start();
        // A deconstructed tuple can't be declared with using, so the rig is bound again here to be
        // disposed of at the end of the test.
        using var _ = rig;
        var model = tech.stageSixData;
        foreach (var t in HexTech.allTechs.Values.Where(t => t.techLevel <= 30 && t.id != HexTechId.Genetics)) model.techs[t.id] = true;
        tech.ResearchTech(HexTechId.SpaceFlight);
        Assert.Equal(new[] { HexTechId.Genetics, HexTechId.SpecializedMedicine, HexTechId.AdvancedFertilizers, HexTechId.Computers, HexTechId.SpaceFlight },
            model.techQueue.Select(e => e.techId));
        // Computers is already in the queue as a prerequisite, so asking for it adds nothing.
        tech.ResearchTech(HexTechId.Computers);
        Assert.Equal(5, model.techQueue.Count);
    }

    [Fact]
    public void WithoutCitiesTheBestWaveAloneResearchesAndSpaceFlightUnlocksTheGalaxyAtOnce()
    {
        var (rig, tech) = Start(m => m.stage5Data.stageHighScore = 21);
        using var _ = rig;
        var model = tech.stageSixData;
        var pottery = HexTech.allTechs[HexTechId.Pottery];
        tech.ResearchTech(HexTechId.Pottery);
        // With no cities, the rate is the high score alone, 21 a second. A cost of 852 would take
        // 40.57 seconds, or 2434.3 steps: the first loop stops after 2432, still short, and four
        // more steps pass the end. The margin of two steps absorbs float rounding.
        float seconds = pottery.techCost(tech.stageRules.StageSixRules) / 21f;
        for (int i = 0; i < (int)(seconds * 60f) - 2; i++) tech.ResearchStep(1f / 60f);
        Assert.False(model.ResearchedTech(HexTechId.Pottery));
        for (int i = 0; i < 4; i++) tech.ResearchStep(1f / 60f);
        Assert.True(model.ResearchedTech(HexTechId.Pottery));
        Assert.True(model.RevealedResource(HexBonusResource.Salt));

        // A lone finished head stays and leaves once another is queued.
        Assert.Single(model.techQueue);
        tech.ResearchStep(1f / 60f);
        Assert.Single(model.techQueue);
        tech.ResearchTech(HexTechId.Agriculture);
        tech.ResearchStep(1f / 60f);
        Assert.Equal(HexTechId.Agriculture, model.techQueue.Single().techId);

        Assert.False(tech.stageTransition is null);
        var stages = rig.Get<StageTransitionModel>();
        Assert.False(stages.stagesUnlocked[7]);
        model.techQueue.Clear();
        // Progress is already full but the entry is not marked finished, so a step of zero seconds
        // is enough to complete it. It leaves in that same step because another entry waits behind
        // it.
        model.techQueue.Add(new TechBuildingData { techId = HexTechId.SpaceFlight, progress = 1f });
        model.techQueue.Add(new TechBuildingData { techId = HexTechId.SkipToTheFuture });
        tech.ResearchStep(0f);
        Assert.True(stages.stagesUnlocked[7]);
        Assert.Equal(HexTechId.SkipToTheFuture, model.techQueue.Single().techId);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void TheScienceLabelIsRewrittenOnlyWhenTheTotalChangesAndAHeadWithoutARowIsDropped()
    {
        var (rig, tech) = Start(m => m.stage5Data.stageHighScore = 21);
        using var _ = rig;
        var label = new GameObject("Science").AddComponent<UIText>();
        tech.scienceValue = label;
        tech.ResearchStep(0f);
        // The first number is the cities' share, zero here, and the coloured one is the high score
        // of stage 5.
        Assert.Equal("0 + <#F5C10A>21</color> /s", label.text);
        // A marker text: it survives a step with the same total and is replaced once the score
        // becomes 22.
        label.text = "scribbled";
        tech.ResearchStep(0f);
        Assert.Equal("scribbled", label.text);
        tech.stageFiveData.stageHighScore = 22;
        tech.ResearchStep(0f);
        Assert.Equal("0 + <#F5C10A>22</color> /s", label.text);

        tech.stageSixData.techQueue.Add(new TechBuildingData { techId = HexTechId.Coffee });
        tech.stageSixData.techQueue.Add(new TechBuildingData { techId = HexTechId.Pottery });
        tech.ResearchStep(1f);
        Assert.Equal(HexTechId.Pottery, tech.stageSixData.techQueue.Single().techId);
        // Reset must leave a dictionary that still uses the custom comparer, not just an empty
        // one.
        tech.Reset();
        Assert.Empty(tech.stageSixData.techQueue);
        Assert.IsType<HexTechIdComparer>(tech.stageSixData.techs.Comparer);
    }
}
