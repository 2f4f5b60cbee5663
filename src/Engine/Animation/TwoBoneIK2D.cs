using System.Numerics;

namespace SevenAges.Engine;

/// <summary>
/// A limb of two bones (thigh and shin) hanging along their local −y: places the knee so the foot reaches the
/// target, bending to the side given by <see cref="flip"/>. A target out of reach straightens the limb towards it.
/// </summary>
public sealed class TwoBoneIK2D : IKSolver2D
{
    public Transform? root, mid, tip;
    public bool flip;

    public override void UpdateIK()
    {
        if (root == null || mid == null || tip == null || target == null || weight <= 0f) return;
        var a = new Vector2(root.position.X, root.position.Y);
        var b = new Vector2(mid.position.X, mid.position.Y);
        var c = new Vector2(tip.position.X, tip.position.Y);
        var t = new Vector2(target.position.X, target.position.Y);
        float l1 = Vector2.Distance(a, b), l2 = Vector2.Distance(b, c);
        if (l1 <= 1e-5f || l2 <= 1e-5f) return;
        float d = Math.Clamp(Vector2.Distance(a, t), MathF.Abs(l1 - l2) + 1e-4f, l1 + l2 - 1e-4f);
        float baseAngle = MathF.Atan2(t.Y - a.Y, t.X - a.X);
        float cosA = Math.Clamp((l1 * l1 + d * d - l2 * l2) / (2f * l1 * d), -1f, 1f);
        float bend = MathF.Acos(cosA) * (flip ? -1f : 1f);
        var knee = a + new Vector2(MathF.Cos(baseAngle + bend), MathF.Sin(baseAngle + bend)) * l1;
        float w = Mathf.Clamp01(weight);
        Turn(root, a, b, knee, w);
        b = new Vector2(mid.position.X, mid.position.Y);
        c = new Vector2(tip.position.X, tip.position.Y);
        var foot = b + Vector2.Normalize(t - b) * l2;
        Turn(mid, b, c, foot, w);
    }

    // Rotates the bone about its origin so the point it carries moves from current toward wanted.
    static void Turn(Transform bone, Vector2 origin, Vector2 current, Vector2 wanted, float w)
    {
        float now = MathF.Atan2(current.Y - origin.Y, current.X - origin.X);
        float want = MathF.Atan2(wanted.Y - origin.Y, wanted.X - origin.X);
        float delta = (want - now) * (180f / MathF.PI);
        delta = (delta + 540f) % 360f - 180f;
        // A mirrored parent turns local angles the other way.
        float sign = bone.lossyScale.X * bone.lossyScale.Y < 0f ? -1f : 1f;
        bone.localAngle += delta * w * sign;
    }
}
