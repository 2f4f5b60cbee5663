/*
 * Editing trade links keeps three things in step: the connections in stageSevenData, the circuits
 * in routeCache and the line objects under lineHolder. Init rebuilds circuits and lines from the
 * stored connections; after that, Update turns pointer input into calls to StartNewRoute,
 * HandleRoutableStar and BreakDrawingLine. An edit changes the connections first, has the route's
 * circuits rebuilt next, and then regroups and recolours the lines, since each step reads the one
 * before. The line being drawn is already listed in createdRouteLines while its dest is null, so
 * code that walks those lists has to pass over unfinished lines.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// The route editor: the galaxy view's mode for drawing trade routes. Its toggle pauses game time, fades
/// the ships, hides the clock and recolours the sky and stars; a press on a settled star and a drag to
/// another within the first one's market reach links them on the selected route, or unlinks them when they
/// were linked. It owns the route lines (one per link, grouped and shifted where routes share a pair of
/// stars, dashed and darkened on circuits that cannot trade), the route buttons and the stars' import and
/// export toggles of the selected route, and does the routes' part of the stage's start and clean-up.
/// </summary>
public class GalaxyRouteManager : InjectedView
{
    [Inject] public TimeService time { get; private set; } = null!;
    [Inject] public InputService input { get; private set; } = null!;
    [Inject] public StageSevenDataModel stageSevenData { get; private set; } = null!;
    [Inject] public GalaxyRouteCache routeCache { get; private set; } = null!;
    [Inject] public GalaxyRouteLinesUpdatedSignal routeLinesUpdated { get; private set; } = null!;
    [Inject] public GalaxyRouteResourceAssignedSignal routeResouceAssigned { get; private set; } = null!;
    [Inject] public SelectGalaxyRouteSignal selectGalaxyRoute { get; private set; } = null!;
    [Inject] public GalaxyStarImportExportChangedSignal importExportChangedSignal { get; private set; } = null!;
    [Inject] public TutorialSystem? tutorialSystem { get; private set; }
    [Inject] public CameraService? cameraService { get; private set; }
    [Inject] public AudioService? audioService { get; private set; }

    public GalaxyTransportShipsManager? transportShipsManager;
    public ShinyButton? toggleEditButton;
    public CameraPanner? camPanner;
    public ColorFader? shipFader;
    public GalaxyClock? galaxyClock;
    public Transform? lineHolder;
    public GameObject? lineTemplate;
    public GameObject? dottedCircleTemplate;
    public Transform? routeButtonHolder;
    public Func<Transform, GalaxyRouteButton>? routeButtonTemplate;
    public GameObject? routeButtonIndicatorTemplate;
    public AudioClip? connectStarsClip, disconnectStarsClip;
    /// <summary>The painted sky behind the galaxy, which takes the camera's colour.</summary>
    public ShapeRenderer? backdrop;

    public Galaxy? galaxy;

    bool editing;
    /// <summary>
    /// Route ids start at 1. A value of 0 selects nothing and hides the button indicator.
    /// </summary>
    public uint selectedRoute = 1;
    public Color defaultColor, editingColor;
    /// <summary>
    /// The line that follows the pointer, null when nothing is being drawn. Once its dest is set
    /// and BreakDrawingLine(false) lets go of it, the same object stays on as the finished link.
    /// </summary>
    public GalaxyRouteLine? curLine;
    public ShapeRenderer? circleIndicator;
    /// <summary>
    /// Set by connecting, disconnecting and assigning a resource, cleared when the editor opens,
    /// and read when it closes to decide whether the transports need an update.
    /// </summary>
    public bool madeChangesEditing;
    public GameObject? routeButtonIndicator;
    public readonly Dictionary<uint, GalaxyRouteButton> routeButtons = new();

    public const uint maxRoutes = 7;
    /// <summary>Centre to centre, in canvas units.</summary>
    public float buttonSpacing = 98f;
    public const string routePaletteName = "Stage 7 Routes";
    public const string toggleLabel = "Routes", doneLabel = "Done";
    public const string unusedRoutesHintKey = "7-unused-routes";
    public const string unusedRoutesHint = "Remember to check for unused routes and remove them to free up the transports";

    public bool Editing => editing;

    readonly Action onToggle;
    /// <summary>
    /// Keeps a repeated SetUp from adding the toggle's listener twice, which would open and close
    /// the editor in one click.
    /// </summary>
    bool buttonsMade;

    public GalaxyRouteManager()
    {
        onToggle = OnToggleButton;
    }

    static readonly Color routeLessColor = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The colour of a route's lines, buttons and transports; entry 0 for a transport without a route.</summary>
    public static Color GetRouteColor(uint routeId) => GetRouteColor(routeId, PaletteLibrary.Find(routePaletteName));

    /// <summary>The same from a palette the caller holds: looking the palette up costs an allocation.</summary>
    public static Color GetRouteColor(uint routeId, ColorPalette? palette)
    {
        // A missing or empty palette gives grey. An id past the palette's end falls back to entry
        // 0: with 8 entries, route 7 takes entry 7 and route 8 takes entry 0.
        if (palette == null || palette.Count == 0) return routeLessColor;
        return palette[routeId < palette.Count ? (int)routeId : 0];
    }

    protected override void Awake()
    {
        base.Awake();
        Listen(routeResouceAssigned, OnRouteResoureAssigned);
        Listen(selectGalaxyRoute, ClickRouteButton);
        Listen(importExportChangedSignal, OnStarImportExportChanged);
        var palette = PaletteLibrary.Find("Stage 7");
        defaultColor = palette?.GetColor("Background") ?? GalaxySceneBuilder.spaceColor;
        // Without the palette both colours are the same, so the sky does not change when the
        // editor is toggled.
        editingColor = palette?.GetColor("Edit Background") ?? defaultColor;
        SetUp();
    }

    /// <summary>Wires the toggle and makes the buttons once the scene has given them; safe to call again.</summary>
    public void SetUp()
    {
        // The button holder and template have to be assigned by the time the toggle button is,
        // because the first pass that finds the toggle marks the buttons as made.
        if (buttonsMade || toggleEditButton == null) return;
        toggleEditButton.onClick.AddListener(onToggle);
        InitRouteButtons();
        buttonsMade = true;
    }

    // ---- the stage's start and clean-up --------------------------------------------------------

    public void Init(bool isInitialCall, Galaxy galaxy)
    {
        this.galaxy = galaxy;
        routeCache.galaxy = galaxy;
        // Circuits come before lines: UpdateRouteLineColors below looks up each star's circuit and
        // colours nothing where it finds none.
        routeCache.BuildStarCircuits();
        foreach (var (routeId, route) in stageSevenData.routeConnections)
        {
            foreach (var (originId, links) in route)
                foreach (var destId in links)
                {
                    // Links are stored in both directions, so each pair turns up twice: 3 to 5
                    // makes the line, and 5 to 3 finds it here and is skipped. The same check
                    // keeps a second Init from doubling lines that still exist.
                    if (HasLine(routeId, originId, destId)) continue;
                    // A link to a star the galaxy does not hold gets no line, but its stored
                    // connection is left alone.
                    if (!galaxy.stars.TryGetValue(originId, out var origin) || !galaxy.stars.TryGetValue(destId, out var dest)) continue;
                    var line = CreateLine(routeId, origin);
                    if (line != null) line.dest = dest;
                }
            UpdateRouteLineColors(routeId);
        }
        // Runs once all routes have their lines, because lines are grouped across routes.
        UpdateLineDisplay();
        transportShipsManager?.QueueUpdateTransportShips();
    }

    bool HasLine(uint routeId, uint a, uint b)
    {
        if (!routeCache.createdRouteLines.TryGetValue(routeId, out var lines)) return false;
        foreach (var l in lines)
            if (GalaxyRouteCache.findRouteLine(l, a, b)) return true;
        return false;
    }

    /// <summary>
    /// Clears lines and cached circuits only. The stored connections, the selected route and the
    /// editing mode stay as they are; leaving the mode is the work of CloseWithoutTutorial.
    /// </summary>
    public void Cleanup()
    {
        // A drawing in progress must not keep pointing at lines that are going away.
        BreakDrawingLine(true);
        lineHolder?.DestroyChildren(false);
        routeCache.ClearAll();
    }

    // ---- toggling ------------------------------------------------------------------------------

    public void OnToggleButton() => Toggle(true);

    /// <summary>Closes the editor when the stage is left or torn down: its closing tutorial would open over whatever comes next.</summary>
    public void CloseWithoutTutorial()
    {
        if (editing) Toggle(false);
    }

    void Toggle(bool tutorials)
    {
        // The flag flips before anything else because the display, star and background updates at
        // the end read it.
        editing = !editing;
        if (editing)
        {
            time?.Pause();
            if (shipFader != null) shipFader.FadeOut(GalaxyTransitioner.fadeTime, false, true);
            galaxyClock?.Hide();
            UpdateImportExportIndicators(selectedRoute, true);
            madeChangesEditing = false;
            if (tutorialSystem != null && (tutorialSystem.CompletedTutorial(713) || stageSevenData.starSettlements.Count > 0))
                tutorialSystem.ShowTutorial(714, 0f, false);
        }
        else
        {
            // A half-drawn line is dropped before the editor closes, since Update returns early
            // from then on and would no longer finish or remove it.
            BreakDrawingLine(true);
            // A drag may have switched the panner off, and the release that would switch it on
            // again goes unseen once editing is false.
            camPanner?.Enable();
            time?.Resume();
            if (shipFader != null) shipFader.FadeIn(GalaxyTransitioner.fadeTime, false, true);
            galaxyClock?.Show();
            // Links and resources edited while the editor was open reach the transports here in
            // one update instead of one for each edit.
            if (madeChangesEditing) transportShipsManager?.QueueUpdateTransportShips();
            UpdateImportExportIndicators(selectedRoute, false);
            if (tutorials && tutorialSystem != null && tutorialSystem.CompletedTutorial(716) && !tutorialSystem.CompletedTutorial(717) && AnyValidCircuit())
                tutorialSystem.ShowTutorial(717, 0f, false);
        }
        if (toggleEditButton != null) toggleEditButton.label = editing ? doneLabel : toggleLabel;
        UpdateRouteButtonDisplay();
        UpdateStarColors();
        UpdateBgColor();
    }

    bool AnyValidCircuit()
    {
        foreach (var list in routeCache.allRouteCircuits.Values)
            foreach (var c in list)
                if (c.IsValid) return true;
        return false;
    }

    // ---- drawing -------------------------------------------------------------------------------

    protected override void Update()
    {
        if (!editing) return;
        UpdateBgColor();
        if (curLine != null)
        {
            // The end is moved first so that the reach check below measures to this frame's
            // pointer and not the last one's.
            MoveLineEndToPointer();
            // Pulling past the circle drops the line for good: coming back inside does not revive
            // it, and a new press is needed.
            if (circleIndicator != null && Vector3.Distance(curLine.startPosition, curLine.endPosition) > circleIndicator.radius)
                BreakDrawingLine(true);
            else
            {
                var star = GetStarUnderPointer();
                if (StarIsRoutable(star))
                {
                    // Reaching a star settles the link at once, without waiting for the release,
                    // and drawing goes on from that star. Dragging over stars 3, 5 and 8 therefore
                    // toggles 3 to 5 and then 5 to 8.
                    bool removed = HandleRoutableStar(star!);
                    // After a removal the drawn line has no link to stand for and is destroyed;
                    // after a connection it is kept as that link's line.
                    BreakDrawingLine(removed);
                    // The new line's origin is the star under the pointer, which StarIsRoutable
                    // refuses, so resting on the star does not toggle the link again every frame.
                    StartNewRoute(star!);
                }
            }
        }
        if (input != null && input.GetButtonDown(InputService.defaultButton, true) && GetStarUnderPointer() is { } pressed)
        {
            Haptics.LightImpact();
            // The drag now draws instead of moving the camera. This also holds on an unsettled
            // star, where StartNewRoute starts nothing; the release turns panning on again either
            // way.
            camPanner?.Disable();
            StartNewRoute(pressed);
        }
        if (input != null && input.GetButtonUp(InputService.defaultButton, true))
        {
            camPanner?.Enable();
            if (curLine != null)
            {
                var star = GetStarUnderPointer();
                // If the block above has just handled this star, curLine is already a fresh line
                // starting from it, so the star is refused and that leftover line is destroyed.
                if (StarIsRoutable(star)) BreakDrawingLine(HandleRoutableStar(star!));
                else BreakDrawingLine(true);
            }
        }
        // A press that is no longer held (a tutorial panel took its release) draws nothing more.
        if (curLine != null && input != null && !input.ButtonIsDown(InputService.defaultButton, false)) BreakDrawingLine(true);
        // A line started in this frame still has its end on its start, so it is pulled to the
        // pointer before it is shown.
        if (curLine != null) MoveLineEndToPointer();
    }

    void MoveLineEndToPointer()
    {
        if (curLine == null || input == null) return;
        var p = input.pointerWorldPosition;
        curLine.endPosition = new Vector3(p, 0f);
    }

    /// <summary>
    /// Needs a drawing in progress and refuses its own origin. Reach is not tested here: Update has
    /// already dropped a line that went past the circle.
    /// </summary>
    public bool StarIsRoutable(Star? star) =>
        star != null && curLine != null && curLine.origin != star && star.settlementData != null
        && stageSevenData.starSettlements.ContainsKey(star.generatedData.id);

    public Star? GetStarUnderPointer()
    {
        if (input == null) return null;
        var hit = Physics2D.OverlapPoint(input.pointerWorldPosition);
        // A press on a star's import or export toggle works the toggle; it is not a press on the star.
        if (hit == null || hit.GetComponent<ShinyButtonWorld>() != null) return null;
        // The collider may sit on a child of the star, so the parent is asked first and the hit
        // object itself second.
        var owner = hit.transform.parent;
        return owner?.GetComponent<Star>() ?? hit.GetComponent<Star>();
    }

    /// <summary>
    /// Replaces curLine and circleIndicator without destroying the old ones, so an earlier drawing
    /// has to be ended with BreakDrawingLine first. An unsettled star leaves both untouched.
    /// </summary>
    public void StartNewRoute(Star star)
    {
        if (star.settlementData == null || galaxy == null) return;
        curLine = CreateLine(selectedRoute, star);
        circleIndicator = CreateCircleIndicator(star);
    }

    public ShapeRenderer? CreateCircleIndicator(Star origin)
    {
        if (dottedCircleTemplate == null) return null;
        var go = EngineObject.Instantiate(dottedCircleTemplate, lineHolder);
        var p = origin.transform.position;
        // Only the place in the plane comes from the star; the depth stays the one the template
        // gave.
        go.transform.position = new Vector3(p.X, p.Y, go.transform.position.Z);
        var disc = go.GetComponent<ShapeRenderer>();
        if (disc == null) return null;
        // A star without a market has a reach of 0, so a line started there breaks as soon as the
        // pointer leaves its start.
        float reachLy = origin.settlementData?.GetMarket()?.influenceRadiusLy ?? 0f;
        // Turns light years into scene units: at a scale of 2 light years per unit, a reach of 10
        // gives a radius of 5, and that gives 62 dashes below.
        disc.radius = reachLy / Galaxy.distanceScale[GalaxyViewMode.Galaxy];
        // About one dash for every half unit of the rim.
        disc.dashCount = Math.Max(12, (int)(disc.radius * MathF.PI * 4f));
        return disc;
    }

    /// <summary>
    /// Lists the line under its route at once, before it has a dest. The caller sets dest for a
    /// finished link and then calls UpdateLineDisplay to place it; the colour given here takes no
    /// account of whether the circuit can trade.
    /// </summary>
    public GalaxyRouteLine? CreateLine(uint routeId, Star origin)
    {
        if (lineTemplate == null) return null;
        var go = EngineObject.Instantiate(lineTemplate, lineHolder);
        var line = go.GetComponent<GalaxyRouteLine>();
        if (line == null) return null;
        line.routeId = routeId;
        line.SetColor(GetRouteColor(routeId));
        line.origin = origin;
        line.endPosition = line.startPosition;
        if (!routeCache.createdRouteLines.TryGetValue(routeId, out var list))
            routeCache.createdRouteLines[routeId] = list = new List<GalaxyRouteLine>();
        list.Add(line);
        return line;
    }

    /// <summary>Completes the drawn link on a star; true when it removed an existing link instead.</summary>
    public bool HandleRoutableStar(Star star)
    {
        // StarIsRoutable has to have accepted the star first: it makes sure that curLine exists,
        // and CreateLine has given that line its origin.
        var origin = curLine!.origin!;
        uint a = origin.generatedData.id, b = star.generatedData.id;
        // Looking in one direction is enough, because links are added and removed in both
        // directions together.
        if (stageSevenData.routeConnections.TryGetValue(selectedRoute, out var route) && route.TryGetValue(b, out var links) && links.Contains(a))
        {
            DisconnectStars(selectedRoute, origin, star);
            if (routeCache.createdRouteLines.TryGetValue(selectedRoute, out var lines))
            {
                // Finds the finished line of the link. The line being drawn is left out because
                // the caller destroys it when this method returns true.
                int i = lines.FindIndex(l => l != curLine && GalaxyRouteCache.findRouteLine(l, a, b));
                if (i >= 0)
                {
                    EngineObject.Destroy(lines[i].gameObject);
                    lines.RemoveAt(i);
                }
            }
            UpdateLineDisplay();
            // Both ends are recoloured because a removed link can leave them in separate circuits,
            // with one able to trade and the other not.
            UpdateCircuitRouteColor(a, selectedRoute);
            UpdateCircuitRouteColor(b, selectedRoute);
            return true;
        }
        ConnectStars(selectedRoute, origin, star);
        // Has to come before the two updates below, which pass over lines without a dest.
        curLine.dest = star;
        UpdateLineDisplay();
        UpdateCircuitRouteColor(a, selectedRoute);
        UpdateCircuitRouteColor(b, selectedRoute);
        return false;
    }

    /// <summary>
    /// Changes the stored links and the circuits but makes no line; the caller already holds the
    /// one being drawn. The circuits are rebuilt only after both directions are stored.
    /// </summary>
    public void ConnectStars(uint routeId, Star s1, Star s2)
    {
        ConnectStarOneWay(routeId, s1, s2);
        ConnectStarOneWay(routeId, s2, s1);
        madeChangesEditing = true;
        routeCache.BuildCircuitForRoute(routeId);
        if (tutorialSystem != null && tutorialSystem.CompletedTutorial(715)) tutorialSystem.ShowTutorial(716, 0f, false);
        Haptics.MediumImpact();
        audioService?.PlaySfx(connectStarsClip ?? RouteSounds.connect, 1f);
    }

    public void ConnectStarOneWay(uint routeId, Star s1, Star s2)
    {
        uint a = s1.generatedData.id, b = s2.generatedData.id;
        if (!stageSevenData.routeConnections.TryGetValue(routeId, out var route))
            stageSevenData.routeConnections[routeId] = route = new Dictionary<uint, HashSet<uint>>();
        if (!route.TryGetValue(a, out var links)) route[a] = links = new HashSet<uint>();
        links.Add(b);
        // Both stars are marked as being on the route even though the link goes one way. The sets
        // ignore repeats, so the second call from ConnectStars adds nothing here.
        foreach (var id in new[] { a, b })
        {
            if (!stageSevenData.starConnections.TryGetValue(id, out var routes))
                stageSevenData.starConnections[id] = routes = new HashSet<uint>();
            routes.Add(routeId);
        }
    }

    public void DisconnectStars(uint routeId, Star s1, Star s2)
    {
        uint a = s1.generatedData.id, b = s2.generatedData.id;
        if (stageSevenData.routeConnections.TryGetValue(routeId, out var route))
        {
            if (route.TryGetValue(a, out var la)) la.Remove(b);
            if (route.TryGetValue(b, out var lb)) lb.Remove(a);
            // A star leaves the route only with its last link. With 3 to 5 and 5 to 8 linked,
            // cutting 3 to 5 takes star 3 off the route while star 5 stays on it. Emptied sets
            // remain in the dictionaries, so readers have to accept a count of 0.
            foreach (var id in new[] { a, b })
                if ((!route.TryGetValue(id, out var l) || l.Count == 0) && stageSevenData.starConnections.TryGetValue(id, out var routes))
                    routes.Remove(routeId);
        }
        madeChangesEditing = true;
        routeCache.BuildCircuitForRoute(routeId);
        Haptics.MediumImpact();
        audioService?.PlaySfx(disconnectStarsClip ?? RouteSounds.disconnect, 1f);
    }

    /// <summary>
    /// True discards the line being drawn, false leaves it in place as a finished link; the reach
    /// circle goes in both cases. Calling it with nothing being drawn does no harm.
    /// </summary>
    public void BreakDrawingLine(bool destroyCurLine)
    {
        if (destroyCurLine && curLine != null)
        {
            // The line's own route is used because selectedRoute may have changed since the line
            // was started. Unlisting it keeps later passes over the lists from touching a
            // destroyed object.
            if (routeCache.createdRouteLines.TryGetValue(curLine.routeId, out var lines)) lines.Remove(curLine);
            EngineObject.Destroy(curLine.gameObject);
        }
        curLine = null;
        if (circleIndicator != null) EngineObject.Destroy(circleIndicator.gameObject);
        circleIndicator = null;
    }

    // ---- grouping and colours ------------------------------------------------------------------

    readonly List<GalaxyRouteLine> group = new();

    public void UpdateLineDisplay()
    {
        foreach (var lines in routeCache.createdRouteLines.Values)
            foreach (var l in lines)
            {
                // Zero marks a line as not yet grouped for the pass below. Placing every line here
                // also covers unfinished ones, which that pass skips.
                l.sharedRoutes = 0;
                l.sharePriority = 0;
                l.UpdatePositions();
            }
        if (galaxy != null)
        {
            // All settled stars go back to 0 first, because one that was never on a route has no
            // entry in starConnections to set its size.
            foreach (var id in stageSevenData.starSettlements.Keys)
                if (galaxy.stars.TryGetValue(id, out var star)) star.UpdateSettlementIndicatorSize(0);
            foreach (var (id, routes) in stageSevenData.starConnections)
                if (galaxy.stars.TryGetValue(id, out var star)) star.UpdateSettlementIndicatorSize((uint)routes.Count);
        }
        foreach (var lines in routeCache.createdRouteLines.Values)
            foreach (var line in lines)
            {
                // A line that an earlier partner has already put in a group has its count and
                // priority, so each pair of stars is worked through once.
                if (line.sharedRoutes != 0 || line.origin == null || line.dest == null) continue;
                group.Clear();
                foreach (var others in routeCache.createdRouteLines.Values)
                    foreach (var other in others)
                        if (other != line && other.origin != null && other.dest != null
                            && ((other.origin == line.origin && other.dest == line.dest) || (other.origin == line.dest && other.dest == line.origin)))
                            group.Add(other);
                // Insertion sort: stable, and no allocation.
                for (int i = 1; i < group.Count; i++)
                {
                    var g = group[i];
                    int j = i - 1;
                    while (j >= 0 && group[j].routeId > g.routeId) { group[j + 1] = group[j]; j--; }
                    group[j + 1] = g;
                }
                // The line itself counts too. It takes priority 1 whatever its route, and only the
                // others are ordered by route id: if route 2 is met first on a pair shared with 1
                // and 3, the priorities are 1 for route 2, 2 for route 1 and 3 for route 3.
                uint n = (uint)group.Count + 1;
                line.sharedRoutes = n;
                line.sharePriority = 1;
                line.UpdatePositions();
                for (int i = 0; i < group.Count; i++)
                {
                    group[i].sharedRoutes = n;
                    group[i].sharePriority = (uint)i + 2;
                    group[i].UpdatePositions();
                }
            }
        // Emptied so that the field does not hold on to lines destroyed later.
        group.Clear();
        // Sent last, when places and groups are final: ships answer by looking up the line they
        // ride again.
        routeLinesUpdated?.Dispatch();
    }

    public void UpdateCircuitRouteColor(uint starId, uint routeId)
    {
        var c = routeCache.GetStarCircuit(starId, routeId);
        // A star without a circuit on this route, such as one that has lost its last link, has
        // nothing to colour.
        if (c == null || !routeCache.createdRouteLines.TryGetValue(routeId, out var lines)) return;
        var color = GetRouteColor(routeId);
        if (!c.IsValid) color = Darken(color, 0.2f);
        foreach (var star in c.starIds)
            foreach (var line in lines)
            {
                if (line.origin == null || line.dest == null) continue;
                if (line.origin.generatedData.id != star && line.dest.generatedData.id != star) continue;
                line.SetRouteLineValidity(c.IsValid);
                // The renderer's present opacity is carried over, so recolouring changes the hue
                // and brightness but not how see-through the line is.
                float alpha = line.lineRenderer?.color.a ?? 1f;
                line.SetColor(color.SetA(alpha));
            }
    }

    /// <summary>The colour with its HSV value lowered, never below 0.</summary>
    public static Color Darken(Color c, float by)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b));
        // Black cannot get darker, and going on would divide by zero.
        if (max <= 0f) return c;
        // Scaling all channels alike keeps the hue. For (0.8, 0.4, 0.2) lowered by 0.2 the scale
        // is 0.6 / 0.8 = 0.75, giving (0.6, 0.3, 0.15); a brightest channel of 0.1 gives scale 0
        // and so black.
        float scale = MathF.Max(0f, max - by) / max;
        return new Color(c.r * scale, c.g * scale, c.b * scale, c.a);
    }

    public void UpdateRouteLineColors(uint routeId)
    {
        if (!stageSevenData.routeConnections.TryGetValue(routeId, out var route)) return;
        // Goes star by star because one route can hold several separate circuits. Stars of the
        // same circuit repeat the same colouring with the same result.
        foreach (var star in route.Keys) UpdateCircuitRouteColor(star, routeId);
    }

    public void UpdateStarColors()
    {
        if (galaxy == null) return;
        var palette = editing ? StageSevenManager.StarPaletteInverted : StageSevenManager.StarPalette;
        foreach (var star in galaxy.stars.Values)
            if (EngineObject.IsAlive(star)) star.UpdateDisplay(palette);
        foreach (var bg in galaxy.bgStars)
            if (EngineObject.IsAlive(bg)) bg.UpdateDisplay(palette);
    }

    public void UpdateBgColor()
    {
        var color = editing ? editingColor : defaultColor;
        var cam = cameraService?.Cam;
        if (cam != null) cam.backgroundColor = color;
        if (backdrop != null) backdrop.color = color;
    }

    // ---- buttons, selection and marks ----------------------------------------------------------

    public void InitRouteButtons()
    {
        if (routeButtonHolder == null || routeButtonTemplate == null) return;
        // All buttons are made up front, and UpdateRouteButtonDisplay shows only as many as there
        // are routes to use.
        for (uint id = 1; id <= maxRoutes; id++)
        {
            var button = routeButtonTemplate(routeButtonHolder);
            button.routeId = id;
            if (button.routeSelectDisplay != null) button.routeSelectDisplay.color = GetRouteColor(id);
            routeButtons[id] = button;
        }
        // Made without a parent; UpdateRouteButtonDisplay hangs it on the selected button.
        if (routeButtonIndicatorTemplate != null) routeButtonIndicator = EngineObject.Instantiate(routeButtonIndicatorTemplate);
        UpdateRouteButtonDisplay();
    }

    /// <summary>Settled stars with a Market1, at most seven: one route button each.</summary>
    public int GetNumberOfRoutes()
    {
        int n = 0;
        foreach (var s in stageSevenData.starSettlements.Values)
            if (s.HasBuilding(GalaxyBuildingId.Market1)) n++;
        return Math.Min(n, (int)maxRoutes);
    }

    public void UpdateRouteButtonDisplay()
    {
        if (routeButtonHolder != null && routeButtonHolder.gameObject.activeSelf != editing) routeButtonHolder.gameObject.SetActive(editing);
        if (editing)
        {
            int n = GetNumberOfRoutes();
            // Ids start at 1, so id - 1 is the place in the row. With three routes and a spacing
            // of 98 the buttons sit at -98, 0 and 98; with two, at -49 and 49.
            foreach (var (id, button) in routeButtons)
            {
                button.gameObject.SetActive(id <= n);
                // The row stays centred on the buttons that show.
                if (button.transform is RectTransform rt)
                    rt.anchoredPosition = new Vector2((id - 1 - (n - 1) * 0.5f) * buttonSpacing, rt.anchoredPosition.Y);
            }
        }
        if (routeButtonIndicator == null) return;
        if (editing && selectedRoute != 0 && routeButtons.TryGetValue(selectedRoute, out var selected))
        {
            routeButtonIndicator.transform.SetParent(selected.transform, false);
            routeButtonIndicator.SetActive(true);
        }
        else routeButtonIndicator.SetActive(false);
    }

    public void UpdateImportExportIndicators(uint routeId, bool show)
    {
        if (galaxy == null) return;
        bool has = stageSevenData.routeResources.TryGetValue(routeId, out var resource);
        foreach (var id in stageSevenData.starSettlements.Keys)
        {
            if (!galaxy.stars.TryGetValue(id, out var star)) continue;
            // A route with no resource assigned hides the toggles even when asked to show them, as
            // there is nothing to import or export.
            if (show && has) star.ShowImportExportIndicators(resource);
            else star.HideImportExportIndicators();
        }
    }

    public void ClickRouteButton(uint routeId)
    {
        // The old route's toggles are hidden before the selection moves on. Outside the editor the
        // second call hides as well, so only the selection changes.
        UpdateImportExportIndicators(selectedRoute, false);
        selectedRoute = routeId;
        UpdateImportExportIndicators(selectedRoute, editing);
        UpdateRouteButtonDisplay();
        UpdateLineDisplay();
    }

    public void OnRouteResoureAssigned(uint routeId)
    {
        // Validity is worked out first because the line colours below are read from it.
        routeCache.UpdateRouteCircuitsValidity(routeId);
        UpdateImportExportIndicators(routeId, editing);
        UpdateRouteLineColors(routeId);
        madeChangesEditing = true;
        if (tutorialSystem != null && tutorialSystem.CompletedTutorial(714)) tutorialSystem.ShowTutorial(715, 0f, false);
    }

    public void OnStarImportExportChanged(uint starId)
    {
        routeCache.UpdateStarCircuitsValidity(starId);
        if (stageSevenData.starConnections.TryGetValue(starId, out var routes))
            foreach (var routeId in routes) UpdateCircuitRouteColor(starId, routeId);
        // A changed toggle updates the transports at once, while an assigned resource only marks
        // the session as changed and waits for the editor to close.
        transportShipsManager?.QueueUpdateTransportShips();
    }
}
