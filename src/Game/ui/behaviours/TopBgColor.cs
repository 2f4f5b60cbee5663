using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>Gives the top bar the colour of each stage as a transition begins.</summary>
public class TopBgColor : InjectedView
{
    [Inject] public StageTransitionStartSignal transitionStart { get; private set; } = null!;
    [Inject] public PaletteService paletteService { get; private set; } = null!;
    public VectorImage? bgImage;

    protected override void Awake()
    {
        base.Awake();
        transitionStart?.AddListener(OnTransitionStart);
    }

    protected override void OnDestroy()
    {
        transitionStart?.RemoveListener(OnTransitionStart);
        base.OnDestroy();
    }

    void OnTransitionStart(StageTransitionData data)
    {
        var palette = paletteService?.topBg;
        if (palette == null || bgImage == null || palette.Count == 0) return;
        bgImage.color = palette.GetColor(data.stage - 1);
    }
}
