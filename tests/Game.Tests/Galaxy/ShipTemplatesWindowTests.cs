/*
 * Draws all the ship templates through the Raylib window, saves a picture of them and checks a few
 * pixels. The test places the ships in a fresh world, steps it, and has the backend capture the
 * frame it presents. Px then finds where a point of a ship lies in the picture and At reads its
 * colour.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Raylib;
using SevenAges.Game.Tests.Window;
using SevenAges.Tests.Window;

namespace SevenAges.Game.Galaxy.Tests;

/// <summary>The ten ships drawn by the real window: colony ships above, transports with half-full gauges below.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class ShipTemplatesWindowTests
{
    public const string ShotPath = "sevenages-ships.png";
    readonly RaylibBackend backend;

    /// <summary>
    /// The backend belongs to the fixture, so this class only borrows it and does not dispose it.
    /// </summary>
    public ShipTemplatesWindowTests(RaylibWindowFixture fixture) => backend = fixture.Backend;

    [Fact]
    public void DrawsEveryShipLevel()
    {
        using var world = new World();
        GalaxyShipTemplates.Register();
        world.screenWidth = backend.ScreenWidth;
        world.screenHeight = backend.ScreenHeight;
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.backgroundColor = new Color(0.02f, 0.03f, 0.08f, 1f);
        camera.orthographicSize = 5f;
        const float scale = 2.8f;
        var ships = new List<GalaxyShip>();
        foreach (var (id, path) in GalaxyShipData.shipTemplatePaths)
        {
            bool isTransport = id >= GalaxyBuildingId.Transport1;
            // Counted from 0 here to serve as the column: the third level is 2 and stands at x =
            // 0.
            int level = isTransport ? id - GalaxyBuildingId.Transport1 : id - GalaxyBuildingId.Colony1;
            var ship = EngineObject.Instantiate(Assets.Load<GameObject>(path)!, null, false).GetComponent<GalaxyShip>()!;
            ship.transform.position = new Vector3(-2.2f + level * 1.1f, isTransport ? -2f : 2f, 0f);
            ship.transform.localScale = new Vector3(scale, scale, 1f);
            ship.display!.SetActive(true);
            ships.Add(ship);
        }
        for (int i = 0; i < 3; i++) world.Step(1f / 60f);
        // The capture has to be asked for before Present, and LastCapture read after it.
        backend.CaptureNextFrame();
        backend.Present(world);
        var shot = backend.LastCapture!;
        Assert.True(shot.SavePng(Path.Combine(Path.GetTempPath(), ShotPath)));

        // Scales the local point by the display's X scale and adds the ship's position. Rotation
        // is ignored, so it holds only for ships that are not turned and are scaled evenly, as
        // here.
        Vector2 Px(GalaxyShip ship, Vector2 local)
        {
            var d = ship.display!.transform.lossyScale.X;
            var p = ship.transform.position + new Vector3(local.X * d, local.Y * d, 0f);
            var s = camera.WorldToScreenPoint(p);
            return new Vector2(s.X, s.Y);
        }
        Color At(Vector2 p) => shot.GetPixel((int)p.X, (int)p.Y);
        var colony = ships[0];
        PixelAssert.Near(new Color(0.86f, 0.9f, 0.95f, 1f), At(Px(colony, new Vector2(0f, 0.62f))), "colony hull", 12f / 255f);
        // The table lists five colony ships first, so index 5 is the first transport.
        var transport = ships[5];
        var gauge = transport.transportShipDisplay!;
        // The test never sets the fill, so this is the template's own value. The gauge fills from
        // below: the point at y = -0.4 shows the fill colour and the one at 0.3 the empty colour.
        Assert.Equal(0.5f, gauge.fillAmt);
        PixelAssert.Near(gauge.fillColor, At(Px(transport, new Vector2(0.62f, -0.4f))), "filled half of the gauge", 12f / 255f);
        PixelAssert.Near(gauge.color, At(Px(transport, new Vector2(0.62f, 0.3f))), "empty half of the gauge", 12f / 255f);
    }
}
