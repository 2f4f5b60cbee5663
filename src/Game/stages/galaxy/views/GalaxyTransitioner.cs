/*
 * Drives camera moves and zooms between three view modes. A TransitionTo method sets the selection
 * and the zoom targets, dispatches the start signal, resets the timer and writes the new mode;
 * Step, run each frame, then eases the camera and dispatches the completion signal. This class
 * also listens to both signals itself: the start closes the open panel, and the end opens the one
 * for the new mode. Bodies are spawned when a system is entered and recycled when the zoom back to
 * the galaxy ends or another star is selected.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// Moves the view between the galaxy, one star's system and one body: animates the camera to an anchor
/// point and a zoom over <see cref="transitionTime"/>, announces the start and the end of each change,
/// switches the panels, fades the background stars and route lines, and writes the saved view mode.
/// Idle when <see cref="pctComplete"/> is 1.
/// </summary>
public class GalaxyTransitioner : InjectedView
{
    [Inject] public StageSevenDataModel stageSevenData { get; private set; } = null!;
    [Inject] public GalaxyTransitionSignal galaxyTransitionSignal { get; private set; } = null!;
    [Inject] public GalaxyTransitionCompleteSignal galaxyTransitionCompleteSignal { get; private set; } = null!;
    [Inject] public GalaxyBgStarsFinishedCreatingSignal galaxyBgStarsFinishedCreatingSignal { get; private set; } = null!;
    [Inject] public CameraService cameraService { get; private set; } = null!;

    public CameraPanner? camPanner;
    public GalaxySpawner? galaxySpawner;
    public GalaxyPanelManager? panelManager;
    public ColorFader? lineFader;
    public ColorFader? bgStarFader;
    public Galaxy? galaxy;

    public const float transitionTime = 0.8f;
    public const float fadeTime = 0.5f;
    public float systemZoomSize = 0.3f;
    public float planetZoomSize = 0.1f;
    public Vector2 starMoveToAnchorScreenPct = new(0.5f, 0.15f);
    public Vector2 cbMoveToAnchorScreenPct = new(0.5f, 0.2f);

    /// <summary>
    /// Each pair is set together and cleared together. A non-null zoomToSize also means that a
    /// change has not finished yet, which Step and GoToStarAndCb rely on.
    /// </summary>
    Vector3? moveFromAnchorWorldPoint, moveToAnchorWorldPoint;
    float? zoomFromSize, zoomToSize;
    float timeAccum;
    float pctComplete = 1f;
    /// <summary>
    /// The zoom to return to, taken in Awake and again each time the galaxy view is left for a
    /// system.
    /// </summary>
    float galaxyZoomLevel = 10f;
    Camera? cam;
    Star? selectedStar;
    CelestialBody? selectedCb;
    Star? prevSelectedStar;

    public Star? SelectedStar => selectedStar;
    public CelestialBody? SelectedCb => selectedCb;
    public Star? PrevSelectedStar => prevSelectedStar;
    /// <summary>
    /// pctComplete is recomputed only in Step, so a change just started does not count as in
    /// progress until the next Step.
    /// </summary>
    public bool inProgress => pctComplete < 1f;

    protected override void Awake()
    {
        base.Awake();
        Listen(galaxyTransitionSignal, OnTransitionStarted);
        Listen(galaxyTransitionCompleteSignal, OnTransitionComplete);
        Listen(galaxyBgStarsFinishedCreatingSignal, OnBgStarsFinishedCreating);
        cam = cameraService?.Cam;
        if (cam != null) galaxyZoomLevel = cam.orthographicSize;
    }

    Camera? Cam => cam ??= cameraService?.Cam;

    protected override void Update() => Step();

    /// <summary>One frame of the camera move and zoom; dispatches the end of a change in its last frame.</summary>
    void Step()
    {
        // The timer keeps growing while idle and the clamp holds the result at 1. During a change,
        // 0.4 s of 0.8 s gives 0.5, which easeOutQuint turns into about 0.97, so most of the
        // travel happens early.
        timeAccum += Time.smoothDeltaTime;
        pctComplete = Math.Clamp(timeAccum / transitionTime, 0f, 1f);
        float eased = Easings.easeOutQuint(0f, 1f, pctComplete);
        // The zoom pair is cleared further down in this same call, so the end is announced once
        // per change. Listeners run before this frame's camera position and zoom are written.
        if (pctComplete >= 1f && zoomToSize != null)
            galaxyTransitionCompleteSignal?.Dispatch(new GalaxyTransitionCompleteInfo(this, stageSevenData.viewMode));
        var c = Cam;
        if (moveToAnchorWorldPoint is { } to && moveFromAnchorWorldPoint is { } from)
        {
            if (c != null) c.transform.position = from + (to - from) * eased;
            if (pctComplete >= 1f) moveFromAnchorWorldPoint = moveToAnchorWorldPoint = null;
        }
        if (zoomToSize is { } zt && zoomFromSize is { } zf)
        {
            if (c != null) c.orthographicSize = zf + eased * (zt - zf);
            if (pctComplete >= 1f) zoomFromSize = zoomToSize = null;
        }
    }

    /// <summary>
    /// Finds where the camera must stand so that the target appears at the anchor point once zoomed
    /// in. With an unrotated camera, orthographicSize as half the view height and screen y rising
    /// from the bottom, zoom 0.3 and pct.Y 0.15 put the anchor (0.15 - 0.5) * 0.6 = -0.21 from the
    /// centre, so the camera stops 0.21 above the star.
    /// </summary>
    public Vector3 CalculateMoveToPoint(float zoomInSize, Vector3 zoomToPosition, bool isCb)
    {
        var c = Cam;
        if (c == null) return zoomToPosition;
        var pct = isCb ? cbMoveToAnchorScreenPct : starMoveToAnchorScreenPct;
        var screen = new Vector2(pct.X * c.pixelWidth, pct.Y * c.pixelHeight);
        float size = c.orthographicSize;
        // ScreenToWorldPoint depends on the current zoom, so the target zoom is applied just for
        // the measurement and the old one is restored before returning.
        c.orthographicSize = zoomInSize;
        var world = c.ScreenToWorldPoint(screen);
        var camPos = c.transform.position;
        var offset = new Vector3(world.X - camPos.X, world.Y - camPos.Y, 0f);
        var result = zoomToPosition - offset;
        result.Z = c.transform.localPosition.Z;
        c.orthographicSize = size;
        return result;
    }

    void SetMove(Vector3 to)
    {
        var c = Cam;
        moveFromAnchorWorldPoint = c?.transform.position ?? Vector3.Zero;
        moveToAnchorWorldPoint = to;
    }

    void SetZoom(float to)
    {
        zoomFromSize = Cam?.orthographicSize ?? to;
        zoomToSize = to;
    }

    public void TransitionToSystem(uint starId, bool skipAnimation)
    {
        if (galaxy != null && galaxy.stars.TryGetValue(starId, out var star)) TransitionToSystem(star, skipAnimation);
    }

    public void TransitionToSystem(Star? star, bool skipAnimation)
    {
        if (inProgress || star == null) return;
        camPanner?.Disable();
        var mode = stageSevenData.viewMode;
        // Only a change from the galaxy view records the zoom; recording it from a system would
        // make the return stop at the close-up size.
        if (mode == GalaxyViewMode.Galaxy)
        {
            galaxyZoomLevel = Cam?.orthographicSize ?? galaxyZoomLevel;
            if (galaxy != null) galaxySpawner?.CreateSystemPlanets(galaxy, star);
            bgStarFader?.FadeOut(skipAnimation ? 0f : fadeTime, skipAnimation);
            lineFader?.FadeOut(fadeTime, skipAnimation, true);
        }
        if (mode == GalaxyViewMode.Planet) panelManager?.SwitchTo(GalaxyPanel.None);
        // With a pool, clean-up recycles every body of both templates, whichever star it belongs
        // to, so it must come before the new star's bodies are spawned below.
        if (selectedStar != null && selectedStar != star) galaxySpawner?.CleanUpSystemPlanets(selectedStar);
        selectedStar = star;
        selectedCb = null;
        SetMove(CalculateMoveToPoint(systemZoomSize, star.transform.position, false));
        SetZoom(systemZoomSize);
        star.gameObject.SetActive(true);
        if (mode == GalaxyViewMode.System && galaxy != null) galaxySpawner?.CreateSystemPlanets(galaxy, star);
        // Sent before viewMode is written, so listeners that read the model still see the old
        // mode.
        galaxyTransitionSignal?.Dispatch(new GalaxyTransitionInfo(this, GalaxyViewMode.System, mode, skipAnimation));
        timeAccum = skipAnimation ? transitionTime : 0f;
        stageSevenData.viewMode = GalaxyViewMode.System;
        // The timer already stands at transitionTime, so this Step finishes the change. It reports
        // viewMode as the mode reached, which is why the mode is written first.
        if (skipAnimation) Step();
    }

    /// <summary>
    /// Leaves selectedStar and the spawned bodies as they are, so going back to the same system
    /// needs no new spawn.
    /// </summary>
    public void TransitionToCelestialBody(CelestialBody? cb, bool skipAnimation)
    {
        if (inProgress || cb == null) return;
        selectedCb = cb;
        SetMove(CalculateMoveToPoint(planetZoomSize, cb.transform.position, true));
        SetZoom(planetZoomSize);
        timeAccum = skipAnimation ? transitionTime : 0f;
        galaxyTransitionSignal?.Dispatch(new GalaxyTransitionInfo(this, GalaxyViewMode.Planet, stageSevenData.viewMode, skipAnimation));
        stageSevenData.viewMode = GalaxyViewMode.Planet;
        if (skipAnimation) Step();
    }

    /// <summary>Back to the whole galaxy; never refused, even while another change runs.</summary>
    public void TransitionToGalaxy(Star? star, bool skipAnimation)
    {
        // From a body, the system change runs first and clears selectedCb. Without skipping, its
        // zoom target is replaced below and only the galaxy's end is announced.
        if (selectedCb != null) TransitionToSystem(star, skipAnimation);
        // The star is remembered because its bodies stay in place during the zoom out;
        // OnTransitionComplete recycles them through this field.
        prevSelectedStar = star;
        selectedStar = null;
        // Min and Max put the limits in order, since Math.Clamp throws when the lower one is
        // greater. A remembered zoom of 25 with the fallback limits 3 and 20 becomes 20.
        float min = camPanner?.minZoomSize ?? 3f, max = camPanner?.maxZoomSize ?? 20f;
        SetZoom(Math.Clamp(galaxyZoomLevel, MathF.Min(min, max), MathF.Max(min, max)));
        galaxyTransitionSignal?.Dispatch(new GalaxyTransitionInfo(this, GalaxyViewMode.Galaxy, stageSevenData.viewMode, skipAnimation));
        bgStarFader?.FadeIn(skipAnimation ? 0f : fadeTime, skipAnimation);
        lineFader?.FadeIn(fadeTime, skipAnimation, true);
        // The zoom back always runs its full time; only the fades are immediate when skipping.
        timeAccum = 0f;
        stageSevenData.viewMode = GalaxyViewMode.Galaxy;
        if (skipAnimation) Step();
    }

    /// <summary>Restores a remembered view at once.</summary>
    public void GoToStarAndCb(uint? selectedStarId, uint? selectedCbId, Vector3 cameraPosition)
    {
        bgStarFader?.UpdateComponents();
        Star? star = null;
        if (selectedStarId is { } sid && galaxy != null) galaxy.stars.TryGetValue(sid, out star);
        var c = Cam;
        if (star == null)
        {
            if (c != null) c.transform.localPosition = cameraPosition;
            // Makes the start signal report a change from System to Galaxy, whatever mode was
            // saved.
            stageSevenData.viewMode = GalaxyViewMode.System;
            TransitionToGalaxy(null, true);
            Step();
            return;
        }
        bool restoreSystem;
        if (star != selectedStar)
        {
            if (c != null) c.transform.localPosition = new Vector3(star.transform.position.X, star.transform.position.Y, c.transform.localPosition.Z);
            // Posing as the galaxy view makes TransitionToSystem spawn the bodies and fade the
            // background. A saved Planet mode would skip both, and the search below needs
            // star.celestialBodies filled.
            stageSevenData.viewMode = GalaxyViewMode.Galaxy;
            TransitionToSystem(star, true);
            restoreSystem = false;
        }
        else restoreSystem = zoomToSize == null && cameraPosition != Vector3.Zero;

        CelestialBody? body = null;
        if (selectedCbId is { } cid)
            foreach (var b in star.celestialBodies)
                if (b.data != null && b.data.id == cid) { body = b; break; }
        bool restorePlanet;
        if (body != null && body != selectedCb)
        {
            TransitionToCelestialBody(body, true);
            restorePlanet = false;
        }
        else restorePlanet = body != null && zoomToSize == null && cameraPosition != Vector3.Zero;

        if (restoreSystem || restorePlanet)
        {
            if (c != null) c.transform.localPosition = cameraPosition;
            // Equal ends make Step set this zoom outright, and a non-null target lets it announce
            // the end, which opens the matching panel.
            zoomFromSize = zoomToSize = restorePlanet ? planetZoomSize : systemZoomSize;
        }
        Step();
    }

    /// <summary>
    /// Back to the galaxy at once from any view, with nothing selected: the shown system's bodies go back to the
    /// pool, and any running change jumps to its end. Runs before the stars are destroyed.
    /// </summary>
    public void Cleanup()
    {
        var shown = selectedStar ?? selectedCb?.star ?? prevSelectedStar;
        // Straight out, not through the system view, which would spawn the bodies again.
        selectedCb = null;
        TransitionToGalaxy(shown, true);
        // TransitionToGalaxy has reset the timer to 0, so it is pushed to the end again for this
        // Step to complete the change. The completion handler recycles the bodies through
        // prevSelectedStar, which may therefore be cleared only afterwards.
        timeAccum = transitionTime;
        Step();
        prevSelectedStar = null;
    }

    void OnTransitionStarted(GalaxyTransitionInfo info) => panelManager?.SwitchTo(GalaxyPanel.None);

    void OnTransitionComplete(GalaxyTransitionCompleteInfo info)
    {
        switch (info.to)
        {
            case GalaxyViewMode.Galaxy:
                galaxySpawner?.CleanUpSystemPlanets(prevSelectedStar);
                panelManager?.SwitchTo(GalaxyPanel.Galaxy);
                // Undoes the Disable in TransitionToSystem, so panning returns only once the
                // galaxy zoom has ended.
                camPanner?.Enable();
                break;
            case GalaxyViewMode.System:
                panelManager?.SwitchTo(GalaxyPanel.Star);
                break;
            default:
                panelManager?.SwitchTo(GalaxyPanel.Celestial);
                break;
        }
    }

    // Dots made in slices after the last fade did not take part in it: all of them take the view's state now.
    void OnBgStarsFinishedCreating()
    {
        if (bgStarFader == null) return;
        bgStarFader.UpdateComponents();
        if (stageSevenData.viewMode == GalaxyViewMode.Galaxy) bgStarFader.FadeIn(0f, true);
        else bgStarFader.FadeOut(0f, true);
    }
}
