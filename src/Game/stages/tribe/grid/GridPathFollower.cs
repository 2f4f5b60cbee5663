using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Tribe;

/// <summary>Carries a ground enemy along one flow field of the grid, each unit in its own lane; completes on entering the destination.</summary>
public class GridPathFollower : UnitFollower
{
    public int pathIdx;
    public Int2 currentGridPos;

    protected override float turnFraction => 0.15f;

    public void SetTilePos(Int2 tilePos)
    {
        if (StandOnPassable(tilePos)) currentGridPos = tilePos;
    }

    protected override void Start()
    {
        if (grid?.GetTile(currentGridPos) is { } cur && cur.validPath.Length > pathIdx && cur.validPath[pathIdx]
            && grid.GetTile(cur.nextPathPos[pathIdx]) is { } next)
            Face(Between(cur, next), true);
    }

    protected override void Update()
    {
        if (grid == null) return;
        var cur = grid.GetTile(currentGridPos);
        if (cur == null) return;
        if (cur.validPath[pathIdx])
        {
            var next = grid.GetTile(cur.nextPathPos[pathIdx])!;
            if (HasEntered(next))
            {
                currentGridPos = next.pos;
                cur = next;
                next = grid.GetTile(cur.nextPathPos[pathIdx])!;
            }
            if (cur.validPath[pathIdx])
            {
                MoveToward(next.worldPosition + new Vector3(tileOffset, 0f));
                Face(Between(cur, next), false);
                return;
            }
        }
        InvokePathCompleted();
    }

    /// <summary>Puts the unit on a random passable tile's centre; kept for tools, play never calls it.</summary>
    public void FindRandomStartPoint()
    {
        if (grid == null) return;
        TdTile tile;
        do tile = grid.tiles[SevenAges.Engine.Random.Range(0, grid.width), SevenAges.Engine.Random.Range(0, grid.height)];
        while (!tile.passable);
        currentGridPos = tile.pos;
        tileOffset = DrawOffset();
        transform.position = tile.worldPosition;
    }
}
