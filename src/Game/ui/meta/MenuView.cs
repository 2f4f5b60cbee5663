using System.Collections;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// The in-game menu over every stage: its button opens it, pausing game time and telling the active stage
/// it went to the menu; it holds the player's settings, the version, a learn-more link and the credits.
/// Its open state is the panel's active state, changed at the end of the frame of the toggle.
/// </summary>
public class MenuView : InjectedView
{
    [Inject] public TimeService time { get; private set; } = null!;
    [Inject] public SettingsDataModel settings { get; private set; } = null!;
    [Inject] public GameLoadedSignal gameLoadedSignal { get; private set; } = null!;
    [Inject] public MenuToggledSignal menuToggleSignal { get; private set; } = null!;
    [Inject] public ToggleMenuVisibilitySignal toggleMenuVisibilitySignal { get; private set; } = null!;
    [Inject] public StageTransitionService stageTransitionService { get; private set; } = null!;
    [Inject] public LearningMoreSignal learningMore { get; private set; } = null!;
    [Inject] public GameSaverService gameSaver { get; private set; } = null!;

    public GameObject? display;
    public ShinyButton? openButton;
    public ShinyButton? closeButton;
    public ShinyButton? learnMoreButton;
    public ShinyButton? creditsButton;
    public GameObject? creditsTemplate;
    public Transform? creditsHolder;
    public Switch? tutorialEnabledToggle;
    public Switch? hapticsEnabledToggle;
    public Slider? musicVolumeSlider;
    public Slider? sfxVolumeSlider;
    public GameObject? hapticsRow;
    public UIText? versionText;
    /// <summary>The debug build's cheat row (gone in other builds).</summary>
    public EditorCheats? cheats;
    public ShinyButton? feedbackButton;
    /// <summary>The feedback form and the automatic reports.</summary>
    public UserReportPanel? feedback;

    public CreditsView? creditsView;

    int lastToggleFrame = -1;
    bool loaded;
    float shownMusic, shownSfx;

    public bool isOpen => display != null && display.activeSelf;

    protected override void Awake()
    {
        base.Awake();
        openButton?.onClick.AddListener(Toggle);
        closeButton?.onClick.AddListener(Toggle);
        Listen(toggleMenuVisibilitySignal, Toggle);
        learnMoreButton?.onClick.AddListener(ClickLearnMore);
        creditsButton?.onClick.AddListener(ClickCredits);
        tutorialEnabledToggle?.onValueChanged.AddListener(ToggleTutorialEnabled);
        hapticsEnabledToggle?.onValueChanged.AddListener(ToggleHapticsEnabled);
        Listen(gameLoadedSignal, OnLoad);
    }

    /// <summary>Opens or closes the menu; a second request in the same frame is ignored, so pauses and resumes pair up.</summary>
    public void Toggle()
    {
        if (display == null) return;
        if (lastToggleFrame == Time.frameCount) return;
        lastToggleFrame = Time.frameCount;
        bool wasOpen = display.activeSelf;
        Log.Info(wasOpen ? "Closing Menu" : "Opening Menu");
        bool open = !wasOpen;
        menuToggleSignal.Dispatch(open);
        StartCoroutine(ApplyAtEndOfFrame(open));
    }

    // The frame is drawn (and any screenshot taken) without the menu first.
    IEnumerator ApplyAtEndOfFrame(bool open)
    {
        yield return WaitForEndOfFrame.Instance;
        display!.SetActive(open);
        if (open)
        {
            stageTransitionService.TransitionToMenu();
            time.Pause();
        }
        else
        {
            stageTransitionService.TransitionFromMenu();
            time.Resume();
        }
    }

    void OnLoad()
    {
        loaded = true;
        if (tutorialEnabledToggle != null) tutorialEnabledToggle.isOn = !settings.tutorialsDisabled;
        if (hapticsEnabledToggle != null) hapticsEnabledToggle.isOn = !settings.hapticsDisabled;
        musicVolumeSlider?.SetValueWithoutNotify(settings.musicVolume);
        sfxVolumeSlider?.SetValueWithoutNotify(settings.sfxVolume);
        shownMusic = musicVolumeSlider?.value ?? 0f;
        shownSfx = sfxVolumeSlider?.value ?? 0f;
        hapticsRow?.SetActive(Haptics.isSupported);
        if (versionText != null) versionText.text = gameSaver.GetVersionNumber();
        // The saved choice holds from the start, not only once the switch is touched.
        Haptics.enabled = !settings.hapticsDisabled;
    }

    protected override void Update()
    {
        // Until the settings are loaded the sliders show nothing worth keeping.
        if (!loaded) return;
        // Written when a slider moved, so a volume set elsewhere holds until the player touches the slider.
        if (musicVolumeSlider != null && musicVolumeSlider.value != shownMusic)
        {
            shownMusic = musicVolumeSlider.value;
            settings.musicVolume = Mathf.Clamp01(shownMusic);
        }
        if (sfxVolumeSlider != null && sfxVolumeSlider.value != shownSfx)
        {
            shownSfx = sfxVolumeSlider.value;
            settings.sfxVolume = Mathf.Clamp01(shownSfx);
        }
    }

    public void ToggleTutorialEnabled(bool on) => settings.tutorialsDisabled = !on;

    public void ToggleHapticsEnabled(bool on)
    {
        settings.hapticsDisabled = !on;
        Haptics.enabled = on;
    }

    /// <summary>Opens one of the active stage's links, picked at random, in the browser.</summary>
    public void ClickLearnMore()
    {
        learningMore.Dispatch();
        int stage = stageTransitionService.stageData.activeStage;
        if (!LearnMoreModel.learnMoreLinks.TryGetValue(stage, out var links) || links.Length == 0)
        {
            Log.Error("No learn-more links for stage " + stage.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        Platform.OpenUrl(links[Engine.Random.Range(0, links.Length)]);
    }

    public void ClickCredits()
    {
        if (creditsTemplate == null || creditsView != null) return;
        var panel = Instantiate(creditsTemplate, creditsHolder != null ? creditsHolder : transform, false);
        panel.SetActive(true);
        creditsView = panel.GetComponent<CreditsView>();
        if (creditsView == null)
        {
            Log.Error("The credits template has no CreditsView");
            Destroy(panel);
            return;
        }
        creditsView.onClose += OnCreditsClosed;
        Log.Info("Showing Credits");
    }

    void OnCreditsClosed()
    {
        if (creditsView != null)
        {
            creditsView.onClose -= OnCreditsClosed;
            Destroy(creditsView.gameObject);
        }
        creditsView = null;
        Log.Info("Closing Credits");
    }
}
