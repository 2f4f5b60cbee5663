using SevenAges.Engine;

namespace SevenAges.Game.Molecules;

/// <summary>
/// The boost gauge: an arc round the boost button that closes toward its middle as the boost is spent. Where the
/// pointer is a mouse, a caption beside the button tells how to boost while the left button steers.
/// </summary>
public class BoostDisplay : InjectedView
{
    [Inject] public StageRulesService? stageRules { get; private set; }
    [Inject] public InputService? input { get; private set; }
    public Snake? snake;
    public ShinyButton? boostButton;
    public ArcGraphic? boostIndicator;
    /// <summary>Shown only without touch: a mouse's left button steers, so the on-screen button can't be held as well.</summary>
    public GameObject? mouseHint;
    /// <summary>Radians: the arc when the boost is full.</summary>
    public float startAngle, endAngle;

    public const string mouseHintText = "Hold the right button<br>to boost while steering";

    protected override void Update()
    {
        if (mouseHint != null && input != null && mouseHint.activeSelf == input.touchSupported) mouseHint.SetActive(!input.touchSupported);
        if (stageRules == null || snake == null || boostIndicator == null) return;
        float a = stageRules.StageTwoRules.boostAmount;
        if (!(a > 0f)) return;
        float span = endAngle - startAngle;
        float shrink = (span - span * snake.BoostTime / a) * 0.5f;
        boostIndicator.startAngle = startAngle + shrink;
        boostIndicator.endAngle = endAngle - shrink;
    }
}
