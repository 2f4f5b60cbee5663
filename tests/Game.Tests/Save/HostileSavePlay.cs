using SevenAges.Engine;
using SevenAges.Game.Galaxy.Tests;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Save;

/// <summary>The whole game launched on a save file given as bytes, as a player launches it.</summary>
sealed class SaveFileGame : HeadlessGame
{
    public readonly LogCapture log;

    public SaveFileGame(byte[] save, LogCapture log)
        : base("hostile", null, null, 77, dir => File.WriteAllBytes(Path.Combine(dir, GameSaverService.defaultSaveName), save)) => this.log = log;

    public string savePath => Path.Combine(dataDir, GameSaverService.defaultSaveName);

    /// <summary>Saves as a transition's end does, and waits for the file.</summary>
    public byte[] SaveNow()
    {
        var saver = Get<GameSaverService>();
        saver.Save();
        saver.FinishWriting();
        return File.ReadAllBytes(savePath);
    }
}

/// <summary>
/// Good saves to spoil, one a stage, each written by the game after some play on that stage; and a run of a spoilt one:
/// launched, played with taps for some seconds, saved, and launched again from what it saved.
/// </summary>
static class HostileSavePlay
{
    static readonly Dictionary<int, byte[]> bases = new();

    public static byte[] Base(int stage)
    {
        lock (bases)
        {
            if (bases.TryGetValue(stage, out var b)) return b;
            return bases[stage] = MakeBase(stage);
        }
    }

    /// <summary>Every member of every model away from its default (lists of two), shown on the stage: reaches records a
    /// short play leaves empty.</summary>
    public static byte[] FullBase(int stage)
    {
        var m = SaveFixtures.FullModel(5);
        m.stageData.activeStage = stage;
        for (int s = 1; s <= StageTransitionModel.lastStage; s++) m.stageData.stagesUnlocked[s] = true;
        m.settings.tutorialsDisabled = true;
        return SaveFormat.ToBytes(m);
    }

