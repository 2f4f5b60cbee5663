/*
 * Carries one pooled cell from spawn to recycling, with its scoring and animation driven from
 * Update. Spawning enables it, which resets its state; the caller then fills in its fields and
 * calls Init to start the grow-in. Update counts taps against the timer and ends in Split or
 * Shrivel, each of which closes stillAlive so that no second result follows. Split spawns another
 * SingleBeat flagged isClone, which never calls Init, takes no taps and reports nothing, but plays
 * DoCloneThings on its first playing update.
 */
using System.Numerics;
using SevenAges.Engine;
using GlobalRandom = SevenAges.Engine.Random;

namespace SevenAges.Game.Cells;

/// <summary>
/// A cell tapped once (Single) or twice (Double) within its life. Taps done, it splits into two halves that
/// drift apart and leave two background cells; life over, it greys and shrivels. Reports exactly one result.
/// Pooled: enabling clears it, the engine sets it up and calls <see cref="Init"/>. Frozen unless the engine plays.
/// </summary>
public class SingleBeat : InjectedView, IBeat
{
    public float lifeTime;
    public float animateInTime = 1f;
    public float animateOutTime = 1f;
    public float aboutToShrivelWarningTime = 0.5f;
    public float scaleRandomDeviance = 0.15f;
    public bool bonus { get; set; }
    public int numberOfHits = 1;
    public bool isClone;
    public SpriteRenderer[] renderers = Array.Empty<SpriteRenderer>();
    public SpriteRenderer? bonusRenderer;
    public Collider2D? circleCollider;

    [Inject] public InputService? input { get; private set; }
    [Inject] public BeatHitSignal? beatHitSignal { get; private set; }
    [Inject] public SpawnBgCellSignal? spawnBgCellSignal { get; private set; }
    [Inject] public ObjectPool? objectPool { get; private set; }
    public BeatTemplateItem? beatTemplateItem { get; set; }
    public BeatManager? beatManager { get; set; }

    bool processedDeath, processedSplit, processedCloneThings, dying;
    float timer;
    // Game seconds until the cell goes back to the pool once dying; counted here rather than in a routine.
    float recycleIn;
    CellFader? fader;
    int hits;
    /// <summary>
    /// OnEnable resets the first three. quarterAnimTime comes from Init, or from Split in the case
    /// of a clone.
    /// </summary>
    float moveApartAmt = 0.5f, splitScaleSize = 0.8f, stretchAmt = 0.2f, quarterAnimTime = 0.25f;

    /// <summary>
    /// False once the cell has split or shrivelled, and for a clone from DoCloneThings on; taps,
    /// greying and the miss all depend on it.
    /// </summary>
    public bool stillAlive => !processedDeath && !processedSplit;
    public float Timer => timer;
    public int Hits => hits;

