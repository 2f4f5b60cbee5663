using System.Numerics;

namespace SevenAges.Engine;

/// <summary>A chain of any length (a neck, a tail) solved by cyclic coordinate descent toward the target.</summary>
public sealed class ChainIK2D : IKSolver2D
{
    /// <summary>From the root to the last bone; the tip is the point the chain reaches with.</summary>
    public Transform[] chain = [];
    public Transform? tip;
    public int iterations = 8;
    public float tolerance = 0.01f;

    public override void UpdateIK()
    {
        if (tip == null || target == null || chain.Length == 0 || weight <= 0f) return;
        var t = new Vector2(target.position.X, target.position.Y);
        float w = Mathf.Clamp01(weight);
        for (int it = 0; it < iterations; it++)
        {
            for (int i = chain.Length - 1; i >= 0; i--)
            {
                var bone = chain[i];
                if (bone == null) continue;
                var o = new Vector2(bone.position.X, bone.position.Y);
                var e = new Vector2(tip.position.X, tip.position.Y);
                float now = MathF.Atan2(e.Y - o.Y, e.X - o.X), want = MathF.Atan2(t.Y - o.Y, t.X - o.X);
                float delta = ((want - now) * (180f / MathF.PI) + 540f) % 360f - 180f;
                float sign = bone.lossyScale.X * bone.lossyScale.Y < 0f ? -1f : 1f;
                bone.localAngle += delta * w * sign;
            }
            var end = new Vector2(tip.position.X, tip.position.Y);
            if (Vector2.Distance(end, t) <= tolerance) break;
        }
    }
}
