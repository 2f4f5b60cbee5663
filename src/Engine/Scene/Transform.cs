using System.Numerics;

namespace SevenAges.Engine;

/// <summary>
/// Position, rotation and scale of an object, with its ordered children. The z angle (degrees, counter-clockwise,
/// y up) is a plain number: 724 stays 724 in the local angle, which turns tweens of whole turns correctly.
/// An object may also turn about x and y (Euler angles, applied z, then x, then y); what it draws is then the
/// orthographic projection of its flat shapes onto the view, and z carries the depth.
/// Objects that only turn about z take the plain 2D path.
/// </summary>
public partial class Transform : Component
{
    Transform? parent_;
    internal void ClearParentRaw() => parent_ = null;
    // Changed only through AddChild, RemoveChild and SetSiblingIndex, which keep its count and first beside the flag.
    internal List<Transform> children = new();
    Vector3 localPosition_;
    float localAngle_;
    // Turns about x and y in degrees; zero for every flat object.
    Vector2 localTilt_;
    Vector3 localScale_ = Vector3.One;
    // The flat local matrix, made again only after a local change: a parent's move leaves its children's as they were.
    Matrix3x2 local2D;
    bool localStale = true;
    // Its scale and turn, kept apart: an object that only moves (a ship on its way) needs no sine and cosine again.
    Matrix3x2 localTurn2D;
    bool turnStale = true;

    // World pose cache, refreshed on demand after a change anywhere above.
    bool dirty = true;
    // How many children and the first of them, beside the flag: marking then runs down a chain of only children (a
    // ship, its zoom, its display) and stops at a leaf without reading the list of children and its array.
    int childTally;
    Transform? firstChild;
    // Whether anything watches it (below), kept beside the flag marking reads first: most marked objects have no
    // renderer or collider of their own, and the watchers' fields lie in another part of the object.
    bool watched;
    Matrix3x2 world2D;
    float worldZ, worldAngle, worldScaleZ = 1f;
    Vector2 worldScale2D = Vector2.One;
    // Set when this object or one above it turns about x or y: the full pose is then kept in 3D.
    bool world3D;
    Matrix4x4 world4;
    Quaternion worldRotation4;

    // Renderers of this object whose view box the render pass keeps: told of the first change after it was worked out.
    // Nearly every object draws with one renderer at most, so the first needs no list.
    Watchers<Renderer> boxWatchers;
    // Colliders on this object, told of its first change after a physics sync, so a sync visits only what moved.
    Watchers<Collider2D> poseWatchers;

    /// <summary>What is told of a transform's change: the first needs no list.</summary>
    struct Watchers<T> where T : class
    {
        public T? first;
        public List<T>? more;

        public void Add(T w)
        {
            if (first == null) { first = w; return; }
            if (first == w) return;
            more ??= new List<T>(2);
            if (!more.Contains(w)) more.Add(w);
        }

        public void Remove(T w)
        {
            if (first == w)
            {
                first = null;
                if (more is { Count: > 0 } m) { first = m[^1]; m.RemoveAt(m.Count - 1); }
            }
            else more?.Remove(w);
        }
    }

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
    /// <summary>Room for this many children made now, so adding up to that many later makes nothing.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);

    public Transform root { get { var t = this; while (t.parent_ != null) t = t.parent_; return t; } }

    // Setting what it already holds (bit for bit) changes nothing, so nothing below it is told: objects set every frame
    // to where they already are (a still ship, a heading reached) then cost nothing.
    public Vector3 localPosition
    {
        get => localPosition_;
        set { if (CheckFinite(value) && !Same(value, localPosition_)) { localPosition_ = value; MarkLocalDirty(); } }
    }

    public float localAngle
    {
        get => localAngle_;
        set
        {
            if (!float.IsFinite(value)) { LogNaN(); return; }
            if (Same(value, localAngle_)) return;
            localAngle_ = value;
            MarkTurnDirty();
        }
    }

    public Vector3 localScale
    {
        get => localScale_;
        set { if (CheckFinite(value) && !Same(value, localScale_)) { localScale_ = value; MarkTurnDirty(); } }
    }

    static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    /// <summary>Euler angles in degrees: z first, then x, then y.</summary>
    public Vector3 localEulerAngles
    {
        get => new(localTilt_.X, localTilt_.Y, localAngle_);
        set
        {
            if (!CheckFinite(value)) return;
            if (Same(value, new Vector3(localTilt_.X, localTilt_.Y, localAngle_))) return;
            localTilt_ = new Vector2(value.X, value.Y);
            localAngle_ = value.Z;
            MarkTurnDirty();
        }
    }

