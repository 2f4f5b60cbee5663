using System.Numerics;

namespace SevenAges.Engine;

/// <summary>
/// One camera's pass over the frame's world commands: the backend clears <see cref="pixelRect"/> (when
/// clearFlags says so) and draws every world command whose objectLayer is in <see cref="cullingMask"/>
/// through <see cref="worldToScreen"/> (world units to window pixels, origin bottom-left, y up).
/// </summary>
public struct CameraView
{
    public Camera? camera;
    public Matrix3x2 worldToScreen;
    public Rect pixelRect;
    public CameraClearFlags clearFlags;
    public Color backgroundColor;
    public int cullingMask;
    public float depth;
    /// <summary>Visible world rectangle.</summary>
    public Rect worldRect;
    /// <summary>Window pixels per world unit.</summary>
    public float pixelsPerUnit;

    public readonly bool Sees(int objectLayer) => (cullingMask & (1 << (objectLayer & 31))) != 0;
}
