using System.Collections;
using System.Globalization;
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;
using GlobalRandom = SevenAges.Engine.Random;

namespace SevenAges.Game.Cells;

/// <summary>
/// Stage 3's rhythm engine. Loads the songs, picks the next song (or the tutorial song of the first type it
/// uses that the player has not learnt), runs the "Start" button and the "3", "2", "1" countdown, schedules
/// the music on the mixer's clock and, every playing frame, fires the beats of the current template when the
/// music reaches them, moving from template to template until the music ends. The music position is the
/// clock: frames only decide when we look. While game time stands still (a panel, the menu) the music and a
/// pending start are held too, so the beats and the music stay in step.
/// </summary>
public class BeatManager : InjectedView
{
    public enum BeatManagerState { Stopped = 0, CountingDown = 1, Playing = 2, Paused = 3 }

    [Inject] public SpawnService spawner { get; private set; } = null!;
    [Inject] public StageTransitionModel stageData { get; private set; } = null!;
    [Inject] public StageThreeDataModel stageThreeData { get; private set; } = null!;
    [Inject] public BeatHitSignal beatHitSignal { get; private set; } = null!;
    [Inject] public BeatTutorialFinishedSignal beatTutorialFinishedSignal { get; private set; } = null!;
    [Inject] public SongFinishedSignal songFinishedSignal { get; private set; } = null!;
    [Inject] public OpenTutorialFinishedSignal openTutorialFinishedSignal { get; private set; } = null!;
    [Inject] public ResourceLoaderService loader { get; private set; } = null!;
    [Inject] public ObjectPool objectPool { get; private set; } = null!;
    [Inject] public AudioService? audioService { get; private set; }
    [Inject] public CameraService? cameraService { get; private set; }

    public BgCellSpawner? bgCellSpawner;
    public ShinyButton? startCountdownButton;
    public GameObject? singleBeatTemplate, doubleBeatTemplate, multiBeatTemplate, multiBeatCellTemplate, slideBeatTemplate, blipTemplate;
    /// <summary>The rectangle the templates were laid out on, in layout units.</summary>
    public RectTransform? gameplayRectTransform;
    /// <summary>Where songs and templates are placed: layout units, scaled to the world.</summary>
    public RectTransform? spawnRectTransform;
    public TextRenderer? countdownText;
    public AudioClip? countdownClip;

    public const float countdownTime = 3.0f;
    public const string startLabel = "Start", resumeLabel = "Resume";

    BeatManagerState state = BeatManagerState.Stopped;
    int? pausedTimeSamples, resumeSamples;
    float templateAccumulatedBeats;
    double prevMusicTimeElapsed;
    bool resetTemplateAccumOnSongLoop;
    float beatAnimateTime;
    SongTemplate[] songTemplates = Array.Empty<SongTemplate>();
    SongTemplate? songPlaying;
    BeatTemplate? templatePlaying;
    // Two live copies of each of the song's templates, made when the song starts and played in turn, so a
    // template starting costs no copy and a late result of the previous playing never marks the next one.
    readonly List<BeatTemplate?> templateCopies = new();
    BeatTypeData? tutorialBeatData;
    readonly Dictionary<BeatType, SongTemplate> tutorialTemplates = new(BeatTypeComparer.instance);
    public Color blipColor = Color.white, blipCompleteColor = Color.white;
    Coroutine? countdown;
    // The music held while game time stands still.
    bool musicHeld;
    Action<GameObject>? onSingleSpawned;
    BeatTemplateItem? spawningItem;
    RectTransform? spawningAnchor;

    double clockAtLastFrame = -1;
    int clockFrame = -1;
    float clockDelta;

    /// <summary>
    /// Seconds of the audio clock since the previous frame while the engine plays, 0 otherwise: the beats'
    /// windows run on the clock the music runs on, so a slow frame neither eats into a window nor stretches it.
    /// </summary>
    public float beatDeltaTime
    {
        get
        {
            if (clockFrame != Time.frameCount)
            {
                clockFrame = Time.frameCount;
                double now = AudioSettings.mixer?.smoothDspTime ?? Time.timeAsDouble;
                bool running = state == BeatManagerState.Playing && !musicHeld && Time.timeScale > 0f;
                clockDelta = running && clockAtLastFrame >= 0 ? (float)Math.Clamp(now - clockAtLastFrame, 0, 0.25) : 0f;
                clockAtLastFrame = now;
            }
            return clockDelta;
        }
    }

