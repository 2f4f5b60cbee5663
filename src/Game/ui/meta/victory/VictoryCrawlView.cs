/*
 * Shows the text for the current victory count and year, and reveals the continue button once
 * enough time has been counted. VictoryManager creates the view, listens to its button and
 * destroys it.
 */
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>The text after a victory, typing itself out; its continue button appears after a while on unscaled time.</summary>
public class VictoryCrawlView : InjectedView
{
    [Inject] public StageSevenDataModel stageSevenData { get; private set; } = null!;
    [Inject] public MetaGameDataModel metagameData { get; private set; } = null!;

    public float buttonRevealTime = 15f;
    public float accum;
    public UIText? victoryText;
    public ShinyButton? continueButton;
    public TeletypeText? teleText;

    protected override void Awake()
    {
        base.Awake();
        continueButton?.gameObject.SetActive(false);
        if (victoryText != null) victoryText.text = VictoryText.For(metagameData.victoryCount, stageSevenData.year);
        teleText?.Play();
    }

    protected override void Update()
    {
        // Unscaled, because VictoryManager holds the game paused while this is shown and scaled
        // time could stand still.
        accum += Time.unscaledDeltaTime;
        if (accum >= buttonRevealTime && continueButton != null && !continueButton.gameObject.activeSelf)
            continueButton.gameObject.SetActive(true);
    }
}
