using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Swings its object's rotation by a sine of game time; a full swing takes 4 × <see cref="period"/> seconds.</summary>
public class SineRotationAnimator : Component
{
    public float period = 2f;
    public Vector3 maxRotation;
    float elapsed;

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        if (period == 0f) return;
        transform.angle = maxRotation.Z * MathF.Sin(elapsed * (MathF.PI / 2f) / period);
    }
}