    public BeatManagerState State => state;
    public bool inTutorial => tutorialBeatData != null;
    public int totalSongCount => songTemplates.Length;
    public double bpmQuarterNoteTime => songPlaying == null || songPlaying.bpm <= 0 ? 0 : 60.0 / songPlaying.bpm;
    public double SongBeats => bpmQuarterNoteTime == 0 ? 0 : MusicTimeElapsed / bpmQuarterNoteTime;
    public SongTemplate? SongPlaying => songPlaying;
    public BeatTemplate? TemplatePlaying => templatePlaying;
    public float TemplateAccumulatedBeats => templateAccumulatedBeats;
    double MusicTimeElapsed => audioService?.MusicTimeElapsed ?? 0;

    protected override void Awake()
    {
        base.Awake();
        onSingleSpawned = OnSingleSpawned;
        Listen(beatHitSignal, OnBeatHit);
        Listen(openTutorialFinishedSignal, OnOpenTutorialFinished);
        startCountdownButton?.onClick.AddListener(ClickStartButton);
        if (singleBeatTemplate != null) objectPool?.CreatePool(singleBeatTemplate, 1);
        if (doubleBeatTemplate != null) objectPool?.CreatePool(doubleBeatTemplate, 0);
        if (multiBeatCellTemplate != null) objectPool?.CreatePool(multiBeatCellTemplate, 0);
        if (blipTemplate != null) objectPool?.CreatePool(blipTemplate, 0);
        LoadSongs();
        var palette = PaletteLibrary.Find("Stage3");
        if (palette != null)
        {
            blipColor = palette.GetColor("Blip");
            blipCompleteColor = palette.GetColor("BlipComplete");
        }
    }

    /// <summary>The songs in their folder's order, and one tutorial song per beat type; a missing one is logged and skipped.</summary>
    public void LoadSongs()
    {
        var songs = new List<SongTemplate>();
        foreach (var go in loader?.LoadAll<GameObject>(SongLibrary.songFolder) ?? Array.Empty<GameObject>())
            if (go.GetComponent<SongTemplate>() is { } s) songs.Add(s);
        songTemplates = songs.ToArray();
        if (songTemplates.Length == 0) Log.Error("No songs to play");
        tutorialTemplates.Clear();
        foreach (BeatType type in Enum.GetValues<BeatType>())
        {
            string path = SongLibrary.tutorialFolder + type;
            var song = Assets.Exists(path) ? loader?.Load<GameObject>(path)?.GetComponent<SongTemplate>() : null;
            if (song != null) tutorialTemplates[type] = song;
            else Log.Error("Missing tutorial song for " + type);
        }
    }

    // The countdown's beeps play on a source of their own, so they stop and hold with the count they belong to
    // instead of counting on over the menu, another stage or a tutorial panel.
    AudioSource? countdownSource;

    protected override void OnEnable() => countdownSource = audioService?.GetReservedSfxSource();

    protected override void OnDisable()
    {
        // A stage left in the middle of a song holds it; the manager pauses the engine too.
        if (musicHeld) { musicHeld = false; audioService?.UnPauseMusic(); }
        if (state == BeatManagerState.CountingDown) countdown = null;
        var held = countdownSource;
        countdownSource = null;
        if (held != null)
        {
            held.Stop();
            audioService?.ReleaseReservedSfxSource(held);
        }
    }

    public void Init()
    {
        songPlaying = null;
        templateAccumulatedBeats = 0;
    }

    public void Play(bool skipStartButton)
    {
        if (state is BeatManagerState.CountingDown or BeatManagerState.Playing) return;
        if (songTemplates.Length == 0)
        {
            Log.Error("No songs to play");
            state = BeatManagerState.Stopped;
            startCountdownButton?.gameObject.SetActive(false);
            return;
        }
        if (state == BeatManagerState.Paused && songPlaying != null)
        {
            // The position is set when the countdown schedules the music: another stage may have put its own clip on meanwhile.
            resumeSamples = pausedTimeSamples;
            pausedTimeSamples = null;
            ShowStartButton(resumeLabel);
            return;
        }

        // A new song replaces whatever was paused (a finished tutorial is paused by the manager): nothing is left
        // to resume, so a visit to the menu or another stage before "Start" neither offers "Resume" nor starts
        // the new song where the old one stopped.
        if (state == BeatManagerState.Paused) state = BeatManagerState.Stopped;
        pausedTimeSamples = null;
        tutorialBeatData = null;
        resumeSamples = null;
        templateAccumulatedBeats = 0;
        audioService?.SetMusicTime(0);
        bgCellSpawner?.Cleanup();
        var song = songTemplates[Math.Clamp(stageThreeData.songIndex, 0, songTemplates.Length - 1)];
        var used = song.beatTypesUsed;
        if (used != null)
        {
            foreach (var kv in stageThreeData.beatData)
            {
                if (kv.Value.completedTutorial || !used.Contains(kv.Key)) continue;
                if (!tutorialTemplates.TryGetValue(kv.Key, out var tutorial)) continue;
                StartNewSong(tutorial);
                tutorialBeatData = kv.Value;
                break;
            }
        }
        if (tutorialBeatData == null && songPlaying == null) StartNewSong(song);
        beatAnimateTime = (float)bpmQuarterNoteTime;
        if (skipStartButton) StartCountdown();
        else ShowStartButton(startLabel);
    }

