/*
 * Polls the lives count every frame, showing the out-of-lives object at exactly zero and enabling
 * the continue button only above zero, the same condition that the manager's continue handler
 * checks again before it spends a life.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Creatures;

/// <summary>Keeps the death panel's continue button in step with the lives left.</summary>
public class DeadScreen : InjectedView
{
    public GameObject? outOfLives;
    public ShinyButton? deadContinueButton;
    [Inject] public StageFourDataModel? dataModel { get; private set; }

    protected override void Update()
    {
        if (dataModel == null) return;
        bool none = dataModel.creatureLives == 0;
        if (outOfLives != null && outOfLives.activeSelf != none) outOfLives.SetActive(none);
        if (deadContinueButton != null) deadContinueButton.interactable = dataModel.creatureLives > 0;
    }
}
