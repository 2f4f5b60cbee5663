using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// The main camera and the world rectangle it shows, computed at most once a frame. A component on
/// "GameSystems", bound as the scene's instance; it takes the camera tagged "MainCamera" when created
/// (or, when that camera wakes later, the first time it is asked for).
/// </summary>
public sealed class CameraService : Component
{
    Camera? cam;
    public bool calculatedScreenRect;
    Rect _cameraWorldRect;
    int rectFrame = -1;

    protected override void Awake() => cam = FindMainCamera();

    protected override void Update() => calculatedScreenRect = false;

    public Camera? Cam
    {
        get
        {
            if (cam == null || cam.isDestroyed) cam = FindMainCamera();
            return cam;
        }
    }

    /// <summary>The world rectangle seen by the camera, worked out on the first request of each frame.</summary>
    public Rect cameraWorldRect
    {
        get
        {
            // Keyed by the frame too, so a request before this component's update sees this frame's camera.
            if (calculatedScreenRect && rectFrame == Time.frameCount) return _cameraWorldRect;
            var c = Cam;
            if (c == null) return _cameraWorldRect;
            var pos = c.transform.position;
            var corner = c.ScreenToWorldPoint(new System.Numerics.Vector3(Screen.width, Screen.height, 0f));
            float hx = corner.X - pos.X, hy = corner.Y - pos.Y;
            _cameraWorldRect = new Rect(pos.X - hx, pos.Y - hy, 2f * hx, 2f * hy);
            calculatedScreenRect = true;
            rectFrame = Time.frameCount;
            return _cameraWorldRect;
        }
    }

    /// <summary>Back to (0, 0, −10) at orthographic size 5.</summary>
    public void ResetPositionAndSize()
    {
        var c = Cam;
        if (c == null) { Log.Error("CameraService: no main camera to reset"); return; }
        c.transform.position = Constants.defaultCameraPosition;
        c.orthographicSize = Constants.defaultCameraOrthoSize;
    }

    static Camera? FindMainCamera() =>
        Camera.main ?? GameObject.FindWithTag("MainCamera")?.GetComponent<Camera>();
}
