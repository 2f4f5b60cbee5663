using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using ACircle = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using APolygon = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using AAABB = nkast.Aether.Physics2D.Collision.AABB;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace SevenAges.Engine;

/// <summary>
/// A shape for contacts, triggers and queries. It sits on the body of the nearest <see cref="Rigidbody2D"/> on
/// its object or above it, or else on a static body of its own. Its shapes are made in OnEnable and removed in
/// OnDisable, and remade when its size or its transform's scale changes (scale applies to sizes).
/// </summary>
public abstract class Collider2D : Component
{
    bool isTrigger_;
    Vector2 offset_;
    float friction_ = 0.4f, bounciness_;

    internal ABody? body;
    internal bool ownsBody;
    // A collider turned off keeps its own body, switched off, so a pooled object turned on again makes none.
    bool parked;
    // Its own body scaled to nothing: switched off with its shape kept, so growing again makes no new one.
    bool collapsed;
    internal Rigidbody2D? attached;
    internal PhysicsWorld2D? physics;
    internal readonly List<AFixture> fixtures = new();
    internal int id;
    /// <summary>Waiting in its physics world's list of colliders to sync.</summary>
    internal bool syncQueued;
    int shapeVersion = int.MinValue, poseVersion = int.MinValue;
    Matrix3x2 shapeMatrix;

    /// <summary>A trigger reports overlaps (OnTriggerEnter2D/Exit2D) and never pushes anything.</summary>
    public bool isTrigger
    {
        get => isTrigger_;
        set { isTrigger_ = value; foreach (var f in Fixtures) f.IsSensor = value; }
    }

    /// <summary>Shift of the shape from the object's origin, in the object's local units.</summary>
    public Vector2 offset
    {
        get => offset_;
        set { if (!Mathf.IsFinite(value)) { LogInvalid("offset"); return; } if (offset_ == value) return; offset_ = value; ShapeChanged(); }
    }

    public float friction { get => friction_; set { if (!float.IsFinite(value) || value < 0f) { LogInvalid("friction"); return; } friction_ = value; foreach (var f in Fixtures) f.Friction = value; } }

    public float bounciness { get => bounciness_; set { if (!float.IsFinite(value) || value < 0f) { LogInvalid("bounciness"); return; } bounciness_ = value; foreach (var f in Fixtures) f.Restitution = value; } }

    /// <summary>The rigidbody whose body carries this collider, or null for a static collider.</summary>
    public Rigidbody2D? attachedRigidbody => isActiveAndEnabled && Fixtures.Count > 0 ? attached : FindRigidbody();

    /// <summary>The world-space box around the collider's shapes (empty at the object's position when it has none).</summary>
    public Rect bounds
    {
        get
        {
            var fs = Fixtures;
            if (fs.Count == 0 || parked || collapsed) { var p = transform.position; return new Rect(p.X, p.Y, 0, 0); }
            physics?.SyncIfAuto();
            float xmin = float.MaxValue, ymin = float.MaxValue, xmax = float.MinValue, ymax = float.MinValue;
            foreach (var f in fs)
            {
                var xf = f.Body.GetTransform();
                for (int child = 0; child < f.Shape.ChildCount; child++)
                {
                    f.Shape.ComputeAABB(out AAABB box, ref xf, child);
                    xmin = MathF.Min(xmin, box.LowerBound.X); ymin = MathF.Min(ymin, box.LowerBound.Y);
                    xmax = MathF.Max(xmax, box.UpperBound.X); ymax = MathF.Max(ymax, box.UpperBound.Y);
                }
            }
            return Rect.MinMax(xmin, ymin, xmax, ymax);
        }
    }

    /// <summary>Whether a world point lies inside this collider.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (parked || collapsed) return false;
        physics?.SyncIfAuto();
        var p = new AVec(point.X, point.Y);
        foreach (var f in Fixtures) if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Adds this collider's shapes, in the body's frame given by <paramref name="toBody"/>.</summary>
    internal abstract void AddShapes(Matrix3x2 toBody, List<AShape> into);