    protected override void Awake()
    {
        base.Awake();
        fader = new CellFader(renderers, bonusRenderer);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        processedDeath = processedSplit = processedCloneThings = dying = false;
        recycleIn = 0f;
        hits = 0;
        timer = 0f;
        // Every spawn starts as a one-tap cell, so a count of two must be set after enabling.
        // isClone, bonus, the item and the manager are not reset here and keep their last values
        // until the spawner sets them.
        numberOfHits = 1;
        moveApartAmt = 0.5f;
        splitScaleSize = 0.8f;
        stretchAmt = 0.2f;
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (r == null) continue;
            r.sortingOrder = i + 1;
            r.color = Color.white;
            CellLook.SetSaturation(r, 1f);
        }
        if (bonusRenderer != null)
        {
            bonusRenderer.sortingOrder = 0;
            bonusRenderer.color = bonusRenderer.color.WithAlpha(1f);
        }
    }

    protected override void OnDisable()
    {
        // Tweens still running would go on changing a cell that is waiting in the pool or already
        // in its next use.
        CancelTweens();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        CancelTweens();
        base.OnDestroy();
    }

    void CancelTweens()
    {
        Tween.Cancel(transform);
        foreach (var r in renderers) Tween.Cancel(r);
        Tween.Cancel(bonusRenderer);
    }

    public void Init()
    {
        quarterAnimTime = animateOutTime * 0.25f;
        transform.localScale = Vector3.Zero;
        // One factor for both axes keeps the cell round; with 0.15 it lies between 0.85 and 1.15.
        float s = GlobalRandom.Range(1f - scaleRandomDeviance, 1f + scaleRandomDeviance);
        Tween.Scale(transform, new Vector3(s, s, 1f), animateInTime).SetEase(Ease.OutBack);
        if (bonusRenderer != null) bonusRenderer.gameObject.SetActive(bonus);
    }

    protected override void Update()
    {
        // This countdown runs on game time and comes before the manager checks, so a dying cell
        // still returns to the pool while the song is not playing.
        if (dying)
        {
            recycleIn -= Time.deltaTime;
            if (recycleIn <= 0f) { GoBack(); return; }
        }
        if (beatManager == null) { Log.Warning("Beat manager null"); return; }
        if (beatManager.State != BeatManager.BeatManagerState.Playing) return;
        if (isClone)
        {
            // The clone's animation waits for the first playing update, by which time Split has
            // filled in its fields; the flag keeps it from starting twice.
            if (!processedCloneThings) DoCloneThings();
            return;
        }
        timer += beatManager.beatDeltaTime;
        float q = quarterAnimTime;
        float end = animateInTime + lifeTime;
        // Taps count while the timer is within lifeTime of the end of the grow-in, on either side.
        // With animateInTime 1 and lifeTime 0.6 that is between 0.4 and 1.6.
        if (stillAlive && MathF.Abs(timer - animateInTime) < lifeTime && circleCollider != null
            && input != null && input.GetTouchBeganOnCollider(circleCollider, true))
        {
            hits++;
            Haptics.SoftImpact();
            if (hits < numberOfHits)
            {
                var t = transform;
                var baseScale = t.localScale;
                // The grow-in has to stop or it would fight the pulse over the scale. The pulse
                // works from the size reached at the tap, so a cell tapped at 0.6 settles at 0.6.
                // With q at 0.25 it stretches tall until 0.125, wide until 0.25 and bounces back
                // by 0.5.
                Tween.Cancel(t);
                Tween.Scale(t, new Vector3(1f, 1f + stretchAmt, 1f) * baseScale.X, q / 2f).SetEase(Ease.OutBack);
                Tween.Scale(t, new Vector3(1f + stretchAmt, 1f, 1f) * baseScale.X, q / 2f).SetDelay(q / 2f).SetEase(Ease.OutBack);
                Tween.Scale(t, Vector3.One * baseScale.X, q).SetDelay(q).SetEase(Ease.OutBounce);
            }
            else Split();
        }
        if (stillAlive && timer > end - aboutToShrivelWarningTime)
        {
            // With end 1.6 and a warning of 0.5 the colour starts to drain at 1.1 and is half gone
            // at 1.35. The clamp covers a frame that lands past the end.
            float s = Utils.Remap(timer, end - aboutToShrivelWarningTime, end, 1f, 0f);
            foreach (var r in renderers) CellLook.SetSaturation(r, Math.Clamp(s, 0f, 1f));
        }
        if (stillAlive && timer > end)
        {
            Shrivel();
            beatHitSignal?.Dispatch(new BeatHitData { hit = false, beat = this, baseScore = 0 });
        }
        // Shrivel doesn't call Die itself; the cell goes back here, once animateOutTime has passed
        // on the beat timer. A split cell is already dying and skips this.
        if (!dying && timer > end + animateOutTime) Die(0f);
    }

    public void Split()
    {
        // Set before the dispatch, so a listener already sees the cell as no longer alive. The
        // score equals the taps needed: 1 for a single, 2 for a double.
        processedSplit = true;
        beatHitSignal?.Dispatch(new BeatHitData { hit = true, beat = this, baseScore = numberOfHits });
        foreach (var r in renderers) CellLook.SetSaturation(r, 1f);

        float q = quarterAnimTime;
        var t = transform;
        if (objectPool != null)
        {
            // The other half comes from the same pool as this cell, so a split makes nothing new.
            var template = beatTemplateItem?.type == BeatType.Double ? beatManager?.doubleBeatTemplate : beatManager?.singleBeatTemplate;
            // Without a manager or its template this cell itself serves as the template. The scale
            // is copied next because DoCloneThings reads it as the size its half grows to.
            var half = objectPool.Spawn(template ?? gameObject, t.parent, t.localPosition, t.localRotation);
            half.transform.localScale = t.localScale;
            var clone = half.GetComponent<SingleBeat>();
            if (clone != null)
            {
                // These are set after the spawn because enabling resets much of the state. The
                // clone never runs Init, so it must be given quarterAnimTime and have its bonus
                // mark hidden here.
                clone.isClone = true;
                clone.beatTemplateItem = beatTemplateItem;
                clone.beatManager = beatManager;
                clone.animateOutTime = animateOutTime;
                clone.quarterAnimTime = q;
                clone.moveApartAmt = moveApartAmt;
                clone.splitScaleSize = splitScaleSize;
                clone.bonus = false;
                if (clone.bonusRenderer != null) clone.bonusRenderer.gameObject.SetActive(false);
            }
        }
        Tween.Cancel(t);
        // Taken after the cancel, so the split starts from the size actually reached. With
        // animateOutTime 1 the half is tall by 0.25, wide by 0.5, then shrinks to 0.8 of k while
        // moving until 0.75, and fades from there until it is recycled at 1.
        float k = t.localScale.X;
        Tween.Scale(t, new Vector3(1f, 1f + stretchAmt, 1f) * k, q).SetEase(Ease.OutBack);
        Tween.Scale(t, new Vector3(1f + stretchAmt, 1f, 1f) * k, q).SetDelay(q).SetEase(Ease.OutBack);
        Tween.Scale(t, Vector3.One * splitScaleSize * k, q).SetDelay(2 * q).SetEase(Ease.OutBounce);
        // A quarter turn from up: an upright cell with up (0, 1) gets (-1, 0) and lands 0.5 units
        // to the left. The background cell is requested at that landing point with no delay,
        // before the half arrives.
        var left = new Vector2(-t.up.Y, t.up.X);
        var target = new Vector2(t.position.X, t.position.Y) + left * moveApartAmt;
        Tween.Move(t, new Vector3(target, t.position.Z), q).SetDelay(2 * q).SetEase(Ease.OutCubic);
        spawnBgCellSignal?.Dispatch(beatTemplateItem?.type ?? BeatType.Single, target, t.angle, 0f);
        FadeDisplay(q, 3 * q);
        Die(animateOutTime);
    }

    public void DoCloneThings()
    {
        processedCloneThings = true;
        // Marks the clone as no longer alive without going through Split, so no hit is reported
        // for it.
        processedSplit = true;
        foreach (var r in renderers) if (r != null) { r.sortingOrder -= 1; CellLook.SetSaturation(r, 1f); }
        if (bonusRenderer != null) bonusRenderer.sortingOrder -= 1;
        float q = quarterAnimTime;
        var t = transform;
        // The size must be read before the scale is zeroed. The clone stays invisible for two
        // quarters, then pops out just as the first half starts to move the other way.
        float k = t.localScale.X;
        t.localScale = Vector3.Zero;
        Tween.Scale(t, Vector3.One * splitScaleSize * k, q / 2f).SetDelay(2 * q).SetEase(Ease.OutExpo);
        var right = new Vector2(t.up.Y, -t.up.X);
        var target = new Vector2(t.position.X, t.position.Y) + right * moveApartAmt;
        Tween.Move(t, new Vector3(target, t.position.Z), q).SetDelay(2 * q).SetEase(Ease.OutCubic);
        spawnBgCellSignal?.Dispatch(beatTemplateItem?.type ?? BeatType.Single, target, t.angle, 0f);
        FadeDisplay(q, 3 * q);
        Die(animateOutTime);
    }

    public void Shrivel()
    {
        processedDeath = true;
        foreach (var r in renderers) CellLook.SetSaturation(r, 0f);
        FadeDisplay(animateOutTime, 0f);
        // Stops a grow-in or pulse still in progress, which would otherwise compete with the
        // shrink; the fades run on the renderers and are not touched.
        Tween.Cancel(transform);
        Tween.Scale(transform, Vector3.Zero, animateOutTime).SetEase(Ease.InQuad);
    }

    /// <summary>Back to the pool after <paramref name="delay"/> game seconds (at once when not positive).</summary>
    public void Die(float delay)
    {
        // The first call fixes the countdown and later ones are ignored, until OnEnable clears the
        // flag for the next use.
        if (dying) return;
        dying = true;
        recycleIn = delay;
        if (!(delay > 0f)) GoBack();
    }

    void GoBack()
    {
        recycleIn = 0f;
        if (objectPool != null) objectPool.Recycle(gameObject);
        else Destroy(gameObject);
    }

    /// <summary>
    /// The fader is normally made in Awake; making it here covers a call that comes earlier.
    /// </summary>
    public void FadeDisplay(float time, float delay) => (fader ??= new CellFader(renderers, bonusRenderer)).FadeOut(time, delay);
}
