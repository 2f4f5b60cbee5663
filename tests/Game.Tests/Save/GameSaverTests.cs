/*
 * Checks the saver against real files in a folder of the fixture's own: loading at start-up,
 * merging into the live models, saving, and the resets. The callback given to FlowFixture prepares
 * the save path before the game is made, and Start then runs the load and the start-up transition.
 * Saves are written in the background, so a test calls FinishWriting, or quits, before it looks at
 * the file. Models are mostly compared by their serialised bytes, which covers whatever the format
 * stores without naming the members.
 */
using System.Formats.Nrbf;
using System.Text;
using System.Text.Json.Nodes;
using SevenAges.Engine;
using SevenAges.Game.Tests.Flow;

namespace SevenAges.Game.Tests.Save;

public class GameSaverTests
{
    /// <summary>
    /// Finds the files set aside as unreadable: the save's name, the suffix, a dash and any ending.
    /// It lists files only, so a folder set aside has to be looked for with GetDirectories.
    /// </summary>
    static string[] AsideFiles(FlowFixture f) =>
        Directory.GetFiles(f.dataDir, GameSaverService.defaultSaveName + "." + GameSaverService.unreadableSuffix + "-*");

    [Fact]
    public void AFirstStartWithoutAFileStartsFreshOnStageOneAndSavesOnlyAfterTheNextTransition()
    {
        using var f = new FlowFixture().Start();

        // The load is announced before stage 1 is initialised and entered, so listeners see the
        // final model before the transition begins.
        Assert.Equal(new[] { "Loaded", "Init 1 True", "Start 1", "To 1", "End 1" }, f.journal);
        Assert.True(f.managers[1].transitionsTo.Single().isLoad);
        Assert.Equal(1, f.loadedCount);
        Assert.Equal(1, f.stageData.activeStage);
        Assert.True(f.stageData.stagesUnlocked[1]);
        Assert.Equal(0, f.stageData.activeSubStage[1]);
        var info = f.log.Of(LogLevel.Info).ToList();
        Assert.Contains(info, l => l.StartsWith("No save file, starting a new game: savedGames.gd - f", StringComparison.Ordinal));
        Assert.DoesNotContain(info, l => l.StartsWith("Loaded data from", StringComparison.Ordinal));
        Assert.Contains(info, l => l.StartsWith("Load Transition - f", StringComparison.Ordinal));
        Assert.Empty(f.Errors);
        Assert.False(File.Exists(f.savePath), "the start-up transition saved");

        f.transitions.TransitionTo(1, false);
        // The write runs in the background; without this wait the file might not exist yet when it
        // is checked.
        f.saver.FinishWriting();
        Assert.True(File.Exists(f.savePath));
        Assert.Contains(f.log.Of(LogLevel.Info), l => l.StartsWith("Saved State ", StringComparison.Ordinal));
        // The save must be the only file left, with no temporary one beside it.
        Assert.Equal(new[] { f.savePath }, Directory.GetFiles(f.dataDir));
    }