    public Quaternion localRotation
    {
        get => localTilt_ == Vector2.Zero ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, localAngle_ * Mathf.Deg2Rad) : FromEuler(localEulerAngles);
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z + value.W)) { LogNaN(); return; }
            localEulerAngles = ToEuler(value);
        }
    }

    /// <summary>Whether this object or one above it turns about x or y.</summary>
    public bool isTilted { get { Refresh(); return world3D; } }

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

    public Vector3 eulerAngles
    {
        get { Refresh(); return world3D ? ToEuler(worldRotation4) : new Vector3(0, 0, worldAngle); }
        set => rotation = FromEuler(value);
    }

    public Quaternion rotation
    {
        get
        {
            Refresh();
            return world3D ? worldRotation4 : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, worldAngle * Mathf.Deg2Rad);
        }
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z + value.W)) { LogNaN(); return; }
            if (parent_ == null) { localRotation = value; return; }
            if (!parent_.isTilted)
            {
                // Under a flat parent a turn about z stays a plain angle relative to the parent's.
                var e = ToEuler(value);
                if (e.X == 0 && e.Y == 0) { localEulerAngles = new Vector3(0, 0, e.Z - parent_.angle); return; }
            }
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent_.rotation) * value);
        }
    }

    public Vector3 lossyScale { get { Refresh(); return new Vector3(worldScale2D, worldScaleZ); } }

    public Vector3 right
    {
        get
        {
            Refresh();
            if (world3D) return Vector3.Transform(Vector3.UnitX, worldRotation4);
            var v = Mathf.SafeNormalize(new Vector2(world2D.M11, world2D.M12)); return new Vector3(v, 0);
        }
    }

    public Vector3 up
    {
        get
        {
            Refresh();
            if (world3D) return Vector3.Transform(Vector3.UnitY, worldRotation4);
            var v = Mathf.SafeNormalize(new Vector2(world2D.M21, world2D.M22)); return new Vector3(v, 0);
        }
    }

    /// <summary>The 2D local-to-world matrix (x, y; z travels separately): for a tilted object, the projection of its plane onto the view.</summary>
    public Matrix3x2 localToWorld2D { get { Refresh(); return world2D; } }

    public Vector3 TransformPoint(Vector3 p)
    {
        Refresh();
        if (world3D) return Vector3.Transform(p, world4);
        var xy = Vector2.Transform(new Vector2(p.X, p.Y), world2D);
        return new Vector3(xy, worldZ + p.Z * worldScaleZ);
    }

    public Vector3 TransformPoint(float x, float y, float z = 0) => TransformPoint(new Vector3(x, y, z));

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Refresh();
        if (world3D) return Matrix4x4.Invert(world4, out var inv4) ? Vector3.Transform(p, inv4) : Vector3.Zero;
        Matrix3x2.Invert(world2D, out var inv);
        var xy = Vector2.Transform(new Vector2(p.X, p.Y), inv);
        return new Vector3(xy, worldScaleZ != 0 ? (p.Z - worldZ) / worldScaleZ : 0);
    }

    public Vector3 TransformDirection(Vector3 d)
    {
        if (isTilted) return Vector3.Transform(d, worldRotation4);
        var r = Mathf.Rotate(new Vector2(d.X, d.Y), angle);
        return new Vector3(r, d.Z);
    }

    public Vector3 InverseTransformDirection(Vector3 d)
    {
        if (isTilted) return Vector3.Transform(d, Quaternion.Inverse(worldRotation4));
        var r = Mathf.Rotate(new Vector2(d.X, d.Y), -angle);
        return new Vector3(r, d.Z);
    }

    public Vector3 TransformVector(Vector3 v)
    {
        Refresh();
        if (world3D) return Vector3.TransformNormal(v, world4);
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

        Vector3 wp = default; float wa = 0; Vector3 ws = default; Quaternion wr = default;
        bool keepTilt = worldPositionStays && (isTilted || (newParent != null && newParent.isTilted));
        if (worldPositionStays) { wp = position; wa = angle; ws = lossyScale; if (keepTilt) wr = rotation; }
        bool wasActive = gameObject.activeInHierarchy;
        var world = gameObject.world;

        if (parent_ != null) parent_.RemoveChild(this);
        else world?.RemoveRoot(gameObject);
        parent_ = newParent;
        if (newParent != null) newParent.AddChild(this);
        else world?.AddRoot(gameObject);

        if (worldPositionStays)
        {
            MarkDirty();
            position = wp;
            if (keepTilt) rotation = wr; else angle = wa;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        MarkDirty();
        OnParentChanged();
        world?.reparented?.Invoke(this);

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
        parent_!.ChildrenChanged();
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
        parent_?.RemoveChild(this);
        parent_ = newParent;
        newParent.AddChild(this);
        MarkDirty();
    }

    internal void DetachFromParentForDestroy()
    {
        parent_?.RemoveChild(this);
        parent_ = null;
    }

    void MarkLocalDirty()
    {
        localStale = true;
        MarkDirty();
    }

    void MarkTurnDirty()
    {
        turnStale = true;
        MarkLocalDirty();
    }

    // A clean transform's renderers hear of its first change; while it stays dirty, every box below is already let go,
    // since a box is only kept from a pose worked out (which leaves this one and every one above it clean).
    internal void MarkDirty()
    {
        if (dirty) { version++; return; }
        dirty = true;
        version++;
        if (watched) TellWatchers();
        if (childTally == 0) return;
        if (childTally == 1) { firstChild!.MarkDirty(); return; }
        foreach (var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(children)) c.MarkDirty();
    }

    void AddChild(Transform c) { children.Add(c); ChildrenChanged(); }
    void RemoveChild(Transform c) { children.Remove(c); ChildrenChanged(); }

    void ChildrenChanged()
    {
        childTally = children.Count;
        firstChild = childTally > 0 ? children[0] : null;
    }

    void TellWatchers()
    {
        if (boxWatchers.first != null)
        {
            boxWatchers.first.ViewBoxChanged();
            if (boxWatchers.more != null) foreach (var r in boxWatchers.more) r.ViewBoxChanged();
        }
        if (poseWatchers.first != null)
        {
            poseWatchers.first.PoseChanged();
            if (poseWatchers.more != null) foreach (var c in poseWatchers.more) c.PoseChanged();
        }
    }

    internal void WatchBox(Renderer r) { boxWatchers.Add(r); watched = true; }
    internal void StopWatchingBox(Renderer r) { boxWatchers.Remove(r); Watched(); }
    internal void WatchPose(Collider2D c) { poseWatchers.Add(c); watched = true; }
    internal void StopWatchingPose(Collider2D c) { poseWatchers.Remove(c); Watched(); }
    void Watched() => watched = boxWatchers.first != null || poseWatchers.first != null;

    // A copy starts with its original's children, renderers and colliders listed, which are not its own.
    internal override void OnCopied()
    {
        // The cloner links the copy's own children in afterwards.
        children = new List<Transform>();
        ChildrenChanged();
        boxWatchers = default;
        poseWatchers = default;
        watched = false;
    }

    internal void Refresh()
    {
        if (!dirty) return;
        if (localTilt_ != Vector2.Zero || (parent_ != null && parent_.isTilted)) { Refresh3D(); return; }
        world3D = false;
        if (localStale)
        {
            if (turnStale)
            {
                float rad = localAngle_ * Mathf.Deg2Rad;
                localTurn2D = Matrix3x2.CreateScale(localScale_.X, localScale_.Y) * Matrix3x2.CreateRotation(rad);
                turnStale = false;
            }
            local2D = localTurn2D * Matrix3x2.CreateTranslation(localPosition_.X, localPosition_.Y);
            localStale = false;
        }
        var local = local2D;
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

    // The full pose in 3D; the 2D matrix is its projection onto the view (x and y, dropping z).
    void Refresh3D()
    {
        var q = localRotation;
        var local = Matrix4x4.CreateScale(localScale_) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(localPosition_);
        if (parent_ == null)
        {
            world4 = local; worldRotation4 = q; worldAngle = localAngle_;
            worldScale2D = new Vector2(localScale_.X, localScale_.Y); worldScaleZ = localScale_.Z;
        }
        else
        {
            parent_.Refresh();
            world4 = local * parent_.Pose4();
            worldRotation4 = Quaternion.Normalize(parent_.RotationOf() * q);
            worldAngle = parent_.worldAngle + localAngle_;
            worldScale2D = parent_.worldScale2D * new Vector2(localScale_.X, localScale_.Y);
            worldScaleZ = parent_.worldScaleZ * localScale_.Z;
        }
        world2D = new Matrix3x2(world4.M11, world4.M12, world4.M21, world4.M22, world4.M41, world4.M42);
        worldZ = world4.M43;
        world3D = true;
        dirty = false;
    }

    // The world pose of a refreshed transform as a 3D matrix (a flat one keeps z apart).
    Matrix4x4 Pose4() => world3D ? world4 : new Matrix4x4(
        world2D.M11, world2D.M12, 0, 0,
        world2D.M21, world2D.M22, 0, 0,
        0, 0, worldScaleZ, 0,
        world2D.M31, world2D.M32, worldZ, 1);

    Quaternion RotationOf() => world3D ? worldRotation4 : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, worldAngle * Mathf.Deg2Rad);

    /// <summary>The rotation of Euler angles in degrees, turned about z first, then x, then y.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Mathf.Deg2Rad, degrees.X * Mathf.Deg2Rad, degrees.Z * Mathf.Deg2Rad);

    /// <summary>Euler angles in degrees (z, then x, then y) of a rotation; x in -90..90. A turn about z alone gives exact zeros for x and y.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        if (MathF.Abs(q.X) < 1e-7f && MathF.Abs(q.Y) < 1e-7f) return new Vector3(0, 0, ZAngleOf(q));
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Row vectors: m = Rz * Rx * Ry, so m.M32 = -sin(x).
        float sx = Math.Clamp(-m.M32, -1f, 1f);
        float x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) < 0.99999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            // Looking straight along y: only the sum of the y and z turns shows; give it to y.
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        return new Vector3(x, y, z) * Mathf.Rad2Deg;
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
        localPosition_ = o.localPosition_; localAngle_ = o.localAngle_; localTilt_ = o.localTilt_; localScale_ = o.localScale_;
        MarkTurnDirty();
    }
}

/// <summary>The transform of interface elements; the interface toolkit gives it anchors, pivot and size.</summary>
public partial class RectTransform : Transform
{
}
