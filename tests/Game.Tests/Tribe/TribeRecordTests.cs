/*
 * Checks that tower and unit records are read and tested, and that a record which cannot be used
 * is reported and replaced by the built-in one. The refusal tests make a rig without showing it,
 * put the bad data in place, and only then call Show, so that the stage meets it while loading.
 * Both end in PlaysOnWithTheShippedNumbers, which compares the records in use with the shipped
 * files and plays the start of a wave. A further test has eight threads ask for the records
 * together.
 */
using System.Text.Json.Nodes;
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;
using SevenAges.Game.Tribe;

namespace SevenAges.Game.Tests.Tribe;

/// <summary>Tower and unit records the rules cannot use are refused by file and field, and the built-in ones play.</summary>
public class TribeRecordTests
{
    /// <summary>
    /// Kept apart from Assets.rootDirectory because the oversized-file test points that at a
    /// temporary copy, while Shipped must go on reading the real files.
    /// </summary>
    static readonly string shippedRoot = Assets.rootDirectory;

    static string Shipped(string path) => File.ReadAllText(Path.Combine(shippedRoot, path + ".json"));

    /// <summary>
    /// Lists the kinds from the enums, so a new kind is covered without a change here and then
    /// needs both a shipped file and a matching built-in record.
    /// </summary>
    static IEnumerable<string> RecordPaths() =>
        Enum.GetValues<TdTowerType>().Where(t => t != TdTowerType.None).Select(t => TribeRecords.towerStatsFolder + t)
            .Concat(Enum.GetValues<TdCreepType>().Select(k => TribeRecords.creepStatsFolder + k));

    [Fact]
    public void The_built_in_records_are_the_shipped_files_and_every_shipped_record_passes_the_checks()
    {
        foreach (var path in RecordPaths())
            Assert.Equal(Shipped(path), TribeRecords.BuiltIn(path));
        // A null from the check means nothing was found wrong. Both loops step through the enum's
        // numeric order, so their bounds must move if a kind is added outside them.
        for (var t = TdTowerType.Cheap; t <= TdTowerType.Farm; t++)
            Assert.Null(TribeRecords.CheckTower(TribeRecords.ReadTower(Shipped(TribeRecords.towerStatsFolder + t), t)));
        for (var k = TdCreepType.Normal; k <= TdCreepType.Friendly; k++)
            Assert.Null(TribeRecords.CheckCreep(TribeRecords.ReadCreep(Shipped(TribeRecords.creepStatsFolder + k), k)));
    }

    /// <summary>
    /// Two bounds are told apart: prices in money, radius, damage and health must be above 0, while
    /// a wood cost, a unit's speed and a unit's money may be 0. Levels count from 0, so the third
    /// radius is reported as level 2. A list shorter than the three levels is refused too.
    /// </summary>
    [Theory]
    [InlineData("TowerStats/Cheap", "moneyCost", "[0, 20, 40]", "moneyCost at level 0 is 0, but must be above 0")]
    [InlineData("TowerStats/Cheap", "radius", "[1.25, 1.4, -1]", "radius at level 2 is -1, but must be above 0")]
    [InlineData("TowerStats/Cheap", "radius", "[1.25]", "radius is given for 1 of the 3 levels")]
    [InlineData("TowerStats/Fast", "speed", "[0, 4.5, 5.5]", "speed at level 0 is 0, but must be above 0")]
    [InlineData("TowerStats/Piercing", "shotSpeed", "[6, -1, 7]", "shotSpeed at level 1 is -1, but must be above 0")]
    [InlineData("TowerStats/AOE", "damage", "[6, 0, 15]", "damage at level 1 is 0, but must be above 0")]
    [InlineData("TowerStats/Slowing", "woodCost", "[-1, 8, 15]", "woodCost at level 0 is -1, but must not be below 0")]
    [InlineData("CreepStats/Normal", "hp", "0", "hp is 0, but must be above 0")]
    [InlineData("CreepStats/Normal", "hp", "-1", "hp is -1, but must be above 0")]
    [InlineData("CreepStats/Normal", "speed", "-1", "speed is -1, but must not be below 0")]
    [InlineData("CreepStats/Normal", "perCreepDelay", "0", "perCreepDelay is 0, but must be above 0")]
    [InlineData("CreepStats/Normal", "creepsPerSpawnPoint", "-1", "creepsPerSpawnPoint is -1, but must be above 0")]
    [InlineData("CreepStats/Boss", "bossSpeedMultiplier", "0", "bossSpeedMultiplier is 0, but must be above 0")]
    [InlineData("CreepStats/Fast", "money", "-1", "money is -1, but must not be below 0")]
    public void A_record_the_rules_cannot_use_is_refused_naming_file_and_field_and_the_built_in_record_plays(
        string record, string field, string value, string why)
    {
        string path = "Archetypes/5/" + record;
        var node = JsonNode.Parse(Shipped(path))!.AsObject();
        // Only this field changes, so nothing else in the record can be the cause of the refusal.
        node[field] = JsonNode.Parse(value);
        using var log = new LogCapture();
        using var rig = new StageFiveRig(show: false);
        // Registered between making the rig and showing it, so the stage finds this text instead
        // of the shipped file.
        Assets.Register(path, new TextAsset("x", node.ToJsonString()));
        rig.Show();

        string what = record.StartsWith("Tower", StringComparison.Ordinal) ? "Tower" : "Unit";
        // Single also fails on a second error, so one bad field must be reported exactly once.
        Assert.Equal(what + " record \"" + path + "\": " + why + "; the built-in record is used", Assert.Single(log.Of(LogLevel.Error)));
        PlaysOnWithTheShippedNumbers(rig, log);
    }

