using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Keeps its object at an offset from the main camera, blended towards the origin by <see cref="followAmount"/>; runs after every update.</summary>
public sealed class CameraFollower : Component
{
    public float followAmount = 1f;
    public Vector3 offset;
    Camera? cam;

    protected override void Awake() => cam = Camera.main;

    protected override void LateUpdate()
    {
        if (cam == null || cam.isDestroyed) cam = Camera.main;
        if (cam == null) return;
        transform.position = (cam.transform.position + offset) * Math.Clamp(followAmount, 0f, 1f);
    }
}
