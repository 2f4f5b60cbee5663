using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Asks the store for a rating prompt once per saved game, on the first arrival in stage 6.
/// Desktop builds come from no store: the request is noted and declined.</summary>
public class RequestReviewView : InjectedView
{
    public const int reviewStage = 6;

    [Inject] public StageTransitionEndSignal transitionEndSignal { get; private set; } = null!;
    [Inject] public GameDataModel gameData { get; private set; } = null!;

    protected override void Awake()
    {
        base.Awake();
        Listen(transitionEndSignal, OnTransitionEnd);
    }

    void OnTransitionEnd(StageTransitionData data)
    {
        if (data.stage != reviewStage || gameData.requestedReview) return;
        gameData.requestedReview = true;
        Log.Info("Requesting Review");
        StoreReview.RequestReview();
    }
}
