using System.Numerics;

namespace SevenAges.Engine.Ui;

/// <summary>
/// A screen-space overlay canvas: its rectangle covers the window, scaled by its <see cref="CanvasScaler"/>,
/// so that world space under it is screen pixels (y up) and local sizes are reference pixels.
/// Root canvases draw over the world in <see cref="sortingOrder"/>; a nested canvas draws inline with its
/// parent unless it overrides sorting. Registers with the world's <see cref="UiSystem"/> while enabled.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    int sortingOrder_;
    bool overrideSorting_;
    float scaleFactor_ = 1f;
    internal int registration;

    /// <summary>Higher draws later (on top) and receives the pointer first.</summary>
    public int sortingOrder { get => sortingOrder_; set => sortingOrder_ = value; }

    /// <summary>A nested canvas with this set draws and raycasts as its own layer at its sorting order.</summary>
    public bool overrideSorting { get => overrideSorting_; set => overrideSorting_ = value; }

    /// <summary>Screen pixels per canvas unit; the scaler sets it each frame when there is one.</summary>
    public float scaleFactor
    {
        get => scaleFactor_;
        set { if (float.IsFinite(value) && value > 0f) scaleFactor_ = value; else Log.Error("Canvas scale factor must be positive"); }
    }

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool isRootCanvas => FindParentCanvas() == null;

    /// <summary>The topmost canvas this one belongs to.</summary>
    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.FindParentCanvas(); p != null; p = p.FindParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>Draws and raycasts as its own layer (a root canvas, or a nested one that overrides sorting).</summary>
    internal bool isLayer => overrideSorting_ || isRootCanvas;

    internal Canvas? FindParentCanvas()
    {
        for (var t = transform.parent; t != null; t = t.parent)
            if (t is RectTransform rt && rt.canvas != null && rt.canvas.isActiveAndEnabled) return rt.canvas;
        return null;
    }

    /// <summary>Lays out every canvas of the current world now (pending layout rebuilds run at once).</summary>
    public static void ForceUpdateCanvases()
    {
        var w = World.Current;
        if (w == null) return;
        w.FindService<UiSystem>()?.ForceUpdateCanvases();
    }

    protected internal override void OnEnable()
    {
        var rt = rectTransform;
        if (rt == null) { Log.Error("Canvas on \"" + name + "\" needs an object made with a rectangle"); return; }
        rt.canvas = this;
        var w = gameObject.world;
        if (w != null) UiSystem.Of(w).Register(this);
        MarkSubtreeCanvasChanged();
    }

    protected internal override void OnDisable()
    {
        var rt = rectTransform;
        if (rt != null && rt.canvas == this) rt.canvas = null;
        gameObjectOrNull?.world?.FindService<UiSystem>()?.Unregister(this);
        MarkSubtreeCanvasChanged();
    }

    protected internal override void OnTransformParentChanged() => MarkSubtreeCanvasChanged();

    void MarkSubtreeCanvasChanged()
    {
        if (gameObjectOrNull == null) return;
        UiSystem.MarkCanvasChanged(transform);
    }

    /// <summary>Fits a root canvas's rectangle to the window: centred, sized in canvas units, scaled to pixels.</summary>
    internal void FitToScreen(int width, int height)
    {
        var rt = rectTransform;
        if (rt == null) return;
        var scaler = GetComponent<CanvasScaler>();
        if (scaler != null && scaler.isActiveAndEnabled) scaleFactor_ = scaler.ComputeScaleFactor(width, height);
        float s = scaleFactor_;
        var size = new Vector2(width / s, height / s);
        if (rt.anchorMin != Vector2.Zero) rt.anchorMin = Vector2.Zero;
        if (rt.anchorMax != Vector2.Zero) rt.anchorMax = Vector2.Zero;
        if (rt.pivot != new Vector2(0.5f, 0.5f)) rt.pivot = new Vector2(0.5f, 0.5f);
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        var parentScale = rt.parent?.lossyScale ?? Vector3.One;
        var wantScale = new Vector3(s / (parentScale.X != 0 ? parentScale.X : 1f), s / (parentScale.Y != 0 ? parentScale.Y : 1f), 1f);
        if (rt.localScale != wantScale) rt.localScale = wantScale;
        if (rt.angle != 0f) rt.angle = 0f;
        var centre = new Vector3(width * 0.5f, height * 0.5f, 0f);
        var pos = rt.position;
        if (MathF.Abs(pos.X - centre.X) > 1e-3f || MathF.Abs(pos.Y - centre.Y) > 1e-3f) rt.position = new Vector3(centre.X, centre.Y, pos.Z);
    }
}
