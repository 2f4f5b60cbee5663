/*
 * Draws one body of a system from its data record and keeps the view in step with zoom changes and
 * finished buildings. UpdateDisplay does the main work: a belt takes an early branch of its own,
 * other bodies get disc, air, painted layers, rings, labels and habitability face in that order.
 * The order counts, because disc, layers and rings draw colours in turn from one palette cursor.
 * OnTransition fades the parts as the view mode changes, while Update watches for the settlement
 * badge. Views are reused, so parts left from an earlier body must be hidden or refilled.
 */
using System.Collections.Immutable;
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// The view of one planet, gas giant, moon or asteroid belt of the shown system. Pooled: each use starts
/// when the spawner sets its data and calls <see cref="UpdateDisplay"/>, and ends when the system is left.
/// </summary>
public class CelestialBody : GalaxyCelestial
{
    [Inject] public GalaxyTransitionSignal galaxyTransitionSignal { get; private set; } = null!;
    [Inject] public GalaxyBuildingFinishedSignal buildingFinishedSignal { get; private set; } = null!;
    [Inject] public PaletteService palettes { get; private set; } = null!;

    /// <summary>The template's disc radius and display scale per unit of <see cref="CelestialBodyData.radius"/>.</summary>
    public const float discRadius = 0.2f, defaultBaseScale = 0.1f;
    /// <summary>How far the corner icon (the habitability face, or the larger settlement badge in its place on a
    /// settled body) reaches up and right from the centre, in body radii.</summary>
    public const float cornerIconReach = 1.6f;

    /// <summary>
    /// Multiplied with the body's radius and the system's view scale to give the display's scale.
    /// </summary>
    public float baseScale = defaultBaseScale;
    public ShapeRenderer? atmosphereRing;
    public ColorFader? settlementIndicatorFader;
    public SpriteRenderer? settlementIndicatorRenderer;
    public CircleCollider2D? clickCollider;
    public ShapeRenderer? asteroidBeltCircleLine;
    /// <summary>Lanes of rocks drawn over the belt's line, spaced by the belt's width.</summary>
    public ShapeRenderer[] beltRocks = Array.Empty<ShapeRenderer>();
    public Rotater? beltRotater;
    public Transform? ringHolder;
    public GameObject? ringTemplate;
    public Transform? cbLayersHolder;
    public SpriteRenderer? habitabilityDisplayRenderer;
    public ColorFader? habitabilityDisplayFader;
    public Transform? resourceDisplayHolder;
    public ColorFader? resourceDisplayFader;
    public GameObject? celestialBodyResourceDisplayIconTemplate;
    /// <summary>Spacing of the deposit labels side by side, in world units.</summary>
    public float resourceLabelSpacing = defaultResourceLabelSpacing;
    public const float defaultResourceLabelSpacing = 0.016f;

    public CelestialBodyData? data;
    public Star? star;
    public CelestialBody? parentBody;
    public readonly List<CelestialBody> childCelestialBodies = new();

    GalaxyViewMode currentViewMode;
    /// <summary>
    /// Read from the live shape so that air, layers, rings and collider follow the disc's size; the
    /// fallback equals discRadius.
    /// </summary>
    float DiscRadius => baseShapeRenderer != null ? baseShapeRenderer.radius : 0.2f;
    bool isExplored;
    ColorPalette? planetPalette;
    /// <summary>
    /// Cursor into planetPalette, set back to 0 by UpdateDisplay so that a redraw gives the body
    /// the same colours again.
    /// </summary>
    int planetColorIndex;
    /// <summary>
    /// Starts true so that the first check on a body without a badge to show runs the fade-out and
    /// hides it.
    /// </summary>
    bool showingSettlementIndicator = true;

