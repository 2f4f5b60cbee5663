using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Molecules;

/// <summary>
/// Keeps the player's snake in view: after every frame's updates the camera glides toward the snake's box (plus
/// <see cref="padding"/>, centred plus <see cref="margin"/>) and zooms toward its larger side. Rests while no snake
/// is attached; every attach or detach is followed by <see cref="ResetZoom"/>.
/// </summary>
public class OrthographicZoom : Component
{
    public float lerpSpeed = 0.3f;
    public Vector2 padding;
    public Vector2 margin;
    public float maxSize = 20f;
    public float minSize = 0.03f;
    public Camera? cam;
    public Snake? snake;

    protected override void Awake() => cam ??= Camera.main;

    /// <summary>The box to frame: centre at the camera's depth, size with the padding; none without a snake.</summary>
    public Bounds? Target()
    {
        if (snake == null || !snake.isSetup) return null;
        var b = snake.CalculateBounds();
        var size = b.size + new Vector3(padding, 0f);
        var centre = new Vector3(b.center.X, b.center.Y, Constants.defaultCameraPosition.Z) + new Vector3(margin, 0f);
        return new Bounds(centre, size);
    }

    protected override void LateUpdate()
    {
        cam ??= Camera.main;
        if (cam == null || Target() is not { } t) return;
        var to = new Vector3(t.center.X, t.center.Y, Constants.defaultCameraPosition.Z);
        cam.transform.position = Mathf.Slerp(cam.transform.position, to, lerpSpeed);
        float size = Mathf.Lerp(cam.orthographicSize, MathF.Max(t.size.Y, t.size.X), lerpSpeed);
        cam.orthographicSize = Math.Clamp(size, minSize, maxSize);
    }

    public void ResetZoom()
    {
        cam ??= Camera.main;
        if (cam == null) return;
        if (Target() is { } t)
        {
            cam.transform.position = new Vector3(t.center.X, t.center.Y, Constants.defaultCameraPosition.Z);
            cam.orthographicSize = Math.Clamp(MathF.Max(t.size.Y, t.size.X), minSize, maxSize);
        }
        else
        {
            var d = Constants.defaultCameraPosition;
            cam.transform.position = new Vector3(d.X, d.Y, cam.transform.position.Z);
            cam.orthographicSize = Math.Clamp(Constants.defaultCameraOrthoSize, minSize, maxSize);
        }
    }
}
