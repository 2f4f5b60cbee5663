/*
 * Draws the scan as a function of elapsed real time. StartExploring resets the clock, moves the
 * object to the star and shows the shapes; Update then feeds unscaled frame time to Step, which
 * works out angle, radii and colours from the total. Running past exploreTime only holds the fade
 * at its end, so the owner must call FinishExploring, and must set exploreTime before
 * StartExploring.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>The scan's look at the star: a sweep turning clockwise and rings growing out a quarter second apart,
/// all fading along the scan's alpha curve.</summary>
public class StarExploreDisplay : InjectedView
{
    /// <summary>The sweep's slices, leading edge first; each is a little fainter than the one before.</summary>
    public ShapeRenderer[] sweep = Array.Empty<ShapeRenderer>();
    public Transform? sweepPivot;
    public ShapeRenderer[] rings = Array.Empty<ShapeRenderer>();
    public AnimationCurve alphaColorCurve = new(new Keyframe(0f, 0f), new Keyframe(0.1f, 1f), new Keyframe(0.8f, 0.8f), new Keyframe(1f, 0f));
    public float sweepSpeed = 90f;
    public Color sweepColor = new(0.45f, 0.85f, 1f, 1f);
    public Color ringColor = new(0.45f, 0.85f, 1f, 1f);

    public float exploreTime = 4f;
    public float timeAccum;
    public bool exploring;
    public float ringGrowSpeed;

    public void StartExploring(Star star)
    {
        timeAccum = 0f;
        exploring = true;
        // At this speed the first ring reaches the 64 AU radius just as the scan ends.
        ringGrowSpeed = Galaxy.GetSystemViewScale(64f) / MathF.Max(exploreTime, 0.01f);
        var p = star.transform.position;
        transform.position = new Vector3(p.X, p.Y, p.Z + 0.5f);
        gameObject.SetActive(true);
        // Poses the shapes for time zero before they are shown, so none appears with the last
        // scan's colour or size.
        Step(0f);
        foreach (var s in sweep) s.gameObject.SetActive(true);
        foreach (var r in rings) { r.radius = 0f; r.gameObject.SetActive(true); }
    }

    protected override void Update()
    {
        if (exploring) Step(Time.unscaledDeltaTime);
    }

    void Step(float dt)
    {
        timeAccum += dt;
        float p = Math.Clamp(timeAccum / MathF.Max(exploreTime, 0.01f), 0f, 1f);
        float alpha = Math.Clamp(alphaColorCurve.Evaluate(p), 0f, 1f);
        if (sweepPivot != null) sweepPivot.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -sweepSpeed * timeAccum * MathF.PI / 180f);
        for (int i = 0; i < sweep.Length; i++)
        {
            // With four slices fade runs 1, 0.75, 0.5, 0.25, and squaring it below gives 1,
            // 0.5625, 0.25, 0.0625.
            float fade = 1f - i / (float)sweep.Length;
            sweep[i].color = sweepColor with { a = alpha * 0.35f * fade * fade };
        }
        for (int i = 0; i < rings.Length; i++)
        {
            // Ring 2 starts at 0.5 s; until then its time is negative and the radius is held at 0.
            rings[i].radius = MathF.Max(0f, (timeAccum - 0.25f * i) * ringGrowSpeed);
            rings[i].color = ringColor with { a = alpha * 0.6f };
        }
    }

    public void FinishExploring(bool wasCancelled)
    {
        if (!exploring) return;
        exploring = false;
        foreach (var s in sweep) s.gameObject.SetActive(false);
        foreach (var r in rings) r.gameObject.SetActive(false);
    }
}
