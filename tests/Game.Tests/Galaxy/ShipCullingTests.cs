/*
 * Checks that leaving ships out of drawing and updating while the camera cannot see them changes
 * nothing the player could notice. Start boots a stage, Send or Transports puts ships into it, and
 * the tests then move the camera and step a frame. DrawnWhereSeen compares the frame's submitted
 * draw list with each part's bounds. The tests cover the edge of the view, the drawing order after
 * a fleet returns, the state of ships that flew unseen, and the cargo gauges that sleep meanwhile.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Galaxy.Tests;

public class ShipCullingTests
{
    /// <summary>
    /// The caller takes over the rig and must dispose it; the home settlement is the first one in
    /// the model.
    /// </summary>
    static (StageRig rig, StageSevenManager m, StageSevenDataModel model, GalaxySettlementData home) Start()
    {
        var rig = new StageRig(7);
        var model = rig.Get<StageSevenDataModel>();
        return (rig, rig.Manager<StageSevenManager>(7), model, model.settlements.Values.First());
    }

    // Colony ships from the first colony to the first body of each of the next stars with bodies.
    static void Send(StageRig rig, Galaxy galaxy, GalaxySettlementData home, int ships, GalaxyBuildingId level)
    {
        // Takes stars in the order the galaxy holds them, not by distance, and sends fewer ships
        // if too few stars have bodies.
        foreach (var star in galaxy.generatedStars.Values.Where(s => s.id != home.parentStarId && s.childCelestialData.Count > 0).Take(ships))
            rig.Get<ColonizeCelestialSignal>().Dispatch(new GalaxySettlementCreationData
            {
                sourceStarId = home.parentStarId, sourceCelestialId = home.parentCelestialId,
                destStarId = star.id, destCelestialId = star.childCelestialData[0].id, colonyBuilding = level,
            });
    }

    // Every part is drawn exactly when its own box meets the camera's view; the ship parts drawn, in submission order.
    static List<Renderer> DrawnWhereSeen(RenderSystem render, Camera cam, IReadOnlyCollection<Renderer> parts)
    {
        var view = cam.worldRect;
        var drawn = new List<Renderer>();
        // The list describes the last frame rendered, so a frame must run between moving the
        // camera and calling this.
        foreach (ref readonly var c in render.drawList.Submitted) if (c.source is Renderer r && parts.Contains(r)) drawn.Add(r);
        foreach (var p in parts)
        {
            var b = p.bounds;
            // Boxes that only touch the view's edge count as seen. The check runs both ways: a
            // part in view but not drawn fails, and so does one drawn out of view.
            Assert.Equal(b.xMax >= view.xMin && b.xMin <= view.xMax && b.yMax >= view.yMin && b.yMin <= view.yMax, drawn.Contains(p));
        }
        return drawn;
    }

    [Theory]
    [InlineData(GalaxyViewMode.Galaxy, 1f, 0f)]
    [InlineData(GalaxyViewMode.Galaxy, 0f, -1f)]
    [InlineData(GalaxyViewMode.Galaxy, -1f, 1f)]
    [InlineData(GalaxyViewMode.System, 1f, 1f)]
    [InlineData(GalaxyViewMode.Planet, -1f, 0f)]
    public void AShipIsLeftOutOnlyWhileTheCameraSeesNoneOfIt(GalaxyViewMode mode, float dirX, float dirY)
    {
        var (rig, m, model, home) = Start();
        using var _ = rig;
        var galaxy = m.Galaxy!;
        var homeStar = galaxy.stars[home.parentStarId];
        Send(rig, galaxy, home, 1, GalaxyBuildingId.Colony5);
        // The ship just sent is the last in the list.
        var ship = galaxy.ships.Last();
        var t = m.scene!.galaxyTransitioner;
        t.TransitionToGalaxy(null, true);
        rig.Frames(60);
        // The planet view is reached through the system view, so that mode makes both transitions.
        if (mode != GalaxyViewMode.Galaxy) t.TransitionToSystem(homeStar, true);
        if (mode == GalaxyViewMode.Planet) t.TransitionToCelestialBody(homeStar.celestialBodies.First(b => b.data?.id == home.parentCelestialId), true);
        model.timeRate = StageSevenRulesProps.Build(0, 0).extraFastYearTimeRate;
        rig.Frames(90);
        // The ship first flies for 90 frames to get clear of its start, then time stops so that
        // only the camera moves during the sweep.
        model.timeRate = 0f;
        rig.Frames(30);
        Assert.Equal(mode, model.viewMode);
        Assert.True(ship.display!.activeSelf);

        var render = RenderSystem.Of(rig.host.World);
        var cam = render.MainCamera!;
        var parts = ship.display.GetComponentsInChildren<Renderer>();
        var view = cam.worldRect;
        var half = new Vector2(view.width, view.height) / 2f;
        // The largest width or height among the parts sets the scale of the sweep, so it suits
        // each view mode.
        float size = 0f;
        foreach (var p in parts) size = MathF.Max(size, MathF.Max(p.bounds.width, p.bounds.height));
        // The ship's position from two sizes inside the view's edge (or corner) to two sizes beyond it, in fine steps.
        bool wasOut = false, wasIn = false;
        for (int i = 0; i <= 80; i++)
        {
            // Runs from -2 sizes at i = 0 through 0 at i = 40 to +2 sizes at i = 80, in steps of a
            // twentieth of the size.
            float d = size * (i / 20f - 2f);
            // Out of view it keeps its place with it: its objects take it before they are read.
            ship.WriteBack();
            var at = ship.transform.position;
            // Half the view plus d puts the ship at the edge in the given direction. A direction
            // of 0 keeps it centred on that axis, and two non-zero ones aim at a corner.
            var off = new Vector2(dirX * (half.X + d), dirY * (half.Y + d));
            cam.transform.position = new Vector3(at.X - off.X, at.Y - off.Y, cam.transform.position.Z);
            rig.Frame();
            bool anySeen = DrawnWhereSeen(render, cam, parts).Count > 0;
            // Only one direction is required: a hidden ship must have no part in view, but a ship
            // out of view need not be hidden yet.
            if (render.IsHidden(ship.gameObject)) { Assert.False(anySeen); wasOut = true; }
            else wasIn |= anySeen;
        }
        // Both states must have occurred, or the sweep would have proved nothing.
        Assert.True(wasOut && wasIn);
    }

    [Fact]
    public void AFleetComingIntoViewAtOnceDrawsInTheOrderItAlwaysDid()
    {
        var (rig, m, model, home) = Start();
        using var _ = rig;
        var galaxy = m.Galaxy!;
        m.scene!.galaxyTransitioner.TransitionToGalaxy(null, true);
        rig.Frames(60);
        Send(rig, galaxy, home, 12, GalaxyBuildingId.Colony3);
        // Time stops so that the ships stay put and the lists can be compared element by element.
        model.timeRate = 0f;
        rig.Frames(30);
        var render = RenderSystem.Of(rig.host.World);
        var cam = render.MainCamera!;
        var at = cam.transform.position;
        var parts = galaxy.ships.SelectMany(s => s.display!.GetComponentsInChildren<Renderer>()).ToHashSet();
        List<Renderer> Drawn() => DrawnWhereSeen(render, cam, parts);

        var before = Drawn();
        // More than half of the parts must be in view at first, or equal lists would say little.
        Assert.True(before.Count > parts.Count / 2);
        cam.transform.position = at + new Vector3(400f, 0f, 0f);
        rig.Frame();
        Assert.Empty(Drawn());
        Assert.All(galaxy.ships, s => Assert.True(render.IsHidden(s.gameObject)));
        cam.transform.position = at;
        rig.Frame();
        // Compares sequence as well as contents, since the order of submission must be the same
        // after the whole fleet returns at once.
        Assert.Equal(before, Drawn());

        // Switched off while out of view and on again in view, as when the player leaves the stage and comes back.
        var holder = m.scene.shipHolder.gameObject;
        cam.transform.position = at + new Vector3(0f, -400f, 0f);
        rig.Frame();
        holder.SetActive(false);
        rig.Frame();
        cam.transform.position = at;
        // The camera returns and the holder is switched on before the same frame, so showing the
        // ships and enabling them fall together.
        holder.SetActive(true);
        rig.Frame();
        Assert.Equal(before, Drawn());
    }

    // Two games alike, one's camera looking away while the transports fly, arrive, load and set off again: back in
    // view, every ship is where, headed and loaded as in the game whose camera saw them all along, to the bit.
    [Fact]
    public void AShipComingBackIntoViewIsWhereItWouldHaveBeen()
    {
        var (away, ma, modelAway, _) = Start();
        using var _a = away;
        var shipsAway = Transports(away, ma);
        var (seen, ms, modelSeen, _) = Start();
        using var _s = seen;
        var shipsSeen = Transports(seen, ms);
        Assert.Equal(shipsSeen.Count, shipsAway.Count);
        var camAway = RenderSystem.Of(away.host.World).MainCamera!;
        var camSeen = RenderSystem.Of(seen.host.World).MainCamera!;
        // Equal camera sizes keep the zoom from being a difference between the two games.
        camAway.orthographicSize = camSeen.orthographicSize = 60f;
        var at = camAway.transform.position;
        camAway.transform.position = at + new Vector3(5000f, 0f, 0f);
        modelAway.timeRate = modelSeen.timeRate = StageSevenRulesProps.Build(0, 0).extraFastYearTimeRate;
        int arrivals = 0;
        for (int i = 0; i < 300; i++)
        {
            // Phases are noted before the frame, so a ship counts once when it enters Accelerating
            // and not for each frame it stays there.
            var phases = shipsAway.Select(s => s.data.phase).ToList();
            away.Frame();
            seen.Frame();
            arrivals += shipsAway.Where((s, k) => s.data.phase != phases[k] && s.data.phase == ShipTravelPhase.Accelerating).Count();
            Assert.All(shipsSeen, s => Assert.False(s.kept.on));
        }
        Assert.All(shipsAway, s => Assert.True(s.kept.on));
        // Without at least one new departure the unseen flight would not have covered unloading
        // and loading.
        Assert.True(arrivals > 0);
        camAway.transform.position = at;
        away.Frame();
        seen.Frame();
        // Positions and angle are compared by their bits, so even the smallest drift from a
        // different way of summing the steps shows up.
        static string Held(GalaxyShip s) =>
            $"{Bits(s.transform.position)} {BitConverter.SingleToInt32Bits(s.transform.localAngle)} {s.transform.localPosition} "
            + $"{s.data.timeTraveling} {s.data.phase} {s.data.resources} {s.transportShipDisplay!.fillAmt} {s.detail!.vertexCount}";
        static string Bits(Vector3 v) => $"{BitConverter.SingleToInt32Bits(v.X)},{BitConverter.SingleToInt32Bits(v.Y)},{BitConverter.SingleToInt32Bits(v.Z)}";
        Assert.All(shipsAway, s => Assert.False(s.kept.on));
        Assert.Equal(shipsSeen.Select(Held), shipsAway.Select(Held));
    }

    // Transports under way between home and its nearest neighbour, settled for them, in the galaxy view.
    static List<GalaxyShip> Transports(StageRig rig, StageSevenManager m)
    {
        TradeRoute.Open(rig, 1);
        rig.Frames(60);
        // Keeps only ships with a cargo gauge that are shown, which leaves out idle ones.
        return m.Galaxy!.ships.Where(s => s.transportShipDisplay != null && s.display!.activeSelf).ToList();
    }

    [Fact]
    public void AGaugeOutOfViewSleepsAndIsSetBeforeItIsDrawnAgain()
    {
        var (rig, m, model, home) = Start();
        using var _ = rig;
        var ships = Transports(rig, m);
        Assert.NotEmpty(ships);
        var render = RenderSystem.Of(rig.host.World);
        var cam = render.MainCamera!;
        var at = cam.transform.position;
        Assert.All(ships, s => Assert.False(s.transportShipDisplay!.updatesAsleep));

        // What the gauge's renderers hold; what it would set them to from what it shows now.
        static string Held(TransportShipDisplay g) =>
            $"{g.background!.color} {g.shipRenderer!.color} {g.fillBar!.color} {g.fillBar.size} {g.fillBar.transform.localPosition}";
        // Applies the gauge's present values before reading, and so changes the renderers; what
        // was drawn must be read first.
        static string Set(TransportShipDisplay g) { g.Apply(); return Held(g); }

        cam.transform.position = at + new Vector3(400f, 0f, 0f);
        rig.Frame();
        var before = ships.Select(s => Held(s.transportShipDisplay!)).ToList();
        Assert.All(ships, s => Assert.True(render.IsHidden(s.gameObject) && s.transportShipDisplay!.updatesAsleep));
        // Out of view, each carries another load under another colour.
        foreach (var s in ships)
        {
            // A quarter load in whole numbers, for example 100 / 4 = 25, moves the bar, and the
            // new colour alters the tint.
            s.data.resources = s.data.maxResources / 4;
            s.transportShipDisplay!.color = new Color(0.2f, 0.9f, 0.4f, 1f);
        }
        rig.Frames(3);
        // The renderers still hold the old values after three frames, which shows that the
        // sleeping gauge does no work.
        Assert.Equal(before, ships.Select(s => Held(s.transportShipDisplay!)));

        cam.transform.position = at;
        rig.Frame();
        foreach (var s in ships)
        {
            var g = s.transportShipDisplay!;
            Assert.False(render.IsHidden(s.gameObject) || g.updatesAsleep);
            string drawn = Held(g);
            // The values at the moment of drawing equal a fresh Apply, so the gauge was brought up
            // to date within the frame in which it returned.
            Assert.Equal(Set(g), drawn);
            // They must also differ from the old values, or a gauge that was not refreshed could
            // pass.
            Assert.DoesNotContain(drawn, before);
        }
    }
}
