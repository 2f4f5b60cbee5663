using System.Numerics;
using SevenAges.Engine.Ui;

namespace SevenAges.Engine;

/// <summary>
/// A rectangle for interface elements, placed inside its parent rectangle by anchors (fractions of the
/// parent), a pivot (fraction of itself), an anchored position (pivot to anchor reference point) and a
/// size delta (size beyond what the anchors span). Units are canvas units (reference pixels), y up.
/// The transform's local position is derived from these and kept in step; moving the local position by
/// hand moves the anchored position with it.
/// </summary>
public partial class RectTransform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    Vector2 anchorMin_ = new(0.5f, 0.5f), anchorMax_ = new(0.5f, 0.5f), pivot_ = new(0.5f, 0.5f);
    Vector2 anchoredPosition_, sizeDelta_ = new(100f, 100f);

    // What the last recalculation saw and produced.
    Vector2 size_;
    Vector2 parentSize_, parentMin_;
    RectTransform? cachedParent_;
    bool calculated_;
    Vector2 writtenLocal_;
    bool recalculating_;
    Vector2 lastPivot_;

    // Filled by the toolkit's components as they enable, so the canvas walk needs no look-ups.
    internal Graphic? graphic;
    internal CanvasGroup? canvasGroup;
    internal RectMask2D? rectMask;
    internal Canvas? canvas;

    /// <summary>Bumped whenever the rectangle's size or pivot changes (graphics rebuild by it).</summary>
    public int rectVersion { get; private set; }

    /// <summary>Raised after the rectangle's size changed (also for changes coming from the parent).</summary>
    public event Action<RectTransform>? dimensionsChanged;

    public Vector2 anchorMin { get => anchorMin_; set { if (!Finite(value)) return; Validate(); anchorMin_ = value; Recalculate(); } }
    public Vector2 anchorMax { get => anchorMax_; set { if (!Finite(value)) return; Validate(); anchorMax_ = value; Recalculate(); } }
    public Vector2 pivot { get => pivot_; set { if (!Finite(value)) return; Validate(); pivot_ = value; Recalculate(); } }
    public Vector2 sizeDelta { get => sizeDelta_; set { if (!Finite(value)) return; Validate(); sizeDelta_ = value; Recalculate(); } }

    public Vector2 anchoredPosition
    {
        get { Validate(); return anchoredPosition_; }
        set { if (!Finite(value)) return; Validate(); anchoredPosition_ = value; Recalculate(); }
    }

    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPosition, localPosition.Z);
        set { anchoredPosition = new Vector2(value.X, value.Y); if (localPosition.Z != value.Z) localPosition = new Vector3(localPosition.X, localPosition.Y, value.Z); }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { Validate(); return anchoredPosition_ - sizeDelta_ * pivot_; }
        set
        {
            if (!Finite(value)) return;
            Validate();
            var offset = value - (anchoredPosition_ - sizeDelta_ * pivot_);
            sizeDelta_ -= offset;
            anchoredPosition_ += offset * (Vector2.One - pivot_);
            Recalculate();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { Validate(); return anchoredPosition_ + sizeDelta_ * (Vector2.One - pivot_); }
        set
        {
            if (!Finite(value)) return;
            Validate();
            var offset = value - (anchoredPosition_ + sizeDelta_ * (Vector2.One - pivot_));
            sizeDelta_ += offset;
            anchoredPosition_ += offset * pivot_;
            Recalculate();
        }
    }

    /// <summary>The rectangle in its own local space: the pivot is the origin.</summary>
    public Rect rect
    {
        get
        {
            Validate();
            return new Rect(-pivot_.X * size_.X, -pivot_.Y * size_.Y, size_.X, size_.Y);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        if (!float.IsFinite(size)) return;
        Validate();
        int a = (int)axis;
        var d = sizeDelta_;
        Set(ref d, a, size - Get(parentSize_, a) * (Get(anchorMax_, a) - Get(anchorMin_, a)));
        sizeDelta_ = d;
        Recalculate();
    }

    /// <summary>Anchors to one parent edge, at an inset from it, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        if (!float.IsFinite(inset) || !float.IsFinite(size)) return;
        Validate();
        int a = edge == Edge.Top || edge == Edge.Bottom ? 1 : 0;
        bool end = edge == Edge.Top || edge == Edge.Right;
        float anchor = end ? 1f : 0f;
        Set(ref anchorMin_, a, anchor);
        Set(ref anchorMax_, a, anchor);
        Set(ref sizeDelta_, a, size);
        float p = Get(pivot_, a);
        Set(ref anchoredPosition_, a, end ? -inset - size * (1f - p) : inset + size * p);
        Recalculate();
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) { Log.Error("Calling GetLocalCorners with an array that is null or has less than 4 elements."); return; }
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Corners in world space (screen pixels on an overlay canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) { Log.Error("Calling GetWorldCorners with an array that is null or has less than 4 elements."); return; }
        GetLocalCorners(corners);
        for (int i = 0; i < 4; i++) corners[i] = TransformPoint(corners[i]);
    }

    /// <summary>Brings the rectangle up to date with its parent now.</summary>
    public void ForceUpdateRectTransforms() => Validate();

    /// <summary>The axis-aligned bounds of the rectangle in world space (screen pixels on an overlay canvas).</summary>
    public Rect worldRect => WorldBounds(rect);

    /// <summary>The axis-aligned world bounds of a rectangle given in this transform's local space.</summary>
    public Rect WorldBounds(Rect r)
    {
        var m = localToWorld2D;
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>What layout groups do to a child: anchor it top-left and place (and size) it along one axis.</summary>
    internal void SetAlongAxisForLayout(int axis, float pos, float size, bool setSize, float scaleFactor)
    {
        Validate();
        anchorMin_ = new Vector2(0f, 1f);
        anchorMax_ = new Vector2(0f, 1f);
        if (setSize) Set(ref sizeDelta_, axis, size);
        float s = Get(sizeDelta_, axis);
        Set(ref anchoredPosition_, axis, axis == 0 ? pos + s * pivot_.X * scaleFactor : -pos - s * (1f - pivot_.Y) * scaleFactor);
        Recalculate();
    }

    // ---- keeping in step ------------------------------------------------------------------

    /// <summary>Catches up with a parent that changed (or was swapped without a hook) and with a hand-set local position.</summary>
    internal void Validate()
    {
        if (recalculating_) return;
        var p = parent as RectTransform;
        Vector2 ps = default, pm = default;
        if (p != null)
        {
            p.Validate();
            ps = p.size_;
            pm = -p.pivot_ * p.size_;
        }
        var local = localPosition;
        if (!calculated_ || p != cachedParent_ || ps != parentSize_ || pm != parentMin_ || local.X != writtenLocal_.X || local.Y != writtenLocal_.Y)
            Recalculate();
    }

    /// <summary>Like <see cref="Validate"/> for a walk that has already brought the parent up to date.</summary>
    internal void ValidateFromParent()
    {
        if (recalculating_) return;
        var p = parent as RectTransform;
        Vector2 ps = default, pm = default;
        if (p != null) { ps = p.size_; pm = -p.pivot_ * p.size_; }
        var local = localPosition;
        if (!calculated_ || p != cachedParent_ || ps != parentSize_ || pm != parentMin_ || local.X != writtenLocal_.X || local.Y != writtenLocal_.Y)
            Recalculate();
    }

    void Recalculate()
    {
        if (recalculating_) return;
        recalculating_ = true;
        try
        {
            var p = parent as RectTransform;
            if (p != null) p.Validate();
            Vector2 ps = p != null ? p.size_ : default;
            Vector2 pm = p != null ? -p.pivot_ * p.size_ : default;

            var local = localPosition;
            if (local.X != writtenLocal_.X || local.Y != writtenLocal_.Y)
            {
                // Someone moved the local position: the anchored position follows, measured from the
                // layout the position was set against (the new parent's when the parent just changed).
                bool fresh = !calculated_ || p != cachedParent_;
                var refSize = fresh ? ps : parentSize_;
                var refMin = fresh ? pm : parentMin_;
                anchoredPosition_ = new Vector2(local.X, local.Y) - AnchorReference(refMin, refSize);
            }

            var oldSize = size_;
            bool first = !calculated_;
            size_ = ps * (anchorMax_ - anchorMin_) + sizeDelta_;
            var wanted = AnchorReference(pm, ps) + anchoredPosition_;
            if (wanted.X != local.X || wanted.Y != local.Y) localPosition = new Vector3(wanted, local.Z);
            writtenLocal_ = wanted;
            cachedParent_ = p;
            parentSize_ = ps;
            parentMin_ = pm;
            calculated_ = true;

            bool sizeChanged = first || size_ != oldSize;
            if (sizeChanged || pivot_ != lastPivot_) rectVersion++;
            lastPivot_ = pivot_;
            recalculating_ = false;
            for (int i = 0; i < childCount; i++)
                if (GetChild(i) is RectTransform c) c.Validate();
            if (sizeChanged && !first) NotifyDimensions();
        }
        finally { recalculating_ = false; }
    }

    Vector2 AnchorReference(Vector2 parentMin, Vector2 parentSize) =>
        parentMin + parentSize * (anchorMin_ + (anchorMax_ - anchorMin_) * pivot_);

    void NotifyDimensions()
    {
        var go = gameObjectOrNull;
        if (go == null || go.isTemplate) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIBehaviour b && b.isActiveAndEnabled) b.RectDimensionsChanged();
        dimensionsChanged?.Invoke(this);
    }

    protected override void OnParentChanged()
    {
        var old = cachedParent_;
        Validate();
        var go = gameObjectOrNull;
        if (go == null || go.isTemplate) return;
        NotifyParentChanged(this);
        if (old != null && !old.isDestroyed) old.ChildrenChanged();
        if (parent is RectTransform p) p.ChildrenChanged();
    }

    static void NotifyParentChanged(Transform t)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIBehaviour b && b.isActiveAndEnabled) b.TransformParentChanged();
        for (int i = 0; i < t.childCount; i++) NotifyParentChanged(t.GetChild(i));
    }

    protected override void OnChildrenReordered() => ChildrenChanged();

    void ChildrenChanged()
    {
        var go = gameObjectOrNull;
        if (go == null || go.isTemplate || go.isDestroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIBehaviour b && b.isActiveAndEnabled) b.TransformChildrenChanged();
        LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    static bool Finite(Vector2 v)
    {
        if (Mathf.IsFinite(v)) return true;
        Log.Error("Ignored a non-finite rectangle value");
        return false;
    }

    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    internal static void Set(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }
}
