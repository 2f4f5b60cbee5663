using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// What the per-stage background colours share: when created they subscribe to the start of every stage
/// transition and recolour their target from their palette; they unsubscribe when destroyed.
/// </summary>
public abstract class StageBgColor : InjectedView
{
    [Inject] public StageTransitionStartSignal transitionStart { get; private set; } = null!;
    [Inject] public PaletteService paletteService { get; private set; } = null!;

    protected override void Awake()
    {
        base.Awake();
        Listen(transitionStart, OnTransitionStart);
    }

    /// <summary>Gives the target entry (stage − 1) of its palette; nothing without a palette or a target.</summary>
    protected abstract void OnTransitionStart(StageTransitionData data);
}
