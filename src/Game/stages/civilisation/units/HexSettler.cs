using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// A settler walking from its city to the cell chosen for a new city, exploring each cell it enters; on
/// arrival the stage founds the city there. When the way stays shut it settles where it stands if a city may
/// stand there, else it walks home and founds nothing.
/// </summary>
public class HexSettler : Component
{
    public Action<HexCoordinates>? OnSettleCompleted;
    /// <summary>A settler that founds nothing (it came home, or could go nowhere).</summary>
    public Action<HexSettler>? OnSettleAbandoned;
    public HexGrid? grid;
    public HexPathFollower? follower;
    public HexSettlerData data = new();
    bool done;

    public void Init()
    {
        if (follower == null) return;
        follower.grid = grid;
        follower.source = data.source;
        follower.dest = data.dest;
        follower.position = data.position;
        follower.OnPathCompleted = PathComplete;
        follower.OnMoveStepCompleted = MoveStepCompleted;
        follower.OnPathBlocked = PathBlocked;
        follower.canCrossWater = data.canCrossWater;
        follower.Move();
    }

    public void MoveStepCompleted()
    {
        if (follower == null) return;
        data.position = follower.position;
        grid?.GetCell(data.position)?.Explore(HexExploreStatus.Explored);
    }

    public void PathComplete()
    {
        if (done) return;
        done = true;
        // Home again after a shut way: nothing to found (a city already stands there).
        if (data.dest == data.source) OnSettleAbandoned?.Invoke(this);
        else OnSettleCompleted?.Invoke(data.dest);
        Destroy(gameObject);
    }

    /// <summary>The way to the target stays shut: found the city here when one may stand here, else go home.</summary>
    public void PathBlocked()
    {
        if (done || follower == null) return;
        var here = grid?.GetCell(data.position);
        if (data.dest != data.source && here != null && CanSettle(here))
        {
            data.dest = data.position;
            PathComplete();
            return;
        }
        if (data.dest == data.source || data.position == data.source)
        {
            data.dest = data.source;
            PathComplete();
            return;
        }
        data.dest = data.source;
        follower.dest = data.source;
        follower.Move();
    }

    /// <summary>A city may stand on a settleable cell with no city within two cells.</summary>
    public bool CanSettle(HexCell cell)
    {
        if (!cell.IsSettleable || grid == null) return false;
        foreach (var other in grid.GetNeighborsInRange(cell, 2, false))
            if (other.city != null) return false;
        return true;
    }
}
