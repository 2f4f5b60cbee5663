/*
 * Tests how the camera moves: dragging, coasting and zooming with CameraPanner, then the shake
 * driven by TraumaModel and the CameraFollower. Input is faked through rig.input and takes effect
 * when a frame is run, so a test sets the pointer first and steps afterwards. Expected positions
 * are in world units and are worked out from the frame count and the damping or decay per frame.
 * The pan tests act on the camera held by CameraService, the shake test on that camera's parent.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Services;

public class CameraPannerTests : IDisposable
{
    // 960 px tall at size 5: 96 px a world unit.
    const float Unit = 96f;
    readonly GameRig rig = new();
    readonly CameraPanner panner;
    readonly Transform cam;

    public CameraPannerTests()
    {
        panner = new GameObject("Panner").AddComponent<CameraPanner>();
        // 500 units to either side, too wide for a drag to reach; the test of the bounds sets
        // narrower ones.
        panner.bounds = new Bounds(Vector3.Zero, new Vector3(1000, 1000, 0));
        cam = rig.Get<CameraService>().Cam!.transform;
    }

    public void Dispose() => rig.Dispose();

    /// <summary>Presses at the centre, drags right one unit a frame for <paramref name="frames"/> frames, holds still, releases.</summary>
    void Flick(int frames, int stillFrames = 0)
    {
        // 270 by 480 is the centre of the 540 by 960 screen.
        float x = 270;
        rig.input.MoveTo(x, 480).Press();
        rig.Frame();
        for (int i = 0; i < frames; i++)
        {
            x += Unit;
            rig.input.MoveTo(x, 480);
            rig.Frame();
        }
        rig.Frames(stillFrames);
        rig.input.Release();
        rig.Frame();
    }

    [Fact]
    public void TheGrabbedPointStaysUnderTheFingerAndAFlickCoastsDownToAStop()
    {
        Flick(3);
        Assert.False(panner.isDragging);
        // Dragged three units right: the camera moved three left. The speed is the release point against
        // the mean of the last three pointer positions (two units back, one back, and the release again):
        // a third of a unit a frame, damped once in the release frame.
        const float v = -1f / 3f * 0.95f;
        Assert.Equal(v, panner.postDragVelocity.X, 4);
        // The release frame already coasts by one step: -3 from the drag and about -0.317 from the
        // speed.
        Assert.Equal(-3f + v, cam.position.X, 3);
        rig.Frame();
        Assert.Equal(v * 0.95f, panner.postDragVelocity.X, 4);
        // The speed shrinks by 0.95 a frame, so from 0.317 it takes just under 70 frames to fall
        // to 0.01, where coasting ends; 200 leave plenty of room.
        rig.Frames(200);
        Assert.True(panner.postDragVelocity.Length() <= 0.01f);
        float stopped = cam.position.X;
        rig.Frames(5);
        Assert.Equal(stopped, cam.position.X);
        Assert.Equal(0f, cam.position.Y, 4);
        Assert.Equal(-10f, cam.position.Z);
    }

    [Fact]
    public void ADragHeldStillBeforeReleaseLeavesNoSpeed()
    {
        // Three still frames fill the averaged positions with the release point, so the
        // difference, and with it the speed, is zero.
        Flick(3, stillFrames: 3);
        Assert.Equal(0f, panner.postDragVelocity.Length(), 4);
        Assert.Equal(-3f, cam.position.X, 3);
    }

    [Fact]
    public void CoastingIntoABoundStopsThereAtOnce()
    {
        // A width of 8 puts the limit at -4. The flick ends near -3.317, the next two frames reach
        // about -3.618 and -3.903, and the third would pass the limit, so it is held at -4 and the
        // speed is cleared.
        panner.bounds = new Bounds(Vector3.Zero, new Vector3(8, 8, 0));
        Flick(3);
        rig.Frames(2);
        Assert.True(cam.position.X > -4f && panner.postDragVelocity.X < -0.2f);
        rig.Frame();
        Assert.Equal(-4f, cam.position.X);
        Assert.Equal(Vector2.Zero, panner.postDragVelocity);
    }

    [Fact]
    public void APinchStopsACoastAndTheZoomKeepsToItsLimits()
    {
        Flick(3);
        rig.input.touchSupported = true;
        // A second finger turns the touch into a pinch, which ends the coast at once.
        rig.input.Touch(0, TouchPhase.Began, 100, 100).Touch(1, TouchPhase.Began, 200, 100);
        rig.Frame();
        Assert.Equal(Vector2.Zero, panner.postDragVelocity);

        rig.input.touchSupported = false;
        var camera = rig.Get<CameraService>().Cam!;
        // One notch changes the size by 1, from 5 to 4. The large scrolls that follow run into the
        // limits, 3 when zooming in and 20 when zooming out.
        rig.input.Scroll(1);
        rig.Frame();
        Assert.Equal(4f, camera.orthographicSize);
        rig.input.Scroll(50);
        rig.Frame();
        Assert.Equal(3f, camera.orthographicSize);
        rig.input.Scroll(-50);
        rig.Frame();
        Assert.Equal(20f, camera.orthographicSize);
        panner.ResetZoom();
        Assert.Equal(5f, camera.orthographicSize);
    }

    [Fact]
    public void ADisabledPannerNeitherPansNorZoomsAndEnablingClearsTheSpeed()
    {
        panner.Disable();
        Flick(3);
        Assert.Equal(0f, cam.position.X);
        // Puts a speed in by hand, since the flick on the disabled panner cannot show whether
        // Enable clears one.
        panner.postDragVelocity = new Vector2(1, 0);
        panner.Enable();
        Assert.True(panner.enabled);
        Assert.Equal(Vector2.Zero, panner.postDragVelocity);
        // Negative infinity fills the remembered pointer positions, so none from before the panner
        // was enabled can count towards a later speed.
        Assert.All(panner.prevFramePos, p => Assert.True(float.IsNegativeInfinity(p.X)));
    }
}

public class CameraShakeTests : IDisposable
{
    readonly GameRig rig = new();
    readonly TraumaModel trauma;
    readonly GameObject shaker;

    public CameraShakeTests()
    {
        // The scene's own shake view, which moves the main camera's holder.
        var view = rig.scene.root.GetComponentInChildren<CameraMovementView>()!;
        shaker = view.shakerHolder!;
        // The shake moves the parent, so the camera's own position stays free for panning.
        Assert.Same(rig.Get<CameraService>().Cam!.transform.parent, shaker.transform);
        trauma = rig.Get<TraumaModel>();
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void AShakeDecaysOnGameTimeAndFreezesWhilePaused()
    {
        trauma.trauma = 0.5f;
        rig.Frames(31);
        // Trauma falls by 0.4 a second: after 31 frames 0.5 has become about 0.293.
        Assert.Equal(0.5f - 0.4f * 31 / 60f, trauma.trauma, 4);
        var moved = shaker.transform.position;
        Assert.NotEqual(Vector3.Zero, moved);
        // The limit is 0.125, from 0.5 cubed times 2 times 0.5, plus a small tolerance. It uses
        // the starting trauma, which is higher than the present one.
        Assert.True(MathF.Abs(moved.X) <= 0.5f * 0.5f * 0.5f * 2f * 0.5f + 1e-4f);

        Time.timeScale = 0f;
        rig.Frames(30);
        Assert.Equal(moved, shaker.transform.position);
        Assert.Equal(0.5f - 0.4f * 31 / 60f, trauma.trauma, 4);

        Time.timeScale = 1f;
        // 31 + 44 = 75 frames are 1.25 s, and 1.25 * 0.4 = 0.5 uses up the trauma. The 30 paused
        // frames do not count.
        rig.Frames(44); // 1.25 s of game time in all
        Assert.Equal(0f, trauma.trauma, 5);
        Assert.Equal(0f, shaker.transform.position.Length(), 4);
    }

    [Fact]
    public void TheAsteriskAddsAJolt()
    {
        rig.input.Type("*");
        rig.Frame();
        // The jolt of 0.4 is added before the decay of the same frame, so one step of 0.4 / 60 is
        // already gone.
        Assert.Equal(0.4f - 0.4f / 60f, trauma.trauma, 4);
    }

    [Fact]
    public void AFollowerKeepsItsOffsetBlendedTowardsTheOrigin()
    {
        var follower = new GameObject("Follower").AddComponent<CameraFollower>();
        follower.offset = new Vector3(0, 0, 10);
        follower.followAmount = 0.5f;
        rig.Get<CameraService>().Cam!.transform.position = new Vector3(2, 3, -10);
        rig.Frame();
        // Camera plus offset is (2, 3, 0), and an amount of 0.5 puts the follower halfway between
        // the origin and that point.
        Assert.Equal(new Vector3(1, 1.5f, 0), follower.transform.position);
        follower.followAmount = 4f;
        rig.Frame();
        // An amount of 4 gives the same as 1: the blend is clamped and does not overshoot the
        // target.
        Assert.Equal(new Vector3(2, 3, 0), follower.transform.position);
    }
}