    void ShowStartButton(string label)
    {
        if (startCountdownButton == null) return;
        startCountdownButton.label = label;
        startCountdownButton.gameObject.SetActive(true);
    }

    void StartNewSong(SongTemplate song)
    {
        spawnRectTransform?.DestroyChildren(true);
        Cleanup();
        templatePlaying = null;
        songPlaying = Instantiate(song.gameObject, spawnRectTransform, false).GetComponent<SongTemplate>();
        if (songPlaying != null)
        {
            songPlaying.music?.Prepare();
            songPlaying.templateIndex = 0;
            songPlaying.transform.localPosition = Vector3.Zero;
        }
        MakeTemplateCopies();
    }

    void MakeTemplateCopies()
    {
        templateCopies.Clear();
        var templates = songPlaying?.templates;
        if (templates == null) return;
        for (int i = 0; i < templates.Length; i++)
        {
            var asset = templates[i];
            for (int round = 0; round < 2; round++)
            {
                if (asset == null) { templateCopies.Add(null); continue; }
                var copy = Instantiate(asset, spawnRectTransform, false);
                copy.name = string.Format(CultureInfo.InvariantCulture, "{0} {1}", asset.name, i);
                templateCopies.Add(copy);
            }
        }
    }

    /// <summary>The copy for the <paramref name="played"/>-th template of the song, its items ready to fire again.</summary>
    BeatTemplate? TemplateCopy(int played, int count)
    {
        int slot = played % count * 2 + played / count % 2;
        var copy = slot < templateCopies.Count ? templateCopies[slot] : null;
        if (copy == null) return null;
        foreach (var item in copy.items)
            if (item != null) { item.fired = false; item.completed = false; }
        return copy;
    }

    public void Pause()
    {
        if (state is not (BeatManagerState.CountingDown or BeatManagerState.Playing)) return;
        if (musicHeld) { musicHeld = false; audioService?.UnPauseMusic(); }
        pausedTimeSamples = audioService?.MusicTimeSamples ?? 0;
        audioService?.StopMusic();
        if (state == BeatManagerState.CountingDown)
        {
            if (countdown != null) StopCoroutine(countdown);
            countdown = null;
            countdownSource?.Stop();
        }
        if (countdownText != null) countdownText.gameObject.SetActive(false);
        state = BeatManagerState.Paused;
    }

    public void ClickStartButton() => StartCountdown();

    void StartCountdown()
    {
        if (state is BeatManagerState.CountingDown or BeatManagerState.Playing || songPlaying == null) return;
        countdown = StartCoroutine(Countdown());
    }

    IEnumerator Countdown()
    {
        state = BeatManagerState.CountingDown;
        startCountdownButton?.gameObject.SetActive(false);
        var clip = songPlaying!.musicClip;
        var source = audioService?.musicSource;
        if (source != null && clip != null)
        {
            source.clip = clip;
            if (resumeSamples is int samples && samples < clip.samples) audioService!.SetMusicTime(samples);
            else audioService!.SetMusicTime(0);
        }
        resumeSamples = null;
        audioService?.PlayMusicScheduled(clip, AudioSettings.dspTime + countdownTime + 1.0, inTutorial);
        if (countdownSource != null && audioService != null)
        {
            // A count left paused or still ringing ends here.
            countdownSource.Stop();
            countdownSource.volume = audioService.effectsVolume;
        }
        audioService?.PlaySfx(countdownClip, 1f, countdownSource);
        for (int i = 3; i >= 1; i--)
        {
            ShowCount(i);
            yield return new WaitForSeconds(1f);
        }
        if (countdownText != null) countdownText.gameObject.SetActive(false);
        countdown = null;
        state = BeatManagerState.Playing;
    }

