using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Raylib;
using SevenAges.Game.Tests.Window;

namespace SevenAges.Game.Galaxy.Tests;

/// <summary>Stage 7 in the real window: Sol's system with the first colony, the System view of a star with a ringed gas giant, then that planet close up.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class StageSevenWindowTests
{
    public const string SolShot = "sevenages-stage7-sol-system.png", SystemShot = "sevenages-stage7-ringed-system.png",
        PlanetShot = "sevenages-stage7-ringed-planet.png";
    readonly RaylibBackend backend;

    public StageSevenWindowTests(RaylibWindowFixture fixture) => backend = fixture.Backend;

    [Fact]
    public void ARingedPlanetWearsItsRingAroundIt()
    {
        using var g = new WindowGame(backend, "galaxy");
        var scene = g.scene;
        var binder = g.binder;
        g.Seconds(0.1f);
        binder.GetInstance<StageTransitionModel>()!.stagesUnlocked[7] = true;
        binder.GetInstance<StageTransitionService>()!.TransitionTo(7, false);
        g.Seconds(3f);
        var m = scene.StageManager(7).GetComponent<StageSevenManager>()!;
        var t = m.scene!.galaxyTransitioner;
        var spawner = m.scene!.galaxySpawner;
        // The stars come in slices of real time: a loaded machine makes fewer a frame.
        Assert.True(Patience.Until(() => !spawner.spawningStars, Patience.Short, () => g.Steps(1), pauseMilliseconds: 0));
        var sol = t.SelectedCb!.star!;
        // A ringed gas giant with bands: rings, the round mask and the scrolling layers in one picture.
        static bool Ringed(CelestialBodyData b) => b.rings is { Length: > 0 } r && r[0].radius > 0f
            && b.type == CelestialBodyType.GasGiant && b.subType != CelestialBodySubType.Cloudless;
        var target = m.Galaxy!.stars.Values.Where(s => s.generatedData.childCelestialData.Any(Ringed))
            .OrderBy(s => Vector2.Distance(s.generatedData.position, sol.generatedData.position)).First();
        t.TransitionToSystem(sol, false);
        g.Seconds(1.5f);
        g.Shot(SolShot);
        // Three victory layers round Sol: 45 dashed rings on random planes.
        sol.UpdateSwarmDisplay(3, true);
        g.Seconds(0.5f);
        Assert.Equal(45, sol.swarmHolder!.childCount);
        Assert.Equal(new[] { 0.7f, 1.0f, 1.3f }, sol.swarmHolder.Children.Select(c => MathF.Round(c.GetComponent<ShapeRenderer>()!.radius, 3)).Distinct().Order());
        g.Shot("sevenages-stage7-victory-rings.png");
        sol.HideSwarmDisplay(true);
        t.TransitionToGalaxy(sol, true);
        g.Seconds(1.2f);
        t.TransitionToSystem(target, false);
        // Long enough for the first scan to show every body.
        g.Seconds(8f);
        g.Shot(SystemShot);

        var body = target.celestialBodies.Where(b => Ringed(b.data!)).OrderByDescending(b => b.data!.radius).First();
        t.TransitionToCelestialBody(body, false);
        g.Seconds(1.5f);
        var shot = g.Shot(PlanetShot);

        // The front half of the first ring shows in front of the planet in the ring's colour.
        var ring = body.ringHolder!.GetChild(0).GetComponent<PlanetRing>()!;
        var front = ring.front!;
        float mid = (front.angleStart + front.angleEnd) * 0.5f * Mathf.Deg2Rad;
        var at = front.transform.TransformPoint(MathF.Cos(mid) * front.radius, MathF.Sin(mid) * front.radius);
        var px = binder.GetInstance<CameraService>()!.Cam!.WorldToScreenPoint(at);
        var seen = shot.GetPixel((int)px.X, (int)px.Y);
        var space = GalaxySceneBuilder.spaceColor;
        Assert.True(MathF.Abs(seen.r - space.r) + MathF.Abs(seen.g - space.g) + MathF.Abs(seen.b - space.b) > 0.2f, "ring: " + seen);
    }
}