    public bool IsExplored => isExplored;
    /// <summary>
    /// Looked up afresh on each read, so it follows the settlement table without being told of
    /// changes.
    /// </summary>
    public bool isSettled => data != null && stageSevenData != null && stageSevenData.settlements.ContainsKey(data.id);
    /// <summary>
    /// A body that circles its star directly has the star's id as its parent id; a differing id
    /// means another body lies between.
    /// </summary>
    public bool isMoon => data != null && data.parentStarId != data.parentId;

    /// <summary>
    /// UpdateDisplay's layers pick one entry by the body's id modulo 4 and append 1, 2 or 3, so the
    /// count here must match that divisor.
    /// </summary>
    public static readonly ImmutableArray<string> GasGiantCloudPrefixes =
    [
        "Art/stage7/planet/atmosphere/gasgiant_clouds_", "Art/stage7/planet/atmosphere/gasgiant_swoops_",
        "Art/stage7/planet/atmosphere/gasgiant_stripes_", "Art/stage7/planet/atmosphere/gasgiant_waves_",
    ];

    /// <summary>
    /// Fractions of the disc's diameter. UpdateDisplay indexes the table directly, so a pressure
    /// without an entry would throw.
    /// </summary>
    public static readonly IReadOnlyDictionary<CelestialBodyAtmospherePressure, float> atmosphereThicknesses = new Dictionary<CelestialBodyAtmospherePressure, float>
    {
        [CelestialBodyAtmospherePressure.None] = 0f,
        [CelestialBodyAtmospherePressure.Trace] = 0.04f,
        [CelestialBodyAtmospherePressure.Thin] = 0.06f,
        [CelestialBodyAtmospherePressure.Standard] = 0.1f,
        [CelestialBodyAtmospherePressure.Dense] = 0.2f,
        [CelestialBodyAtmospherePressure.Superdense] = 0.3f,
    };

    public static readonly IReadOnlyDictionary<CelestialBodyHabitability, string> cbHabitabilityIcons = new Dictionary<CelestialBodyHabitability, string>
    {
        [CelestialBodyHabitability.Atrocious] = "Art/stage7/habitability/atrocious",
        [CelestialBodyHabitability.Terrible] = "Art/stage7/habitability/pain",
        [CelestialBodyHabitability.Poor] = "Art/stage7/habitability/sad",
        [CelestialBodyHabitability.Moderate] = "Art/stage7/habitability/meh",
        [CelestialBodyHabitability.Wonderful] = "Art/stage7/habitability/smile",
        [CelestialBodyHabitability.Excellent] = "Art/stage7/habitability/happy",
    };

    public static readonly IReadOnlyDictionary<int, string> cbSettlementIcons = new Dictionary<int, string>
    {
        [1] = "Art/stage7/settlement_1", [2] = "Art/stage7/settlement_2", [3] = "Art/stage7/settlement_3",
        [4] = "Art/stage7/settlement_4", [5] = "Art/stage7/settlement_5",
    };

    // Habitability as a colour: the face icons' mood, from red to green.
    static readonly Color[] habitabilityColors =
    {
        new(0.85f, 0.2f, 0.25f, 1f), new(0.9f, 0.45f, 0.25f, 1f), new(0.9f, 0.7f, 0.3f, 1f),
        new(0.85f, 0.85f, 0.4f, 1f), new(0.55f, 0.85f, 0.4f, 1f), new(0.3f, 0.9f, 0.55f, 1f),
    };

    readonly Action<GalaxyTransitionInfo> onTransition;
    readonly Action<GalaxyBuildingData, uint, uint?> onBuilt;
    readonly Action<float> setAirAlpha;

    public CelestialBody()
    {
        // The delegates are made once and kept, so that OnDisable removes the very instances
        // OnEnable added and a fade needs no new closure. The air's setter takes a share from 0 to
        // 1 and scales it by airAlpha; it touches only the inner colour, since the outer one stays
        // clear.
        onTransition = OnTransition;
        onBuilt = OnBuildingFinishedSignal;
        setAirAlpha = a => { if (atmosphereRing != null) atmosphereRing.cornerColors[0] = atmosphereRing.cornerColors[0].WithAlpha(a * airAlpha); };
    }

