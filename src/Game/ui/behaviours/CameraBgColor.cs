using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Gives the main camera the background colour of each stage as a transition begins.</summary>
public class CameraBgColor : InjectedView
{
    [Inject] public StageTransitionStartSignal transitionStart { get; private set; } = null!;
    [Inject] public PaletteService paletteService { get; private set; } = null!;
    [Inject] public CameraService cameraService { get; private set; } = null!;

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
        var palette = paletteService?.cameraBackground;
        var cam = cameraService?.Cam;
        if (palette == null || cam == null || palette.Count == 0) return;
        cam.backgroundColor = palette.GetColor(data.stage - 1);
    }
}