    void ShowCount(int n)
    {
        if (countdownText == null) return;
        var t = countdownText.transform;
        countdownText.gameObject.SetActive(true);
        Tween.Cancel(t);
        t.localScale = Vector3.One;
        countdownText.text = n.ToString(CultureInfo.InvariantCulture);
        Tween.Scale(t, Vector3.Zero, 1f).SetEase(Ease.InQuint);
    }

    public void Cleanup()
    {
        if (objectPool != null)
        {
            if (singleBeatTemplate != null) objectPool.RecycleAll(singleBeatTemplate);
            if (doubleBeatTemplate != null) objectPool.RecycleAll(doubleBeatTemplate);
            if (multiBeatCellTemplate != null) objectPool.RecycleAll(multiBeatCellTemplate);
            if (blipTemplate != null) objectPool.RecycleAll(blipTemplate);
        }
        gameObject.DestroyChildren(true);
    }

    void OnBeatHit(BeatHitData data)
    {
        var item = data.beat?.beatTemplateItem;
        if (item != null) item.completed = data.hit;
    }

    void OnOpenTutorialFinished(int id)
    {
        if (id == 302) Play(false);
    }

    protected override void Update()
    {
        HoldMusicWithGameTime();
        _ = beatDeltaTime;
        if (state != BeatManagerState.Playing || songPlaying == null || musicHeld) return;
        Step();
    }

    // Game time standing still holds the song: the music pauses, and the mixer moves a pending start by the pause.
    void HoldMusicWithGameTime()
    {
        bool frozen = Time.timeScale == 0f && state is BeatManagerState.CountingDown or BeatManagerState.Playing;
        if (frozen && !musicHeld)
        {
            musicHeld = true;
            audioService?.PauseMusic();
            countdownSource?.Pause();
        }
        else if (!frozen && musicHeld)
        {
            musicHeld = false;
            audioService?.UnPauseMusic();
            countdownSource?.UnPause();
        }
    }

    /// <summary>One playing frame: fire what the music has reached, move on at a template's end, end the song with its music.</summary>
    public void Step()
    {
        var song = songPlaying!;
        double music = MusicTimeElapsed;
        if (resetTemplateAccumOnSongLoop && music < prevMusicTimeElapsed)
        {
            resetTemplateAccumOnSongLoop = false;
            templateAccumulatedBeats = 0;
        }
        float pos = (float)SongBeats;
        prevMusicTimeElapsed = music;
        float accum = templateAccumulatedBeats;
        var templates = song.templates;
        if (templatePlaying == null && templates != null && templates.Length > 0)
        {
            templatePlaying = TemplateCopy(song.templateIndex, templates.Length);
            if (templatePlaying == null) song.templateIndex++;
        }
        var template = templatePlaying;
        if (template != null)
        {
            foreach (var item in template.items)
            {
                if (item == null || item.fired) continue;
                if (pos - accum > item.beat - beatAnimateTime)
                {
                    item.fired = true;
                    SpawnBeat(item);
                }
            }
            if (pos - accum >= template.beatLength - beatAnimateTime)
            {
                templateAccumulatedBeats += template.beatLength;
                song.templateIndex++;
                if (tutorialBeatData != null)
                {
                    bool all = true;
                    foreach (var item in template.items)
                        // A beat that never spawns (a kind we do not schedule) cannot hold a tutorial back.
                        if (item != null && !item.completed && (int)item.type <= (int)BeatType.Double) { all = false; break; }
                    tutorialBeatData.completedTutorial = all;
                    if (all)
                    {
                        beatTutorialFinishedSignal?.Dispatch(new BeatTutorialData { subStage = stageData.stageProgression[3] });
                        CleanupSong();
                        resetTemplateAccumOnSongLoop = false;
                    }
                    else resetTemplateAccumOnSongLoop = true;
                }
                templatePlaying = null;
            }
        }
        if (songPlaying != null && state == BeatManagerState.Playing
            && (music >= songPlaying.length || !(audioService?.musicSource?.isPlaying ?? false)))
        {
            state = BeatManagerState.Stopped;
            var finished = songPlaying;
            songFinishedSignal?.Dispatch(finished);
            CleanupSong();
            Cleanup();
            Log.Info("Song finished");
        }
    }

    void CleanupSong()
    {
        audioService?.StopMusic();
        if (songPlaying != null) Destroy(songPlaying.gameObject);
        songPlaying = null;
        foreach (var copy in templateCopies) if (copy != null) Destroy(copy.gameObject);
        templateCopies.Clear();
        templatePlaying = null;
    }