    /// <summary>
    /// The glow's full strength for the current body, set by UpdateDisplay; fades run relative to
    /// it.
    /// </summary>
    float airAlpha = 1f;

    // The air's inner glow fades with the body, from and to clear.
    void FadeAir(float from, float to, float t)
    {
        // A body without air has its ring switched off, so there is nothing to fade. A time of
        // zero or less jumps straight to the end value instead of starting a tween.
        if (atmosphereRing == null || !atmosphereRing.gameObject.activeSelf) return;
        if (t <= 0f) { setAirAlpha(to); return; }
        Tween.Value(atmosphereRing, from, to, t, setAirAlpha);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        galaxyTransitionSignal?.AddListener(onTransition);
        buildingFinishedSignal?.AddListener(onBuilt);
    }

    /// <summary>
    /// Runs when the view goes out of use. The moons are dropped from the list here so that they do
    /// not carry over to the next body this view shows.
    /// </summary>
    protected override void OnDisable()
    {
        galaxyTransitionSignal?.RemoveListener(onTransition);
        buildingFinishedSignal?.RemoveListener(onBuilt);
        childCelestialBodies.Clear();
        base.OnDisable();
    }

    /// <summary>The colony ship level a body needs: gas giants, belts and poorer worlds need better ships.</summary>
    public GalaxyBuildingId GetColonyShipLevelNeeded()
    {
        // The two worst habitabilities decide before the type is looked at: an atrocious gas giant
        // needs Colony5, not Colony2. A poor belt still needs Colony3, as the type is tested
        // before poorness.
        if (data == null) return GalaxyBuildingId.None;
        switch (data.habitability)
        {
            case CelestialBodyHabitability.Atrocious: return GalaxyBuildingId.Colony5;
            case CelestialBodyHabitability.Terrible: return GalaxyBuildingId.Colony4;
        }
        bool poor = data.habitability == CelestialBodyHabitability.Poor;
        return data.type switch
        {
            CelestialBodyType.AsteroidBelt => GalaxyBuildingId.Colony3,
            CelestialBodyType.GasGiant => GalaxyBuildingId.Colony2,
            _ => poor ? GalaxyBuildingId.Colony2 : GalaxyBuildingId.Colony1,
        };
    }

    /// <summary>
    /// Hands out the palette in turn and wraps: with three colours the fourth call returns the
    /// first again. Each call moves the cursor, so adding or reordering calls recolours everything
    /// drawn after them. An empty or missing palette gives white.
    /// </summary>
    Color NextPlanetColor()
    {
        if (planetPalette == null || planetPalette.Count == 0) return Color.white;
        var c = planetPalette[planetColorIndex % planetPalette.Count];
        planetColorIndex = (planetColorIndex + 1) % planetPalette.Count;
        return c;
    }

