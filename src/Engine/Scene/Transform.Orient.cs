using System.Numerics;

namespace SevenAges.Engine;

public partial class Transform
{
    /// <summary>Turns the object so its up axis points along <paramref name="direction"/> (x and y); a zero or non-finite direction leaves it as it is.</summary>
    public void SetUp(Vector3 direction)
    {
        var d = new Vector2(direction.X, direction.Y);
        if (!(d.LengthSquared() > 1e-20f) || !Mathf.IsFinite(d)) return;
        angle = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg - 90f;
    }
}
