/*
 * Tests how a camera maps between screen pixels and world units, which camera counts as main, and
 * in what order views reach the draw list. MakeCamera puts cameras into the world held by the
 * class. Conversions are asked of the camera directly, while views are read after world.Step has
 * built them. xUnit makes a new instance for each test, so no camera carries over from one to the
 * next.
 */
using System.Numerics;

namespace SevenAges.Engine.Tests.Rendering;

public class CameraTests : IDisposable
{
    /// <summary>
    /// Must exist before a test makes objects, because new GameObject is given no world and still
    /// has to land in this one. The pixel numbers below rest on its 400 by 800 window.
    /// </summary>
    readonly World world = new() { screenWidth = 400, screenHeight = 800 };

    public void Dispose() => world.Dispose();

    Camera MakeCamera(string name, Vector3 pos, float size, string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = pos;
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        return cam;
    }

    [Fact]
    public void BoundsOfATurnedOrMirroredRectangleHoldAllItsCorners()
    {
        var square = new Rect(-1, -1, 2, 2);
        var turned = square.TransformBounds(Matrix3x2.CreateRotation(MathF.PI / 4));
        Assert.Equal(-MathF.Sqrt(2), turned.xMin, 4);
        Assert.Equal(MathF.Sqrt(2), turned.yMax, 4);
        // x runs from 1 to 4; times -2 it runs from -2 to -8, and plus 10 from 8 down to 2. The
        // result must be put back in order, as xMin 2 and width 6, not left with a negative width.
        var mirrored = new Rect(1, 2, 3, 4).TransformBounds(Matrix3x2.CreateScale(-2, 1) * Matrix3x2.CreateTranslation(10, 0));
        Assert.Equal(new Rect(2, 2, 6, 4), mirrored);
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 0f)]
    [InlineData(3f, -2f, 2.5f, 0f)]
    [InlineData(-7f, 11f, 10f, 30f)]
    public void ScreenAndWorldRoundTrip(float cx, float cy, float size, float angle)
    {
        var cam = MakeCamera("Cam", new Vector3(cx, cy, -10), size);
        cam.transform.angle = angle;
        // The z of a screen point is its distance from the camera: 10 in front of a camera at z
        // -10 is world z 0. The last pixel lies outside the window, so neither conversion may
        // clamp.
        foreach (var px in new[] { new Vector3(0, 0, 10), new Vector3(400, 800, 10), new Vector3(123, 456, 10), new Vector3(-50, 900, 10) })
        {
            var w = cam.ScreenToWorldPoint(px);
            var back = cam.WorldToScreenPoint(w);
            Assert.Equal(px.X, back.X, 2);
            Assert.Equal(px.Y, back.Y, 2);
            Assert.Equal(0f, w.Z, 3);
            Assert.Equal(10f, back.Z, 3);
        }
    }

    [Fact]
    public void ScreenOriginIsBottomLeftWithYUp()
    {
        var cam = MakeCamera("Cam", new Vector3(1, 2, -10), 5);
        // 400x800 window: 10 units high, 5 wide, centred on (1,2)
        var bl = cam.ScreenToWorldPoint(new Vector3(0, 0, 0));
        var tr = cam.ScreenToWorldPoint(new Vector3(400, 800, 0));
        Assert.Equal(-1.5f, bl.X, 4); Assert.Equal(-3f, bl.Y, 4);
        Assert.Equal(3.5f, tr.X, 4); Assert.Equal(7f, tr.Y, 4);
        Assert.Equal(new Vector3(200, 400, 10), cam.WorldToScreenPoint(new Vector3(1, 2, 0)));
        var r = cam.worldRect;
        Assert.Equal(-1.5f, r.xMin, 4); Assert.Equal(7f, r.yMax, 4);
        var vp = cam.ViewportToWorldPoint(new Vector3(1, 1, 0));
        Assert.Equal(tr.X, vp.X, 4); Assert.Equal(tr.Y, vp.Y, 4);
        // orthographicSize is half the height, so 800 pixels span 2 * 5 units.
        Assert.Equal(80f, cam.pixelsPerUnit, 3);
    }

    [Fact]
    public void MainIsTheFirstTaggedEnabledCameraElseTheFirst()
    {
        var a = MakeCamera("A", new Vector3(0, 0, -10), 5);
        Assert.Same(a, Camera.main);
        var b = MakeCamera("B", new Vector3(0, 0, -10), 5, "MainCamera");
        Assert.Same(b, Camera.main);
        b.enabled = false;
        Assert.Same(a, Camera.main);
        // B is still disabled here, so with A's object inactive no camera is left to fall back on.
        a.gameObject.SetActive(false);
        Assert.Null(Camera.main);
    }

    [Fact]
    public void ViewsFollowCameraDepthAndCarryTheClearColour()
    {
        var a = MakeCamera("A", new Vector3(0, 0, -10), 5);
        a.depth = 2; a.backgroundColor = Color.red;
        // Made second but with the lower depth, so B has to come first in the views.
        var b = MakeCamera("B", new Vector3(0, 0, -10), 5);
        b.depth = -1; b.clearFlags = CameraClearFlags.Nothing;
        world.Step();
        var views = RenderSystem.Of(world).drawList.Views;
        Assert.Equal(2, views.Length);
        Assert.Same(b, views[0].camera);
        Assert.Same(a, views[1].camera);
        Assert.Equal(Color.red, views[1].backgroundColor);
        Assert.Equal(CameraClearFlags.Nothing, views[0].clearFlags);
        var p = Vector2.Transform(new Vector2(0, 0), views[1].worldToScreen);
        Assert.Equal(new Vector2(200, 400), p);
    }
}
