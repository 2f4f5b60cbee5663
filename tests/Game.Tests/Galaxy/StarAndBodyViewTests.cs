/*
 * Checks how stars, planets, rings, labels and cloud layers are shown in a running stage 7,
 * without a window. Most tests start a StageRig, reach objects through the stage manager's scene,
 * move the view or click, let game time pass, and then read the renderers' state. RingedSystem
 * does the longer journey to a ringed planet and hands the rig to its caller. The ring dresser
 * test needs no stage and runs its component in a bare World. View transitions take game time, so
 * colours and selections are read only after the rig has advanced.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;
using R = SevenAges.Game.GameResourceType;

namespace SevenAges.Game.Galaxy.Tests;

public class StarAndBodyViewTests
{
    /// <summary>
    /// A body counts as ringed only if its first ring has a radius above zero; a null array, an
    /// empty one, or a first entry of radius 0 does not count.
    /// </summary>
    static bool Ringed(CelestialBodyData b) => b.rings is { Length: > 0 } r && r[0].radius > 0f;

    /// <summary>The stage in the System view of the nearest star that has a ringed planet.</summary>
    internal static StageRig RingedSystem(out StageSevenManager m, out CelestialBody body)
    {
        // The rig is returned undisposed because m and body live in it. The caller must dispose
        // it, as the using in the test does.
        var rig = new StageRig(7);
        m = rig.Manager<StageSevenManager>(7);
        var galaxy = m.Galaxy!;
        var sol = m.scene!.galaxyTransitioner.SelectedCb!.star!.generatedData;
        var spawner = m.scene!.galaxySpawner;
        // The stars come in slices of real time: a loaded machine makes fewer a frame.
        Assert.True(Patience.Until(() => !spawner.spawningStars, Patience.Short, rig.Frame, pauseMilliseconds: 0));
        // Sorting by distance from the home star and taking the first makes the choice repeatable
        // for a given galaxy. First throws if no star has a ringed planet.
        var target = galaxy.stars.Values.Select(s => s.generatedData).Where(s => s.childCelestialData.Any(Ringed))
            .OrderBy(s => Vector2.Distance(s.position, sol.position)).First();
        // The view goes out to the galaxy before it enters the other system, and each move gets
        // 1.2 seconds to finish before the next step relies on it.
        m.scene!.galaxyTransitioner.TransitionToGalaxy(m.scene!.galaxyTransitioner.SelectedCb!.star, true);
        rig.Seconds(1.2f);
        m.scene!.galaxyTransitioner.TransitionToSystem(target.id, true);
        rig.Seconds(1.2f);
        body = m.scene!.galaxyTransitioner.SelectedStar!.celestialBodies.First(b => Ringed(b.data!));
        return rig;
    }

    [Fact]
    public void ARingedPlanetSitsInsideItsTurnedRings()
    {
        using var rig = RingedSystem(out var m, out var body);
        var holder = body.ringHolder!;
        Assert.Equal(body.data!.ringRotation, holder.localEulerAngles);
        var disc = body.baseShapeRenderer!;
        var center = disc.transform.position;
        // Only active children are taken, and their number must equal the ring entries with a
        // radius above zero, so an entry of radius 0 must not show as a ring.
        var rings = holder.Children.Where(c => c.gameObject.activeSelf).Select(c => c.GetComponent<PlanetRing>()!).ToList();
        Assert.Equal(body.data.rings!.Count(r => r.radius > 0f), rings.Count);
        foreach (var ring in rings)
        {
            // The disc is drawn between the two halves: the lower sorting order puts the back half
            // behind it and the higher one puts the front half over it.
            Assert.True(ring.back!.sortingOrder < disc.sortingOrder && disc.sortingOrder < ring.front!.sortingOrder);
            // The middle of the back half leans away from the viewer (larger z), the front half's towards it.
            Vector3 Mid(ShapeRenderer s)
            {
                // The middle of an arc is the mean of its end angles: an arc from 0 to 180 degrees
                // gives 90, the point (0, radius) before the transform is applied.
                float a = (s.angleStart + s.angleEnd) * 0.5f * Mathf.Deg2Rad;
                return s.transform.TransformPoint(MathF.Cos(a) * s.radius, MathF.Sin(a) * s.radius);
            }
            Assert.True(Mid(ring.back).Z > center.Z);
            Assert.True(Mid(ring.front).Z < center.Z);
            // Drawn as its projection: the plane's area shrinks by how far its normal leans from the view.
            var rot = body.data.ringRotation * Mathf.Deg2Rad;
            float scale = disc.transform.lossyScale.X;
            // The determinant of the 2D matrix is the factor by which it scales area. With a scale
            // of 1 and a ring turned 60 degrees about X and 0 about Y, cos 60 * cos 0 = 0.5, so
            // the ring must cover half its flat area. Abs ignores a mirrored projection.
            float det = MathF.Abs(ring.front.transform.localToWorld2D.GetDeterminant());
            Assert.Equal(scale * scale * MathF.Abs(MathF.Cos(rot.X) * MathF.Cos(rot.Y)), det, 4);
        }
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void TradeTogglesNeverImportAndExportAtOnce()
    {
        using var rig = new StageRig(7);
        var m = rig.Manager<StageSevenManager>(7);
        var star = m.scene!.galaxyTransitioner.SelectedCb!.star!;
        var stock = star.settlementData!.resources;
        var changed = new List<uint>();
        // Each signal adds the star's id to the list, so its length counts the changes and its
        // contents show which star reported them.
        rig.Get<GalaxyStarImportExportChangedSignal>().AddListener(changed.Add);

        // Without a route's resource the toggles do nothing.
        star.ImportClick();
        Assert.Empty(changed);

        // The star holds no Xenon entry at first. The import click below has to create one with
        // amount 0, or the lookup after it would throw.
        Assert.False(stock.ContainsKey(R.Xenon));
        star.ShowImportExportIndicators(R.Xenon);
        Assert.True(star.importButton!.gameObject.activeSelf && star.exportButton!.gameObject.activeSelf);
        Assert.Equal("", star.routeResourceAmount!.text);
        star.ImportClick();
        Assert.Equal(0, stock[R.Xenon].amount);
        Assert.True(stock[R.Xenon].importing);
        Assert.Equal(UIColor.Green, star.importButton.color);
        // Switching export on must switch import off in the same click; a second export click then
        // clears both, so a resource can also be left untraded.
        star.ExportClick();
        Assert.True(stock[R.Xenon].exporting);
        Assert.False(stock[R.Xenon].importing);
        Assert.Equal((UIColor.DarkPurple, UIColor.Green), (star.importButton.color, star.exportButton.color));
        star.ExportClick();
        Assert.False(stock[R.Xenon].exporting || stock[R.Xenon].importing);
        // Three ids for three effective clicks: import on, export on, export off. The click made
        // before a resource was chosen added none.
        Assert.Equal(new[] { star.generatedData.id, star.generatedData.id, star.generatedData.id }, changed);

        // The buttons sit above the ring, export to the right of import, the amount beside export.
        star.UpdateSettlementIndicatorSize(0);
        var ex = star.exportButton.transform.localPosition;
        var im = star.importButton.transform.localPosition;
        // The heights are compared with a small tolerance because they are floats; the signs alone
        // settle which side of the star each button is on.
        Assert.True(ex.X > 0f && im.X < 0f && ex.Y > 0f && MathF.Abs(ex.Y - im.Y) < 1e-5f);
        Assert.Equal(ex + new Vector3(0.22f, 0f, 0f), star.routeResourceAmount.transform.localPosition);

        star.HideImportExportIndicators();
        Assert.Null(star.selectedRouteResource);
        Assert.False(star.importButton.gameObject.activeSelf || star.routeResourceAmount.gameObject.activeSelf);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void DepositLabelsShowWhatIsLeftAndStepAsideCloseUp()
    {
        using var rig = new StageRig(7);
        var m = rig.Manager<StageSevenManager>(7);
        var t = m.scene!.galaxyTransitioner;
        var home = t.SelectedCb!;
        var colony = rig.Get<StageSevenDataModel>().settlements[home.data!.id];
        var palette = PaletteLibrary.Find("Stage 7 Resource Abundances")!;
        // Only active labels count, in child order. The comparison with resourceDeposits below
        // relies on that order matching the order of the deposits.
        List<CelestialBodyResourceDisplay> Labels(CelestialBody b) => b.resourceDisplayHolder!.Children
            .Where(c => c.gameObject.activeSelf).Select(c => c.GetComponent<CelestialBodyResourceDisplay>()!).ToList();

        // Close up the planet panel tells it: the selected body's labels are faded out.
        var labels = Labels(home);
        Assert.Equal(home.data.resourceDeposits!.Select(d => GalaxyResource.GalaxyResourceAbbr[d.type]), labels.Select(l => l.resourceText!.text));
        // The labels exist and already hold their text while invisible; only their alpha is 0. The
        // same label objects are checked again after the move to the System view.
        Assert.All(labels, l => Assert.Equal(0f, l.resourceText!.color.a));

        t.TransitionToSystem(home.star, false);
        rig.Seconds(1.2f);
        Assert.All(labels, l => Assert.Equal(1f, l.resourceText!.color.a));
        // The colony wears the badge of its settlement's tier; the others show how livable they are.
        var loader = rig.Get<ResourceLoaderService>();
        var tier = colony.GetSettlementBuilding().tier;
        Assert.Same(loader.Load<Sprite>(CelestialBody.cbSettlementIcons[tier]), home.settlementIndicatorRenderer!.sprite);
        // The comparison body must be explored, unsettled and no asteroid belt, so that it is one
        // that shows a habitability icon instead of a settlement badge.
        var other = home.star!.celestialBodies.First(b => b != home && b.IsExplored && !b.isSettled && b.data!.type != CelestialBodyType.AsteroidBelt);
        Assert.Same(loader.Load<Sprite>(CelestialBody.cbHabitabilityIcons[other.data!.habitability]), other.habitabilityDisplayRenderer!.sprite);
        // A mined-out deposit turns its label to the depleted colour; the alpha stays the fader's.
        var first = labels[0];
        // The amount is changed straight in the data model, and one frame must be enough for the
        // label to pick it up without any signal.
        colony.resources[first.resourceType].totalAmount = 0;
        rig.Frame();
        var expected = GalaxyResource.GetAbundanceColor(palette, ResourceAbundance.Depleted);
        Assert.Equal((expected.r, expected.g, expected.b, 1f), (first.resourceText!.color.r, first.resourceText.color.g, first.resourceText.color.b, first.resourceText.color.a));

        // A label for a resource the body does not hold says so once and keeps its colour.
        var stray = labels[^1];
        // The last label is used because the first has just been recoloured. Three frames pass but
        // only one error may be logged, so a label that reported every frame would fail here.
        stray.resourceType = GameResourceType.Gold;
        rig.Frames(3);
        Assert.Single(rig.Errors, e => e == "CB Resource display couldn't find resource type Gold");
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(8, 2)]
    public void TheRingDresserWidensOutwardAndStopsAtItsEdge(int count, int seed)
    {
        using var world = new World();
        // The generator draws from the engine's shared random source, so seeding it makes each
        // case repeatable. It has to happen before the world steps.
        SevenAges.Engine.Random.InitState(seed);
        var go = new GameObject("Planet");
        var gen = go.AddComponent<PlanetRingGenerator>();
        gen.ringTemplate = GalaxySceneBuilder.BuildRingTemplate();
        gen.ringCount = count;
        gen.minRotation = new Vector3(-40f, -10f, 0f);
        gen.maxRotation = new Vector3(-20f, 10f, 90f);
        // The component's fields must be set before this step, since the rings are read straight
        // after it.
        world.Step(1f / 60f);
        var rings = go.transform.Children.Select(c => c.GetComponent<PlanetRing>()!.front!).ToList();
        // The count is an upper limit: rings that would start at 0.4 or beyond are left out, so
        // eight requested rings may give fewer, though at least one.
        Assert.InRange(rings.Count, 1, count);
        Assert.Equal(0.2f, rings[0].radius);
        // Each ring starts at least two thicknesses beyond the one before. A ring at 0.2 with
        // thickness 0.05 puts the next at 0.3 or more; with thickness 0.1 the next would start at
        // 0.4, which is already too far.
        for (int i = 1; i < rings.Count; i++)
            Assert.True(rings[i].radius >= rings[i - 1].radius + 2f * rings[i - 1].thickness && rings[i].radius < 0.4f);
        Assert.All(rings, r => Assert.InRange(r.thickness, 0.02f, 0.1f));
        // The angles must read back as they were set, with -40 staying -40 and not becoming 320,
        // or the range check would fail.
        var e = go.transform.localEulerAngles;
        Assert.True(e.X is >= -40f and <= -20f && e.Y is >= -10f and <= 10f && e.Z is >= 0f and <= 90f, e.ToString());
        if (count > 1) Assert.True(rings.Count > 1);
    }

    [Theory]
    [InlineData(0u, true, true)]
    [InlineData(3u, true, false)]
    [InlineData(1u, false, false)]
    public void GasGiantBandsScrollAndMirrorByTheirId(uint idMod6, bool mirrorX, bool mirrorY)
    {
        using var rig = new StageRig(7);
        var m = rig.Manager<StageSevenManager>(7);
        var view = m.scene!.galaxyTransitioner.SelectedCb!;
        // The remainder by 6 fixes the remainders by 2 and by 3 together, so one number picks a
        // giant for each mirroring case. Cloudless giants are skipped because the test needs cloud
        // layers.
        var giant = m.Galaxy!.celestials.Values.First(b => b.type == CelestialBodyType.GasGiant
            && b.subType != CelestialBodySubType.Cloudless && b.id % 6 == idMod6);
        // The home planet's view is reused: it is given the giant's data and redrawn, which saves
        // a journey to the giant's own system.
        view.data = giant;
        view.UpdateDisplay(true);
        var layers = view.cbLayersHolder!.Children.Select(c => c.GetComponent<SpriteRenderer>()!).ToList();
        Assert.Equal(3, layers.Count);
        float direction = mirrorX ? -1f : 1f;
        for (int n = 1; n <= 3; n++)
        {
            var layer = layers[n - 1];
            Assert.Same(rig.Get<ResourceLoaderService>().Load<Sprite>(CelestialBody.GasGiantCloudPrefixes[(int)(giant.id % 4)] + n), layer.sprite);
            Assert.Equal((mirrorX, mirrorY, true), (layer.flipX, layer.flipY, layer.roundMask));
            // Higher layers scroll faster: 0.15, 0.25 and 0.35 for n = 1, 2 and 3. Mirroring
            // sideways turns the sign, so layer 2 then scrolls at -0.25.
            Assert.Equal((n * 0.1f + 0.05f) * direction, layer.sharedMaterial!.GetVector(SpriteRenderer.TextureScrollProperty).X, 5);
            // The scroll moves the texture coordinates past the edge of the picture, so the
            // texture has to repeat or its border would be smeared across the disc.
            Assert.Equal(TextureWrapMode.Repeat, layer.sprite!.texture!.wrapMode);
        }
    }
}