    [Fact]
    public void Threads_that_ask_for_the_records_at_once_each_find_every_record_read()
    {
        using var log = new LogCapture();
        // A race may not show in one try, so the start is repeated 20 times.
        for (int round = 0; round < 20; round++)
        {
            using var world = new World();   // a registry of its own, which nothing has read into yet
            using var start = new Barrier(8);
            // Each thread writes only its own slot, so no lock is needed. The counts are checked
            // after the joins, on the test's thread, because a failed assertion inside a worker
            // would be an unhandled exception there.
            var missing = new int[8];
            var threads = Enumerable.Range(0, 8).Select(i => new Thread(() =>
            {
                var loader = new ResourceLoaderService();   // a loader is one thread's, as the game's is the main thread's
                // Holds each thread until all eight have arrived, so that their calls to Ensure
                // overlap.
                start.SignalAndWait();
                TribeRecords.Ensure();
                for (var k = TdCreepType.Normal; k <= TdCreepType.Friendly; k++)
                    if (loader.Load<TdCreepStats>(StageFiveManager.GetCreepStatsPath(k)) == null) missing[i]++;
                for (var t = TdTowerType.Cheap; t <= TdTowerType.Farm; t++)
                    if (Tower.GetStats(loader, t) == null) missing[i]++;
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
            Assert.All(missing, m => Assert.Equal(0, m));
        }
        Assert.Empty(log.Of(LogLevel.Error));
    }

    [Fact]
    public void An_oversized_record_file_is_refused_unread_and_the_built_in_record_plays()
    {
        // The whole data folder is copied under a fresh name, which leaves the shipped files
        // untouched and keeps parallel runs apart.
        string copy = Path.Combine(Path.GetTempPath(), "sevenages-records-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var file in Directory.EnumerateFiles(shippedRoot, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(copy, Path.GetRelativePath(shippedRoot, file));
                // File.Copy does not create folders; creating one that already exists does
                // nothing.
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
            string path = TribeRecords.towerStatsFolder + TdTowerType.Cheap;
            string big = Path.Combine(copy, path + ".json");
            // Blanks after valid JSON leave it valid, so size alone can be the reason: over
            // 5,242,880 bytes against a limit of 65,536.
            File.WriteAllText(big, Shipped(path) + new string(' ', 5 * 1024 * 1024));
            using var log = new LogCapture();
            using var rig = new StageFiveRig(show: false);
            Assets.rootDirectory = copy;
            rig.Show();

            // The order counts as well: first the file is refused, then the record falls back. The
            // invariant culture keeps the comma grouping the same on any machine.
            Assert.Equal(new[]
            {
                "Asset \"" + path + "\" is " + new FileInfo(big).Length.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)
                    + " bytes, over the 65,536-byte limit of a data file; it is not read",
                "Tower record \"" + path + "\" could not be loaded; the built-in record is used",
            }, log.Of(LogLevel.Error));
            PlaysOnWithTheShippedNumbers(rig, log);
        }
        finally { Directory.Delete(copy, true); }
    }

    /// <summary>
    /// Joins the level lists into one text, so that a mismatch shows all of them at once. A missing
    /// list becomes "-", which keeps it distinct from an empty one. Whole-number and fractional
    /// lists are formatted separately because their element types differ.
    /// </summary>
    static string Numbers(TdTowerStats s) => string.Join(" | ",
        new[] { s.moneyCost, s.woodCost, s.oreCost, s.populationCost, s.damage }.Select(a => a == null ? "-" : string.Join(",", a))
            .Concat(new[] { s.speed, s.radius, s.shotSpeed }.Select(a => a == null ? "-" : string.Join(",", a))));

    /// <summary>Every record in use holds the shipped numbers, and a tower shoots through the first seconds of a wave.</summary>
    static void PlaysOnWithTheShippedNumbers(StageFiveRig rig, LogCapture log)
    {
        var loader = rig.Get<ResourceLoaderService>();
        for (var t = TdTowerType.Cheap; t <= TdTowerType.Farm; t++)
        {
            // Read afresh from the shipped file, so the record in use is not compared with itself.
            var shipped = TribeRecords.ReadTower(Shipped(TribeRecords.towerStatsFolder + t), t);
            var used = Tower.GetStats(loader, t)!;
            Assert.Equal(Numbers(shipped), Numbers(used));
        }
        for (var k = TdCreepType.Normal; k <= TdCreepType.Friendly; k++)
        {
            var shipped = TribeRecords.ReadCreep(Shipped(TribeRecords.creepStatsFolder + k), k);
            var used = rig.manager.CreepStats(k)!;
            // These six are the unit fields that the refusal cases spoil.
            Assert.Equal((shipped.hp, shipped.speed, shipped.perCreepDelay, shipped.creepsPerSpawnPoint, shipped.money, shipped.bossSpeedMultiplier),
                (used.hp, used.speed, used.perCreepDelay, used.creepsPerSpawnPoint, used.money, used.bossSpeedMultiplier));
        }
        // The refusal has already been logged, so the end of this method asks that the count has
        // not risen, not that it is zero.
        int errors = log.Of(LogLevel.Error).Count();
        rig.model.money += 500; rig.model.wood += 100; rig.model.ore += 100;
        Assert.True(rig.manager.BuildTower(new SavedTower { towerPosition = new Int2(3, 4), towerType = TdTowerType.Cheap }, false, false));
        rig.manager.StartSpawning();
        rig.Seconds(4f);
        Assert.NotEmpty(rig.manager.creeps);
        Assert.Equal(errors, log.Of(LogLevel.Error).Count());
    }
}
