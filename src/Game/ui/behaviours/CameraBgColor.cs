using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Gives the main camera the background colour of each stage as a transition begins.</summary>
public class CameraBgColor : StageBgColor
{
    [Inject] public CameraService cameraService { get; private set; } = null!;

    protected override void OnTransitionStart(StageTransitionData data)
    {
        var palette = paletteService?.cameraBackground;
        var cam = cameraService?.Cam;
        if (palette == null || cam == null || palette.Count == 0) return;
        cam.backgroundColor = palette.GetColor(data.stage - 1);
    }
}
