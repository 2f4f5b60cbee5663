using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// The scan of a star seen for the first time: its bodies are revealed one by one over the scanning sound,
/// in real time, and the star is stored as seen when the scan ends or is cut short.
/// </summary>
public class StarExploreManager : InjectedView
{
    public const float defaultTimePerCb = 0.5f;

    [Inject] public StageSevenDataModel stageSevenData { get; private set; } = null!;
    [Inject] public AudioService? audioService { get; private set; }

    public StarManager? starManager;
    public GameObject? exploreStarOverlay;
    public UIText? exploreStarText;
    public TeletypeText? starMainDescriptionTeletype, starDescriptionTeletype;
    public StarExploreDisplay? starExploreDisplay;
    public Func<AudioClip?>? celestialRevealClip, scanningClip;

    public Star? star { get; private set; }
    public float exploreTimePerCb = defaultTimePerCb;
    public float timeAccum, nextActionTime;
    public bool exploring;
    public int cbIndex;
    public readonly List<CelestialBody> orderedCbs = new();

    public void StartExploring(Star s)
    {
        star = s;
        timeAccum = nextActionTime = 0f;
        cbIndex = 0;
        exploring = true;
        if (exploreStarText != null) exploreStarText.text = "Scanning";
        exploreStarOverlay?.SetActive(true);
        starMainDescriptionTeletype?.Play();
        starDescriptionTeletype?.Play();
        orderedCbs.Clear();
        orderedCbs.AddRange(s.celestialBodies.OrderBy(cb => cb.data?.parentIndex ?? 0));
        var clip = scanningClip?.Invoke();
        float length = clip != null && float.IsFinite(clip.length) && clip.length > 0f ? clip.length : 0f;
        // Without a usable clip the scan keeps its default pace; no bodies means it ends on the next frame.
        exploreTimePerCb = length > 0f && orderedCbs.Count > 0 ? length / orderedCbs.Count : defaultTimePerCb;
        if (starExploreDisplay != null)
        {
            starExploreDisplay.exploreTime = length > 0f ? length : defaultTimePerCb * Math.Max(1, orderedCbs.Count);
            starExploreDisplay.StartExploring(s);
        }
        if (clip != null)
        {
            ReleaseScanSource(false);
            scanSource = audioService?.GetReservedSfxSource();
            if (scanSource != null) scanSource.volume = audioService!.effectsVolume;
            audioService?.PlaySfx(clip, 1f, scanSource);
        }
    }

    // The scan's hum plays on a source held for the scan, so a scan cut short stops it rather than humming on into
    // the next view; a scan that runs out lets its last ring play on.
    AudioSource? scanSource;

    void ReleaseScanSource(bool stop)
    {
        var held = scanSource;
        scanSource = null;
        if (held == null) return;
        if (stop) held.Stop();
        audioService?.ReleaseReservedSfxSource(held);
    }

    protected override void OnDestroy()
    {
        ReleaseScanSource(true);
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (!exploring) return;
        float dt = Time.unscaledDeltaTime;
        timeAccum += dt;
        nextActionTime += dt;
        if (cbIndex >= orderedCbs.Count) { FinishExploring(false); return; }
        if (nextActionTime > exploreTimePerCb)
        {
            if (exploreStarText != null) exploreStarText.text += ".";
            nextActionTime = 0f;
            ExploreCb(orderedCbs[cbIndex]);
            cbIndex++;
        }
    }

    public void ExploreCb(CelestialBody cb)
    {
        float pitch = 1f + ((int)(cb.data?.habitability ?? CelestialBodyHabitability.Moderate) - 3) * 0.01f;
        var clip = celestialRevealClip?.Invoke();
        if (clip != null) audioService?.PlaySfx(clip, pitch);
        Reveal(cb);
    }

    static void Reveal(CelestialBody cb)
    {
        cb.UpdateDisplay(true);
        foreach (var moon in cb.childCelestialBodies) moon.UpdateDisplay(true);
    }

    public void FinishExploring(bool wasCancelled)
    {
        if (!exploring) return;
        exploring = false;
        exploreStarOverlay?.SetActive(false);
        var s = star;
        if (s != null)
        {
            s.data = new StarData { exploreStatus = StarExploreStatus.Seen };
            s.UpdateExploreDisplay();
            if (wasCancelled)
            {
                // The player is leaving: the rest appear without a chime each, which all at once would be one loud burst.
                foreach (var cb in s.celestialBodies) Reveal(cb);
                starMainDescriptionTeletype?.Stop();
                starDescriptionTeletype?.Stop();
            }
        }
        star = null;
        ReleaseScanSource(wasCancelled);
        starExploreDisplay?.FinishExploring(wasCancelled);
        starManager?.OnFinishedExploring(wasCancelled);
    }
}
