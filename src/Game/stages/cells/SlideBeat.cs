/*
 * Runs one slide beat from its creation to its removal. Start builds the spline from the path
 * points, lays blips along it and works out the time limit, so the path, timing and isReverse must
 * be set before it runs. Update adds the engine's beat time to a timer, turns the pointer into a
 * roller position on the spline and lets VisitBlips judge what the roller has reached. Split on
 * success or Shrivel on timeout sets finished and calls Die, which counts down until Go returns
 * the blips and destroys the object; the result goes out on beatHitSignal.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Cells;

/// <summary>
/// A path with blips and a roller: the player presses the roller and drags it to the end (and, reversed,
/// back to the start), lighting every blip on the way; done in time, the roller splits in two, otherwise it
/// shrivels. Made for one beat and destroyed after. Frozen unless the engine plays.
/// </summary>
public class SlideBeat : InjectedView, IBeat
{
    public const string blipTemplatePath = "Archetypes/3/slider_blip";
    /// <summary>
    /// Start rounds length times this down to get the number of gaps, and one more blip closes the
    /// row: a path 4.7 long gives 4 gaps and 5 blips.
    /// </summary>
    public const float blipsPerLength = 1.0f;

    /// <summary>One blip on the path.</summary>
    public sealed class Blip
    {
        public GameObject? blipObject;
        public ShapeRenderer? renderer;
        public bool hit;
        /// <summary>
        /// Spline parameter, 0 at the start and 1 at the end; the same scale as rollerSplinePos, so
        /// VisitBlips can compare the two directly.
        /// </summary>
        public float splinePos;
    }

    /// <summary>
    /// Read once, in Start, where it is multiplied out into lifeTime; a later change has no effect
    /// on a running slide.
    /// </summary>
    public float lifeTimePerBlip;
    public float animateInTime = 1f, animateOutTime = 1f, aboutToShrivelWarningTime = 0.5f;
    public Color color = Color.white, blipColor = Color.white, blipCompleteColor = Color.white;
    public bool isReverse;
    public bool bonus { get; set; }
    /// <summary>
    /// Local control points of joined cubic curves, where neighbours share an end point: 4 points
    /// make one curve, 7 make two.
    /// </summary>
    public Vector3[] points = Array.Empty<Vector3>();
    public GameObject? roller, reverseArrow;
    public SpriteRenderer[] rollerRenderers = Array.Empty<SpriteRenderer>();
    public ShapeRenderer? reverseArrowRenderer;
    public SpriteRenderer? bonusRenderer;
    public BezierSpline? spline, splineOutline;
    public SplineToLineRenderer? splineToLine, splineToLineOutline;
    public LineRenderer? splineRenderer, splineRendererOutline;
    public Collider2D? rollerCollider;

    [Inject] public InputService? input { get; private set; }
    [Inject] public ResourceLoaderService? loader { get; private set; }
    [Inject] public BeatHitSignal? beatHitSignal { get; private set; }
    [Inject] public SpawnBgCellSignal? spawnBgCellSignal { get; private set; }
    [Inject] public ObjectPool? objectPool { get; private set; }
    public BeatTemplateItem? beatTemplateItem { get; set; }
    public BeatManager? beatManager { get; set; }

    /// <summary>
    /// The timer counts beat time, so it stands still while the engine is not playing. The judged
    /// window runs from animateInTime to animateInTime + lifeTime.
    /// </summary>
    float lifeTime, timer, rollerSplinePos;
    // Game seconds until the slide goes, once dying: its pooled blips go back first.
    float dieIn;
    bool dragging, finished, passedHalfReverse, startedHaptic, dying;
    /// <summary>
    /// splineStepDist is a step of the spline parameter, not a world distance, so on a longer path
    /// it covers more ground.
    /// </summary>
    const float splineStepDist = 0.005f, moveApartAmt = 0.45f, splitScaleSize = 0.8f;
    readonly List<Blip> blips = new();

    public IReadOnlyList<Blip> Blips => blips;
    public float LifeTime => lifeTime;
    public bool Dragging => dragging;
    public bool Finished => finished;
    public bool PassedHalfReverse => passedHalfReverse;
    public float RollerSplinePos => rollerSplinePos;

    /// <summary>The longest start of a path that is whole curves (3k + 1 points); 0 under four points.</summary>
    public static int UsablePoints(int n) => n < 4 ? 0 : (n - 1) / 3 * 3 + 1;

    protected override void Start()
    {
        base.Start();
        foreach (var r in rollerRenderers) { r.color = color; CellLook.SetSaturation(r, 1f); }
        int usable = UsablePoints(points.Length);
        if (points.Length > 0 && usable != points.Length)
            Log.Error("A slide's path has " + points.Length + " points; it uses its first " + usable);
        if (usable >= 4 && spline != null)
        {
            // The control points must be in place before the meshes are generated and before
            // Length is measured below, as both work from the finished curve.
            SetPath(spline, usable);
            if (splineOutline != null) SetPath(splineOutline, usable);
            splineToLine?.GenerateMesh();
            splineToLineOutline?.GenerateMesh();
            if (roller != null) roller.transform.localPosition = points[0];
        }
        int count = usable >= 4 && spline != null
            ? (int)MathF.Floor(spline.Length(splineToLine?.sampleFrequency ?? 5) * blipsPerLength) : 0;
        // A path shorter than one gap gets no blips and hides its lines. Nothing can then be
        // reached, so the slide runs out its time and counts as a miss.
        if (count <= 0)
        {
            count = 0;
            Log.Warning("Slider not long enough");
            splineRenderer?.gameObject.SetActive(false);
            splineRendererOutline?.gameObject.SetActive(false);
        }
        var blipTemplate = count > 0 ? beatManager?.blipTemplate ?? loader?.Load<GameObject>(blipTemplatePath) : null;
        if (blipTemplate != null)
        {
            for (int i = 0; i <= count; i++)
            {
                // Spreads count + 1 blips evenly with one on each end: for count 4 they sit at 0,
                // 0.25, 0.5, 0.75 and 1.
                float at = i / (float)count;
                var go = NewBlip(blipTemplate, spline!.GetPoint(at));
                var blip = new Blip { blipObject = go, renderer = go.GetComponent<ShapeRenderer>(), splinePos = at };
                if (blip.renderer != null)
                {
                    // A blip from the pool may still carry the tween, colour or hidden state of an
                    // earlier slide, so all three are reset. On a reversed slide the last blip
                    // stays hidden, because the arrow stands there.
                    Tween.Cancel(blip.renderer);
                    blip.renderer.color = blipColor;
                    blip.renderer.enabled = !(isReverse && i == count);
                }
                blips.Add(blip);
            }
        }
        if (isReverse && reverseArrow != null && usable >= 4)
        {
            reverseArrow.SetActive(true);
            reverseArrow.transform.localPosition = new Vector3(points[usable - 1].X, points[usable - 1].Y, -0.1f);
            var d = spline!.GetDirection(1f);
            // The offset is +90 where the roller uses -90, so the arrow is turned half a circle
            // from a roller arriving at the end.
            reverseArrow.transform.localAngle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI + 90f;
            if (reverseArrowRenderer != null) reverseArrowRenderer.color = blipColor;
        }
        else reverseArrow?.SetActive(false);
        // Without blips the time for one is used, so the limit does not collapse. With 0.4 per
        // blip and 5 blips this gives 2.65, or 4.65 when reversed, as the path is then travelled
        // twice.
        lifeTime = lifeTimePerBlip * (blips.Count > 0 ? blips.Count : 1) * (isReverse ? 2 : 1) + 0.65f;
        if (bonusRenderer != null) bonusRenderer.gameObject.SetActive(bonus);
    }

    GameObject NewBlip(GameObject template, Vector3 world)
    {
        // Without a pool the blip is a plain child that goes with the slide. A pooled one keeps
        // its old placement, so position and scale are set again.
        if (objectPool == null) return Instantiate(template, world, 0f, transform);
        var go = objectPool.Spawn(template, transform);
        go.transform.position = world;
        go.transform.localScale = Vector3.One;
        return go;
    }

    void SetPath(BezierSpline s, int usable)
    {
        // Seven usable points need two curves, so only the missing ones are added before the
        // points are written; otherwise the higher indices would have no curve to belong to.
        for (int k = (usable - 1) / 3 - s.CurveCount; k > 0; k--) s.AddCurve();
        for (int i = 0; i < usable; i++) s.SetControlPoint(i, points[i]);
    }

    protected override void Update()
    {
        // Comes before the engine checks and uses game time, so a finished slide still goes away
        // while the engine is paused.
        if (dying)
        {
            dieIn -= Time.deltaTime;
            if (dieIn <= 0f) { Go(); return; }
        }
        if (beatManager == null) { Log.Warning("Beat manager null"); return; }
        if (beatManager.State != BeatManager.BeatManagerState.Playing) return;
        timer += beatManager.beatDeltaTime;
        bool over = rollerCollider != null && input != null && PointerOver();
        // The absolute value also admits presses before animateInTime: with 1 and a lifeTime of
        // 2.65 the roller can be grabbed from the start until 3.65, though blips only count after
        // 1.
        bool open = MathF.Abs(timer - animateInTime) < lifeTime;
        if (input != null && input.GetButtonDown(InputService.defaultButton, true) && over && !dragging && open) StartDragging();
        if (input != null && input.GetButtonUp(InputService.defaultButton, true)) StopDragging();
        float sign = isReverse && passedHalfReverse ? -1f : 1f;
        if (dragging && !finished) UpdateRollerSplinePosition();
        // The roller is turned before it is moved: the vector runs from where it still stands to
        // one step beyond its new place, or one step back on the return leg. Heading up gives 0
        // degrees, heading right -90.
        if (roller != null && spline != null && blips.Count > 0)
        {
            var here = roller.transform.position;
            var ahead = spline.GetPoint(Math.Clamp(rollerSplinePos + sign * splineStepDist, 0f, 1f));
            var d = new Vector2(ahead.X - here.X, ahead.Y - here.Y);
            // A roller standing on its own next point keeps the way it faces.
            if (d.LengthSquared() > 1e-10f) roller.transform.angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI - 90f;
        }
        if (!finished)
        {
            if (roller != null && spline != null && blips.Count > 0) roller.transform.position = spline.GetPoint(rollerSplinePos);
            if (animateInTime < timer && timer < animateInTime + lifeTime) VisitBlips();
            // finished is tested again because VisitBlips may just have split the roller, whose
            // colour must not be drained. With a window ending at 3.65 and a 0.5 warning,
            // saturation falls from 1 at 3.15 to 0.5 at 3.4.
            if (!finished && timer > animateInTime + lifeTime - aboutToShrivelWarningTime)
            {
                float s = Math.Clamp(Utils.Remap(timer, animateInTime + lifeTime - aboutToShrivelWarningTime, animateInTime + lifeTime, 1f, 0f), 0f, 1f);
                foreach (var r in rollerRenderers) CellLook.SetSaturation(r, s);
            }
        }
        if (timer > animateInTime + lifeTime && !finished)
        {
            beatHitSignal?.Dispatch(new BeatHitData { hit = false, beat = this, baseScore = 0 });
            Shrivel();
        }
    }

    bool PointerOver()
    {
        // On a touch device any finger on the roller will do; otherwise the single pointer
        // decides.
        if (input!.touchSupported)
        {
            foreach (var t in input.touches)
                if (rollerCollider!.OverlapPoint(input.GetPointerWorldPosition(new Vector3(t.position, 0f)))) return true;
            return false;
        }
        return rollerCollider!.OverlapPoint(input.pointerWorldPosition);
    }

    void VisitBlips()
    {
        int last = blips.Count - 1;
        for (int i = 0; i < blips.Count; i++)
        {
            var b = blips[i];
            if (b.hit) continue;
            // The 0.05 tolerance lets a blip light slightly early: the one at 0.75 counts above
            // 0.70 going out and below 0.80 coming back. A roller that jumps ahead lights the
            // blips it passed in the same pass.
            bool reached = isReverse && passedHalfReverse ? rollerSplinePos < b.splinePos + 0.05f : rollerSplinePos > b.splinePos - 0.05f;
            if (!reached) continue;
            b.hit = true;
            if (b.renderer != null) b.renderer.color = blipCompleteColor;
            // Taken before Split, which empties the list at once when animateOutTime is not
            // positive. Five blips score 4, and a full return trip 8.
            int score = Math.Max(1, blips.Count - 1);
            if (i == last && !passedHalfReverse)
            {
                if (!isReverse)
                {
                    Split();
                    beatHitSignal?.Dispatch(new BeatHitData { hit = true, beat = this, baseScore = score });
                    return;
                }
                // Turning point: the other blips are cleared to be collected again on the way
                // back, while the last keeps its hit and is not judged twice.
                passedHalfReverse = true;
                for (int j = 0; j < last; j++)
                {
                    blips[j].hit = false;
                    if (blips[j].renderer != null) blips[j].renderer!.color = blipColor;
                }
                if (reverseArrowRenderer != null) reverseArrowRenderer.color = blipCompleteColor;
                return;
            }
            if (isReverse && passedHalfReverse && i == 0)
            {
                Split();
                beatHitSignal?.Dispatch(new BeatHitData { hit = true, beat = this, baseScore = 2 * score });
                return;
            }
        }
    }

    public void StartDragging()
    {
        dragging = true;
        // One vibration per drag; StopDragging clears the flag for the next.
        if (!startedHaptic)
        {
            Haptics.Vibrate(0.3f, 0.1f, 5f);
            startedHaptic = true;
        }
    }

    public void StopDragging()
    {
        // Our haptics cannot cut a vibration short; the next drag starts a new one.
        startedHaptic = false;
        dragging = false;
    }

    public void UpdateRollerSplinePosition()
    {
        if (spline == null || input == null) return;
        var p = input.pointerWorldPosition;
        float best = float.MaxValue, bestT = rollerSplinePos;
        // Samples the whole curve for the point nearest the pointer, comparing squared distances
        // since only their order matters. On a tie the earlier point wins.
        for (int k = 0; k < 9999; k++)
        {
            float t = k * splineStepDist;
            if (t > 1f) break;
            var q = spline.GetPoint(t);
            float d = (q.X - p.X) * (q.X - p.X) + (q.Y - p.Y) * (q.Y - p.Y);
            if (d < best) { best = d; bestT = t; }
        }
        rollerSplinePos = bestT;
        // Leaving the roller ends the drag, and a new press is needed to go on. The roller itself
        // is moved later in Update, so this tests it before the move.
        if (rollerCollider != null && !rollerCollider.OverlapPoint(p)) StopDragging();
    }

    public void Split()
    {
        finished = true;
        StopDragging();
        foreach (var r in rollerRenderers) CellLook.SetSaturation(r, 1f);
        // Works in quarters of the fade: the halves shrink over three, wait one and then slide
        // apart over two, so for 1 second both motions end at 0.75.
        float q = animateOutTime * 0.25f;
        if (roller != null)
        {
            var copy = Instantiate(roller, roller.transform.parent, false);
            copy.transform.localPosition = roller.transform.localPosition;
            var dir = BeatPath.Direction(points);
            Apart(roller, dir.PerpendicularRight(), q);
            Apart(copy, dir.PerpendicularLeft(), q);
            Destroy(copy, animateOutTime);
        }
        if (reverseArrow != null && reverseArrow.activeSelf) CellLook.FadeOut(reverseArrowRenderer, q, 0f);
        FadeDisplay(q, 0f);
        Die(animateOutTime);
    }

    /// <summary>
    /// Called once per half, so a split sends two background cells, each aimed at the spot where
    /// its half comes to rest.
    /// </summary>
    void Apart(GameObject half, Vector2 dir, float q)
    {
        var t = half.transform;
        foreach (var r in half.GetComponentsInChildren<SpriteRenderer>())
        {
            var from = r.color;
            Tween.ColorTo(r, from, Colors.transparentWhite, animateOutTime, c => r.color = c);
        }
        Tween.Scale(t, Vector3.One * splitScaleSize, 3 * q).SetEase(Ease.OutQuad);
        var target = t.position + new Vector3(dir * moveApartAmt, 0f);
        Tween.Move(t, target, 2 * q).SetDelay(q).SetEase(Ease.OutCubic);
        spawnBgCellSignal?.Dispatch(beatTemplateItem?.type ?? BeatType.Slide, new Vector2(target.X, target.Y), t.angle, 0f);
    }

    public void Shrivel()
    {
        finished = true;
        StopDragging();
        foreach (var r in rollerRenderers) { CellLook.SetSaturation(r, 0f); CellLook.FadeOut(r, animateOutTime, 0f); }
        CellLook.FadeOut(bonusRenderer, animateOutTime, 0f);
        if (reverseArrow != null && reverseArrow.activeSelf) CellLook.FadeOut(reverseArrowRenderer, animateOutTime * 0.25f, 0f);
        FadeDisplay(animateOutTime * 0.25f, 0f);
        if (roller != null) Tween.Scale(roller.transform, Vector3.Zero, animateOutTime).SetEase(Ease.InQuad);
        Die(animateOutTime);
    }

    public void FadeDisplay(float time, float delay)
    {
        foreach (var line in new[] { splineRenderer, splineRendererOutline })
        {
            if (line == null) continue;
            var fader = line.gameObject.AddComponent<ColorFader>();
            fader.timeToLive = time;
            fader.delay = delay;
            fader.FadeOut();
        }
        foreach (var b in blips) CellLook.FadeOut(b.renderer, time, delay);
        CellLook.FadeOut(bonusRenderer, time, delay);
    }

    /// <summary>Goes after <paramref name="delay"/> game seconds (at once when not positive), giving its blips back to the pool.</summary>
    public void Die(float delay)
    {
        // The first call fixes the delay; later ones are ignored.
        if (dying) return;
        dying = true;
        dieIn = delay;
        if (!(delay > 0f)) Go();
    }

    void Go()
    {
        // Keeps Update from running the removal again should it still be called before the object
        // is gone.
        dieIn = float.MaxValue;
        // The blips are children of the slide, so they must return to the pool before Destroy
        // takes the slide and what hangs under it.
        if (objectPool != null)
            foreach (var b in blips)
                if (b.blipObject != null && objectPool.IsSpawned(b.blipObject)) objectPool.Recycle(b.blipObject);
        blips.Clear();
        Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        StopDragging();
        base.OnDestroy();
    }
}
