using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ACircle = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using APolygon = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;

namespace SevenAges.Engine;

/// <summary>
/// Puts its object (and the colliders on it and below it) under physics. The body is made at the first
/// OnEnable, switched off in OnDisable and removed in OnDestroy. Before each step a transform moved by code
/// pushes its pose into the body; after the step a moving body writes its pose back to the transform.
/// Angles and angular velocity are in degrees.
/// </summary>
public sealed class Rigidbody2D : Component
{
    RigidbodyType2D bodyType_ = RigidbodyType2D.Dynamic;
    float mass_ = 1f, drag_, angularDrag_ = 0.05f, gravityScale_ = 1f;
    CollisionDetectionMode2D detection_;
    bool simulated_ = true;
    RigidbodyConstraints2D constraints_;
    Vector2 velocity_;
    float angularVelocity_;

    /// <summary>
    /// A body moving farther than this in a step, and farther than <see cref="SweepShare"/> of its thinnest half-width,
    /// is swept against what stands still; a continuous one against moving bodies too.
    /// </summary>
    public const float SweepDistance = 0.02f;

    /// <summary>
    /// Unswept, a body's step is under this share of its thinnest half-width: it sinks into what it meets by less than
    /// that for a step, and never reaches the far side of anything, however thin.
    /// </summary>
    public const float SweepShare = 0.5f;

    /// <summary>Likewise for turning, in radians a step.</summary>
    public const float SweepAngle = 0.05f;

    internal ABody? body;
    /// <summary>Set from OnDestroy on: colliders no longer count this as their rigidbody.</summary>
    internal bool dying;
    internal PhysicsWorld2D? physics;
    int writtenVersion = int.MinValue;
    AVec pulledPosition;
    float pulledRotation;
    bool hasMoveTarget, hasRotateTarget, moving;
    Vector2 moveTarget;
    float rotateTarget;
    AVec velocityBeforeMove;
    float angularBeforeMove;
    AVec frozenPosition;

    public RigidbodyType2D bodyType
    {
        get => bodyType_;
        set
        {
            if (bodyType_ == value) return;
            bodyType_ = value;
            if (Body is { } b) { b.BodyType = ToAether(value); ApplyMass(); b.Awake = true; }
        }
    }

    public bool isKinematic { get => bodyType_ == RigidbodyType2D.Kinematic; set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic; }

