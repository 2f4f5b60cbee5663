using System.Numerics;

namespace SevenAges.Engine;

/// <summary>
/// Position, z rotation (degrees, counter-clockwise, y up) and scale of an object, with its ordered children.
/// Angles are plain numbers: 724 stays 724 in the local angle, which turns tweens of whole turns correctly.
/// </summary>
public partial class Transform : Component
{
    Transform? parent_;
    internal void ClearParentRaw() => parent_ = null;
    internal List<Transform> children = new();
    Vector3 localPosition_;
    float localAngle_;
    Vector3 localScale_ = Vector3.One;

    // World pose cache, refreshed on demand after a change anywhere above.
    bool dirty = true;
    Matrix3x2 world2D;
    float worldZ, worldAngle, worldScaleZ = 1f;
    Vector2 worldScale2D = Vector2.One;

    /// <summary>Bumped on every change of this transform or one above it (renderers cache by it).</summary>
    public int version { get; private set; }

    public Transform? parent
    {
        get => parent_;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;
    public IReadOnlyList<Transform> Children => children;
    public Transform GetChild(int index) => children[index];

    public Transform root { get { var t = this; while (t.parent_ != null) t = t.parent_; return t; } }

    public Vector3 localPosition { get => localPosition_; set { if (CheckFinite(value)) { localPosition_ = value; MarkDirty(); } } }
    public float localAngle { get => localAngle_; set { if (float.IsFinite(value)) { localAngle_ = value; MarkDirty(); } else LogNaN(); } }
    public Vector3 localScale { get => localScale_; set { if (CheckFinite(value)) { localScale_ = value; MarkDirty(); } } }

    public Vector3 localEulerAngles { get => new(0, 0, localAngle_); set => localAngle = value.Z; }
    public Quaternion localRotation
    {
        get => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, localAngle_ * Mathf.Deg2Rad);
        set => localAngle = ZAngleOf(value);
    }

    public Vector3 position
    {
        get { Refresh(); return new Vector3(world2D.Translation, worldZ); }
        set
        {
            if (!CheckFinite(value)) return;
            if (parent_ == null) localPosition = value;
            else localPosition = parent_.InverseTransformPoint(value);
        }
    }

    public float angle
    {
        get { Refresh(); return worldAngle; }
        set { localAngle = parent_ == null ? value : value - parent_.angle; }
    }

