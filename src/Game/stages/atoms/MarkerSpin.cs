using SevenAges.Engine;

namespace SevenAges.Game.Atoms;

/// <summary>Turns the goal marker slowly and breathes its size, so goal atoms catch the eye.</summary>
public class MarkerSpin : Component
{
    public float degreesPerSecond = 40f;
    public float pulse = 0.06f;
    float baseScale = 1f;

    protected override void Awake() => baseScale = transform.localScale.X;

    protected override void Update()
    {
        transform.localAngle += degreesPerSecond * Time.deltaTime;
        float s = baseScale * (1f + pulse * MathF.Sin(Time.time * 4f));
        transform.localScale = new System.Numerics.Vector3(s, s, 1f);
    }
}
