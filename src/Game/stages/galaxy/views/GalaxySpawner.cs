using System.Collections;
using System.Globalization;
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// Turns the generated galaxy into scene objects: the stars (settled ones first, at once; then the rest in
/// slices of real time), the background stars, and the bodies of the one system being viewed, which come
/// from the shared object pool and go back to it when the system is left.
/// </summary>
public class GalaxySpawner : Component
{
    public Transform? starHolder, bgStarHolder;
    public GameObject? starTemplate, bgStarTemplate, planetTemplate, asteroidBeltTemplate;
    public ObjectPool? objectPool;
    public GalaxyBgStarsFinishedCreatingSignal? galaxyBgStarsFinishedCreatingSignal;

    public const float spawnTimeFrameBudget = 0.008f;
    float starCreateStartTime, bgStarCreateStartTime;
    Coroutine? starRoutine, bgStarRoutine;
    ColorPalette? starPalette;
    StageSevenDataModel? model;

    ColorPalette? StarPalette => starPalette ??= PaletteLibrary.Find(StageSevenManager.StarPaletteName);

    /// <summary>True from the start of the stars' spawning until the last is made (a routine that makes them all in
    /// its first slice ends before its start returns, so the routine's handle cannot tell).</summary>
    public bool spawningStars { get; private set; }

    /// <summary>Makes every settled star (keeping those made already), then the rest of the galaxy in slices of real time.</summary>
    public void StartCreatingStars(Galaxy galaxy, StageSevenDataModel model)
    {
        float start = Time.realtimeSinceStartup;
        // The settled stars exist before this returns: the colonies restored next look them up.
        CreateSettledStars(galaxy, model, null);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Settled Stars Spawn Time: {0}", Time.realtimeSinceStartup - start));
        if (starRoutine != null) StopCoroutine(starRoutine);
        spawningStars = true;
        starRoutine = StartCoroutine(CreateStars(galaxy));
    }

    /// <summary>
    /// Makes the settled stars in their order, up to and with <paramref name="lastStarId"/> when one is given; the
    /// others follow, in the same order, with <see cref="StartCreatingStars"/>.
    /// </summary>
    public void CreateSettledStars(Galaxy galaxy, StageSevenDataModel model, uint? lastStarId)
    {
        this.model = model;
        if (objectPool != null)
        {
            objectPool.CreatePool(planetTemplate, 0);
            objectPool.CreatePool(asteroidBeltTemplate, 0);
        }
        if (galaxy.stars.Count == 0) starCreateStartTime = Time.realtimeSinceStartup;
        foreach (var id in model.starSettlements.Keys)
        {
            if (galaxy.generatedStars.TryGetValue(id, out var data)) SpawnStar(galaxy, data);
            if (id == lastStarId) return;
        }
    }