    public void UpdateDisplay(bool explored)
    {
        isExplored = explored;
        // The explored flag is stored even without data, but nothing is drawn until the data is
        // set.
        if (data == null) return;
        if (data.type == CelestialBodyType.AsteroidBelt)
        {
            // The belt's width in display units; the lanes, the collider and the label offset
            // below are all derived from it.
            float w = data.sizeClass switch
            {
                CelestialBodySizeClass.Tiny => 0.01f,
                CelestialBodySizeClass.Small => 0.015f,
                CelestialBodySizeClass.Standard => 0.02f,
                _ => 0.025f,
            };
            // Distance of the belt from its star as drawn, used as the radius of the line and its
            // lanes.
            float s = Galaxy.GetSystemViewScale(data.parentDistanceAU);
            if (asteroidBeltCircleLine != null)
            {
                asteroidBeltCircleLine.gameObject.SetActive(true);
                asteroidBeltCircleLine.thickness = w;
                asteroidBeltCircleLine.radius = s;
            }
            // Lanes of rocks about as long as they are wide, each lane at its own spacing so they do not line up.
            for (int i = 0; i < beltRocks.Length; i++)
            {
                // With three lanes the radii are s - 0.3w, s and s + 0.3w, and the widths 0.14w,
                // 0.18w and 0.14w. The dash counts are about 430, 610 and 520 times s, with at
                // least 24 so a tight belt does not break into a few long bars.
                var lane = beltRocks[i];
                lane.radius = s + (i - 1) * 0.3f * w;
                lane.thickness = w * (0.14f + 0.04f * (i % 2));
                lane.dashCount = Math.Max(24, (int)(s * (520f + 90f * ((i * 2) % 3 - 1))));
            }
            if (baseShapeRenderer != null) baseShapeRenderer.gameObject.SetActive(false);
            if (atmosphereRing != null) atmosphereRing.gameObject.SetActive(false);
            if (clickCollider != null)
            {
                // Roomy for a finger, but a belt close in must leave the star's core to the star: a tap there goes back out.
                float core = star != null ? Star.coreRadius * star.SystemScaleSize.X : 0f;
                // Normally twice the width, cut to the gap left beside the star's core but not
                // below half the belt's radius. With w 0.02, s 0.06 and a core of 0.05 the gap is
                // 0.01, the floor 0.03, and the result 0.03 instead of 0.04.
                clickCollider.radius = MathF.Min(w * 2f, MathF.Max(s - core, s * 0.5f));
                clickCollider.offset = new Vector2(0f, s);
            }
            // Moves the display down by the same s that raises the collider, so the two values
            // must change together.
            if (display != null) display.transform.localPosition = new Vector3(0f, -s, 0f);
            // Farther belts turn more slowly: 0.2 at 2.75 AU. The floor of 0.01 prevents a
            // division by zero and caps the speed at 55.
            if (beltRotater != null) beltRotater.speed = new Vector3(0f, 0f, 0.55f / MathF.Max(0.01f, data.parentDistanceAU));
            if (resourceDisplayHolder != null) resourceDisplayHolder.localPosition = new Vector3(0f, -(w * 0.5f + 0.006f), 0f);
            // The view may have shown a ringed planet before; its rings would otherwise stay on.
            ClearRings();
            UpdateLabels();
            return;
        }

        // Undoes the belt branch for a reused view: line off, disc on, and the display and
        // collider offsets back to zero below.
        if (asteroidBeltCircleLine != null) asteroidBeltCircleLine.gameObject.SetActive(false);
        if (baseShapeRenderer != null) baseShapeRenderer.gameObject.SetActive(true);
        if (display != null)
        {
            display.transform.localPosition = Vector3.Zero;
            float scale = baseScale * data.radius * data.systemViewScale;
            display.transform.localScale = Vector3.One * scale;
            // Under the body and its rings, so no label sits on a ring.
            if (resourceDisplayHolder != null)
                resourceDisplayHolder.localPosition = new Vector3(0f, -MathF.Max(DiscRadius * scale, SystemLayout.DrawnHalfSize(data).Y) - SystemLayout.labelGap, 0f);
        }
        // Reaches 30 percent past the disc, which makes small bodies easier to hit.
        if (clickCollider != null) { clickCollider.radius = DiscRadius * 1.3f; clickCollider.offset = Vector2.Zero; }
        // An unexplored body uses this one colour for disc and rings, so its palette gives nothing
        // away.
        var unexplored = palettes?.stage7?.GetColor("Millbrook") ?? new Color(0.35f, 0.29f, 0.25f, 1f);
        planetPalette = palettes?.PlanetPalette(data.subType, data.id);
        planetColorIndex = 0;
        // Only an explored body takes a colour here, so its layers and rings begin with the
        // palette's second entry.
        var disc = explored ? NextPlanetColor() : unexplored;
        if (baseShapeRenderer != null) baseShapeRenderer.color = disc;

        // A gas giant's air repeats its disc colour. For others the type's enum name is the key
        // into the atmosphere palette, so renaming a value loses its colour; a missing palette
        // gives clear.
        var air = data.type == CelestialBodyType.GasGiant ? disc
            : palettes?.stage7Atmospheres?.GetColor(data.atmosphereType.ToString()) ?? Color.clear;
        bool hasAir = explored && data.atmosphereType != CelestialBodyAtmosphereType.None && data.atmospherePressure != CelestialBodyAtmospherePressure.None;
        if (atmosphereRing != null)
        {
            atmosphereRing.gameObject.SetActive(hasAir);
            if (hasAir)
            {
                float thickness = atmosphereThicknesses[data.atmospherePressure];
                atmosphereRing.thickness = thickness;
                atmosphereRing.thickness = thickness * DiscRadius * 2f;
                // Makes the radius less half the thickness equal the disc's radius. For standard
                // pressure on a disc of 0.2 the radius is 0.22 and the thickness 0.04, so the band
                // runs from 0.20 to 0.24.
                atmosphereRing.radius = DiscRadius * (1f + thickness);
                // A glow: the air's colour at the surface, clear at the top.
                atmosphereRing.gradient = true;
                // Keeps faint or clear air colours visible by lifting their alpha to at least
                // 0.35.
                airAlpha = MathF.Max(0.35f, air.a);
                atmosphereRing.cornerColors[0] = air.SetA(airAlpha);
                atmosphereRing.cornerColors[1] = air.SetA(0f);
                // The tint comes from the corner colours, so the shape's colour is white; its
                // present alpha is kept so that a redraw does not undo a fade.
                atmosphereRing.color = Color.white.WithAlpha(atmosphereRing.color.a);
            }
        }
        // Has to run before UpdateRings, since both draw from the palette cursor and the rings
        // take what follows the layers.
        if (explored) BuildPlanetLayers(air);
        else ClearLayers();
        UpdateRings(explored, unexplored);
        UpdateLabels();
        if (habitabilityDisplayRenderer != null)
        {
            // A settled body shows its badge instead of the face. The colour below is picked by
            // the enum's number, so habitabilityColors must hold one entry per value, in the
            // enum's order.
            habitabilityDisplayRenderer.gameObject.SetActive(explored && !isSettled);
            if (cbHabitabilityIcons.TryGetValue(data.habitability, out var face)) habitabilityDisplayRenderer.sprite = loader?.Load<Sprite>(face, true);
            // The face's own colour keeps whatever alpha its fader gave it.
            habitabilityDisplayRenderer.color = habitabilityColors[(int)data.habitability].WithAlpha(habitabilityDisplayRenderer.color.a);
        }
        // Left to the end, when the layers and rings the body needs have been created.
        colorFader?.UpdateComponents();
        habitabilityDisplayFader?.UpdateComponents();
    }

