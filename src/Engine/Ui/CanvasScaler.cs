using System.Numerics;

namespace SevenAges.Engine.Ui;

/// <summary>
/// Scales a root canvas from the 750 x 1334 portrait reference to the window. The default, Expand, picks
/// the smaller of the width and height ratios, so the whole reference area is always on screen: a
/// 540 x 960 window shows it at 0.72, a wide desktop window at its height's ratio with room at the sides,
/// a tall phone at its width's ratio with room above and below.
/// </summary>
public sealed class CanvasScaler : UIBehaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(750f, 1334f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.Expand;
    /// <summary>With MatchWidthOrHeight: 0 matches the width, 1 the height, between blends in log space.</summary>
    public float matchWidthOrHeight;
    /// <summary>With ConstantPixelSize: screen pixels per canvas unit.</summary>
    public float scaleFactor = 1f;
    /// <summary>Sprite pixels that make one canvas unit at scale 1.</summary>
    public float referencePixelsPerUnit = 100f;

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor > 0f && float.IsFinite(scaleFactor) ? scaleFactor : 1f;
        if (screenWidth <= 0 || screenHeight <= 0 || referenceResolution.X <= 0f || referenceResolution.Y <= 0f) return 1f;
        float rw = screenWidth / referenceResolution.X, rh = screenHeight / referenceResolution.Y;
        float s = screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(rw, rh),
            ScreenMatchMode.Shrink => MathF.Max(rw, rh),
            _ => MathF.Pow(2f, Mathf.Lerp(MathF.Log2(rw), MathF.Log2(rh), matchWidthOrHeight)),
        };
        return s > 0f && float.IsFinite(s) ? s : 1f;
    }
}