    IEnumerator CreateStars(Galaxy galaxy)
    {
        float slice = Time.realtimeSinceStartup;
        foreach (var data in galaxy.generatedStars.Values)
        {
            SpawnStar(galaxy, data);
            if (Time.realtimeSinceStartup - slice > spawnTimeFrameBudget)
            {
                yield return WaitForEndOfFrame.Instance;
                slice = Time.realtimeSinceStartup;
            }
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Total Star Spawn Time: {0}", Time.realtimeSinceStartup - starCreateStartTime));
        starRoutine = null;
        spawningStars = false;
    }

    public Star? SpawnStar(Galaxy galaxy, GeneratedStarData starData)
    {
        if (galaxy.stars.TryGetValue(starData.id, out var existing)) return existing;
        if (starTemplate == null) return null;
        var go = EngineObject.Instantiate(starTemplate, starHolder);
        go.transform.localPosition = new Vector3(starData.position.X, starData.position.Y, 0f);
        var star = go.GetComponent<Star>()!;
        star.generatedData = starData;
        go.name = starData.name;
        galaxy.AddStar(star);
        star.UpdateDisplay(StarPalette);
        star.UpdateSettlementIndicatorSize(0);
        // Made while a system is shown (the rest of the galaxy comes in slices): hidden like the other stars there.
        if (model != null && model.viewMode != GalaxyViewMode.Galaxy) star.colorFader?.FadeOut(0f, true);
        return star;
    }

    public void StartCreatingBgStars(Galaxy galaxy)
    {
        bgStarCreateStartTime = Time.realtimeSinceStartup;
        if (bgStarRoutine != null) StopCoroutine(bgStarRoutine);
        bgStarRoutine = StartCoroutine(CreateBgStars(galaxy));
    }

    IEnumerator CreateBgStars(Galaxy galaxy)
    {
        if (galaxy.bgStarData == null)
        {
            Log.Warning("No bg stars to spawn");
            bgStarRoutine = null;
            yield break;
        }
        float slice = Time.realtimeSinceStartup;
        foreach (var data in galaxy.bgStarData)
        {
            CreateBgStar(galaxy, data);
            if (Time.realtimeSinceStartup - slice > spawnTimeFrameBudget)
            {
                yield return WaitForEndOfFrame.Instance;
                slice = Time.realtimeSinceStartup;
            }
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Total bg star Spawn Time: {0}", Time.realtimeSinceStartup - bgStarCreateStartTime));
        bgStarRoutine = null;
        galaxyBgStarsFinishedCreatingSignal?.Dispatch();
    }

    public BgStar? CreateBgStar(Galaxy galaxy, BgStarData data)
    {
        if (bgStarTemplate == null) return null;
        var go = EngineObject.Instantiate(bgStarTemplate, bgStarHolder);
        go.transform.localPosition = data.position;
        go.transform.localScale = bgStarTemplate.transform.localScale * data.size;
        var bg = go.GetComponent<BgStar>();
        if (bg != null)
        {
            bg.UpdateDisplay(StarPalette);
            // The background is faded away while a system is shown; the fader takes the dots on when all are made.
            if (model != null && model.viewMode != GalaxyViewMode.Galaxy && bg.spriteRenderer != null)
                bg.spriteRenderer.color = bg.spriteRenderer.color.WithAlpha(0f);
            galaxy.bgStars.Add(bg);
        }
        return bg;
    }

    public void CreateSystemPlanets(Galaxy galaxy, Star star)
    {
        var data = star.generatedData;
        if (data?.childCelestialData == null) return;
        bool explored = star.data != null;
        foreach (var body in data.childCelestialData)
        {
            var view = SetupCelestialBody(galaxy, star, body, null, explored);
            if (view == null) continue;
            foreach (var moon in body.childCelestialData) SetupCelestialBody(galaxy, star, moon, view, explored);
        }
    }

    public CelestialBody? SetupCelestialBody(Galaxy galaxy, Star star, CelestialBodyData data, CelestialBody? parent, bool isExplored)
    {
        var template = data.type == CelestialBodyType.AsteroidBelt ? asteroidBeltTemplate : planetTemplate;
        if (template == null) return null;
        var holder = parent != null ? parent.transform : star.planetHolder ?? star.transform;
        var go = objectPool != null ? objectPool.Spawn(template, holder) : EngineObject.Instantiate(template, holder);
        var offset = data.GetPositionOffsetFromStar(galaxy);
        var sp = star.transform.position;
        go.transform.position = new Vector3(sp.X + offset.X, sp.Y + offset.Y, sp.Z);
        var view = go.GetComponent<CelestialBody>()!;
        view.data = data;
        view.star = star;
        if (parent != null)
        {
            parent.childCelestialBodies.Add(view);
            view.parentBody = parent;
        }
        else view.parentBody = null;
        view.UpdateDisplay(isExplored);
        if (parent == null) star.celestialBodies.Add(view);
        return view;
    }

    public void CleanUpSystemPlanets(Star? star)
    {
        if (star == null) return;
        star.celestialBodies.Clear();
        if (objectPool != null)
        {
            if (planetTemplate != null) objectPool.RecycleAll(planetTemplate);
            if (asteroidBeltTemplate != null) objectPool.RecycleAll(asteroidBeltTemplate);
        }
        else star.planetHolder?.DestroyChildren(true);
    }

    /// <summary>Removes every star and background star, and stops both spawning routines so a dropped galaxy never reappears.</summary>
    public void Clear()
    {
        if (starRoutine != null) { StopCoroutine(starRoutine); starRoutine = null; }
        spawningStars = false;
        if (bgStarRoutine != null) { StopCoroutine(bgStarRoutine); bgStarRoutine = null; }
        starHolder?.DestroyChildren(true);
        bgStarHolder?.DestroyChildren(true);
    }
}
