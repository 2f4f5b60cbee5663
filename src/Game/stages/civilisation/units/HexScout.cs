using System.Collections;
using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// A scout: walks from its city toward the chosen cell, spends move points on every cell it enters and looks
/// around it, turns back when its points run out or it arrives, and reports home one frame after it is back.
/// Its state is its <see cref="data"/>, shared with the model's list, so a saved scout resumes from its cell.
/// </summary>
public class HexScout : InjectedView
{
    [Inject] public AudioService audioService { get; private set; } = null!;

    public Action<HexCoordinates>? OnScoutCompleted;
    public HexGrid? grid;
    public StageSixDataModel? stageSixData;
    public HexPathFollower? follower;
    public FilledBar? moveBar;
    public SpriteRenderer? boatRenderer;
    public AudioClip? scoutFinishedClip;
    public HexScoutData data = new();
    bool finishing;
    readonly List<HexCell> ring = new();

    public void Init()
    {
        if (follower == null) return;
        follower.grid = grid;
        follower.source = data.turnedBack ? data.dest : data.source;
        follower.dest = data.turnedBack ? data.source : data.dest;
        follower.position = data.position;
        follower.OnPathCompleted = PathComplete;
        follower.OnMoveStepCompleted = MoveStepCompleted;
        // A way that stays shut is handled as an arrival: the scout turns for home, or reports from where it is.
        follower.OnPathBlocked = PathComplete;
        follower.canCrossWater = data.canCrossWater;
        UpdateMoveBar();
        follower.Move();
    }

    public void MoveStepCompleted()
    {
        if (follower == null || grid == null) return;
        data.position = follower.position;
        var c = grid.GetCell(data.position);
        if (c == null) return;
        int sight = c.hexFeature switch { HexFeature.Mountains => 3, HexFeature.Hills => 2, _ => 1 };
        int a = stageSixData != null && stageSixData.ResearchedTech(HexTechId.Astronomy) ? 1 : 0;
        for (int r = 1; r <= sight + 1 + a; r++)
        {
            var status = r <= 1 + a ? HexExploreStatus.Explored : HexExploreStatus.Partial;
            grid.GetRing(c, r, ring);
            foreach (var cell in ring) cell.Explore(status);
        }
        var options = follower.pathfindOptions;
        data.currentMovePoints -= c.MoveCost(options);
        UpdateMoveBar();
        if (data.currentMovePoints <= 0 && !data.turnedBack) TurnBack();
    }

    public void TurnBack()
    {
        if (follower != null)
        {
            follower.source = data.dest;
            follower.dest = data.source;
        }
        data.turnedBack = true;
        audioService?.PlaySfx(scoutFinishedClip, 1f);
    }

    public void PathComplete()
    {
        if (data.turnedBack)
        {
            if (finishing) return;
            finishing = true;
            StartCoroutine(Finished());
            return;
        }
        TurnBack();
        follower?.Move();
    }

    public void UpdateMoveBar()
    {
        if (moveBar == null) return;
        moveBar.fillAmt = data.movePoints > 0 ? Math.Clamp((float)data.currentMovePoints / data.movePoints, 0f, 1f) : 0f;
    }

    IEnumerator Finished()
    {
        yield return null;
        OnScoutCompleted?.Invoke(data.source);
        Destroy(gameObject);
    }

    protected override void Update()
    {
        if (boatRenderer == null || grid == null) return;
        var cell = grid.GetCell(transform.position);
        bool water = cell != null && cell.IsUnderwater;
        if (boatRenderer.gameObject.activeSelf != water) boatRenderer.gameObject.SetActive(water);
    }
}