    public const string landLayerTemplatePath = "Archetypes/7/planet/LandLayer";
    public const string cloudsTemplatePath = "Archetypes/7/planet/Clouds";

    void ClearLayers() => cbLayersHolder?.DestroyChildren(true);

    /// <summary>The painted layers over the disc, each in the next planet colour (clouds in the air's).</summary>
    void BuildPlanetLayers(Color atmosphereColor)
    {
        if (cbLayersHolder == null || data == null) return;
        // Old layers go first, also because AddLayer derives its sorting order from the holder's
        // child count.
        ClearLayers();
        var sub = data.subType;
        if (data.type == CelestialBodyType.GasGiant)
        {
            // Leaves the bare disc, with no bands over it.
            if (sub == CelestialBodySubType.Cloudless) return;
            // The look follows from the id alone, so a planet looks the same on every visit. Id 6
            // gives prefix 2, the stripes, mirrored both ways and drifting in the negative
            // direction.
            var prefix = GasGiantCloudPrefixes[(int)(data.id % 4)];
            bool mirrorX = data.id % 3 == 0, mirrorY = data.id % 2 == 0;
            float direction = mirrorX ? -1f : 1f;
            for (int n = 1; n <= 3; n++)
            {
                var layer = AddLayer(cloudsTemplatePath, prefix + n, NextPlanetColor(), mirrorX, mirrorY);
                // A missing layer is skipped, yet its colour is already spent, so the other bands
                // keep theirs.
                if (layer == null) continue;
                // Each band set drifts at its own pace, so the planet seems to turn under weather.
                layer.roundMask = true;
                // Speeds are 0.15, 0.25 and 0.35 for the three bands, negated when the art is
                // mirrored across.
                layer.material.SetVector(SpriteRenderer.TextureScrollProperty, new Vector4((n * 0.1f + 0.05f) * direction, 0f, 0f, 0f));
            }
            return;
        }
        float c = data.hydrographicCoverage;
        var pressure = data.atmospherePressure;
        if (c > 0f)
        {
            // More water selects a lower land number: coverage 0.1 gives 3, 0.5 gives 2 and 0.75
            // or more gives 1.
            int k = c < 0.25f ? 3 : c < 0.75f ? 2 : 1;
            AddLayer(landLayerTemplatePath, PlanetArt.terrestrial + "terrestrial_land_" + k, NextPlanetColor());
            if (sub == CelestialBodySubType.Garden)
                AddLayer(landLayerTemplatePath, PlanetArt.terrestrial + "terrestrial_land_overlay", NextPlanetColor());
        }
        else
        {
            // Dry bodies get craters, with a lower number for thicker air and one lower again for
            // strong tectonics. Trace air with extreme activity goes from 3 to 2; dense air with
            // heavy activity would reach 0 and is clamped to 1.
            int k = pressure == CelestialBodyAtmospherePressure.Standard ? 2
                : pressure is CelestialBodyAtmospherePressure.Dense or CelestialBodyAtmospherePressure.Superdense ? 1 : 3;
            if (data.tectonicActivity is CelestialBodyPropertyActivity.Heavy or CelestialBodyPropertyActivity.Extreme) k--;
            k = Math.Clamp(k, 1, 3);
            AddLayer(landLayerTemplatePath, PlanetArt.terrestrial + "terrestrial_craters_" + k, NextPlanetColor());
        }
        // Added after land or craters, so it is drawn over them, and before the clouds, so they
        // cover it.
        if (sub == CelestialBodySubType.Ice) AddLayer(landLayerTemplatePath, PlanetArt.terrestrial + "terrestrial_ice", NextPlanetColor());
        if (data.atmosphereType != CelestialBodyAtmosphereType.None && pressure != CelestialBodyAtmospherePressure.None)
        {
            int k = pressure is CelestialBodyAtmospherePressure.Dense or CelestialBodyAtmospherePressure.Superdense ? 3
                : pressure == CelestialBodyAtmospherePressure.Standard ? 2 : 1;
            // The clouds take the air's colour at full alpha, unlike the glow, and use no palette
            // entry, so the ring colours do not depend on them.
            AddLayer(cloudsTemplatePath, PlanetArt.atmosphere + "terrestrial_clouds_" + k, atmosphereColor.SetA(1f));
        }
    }

