using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// The feedback form reached from the menu, and the sender of the automatic reports: the first exception of
/// each focus period and each victory's time (whose delivery asks for the high-score table). A report is
/// prepared when the menu opens, so it shows the game as it was; a mood button sends it.
/// </summary>
public class UserReportPanel : InjectedView
{
    public const int summaryLength = 30;
    public const int maxScreenshotSize = 1024;
    /// <summary>What a frame spends at most on the menu's report's save: a late game's takes several frames' worth.</summary>
    public TimeSpan saveSliceBudget = TimeSpan.FromMilliseconds(1.5);

    [Inject] public GameSaverService gameSaver { get; private set; } = null!;
    [Inject] public MenuToggledSignal menuToggleSignal { get; private set; } = null!;
    [Inject] public StageTransitionModel stageTransitionData { get; private set; } = null!;
    [Inject] public StatsModel statsModel { get; private set; } = null!;
    [Inject] public CreateHighScoreSignal highScoreSignal { get; private set; } = null!;
    [Inject] public UserReportSubmittedSignal reportSubmittedSignal { get; private set; } = null!;

    public InputField? DescriptionInput;
    public bool IsSelfReporting, SendEventsToAnalytics;
    public Image? ThumbnailViewer;
    /// <summary>The box the thumbnail is fitted into (its frame), optional.</summary>
    public RectTransform? thumbnailFrame;
    public Vector2 thumbnailBox = new(300f, 170f);
    public ShinyButton? UserReportButton, CancelReportButton;
    public GameObject? UserReportForm;
    public GameObject? ThanksText;
    public UIText? statusText, errorText;
    public CategoryEntry[] categoryToggles = [];
    public SubmitEntry[] submitButtons = [];
    public GameObject? SubmitButtonsHolder, SubmitStatusHolder;

    public UserReport? CurrentUserReport;
    public bool isCreatingUserReport, isSubmitting, sentExceptionLog;
    public readonly UserReportClient client = new();
    Texture2D? thumbnailShown;
    bool warnedNoProjectId, menuOpen;
    // The report whose save is being written, and what is called once it is attached.
    UserReport? savingFor;
    Action<UserReport>? onSaved;
    // A mood tapped before the report was ready: it is sent once the report is.
    SubmitEmotion? waitingEmotion;

    readonly ConcurrentQueue<string> exceptions = new();
    readonly Action<string, string> onException;
    TweenHandle thanksGrow, thanksShrink;

    public UserReportPanel()
    {
        onException = HandleException;
    }

    protected override void Awake()
    {
        base.Awake();
        client.Configure(Constants.reportUrl, Constants.reportProjectId);
        if (World.Current != null) client.frameCapture = FrameCapture.Of(World.Current);
        Log.AddExceptionListener(onException);
        UserReportButton?.onClick.AddListener(ShowForm);
        CancelReportButton?.onClick.AddListener(() => CloseUserReport(false, false));
        Listen(menuToggleSignal, OnMenuToggled);
        Listen(highScoreSignal, SendHighscore);
        foreach (var entry in submitButtons)
        {
            var emotion = entry.emotion;
            entry.button?.onClick.AddListener(() => SubmitUserReport(emotion, false));
        }
        UserReportForm?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Log.RemoveExceptionListener(onException);
        DropSaving();
        base.OnDestroy();
    }

    void OnMenuToggled(bool open)
    {
        menuOpen = open;
        if (open) CreateUserReport(null, true);
        else
        {
            if (isSubmitting) return; // the send in flight keeps its report
            CurrentUserReport = null;
            isCreatingUserReport = false;
            waitingEmotion = null;
            DropSaving();
            UserReportForm?.SetActive(false);
        }
    }

    public bool IsSubmitting() => isSubmitting;

    public void CreateUserReport(Action<UserReport>? callback) => CreateUserReport(callback, false);

