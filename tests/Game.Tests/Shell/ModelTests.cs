/*
 * Checks the plain data models by constructing them directly, with no game running: the values a
 * fresh model starts with, clamping on trauma, copying of a resource, and the lookup tables kept
 * on GameResource. Tests share nothing but those static tables, which they only read.
 */
namespace SevenAges.Game.Tests.Shell;

public class ModelTests
{
    [Fact]
    public void FreshModelsHaveTheirDefaults()
    {
        var st = new StageTransitionModel();
        Assert.Equal(0, st.activeStage);
        Assert.Equal(8, st.stageProgression.Length);
        Assert.All(st.stagesUnlocked, Assert.False);
        // Zero would point at the first entry; -1 is no valid index, so a fresh model points at no
        // tutorial.
        Assert.Equal(-1, new TutorialModel().activeTutorialIdx);
        var settings = new SettingsDataModel();
        Assert.Equal(0.5f, settings.musicVolume);
        Assert.Equal(0.5f, settings.sfxVolume);
        var stats = new StatsModel();
        Assert.Equal(8, stats.tapCount.Length);
        Assert.Empty(stats.gameStartDates);
        Assert.Equal(30, new StageTwoDataModel().atomSaturation.Length);
        Assert.Equal(1, new StageSixDataModel().mapGeneratorVersion);
        var g = new GameDataModel();
        // A new GameDataModel does not create its stageData, so code that builds one must fill it
        // before use.
        Assert.Null(g.stageData);
        Assert.Null(g.versionNumber);
    }

    /// <summary>
    /// Values outside 0..1 read back as the nearer end: 1.5 as 1 and -0.2 as 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void TraumaIsClamped(float set, float stored)
    {
        var t = new TraumaModel { trauma = set };
        Assert.Equal(stored, t.trauma);
    }

    [Fact]
    public void CloneIsIndependent()
    {
        // Xenon is used because Gold is the default: a clone that forgot to copy the type would
        // come back as Gold and fail below.
        var src = new GameResource { type = GameResourceType.Xenon, amount = 5 };
        var copy = src.Clone();
        copy.amount = 9;
        Assert.Equal(5, src.amount);
        Assert.Equal(GameResourceType.Xenon, copy.type);
        Assert.Equal(GameResourceType.Gold, new GameResource().type);
    }

    [Fact]
    public void ComparerKeyedMapMatchesPlainMapAndIconsCoverEveryKind()
    {
        var a = new Dictionary<GameResourceType, int>(GameResource.gameResourceTypeComparer);
        var b = new Dictionary<GameResourceType, int>();
        // Iron comes twice, so the second one must find the first one's entry through the comparer
        // and raise it to 2.
        foreach (var t in new[] { GameResourceType.Iron, GameResourceType.Wood, GameResourceType.Iron, GameResourceType.None })
        {
            a[t] = a.GetValueOrDefault(t) + 1;
            b[t] = b.GetValueOrDefault(t) + 1;
        }
        // A dictionary promises no order, so both sides are sorted by key before the pairs are
        // compared.
        Assert.Equal(b.OrderBy(p => p.Key), a.OrderBy(p => p.Key));
        // Adding an icon path means raising this count; None must stay without one.
        Assert.Equal(37, GameResource.resourceIconPaths.Count);
        Assert.False(GameResource.resourceIconPaths.ContainsKey(GameResourceType.None));
        Assert.Equal("Art/stage7/resources/ironphosphorus_icon", GameResource.resourceIconPaths[GameResourceType.IronPhosporus]);
        Assert.Equal(17, GameResource.gameResourceTypeComparer.GetHashCode(GameResourceType.IronPhosporus));
    }
}
