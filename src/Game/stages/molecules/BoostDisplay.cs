using SevenAges.Engine;

namespace SevenAges.Game.Molecules;

/// <summary>The boost gauge: an arc round the boost button that closes toward its middle as the boost is spent.</summary>
public class BoostDisplay : InjectedView
{
    [Inject] public StageRulesService? stageRules;
    public Snake? snake;
    public ShinyButton? boostButton;
    public ArcGraphic? boostIndicator;
    /// <summary>Radians: the arc when the boost is full.</summary>
    public float startAngle, endAngle;

    protected override void Update()
    {
        if (stageRules == null || snake == null || boostIndicator == null) return;
        float a = stageRules.StageTwoRules.boostAmount;
        if (!(a > 0f)) return;
        float span = endAngle - startAngle;
        float shrink = (span - span * snake.BoostTime / a) * 0.5f;
        boostIndicator.startAngle = startAngle + shrink;
        boostIndicator.endAngle = endAngle - shrink;
    }
}