    /// <summary>
    /// Returns null when the template, the holder or the template's renderer is missing, so callers
    /// that go on to change the layer must check.
    /// </summary>
    SpriteRenderer? AddLayer(string templatePath, string spritePath, Color color, bool mirrorX = false, bool mirrorY = false)
    {
        var template = loader?.Load<GameObject>(templatePath, true);
        if (template == null || cbLayersHolder == null) return null;
        var go = EngineObject.Instantiate(template, cbLayersHolder);
        var sr = go.GetComponent<SpriteRenderer>();
        if (sr == null) return null;
        sr.sprite = loader?.Load<Sprite>(spritePath, true);
        sr.color = color;
        // The disc's diameter, so the painting covers it exactly.
        sr.size = new Vector2(DiscRadius * 2f, DiscRadius * 2f);
        sr.flipX = mirrorX;
        sr.flipY = mirrorY;
        // The child count already includes the new layer, so the first lies one above the disc and
        // later ones stack upwards in the order they were added.
        sr.sortingOrder = (baseShapeRenderer?.sortingOrder ?? 11) + cbLayersHolder.childCount;
        return sr;
    }

    void ClearRings()
    {
        if (ringHolder == null) return;
        // Hidden, not destroyed, so that UpdateRings can reuse them for a later body.
        for (int i = 0; i < ringHolder.childCount; i++) ringHolder.GetChild(i).gameObject.SetActive(false);
    }

