using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Keeps a shrunken object's circle collider at least <see cref="minScaledColliderSize"/> across in the world, so it stays tappable.</summary>
public class ScaleCircleCollider : Component
{
    public float minScaledColliderSize = 1f;
    CircleCollider2D? circle;
    float originalRadius;

    protected override void Awake()
    {
        circle = GetComponent<CircleCollider2D>();
        if (circle != null) originalRadius = circle.radius;
    }

    protected override void LateUpdate()
    {
        if (circle == null) return;
        float s = transform.lossyScale.X;
        if (!(s > 0f)) return;
        float scaled = s * circle.radius;
        float wanted = scaled <= minScaledColliderSize || Mathf.Approximately(scaled, minScaledColliderSize)
            ? minScaledColliderSize / s
            : originalRadius;
        if (circle.radius != wanted) circle.radius = wanted;
    }
}
