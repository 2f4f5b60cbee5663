namespace SevenAges.Game;

/// <summary>The contract of the seven stage controllers; only the stage transitions call it.</summary>
public interface IStageManager
{
    void Init(bool isInitialCall);
    void OnTransitionTo(StageTransitionData data);
    void OnTransitionAway(bool toMenu);
    void Cleanup();
}