    void UpdateRings(bool explored, Color unexplored)
    {
        if (ringHolder == null) return;
        var rings = data?.rings;
        int count = rings?.Length ?? 0;
        // The ring plane turned by the record's angles, drawn as its projection.
        if (count > 0) ringHolder.localEulerAngles = data!.ringRotation;
        // Runs over the longer of records and existing rings: with two records and three rings,
        // two are refilled and the third is hidden. With more records than rings, new ones are
        // made from the template, or the loop stops if there is none.
        for (int i = 0; i < Math.Max(count, ringHolder.childCount); i++)
        {
            if (i >= count) { ringHolder.GetChild(i).gameObject.SetActive(false); continue; }
            GameObject go;
            if (i < ringHolder.childCount) go = ringHolder.GetChild(i).gameObject;
            else if (ringTemplate != null) go = EngineObject.Instantiate(ringTemplate, ringHolder);
            else break;
            var r = rings![i];
            bool visible = r.radius > 0f;
            go.SetActive(visible);
            var ring = go.GetComponent<PlanetRing>();
            // A ring with no radius is skipped before it takes a colour.
            if (ring == null || !visible) continue;
            // Radius and thickness are recorded in disc radii, so they are turned into the
            // display's units here.
            ring.Set(r.radius * DiscRadius, r.thickness * DiscRadius, (explored ? NextPlanetColor() : unexplored).SetA(0.85f));
        }
    }

    // One label per deposit under the body; spare labels are kept for the next body this view shows.
    void UpdateLabels()
    {
        if (resourceDisplayHolder == null || data == null) return;
        var deposits = data.resourceDeposits;
        // An unexplored body counts as having no deposits, which hides labels left from an earlier
        // body.
        int count = isExplored && deposits != null ? deposits.Length : 0;
        for (int i = 0; i < Math.Max(count, resourceDisplayHolder.childCount); i++)
        {
            if (i >= count) { resourceDisplayHolder.GetChild(i).gameObject.SetActive(false); continue; }
            GameObject go;
            if (i < resourceDisplayHolder.childCount) go = resourceDisplayHolder.GetChild(i).gameObject;
            else if (celestialBodyResourceDisplayIconTemplate != null) go = EngineObject.Instantiate(celestialBodyResourceDisplayIconTemplate, resourceDisplayHolder);
            else break;
            go.SetActive(true);
            // Centres the row under the body: at the default spacing three labels stand at -0.016,
            // 0 and 0.016.
            go.transform.localPosition = new Vector3((i - (count - 1) * 0.5f) * resourceLabelSpacing, 0f, 0f);
            var label = go.GetComponent<CelestialBodyResourceDisplay>();
            if (label == null) continue;
            // The label's fields are filled in before Init is called, also on a reused label that
            // still holds the previous body's values.
            label.data = data;
            label.stageSevenData = stageSevenData;
            label.resourceType = deposits![i].type;
            label.galaxyTransitionSignal = galaxyTransitionSignal;
            label.Init();
        }
        resourceDisplayFader?.UpdateComponents();
    }

