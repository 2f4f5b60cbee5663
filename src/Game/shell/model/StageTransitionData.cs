namespace SevenAges.Game;

/// <summary>One stage transition: payload of the transition signals and argument of OnTransitionTo.</summary>
public class StageTransitionData
{
    public int stage { get; set; }
    public int subStage { get; set; }
    /// <summary>The stage shown before; -1 when the menu closes.</summary>
    public int previousActiveStage { get; set; }
    /// <summary>The target stage's own sub-stage before this transition; -1 when the menu closes.</summary>
    public int previousActiveSubStage { get; set; }
    public bool isLoad { get; set; }
    public bool fromMenu { get; set; }
}