    // ---- lifecycle --------------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        var world = gameObjectOrNull?.world;
        if (world == null) return;
        physics = PhysicsWorld2D.For(world);
        physics.Register(this);
        if (Unpark()) return;
        Rebuild();
    }

    bool Unpark()
    {
        if (!parked) return false;
        parked = false;
        var b = body;
        if (b == null || !ownsBody || b.World != physics!.world || !ReferenceEquals(b.Tag, this) || Fixtures.Count == 0
            || FindRigidbody() != null) return false;
        var t = transform;
        var p = t.position;
        b.SetTransform(new AVec(p.X, p.Y), t.angle * Mathf.Deg2Rad);
        b.Enabled = !collapsed;
        poseVersion = t.version;
        if (ShapeMatrix() != shapeMatrix) Reshape();
        else shapeVersion = t.version;
        return true;
    }

    protected internal override void OnDisable()
    {
        physics?.Unregister(this);
        if (ownsBody && body != null && ReferenceEquals(body.Tag, this) && body.World != null && Fixtures.Count > 0)
        {
            body.Enabled = false;
            parked = true;
            return;
        }
        RemoveFixtures();
        if (ownsBody && body != null && ReferenceEquals(body.Tag, this) && body.World != null) physics!.world.Remove(body);
        if (ownsBody) body = null;
        ownsBody = false;
    }

    protected internal override void OnDestroy()
    {
        if (!parked) return;
        parked = false;
        fixtures.Clear();
        if (ownsBody && body != null && ReferenceEquals(body.Tag, this) && body.World != null) body.World.Remove(body);
        body = null;
        ownsBody = false;
    }

    /// <summary>Fixtures, unless this component is a copy that still lists its original's.</summary>
    List<AFixture> Fixtures
    {
        get
        {
            if (fixtures.Count > 0 && !ReferenceEquals(fixtures[0].Tag, this)) { fixtures.Clear(); body = null; ownsBody = false; attached = null; parked = false; }
            return fixtures;
        }
    }

    internal Rigidbody2D? FindRigidbody()
    {
        for (var t = gameObjectOrNull?.transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody2D>();
            if (rb != null && !rb.isDestroyed && !rb.dying) return rb;
        }
        return null;
    }

    protected void ShapeChanged()
    {
        if (isActiveAndEnabled && physics != null && Fixtures.Count > 0) Reshape();
        else if (isActiveAndEnabled) Rebuild();
    }

    /// <summary>
    /// A new size or scale: reshapes the fixtures in place when the pieces stay the same kind, so touching
    /// contacts go on rather than ending and beginning again; otherwise remakes them.
    /// </summary>
    void Reshape()
    {
        var b = body;
        var buffer = physics!.shapeBuffer;
        buffer.Clear();
        var m = ShapeMatrix();
        if (b != null && b.World != null && ReshapeInPlace(m, out bool nothing))
        {
            collapsed = nothing;
            if (ownsBody) b.Enabled = !nothing;
            Reshaped(b, m);
            return;
        }
        try { AddShapes(m, buffer); }
        catch (Exception) { buffer.Clear(); }
        bool same = b != null && b.World != null && buffer.Count == fixtures.Count;
        for (int i = 0; same && i < buffer.Count; i++)
            same = buffer[i].ShapeType == fixtures[i].Shape.ShapeType && buffer[i] is ACircle or APolygon;
        if (!same) { buffer.Clear(); Rebuild(); return; }
        for (int i = 0; i < buffer.Count; i++)
        {
            switch (fixtures[i].Shape)
            {
                case ACircle c: { var n = (ACircle)buffer[i]; c.Radius = n.Radius; c.Position = n.Position; break; }
                case APolygon p: p.Vertices = ((APolygon)buffer[i]).Vertices; break;
            }
        }
        buffer.Clear();
        Reshaped(b!, m);
    }

    void Reshaped(ABody b, Matrix3x2 m)
    {
        shapeMatrix = m;
        shapeVersion = transform.version;
        attached?.ApplyMass();
        // Moving the body onto its own pose refreshes the shapes' boxes in the broad phase.
        var pose = b.Position;
        b.SetTransform(ref pose, b.Rotation);
    }

    /// <summary>
    /// Sets the fixtures' shapes for the new matrix without making new ones (a collider that scales every
    /// frame); <paramref name="nothing"/> when it has shrunk to nothing (own bodies only). False when it cannot.
    /// </summary>
    internal virtual bool ReshapeInPlace(Matrix3x2 toBody, out bool nothing) { nothing = false; return false; }

    /// <summary>Remakes the fixtures on the right body for the current shape.</summary>
    internal void Rebuild()
    {
        collapsed = false;
        RemoveFixtures();
        if (!isActiveAndEnabled || physics == null) return;
        var rb = FindRigidbody();
        if (rb != null && rb.EnsureBody() is { } rbBody)
        {
            if (ownsBody && body != null && body.World != null && ReferenceEquals(body.Tag, this)) physics.world.Remove(body);
            ownsBody = false;
            body = rbBody;
            attached = rb;
        }
        else
        {
            attached = null;
            if (!ownsBody || body == null || body.World == null || !ReferenceEquals(body.Tag, this))
            {
                var t = transform;
                var p = t.position;
                body = physics.world.CreateBody(new AVec(p.X, p.Y), t.angle * Mathf.Deg2Rad, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
                body.Tag = this;
                ownsBody = true;
            }
            else if (!body.Enabled) body.Enabled = true;
            poseVersion = transform.version;
        }
        shapeMatrix = ShapeMatrix();
        shapeVersion = transform.version;
        var shapeBuffer = physics.shapeBuffer;
        shapeBuffer.Clear();
        try { AddShapes(shapeMatrix, shapeBuffer); }
        catch (Exception e) { Log.Exception(e, "Could not build the shape of \"" + name + "\""); shapeBuffer.Clear(); }
        foreach (var shape in shapeBuffer)
        {
            var f = body.CreateFixture(shape);
            f.Tag = this;
            f.IsSensor = isTrigger_;
            f.Friction = friction_;
            f.Restitution = bounciness_;
            fixtures.Add(f);
        }
        shapeBuffer.Clear();
        attached?.ApplyMass();
    }

    void RemoveFixtures()
    {
        var fs = Fixtures;
        if (fs.Count == 0) return;
        foreach (var f in fs)
        {
            var b = f.Body;
            if (b != null && b.World != null) b.Remove(f);
        }
        fs.Clear();
        attached?.ApplyMass();
    }

    // Its transform changed for the first time since it was last synced.
    internal void PoseChanged() => physics?.QueueSync(this);

    // A copy is in no world's list yet.
    internal override void OnCopied() => syncQueued = false;

    /// <summary>Before a step: a static collider follows its transform; a changed scale or child pose remakes the shape.</summary>
    internal void Sync()
    {
        var t = transform;
        // Left with its pose worked out, the transform tells this collider of its next change.
        t.Refresh();
        if (body == null) return;
        int v = t.version;
        if (ownsBody && v != poseVersion)
        {
            poseVersion = v;
            var p = t.position;
            body.SetTransform(new AVec(p.X, p.Y), t.angle * Mathf.Deg2Rad);
        }
        if (v == shapeVersion) return;
        shapeVersion = v;
        if (ShapeMatrix() != shapeMatrix) ShapeChanged();
    }

    /// <summary>From the collider's local space into its body's frame: the local poses up to the body's object, then its scale.</summary>
    Matrix3x2 ShapeMatrix()
    {
        var bodyTransform = attached != null && !ownsBody ? attached.transform : transform;
        var m = Matrix3x2.Identity;
        for (var t = transform; t != null && t != bodyTransform; t = t.parent)
        {
            var s = t.localScale;
            m *= Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(t.localAngle * Mathf.Deg2Rad) *
                 Matrix3x2.CreateTranslation(t.localPosition.X, t.localPosition.Y);
        }
        var bs = bodyTransform.lossyScale;
        return m * Matrix3x2.CreateScale(bs.X, bs.Y);
    }

    /// <summary>How much the matrix stretches lengths at most (for radii).</summary>
    internal static float MaxScale(Matrix3x2 m) =>
        MathF.Max(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

    internal static AVec Apply(Matrix3x2 m, Vector2 p)
    {
        var q = Vector2.Transform(p, m);
        return new AVec(q.X, q.Y);
    }

    protected void LogInvalid(string what) => Log.Error("Ignored an invalid " + what + " on collider \"" + name + "\"");

    /// <summary>Takes a copy of new points when they are enough and finite; refits the shape only when they differ.</summary>
    protected void SetPoints(ref Vector2[] points, Vector2[]? value, int least, string what)
    {
        if (value == null || value.Length < least) { LogInvalid(what + " (it needs " + least.ToString(System.Globalization.CultureInfo.InvariantCulture) + " points or more)"); return; }
        foreach (var p in value) if (!Mathf.IsFinite(p)) { LogInvalid(what + " point"); return; }
        if (value.AsSpan().SequenceEqual(points)) return;
        points = (Vector2[])value.Clone();
        ShapeChanged();
    }
}
