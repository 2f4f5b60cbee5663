/*
 * Drives the sequence after a victory, one screen at a time: OnVictory opens the crawl,
 * CrawlContinue the victory screen, VictoryContinue the credits, and CreditsClosed starts the new
 * run. Each view field is set back to null when its screen is destroyed, and the handlers test it
 * to ignore a repeated press. The victory screen's opening also dispatches the high score, which
 * UserReportPanel sends as a report; its delivery comes back through reportSubmittedSignal and
 * starts the request for the table. Requests wait in task fields that Update polls.
 */
using System.Globalization;
using System.Text;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// Runs the victory: holds one pause from the signal until the credits close (and keeps time still through any
/// transition meanwhile), records a new victory, shows the crawl, then the victory screen with the high-score
/// table, resets the game for a new run on continue, shows the credits and opens the new run at stage 1.
/// Replies from the network are polled here each frame, so they are handled on the main thread.
/// </summary>
public class VictoryManager : InjectedView
{
    public const string highScorePath = "/api/highscore";
    public const string newsletterPath = "/sendy/subscribe";

    [Inject] public VictorySignal victorySignal { get; private set; } = null!;
    [Inject] public TimeService time { get; private set; } = null!;
    [Inject] public StageSevenDataModel stageSevenData { get; private set; } = null!;
    [Inject] public StageTransitionModel stageData { get; private set; } = null!;
    [Inject] public MetaGameDataModel metagameData { get; private set; } = null!;
    [Inject] public StatsModel statsData { get; private set; } = null!;
    [Inject] public GameSaverService gameSaverService { get; private set; } = null!;
    [Inject] public StageTransitionService stageTransition { get; private set; } = null!;
    [Inject] public AudioService audioService { get; private set; } = null!;
    [Inject] public CameraService cameraService { get; private set; } = null!;
    [Inject] public CreateHighScoreSignal highScoreSignal { get; private set; } = null!;
    [Inject] public UserReportSubmittedSignal reportSubmittedSignal { get; private set; } = null!;
    [Inject] public StageTransitionEndSignal transitionEndSignal { get; private set; } = null!;

    public GameObject? victoryCrawlTemplate;
    public GameObject? victoryDisplayTemplate;
    public GameObject? creditsTemplate;
    public Transform? victoryHolder;
    public AudioClip? victoryClip;
    /// <summary>Loads the two screens' templates on the first victory (they are not built at start-up).</summary>
    public Func<(GameObject? crawl, GameObject? display)>? templates;

    public VictoryCrawlView? victoryCrawlView;
    public VictoryView? victoryView;
    public CreditsView? creditsView;

    /// <summary>True from the signal until the credits close.</summary>
    public bool isRunning { get; private set; }

    /// <summary>
    /// Taken in OnVictory and held through all the screens; CreditsClosed gives it back.
    /// </summary>
    AudioSource? reservedSource;
    /// <summary>
    /// Holds one request: a newer one replaces it, and the older reply is then never read.
    /// </summary>
    Task<HttpResult>? highScoreRequest;
    /// <summary>
    /// Kept without the query, so the error log shows the address but not the player's id.
    /// </summary>
    string highScoreUrl = "";
    Task<HttpResult>? newsletterRequest;

    /// <summary>
    /// One delegate for each handler, so the instance removed from a button is the one that was
    /// added.
    /// </summary>
    readonly Action onCrawlContinue, onVictoryContinue, onSubscribe, onCreditsClosed;

    public VictoryManager()
    {
        onCrawlContinue = CrawlContinue;
        onVictoryContinue = VictoryContinue;
        onSubscribe = Subscribe;
        onCreditsClosed = CreditsClosed;
    }

    protected override void Awake()
    {
        base.Awake();
        Listen(victorySignal, OnVictory);
        Listen(reportSubmittedSignal, OnReportSubmitted);
        // A transition that ends during the sequence may have set time running again, so the scale
        // goes back to zero. Outside the sequence the signal is ignored.
        Listen(transitionEndSignal, _ => { if (isRunning) time.SetTimescale(0f); });
    }

