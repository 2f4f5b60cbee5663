using BenchmarkDotNet.Attributes;
using SevenAges.Engine;
using SevenAges.Game;
using SevenAges.Game.Civilisation;

namespace SevenAges.Bench;

/// <summary>
/// A headless frame of stage 6 with the research panel open on a tree researched up to level 20, four
/// technologies queued and every line of the tree in place (target: nothing allocated once running).
/// </summary>
[MemoryDiagnoser]
public class StageSixTechPanelBench
{
    BenchGame game = null!;

    [Params(true, false)]
    public bool panelOpen;

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame(6);
        game.Show(6);
        var tech = game.scene.StageManager(6).GetComponent<StageSixManager>()!.scene!.techManager;
        var model = game.Get<StageSixDataModel>();
        foreach (var t in HexTech.allTechs.Values)
            if (t.techLevel <= 20) model.techs[t.id] = true;
        tech.ResearchTech(HexTechId.MechanicalThresher);
        tech.ResearchTech(HexTechId.Biology);
        if (panelOpen) tech.StartResearching();
        for (int i = 0; i < 120; i++) game.host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark]
    public int Frame()
    {
        game.host.RunFrame();
        return Time.frameCount;
    }
}
