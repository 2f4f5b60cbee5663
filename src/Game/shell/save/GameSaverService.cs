using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// Owns the one save file. Reads the build manifest when created; on its first start shows stage 1's
/// objects, loads (or starts fresh), announces the load, makes the load transition and only then subscribes
/// the autosave to the end of transitions. Saves on every later transition, on losing focus and on quit.
/// A save writes the model into a buffer on the main thread and the file on a worker (see
/// <see cref="SaveFileWriter{T}"/>); each frame logs what the finished writes came to, and the quit waits for them.
/// </summary>
public class GameSaverService : InjectedView
{
    public const string defaultSaveName = "savedGames.gd";
    /// <summary>The text asset holding {"buildNumber": ...} (assets/buildManifest.json).</summary>
    public const string buildManifestPath = "buildManifest";
    public const string unreadableSuffix = "unreadable";

    [Inject] public StageTransitionService stageTransition { get; private set; } = null!;
    [Inject] public StageTransitionEndSignal stageTransitionEnd { get; private set; } = null!;
    [Inject] public GameDataModel gameData { get; private set; } = null!;
    [Inject] public GameSavingSignal gameSavingSignal { get; private set; } = null!;
    [Inject] public GameLoadedSignal gameLoadedSignal { get; private set; } = null!;

    public JsonObject? buildManifest;
    /// <summary>Writes the saves: the model into a buffer here, the file on a worker.</summary>
    public readonly SaveFileWriter<GameDataModel> fileWriter = new();
    /// <summary>The bytes of <see cref="GetSaveData"/> taken a slice a frame, for the menu's feedback report: a late
    /// game's model takes longer to write than a frame should.</summary>
    public readonly SaveSnapshot<GameDataModel> saveDataSnapshot = new();
    /// <summary>False until the first load (or reset) has run: until then the live model is not the player's, and a
    /// quit or focus loss during start-up must not write it over the save.</summary>
    public bool loaded { get; private set; }

    public string savePath => defaultSavePath;

    /// <summary>Where the save lives (the data folder is made if it is missing).</summary>
    public static string defaultSavePath => Platform.dataPath + "/" + defaultSaveName;