    public Vector3 eulerAngles { get => new(0, 0, angle); set => angle = value.Z; }
    public Quaternion rotation
    {
        get => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * Mathf.Deg2Rad);
        set => angle = ZAngleOf(value);
    }

    public Vector3 lossyScale { get { Refresh(); return new Vector3(worldScale2D, worldScaleZ); } }

    public Vector3 right { get { Refresh(); var v = Mathf.SafeNormalize(new Vector2(world2D.M11, world2D.M12)); return new Vector3(v, 0); } }
    public Vector3 up { get { Refresh(); var v = Mathf.SafeNormalize(new Vector2(world2D.M21, world2D.M22)); return new Vector3(v, 0); } }

    /// <summary>The 2D local-to-world matrix (x, y; z travels separately).</summary>
    public Matrix3x2 localToWorld2D { get { Refresh(); return world2D; } }

    public Vector3 TransformPoint(Vector3 p)
    {
        Refresh();
        var xy = Vector2.Transform(new Vector2(p.X, p.Y), world2D);
        return new Vector3(xy, worldZ + p.Z * worldScaleZ);
    }

    public Vector3 TransformPoint(float x, float y, float z = 0) => TransformPoint(new Vector3(x, y, z));

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Refresh();
        Matrix3x2.Invert(world2D, out var inv);
        var xy = Vector2.Transform(new Vector2(p.X, p.Y), inv);
        return new Vector3(xy, worldScaleZ != 0 ? (p.Z - worldZ) / worldScaleZ : 0);
    }

    public Vector3 TransformDirection(Vector3 d)
    {
        var r = Mathf.Rotate(new Vector2(d.X, d.Y), angle);
        return new Vector3(r, d.Z);
    }

    public Vector3 InverseTransformDirection(Vector3 d)
    {
        var r = Mathf.Rotate(new Vector2(d.X, d.Y), -angle);
        return new Vector3(r, d.Z);
    }

    public Vector3 TransformVector(Vector3 v)
    {
        Refresh();
        var xy = Vector2.TransformNormal(new Vector2(v.X, v.Y), world2D);
        return new Vector3(xy, v.Z * worldScaleZ);
    }

    public void Translate(Vector3 delta, bool worldSpace = false)
    {
        if (worldSpace) position += delta;
        else position += TransformDirection(delta);
    }

    public void Rotate(float zDegrees) => localAngle += zDegrees;

    public void SetPositionAndRotation(Vector3 p, float zAngle) { position = p; angle = zAngle; }

    /// <summary>
    /// Re-parents, keeping the world pose (worldPositionStays) or the local one.
    /// The object's active state follows its new parent.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (destroyed) { Log.Error("SetParent on a destroyed transform"); return; }
        if (newParent == parent_) return;
        if (newParent != null && newParent.destroyed) { Log.Error("SetParent of \"" + name + "\" to a destroyed parent"); return; }
        for (var p = newParent; p != null; p = p.parent_)
            if (p == this) { Log.Error("SetParent would make \"" + name + "\" its own ancestor"); return; }
        if (newParent != null && newParent.gameObject.isTemplate != gameObject.isTemplate)
        {
            Log.Error("Cannot move \"" + name + "\" between a template and the scene; instantiate it instead");
            return;
        }

        Vector3 wp = default; float wa = 0; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wa = angle; ws = lossyScale; }
        bool wasActive = gameObject.activeInHierarchy;
        var world = gameObject.world;

        if (parent_ != null) parent_.children.Remove(this);
        else world?.RemoveRoot(gameObject);
        parent_ = newParent;
        if (newParent != null) newParent.children.Add(this);
        else world?.AddRoot(gameObject);

        if (worldPositionStays)
        {
            MarkDirty();
            position = wp;
            angle = wa;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        MarkDirty();
        OnParentChanged();

        bool nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive) world?.PropagateActive(gameObject, nowActive);
    }

    protected virtual void OnParentChanged() { }

    static float Div(float a, float b) => b != 0 ? a / b : a;

    public int GetSiblingIndex() => parent_ != null ? parent_.children.IndexOf(this) : gameObject.world?.roots.IndexOf(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        var list = parent_?.children;
        if (list == null) { gameObject.world?.SetRootIndex(gameObject, index); return; }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        parent_!.OnChildrenReordered();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    protected virtual void OnChildrenReordered() { }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent_) if (t == other) return true;
        return false;
    }

    /// <summary>A descendant by name or by a path of names ("Background/Title").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.children) if (c.gameObject.name == part && !c.destroyed) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public IEnumerable<Transform> EnumerateChildren() => children.ToArray();

    /// <summary>Links into a parent without any lifecycle (used while a copy is being built).</summary>
    internal void SetParentRaw(Transform newParent)
    {
        parent_?.children.Remove(this);
        parent_ = newParent;
        newParent.children.Add(this);
        MarkDirty();
    }

    internal void DetachFromParentForDestroy()
    {
        parent_?.children.Remove(this);
        parent_ = null;
    }

    internal void MarkDirty()
    {
        if (dirty) { version++; return; }
        dirty = true;
        version++;
        foreach (var c in children) c.MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        float rad = localAngle_ * Mathf.Deg2Rad;
        var local = Matrix3x2.CreateScale(localScale_.X, localScale_.Y) * Matrix3x2.CreateRotation(rad) *
                    Matrix3x2.CreateTranslation(localPosition_.X, localPosition_.Y);
        if (parent_ == null)
        {
            world2D = local; worldZ = localPosition_.Z; worldAngle = localAngle_;
            worldScale2D = new Vector2(localScale_.X, localScale_.Y); worldScaleZ = localScale_.Z;
        }
        else
        {
            parent_.Refresh();
            world2D = local * parent_.world2D;
            worldZ = parent_.worldZ + localPosition_.Z * parent_.worldScaleZ;
            worldAngle = parent_.worldAngle + localAngle_;
            worldScale2D = parent_.worldScale2D * new Vector2(localScale_.X, localScale_.Y);
            worldScaleZ = parent_.worldScaleZ * localScale_.Z;
        }
        dirty = false;
    }

    public static float ZAngleOf(Quaternion q) =>
        MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * Mathf.Rad2Deg;

    bool CheckFinite(Vector3 v)
    {
        if (Mathf.IsFinite(v)) return true;
        LogNaN();
        return false;
    }

    void LogNaN() => Log.Error("Ignored a non-finite position, angle or scale on \"" + (gameObjectOrNull?.name ?? "?") + "\"");

    // Copies the pose only; the cloner rebuilds the hierarchy itself.
    internal void CopyPoseFrom(Transform o)
    {
        localPosition_ = o.localPosition_; localAngle_ = o.localAngle_; localScale_ = o.localScale_;
        MarkDirty();
    }
}

/// <summary>The transform of interface elements; the interface toolkit gives it anchors, pivot and size.</summary>
public partial class RectTransform : Transform
{
}