    [Fact]
    public void EveryMemberOfEveryModelComesBackThroughTheFileAndTheMerge()
    {
        var original = SaveFixtures.FullModel(7);
        var bytes = SaveFormat.ToBytes(original);
        var live = SaveFixtures.FreshModel();
        // Merges the decoded model into a live one, as the game does. A member the merge skipped
        // would keep its fresh value and show up as a difference in the bytes below.
        GameSaverService.RestoreProperties(SaveFormat.Read<GameDataModel>(bytes), live, false);
        GameSaverService.PostRestoreInit(live);
        Assert.Equal(bytes, SaveFormat.ToBytes(live));

        // Reads the bytes with the platform's own decoder, so the format is checked apart from the
        // game's reader, along with the root type's name.
        var record = Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(new MemoryStream(bytes)));
        Assert.Equal(typeof(GameDataModel).FullName, record.TypeName.FullName);
    }

    [Fact]
    public void TheGameLoadsEveryModelFromTheFileAndSavesItBack()
    {
        var original = SaveFixtures.FullModel(8);
        using var f = new FlowFixture(path => SaveFormat.WriteFile(path, original)).Start();
        Assert.Empty(f.Errors);
        Assert.Contains(f.log.Of(LogLevel.Info), l => l.StartsWith("Loaded data from: savedGames.gd - f", StringComparison.Ordinal));
        // Statistics count the session and tutorials pick their panel as soon as the game is loaded;
        // everything else is as saved.
        Assert.Equal(original.tutorialData.tutorialsCompleted, f.gameData.tutorialData.tutorialsCompleted);
        // The two models that change on their own are replaced by the original's, so the
        // comparison covers the rest. The completed tutorials are checked before this, since
        // afterwards the check would prove nothing.
        Injected.Fill(f.gameData, original.statsModel);
        Injected.Fill(f.gameData, original.tutorialData);
        Assert.Equal(SaveFormat.ToBytes(original), SaveFormat.ToBytes(f.gameData));

        f.saver.Save();
        f.saver.FinishWriting();
        var written = File.ReadAllBytes(f.savePath);
        Assert.Equal(Platform.version + ".1", f.gameData.versionNumber);
        // RoundtripKind keeps the UTC mark from the text; a plain parse would turn the time into
        // local time and fail the next check.
        Assert.True(DateTime.TryParse(f.gameData.savedAtUTC, null, System.Globalization.DateTimeStyles.RoundtripKind, out var at));
        Assert.Equal(DateTimeKind.Utc, at.Kind);
        // Saving stamps the version and time on the live model too, which is why it still
        // serialises to what was written.
        Assert.Equal(SaveFormat.ToBytes(f.gameData), written);
    }

    [Fact]
    public void LoadingKeepsTheLiveModelObjectsAndTheirContainersWhenTheFileHasNone()
    {
        using var f = new FlowFixture(path =>
        {
            var saved = SaveFixtures.FreshModel();
            // Null containers in the file must leave the live ones in place, while a plain value
            // is taken even when it is zero: the live score of 99 set below has to become 0.
            saved.stage2Data.snakeAtoms = null!;
            saved.statsModel.stageTime = null!;
            saved.stage2Data.scoreAccum = 0;
            saved.settings.musicVolume = 0.25f;
            SaveFormat.WriteFile(path, saved);
        });
        // Taken before the load, so the checks can tell the same object refilled from a new one
        // put in its place.
        var liveStage2 = f.gameData.stage2Data;
        var liveList = liveStage2.snakeAtoms;
        liveStage2.scoreAccum = 99;
        f.Start();

        Assert.Same(liveStage2, f.gameData.stage2Data);
        Assert.Same(liveList, f.gameData.stage2Data.snakeAtoms);
        Assert.Equal(8, f.gameData.statsModel.stageTime.Length);
        Assert.Equal(0, f.gameData.stage2Data.scoreAccum);
        Assert.Equal(0.25f, f.gameData.settings.musicVolume);
    }

    /// <summary>
    /// Each case builds its bytes only when its test runs. They fail at different depths: some are
    /// no readable stream at all, while others are well formed but name a class the loader must
    /// refuse.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> BrokenFiles() => new()
    {
        { "truncated", () => SaveFormat.ToBytes(SaveFixtures.FullModel())[..300] },
        { "another root", () => SaveFormat.ToBytes(new StageTransitionModel()) },
        { "a class outside the models", () => Rename(SaveFormat.ToBytes(SaveFixtures.FullModel()), "SevenAges.Game.StatsModel", "SevenAges.Game.EvilsModel") },
        { "random bytes", () => { var b = new byte[4096]; new System.Random(5).NextBytes(b); return b; } },
        { "empty", () => [] },
    };

    static byte[] Rename(byte[] bytes, string from, string to)
    {
        // Latin-1 maps each byte to one character and back, so binary data survives the trip. The
        // two names must be equally long, as the format stores a length before each string.
        var text = Encoding.Latin1.GetString(bytes);
        // Without this a name missing from the bytes would leave the file valid, and the case
        // would test nothing.
        Assert.Contains(from, text);
        return Encoding.Latin1.GetBytes(text.Replace(from, to));
    }

    [Fact]
    public void AFolderWhereTheSaveBelongsIsKeptAsideAndTheGameSavesAgain()
    {
        using var f = new FlowFixture(path =>
        {
            // A folder at the save's own path can be neither read as a save nor replaced by one,
            // so it has to be moved as a whole, contents included.
            Directory.CreateDirectory(path);
            File.WriteAllBytes(Path.Combine(path, "kept.bin"), [7, 8, 9]);
        });
        f.Start();

        var aside = Assert.Single(Directory.GetDirectories(f.dataDir, GameSaverService.defaultSaveName + "." + GameSaverService.unreadableSuffix + "-*"));
        Assert.Equal(new byte[] { 7, 8, 9 }, File.ReadAllBytes(Path.Combine(aside, "kept.bin")));
        Assert.Contains(f.log.Of(LogLevel.Warning), w => w.Contains(aside, StringComparison.Ordinal));
        Assert.Equal(new[] { "Loaded", "Init 1 True", "Start 1", "To 1", "End 1" }, f.journal);

        f.transitions.TransitionTo(1, false);
        f.saver.FinishWriting();
        // Unlike an unreadable file, a folder in the way is reported only as a warning.
        Assert.Empty(f.Errors);
        Assert.True(File.Exists(f.savePath), "the game could not save");
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void AnUnreadableFileIsKeptAsideAndTheGameStartsFresh(string kind, Func<byte[]> make)
    {
        var bytes = make();
        using var f = new FlowFixture(path => File.WriteAllBytes(path, bytes));
        f.gameData.stage1Data.GetType(); // the live models exist before the load
        f.Start();

        var error = Assert.Single(f.Errors);
        Assert.StartsWith("Error Loading Save: ", error);
        Assert.Contains("\n\n", error);
        Assert.Contains("RESETTING GAME DATA", f.log.Of(LogLevel.Warning));
        Assert.Contains(f.log.Of(LogLevel.Info), l => l.StartsWith("The save could not be read, starting a new game: savedGames.gd - f", StringComparison.Ordinal));
        var aside = Assert.Single(AsideFiles(f));
        // The copy must match byte for byte, so nothing of the player's file is lost, and the save
        // path must be free again for the next save.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(f.log.Of(LogLevel.Warning), w => w.Contains(aside, StringComparison.Ordinal));
        Assert.False(File.Exists(f.savePath), kind);
        Assert.Equal(new[] { "Loaded", "Init 1 True", "Start 1", "To 1", "End 1" }, f.journal);
        Assert.Equal(1, f.stageData.activeStage);

        f.transitions.TransitionTo(1, false);
        f.saver.FinishWriting();
        Assert.True(File.Exists(f.savePath));
        // The new save goes to the normal path and must leave the copy set aside as it was.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    [Fact]
    public void AFileChangedBetweenStartUpAndTheLoadIsLoadedAsItIsThen()
    {
        // The game starts reading the save as soon as it is made; what counts is the file at the load.
        var first = SaveFixtures.FullModel(3);
        var second = SaveFixtures.FullModel(4);
        using (var f = new FlowFixture(path => SaveFormat.WriteFile(path, first)))
        {
            // Written after the fixture made the game but before Start, so a result read early
            // from the first file is out of date by the time of the load.
            SaveFormat.WriteFile(f.savePath, second);
            f.Start();
            Assert.Empty(f.Errors);
            Injected.Fill(f.gameData, second.statsModel);
            Injected.Fill(f.gameData, second.tutorialData);
            Assert.Equal(SaveFormat.ToBytes(second), SaveFormat.ToBytes(f.gameData));
        }
        using (var f = new FlowFixture(path => SaveFormat.WriteFile(path, first)))
        {
            // The reverse case: an early read that succeeded must not hide that the file is broken
            // at the load.
            File.WriteAllBytes(f.savePath, [1, 2, 3]);
            f.Start();
            Assert.StartsWith("Error Loading Save: ", Assert.Single(f.Errors));
            Assert.Single(AsideFiles(f));
            Assert.Equal(1, f.stageData.activeStage);
        }
    }

    [Fact]
    public void ADataFolderThatCannotBeMadeIsALoadErrorAndTheGameStartsFresh()
    {
        using var f = new FlowFixture(path =>
        {
            // Puts a plain file where a folder would be needed and then points the data folder
            // inside it, so creating that folder must fail.
            File.WriteAllText(path, "not a folder");
            Platform.UseDataFolder(Path.Combine(path, "inside"));
        }).Start();

        Assert.StartsWith("Error Loading Save: ", f.Errors.First());
        Assert.Equal(new[] { "Loaded", "Init 1 True", "Start 1", "To 1", "End 1" }, f.journal);
        f.transitions.TransitionTo(1, false);
        f.saver.FinishWriting();
        // Saving fails for the same reason as loading did, and that too is only logged.
        Assert.Contains(f.Errors, e => e.StartsWith("Error Saving: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Values are clamped to the nearest end of the range: 9 becomes 7, while 0 and -4 become 1.
    /// </summary>
    [Theory]
    [InlineData(9, 7)]
    [InlineData(7, 7)]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    public void TheSavedActiveStageIsBroughtIntoOneToSeven(int saved, int loaded)
    {
        using var f = new FlowFixture(path =>
        {
            var m = SaveFixtures.FreshModel();
            m.stageData.activeStage = saved;
            SaveFormat.WriteFile(path, m);
        }).Start();
        Assert.Equal(loaded, f.stageData.activeStage);
        // Entry 3 is the transition, after Loaded, Init and Start, so the clamped stage is the one
        // really entered.
        Assert.Equal($"To {loaded}", f.journal[3]);
    }

    [Fact]
    public void NegativeSubStagesAndProgressionsInAFileStartFromZero()
    {
        using var f = new FlowFixture(path =>
        {
            var m = SaveFixtures.FreshModel();
            m.stageData.stageProgression = [0, -1000, 3, int.MinValue, 0, 2, 0, 0];
            m.stageData.activeSubStage = [0, -1, 2, 0, -7, 1, 0, 0];
            m.stageData.stagesUnlocked = [false, true, true, true, true, true, false, false];
            m.stageData.activeStage = 1;
            SaveFormat.WriteFile(path, m);
        }).Start();

        var s = f.stageData;
        Assert.Equal(new[] { 0, 0, 3, 0, 0, 2, 0, 0 }, s.stageProgression);
        Assert.Equal(new[] { 0, 0, 2, 0, 0, 1, 0, 0 }, s.activeSubStage);
        // One warning for a stage, not for a value: the four negatives fall on stage 1, which has
        // two, stage 3 and stage 4, which makes three.
        Assert.Equal(3, f.log.Of(LogLevel.Warning).Count(w => w.StartsWith("The save holds a negative sub-stage for stage ", StringComparison.Ordinal)));
    }

    [Fact]
    public void ShortArraysInAFileAreBroughtToTheirLength()
    {
        using var f = new FlowFixture(path =>
        {
            var m = SaveFixtures.FreshModel();
            // Arrays are indexed by stage number and need eight entries; six, two, one and none
            // are tried here.
            m.stageData.stagesUnlocked = [false, false, true, false, false, true];
            m.stageData.stageProgression = [0, 4, 3, 0, 0, 0];
            m.stageData.activeSubStage = [0, 1, 2, 0, 0, 0];
            m.statsModel.stageTime = [];
            m.statsModel.tapCount = [1, 2];
            m.metagameData.victoryData = [new VictoryData { stageTime = [], tapCount = [5], stageUnlockedTime = [] }];
            m.stage2Data.atomSaturation = [0, 3];
            m.stageData.activeStage = 2;
            SaveFormat.WriteFile(path, m);
        }).Start();

        var s = f.stageData;
        // Missing entries are filled with false or zero and the stored ones stay in place, except
        // that stage 1 is unlocked although the file says it is not.
        Assert.Equal(new[] { false, true, true, false, false, true, false, false }, s.stagesUnlocked);
        Assert.Equal(new[] { 0, 4, 3, 0, 0, 0, 0, 0 }, s.stageProgression);
        Assert.Equal(new[] { 0, 1, 2, 0, 0, 0, 0, 0 }, s.activeSubStage);
        Assert.Equal(8, f.gameData.statsModel.stageTime.Length);
        Assert.Equal(new uint[] { 1, 2, 0, 0, 0, 0, 0, 0 }, f.gameData.statsModel.tapCount);
        var v = f.gameData.metagameData.victoryData.Single();
        Assert.Equal((8, 8, 8, 5u), (v.stageTime.Length, v.tapCount.Length, v.stageUnlockedTime.Length, v.tapCount[0]));
        var saturation = f.gameData.stage2Data.atomSaturation;
        Assert.Equal(new StageTwoDataModel().atomSaturation.Length, saturation.Length);
        // Elements 1 to 6 are raised to 100 on load, even the stored 3 for element 1, while 7
        // stays at zero.
        Assert.Equal(new ushort[] { 0, 100, 100, 100, 100, 100, 100, 0 }, saturation[..8]);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void LosingFocusAndQuittingSavePausingDoesNot()
    {
        using var f = new FlowFixture().Start();
        f.world.SetPaused(true);
        f.world.SetPaused(false);
        // Checked without waiting for a writer, like the check after focus is gained; only the
        // loss of focus below should produce a file.
        Assert.False(File.Exists(f.savePath));
        f.world.SetFocus(true);
        Assert.False(File.Exists(f.savePath));
        f.world.SetFocus(false);
        f.saver.FinishWriting();
        Assert.True(File.Exists(f.savePath));
        // Removed so that the file found after the quit can only be the quit's own.
        File.Delete(f.savePath);
        // The quit waits for its save.
        f.world.Quit();
        Assert.True(File.Exists(f.savePath));

        var info = f.log.Of(LogLevel.Info).ToList();
        Assert.Contains(info, l => l.StartsWith("Application pausing at ", StringComparison.Ordinal) && l.EndsWith(" seconds"));
        Assert.Contains(info, l => l.StartsWith("Application unpausing at ", StringComparison.Ordinal));
        Assert.Contains(info, l => l.StartsWith("Application losing focus at ", StringComparison.Ordinal));
        Assert.Contains(info, l => l.StartsWith("Application ending after ", StringComparison.Ordinal) && l.EndsWith(" seconds"));
    }

    [Fact]
    public void AQuitWhileTheLastSaveIsStillBeingWrittenWaitsForBothAndLeavesTheQuitsSave()
    {
        using var f = new FlowFixture().Start();
        using var inWrite = new ManualResetEventSlim();
        int writes = 0;
        // Replaces the step that writes the bytes, to count the writes and slow the first one
        // down, and still writes the file for real.
        f.saver.fileWriter.writeFile = (path, bytes) =>
        {
            // The first write is held up until well after the quit began.
            if (Interlocked.Increment(ref writes) == 1)
            {
                inWrite.Set();
                Thread.Sleep(300);
            }
            SafeFile.WriteAllBytes(path, bytes);
        };
        f.transitions.TransitionTo(1, false);
        // Waits until the first write has begun, so its bytes are fixed before the volume changes;
        // 0.125 can then reach the file only through the quit's save.
        Assert.True(inWrite.Wait(Patience.Short));
        f.gameData.settings.musicVolume = 0.125f;

        f.world.Quit();

        // Read with no further wait: the quit must have held on until both writes were done, and
        // in their order, or the older volume would be left in the file.
        Assert.Equal(2, writes);
        Assert.Equal(0.125f, SaveFormat.ReadFile<GameDataModel>(f.savePath).settings.musicVolume);
        Assert.Equal(2, f.log.Of(LogLevel.Info).Count(l => l.StartsWith("Saved State ", StringComparison.Ordinal)));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void BeforeTheLoadHasRunNothingWritesTheSave()
    {
        var original = SaveFixtures.FullModel(5);
        using var f = new FlowFixture(path => SaveFormat.WriteFile(path, original));
        // Kept to prove that the three attempts below, made while the live models still hold
        // start-up values, leave the player's file untouched.
        var bytes = File.ReadAllBytes(f.savePath);
        // A focus loss and a quit during start-up, before the first frame started the saver.
        f.world.SetFocus(false);
        f.world.Quit();
        f.saver.Save();
        Assert.Equal(bytes, File.ReadAllBytes(f.savePath));
        Assert.Contains(f.log.Of(LogLevel.Info), l => l == "Not saved: the save has not been loaded yet");

        f.world.SetFocus(true);
        f.Start();
        Assert.Equal(original.stageData.activeStage, f.stageData.activeStage);
        f.world.Quit();
        // The refusal ends with the load: this quit does save, and what it writes carries the
        // loaded stage rather than the default one.
        Assert.Equal(original.stageData.activeStage, SaveFormat.ReadFile<GameDataModel>(f.savePath).stageData.activeStage);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void AFailingStageListenerIsLoggedAsASaveErrorAndTheRestOfTheTransitionGoesOn()
    {
        using var f = new FlowFixture().Start();
        // The signal is raised while saving, so the exception comes out of the saver's own work in
        // the middle of a transition.
        f.saver.gameSavingSignal.AddListener(() => throw new InvalidOperationException("stage state broke"));
        bool laterListenerRan = false;
        f.transitions.transitionEnd.AddListener(_ => laterListenerRan = true);

        f.transitions.TransitionTo(1, false);
        f.saver.FinishWriting();

        Assert.Contains("Error Saving: stage state broke", f.Errors);
        Assert.True(laterListenerRan);
        // The listener's failure is logged, yet the file is still written.
        Assert.True(File.Exists(f.savePath));
    }

    [Fact]
    public void AFailedWriteIsLoggedAndTheGameGoesOn()
    {
        using var f = new FlowFixture().Start();
        // Made after the start, so the load meets no folder and only the save fails.
        Directory.CreateDirectory(f.savePath); // nothing can be moved over a folder
        bool ended = false;
        f.transitions.transitionEnd.AddListener(_ => ended = true);

        f.transitions.TransitionTo(1, false);
        f.saver.FinishWriting();

        Assert.StartsWith("Error Saving: ", Assert.Single(f.Errors));
        Assert.True(ended);
        // The version is stamped on the model before the write, so it is set even though the write
        // failed.
        Assert.NotNull(f.gameData.versionNumber);
        // Only the blocking folder remains; a failed write must clear up its temporary file.
        Assert.Single(Directory.GetFileSystemEntries(f.dataDir));
    }

    [Fact]
    public void TheVictoryResetKeepsSettingsStatisticsAndRecordsAndDrawsNewMaps()
    {
        using var f = new FlowFixture(path => SaveFormat.WriteFile(path, SaveFixtures.FullModel(3))).Start();
        var d = f.gameData;
        var before = SaveFormat.ToBytes(d);
        // Kept as bytes because the reset works on these live objects; a reference would change
        // along with them and always compare equal.
        var keepBytes = new[] { Bytes(d.settings), Bytes(d.tutorialData), Bytes(d.metagameData) };
        // The array is cloned for the same reason, while the play time is copied as a plain value.
        var (playTime, stageTime) = (d.statsModel.totalPlayTime, (float[])d.statsModel.stageTime.Clone());
        var (version, savedAt) = (d.versionNumber, d.savedAtUTC);
        int seed6 = d.stage6Data.mapSeed, seed7 = d.stage7Data.mapSeed;
        var stage6 = d.stage6Data;
        File.Delete(f.savePath);
        // Start has already counted one load; from zero, the count of 1 checked below belongs to
        // the reset, which must tell its listeners just once.
        f.loadedCount = 0;

        f.saver.ResetDataForVictory();

        Assert.Equal(keepBytes, new[] { Bytes(d.settings), Bytes(d.tutorialData), Bytes(d.metagameData) });
        Assert.Equal(playTime, d.statsModel.totalPlayTime);
        Assert.Equal(stageTime, d.statsModel.stageTime);
        Assert.Equal((version, savedAt, true), (d.versionNumber, d.savedAtUTC, d.requestedReview));
        // The stage model is refilled in place, so code that holds a reference to it goes on
        // seeing the current data.
        Assert.Same(stage6, d.stage6Data);
        Assert.Equal(new[] { false, true, false, false, false, false, false, false }, d.stageData.stagesUnlocked);
        Assert.All(d.stageData.stageProgression, p => Assert.Equal(0, p));
        Assert.Equal(1, d.stageData.activeStage);
        Assert.False(d.stageData.usedCheat);
        // The two maps get seeds that differ from each other, and the pair must differ from the
        // one before the reset.
        Assert.NotEqual(d.stage6Data.mapSeed, d.stage7Data.mapSeed);
        Assert.NotEqual((seed6, seed7), (d.stage6Data.mapSeed, d.stage7Data.mapSeed));
        Assert.Equal(Bytes(Fresh(new StageOneDataModel())), Bytes(d.stage1Data));
        Assert.Equal(1, f.loadedCount);
        // The reset changes memory only; the file deleted above does not come back until something
        // saves.
        Assert.False(File.Exists(f.savePath));
        Assert.NotEqual(before, SaveFormat.ToBytes(d));
    }

    static StageOneDataModel Fresh(StageOneDataModel m) => m;

    static byte[] Bytes<T>(T model) where T : class => SaveFormat.ToBytes(model);

    [Fact]
    public void ResettingOneStageReplacesOnlyItsContentsAndAnUnknownStageOnlyTheCorrections()
    {
        using var f = new FlowFixture(path => SaveFormat.WriteFile(path, SaveFixtures.FullModel(4))).Start();
        var d = f.gameData;
        var stage2 = d.stage2Data;
        var others = Bytes(d.stage3Data);
        // Locked on purpose, so that the correction which unlocks stage 1 again leaves a visible
        // trace.
        d.stageData.stagesUnlocked[1] = false;
        var before = Bytes(d);

        f.saver.ResetStageData(8);
        // There is no stage 8, so nothing but the correction should have happened. Undoing it by
        // hand must give back the earlier bytes exactly.
        d.stageData.stagesUnlocked[1] = false;
        Assert.Equal(before, Bytes(d));

        f.saver.ResetStageData(2);
        Assert.Same(stage2, d.stage2Data);
        Assert.Empty(d.stage2Data.snakeAtoms);
        Assert.Equal(0, d.stage2Data.scoreAccum);
        // Saturation comes back as 100 rather than zero, since the corrections for a loaded game
        // run after a single stage's reset too.
        Assert.Equal(100, d.stage2Data.atomSaturation[3]);
        Assert.Equal(others, Bytes(d.stage3Data));
        Assert.True(d.stageData.stagesUnlocked[1]);
    }

    [Fact]
    public void ResetDataDeletesTheFileAndStartsAFreshGame()
    {
        using var f = new FlowFixture(path => SaveFormat.WriteFile(path, SaveFixtures.FullModel(5))).Start();
        var settings = f.gameData.settings;
        f.loadedCount = 0;

        f.saver.ResetData();

        Assert.False(File.Exists(f.savePath));
        // The settings object stays the same while its values return to their defaults, so a full
        // reset clears what the victory reset keeps.
        Assert.Same(settings, f.gameData.settings);
        Assert.Equal(0.5f, settings.musicVolume);
        Assert.Null(f.gameData.versionNumber);
        Assert.False(f.gameData.requestedReview);
        Assert.Empty(f.gameData.metagameData.victoryData);
        Assert.Equal(1, f.loadedCount);
        // Compares the whole model, so a member left over from the old game fails here even if
        // none of the checks above names it.
        Assert.Equal(Bytes(SaveFixturesFresh()), Bytes(f.gameData));
    }

    static GameDataModel SaveFixturesFresh()
    {
        var m = SaveFixtures.FreshModel();
        // The reset applies these corrections to its new models, so the expected model needs them
        // as well for the bytes to match.
        GameSaverService.PostRestoreInit(m);
        return m;
    }

    [Fact]
    public void TheVersionJoinsTheProgramsVersionWithTheBuildNumber()
    {
        using var f = new FlowFixture();
        Assert.Equal(Platform.version + ".1", f.saver.GetVersionNumber());
        // A manifest without a build number and no manifest at all both end in unknown; neither
        // may throw, because the version is stamped on each save.
        f.saver.buildManifest = JsonNode.Parse("{\"buildNumber\": 42}")!.AsObject();
        Assert.Equal(Platform.version + ".42", f.saver.GetVersionNumber());
        f.saver.buildManifest = JsonNode.Parse("{\"other\": 1}")!.AsObject();
        Assert.Equal(Platform.version + ".unknown", f.saver.GetVersionNumber());
        f.saver.buildManifest = null;
        Assert.Equal(Platform.version + ".unknown", f.saver.GetVersionNumber());
    }

    [Fact]
    public void AMissingManifestIsAWarning()
    {
        // Registers an object of the wrong type under the manifest's path before the game is
        // built, so the lookup finds no usable manifest.
        using var f = new FlowFixture(beforeBuild: () => Assets.Register(GameSaverService.buildManifestPath, new object()));
        Assert.Null(f.saver.buildManifest);
        Assert.Contains("Missing build manifest asset", f.log.Of(LogLevel.Warning));
    }

    [Fact]
    public void GetSaveDataHoldsTheSameGraphAsTheFile()
    {
        using var f = new FlowFixture().Start();
        f.saver.Save();
        f.saver.FinishWriting();
        using var ms = f.saver.GetSaveData();
        // The stream is handed over rewound, so a caller can read it from the start without
        // seeking.
        Assert.Equal(0, ms.Position);
        // Equal only if the call leaves the version and time as the last save set them, since a
        // new time stamp would change the bytes.
        Assert.Equal(File.ReadAllBytes(f.savePath), ms.ToArray());
    }
}
