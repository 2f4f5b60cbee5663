/*
 * Checks the visible world rectangle that CameraService keeps for a frame, and the reset of the
 * camera to its default position and size.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Services;

public class CameraServiceTests : IDisposable
{
    readonly GameRig rig = new();
    readonly CameraService service;

    public CameraServiceTests() => service = rig.Get<CameraService>();
    public void Dispose() => rig.Dispose();

    [Fact]
    public void TheWorldRectangleIsWorkedOutOncePerFrame()
    {
        rig.Frame();
        var cam = service.Cam!;
        Assert.Equal("Main Camera", cam.name);
        // 540 x 960 pixels at size 5: 2.8125 by 5 world units either side of the camera.
        Assert.Equal(new Rect(-2.8125f, -5f, 5.625f, 10f), service.cameraWorldRect);
        cam.transform.position = new Vector3(4, 0, -10);
        // The camera has moved, but within the same frame the stored rectangle still has its old
        // edge; the next frame brings it to 4 - 2.8125 = 1.1875.
        Assert.Equal(-2.8125f, service.cameraWorldRect.x);
        rig.Frame();
        Assert.Equal(4 - 2.8125f, service.cameraWorldRect.x, 4);
    }

    [Fact]
    public void ResetPutsTheCameraBack()
    {
        var cam = service.Cam!;
        // Changes depth as well as x and y, so the reset must restore all three.
        cam.transform.position = new Vector3(3, 3, -4);
        cam.orthographicSize = 12;
        service.ResetPositionAndSize();
        Assert.Equal(new Vector3(0, 0, -10), cam.transform.position);
        Assert.Equal(5f, cam.orthographicSize);
    }
}