    void SpawnBeat(BeatTemplateItem item)
    {
        var anchor = item.position;
        if (anchor == null) { Log.Error("A beat without an anchor"); return; }
        float q = (float)bpmQuarterNoteTime;
        switch (item.type)
        {
            case BeatType.Single:
            case BeatType.Double:
                NewSingleBeat(2f * q, item, anchor);
                break;
            case BeatType.Slide:
            case BeatType.SlideReverse:
                NewSlider(q, item.type == BeatType.SlideReverse, item, anchor, MapSplinePoints(item));
                break;
            case BeatType.Multi:
                NewMultiBeat(q, item, anchor, MapSplinePoints(item));
                break;
        }
    }

    bool Bonus(BeatType type) => stageThreeData.beatData.TryGetValue(type, out var d) && d.bonus;

    float pendingLife;

    void NewSingleBeat(float lifeTime, BeatTemplateItem item, RectTransform anchor)
    {
        var template = item.type == BeatType.Single ? singleBeatTemplate : doubleBeatTemplate;
        if (template == null || spawnRectTransform == null) return;
        spawningItem = item;
        spawningAnchor = anchor;
        pendingLife = lifeTime;
        spawner.SpawnObjects(template, 1, spawnRectTransform, transform, 1.5f, onSingleSpawned);
        spawningItem = null;
        spawningAnchor = null;
    }

    void OnSingleSpawned(GameObject go)
    {
        var beat = go.GetComponent<SingleBeat>();
        if (beat == null || spawningItem == null) return;
        go.transform.position = new Vector3(spawningAnchor!.position.X, spawningAnchor.position.Y, 0f);
        go.transform.angle = GlobalRandom.Range(-90f, 90f);
        beat.bonus = Bonus(spawningItem.type);
        beat.beatTemplateItem = spawningItem;
        beat.isClone = false;
        beat.numberOfHits = spawningItem.type == BeatType.Double ? 2 : 1;
        beat.lifeTime = pendingLife;
        beat.animateInTime = beatAnimateTime;
        beat.beatManager = this;
        beat.Init();
    }

    void NewSlider(float lifeTimePerBlip, bool isReverse, BeatTemplateItem item, RectTransform anchor, Vector3[] points)
    {
        if (slideBeatTemplate == null) return;
        var go = Instantiate(slideBeatTemplate, transform, true);
        go.transform.position = new Vector3(anchor.position.X, anchor.position.Y, 0f);
        var slide = go.GetComponent<SlideBeat>()!;
        slide.bonus = Bonus(item.type);
        slide.blipColor = blipColor;
        slide.blipCompleteColor = blipCompleteColor;
        slide.lifeTimePerBlip = lifeTimePerBlip;
        slide.isReverse = isReverse;
        slide.points = points;
        slide.animateInTime = 0f;
        slide.beatTemplateItem = item;
        slide.beatManager = this;
    }

    void NewMultiBeat(float lifeTimePerCell, BeatTemplateItem item, RectTransform anchor, Vector3[] points)
    {
        if (multiBeatTemplate == null) return;
        var go = Instantiate(multiBeatTemplate, transform, true);
        go.transform.position = new Vector3(anchor.position.X, anchor.position.Y, 0f);
        var row = go.GetComponent<MultiBeat>()!;
        row.beatTemplateItem = item;
        row.points = points;
        row.lifeTimePerCell = lifeTimePerCell;
        row.bonus = Bonus(item.type);
        row.beatManager = this;
        row.animateInTime = beatAnimateTime;
    }

    /// <summary>The item's path as world offsets from its anchor, at the size the spawn rectangle shows the layout.</summary>
    public Vector3[] MapSplinePoints(BeatTemplateItem item)
    {
        var stored = item.spline?.points;
        if (stored == null || stored.Length == 0) return Array.Empty<Vector3>();
        Vector2 scale = Vector2.One;
        if (spawnRectTransform != null && gameplayRectTransform != null)
        {
            var s = spawnRectTransform.sizeDelta;
            var g = gameplayRectTransform.sizeDelta;
            var lossy = spawnRectTransform.lossyScale;
            scale = new Vector2(g.X > 0 ? s.X / g.X : 1f, g.Y > 0 ? s.Y / g.Y : 1f) * new Vector2(lossy.X, lossy.Y);
        }
        var result = new Vector3[stored.Length];
        for (int i = 0; i < stored.Length; i++) result[i] = new Vector3(stored[i].X * scale.X, stored[i].Y * scale.Y, 0f);
        return result;
    }
}