    /// <summary>
    /// Checked every frame, so a settlement gained or lost while the system is shown is noticed
    /// without a signal.
    /// </summary>
    protected override void Update() => UpdateSettlementIcon(false);

    void UpdateSettlementIcon(bool skip)
    {
        // Acts only when the wanted state differs from the remembered one, so a fade starts once
        // per change. The badge's sprite is therefore chosen as it appears, and a tier change
        // while it is showing does not swap it.
        bool show = currentViewMode == GalaxyViewMode.System && isSettled;
        if (show && !showingSettlementIndicator)
        {
            showingSettlementIndicator = true;
            settlementIndicatorFader?.FadeIn(GalaxyTransitioner.fadeTime, skip);
            if (settlementIndicatorRenderer != null && data != null && stageSevenData.settlements.TryGetValue(data.id, out var colony)
                && cbSettlementIcons.TryGetValue(Math.Clamp((int)colony.GetSettlementBuilding().tier, 1, 5), out var badge))
                settlementIndicatorRenderer.sprite = loader?.Load<Sprite>(badge, true);
        }
        else if (!show && showingSettlementIndicator)
        {
            showingSettlementIndicator = false;
            // If the settlement itself is gone the badge vanishes at once; on a mere change of
            // view it fades.
            settlementIndicatorFader?.FadeOut(GalaxyTransitioner.fadeTime, skip || !isSettled);
        }
    }

    void OnTransition(GalaxyTransitionInfo info)
    {
        // Stored first because UpdateSettlementIcon, called at the end, decides by it.
        currentViewMode = info.to;
        bool skip = info.skipAnimation;
        float t = skip ? 0f : GalaxyTransitioner.fadeTime;
        // Coming back to a system whose bodies were faded away: start from clear and fade in.
        if (info.from is GalaxyViewMode.Galaxy or GalaxyViewMode.Planet && colorFader != null && colorFader.finished && colorFader.fadingOut)
        {
            colorFader.FadeOut(0f, true);
            colorFader.FadeIn(t, skip);
            resourceDisplayFader?.FadeIn(t, skip);
            habitabilityDisplayFader?.FadeIn(t, skip);
            FadeAir(0f, 1f, t);
        }
        if (info.to is GalaxyViewMode.Planet or GalaxyViewMode.Galaxy)
        {
            var selected = info.transitioner.SelectedCb;
            // In the planet view the selected body stays, and so does the parent of a selected
            // moon. With a planet selected its moons fade out; with a moon selected its planet
            // stays and keeps its labels.
            bool shown = info.to == GalaxyViewMode.Planet && (selected == this || (selected != null && selected.parentBody == this));
            if (!shown) { colorFader?.FadeOut(t, skip); FadeAir(1f, 0f, t); }
            // Close up, the planet panel tells what the labels would.
            if (!shown || selected == this)
            {
                resourceDisplayFader?.FadeOut(t, skip);
                habitabilityDisplayFader?.FadeOut(t, skip);
            }
        }
        // Covers a body that was selected close up: it stayed visible itself, so the block above
        // did not run, but its labels were faded out and must return.
        if (info.to == GalaxyViewMode.System && resourceDisplayFader != null && resourceDisplayFader.finished && resourceDisplayFader.fadingOut)
        {
            resourceDisplayFader.FadeIn(t, skip);
            habitabilityDisplayFader?.FadeIn(t, skip);
        }
        UpdateSettlementIcon(skip);
    }

    void OnBuildingFinishedSignal(GalaxyBuildingData entry, uint starId, uint? celestialId)
    {
        // Both ids must match. A null celestialId equals no body's id, so a building reported
        // without a body is ignored. The redraw also marks the body as explored.
        if (data != null && celestialId == data.id && starId == data.parentStarId) UpdateDisplay(true);
    }
}
