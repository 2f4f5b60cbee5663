/*
 * Runs one row from building its cells to its single hit or miss report. Start shapes the spline,
 * lets the decorator fill it and collects the cells; Update then advances the timer by the
 * manager's beat time, takes taps and ends in either Split or Shrivel. Split instantiates a second
 * row flagged isClone, which skips timing and scoring and only moves to the opposite side. Both
 * endings go through Die, which returns the cells to the pool and destroys the row after
 * animateOutTime.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Cells;

/// <summary>
/// A row of cells laid along a path; every cell must be tapped within the row's life (one quarter note per
/// cell), one per frame in row order. Complete, the row splits in two; life over, it shrivels. Made for one
/// beat and destroyed after; its cells come from the pool and go back to it.
/// </summary>
public class MultiBeat : InjectedView, IBeat
{
    public const string templatePath = "Archetypes/3/MultiBeat";

    public float lifeTimePerCell;
    public float animateInTime = 1f, animateOutTime = 1f, aboutToShrivelWarningTime = 1f;
    public bool bonus { get; set; }
    public Vector3[] points = Array.Empty<Vector3>();
    public bool isClone;
    public BezierSpline? spline;
    public SplineDecorator? splineDecorator;

    [Inject] public InputService? input { get; private set; }
    [Inject] public BeatHitSignal? beatHitSignal { get; private set; }
    [Inject] public ResourceLoaderService? loader { get; private set; }
    [Inject] public ObjectPool? objectPool { get; private set; }
    [Inject] public SpawnBgCellSignal? spawnBgCellSignal { get; private set; }
    public BeatTemplateItem? beatTemplateItem { get; set; }
    public BeatManager? beatManager { get; set; }

    GameObject? rowTemplate;
    MultiBeatCell[] cells = Array.Empty<MultiBeatCell>();
    bool processedDeath, processedSplit, dying;
    float timer, lifeTime;
    const float moveApartAmt = 0.5f, splitScaleSize = 0.8f;

    public IReadOnlyList<MultiBeatCell> Cells => cells;
    public float LifeTime => lifeTime;

    protected override void Start()
    {
        base.Start();
        rowTemplate = loader?.Load<GameObject>(templatePath);
        if (spline != null)
        {
            int n = points.Length;
            if (n > spline.points.Length)
            {
                Log.Error("A row's path has " + n + " points; its spline takes " + spline.points.Length);
                n = spline.points.Length;
            }
            for (int i = 0; i < n; i++) spline.SetControlPoint(i, points[i]);
        }
        // The control points must be in place before Init, and the cells are collected only after
        // it, since the search finds just the active cells that exist by then.
        if (splineDecorator != null)
        {
            splineDecorator.objectPool = objectPool;
            splineDecorator.Init();
        }
        var found = new List<MultiBeatCell>();
        gameObject.GetComponentsInChildren(false, found);
        cells = found.ToArray();
        foreach (var c in cells)
        {
            // A pooled cell has already drawn its mark on enabling, with the flag left from its
            // last use, so the row's own flag is set and the mark refreshed.
            c.bonus = bonus;
            c.ShowBonus();
        }
        // Split sets isClone and the other fields right after instantiating, and this start relies
        // on them; a copy gets no lifeTime because its Update never reaches the timer.
        if (isClone) { DoCloneThings(); return; }
        for (int i = 0; i < cells.Length; i++)
        {
            var t = cells[i].transform;
            t.localScale = Vector3.Zero;
            Tween.Scale(t, Vector3.One, animateInTime).SetDelay(i * 0.05f).SetEase(Ease.OutBack);
        }
        // Four cells at 0.5 each live 2; with animateInTime 1 the row ends when the timer passes
        // 3.
        lifeTime = lifeTimePerCell * cells.Length;
    }

    protected override void Update()
    {
        if (beatManager == null) { Log.Warning("Beat manager null"); return; }
        if (beatManager.State != BeatManager.BeatManagerState.Playing || isClone) return;
        timer += beatManager.beatDeltaTime;
        float end = animateInTime + lifeTime;
        // The window is symmetric around the end of the grow-in. With animateInTime 1 and lifeTime
        // 2 taps count from the start until 3; with lifeTime 0.5 they count only between 0.5 and
        // 1.5.
        if (!processedSplit && !processedDeath && MathF.Abs(timer - animateInTime) < lifeTime && input != null)
        {
            foreach (var c in cells)
            {
                if (c.hit || c.col == null || !input.GetTouchBeganOnCollider(c.col, true)) continue;
                c.GetHit();
                Haptics.SoftImpact();
                // Stopping at the first cell touched means two cells touched in one frame give a
                // single hit, to the earlier one in the row.
                break;
            }
            // Starting from false for an empty row keeps a row without cells from counting as
            // complete.
            bool all = cells.Length > 0;
            foreach (var c in cells) if (!c.hit) { all = false; break; }
            if (all)
            {
                Split();
                beatHitSignal?.Dispatch(new BeatHitData { hit = true, beat = this, baseScore = cells.Length });
            }
        }
        if (processedSplit) return;
        if (!processedDeath && timer > end - aboutToShrivelWarningTime)
        {
            // With end 3 and a warning of 1, saturation is 1 at 2, 0.5 at 2.5 and 0 at 3; the
            // clamp holds it at 0 when a frame lands past the end. Cells already hit keep full
            // colour.
            float s = Math.Clamp(Utils.Remap(timer, end - aboutToShrivelWarningTime, end, 1f, 0f), 0f, 1f);
            foreach (var c in cells) if (!c.hit) c.SetRendSaturation(s);
        }
        if (!processedDeath && timer > end)
        {
            // Shrivel sets processedDeath, which closes both this branch and the tap branch, so
            // the miss is reported once.
            Shrivel();
            beatHitSignal?.Dispatch(new BeatHitData { hit = false, beat = this, baseScore = 0 });
        }
    }

    public void Split()
    {
        // Set first, because it stops Update from taking more taps or letting the row die of age
        // as well. Saturation goes back to 1 since the warning may already have greyed some cells.
        processedSplit = true;
        foreach (var c in cells) c.SetRendSaturation(1f);
        if (rowTemplate != null)
        {
            // The copy comes from the loaded template and builds its own cells from the same
            // points in its Start. If the template didn't load, only this half moves.
            var copy = Instantiate(rowTemplate, transform.position, transform.angle, transform.parent);
            var row = copy.GetComponent<MultiBeat>();
            if (row != null)
            {
                row.isClone = true;
                row.points = points;
                row.animateInTime = animateInTime;
                row.animateOutTime = animateOutTime;
                row.beatTemplateItem = beatTemplateItem;
                row.beatManager = beatManager;
            }
        }
        MoveApart(BeatPath.Direction(points).PerpendicularRight());
    }

    public void DoCloneThings()
    {
        foreach (var c in cells) c.DoCloneThings();
        MoveApart(BeatPath.Direction(points).PerpendicularLeft());
    }

    void MoveApart(Vector2 dir)
    {
        // Times are quarters of animateOutTime. At 1 second the row shrinks to 0.8 over the first
        // 0.75, drifts 0.5 units between 0.25 and 0.75, and its background cells start growing at
        // 0.5, already at the shifted places.
        float q = animateOutTime * 0.25f;
        var t = transform;
        Tween.Scale(t, Vector3.One * splitScaleSize, 3 * q).SetEase(Ease.OutQuad);
        var target = new Vector3(t.localPosition.X + dir.X * moveApartAmt, t.localPosition.Y + dir.Y * moveApartAmt, t.localPosition.Z);
        Tween.MoveLocal(t, target, 2 * q).SetDelay(q).SetEase(Ease.OutCubic);
        var type = beatTemplateItem?.type ?? BeatType.Multi;
        var worldShift = new Vector2(dir.X, dir.Y) * moveApartAmt;
        foreach (var c in cells)
        {
            var p = c.transform.position;
            spawnBgCellSignal?.Dispatch(type, new Vector2(p.X, p.Y) + worldShift, c.transform.angle, 2 * q);
        }
        FadeDisplay(animateOutTime, 0f);
        Die(animateOutTime);
    }

    public void Shrivel()
    {
        processedDeath = true;
        foreach (var c in cells) c.SetRendSaturation(0f);
        FadeDisplay(animateOutTime, 0f);
        Tween.Scale(transform, Vector3.Zero, animateOutTime).SetEase(Ease.InQuad);
        Die(animateOutTime);
    }

    public void FadeDisplay(float time, float delay)
    {
        for (int i = 0; i < cells.Length; i++) cells[i].FadeDisplay(time, delay + i * 0.05f);
    }

    public void Die(float delay)
    {
        // Only the first call counts; a second routine would recycle the cells and destroy the row
        // again.
        if (dying) return;
        dying = true;
        foreach (var c in cells) c.CancelTweens();
        StartCoroutine(DieLater(delay));
    }

    // The cells go back to the pool before the row goes, in the same step, whatever the frame rate.
    System.Collections.IEnumerator DieLater(float delay)
    {
        yield return new WaitForSeconds(delay);
        // Cells already destroyed are skipped. Without a pool they stay children of the row and go
        // with it.
        foreach (var c in cells)
            if (objectPool != null && EngineObject.IsAlive(c.gameObject)) objectPool.Recycle(c.gameObject);
        Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        Tween.Cancel(transform);
        base.OnDestroy();
    }
}