    /// <summary>The body's mass, whatever the size of its colliders.</summary>
    public float mass
    {
        get => mass_;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Log.Error("Ignored an invalid mass " + value + " on \"" + name + "\""); return; }
            mass_ = value;
            ApplyMass();
        }
    }

    /// <summary>Linear damping.</summary>
    public float drag { get => drag_; set { if (Check(value, "drag")) { drag_ = MathF.Max(0f, value); if (Body is { } b) b.LinearDamping = drag_; } } }

    public float angularDrag { get => angularDrag_; set { if (Check(value, "angular drag")) { angularDrag_ = MathF.Max(0f, value); if (Body is { } b) b.AngularDamping = angularDrag_; } } }

    public float gravityScale { get => gravityScale_; set { if (Check(value, "gravity scale")) { gravityScale_ = value; if (Body is { } b) b.IgnoreGravity = value != 1f; } } }

    public CollisionDetectionMode2D collisionDetectionMode
    {
        get => detection_;
        set { detection_ = value; if (Body is { } b) b.IsBullet = value == CollisionDetectionMode2D.Continuous; }
    }

    /// <summary>Continuous collision detection, for fast small bodies.</summary>
    public bool bullet { get => detection_ == CollisionDetectionMode2D.Continuous; set => collisionDetectionMode = value ? CollisionDetectionMode2D.Continuous : CollisionDetectionMode2D.Discrete; }

    /// <summary>A body that is not simulated neither moves nor touches anything.</summary>
    public bool simulated { get => simulated_; set { simulated_ = value; if (Body is { } b) b.Enabled = value && isActiveAndEnabled; } }

    public RigidbodyConstraints2D constraints
    {
        get => constraints_;
        set { constraints_ = value; if (Body is { } b) b.FixedRotation = (value & RigidbodyConstraints2D.FreezeRotation) != 0; }
    }

    public bool freezeRotation
    {
        get => (constraints_ & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => constraints = value ? constraints_ | RigidbodyConstraints2D.FreezeRotation : constraints_ & ~RigidbodyConstraints2D.FreezeRotation;
    }

    public Vector2 velocity
    {
        get => Body is { } b ? From(b.LinearVelocity) : velocity_;
        set
        {
            if (!Mathf.IsFinite(value)) { LogNaN("velocity"); return; }
            velocity_ = value;
            if (Body is { } b && bodyType_ != RigidbodyType2D.Static) b.LinearVelocity = To(value);
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => Body is { } b ? b.AngularVelocity * Mathf.Rad2Deg : angularVelocity_;
        set
        {
            if (!float.IsFinite(value)) { LogNaN("angular velocity"); return; }
            angularVelocity_ = value;
            if (Body is { } b && bodyType_ != RigidbodyType2D.Static) b.AngularVelocity = value * Mathf.Deg2Rad;
        }
    }

    /// <summary>World position of the body; setting it moves the body and its transform at once.</summary>
    public Vector2 position
    {
        get { if (Body is { } b) return From(b.Position); var p = transform.position; return new Vector2(p.X, p.Y); }
        set
        {
            if (!Mathf.IsFinite(value)) { LogNaN("position"); return; }
            var t = transform;
            t.position = new Vector3(value, t.position.Z);
            if (Body is { } b) { b.SetTransform(To(value), b.Rotation); b.Awake = true; MarkWritten(); }
        }
    }

    /// <summary>World angle in degrees.</summary>
    public float rotation
    {
        get => Body is { } b ? b.Rotation * Mathf.Rad2Deg : transform.angle;
        set
        {
            if (!float.IsFinite(value)) { LogNaN("rotation"); return; }
            transform.angle = value;
            if (Body is { } b) { b.SetTransform(b.Position, value * Mathf.Deg2Rad); b.Awake = true; MarkWritten(); }
        }
    }

    /// <summary>Moves the body to this position during the next step, sweeping through what lies between.</summary>
    public void MovePosition(Vector2 target)
    {
        if (!Mathf.IsFinite(target)) { LogNaN("move target"); return; }
        moveTarget = target;
        hasMoveTarget = true;
    }

    public void MoveRotation(float angle)
    {
        if (!float.IsFinite(angle)) { LogNaN("rotation target"); return; }
        rotateTarget = angle;
        hasRotateTarget = true;
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!Mathf.IsFinite(force)) { LogNaN("force"); return; }
        if (Body is not { } b || bodyType_ != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) b.ApplyLinearImpulse(To(force));
        else b.ApplyForce(To(force));
    }

    public void AddForceAtPosition(Vector2 force, Vector2 point, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!Mathf.IsFinite(force) || !Mathf.IsFinite(point)) { LogNaN("force"); return; }
        if (Body is not { } b || bodyType_ != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) b.ApplyLinearImpulse(To(force), To(point));
        else b.ApplyForce(To(force), To(point));
    }

    /// <summary>Torque in the physics library's units (radians); positive turns counter-clockwise.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(torque)) { LogNaN("torque"); return; }
        if (Body is not { } b || bodyType_ != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) b.ApplyAngularImpulse(torque);
        else b.ApplyTorque(torque);
    }

    public bool IsSleeping() => Body is { } b && !b.Awake;
    public bool IsAwake() => Body is { } b && b.Awake;
    public void WakeUp() { if (Body is { } b) b.Awake = true; }
    public void Sleep() { if (Body is { } b) b.Awake = false; }

    /// <summary>The velocity of the body at a world point, spin included.</summary>
    public Vector2 GetPointVelocity(Vector2 worldPoint) => Body is { } b ? From(b.GetLinearVelocityFromWorldPoint(To(worldPoint))) : velocity_;

    // ---- lifecycle --------------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        var b = EnsureBody();
        if (b == null) return;
        b.Enabled = simulated_;
        physics!.Register(this);
        // Colliders enabled before this body existed sit on static bodies of their own: bring them over.
        foreach (var c in GetComponentsInChildren<Collider2D>())
            if (c.isActiveAndEnabled && c.body != b && c.FindRigidbody() == this) c.Rebuild();
    }

    protected internal override void OnDisable()
    {
        if (Body is { } b) b.Enabled = false;
        physics?.Unregister(this);
    }

    protected internal override void OnDestroy()
    {
        dying = true;
        var b = Body;
        if (b == null || physics == null) return;
        body = null;
        if (b.World != null) physics.world.Remove(b);
        // Colliders left behind (only this component was destroyed) stand on their own again.
        physics.RebuildCollidersOf(this);
    }

    /// <summary>The body, unless this component is a copy holding its original's body.</summary>
    ABody? Body
    {
        get
        {
            if (body != null && !ReferenceEquals(body.Tag, this)) { body = null; physics = null; writtenVersion = int.MinValue; }
            return body;
        }
    }

    /// <summary>Its body is switched on and kinematic.</summary>
    internal bool kinematicNow => Body is { Enabled: true, BodyType: ABodyType.Kinematic };

    internal ABody? EnsureBody()
    {
        if (Body is { } existing) return existing;
        var world = gameObjectOrNull?.world;
        if (world == null || destroyed || dying) return null;
        physics = PhysicsWorld2D.For(world);
        var t = transform;
        var p = t.position;
        var b = physics.world.CreateBody(new AVec(p.X, p.Y), t.angle * Mathf.Deg2Rad, ToAether(bodyType_));
        b.Tag = this;
        b.Enabled = false;
        b.LinearDamping = drag_;
        b.AngularDamping = angularDrag_;
        b.IgnoreGravity = gravityScale_ != 1f;
        b.IsBullet = detection_ == CollisionDetectionMode2D.Continuous;
        b.FixedRotation = (constraints_ & RigidbodyConstraints2D.FreezeRotation) != 0;
        if (bodyType_ != RigidbodyType2D.Static)
        {
            b.LinearVelocity = To(velocity_);
            b.AngularVelocity = angularVelocity_ * Mathf.Deg2Rad;
        }
        body = b;
        MarkWritten();
        return b;
    }

    /// <summary>Keeps the chosen mass after colliders change the body's shape; inertia scales with it.</summary>
    internal void ApplyMass()
    {
        if (Body is not { } b || bodyType_ != RigidbodyType2D.Dynamic || b.World == null || b.World.IsLocked) return;
        b.ResetMassData();
        float m0 = b.Mass, i0 = b.Inertia;
        b.Mass = mass_;
        if (m0 > 0f && i0 > 0f && !b.FixedRotation) b.Inertia = i0 * mass_ / m0;
    }

    void MarkWritten()
    {
        writtenVersion = transform.version;
        if (body != null) { pulledPosition = body.Position; pulledRotation = body.Rotation; }
    }

    // ---- the step -----------------------------------------------------------------------------------

    /// <summary>A transform moved by code since the last step carries the body with it.</summary>
    internal void PushPose()
    {
        if (Body is not { } b) return;
        var t = transform;
        if (t.version == writtenVersion) return;
        var p = t.position;
        b.SetTransform(new AVec(p.X, p.Y), t.angle * Mathf.Deg2Rad);
        if (bodyType_ != RigidbodyType2D.Static) b.Awake = true;
        MarkWritten();
    }

    /// <summary>Prepares the body for the step; true when it moves fast enough to need sweeping.</summary>
    internal bool BeforeStep(float dt, AVec gravity)
    {
        if (Body is not { } b || !b.Enabled) return false;
        if (hasMoveTarget || hasRotateTarget)
        {
            if (bodyType_ == RigidbodyType2D.Static)
            {
                var p = hasMoveTarget ? To(moveTarget) : b.Position;
                b.SetTransform(p, hasRotateTarget ? rotateTarget * Mathf.Deg2Rad : b.Rotation);
            }
            else
            {
                moving = true;
                velocityBeforeMove = b.LinearVelocity;
                angularBeforeMove = b.AngularVelocity;
                if (hasMoveTarget) b.LinearVelocity = (To(moveTarget) - b.Position) * (1f / dt);
                if (hasRotateTarget) b.AngularVelocity = (rotateTarget * Mathf.Deg2Rad - b.Rotation) / dt;
                b.Awake = true;
            }
            hasMoveTarget = hasRotateTarget = false;
        }
        if (bodyType_ == RigidbodyType2D.Static) return false;
        float travel = b.LinearVelocity.LengthSquared() * dt * dt;
        bool fast = MathF.Abs(b.AngularVelocity * dt) > SweepAngle ||
                    travel > SweepDistance * SweepDistance && travel > Square(SweepShare * HalfWidth(b));
        if (bodyType_ != RigidbodyType2D.Dynamic) return fast;
        // Sweeping against other moving bodies costs much; a bullet only needs it while it is fast.
        if (detection_ == CollisionDetectionMode2D.Continuous && b.IsBullet != fast) b.IsBullet = fast;
        if (gravityScale_ != 1f && gravityScale_ != 0f && b.Awake) b.LinearVelocity += gravity * (gravityScale_ * dt);
        if ((constraints_ & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            var v = b.LinearVelocity;
            if ((constraints_ & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0f;
            if ((constraints_ & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0f;
            b.LinearVelocity = v;
            frozenPosition = b.Position;
        }
        return fast;
    }

    static float Square(float x) => x * x;

    /// <summary>The radius of the largest disc every solid shape of the body holds around its own middle; 0 without one.</summary>
    static float HalfWidth(ABody b)
    {
        float least = float.MaxValue;
        var fixtures = b.FixtureList;
        for (int i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            if (f.IsSensor) continue;
            least = MathF.Min(least, f.Shape switch
            {
                ACircle c => c.Radius,
                APolygon p => HalfWidth(p),
                // Edges and chains have no inside to hold a disc.
                _ => 0f,
            });
        }
        return least == float.MaxValue ? 0f : least;
    }

    static float HalfWidth(APolygon p)
    {
        var v = p.Vertices;
        var n = p.Normals;
        var centre = p.MassData.Centroid;
        float least = float.MaxValue;
        for (int i = 0; i < v.Count; i++)
        {
            var normal = n[i];
            var d = v[i] - centre;
            least = MathF.Min(least, normal.X * d.X + normal.Y * d.Y);
        }
        return MathF.Max(0f, least) + p.Radius;
    }

    internal void AfterStep()
    {
        if (Body is not { } b || !b.Enabled || bodyType_ == RigidbodyType2D.Static) return;
        if (moving)
        {
            moving = false;
            b.LinearVelocity = velocityBeforeMove;
            b.AngularVelocity = angularBeforeMove;
        }
        if (bodyType_ == RigidbodyType2D.Dynamic && (constraints_ & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            var p = b.Position;
            var v = b.LinearVelocity;
            if ((constraints_ & RigidbodyConstraints2D.FreezePositionX) != 0) { p.X = frozenPosition.X; v.X = 0f; }
            if ((constraints_ & RigidbodyConstraints2D.FreezePositionY) != 0) { p.Y = frozenPosition.Y; v.Y = 0f; }
            if (p != b.Position) b.SetTransform(p, b.Rotation);
            b.LinearVelocity = v;
        }
        PullPose(b);
    }

    void PullPose(ABody b)
    {
        var p = b.Position;
        float r = b.Rotation;
        if (p == pulledPosition && r == pulledRotation) return;
        var t = transform;
        t.position = new Vector3(p.X, p.Y, t.position.Z);
        if (r != pulledRotation) t.angle = r * Mathf.Rad2Deg;
        pulledPosition = p;
        pulledRotation = r;
        writtenVersion = t.version;
    }

    static ABodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => ABodyType.Kinematic,
        RigidbodyType2D.Static => ABodyType.Static,
        _ => ABodyType.Dynamic,
    };

    internal static AVec To(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 From(AVec v) => new(v.X, v.Y);

    bool Check(float v, string what)
    {
        if (float.IsFinite(v)) return true;
        LogNaN(what);
        return false;
    }

    void LogNaN(string what) => Log.Error("Ignored a non-finite " + what + " given to physics on \"" + name + "\"");
}
