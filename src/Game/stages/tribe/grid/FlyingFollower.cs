using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Tribe;

/// <summary>Carries a flyer straight through the air to its destination tile, never stepping past it.</summary>
public class FlyingFollower : UnitFollower
{
    public TdTile? destination;

    protected override float turnFraction => 0.2f;

    public void SetTilePos(Int2 tilePos) => StandOnPassable(tilePos);

    protected override void Start()
    {
        if (destination == null) return;
        var d = destination.worldPosition - transform.position;
        Face(new Vector2(d.X, d.Y), true);
    }

    protected override void Update()
    {
        if (destination == null) return;
        var target = destination.worldPosition;
        var p = transform.position;
        var d = new Vector2(target.X - p.X, target.Y - p.Y);
        // Clamped to the destination: a long frame must not jump over the arrival test, and a zero distance has no direction.
        MoveToward(target);
        var q = transform.position;
        if (new Vector2(target.X - q.X, target.Y - q.Y).Length() < bodyRadius)
        {
            InvokePathCompleted();
            return;
        }
        Face(d, false);
    }
}