    // The menu's report takes its save a slice a frame (the game is paused under the menu, so the slices add up to
    // the state at its opening); the automatic reports take it at once, as the game goes on.
    void CreateUserReport(Action<UserReport>? callback, bool forMenu)
    {
        if (isCreatingUserReport) return;
        isCreatingUserReport = true;
        ClearForm();
        client.TakeScreenshot(maxScreenshotSize, maxScreenshotSize);
        client.CreateUserReport(report =>
        {
            // The menu closed while its screenshot was taken: that preparation was dropped.
            if (forMenu && !menuOpen) return;
            // A missing setting stays missing for the run: say it once, not at every opening of the menu.
            if (string.IsNullOrEmpty(report.projectIdentifier) && !warnedNoProjectId)
            {
                warnedNoProjectId = true;
                Log.Warning("The report's project identifier is not set");
            }
            DropSaving();
            savingFor = report;
            onSaved = callback;
            try { gameSaver.saveDataSnapshot.Begin(gameSaver.gameData); }
            catch (Exception e) { SaveFailed(e); }
            AttachSave(forMenu ? saveSliceBudget : TimeSpan.MaxValue);
        });
    }

    void AttachSave(TimeSpan budget)
    {
        var report = savingFor;
        if (report == null) return;
        var snapshot = gameSaver.saveDataSnapshot;
        try
        {
            if (snapshot.isWriting && !snapshot.Continue(budget)) return;
            if (snapshot.isDone)
                report.attachments.Add(new UserReportAttachment("Save Game", "userReportSave.gd", "application/octet-stream", snapshot.ToArray()));
        }
        catch (Exception e) { SaveFailed(e); }
        var callback = onSaved;
        savingFor = null;
        onSaved = null;
        CurrentUserReport = report;
        isCreatingUserReport = false;
        callback?.Invoke(report);
        if (waitingEmotion is { } emotion)
        {
            waitingEmotion = null;
            SubmitUserReport(emotion, false);
        }
    }

    // The report still goes out, without the save: it says what the player wrote.
    static void SaveFailed(Exception e) => Log.Error("The report's save could not be written: " + e.Message);

    void DropSaving()
    {
        if (savingFor != null) gameSaver?.saveDataSnapshot.Cancel();
        savingFor = null;
        onSaved = null;
    }

    void ClearForm()
    {
        if (DescriptionInput != null) DescriptionInput.text = "";
        foreach (var c in categoryToggles) if (c.toggle != null) c.toggle.isOn = false;
        if (statusText != null) statusText.text = "";
        errorText?.gameObject.SetActive(false);
        client.ClearScreenshots();
        CurrentUserReport?.fields.Clear();
        SubmitButtonsHolder?.SetActive(true);
        SubmitStatusHolder?.SetActive(false);
    }

    public void ShowForm()
    {
        ShowThumbnail();
        UserReportForm?.SetActive(true);
    }

    // The first screenshot of the prepared report, whole and centred; hidden when the report has none (headless).
    void ShowThumbnail()
    {
        var picture = CurrentUserReport != null && CurrentUserReport.screenshots.Count > 0 ? CurrentUserReport.screenshots[0].picture : null;
        thumbnailShown = picture;
        if (ThumbnailViewer == null) return;
        var shown = thumbnailFrame != null ? thumbnailFrame.gameObject : ThumbnailViewer.gameObject;
        shown.SetActive(picture != null);
        if (picture == null) return;
        ThumbnailViewer.sprite = Sprite.Create(picture, 100f, "Screenshot");
        ThumbnailViewer.preserveAspect = true;
        if (thumbnailFrame != null)
        {
            float scale = MathF.Min(thumbnailBox.X / picture.width, thumbnailBox.Y / picture.height);
            thumbnailFrame.sizeDelta = new Vector2(picture.width * scale, picture.height * scale) + new Vector2(12f, 12f);
        }
    }

    public void SubmitUserReport(SubmitEmotion emotion, bool autoGenerated)
    {
        if (isSubmitting) return;
        if (CurrentUserReport == null)
        {
            // Tapped while the report's screenshot or save is still being taken: sent as soon as it is ready.
            if (!autoGenerated && isCreatingUserReport) waitingEmotion = emotion;
            return;
        }
        isSubmitting = true;
        var report = CurrentUserReport;
        string description = DescriptionInput?.text ?? "";
        report.summary = description.Length > summaryLength ? description[..summaryLength] : description;
        foreach (var c in categoryToggles)
            if (c.toggle != null && c.toggle.isOn && !report.categories.Contains(c.category.ToString())) report.categories.Add(c.category.ToString());
        var inv = CultureInfo.InvariantCulture;
        int stage = stageTransitionData.activeStage;
        int sub = stage >= 0 && stage < stageTransitionData.activeSubStage.Length ? stageTransitionData.activeSubStage[stage] : 0;
        report.AddField("Version", gameSaver.GetVersionNumber());
        report.AddField("Emotion", emotion.ToString());
        report.AddField("Stage", string.Format(inv, "{0}-{1}", stage, sub));
        report.AddField("PlayTime", statsModel.totalPlayTime.ToString("0.0", inv));
        report.AddField("SessionTime", statsModel.sessionTime.ToString("0.0", inv));
        report.AddField("Description", description);
        Log.Info("Sending User Report");
        client.SendUserReport(report,
            (upload, _) => { if (statusText != null) statusText.text = string.Format(inv, "{0:P}", upload); },
            (success, sent) =>
            {
                reportSubmittedSignal.Dispatch(new UserReportSubmittedData(success, sent));
                if (success || autoGenerated) CloseUserReport(true, autoGenerated);
                else
                {
                    // With no report service set, trying again cannot help: say so instead of blaming the connection.
                    if (errorText != null)
                    {
                        errorText.text = client.isConfigured ? FeedbackSceneBuilder.errorMessage : FeedbackSceneBuilder.unavailableMessage;
                        errorText.gameObject.SetActive(true);
                    }
                    isSubmitting = false;
                }
            });
    }

