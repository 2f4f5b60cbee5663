using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// Walks a unit across the map one cell at a time, planning the route afresh from every cell it reaches, so a
/// change of <see cref="dest"/> while it walks sends it on the new route. The owner sets the grid, the places,
/// <see cref="canCrossWater"/> and the callbacks, then calls <see cref="Move"/>. A cell it may not enter (water it
/// cannot cross, a peak) is never stepped into: the follower first looks at that cell (explores it) and plans
/// again; when the way is still shut, or there is no route at all, it reports <see cref="OnPathBlocked"/>, never an
/// arrival.
/// </summary>
public class HexPathFollower : Component
{
    /// <summary>The most steps a route may take.</summary>
    public const int maxRouteSteps = 20;

    public HexGrid? grid;
    public HexCoordinates source, dest, position;
    public bool canCrossWater;
    /// <summary>World units a second.</summary>
    public float speed = 0.75f;
    public Transform? lookTransform;
    public Action? OnMoveStepCompleted, OnPathCompleted, OnPathBlocked;
    public bool moving;
    public HexCell? curTile, nextTile;

    /// <summary>The unit's movement rules as a query without places or limits.</summary>
    public HexGrid.PathfindOptions pathfindOptions => new()
    {
        canMoveOnWater = true, canMoveOnLand = true, avoidWater = !canCrossWater, avoidLand = false,
    };

    /// <summary>Plans the next step from <see cref="position"/> and starts walking it.</summary>
    public void Move()
    {
        moving = false;
        if (grid == null) return;
        var options = pathfindOptions with { src = position, dest = dest, maxTileDistance = maxRouteSteps };
        // A shut cell is explored before the next plan, so each retry knows one more cell and the loop ends.
        for (int tries = 0; tries <= grid.cellCount; tries++)
        {
            var route = grid.FindPath(options);
            if (route == null)
            {
                OnPathBlocked?.Invoke();
                return;
            }
            if (route.Count == 0)
            {
                OnPathCompleted?.Invoke();
                return;
            }
            curTile = grid.GetCell(position);
            nextTile = grid.GetCell(route[0]);
            if (curTile == null || nextTile == null)
            {
                OnPathBlocked?.Invoke();
                return;
            }
            if (!IsShut(nextTile))
            {
                moving = true;
                return;
            }
            if (!nextTile.Explore(HexExploreStatus.Explored)) break;
        }
        OnPathBlocked?.Invoke();
    }

    /// <summary>Whether the unit may not step into the cell.</summary>
    public bool IsShut(HexCell cell) => cell.hexFeature == HexFeature.Peak || (cell.IsUnderwater && !canCrossWater);

    protected override void Update()
    {
        if (!moving || curTile?.display == null || nextTile?.display == null) return;
        // Still while game time stands: the smoothed step only fades toward zero.
        float dt = Time.deltaTime > 0f ? Time.smoothDeltaTime : 0f;
        Step(dt);
    }

    /// <summary>One frame of walking toward the next cell's view.</summary>
    public void Step(float dt)
    {
        if (!moving || curTile?.display == null || nextTile?.display == null) return;
        var from = curTile.display.transform.position;
        var to = nextTile.display.transform.position;
        var here = transform.position;
        var left = new Vector2(to.X - here.X, to.Y - here.Y);
        float distance = left.Length();
        float stride = speed * dt;
        transform.position = stride >= distance ? new Vector3(to.X, to.Y, here.Z) : here + new Vector3(left / distance * stride, 0f);

        var heading = new Vector2(to.X - from.X, to.Y - from.Y);
        if (lookTransform != null && heading.LengthSquared() > 0f)
        {
            // The up axis points along the way: 0° is up, so the angle is the heading's less a quarter turn.
            float target = MathF.Atan2(heading.Y, heading.X) * (180f / MathF.PI) - 90f;
            float current = lookTransform.localAngle;
            lookTransform.localAngle = current + Mathf.DeltaAngle(current, target) * 0.15f;
        }

        var now = transform.position;
        if (new Vector2(to.X - now.X, to.Y - now.Y).Length() >= float.Epsilon) return;
        moving = false;
        position = nextTile.coordinates;
        OnMoveStepCompleted?.Invoke();
        if (position == dest) OnPathCompleted?.Invoke();
        else Move();
    }
}
