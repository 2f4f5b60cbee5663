using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Turns the dashes of its object's disc shape at <see cref="speed"/> per second of game time.</summary>
public class DiscOffsetAnimator : Component
{
    public float speed = 1f;
    ShapeRenderer? disc;

    protected override void Start() => disc = GetComponent<ShapeRenderer>();

    protected override void Update()
    {
        if (disc != null) disc.dashOffset += Time.deltaTime * speed;
    }
}