    public void CloseUserReport(bool success, bool autoGenerated)
    {
        isSubmitting = false;
        waitingEmotion = null;
        UserReportForm?.SetActive(false);
        ClearForm();
        if (success && !autoGenerated && ThanksText != null) PopThanks(ThanksText.transform);
    }

    void PopThanks(Transform t)
    {
        thanksGrow.Cancel();
        thanksShrink.Cancel();
        t.localPosition = Vector3.Zero;
        t.localScale = Vector3.Zero;
        t.gameObject.SetActive(true);
        thanksGrow = Tween.Scale(t, 1f, 0.5f).SetEase(Ease.OutBack).SetUnscaled();
        thanksShrink = Tween.Scale(t, 0f, 0.5f).SetDelay(1.5f).SetUnscaled().OnComplete(() =>
        {
            // Parked beside a portrait screen, and hidden too: a wide window would show it there.
            Tween.MoveLocal(t, new Vector3(1000f, 0f, 0f), 0.1f).SetUnscaled().OnComplete(() => t.gameObject.SetActive(false));
            Tween.Scale(t, 1f, 0.1f).SetUnscaled();
        });
    }

    public void SendHighscore(VictoryHighScore score)
    {
        CreateUserReport(report =>
        {
            if (DescriptionInput != null) DescriptionInput.text = "High Score!";
            report.categories.Add(UserReport.highScoreCategory);
            report.AddField("High Score Time", TimeSpan.FromSeconds(Math.Clamp(score.playTimeSeconds, 0f, 1e9f)).ToString("c", CultureInfo.InvariantCulture));
            report.AddField("High Score Category", score.victoryCount.ToString(CultureInfo.InvariantCulture));
            SubmitUserReport(SubmitEmotion.Happy, true);
        });
    }

    /// <summary>Heard on any thread that logs an exception: handed over to the main thread.</summary>
    public void HandleException(string condition, string stackTrace) => exceptions.Enqueue(condition);

    // Its own method: a closure in Update would be made every frame, exception or not.
    void ReportException(string condition) =>
        CreateUserReport(report =>
        {
            if (DescriptionInput != null) DescriptionInput.text = "Exception: " + condition;
            report.categories.Add(UserReport.exceptionCategory);
            SubmitUserReport(SubmitEmotion.Sad, true);
        });

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) sentExceptionLog = false;
    }

    protected override void Update()
    {
        while (exceptions.TryDequeue(out var condition))
        {
            if (sentExceptionLog) continue;
            sentExceptionLog = true;
            ReportException(condition);
        }
        // A report prepared after the form opened (or replacing it) brings its own screenshot.
        if (UserReportForm != null && UserReportForm.activeSelf)
        {
            var first = CurrentUserReport != null && CurrentUserReport.screenshots.Count > 0 ? CurrentUserReport.screenshots[0].picture : null;
            if (first != thumbnailShown) ShowThumbnail();
        }
        AttachSave(saveSliceBudget);
        client.isSelfReporting = IsSelfReporting;
        client.sendEventsToAnalytics = SendEventsToAnalytics;
        // A mood tapped before the report was ready shows as sending already.
        bool sending = isSubmitting || waitingEmotion != null;
        SubmitButtonsHolder?.SetActive(!sending);
        SubmitStatusHolder?.SetActive(sending);
        client.Update();
    }
}
