namespace SevenAges.Game;

/// <summary>Stage 5's manager; does nothing until the stage is built.</summary>
public class StageFiveManager : InjectedView, IStageManager
{
    public void Init(bool isInitialCall) { }
    public void OnTransitionTo(StageTransitionData data) { }
    public void OnTransitionAway(bool toMenu) { }
    public void Cleanup() { }
}
