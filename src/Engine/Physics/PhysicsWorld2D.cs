using System.Numerics;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AAABB = nkast.Aether.Physics2D.Collision.AABB;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using ACircle = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using ACollision = nkast.Aether.Physics2D.Collision.Collision;
using AQueryCallback = nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate;
using ARayCallback = nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate;

namespace SevenAges.Engine;

/// <summary>
/// The physics of one world, run once per fixed step: moved transforms are pushed into bodies, the library
/// steps, moving bodies write their pose back, and the contacts and trigger overlaps that began or ended in
/// the step are delivered to both objects. Handlers run after the step, so they may add forces, move,
/// create or destroy bodies freely.
/// </summary>
public sealed class PhysicsWorld2D : IFrameSystem
{
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);
    static readonly object librarySettings = new();

    internal readonly AWorld world;
    readonly ContactReserveBroadPhase broadPhase = new();
    int reservedContacts, reservedBodies;
    readonly World owner;
    readonly List<Rigidbody2D> bodies = new();
    readonly List<Collider2D> colliders = new();
    readonly Dictionary<long, ContactPair> pairs = new();
    List<PhysicsEvent> pending = new(), delivering = new();
    readonly List<Component> receivers = new(), extraReceivers = new();
    Component[] buffer = new Component[8];
    // Contacts handed to callbacks are reused; a handler that steps the world itself takes a fresh one.
    readonly Stack<Collision2D> collisionPool = new();
    int nextColliderId;
    bool stepping;

    // Query state, kept here so the library's callbacks need no closures.
    readonly AQueryCallback pointQuery;
    readonly AQueryCallback circleQuery;
    readonly AQueryCallback kinematicQuery;
    AFixture? probeFixture;
    int probeChild;
    readonly Dictionary<long, (Collider2D a, Collider2D b)> kinematicOverlaps = new();
    readonly HashSet<long> overlapSeen = new();
    readonly List<long> overlapGone = new();

    /// <summary>Scratch list for colliders building their shapes.</summary>
    internal readonly List<nkast.Aether.Physics2D.Collision.Shapes.Shape> shapeBuffer = new();
    readonly ARayCallback rayQuery;
    readonly ACircle probe = new(1f, 0f);
    AVec queryPoint;
    ATransform probeTransform;
    int queryMask;
    Collider2D? queryFound;
    List<Collider2D>? queryAll;
    RaycastHit2D rayHit;
    float rayLength;

    /// <summary>Queries see trigger colliders too.</summary>
    public bool queriesHitTriggers = true;

    /// <summary>Queries first push transforms moved since the last step into their bodies.</summary>
    public bool autoSyncTransforms = true;

    public PhysicsWorld2D(World owner)
    {
        this.owner = owner;
        world = new AWorld(broadPhase) { Gravity = Rigidbody2D.To(DefaultGravity) };
        // One thread: the same inputs step to the same result on every machine.
        world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = OnEndContact;
        pointQuery = PointQuery;
        circleQuery = CircleQuery;
        kinematicQuery = KinematicQuery;
        rayQuery = RayQuery;
    }

    /// <summary>The physics of a world, made on first use.</summary>
    public static PhysicsWorld2D For(World world) => world.GetService(static w => new PhysicsWorld2D(w));

    /// <summary>The current world's physics, or null when no world is running.</summary>
    public static PhysicsWorld2D? Current => World.Current is { } w ? For(w) : null;

    public int Order => 0;

    public Vector2 gravity
    {
        get => Rigidbody2D.From(world.Gravity);
        set
        {
            if (!Mathf.IsFinite(value)) { Log.Error("Ignored a non-finite gravity"); return; }
            world.Gravity = Rigidbody2D.To(value);
        }
    }

    public int BodyCount => bodies.Count;

    /// <summary>
    /// Has the library make contact records for <paramref name="count"/> pairs touching at once and keep them for reuse,
    /// so a crowd that size meeting mid-play makes none: a stage calls it as it is set up. Outside a step only.
    /// </summary>
    public void ReserveContacts(int count)
    {
        if (count <= reservedContacts || world.IsLocked) return;
        reservedContacts = count;
        int n = 2;
        while (n * (n - 1) / 2 < count) n++;
        // Circles all on one spot, each pairing with every one added before it; made away from the world's own tree, so
        // the bodies in it keep their proxies, pairs and order.
        broadPhase.WithScratch(() =>
        {
            var crowd = new nkast.Aether.Physics2D.Dynamics.Body[n];
            for (int i = 0; i < n; i++)
            {
                crowd[i] = new nkast.Aether.Physics2D.Dynamics.Body { BodyType = nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic };
                crowd[i].CreateCircle(1f, 1f);
                world.Add(crowd[i]);
            }
            // Removing them ends their contacts, which the library pools.
            for (int i = n - 1; i >= 0; i--) world.Remove(crowd[i]);
        });
        // Room for them in the solver's list of a step's contacts and its constraints, in the pairs the broad phase
        // finds in a step (each pair found from both ends when both moved), and in the records of touching pairs and
        // their news.
        world.Island.Reset(world.BodyList.Count, count, world.JointList.Count, world.ContactManager);
        PhysicsLibraryBuffers.ReserveSolver(world, count);
        PhysicsLibraryBuffers.ReservePairs(broadPhase.main, 2 * count);
        pairs.EnsureCapacity(count);
        pending.EnsureCapacity(count);
        delivering.EnsureCapacity(count);
    }

    /// <summary>
    /// Has the library make room for <paramref name="count"/> bodies of one shape each, enabled and moving at once,
    /// so a stage whose bodies come and go (a pool) makes none of it mid-play: a stage calls it as it is set up.
    /// Outside a step only.
    /// </summary>
    public void ReserveBodies(int count)
    {
        if (count <= reservedBodies || world.IsLocked) return;
        reservedBodies = count;
        world.Island.Reset(count, 0, 0, world.ContactManager);
        PhysicsLibraryBuffers.ReserveBodies(world, broadPhase.main, count, count);
        bodies.EnsureCapacity(count);
        colliders.EnsureCapacity(count);
        moved.EnsureCapacity(count);
    }

    internal void Register(Rigidbody2D rb) { if (!bodies.Contains(rb)) bodies.Add(rb); }
    internal void Unregister(Rigidbody2D rb) => bodies.Remove(rb);

    internal void Register(Collider2D c)
    {
        c.id = ++nextColliderId;
        if (!colliders.Contains(c)) colliders.Add(c);
        // Room for every collider to move at once, made as they come rather than in a step.
        if (moved.Capacity < colliders.Capacity) moved.Capacity = colliders.Capacity;
        c.transform.WatchPose(c);
        QueueSync(c);
    }

    internal void Unregister(Collider2D c)
    {
        colliders.Remove(c);
        c.gameObjectOrNull?.transform.StopWatchingPose(c);
        if (c.syncQueued) { moved.Remove(c); c.syncQueued = false; }
    }

    // Colliders whose transform changed since the last sync: the rest stay as their bodies already have them.
    readonly List<Collider2D> moved = new();
    internal int waitingToSync => moved.Count;

    internal void QueueSync(Collider2D c)
    {
        if (c.syncQueued) return;
        c.syncQueued = true;
        moved.Add(c);
    }

    internal void RebuildCollidersOf(Rigidbody2D rb)
    {
        foreach (var c in colliders.ToArray())
            if (c.attached == rb) c.Rebuild();
    }

    public void FixedStep() => Step(owner.clock.fixedDeltaTime);

    /// <summary>One physics step of dt seconds, contacts delivered after it.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f)) return;
        SyncTransforms();
        var g = world.Gravity;
        bool anyFast = false;
        for (int i = 0; i < bodies.Count; i++) anyFast |= bodies[i].BeforeStep(dt, g);
        if (!libraryIdle) LibraryStep(dt, anyFast);
        for (int i = 0; i < bodies.Count; i++) bodies[i].AfterStep();
        FindKinematicTriggers();
        Deliver();
    }

    /// <summary>
    /// Whether the library's step has nothing to do: with no rigidbody on, every body is a collider's own static one, and
    /// static bodies never meet, so while no proxy changed since the library last paired them and no contact is left, its
    /// step would move, pair and touch nothing (a galaxy of still star taps).
    /// </summary>
    internal bool libraryIdle => bodies.Count == 0 && !broadPhase.changed && world.ContactCount == 0;

    void LibraryStep(float dt, bool anyFast)
    {
        // Sweeps only matter while something moves fast; skipping them spares the library's per-contact garbage. The
        // library's switch is the process's, so worlds stepping on two threads at once (tests side by side) take turns.
        lock (librarySettings)
        {
            bool continuous = nkast.Aether.Physics2D.Settings.ContinuousPhysics;
            nkast.Aether.Physics2D.Settings.ContinuousPhysics = continuous && anyFast;
            stepping = true;
            try { world.Step(dt); }
            finally
            {
                stepping = false;
                nkast.Aether.Physics2D.Settings.ContinuousPhysics = continuous;
            }
        }
    }

    /// <summary>Pushes every transform moved by code into its body now.</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < bodies.Count; i++) bodies[i].PushPose();
        if (moved.Count == 0) return;
        // In the order they were registered, as a sync of every collider went: bodies moved in another order would
        // meet their new pairs in another order, and the contacts with them.
        SortById(moved);
        for (int i = 0; i < moved.Count; i++)
        {
            var c = moved[i];
            c.syncQueued = false;
            c.Sync();
        }
        moved.Clear();
    }

    // Colliders move in about the order they were registered (bodies write their poses back in theirs), so an
    // insertion sort does little work, and it makes nothing.
    static void SortById(List<Collider2D> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            if (list[j].id < c.id) continue;
            for (; j >= 0 && list[j].id > c.id; j--) list[j + 1] = list[j];
            list[j + 1] = c;
        }
    }

    internal void SyncIfAuto()
    {
        if (autoSyncTransforms && !stepping) SyncTransforms();
    }

    // ---- contacts -----------------------------------------------------------------------------------

    static long PairKey(Collider2D a, Collider2D b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    bool OnBeginContact(AContact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        bool trigger = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor;
        long key = PairKey(a, b);
        pairs.TryGetValue(key, out var pair);
        pair.count++;
        if (pair.count > 1) { pairs[key] = pair; return true; }
        pair.trigger = trigger;
        pairs[key] = pair;
        var e = new PhysicsEvent { kind = trigger ? PhysicsEventKind.TriggerEnter : PhysicsEventKind.CollisionEnter, a = a, b = b };
        e.relativeVelocity = Rigidbody2D.From(contact.FixtureB.Body.LinearVelocity - contact.FixtureA.Body.LinearVelocity);
        if (!trigger)
        {
            contact.GetWorldManifold(out var normal, out var points);
            e.normal = Rigidbody2D.From(normal);
            e.pointCount = contact.Manifold.PointCount;
            e.point0 = Rigidbody2D.From(points[0]);
            e.point1 = Rigidbody2D.From(points[1]);
        }
        pending.Add(e);
        return true;
    }

    void OnEndContact(AContact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return;
        long key = PairKey(a, b);
        if (!pairs.TryGetValue(key, out var pair)) return;
        pair.count--;
        if (pair.count > 0) { pairs[key] = pair; return; }
        pairs.Remove(key);
        var va = contact.FixtureA.Body?.LinearVelocity ?? default;
        var vb = contact.FixtureB.Body?.LinearVelocity ?? default;
        pending.Add(new PhysicsEvent
        {
            kind = pair.trigger ? PhysicsEventKind.TriggerExit : PhysicsEventKind.CollisionExit,
            a = a, b = b,
            relativeVelocity = Rigidbody2D.From(vb - va),
        });
    }

    /// <summary>
    /// The library makes no contacts unless a dynamic body takes part, so trigger overlaps of kinematic bodies
    /// with static or kinematic ones are found here, after the step, and reported like the library's.
    /// </summary>
    void FindKinematicTriggers()
    {
        overlapSeen.Clear();
        // Only a switched-on rigidbody's body is kinematic: with none of them, no collider needs looking at.
        bool anyKinematic = false;
        for (int i = 0; i < bodies.Count && !anyKinematic; i++) anyKinematic = bodies[i].kinematicNow;
        for (int i = 0; anyKinematic && i < colliders.Count; i++)
        {
            var c = colliders[i];
            var b = c.body;
            if (b == null || !b.Enabled || b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic) continue;
            probeTransform = b.GetTransform();
            foreach (var f in c.fixtures)
            {
                probeFixture = f;
                for (int child = 0; child < f.Shape.ChildCount; child++)
                {
                    probeChild = child;
                    // The fixture's own box is not kept current by the library for kinematic bodies.
                    f.Shape.ComputeAABB(out AAABB box, ref probeTransform, child);
                    world.QueryAABB(kinematicQuery, ref box);
                }
            }
        }
        probeFixture = null;
        if (kinematicOverlaps.Count == overlapSeen.Count) return;
        foreach (var kv in kinematicOverlaps) if (!overlapSeen.Contains(kv.Key)) overlapGone.Add(kv.Key);
        foreach (var key in overlapGone)
        {
            var (a, b) = kinematicOverlaps[key];
            kinematicOverlaps.Remove(key);
            pending.Add(new PhysicsEvent { kind = PhysicsEventKind.TriggerExit, a = a, b = b });
        }
        overlapGone.Clear();
    }

    bool KinematicQuery(AFixture other)
    {
        var f = probeFixture!;
        var otherBody = other.Body;
        if (otherBody == f.Body || otherBody.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) return true;
        if (!f.IsSensor && !other.IsSensor) return true;
        if (f.Tag is not Collider2D a || other.Tag is not Collider2D b) return true;
        long key = PairKey(a, b);
        if (overlapSeen.Contains(key)) return true;
        var xf = otherBody.GetTransform();
        for (int child = 0; child < other.Shape.ChildCount; child++)
        {
            if (!ACollision.TestOverlap(f.Shape, probeChild, other.Shape, child, ref probeTransform, ref xf)) continue;
            overlapSeen.Add(key);
            if (kinematicOverlaps.TryAdd(key, (a, b)))
                pending.Add(new PhysicsEvent { kind = PhysicsEventKind.TriggerEnter, a = a, b = b });
            break;
        }
        return true;
    }

    /// <summary>Hands out what the step (or a removal since) began and ended; a handler's own changes follow in the next round.</summary>
    void Deliver()
    {
        int rounds = 0;
        while (pending.Count > 0 && rounds++ < 8)
        {
            (pending, delivering) = (delivering, pending);
            for (int i = 0; i < delivering.Count; i++)
            {
                var e = delivering[i];
                Send(e, e.a, e.b, e.relativeVelocity, -e.normal);
                Send(e, e.b, e.a, -e.relativeVelocity, e.normal);
            }
            delivering.Clear();
        }
    }

    void Send(in PhysicsEvent e, Collider2D self, Collider2D other, Vector2 relativeVelocity, Vector2 normal)
    {
        var go = self.gameObjectOrNull;
        if (go == null || self.isDestroyed || go.isDestroyed) return;
        go.GetComponents(receivers);
        var rb = self.attached;
        if (rb != null && !rb.isDestroyed && rb.gameObjectOrNull is { } rbGo && rbGo != go && !rbGo.isDestroyed)
        {
            rbGo.GetComponents(extraReceivers);
            receivers.AddRange(extraReceivers);
        }

        int n = receivers.Count;
        if (buffer.Length < n) buffer = new Component[Math.Max(n, buffer.Length * 2)];
        // Copy: a handler may add or remove components of this object.
        receivers.CopyTo(buffer);
        Collision2D? collision = null;
        for (int i = 0; i < n; i++)
        {
            var c = buffer[i];
            buffer[i] = null!;
            // The engine's own components have no handlers.
            if (c is Transform or Collider2D or Rigidbody2D || !c.isActiveAndEnabled) continue;
            if (collision == null && e.kind is PhysicsEventKind.CollisionEnter or PhysicsEventKind.CollisionExit)
            {
                collision = collisionPool.Count > 0 ? collisionPool.Pop() : new Collision2D();
                collision.Set(other, self, relativeVelocity, normal, e);
            }
            try
            {
                switch (e.kind)
                {
                    case PhysicsEventKind.CollisionEnter: c.OnCollisionEnter2D(collision!); break;
                    case PhysicsEventKind.CollisionExit: c.OnCollisionExit2D(collision!); break;
                    case PhysicsEventKind.TriggerEnter: c.OnTriggerEnter2D(other); break;
                    case PhysicsEventKind.TriggerExit: c.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Exception in " + c.GetType().Name + "." + e.kind + " on \"" + c.name + "\"");
            }
        }
        if (collision != null)
        {
            collision.Clear();
            collisionPool.Push(collision);
        }
    }

    // ---- queries ----------------------------------------------------------------------------------

    bool Accepts(AFixture f, out Collider2D c)
    {
        c = (f.Tag as Collider2D)!;
        if (c == null) return false;
        if (f.IsSensor && !queriesHitTriggers) return false;
        return (queryMask & (1 << (c.gameObjectOrNull?.layer ?? 0))) != 0;
    }

    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Physics2D.AllLayers)
    {
        if (!Mathf.IsFinite(point)) { Log.Error("Ignored a point query at a non-finite position"); return null; }
        SyncIfAuto();
        queryPoint = Rigidbody2D.To(point);
        queryMask = layerMask;
        queryFound = null;
        queryAll = null;
        var box = new AAABB(queryPoint - new AVec(1e-4f), queryPoint + new AVec(1e-4f));
        world.QueryAABB(pointQuery, ref box);
        return queryFound;
    }

    bool PointQuery(AFixture f)
    {
        if (!Accepts(f, out var c) || !f.TestPoint(ref queryPoint)) return true;
        if (queryAll != null) { if (!queryAll.Contains(c)) queryAll.Add(c); return true; }
        queryFound = c;
        return false;
    }

    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = Physics2D.AllLayers)
    {
        queryAll = null;
        return CircleQueryRun(center, radius, layerMask) ? queryFound : null;
    }

    /// <summary>Fills results with every collider overlapping the circle; returns how many.</summary>
    public int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = Physics2D.AllLayers)
    {
        results.Clear();
        queryAll = results;
        CircleQueryRun(center, radius, layerMask);
        queryAll = null;
        return results.Count;
    }

    bool CircleQueryRun(Vector2 center, float radius, int layerMask)
    {
        queryFound = null;
        if (!Mathf.IsFinite(center) || !float.IsFinite(radius) || radius < 0f) { Log.Error("Ignored a circle query with a non-finite centre or radius"); return false; }
        SyncIfAuto();
        queryMask = layerMask;
        probe.Radius = MathF.Max(radius, 1e-5f);
        probe.Position = AVec.Zero;
        probeTransform = new ATransform(Rigidbody2D.To(center), 0f);
        var box = new AAABB(Rigidbody2D.To(center) - new AVec(radius), Rigidbody2D.To(center) + new AVec(radius));
        world.QueryAABB(circleQuery, ref box);
        return queryFound != null;
    }

    bool CircleQuery(AFixture f)
    {
        if (!Accepts(f, out var c)) return true;
        var xf = f.Body.GetTransform();
        for (int child = 0; child < f.Shape.ChildCount; child++)
        {
            if (!ACollision.TestOverlap(probe, 0, f.Shape, child, ref probeTransform, ref xf)) continue;
            if (queryAll != null) { if (!queryAll.Contains(c)) queryAll.Add(c); return true; }
            queryFound = c;
            return false;
        }
        return true;
    }

    /// <summary>The nearest collider along the ray within distance (a very long ray when infinite).</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.AllLayers)
    {
        if (!Mathf.IsFinite(origin) || !Mathf.IsFinite(direction) || float.IsNaN(distance)) { Log.Error("Ignored a ray with a non-finite origin or direction"); return default; }
        var dir = Mathf.SafeNormalize(direction);
        if (dir == Vector2.Zero || distance <= 0f) return default;
        SyncIfAuto();
        rayLength = float.IsInfinity(distance) ? 1e5f : distance;
        queryMask = layerMask;
        rayHit = default;
        var end = origin + dir * rayLength;
        world.RayCast(rayQuery, Rigidbody2D.To(origin), Rigidbody2D.To(end));
        return rayHit;
    }

    float RayQuery(AFixture f, AVec point, AVec normal, float fraction)
    {
        if (!Accepts(f, out var c)) return -1f;
        rayHit = new RaycastHit2D(c, Rigidbody2D.From(point), Rigidbody2D.From(normal), fraction * rayLength, fraction);
        return fraction;
    }
}
