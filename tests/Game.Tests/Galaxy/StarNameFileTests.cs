/*
 * Replaces one star name asset at a time with a bad one and then opens stage 7, to see that the
 * loader's limits hold and that the galaxy still gets its names. The two helpers build the bad
 * text: very many short looping names, or a few enormous lines.
 */
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Galaxy.Tests;

/// <summary>Hostile star name files: each ends in a clear error, and stage 7 opens with names of bounded length.</summary>
public class StarNameFileTests
{
    /// <summary>
    /// Cutting 0, 1 or 2 letters off the front gives three distinct names however large the count
    /// is, which is the "3 distinct" in the expected error.
    /// </summary>
    static string CyclicNames(int count) =>
        string.Join("\n", Enumerable.Range(0, count).Select(i => "abcabcabcabcabcabcabcabcabcabcabcabcabcabcabca"[(i % 3)..]));

    static string LongLines(int count, int length) => string.Join("\n", Enumerable.Range(0, count).Select(i => new string((char)('a' + i % 26), length)));

    /// <summary>
    /// With 100,000 lines and a limit of 4,096, 95,904 are left out. In the long case all ten lines
    /// exceed 64 characters, so no entries remain.
    /// </summary>
    [Theory]
    [InlineData(StarName.realStarNamesPath, "cyclic", "Star name file Galaxy/Names/RealStarNames has 95,904 lines past the first 4,096; they are left out",
        "Star name file Galaxy/Names/RealStarNames has 4096 entries (3 distinct); 445 (438 distinct) expected")]
    [InlineData(StarName.fictionalLocationsPath, "long", "Star name file Galaxy/Names/FictionalLocations has 10 lines over 64 characters; they are left out",
        "Star name file Galaxy/Names/FictionalLocations has 0 entries (0 distinct); 634 (590 distinct) expected")]
    [InlineData(StarName.specialLocationsPath, "long", "Star name file Galaxy/Names/SpecialLocations has 10 lines over 64 characters; they are left out",
        "Star name file Galaxy/Names/SpecialLocations has 0 entries (0 distinct); 17 (17 distinct) expected")]
    public void A_names_file_of_looping_names_or_long_lines_ends_in_a_clear_error_and_stage_7_plays(string path, string kind, string first, string second)
    {
        // The rig starts in stage 6 with stage 7 unlocked, so the bad asset is registered before
        // stage 7 opens and reads it.
        using var rig = new StageRig(6, prepare: m => m.stageData.stagesUnlocked[7] = true);
        // 100,000 names that teach a loop, or 10 MB in ten lines.
        Assets.Register(path, new TextAsset("names", kind == "cyclic" ? CyclicNames(100_000) : LongLines(10, 1024 * 1024)));
        rig.transitions.TransitionTo(7, false);
        rig.Seconds(2f);

        Assert.Equal(new[] { first, second }, rig.Errors);
        var m = rig.Manager<StageSevenManager>(7);
        var stars = m.Galaxy!.generatedStars.Values;
        Assert.NotEmpty(stars);
        Assert.All(stars, s => Assert.InRange(s.name.Length, 1, MarkovModel.maxLength + 40));
        if (kind == "cyclic") Assert.Contains(stars, s => s.name.StartsWith("Abcabc", StringComparison.Ordinal));
        Assert.Single(rig.Get<StageSevenDataModel>().settlements);
    }
}
