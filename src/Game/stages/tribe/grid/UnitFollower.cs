using System.Numerics;
using SevenAges.Engine;
using GlobalRandom = SevenAges.Engine.Random;

namespace SevenAges.Game.Tribe;

/// <summary>
/// What the three movement components share: speed, body radius, the turning child and the completion
/// callbacks, cleared whenever the pooled unit is enabled again (the spawner adds its own afterwards).
/// </summary>
public abstract class UnitFollower : Component
{
    public TdGrid? grid;
    public float speed = 0.75f;
    public float bodyRadius = 0.1f;
    public Transform? lookTransform;
    public readonly List<Action<GameObject>> OnPathCompleted = new();

    protected Vector2 tileOffset;
    protected abstract float turnFraction { get; }

    protected override void OnEnable() => OnPathCompleted.Clear();

    protected void InvokePathCompleted()
    {
        var go = gameObject;
        for (int i = 0; i < OnPathCompleted.Count; i++) OnPathCompleted[i](go);
    }

    /// <summary>A new lane inside the tile: u then v, each from [-h, h].</summary>
    protected Vector2 DrawOffset()
    {
        float h = (grid?.tileWidth ?? 0.5f) / 2f - bodyRadius;
        float u = GlobalRandom.Range(-h, h);
        float v = GlobalRandom.Range(-h, h);
        return new Vector2(u, v);
    }

    /// <summary>Stands the unit on a tile, in a fresh lane inside it.</summary>
    protected void StandOn(TdTile tile)
    {
        tileOffset = DrawOffset();
        transform.position = tile.worldPosition + new Vector3(tileOffset, 0f);
    }

    /// <summary>Stands the unit on a passable tile; an impassable or missing one is refused with an error and leaves it untouched.</summary>
    protected bool StandOnPassable(Int2 tilePos)
    {
        var tile = grid?.GetTile(tilePos);
        if (tile == null || !tile.passable)
        {
            Log.Error("Trying to set GPF tile position to an unpassable tile");
            return false;
        }
        StandOn(tile);
        return true;
    }

    /// <summary>Moves toward a world point by at most speed × the smoothed frame time, never past it.</summary>
    protected void MoveToward(Vector3 target)
    {
        var p = transform.position;
        var d = new Vector2(target.X - p.X, target.Y - p.Y);
        float dist = d.Length();
        float step = speed * Time.smoothDeltaTime;
        if (dist <= step || dist <= 0f) transform.position = new Vector3(target.X, target.Y, p.Z);
        else transform.position = p + new Vector3(d / dist * step, 0f);
    }

    protected void Face(Vector2 dir, bool snap)
    {
        if (lookTransform == null || dir == Vector2.Zero) return;
        float target = MathF.Atan2(dir.Y, dir.X) * (180f / MathF.PI) - 90f;
        lookTransform.angle = snap ? target : Mathf.LerpAngle(lookTransform.angle, target, turnFraction);
    }

    /// <summary>Whether the unit's local position lies on the tile, edges included.</summary>
    protected bool HasEntered(TdTile tile)
    {
        var p = transform.localPosition;
        var min = tile.bounds.min;
        var max = tile.bounds.max;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    protected static Vector2 Between(TdTile from, TdTile to)
    {
        var d = (to.worldPosition - from.worldPosition).Straighten();
        return new Vector2(d.X, d.Y);
    }
}
