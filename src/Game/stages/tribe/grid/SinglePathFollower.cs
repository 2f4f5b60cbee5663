using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Tribe;

/// <summary>
/// Carries a worker along a list of tiles; entry 0 is the tile it stands on, so it heads for entry 1 first.
/// A route of fewer than two entries completes at the first frame.
/// </summary>
public class SinglePathFollower : UnitFollower
{
    public List<TdTile> tilePath = new();
    public Int2 currentGridPos;
    public int tilePathIdx;
    public bool completedPath;

    protected override float turnFraction => 0.15f;

    protected override void OnEnable()
    {
        base.OnEnable();
        tilePathIdx = 0;
        completedPath = false;
    }

    /// <summary>Places on any tile, blocked ones included (a worker leaves the headquarters or a tower).</summary>
    public void SetTilePos(Int2 tilePos)
    {
        var tile = grid?.GetTile(tilePos);
        if (tile == null) return;
        StandOn(tile);
        currentGridPos = tilePos;
    }

    /// <summary>Starts a new route from where the worker stands (turning home).</summary>
    public void SetPath(List<TdTile> path)
    {
        tilePath = path;
        tilePathIdx = 0;
        completedPath = false;
    }

    protected override void Start()
    {
        if (tilePath.Count >= 2) Face(Between(tilePath[0], tilePath[1]), true);
    }

    protected override void Update()
    {
        if (grid == null || CheckComplete()) return;
        var next = tilePath[tilePathIdx + 1];
        if (HasEntered(next))
        {
            currentGridPos = next.pos;
            tilePathIdx++;
            if (CheckComplete()) return;
            next = tilePath[tilePathIdx + 1];
        }
        var cur = tilePath[tilePathIdx];
        MoveToward(next.worldPosition + new Vector3(tileOffset, 0f));
        Face(Between(cur, next), false);
    }

    public bool CheckComplete()
    {
        if (completedPath) return true;
        if (tilePathIdx + 1 <= tilePath.Count - 1) return false;
        completedPath = true;
        InvokePathCompleted();
        return true;
    }
}
