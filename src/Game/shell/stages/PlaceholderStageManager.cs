namespace SevenAges.Game;

/// <summary>The manager of a stage that is not built yet; does nothing.</summary>
public class PlaceholderStageManager : InjectedView, IStageManager
{
    public void Init(bool isInitialCall) { }
    public void OnTransitionTo(StageTransitionData data) { }
    public void OnTransitionAway(bool toMenu) { }
    public void Cleanup() { }
}
