using System.Numerics;

namespace SevenAges.Engine;

/// <summary>
/// An orthographic camera looking down +z from its transform's position (its z angle turns the view).
/// <see cref="orthographicSize"/> is half the visible height in world units. Screen points are window pixels,
/// origin bottom-left, y up; their z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component, IRenderSlotted
{
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.192f, 0.302f, 0.475f, 1f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    /// <summary>Cameras draw in increasing depth order (higher depth draws over lower).</summary>
    public float depth;
    /// <summary>Bit per object layer that this camera draws.</summary>
    public int cullingMask = -1;
    /// <summary>Viewport in normalised window coordinates.</summary>
    public Rect rect = new(0, 0, 1, 1);
    public readonly bool orthographic = true;
    /// <summary>Distances kept for code that converts points "at the near plane"; drawing does not cut by z.</summary>
    public float nearClipPlane = 0.3f, farClipPlane = 1000f;

    internal int renderSlot = -1;
    ref int IRenderSlotted.RenderSlot => ref renderSlot;

    World? World => gameObjectOrNull?.world ?? World.Current;

    public Rect pixelRect
    {
        get
        {
            var w = World;
            float sw = w?.screenWidth ?? 1, sh = w?.screenHeight ?? 1;
            return new Rect(rect.x * sw, rect.y * sh, Math.Max(1f, rect.width * sw), Math.Max(1f, rect.height * sh));
        }
    }

    public int pixelWidth => (int)pixelRect.width;
    public int pixelHeight => (int)pixelRect.height;
    public float aspect { get { var p = pixelRect; return p.width / p.height; } }

    /// <summary>Window pixels per world unit.</summary>
    public float pixelsPerUnit => pixelRect.height / (2f * MathF.Max(1e-6f, orthographicSize));

    /// <summary>World units to window pixels.</summary>
    public Matrix3x2 worldToScreenMatrix
    {
        get
        {
            var p = pixelRect;
            float ppu = p.height / (2f * MathF.Max(1e-6f, orthographicSize));
            var pos = transform.position;
            float rad = -transform.angle * (MathF.PI / 180f);
            return Matrix3x2.CreateTranslation(-pos.X, -pos.Y) * Matrix3x2.CreateRotation(rad)
                 * Matrix3x2.CreateScale(ppu) * Matrix3x2.CreateTranslation(p.x + p.width * 0.5f, p.y + p.height * 0.5f);
        }
    }

    public Matrix3x2 screenToWorldMatrix => Matrix3x2.Invert(worldToScreenMatrix, out var inv) ? inv : Matrix3x2.Identity;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = Vector2.Transform(new Vector2(world.X, world.Y), worldToScreenMatrix);
        return new Vector3(s, world.Z - transform.position.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var w = Vector2.Transform(new Vector2(screen.X, screen.Y), screenToWorldMatrix);
        return new Vector3(w, transform.position.Z + screen.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(new Vector3(screen, 0));

    public Vector3 WorldToViewportPoint(Vector3 world) => ScreenToViewportPoint(WorldToScreenPoint(world));
    public Vector3 ViewportToWorldPoint(Vector3 viewport) => ScreenToWorldPoint(ViewportToScreenPoint(viewport));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var p = pixelRect;
        return new Vector3((screen.X - p.x) / p.width, (screen.Y - p.y) / p.height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var p = pixelRect;
        return new Vector3(p.x + viewport.X * p.width, p.y + viewport.Y * p.height, viewport.Z);
    }

    /// <summary>The world rectangle the camera sees (its bounding box when the camera is turned).</summary>
    public Rect worldRect => pixelRect.TransformBounds(screenToWorldMatrix);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, of the current world.</summary>
    public static Camera? main
    {
        get
        {
            var w = World.Current;
            var rs = w?.FindService<RenderSystem>();
            return rs?.MainCamera;
        }
    }

    /// <summary>Enabled cameras of the current world in draw order.</summary>
    public static Camera[] allCameras
    {
        get
        {
            var rs = World.Current?.FindService<RenderSystem>();
            return rs == null ? Array.Empty<Camera>() : rs.CamerasInDrawOrder();
        }
    }

    public static int allCamerasCount => World.Current?.FindService<RenderSystem>()?.CameraCount ?? 0;

    internal CameraView BuildView() => new()
    {
        camera = this,
        worldToScreen = worldToScreenMatrix,
        pixelRect = pixelRect,
        clearFlags = clearFlags,
        backgroundColor = backgroundColor,
        cullingMask = cullingMask,
        depth = depth,
        worldRect = worldRect,
        pixelsPerUnit = pixelsPerUnit,
    };

    protected internal override void OnEnable()
    {
        var w = World;
        if (w != null) RenderSystem.Of(w).AddCamera(this);
    }

    protected internal override void OnDisable()
    {
        World?.FindService<RenderSystem>()?.RemoveCamera(this);
    }
}