    /// <summary>
    /// With isNewVictory false the screens are shown for the last stored record and nothing is
    /// added. A signal during a running sequence is dropped before the pause, which keeps one Pause
    /// to one Resume.
    /// </summary>
    public void OnVictory(bool isNewVictory)
    {
        if (isRunning)
        {
            Log.Warning("A victory sequence is already running");
            return;
        }
        isRunning = true;
        // One counted pause whatever the scale; given back once, when the credits close.
        time.Pause();
        // Must come before the crawl is created: its Awake reads the victory count to choose the
        // text.
        if (isNewVictory) RecordVictory();
        // Templates already assigned are kept; the loader fills only those still missing, and is
        // not called again once both are there.
        if ((victoryCrawlTemplate == null || victoryDisplayTemplate == null) && templates != null)
        {
            var (crawl, display) = templates();
            victoryCrawlTemplate ??= crawl;
            victoryDisplayTemplate ??= display;
        }
        victoryCrawlView = Create<VictoryCrawlView>(victoryCrawlTemplate);
        victoryCrawlView?.continueButton?.onClick.AddListener(onCrawlContinue);
        reservedSource = audioService.GetReservedSfxSource();
        audioService.PlaySfx(victoryClip ??= VictorySounds.victory, 1f, reservedSource);
    }