    protected override void Awake()
    {
        base.Awake();
        // Started here unless the launcher started it sooner; a data folder that cannot be made is reported by the load.
        try { if (World.Current is { } world) EarlySaveRead.Of(world).Begin(savePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
        var asset = Assets.Exists(buildManifestPath) ? Assets.Load<TextAsset>(buildManifestPath) : null;
        if (asset == null)
        {
            Log.Warning("Missing build manifest asset");
            return;
        }
        try
        {
            buildManifest = JsonNode.Parse(asset.text) as JsonObject;
        }
        catch (JsonException e)
        {
            Log.Warning("Unreadable build manifest: " + e.Message);
        }
    }

    protected override void Start()
    {
        base.Start();
        stageTransition.SetStageObjectsActive(1);
        Load();
        Listen(stageTransitionEnd, OnTransitionEnd);
    }

    protected override void Update()
    {
        base.Update();
        ReportWrites();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        FinishWriting();
    }

    void OnTransitionEnd(StageTransitionData data) => Save();

    public void Load()
    {
        FinishWriting();
        float t0 = Time.realtimeSinceStartup;
        string? path = null;
        // The timing line says what happened: a load, a first start, or a fresh start after a failed read.
        string outcome = "No save file, starting a new game: " + defaultSaveName;
        int size = 0;
        try
        {
            path = savePath;
            if (Directory.Exists(path)) KeepFolderInTheWay(path);
            if (File.Exists(path))
            {
                RestoreProperties(ReadSave(path, out size), gameData, false);
                outcome = "Loaded data from: " + defaultSaveName;
            }
        }
        catch (Exception e)
        {
            Log.Error("Error Loading Save: " + e.Message + "\n\n" + e.StackTrace);
            if (path != null) KeepUnreadable(path);
            ResetGameData();
            outcome = "The save could not be read, starting a new game: " + defaultSaveName;
        }
        loaded = true;
        DebugExtensions.DebugWithTime(outcome, t0);

        float t1 = Time.realtimeSinceStartup;
        PostRestoreInit(gameData);
        gameLoadedSignal.Dispatch();
        stageTransition.TransitionTo(gameData.stageData.activeStage, true);
        DebugExtensions.DebugWithTime("Load Transition", t1);
        fileWriter.Prepare(size);
        saveDataSnapshot.Prepare(size);
    }

    GameDataModel ReadSave(string path, out int size)
    {
        var bytes = SaveFormat.ReadFileBytes(path);
        size = bytes.Length;
        return (World.Current is { } world ? EarlySaveRead.Of(world).Take(path, bytes) : null) ?? SaveFormat.Read<GameDataModel>(bytes);
    }

    // The next save would destroy a file we could not read; keep it for the player (and for us).
    static void KeepUnreadable(string path)
    {
        try
        {
            string? aside = SafeFile.MoveAside(path, unreadableSuffix);
            if (aside != null) Log.Warning("Kept the unreadable save as: " + aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not keep the unreadable save: " + e.Message);
        }
    }

    // A folder where the save belongs (a slip in a file manager, a sync tool's copy) reads as no save and refuses every
    // write, so the player's progress would never be kept; it is moved aside as an unreadable save is, contents and all.
    static void KeepFolderInTheWay(string path)
    {
        try
        {
            string? aside = SafeFile.MoveAside(path, unreadableSuffix);
            Log.Warning("A folder stood where the save belongs; it is kept as: " + aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("A folder stands where the save belongs and could not be moved: " + e.Message);
        }
    }

    public void Save()
    {
        if (!loaded)
        {
            Log.Info("Not saved: the save has not been loaded yet");
            return;
        }
        try
        {
            DispatchSaving();
            gameData.versionNumber = GetVersionNumber();
            gameData.savedAtUTC = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture);
            fileWriter.Save(savePath, gameData);
        }
        catch (Exception e)
        {
            Log.Error("Error Saving: " + e.Message);
        }
    }

    /// <summary>Waits until every save handed to the worker is on disk, and logs what they came to.</summary>
    public void FinishWriting()
    {
        fileWriter.Wait();
        ReportWrites();
    }

    void ReportWrites()
    {
        while (fileWriter.TryTakeResult(out var written))
        {
            if (written.error == null) Log.Info("Saved State " + ((float)written.seconds).ToString(CultureInfo.InvariantCulture));
            else Log.Error("Error Saving: " + written.error.Message);
        }
    }

    readonly List<Exception> savingFailures = new();

    // A failing listener does not stop the others; a stage that failed to copy its state still counts
    // as a failed save.
    void DispatchSaving()
    {
        savingFailures.Clear();
        gameSavingSignal.Dispatch(savingFailures);
        foreach (var e in savingFailures) Log.Error("Error Saving: " + e.Message);
        savingFailures.Clear();
    }

    /// <summary>The same bytes as the save file, for feedback reports.</summary>
    public MemoryStream GetSaveData()
    {
        var ms = new MemoryStream();
        fileWriter.WriteTo(ms, gameData);
        ms.Position = 0;
        return ms;
    }

    public string GetVersionNumber()
    {
        string build = "unknown";
        if (buildManifest != null && buildManifest.TryGetPropertyValue("buildNumber", out var node) && node != null)
            build = node is JsonValue v && v.TryGetValue(out string? s) ? s : node.ToJsonString();
        return string.Format(CultureInfo.InvariantCulture, "{0}.{1}", Platform.version, build);
    }

    /// <summary>
    /// Merges source into destination member by member (see <see cref="SaveMerge"/>): injected models are
    /// merged into the live ones, and a null is copied only on a hard reset.
    /// </summary>
    public static void RestoreProperties(object? source, object? destination, bool hardReset) =>
        SaveMerge.Merge(source, destination, hardReset);

    public void ResetGameData()
    {
        Log.Warning("RESETTING GAME DATA");
        RestoreProperties(SaveMerge.NewWithFreshParts<GameDataModel>(), gameData, true);
        PostRestoreInit(gameData);
    }

    /// <summary>Corrections after every load and reset; also brings every fixed-length array to its length
    /// so a short array in a file cannot fail later.</summary>
    public static void PostRestoreInit(GameDataModel gameData)
    {
        const int stages = StageTransitionModel.lastStage + 1;
        var stageData = gameData.stageData;
        stageData.stagesUnlocked = Fit(stageData.stagesUnlocked, stages);
        stageData.stageProgression = Fit(stageData.stageProgression, stages);
        stageData.activeSubStage = Fit(stageData.activeSubStage, stages);
        // Progress only ever counts up from 0; a negative one (a damaged file) would set a stage up for a
        // sub-stage no rule knows, and stage 1 spins on it at every start.
        for (int s = 0; s < stages; s++)
        {
            if (stageData.stageProgression[s] >= 0 && stageData.activeSubStage[s] >= 0) continue;
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "The save holds a negative sub-stage for stage {0}; it starts from 0", s));
            stageData.stageProgression[s] = Math.Max(stageData.stageProgression[s], 0);
            stageData.activeSubStage[s] = Math.Max(stageData.activeSubStage[s], 0);
        }
        stageData.stagesUnlocked[1] = true;
        stageData.activeStage = Math.Max(stageData.activeStage, 1);

        gameData.tutorialData.paused = false;
        stageData.activeStage = Math.Clamp(stageData.activeStage, 1, StageTransitionModel.lastStage);

        var stats = gameData.statsModel;
        stats.stageTime = Fit(stats.stageTime, stages);
        stats.tapCount = Fit(stats.tapCount, stages);
        stats.stageUnlockedTime = Fit(stats.stageUnlockedTime, stages);
        stats.learnMoreCount = Fit(stats.learnMoreCount, stages);
        var victories = gameData.metagameData.victoryData ??= new List<VictoryData>();
        victories.RemoveAll(v => v == null);
        foreach (var v in victories)
        {
            v.stageTime = Fit(v.stageTime, stages);
            v.tapCount = Fit(v.tapCount, stages);
            v.stageUnlockedTime = Fit(v.stageUnlockedTime, stages);
        }
        MendTimesAndVolumes(gameData);
        foreach (var stage in GameStages.all) stage.AfterLoad(gameData);
    }

    // The game only ever writes numbers here. A play time that is not one stays so as time is added to it (and a
    // victory's time sums the earlier ones', so the next victory's would too); a volume that is not one is heard as
    // silence while the slider shows its old place.
    static void MendTimesAndVolumes(GameDataModel gameData)
    {
        var settings = gameData.settings;
        if (settings != null)
        {
            var fresh = new SettingsDataModel();
            settings.musicVolume = Volume(settings.musicVolume, fresh.musicVolume, "music");
            settings.sfxVolume = Volume(settings.sfxVolume, fresh.sfxVolume, "effects");
        }
        var stats = gameData.statsModel;
        int bad = 0;
        stats.totalPlayTime = PlayTime(stats.totalPlayTime, ref bad);
        stats.sessionTime = PlayTime(stats.sessionTime, ref bad);
        Times(stats.stageTime, ref bad);
        Times(stats.stageUnlockedTime, ref bad);
        foreach (var v in gameData.metagameData.victoryData)
        {
            v.playTime = PlayTime(v.playTime, ref bad);
            v.stage7year = PlayTime(v.stage7year, ref bad);
            Times(v.stageTime, ref bad);
            Times(v.stageUnlockedTime, ref bad);
        }
        if (bad > 0) Log.Warning(string.Format(CultureInfo.InvariantCulture, "The save holds {0} play times that are not numbers; they count from 0", bad));
    }

    // A volume off the slider's travel is already heard and shown at the nearest end; one that is not a number has no end.
    static float Volume(float value, float fresh, string which)
    {
        if (float.IsFinite(value)) return value;
        Log.Warning("The save's " + which + " volume " + value.ToString(CultureInfo.InvariantCulture) + " is not a volume; it is "
            + fresh.ToString(CultureInfo.InvariantCulture));
        return fresh;
    }

    static float PlayTime(float value, ref int bad)
    {
        if (float.IsFinite(value)) return value;
        bad++;
        return 0f;
    }

    static void Times(float[] times, ref int bad)
    {
        for (int i = 0; i < times.Length; i++) times[i] = PlayTime(times[i], ref bad);
    }

    static T[] Fit<T>(T[]? array, int length)
    {
        if (array == null) return new T[length];
        if (array.Length >= length) return array;
        Array.Resize(ref array, length);
        return array;
    }

    /// <summary>Deletes the save file and starts a fresh game.</summary>
    public void ResetData()
    {
        // A write still under way would bring the file back.
        FinishWriting();
        try
        {
            if (File.Exists(savePath)) File.Delete(savePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not delete the save: " + e.Message);
        }
        ResetGameData();
        loaded = true;
        gameLoadedSignal.Dispatch();
    }

    public void ResetStageData(int stage)
    {
        var description = GameStages.Of(stage);
        if (description != null) RestoreProperties(description.NewModel(), description.Model(gameData), true);
        PostRestoreInit(gameData);
    }

    /// <summary>A new run after a victory: progress and every stage reset, new maps; settings, statistics,
    /// tutorials and the victory records stay. Saved at the end of the next transition.</summary>
    public void ResetDataForVictory()
    {
        RestoreProperties(new StageTransitionModel(), gameData.stageData, true);
        for (int stage = 1; stage <= StageTransitionModel.lastStage; stage++) ResetStageData(stage);
        gameData.stage6Data.mapSeed = NumberExtensions.GenerateNewSeed();
        gameData.stage7Data.mapSeed = NumberExtensions.GenerateNewSeed();
        gameLoadedSignal.Dispatch();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Application {0} focus at {1} seconds",
            hasFocus ? "gaining" : "losing", Time.unscaledTime));
        if (!hasFocus) Save();
    }

    protected override void OnApplicationPause(bool paused)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Application {0} at {1} seconds",
            paused ? "pausing" : "unpausing", Time.unscaledTime));
    }

    protected override void OnApplicationQuit()
    {
        Log.Info("Application ending after " + Time.unscaledTime.ToString(CultureInfo.InvariantCulture) + " seconds");
        Save();
        // The process ends when the quit handlers return: the last save must be on disk by then.
        FinishWriting();
    }
}
