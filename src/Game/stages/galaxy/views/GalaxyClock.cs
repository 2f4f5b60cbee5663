/*
 * Displays the whole part of the saved year as text and its fraction as the angle of a hand, both
 * refreshed every frame. The rate buttons all go through SetRate, which stores the new rate, plays
 * a sound and closes the strip. Highlights are not polled: UpdateColors runs on Awake, at the end
 * of a stage transition and whenever the strip is opened or closed.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// The galaxy year on screen, a hand that turns once a year, and a strip of four rate buttons (pause,
/// play, fast, fastest) that set the saved year rate, the pace of the galaxy's economy.
/// </summary>
public class GalaxyClock : InjectedView
{
    [Inject] public StageSevenDataModel stageSevenData { get; private set; } = null!;
    [Inject] public StringChanger stringChanger { get; private set; } = null!;
    [Inject] public StageTransitionEndSignal transitionEnd { get; private set; } = null!;
    [Inject] public StageRulesService stageRules { get; private set; } = null!;
    [Inject] public AudioService? audioService { get; private set; }

    public GameObject? display;
    public Graphic? hand;
    public UIText? text;
    public ShinyButton? toggleButton;
    public GameObject? controlHolder;
    public ShinyButton? pauseButton, playButton, ffButton, fffButton;
    public Graphic? toggleGraphic;
    public Graphic? pauseGraphic, playGraphic, ffGraphic, fffGraphic;
    public AudioClip? pauseClip, resumeClip;

    public Color normalColor = Color.white;
    public Color highlightColor = new(0.6f, 0.6f, 0.65f, 1f);

    protected override void Awake()
    {
        base.Awake();
        var primary = PaletteLibrary.Find("Primary");
        // The palette's gray replaces the default highlight only when both the palette and that
        // entry exist.
        if (primary != null && primary.TryGetColor("Gray 4", out var gray)) highlightColor = gray;
        Listen(transitionEnd, _ => UpdateColors());
        toggleButton?.onClick.AddListener(OnToggleClick);
        pauseButton?.onClick.AddListener(OnPauseClick);
        playButton?.onClick.AddListener(OnPlayClick);
        ffButton?.onClick.AddListener(OnFFClick);
        fffButton?.onClick.AddListener(onFFFClick);
        UpdateColors();
    }

    public bool isOpen => controlHolder != null && controlHolder.activeSelf;

    // The longest year the label is sized for: laid out once, so gaining a digit later makes nothing new mid-game.
    const string widestYear = "0,000,000";
    bool laidOutWidest;

    protected override void Update()
    {
        if (stageSevenData == null) return;
        // Reading textInfo while the widest string is set forces its layout. The text shown before
        // is put back in the same frame, and the flag keeps this to one run.
        if (!laidOutWidest && text != null)
        {
            laidOutWidest = true;
            var shown = text.text;
            text.SetText(widestYear);
            _ = text.textInfo;
            text.text = shown;
        }
        float year = stageSevenData.year;
        // Splits the year into count and fraction: 12.25 shows 12 and turns the hand by 0.25 *
        // -360 = -90 degrees.
        int years = (int)MathF.Truncate(year);
        if (text != null) stringChanger?.UpdateString(text, "galaxyClock", years, "{0:#,0}", "");
        if (hand != null) hand.rectTransform!.localEulerAngles = new Vector3(0f, 0f, (year - years) * -360f);
    }

    public void Show() => display?.SetActive(true);
    public void Hide() => display?.SetActive(false);

    public void SetOpen(bool open)
    {
        controlHolder?.SetActive(open);
        UpdateColors();
    }

    public void OnToggleClick() => SetOpen(!isOpen);

    StageSevenRulesProps Rules => stageRules.StageSevenRules;

    public void OnPauseClick() => SetRate(0f, pauseClip, 1f);
    public void OnPlayClick() => SetRate(Rules.baseYearTimeRate, resumeClip, 1f);
    public void OnFFClick() => SetRate(Rules.fastYearTimeRate, resumeClip, 1.2f);
    public void onFFFClick() => SetRate(Rules.extraFastYearTimeRate, resumeClip, 1.5f);

    /// <summary>
    /// The rate has to be stored before SetOpen, because SetOpen repaints the buttons from the
    /// stored rate.
    /// </summary>
    void SetRate(float rate, AudioClip? clip, float pitch)
    {
        stageSevenData.timeRate = rate;
        if (clip != null) audioService?.PlaySfx(clip, pitch);
        SetOpen(false);
    }

    /// <summary>
    /// A rate changed from elsewhere shows only at the next call of this method. Exact float
    /// comparison works for the buttons because they store the very rule values compared here; a
    /// rate that equals none of them leaves the whole strip in the normal colour. At rate 0 the
    /// toggle and the hand are highlighted along with pause.
    /// </summary>
    public void UpdateColors()
    {
        if (stageSevenData == null) return;
        float rate = stageSevenData.timeRate;
        var rules = stageRules != null ? Rules : StageSevenRulesProps.Build(0, 0);
        Paint(pauseGraphic, rate == 0f);
        Paint(playGraphic, rate == rules.baseYearTimeRate);
        Paint(ffGraphic, rate == rules.fastYearTimeRate);
        Paint(fffGraphic, rate == rules.extraFastYearTimeRate);
        Paint(toggleGraphic, rate == 0f);
        Paint(hand, rate == 0f);
    }

    void Paint(Graphic? g, bool highlight)
    {
        if (g != null) g.color = highlight ? highlightColor : normalColor;
    }
}
