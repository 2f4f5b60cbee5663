using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Scales a world object to a share of the camera's visible world rectangle, every frame after the camera moved.</summary>
public sealed class ScaleToScreenSize : InjectedView
{
    [Inject] public CameraService? cameraService { get; private set; }
    public Vector2 additionalMargin;
    public Vector2 percentage = Vector2.One;
    public bool controlX = true;
    public bool controlY = true;
    /// <summary>Depth follows the vertical values.</summary>
    public bool controlZ;

    protected override void LateUpdate()
    {
        if (cameraService == null) return;
        var r = cameraService.cameraWorldRect;
        var s = transform.localScale;
        float h = r.height * percentage.Y + additionalMargin.Y;
        if (controlX) s.X = r.width * percentage.X + additionalMargin.X;
        if (controlY) s.Y = h;
        if (controlZ) s.Z = h;
        if (s != transform.localScale) transform.localScale = s;
    }
}
