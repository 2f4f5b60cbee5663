namespace SevenAges.Game;

/// <summary>Stage 7's manager; does nothing until the stage is built.</summary>
public class StageSevenManager : InjectedView, IStageManager
{
    public void Init(bool isInitialCall) { }
    public void OnTransitionTo(StageTransitionData data) { }
    public void OnTransitionAway(bool toMenu) { }
    public void Cleanup() { }
}