    static byte[] MakeBase(int stage)
    {
        var previous = World.Current;
        try
        {
            using var rig = new StageRig(stage, prepare: m =>
            {
                for (int s = 1; s <= StageTransitionModel.lastStage; s++) m.stageData.stagesUnlocked[s] = true;
                m.stageData.stageProgression[stage] = 1;
            });
            if (stage == 6)
            {
                var manager = rig.Manager<SevenAges.Game.Civilisation.StageSixManager>(6);
                rig.Frames(150);
                var grid = manager.scene!.grid;
                var first = manager.cityList[0];
                manager.CreateCity(grid.GetCells().First(c => c.IsSettleable && c.coordinates.DistanceTo(first.data.coordinates) == 4), null);
                manager.scene.techManager.AddTechToQueue(SevenAges.Game.Civilisation.HexTechId.Pottery);
                first.AddBuildingToQueue(SevenAges.Game.Civilisation.CityBuildingId.PrimativeHousing, 20, null);
                rig.Frames(60);
            }
            else if (stage == 7)
            {
                TradeRoute.Open(rig, 3);
                rig.Frames(120);
            }
            else
            {
                Play(rig, 300, 5);
            }
            var saver = rig.Get<GameSaverService>();
            saver.Save();
            saver.FinishWriting();
            Assert.Empty(rig.Errors);
            return File.ReadAllBytes(Path.Combine(rig.dataDir, GameSaverService.defaultSaveName));
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    /// <summary>The cases of the stage's model and of where the stages stand; stage 1 also takes the shell's other models.</summary>
    public static List<HostileCase> Cases(int stage, byte[] good)
    {
        var model = SaveFormat.Read<GameDataModel>(good);
        var cases = HostileValues.Of(model, m => GameStages.Of(stage)!.Model(m), "stage" + stage + "Data");
        // Which stages are unlocked and where each stands matter to every stage shown.
        cases.AddRange(HostileValues.Of(model, m => m.stageData, "stageData"));
        if (stage == 1)
        {
            cases.AddRange(HostileValues.Of(model, m => m.tutorialData, "tutorialData"));
            cases.AddRange(HostileValues.Of(model, m => m.settings, "settings"));
            cases.AddRange(HostileValues.Of(model, m => m.statsModel, "statsModel"));
            cases.AddRange(HostileValues.Of(model, m => m.metagameData, "metagameData"));
        }
        return cases;
    }

    /// <summary>Frames with a tap every few at a place drawn from the seed (taps land on buttons, panels and the scene alike).</summary>
    public static void Play(HeadlessGame game, int frames, uint seed)
    {
        var rng = new XorShift(seed);
        var screen = game.backend;
        for (int i = 0; i < frames; i++)
        {
            if (i % 12 == 0) game.input.MoveTo(rng.Next(screen.ScreenWidth), rng.Next(screen.ScreenHeight)).Press();
            else if (i % 12 == 2) game.input.Release();
            game.Frame();
        }
        game.input.Release();
    }

    /// <summary>What went wrong in a run, or null: anything thrown in a frame, a failed load or save, a save that does not read back.</summary>
    /// <param name="reset">Set when the stage found its state inconsistent and started over (which it may do).</param>
    /// <param name="strict">Fails when the next save holds any number that is not finite, as a spoilt progress or bonus the
    /// game carries on with (and never gets past) does.</param>
    public static string? Run(byte[] save, int frames, out bool reset, bool strict = false)
    {
        reset = false;
        var previous = World.Current;
        using var log = new LogCapture();
        try
        {
            byte[] saved;
            using (var game = new SaveFileGame(save, log))
            {
                Play(game, frames, 3);
                saved = game.SaveNow();
                if (Fault(log) is { } fault) return "first run: " + fault;
                lock (log.lines)
                    reset = log.Of(LogLevel.Warning).Any(l => l.Contains("resetting.", StringComparison.Ordinal));
            }
            var spoilt = SaveFormat.Read<GameDataModel>(save);
            var resaved = SaveFormat.Read<GameDataModel>(saved);
            if (strict && NonFinite(resaved) > 0) return "the next save still holds a number that is not finite";
            if (NonFinite(resaved) > NonFinite(spoilt)) return $"the next save holds {NonFinite(resaved)} numbers that are not finite, the spoilt one {NonFinite(spoilt)}";
            for (int s = 1; s <= StageTransitionModel.lastStage; s++)
                if (spoilt.stageData.stagesUnlocked is { } was && s < was.Length && was[s] && !resaved.stageData.stagesUnlocked[s])
                    return "the next save lost the unlock of stage " + s;
            using (var again = new SaveFileGame(saved, log))
            {
                Play(again, 30, 4);
                again.SaveNow();
                if (Fault(log) is { } fault) return "second run: " + fault;
            }
            return null;
        }
        catch (Exception e)
        {
            return "escaped: " + e;
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

#pragma warning disable SYSLIB0050 // the save keeps the framework's not-saved mark
    /// <summary>How many float and double members anywhere in the model are NaN or infinite.</summary>
    public static int NonFinite(object root)
    {
        int n = 0;
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        void Visit(object? o, int depth)
        {
            switch (o)
            {
                case null: return;
                case float f: if (!float.IsFinite(f)) n++; return;
                case double d: if (!double.IsFinite(d)) n++; return;
                case string: return;
            }
            var t = o.GetType();
            if (t.IsPrimitive || t.IsEnum || depth > 12) return;
            if (!t.IsValueType && !seen.Add(o)) return;
            if (o is System.Collections.IDictionary map)
            {
                foreach (System.Collections.DictionaryEntry e in map) { Visit(e.Key, depth + 1); Visit(e.Value, depth + 1); }
                return;
            }
            if (o is System.Collections.IEnumerable items)
            {
                foreach (var i in items) Visit(i, depth + 1);
                return;
            }
            if (t.Namespace?.StartsWith("SevenAges.Game", StringComparison.Ordinal) != true) return;
            for (var d = t; d != null && d != typeof(object); d = d.BaseType)
                foreach (var f in d.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
                    if (!f.IsNotSerialized) Visit(f.GetValue(o), depth + 1);
        }
        Visit(root, 0);
        return n;
    }
#pragma warning restore SYSLIB0050

    static string? Fault(LogCapture log)
    {
        List<string> errors;
        lock (log.lines) errors = log.Of(LogLevel.Error).ToList();
        foreach (var e in errors)
            if (e.StartsWith("Exception in", StringComparison.Ordinal) || e.StartsWith("Frame failed", StringComparison.Ordinal)
                || e.StartsWith("Error Loading Save", StringComparison.Ordinal) || e.StartsWith("Error Saving", StringComparison.Ordinal)
                || e.Contains("Exception: ", StringComparison.Ordinal))
                return e.Length > 1500 ? e[..1500] : e;
        return null;
    }
}