    void RecordVictory()
    {
        metagameData.victoryCount++;
        // The total play time runs on across victories, so this run's time is the total less the
        // recorded runs: 9000 s in total after runs of 3000 and 2500 s records 3500 s. The result
        // is kept from going below zero.
        float earlier = 0f;
        foreach (var v in metagameData.victoryData) earlier += v.playTime;
        // The arrays are cloned because the statistics go on changing; a shared array would alter
        // the stored record with them.
        metagameData.victoryData.Add(new VictoryData
        {
            playTime = MathF.Max(0f, statsData.totalPlayTime - earlier),
            victoryDateTime = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture),
            stage7year = stageSevenData.year,
            usedCheat = stageData.usedCheat,
            stageTime = (float[])statsData.stageTime.Clone(),
            tapCount = (uint[])statsData.tapCount.Clone(),
            stageUnlockedTime = (float[])statsData.stageUnlockedTime.Clone(),
        });
    }

    /// <summary>
    /// Puts a copy of the template under victoryHolder, or under this object when there is no
    /// holder. Returns null, with an error logged, when the template is missing or lacks the
    /// component, so callers must check the result.
    /// </summary>
    T? Create<T>(GameObject? template) where T : Component
    {
        if (template == null) { Log.Error("Missing victory screen template"); return null; }
        var go = Instantiate(template, victoryHolder != null ? victoryHolder : transform, false);
        go.SetActive(true);
        var view = go.GetComponent<T>();
        // The copy is destroyed too, or a screen that nothing controls would stay up.
        if (view == null) { Log.Error("The victory screen template has no " + typeof(T).Name); Destroy(go); }
        return view;
    }

    /// <summary>The record the screens show: the last one, or an empty one in a save that lost its records.</summary>
    public VictoryData lastRecord =>
        metagameData.victoryData.Count > 0 && metagameData.victoryData[^1] != null ? metagameData.victoryData[^1] : new VictoryData();

    public void CrawlContinue()
    {
        // The field is null once the crawl has gone, so a second call cannot open a second victory
        // screen.
        if (victoryCrawlView == null) return;
        victoryCrawlView.continueButton?.onClick.RemoveListener(onCrawlContinue);
        Destroy(victoryCrawlView.gameObject);
        victoryCrawlView = null;
        ShowVictoryScreen();
    }

    void ShowVictoryScreen()
    {
        cameraService?.ResetPositionAndSize();
        victoryView = Create<VictoryView>(victoryDisplayTemplate);
        if (victoryView == null) return;
        victoryView.continueButton?.onClick.AddListener(onVictoryContinue);
        victoryView.subscribeButton?.onClick.AddListener(onSubscribe);
        var record = lastRecord;
        if (victoryView.statsDescrip != null) victoryView.statsDescrip.text = StatsText(metagameData.victoryCount, record);
        // Decides between the sign-up controls and the notice that stands in for them: exactly one
        // of the two is switched on.
        bool newsletter = NewsletterConfigured;
        if (victoryView.subscribeUnavailableText != null) victoryView.subscribeUnavailableText.gameObject.SetActive(!newsletter);
        victoryView.subscribeEmailInput?.gameObject.SetActive(newsletter);
        victoryView.subscribeButton?.gameObject.SetActive(newsletter);
        // The count is unsigned, so it is capped at int.MaxValue before the cast, which could
        // otherwise turn it negative. UserReportPanel hears this signal and sends the report.
        highScoreSignal.Dispatch(new VictoryHighScore((int)Math.Min(metagameData.victoryCount, int.MaxValue), record.playTime));
    }

    public static string StatsText(uint victoryCount, VictoryData record)
    {
        var inv = CultureInfo.InvariantCulture;
        // Whole minutes, with the seconds dropped: 7500 s gives 125, shown as 2 hours and 5
        // minutes. A negative time counts as zero, and the upper bound keeps the cast within a
        // long.
        long minutesTotal = (long)Math.Clamp(MathF.Floor(MathF.Max(0f, record.playTime) / 60f), 0f, long.MaxValue / 2);
        string playTime = string.Format(inv, "{0} hours and {1} minutes", minutesTotal / 60, minutesTotal % 60);
        // Summed as ulong, since several uint counts together can pass the uint range. A record
        // without counts, such as the empty one from lastRecord, shows 0 taps.
        ulong taps = 0;
        if (record.tapCount != null) foreach (var t in record.tapCount) taps += t;
        return "You achieved your " + victoryCount.OrdinalFormat() + " victory in " + playTime + "!"
            + "<br>It took " + string.Format(inv, "{0:#,0}", taps) + " taps and " + string.Format(inv, "{0:#,0}", MathF.Round(record.stage7year))
            + " galactic years for your civilization to achieve Ascension.";
    }

    // ---- high scores ---------------------------------------------------------------------------------

    void OnReportSubmitted(UserReportSubmittedData data)
    {
        // Mood and exception reports end in the same signal, so the category picks out the
        // high-score ones. Waiting for a successful delivery means the new time has been sent
        // before the table is asked for.
        if (!data.success || data.userReport == null || !data.userReport.categories.Contains(UserReport.highScoreCategory)) return;
        RequestHighScores();
    }

    public void RequestHighScores()
    {
        string baseUrl = Constants.reportUrl, project = Constants.reportProjectId;
        highScoreUrl = baseUrl + highScorePath;
        // Without an address or a project no request is made, and the table is simply not filled.
        if (baseUrl.Length == 0 || project.Length == 0)
        {
            Log.Warning("High scores are unavailable: the report service is not configured");
            return;
        }
        highScoreRequest = Http.Get(highScoreUrl + "?" + HighScoreQuery(project, Platform.deviceId, metagameData.victoryCount));
    }

    /// <summary>
    /// Builds the query in the order of the pairs, for example
    /// ProjectIdentifier=p&amp;PlayerId=x&amp;Category=3&amp;RankBy=time&amp;ContextRows=2. The
    /// category is the victory count, so third victories are ranked among themselves.
    /// </summary>
    public static string HighScoreQuery(string projectId, string playerId, uint category)
    {
        var pairs = new[]
        {
            ("ProjectIdentifier", projectId), ("PlayerId", playerId), ("Category", category.ToString(CultureInfo.InvariantCulture)),
            ("RankBy", "time"), ("ContextRows", "2"),
        };
        var sb = new StringBuilder();
        foreach (var (k, v) in pairs)
        {
            if (sb.Length > 0) sb.Append('&');
            // Both sides are escaped, so an & or = inside a value cannot split the pair: "a&b"
            // becomes "a%26b".
            sb.Append(Uri.EscapeDataString(k)).Append('=').Append(Uri.EscapeDataString(v));
        }
        return sb.ToString();
    }

    protected override void Update()
    {
        // Result is read only once the task has completed, so the frame never waits for the
        // network.
        if (highScoreRequest != null && highScoreRequest.IsCompleted)
        {
            var task = highScoreRequest;
            // Cleared before the reply is handled, so each reply is handled once.
            highScoreRequest = null;
            OnHighScoreReply(task);
        }
        if (newsletterRequest != null && newsletterRequest.IsCompleted)
        {
            var result = newsletterRequest.Result;
            newsletterRequest = null;
            if (!result.ok) Log.Error("Newsletter sign-up failed: " + RichTextEscape.Escape(result.error, 120));
        }
    }

    /// <summary>
    /// A failed request, an unreadable reply and a screen closed in the meantime all end in the
    /// same log entry, told apart by the reason.
    /// </summary>
    void OnHighScoreReply(Task<HttpResult> task)
    {
        var result = task.Result;
        string reason = result.ok ? "" : result.error;
        List<HighScoreData>? rows = null;
        // A refused reply may have left some rows behind; dropping them keeps half a table off the
        // screen.
        if (result.ok && !HighScoreReply.TryParse(result.text, out rows, out reason)) rows = null;
        // The player can press continue while the request is under way, and VictoryContinue then
        // destroys the view.
        if (rows != null && victoryView == null) reason = "the victory screen is gone";
        if (rows == null || victoryView == null)
        {
            Log.Error("Unable to fetch high scores.\nUrl: " + Http.LogForm(highScoreUrl) + "\nResponse: " + RichTextEscape.Escape(result.text, 200)
                + "\n" + RichTextEscape.Escape(reason, 200));
            return;
        }
        // The same id that went out as PlayerId in the query.
        victoryView.SetHighScoreData(rows, Platform.deviceId);
    }

    // ---- newsletter ----------------------------------------------------------------------------------

    public static bool NewsletterConfigured =>
        NetworkSettings.Url(NetworkSettings.NewsletterUrl).Length > 0 && NetworkSettings.Key(NetworkSettings.NewsletterApiKey, 20).Length > 0
        && NetworkSettings.Key(NetworkSettings.NewsletterListId, 22).Length > 0;

    /// <summary>
    /// Both Apple names are merged into "iOS"; a platform not listed goes out under its own name.
    /// </summary>
    public static string PlatformField => Platform.platformName switch
    {
        "Android" => "Android",
        "iPhone" or "IPhonePlayer" => "iOS",
        var name => name,
    };

    public void Subscribe()
    {
        // Covers both a screen that has closed and one built without the input field.
        if (victoryView?.subscribeEmailInput == null) return;
        var input = victoryView.subscribeEmailInput;
        if (!NewsletterConfigured) Log.Warning("The newsletter is unavailable: it is not configured");
        else
        {
            var fields = new List<KeyValuePair<string, string>>
            {
                new("api_key", NetworkSettings.Key(NetworkSettings.NewsletterApiKey, 20)),
                new("email", input.text),
                new("list", NetworkSettings.Key(NetworkSettings.NewsletterListId, 22)),
                new("referrer", "In Game"),
                new("gdpr", "true"),
                new("Platform", PlatformField),
                new("ReleaseGroup", "Victory"),
            };
            // Only starts the request; Update picks up the result and logs a failure.
            newsletterRequest = Http.PostForm(NetworkSettings.Url(NetworkSettings.NewsletterUrl) + newsletterPath, fields);
        }
        // Overwrites the typed address, so it must stay after the fields have been read from the
        // input.
        input.text = VictoryView.thankYouText;
    }

    // ---- the new run ---------------------------------------------------------------------------------

    public void VictoryContinue()
    {
        // Keeps a second press from resetting the game again.
        if (victoryView == null) return;
        Log.Info("Yaaaay! Victory!");
        // Every stage drops its last run's scene, so each first visit sets it up afresh.
        for (int stage = 1; stage <= StageTransitionModel.lastStage; stage++) stageTransition.ResetStage(stage);
        // The victory screen has already taken its figures from the record by now, so the reset
        // cannot change what the player was shown.
        gameSaverService.ResetDataForVictory();
        victoryView.continueButton?.onClick.RemoveListener(onVictoryContinue);
        victoryView.subscribeButton?.onClick.RemoveListener(onSubscribe);
        Destroy(victoryView.gameObject);
        victoryView = null;
        creditsView = Create<CreditsView>(creditsTemplate);
        // Without a credits screen there is no close event to wait for, so the sequence ends here;
        // otherwise the pause and the audio source would be held for good.
        if (creditsView == null) { CreditsClosed(); return; }
        creditsView.onClose += onCreditsClosed;
        Log.Info("Showing Credits");
    }

    void CreditsClosed()
    {
        // Null when VictoryContinue comes here directly because no credits could be created.
        if (creditsView != null)
        {
            creditsView.onClose -= onCreditsClosed;
            Destroy(creditsView.gameObject);
            creditsView = null;
        }
        if (reservedSource != null) audioService.ReleaseReservedSfxSource(reservedSource);
        reservedSource = null;
        Log.Info("Closing Credits");
        // Must be cleared before the transition starts: while it is true, the listener set in
        // Awake stops time at the end of every transition, and the new run would open frozen.
        isRunning = false;
        stageTransition.TransitionTo(1, false, 7);
        // Gives back the one pause taken in OnVictory. It must run once for each sequence, as the
        // pauses are counted.
        time.Resume();
    }
}
