using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Molecules;

/// <summary>The bond drawn between two members: sits half-way, points from the tail end to the head end and stretches to span them.</summary>
public class SnakeLink : Component
{
    public Transform? towardsHead;
    public Transform? towardsTail;
    public float stretchFactor = 1f;

    protected override void Update() => Refresh();

    public void Refresh()
    {
        if (towardsHead == null || towardsTail == null) return;
        transform.localPosition = (towardsHead.localPosition + towardsTail.localPosition) * 0.5f;
        var a = towardsHead.position;
        var b = towardsTail.position;
        // Two ends on one spot (a member just eaten onto the tail) keep the last direction.
        transform.SetUp(a - b);
        var s = transform.localScale;
        transform.localScale = new Vector3(s.X, stretchFactor * Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), s.Z);
    }
}
