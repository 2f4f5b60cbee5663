using System.Numerics;

namespace SevenAges.Engine.Ui;

/// <summary>
/// Keeps its rectangle inside the platform's safe area (the window less notches and rounded corners).
/// On desktop the safe area is the whole window, so the rectangle stretches over its parent canvas.
/// </summary>
public sealed class SafeArea : UIBehaviour
{
    protected internal override void OnEnable() => Apply();
    protected internal override void LateUpdate() => Apply();

    void Apply()
    {
        var rt = rectTransform;
        if (rt == null) return;
        float w = Screen.width, h = Screen.height;
        if (w <= 0 || h <= 0) return;
        var safe = Screen.safeArea;
        var min = new Vector2(safe.xMin / w, safe.yMin / h);
        var max = new Vector2(safe.xMax / w, safe.yMax / h);
        if (rt.anchorMin != min) rt.anchorMin = min;
        if (rt.anchorMax != max) rt.anchorMax = max;
        if (rt.offsetMin != Vector2.Zero) rt.offsetMin = Vector2.Zero;
        if (rt.offsetMax != Vector2.Zero) rt.offsetMax = Vector2.Zero;
    }
}
