using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Galaxy.Tests;

/// <summary>
/// The System view as drawn: every body of the home system and of the most crowded ones, with its air, rings,
/// corner icon and labels, clear of every other body, of the star card and the clock, and inside the screen.
/// </summary>
public class SystemViewLayoutTests
{
    // What a body draws, its moons left out; the halves of a ring are followed round as the ring's tilt shows them.
    static Rect Drawn(CelestialBody body)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        void Add(float ax, float ay, float bx, float by)
        {
            x0 = MathF.Min(x0, ax); y0 = MathF.Min(y0, ay); x1 = MathF.Max(x1, bx); y1 = MathF.Max(y1, by);
        }
        foreach (var r in body.GetComponentsInChildren<Renderer>())
        {
            if (r.GetComponentInParent<CelestialBody>() != body || Alpha(r) < 0.02f) continue;
            if (r is ShapeRenderer { kind: ShapeKind.Arc } arc)
            {
                for (int i = 0; i <= 48; i++)
                {
                    float a = (arc.angleStart + (arc.angleEnd - arc.angleStart) * i / 48f) * Mathf.Deg2Rad;
                    foreach (float radius in new[] { arc.radius - arc.thickness * 0.5f, arc.radius + arc.thickness * 0.5f })
                    {
                        var p = arc.transform.TransformPoint(new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f));
                        Add(p.X, p.Y, p.X, p.Y);
                    }
                }
                continue;
            }
            var b = r.bounds;
            Add(b.xMin, b.yMin, b.xMax, b.yMax);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    static float Alpha(Renderer r) => r switch
    {
        ShapeRenderer s => s.gradient ? MathF.Max(s.cornerColors[0].a, s.cornerColors[1].a) * s.color.a : s.color.a,
        SpriteRenderer s => s.sprite == null ? 0f : s.color.a,
        TextRenderer t => string.IsNullOrEmpty(t.text) ? 0f : t.color.a,
        _ => 1f,
    };

    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    static Rect OnScreen(RectTransform ui, Camera cam)
    {
        var r = ui.worldRect;
        var a = cam.ScreenToWorldPoint(new Vector3(r.xMin, r.yMin, 0f));
        var b = cam.ScreenToWorldPoint(new Vector3(r.xMax, r.yMax, 0f));
        return Rect.MinMax(a.X, a.Y, b.X, b.Y);
    }

    static int Crowd(GeneratedStarData s) => s.childCelestialData.Sum(b => 1 + b.childCelestialData.Count());

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void NoBodyCoversAnotherNorTheStarCardNorTheClock(int width, int height)
    {
        using var rig = new StageRig(7);
        rig.backend.ScreenWidth = width;
        rig.backend.ScreenHeight = height;
        var m = rig.Manager<StageSevenManager>(7);
        var model = rig.Get<StageSevenDataModel>();
        var t = m.scene!.galaxyTransitioner;
        var cam = rig.Get<CameraService>().Cam!;
        var card = (RectTransform)m.scene!.stageObjects.GetComponentInChildren<StarManager>(true)!.starOverlay!.transform;
        var clock = (RectTransform)m.scene!.galaxyClock.display!.transform;
        var galaxy = m.Galaxy!;
        var spawner = m.scene!.galaxySpawner;
        // The stars come in slices of real time: a loaded machine makes fewer a frame.
        Assert.True(Patience.Until(() => !spawner.spawningStars && galaxy.bgStars.Count == galaxy.bgStarData!.Count, Patience.Short, rig.Frame, pauseMilliseconds: 0));
        rig.Frame();
        // The stage opened close on the home planet while the rest of the galaxy was still being made.
        var homeStar = t.SelectedCb!.star!;
        Assert.All(galaxy.bgStars, bg => Assert.True(bg.spriteRenderer!.color.a < 0.02f, "a background star shows over the planet"));
        Assert.All(galaxy.stars.Values.Where(s => s != homeStar), s => Assert.True(s.baseShapeRenderer!.color.a < 0.02f, s.name + " shows over the planet"));
        var home = homeStar.generatedData;
        // The window makes the galaxy in slices of real time, so stars are still being made while the planet shows.
        var late = galaxy.generatedStars.Values.First(s => s != home);
        EngineObject.DestroyImmediate(galaxy.stars[late.id].gameObject);
        galaxy.stars.Remove(late.id);
        Assert.True(m.scene!.galaxySpawner.SpawnStar(galaxy, late)!.baseShapeRenderer!.color.a < 0.02f, "a star made late shows over the planet");
        var ringed = galaxy.generatedStars.Values.MaxBy(s => s.childCelestialData.Count(b => b.rings is { Length: > 0 }))!;
        var stars = galaxy.generatedStars.Values.OrderByDescending(Crowd).Take(4).Prepend(ringed).Prepend(home).Distinct().ToList();
        Assert.True(Crowd(stars[^1]) >= 9);

        foreach (var data in stars)
        {
            // Already scanned, so every body shows its look, icon and labels at once.
            model.starData[data.id] = new StarData { exploreStatus = StarExploreStatus.Seen };
            var star = galaxy.stars[data.id];
            t.TransitionToGalaxy(t.SelectedStar, false);
            rig.Seconds(1.2f);
            t.TransitionToSystem(star, false);
            rig.Seconds(1.5f);

            var bodies = star.celestialBodies.Where(b => b.data!.type != CelestialBodyType.AsteroidBelt)
                .SelectMany(b => b.childCelestialBodies.Prepend(b)).ToList();
            Assert.Equal(data.childCelestialData.Where(b => b.type != CelestialBodyType.AsteroidBelt).Sum(b => 1 + b.childCelestialData.Count()), bodies.Count);
            var drawn = bodies.Select(Drawn).ToList();
            Assert.All(galaxy.stars.Values.Where(s => s != star), s => Assert.True(s.baseShapeRenderer!.color.a < 0.02f, s.name + " shows in " + data.name + "'s system"));
            var view = cam.worldRect;
            var cardRect = OnScreen(card, cam);
            var clockRect = OnScreen(clock, cam);
            for (int i = 0; i < bodies.Count; i++)
            {
                string what = data.name + " " + bodies[i].data!.type + " " + bodies[i].data!.id;
                Assert.True(drawn[i].xMin >= view.xMin && drawn[i].xMax <= view.xMax && drawn[i].yMin >= view.yMin && drawn[i].yMax <= view.yMax, what + " leaves the screen");
                Assert.False(Overlap(drawn[i], cardRect), what + " is under the star card");
                Assert.False(Overlap(drawn[i], clockRect), what + " is under the clock");
                for (int j = i + 1; j < bodies.Count; j++)
                    Assert.False(Overlap(drawn[i], drawn[j]), what + " covers " + bodies[j].data!.type + " " + bodies[j].data!.id);
            }
        }
        Assert.Empty(rig.Errors);
    }
}
