/*
 * Finds the earliest impact among the world's contacts, moves that pair to it, solves a small
 * island there for the time left, and repeats until no impact remains before the step's end. Run
 * locks the world around Solve, which is the loop; GatherTouching fills the island and Proxy
 * supplies the shapes' points. Progress lives in the library's own bodies and contacts: each
 * sweep's start, cached impact times and flags. Those caches must be cleared whenever a body
 * moves, or the next round would use stale times. Run belongs after the world's step, with that
 * step's dt.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyList = nkast.Aether.Physics2D.Dynamics.BodyCollection;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AChain = nkast.Aether.Physics2D.Collision.Shapes.ChainShape;
using ACircle = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AContactManager = nkast.Aether.Physics2D.Dynamics.ContactManager;
using AEdge = nkast.Aether.Physics2D.Collision.Shapes.EdgeShape;
using AIsland = nkast.Aether.Physics2D.Dynamics.Island;
using APolygon = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using AProxy = nkast.Aether.Physics2D.Collision.DistanceProxy;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using ASweep = nkast.Aether.Physics2D.Common.Sweep;
using ATimeOfImpact = nkast.Aether.Physics2D.Collision.TimeOfImpact;
using ATOIInput = nkast.Aether.Physics2D.Collision.TOIInput;
using ATOIOutputState = nkast.Aether.Physics2D.Collision.TOIOutputState;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace SevenAges.Engine;

/// <summary>
/// The physics library's continuous pass (sweeping fast bodies to their first time of impact and solving there), run
/// after its step instead of inside it. The library's own pass makes two small arrays for every pair it sweeps; this
/// is the same pass, step for step and in the same float order, on arrays it keeps. Its private members are reached
/// by name (the library is pinned); a missing one throws at the first sweep, which the physics tests run.
/// </summary>
sealed class PhysicsLibrarySweeps
{
    // The library's limits, compiled into its pass.
    const int MaxSubSteps = 8;
    /// <summary>
    /// Caps one impact's island at 32 contacts and, at twice that, 64 bodies; GatherTouching stops
    /// at either limit.
    /// </summary>
    const int MaxContacts = 32;
    /// <summary>
    /// Sizes the kept vertex arrays only; a polygon with more points still works but gets a new
    /// array at each sweep.
    /// </summary>
    const int MaxPolygonVertices = 8;
    // 1 - 10 epsilon: an impact this late is the end of the step.
    const float LastAlpha = 0.9999988f;

    readonly AWorld world;
    /// <summary>
    /// One instance refilled for each pair, so a sweep allocates no input.
    /// </summary>
    readonly ATOIInput input = new();
    // Vertex arrays for each side of a swept pair, one for each vertex count.
    readonly AVec[][] verticesA = Arrays(), verticesB = Arrays();

    public PhysicsLibrarySweeps(AWorld world) => this.world = world;

    /// <summary>
    /// Entry i has exactly i elements, so an array's length is also its shape's point count: a box
    /// uses entry 4. Each side needs its own set, because two boxes sharing entry 4 would overwrite
    /// each other's points.
    /// </summary>
    static AVec[][] Arrays()
    {
        var arrays = new AVec[MaxPolygonVertices + 1][];
        for (int i = 0; i < arrays.Length; i++) arrays[i] = new AVec[i];
        return arrays;
    }

    /// <summary>Sweeps the step just taken of <paramref name="dt"/> seconds, as the library would have inside it.</summary>
    public void Run(float dt)
    {
        // The unlock sits in a finally, so an exception in Solve does not leave the world locked.
        SetLocked(world, true);
        try { Solve(dt, nkast.Aether.Physics2D.Settings.TOIPositionIterations, nkast.Aether.Physics2D.Settings.TOIVelocityIterations); }
        finally { SetLocked(world, false); }
    }

    void Solve(float dt, int positionIterations, int velocityIterations)
    {
        var island = world.Island;
        var manager = world.ContactManager;
        var head = manager.ContactList;
        // Sets the capacities that GatherTouching checks before it adds anything.
        island.Reset(2 * MaxContacts, MaxContacts, 0, manager);
        // True once an earlier pass has run to its end, so the progress left on bodies and
        // contacts is old and is reset: sweeps start at 0 and no impact time is cached.
        if (StepComplete(world))
        {
            var bodies = BodyList(world.BodyList);
            for (int i = 0; i < bodies.Count; i++)
            {
                InIsland(bodies[i]) = false;
                SweepOf(bodies[i]).Alpha0 = 0f;
            }
            // The contact list is a ring whose head is only a marker: the walk starts after it and
            // ends on reaching it again.
            for (var c = head.Next; c != head; c = c.Next)
            {
                SetIslandFlag(c, false);
                SetToiFlag(c, false);
                ToiCount(c) = 0;
                Toi(c) = 1f;
            }
        }

        for (;;)
        {
            // The earliest impact of any pair.
            AContact? minContact = null;
            // With the strict comparison below, a pair whose alpha is 1 (no impact in this step)
            // is never picked.
            float minAlpha = 1f;
            for (var c = head.Next; c != head; c = c.Next)
            {
                // The count rises once for each impact handled and the test is strict, so a pair
                // gets up to nine (counts 0 to 8) before it is passed over. This bounds the outer
                // loop when two bodies keep meeting.
                if (!c.Enabled || ToiCount(c) > MaxSubSteps) continue;
                float alpha;
                // The time found in an earlier round still holds, as neither body has been solved
                // since.
                if (GetToiFlag(c)) alpha = Toi(c);
                else
                {
                    var fA = c.FixtureA;
                    var fB = c.FixtureB;
                    if (fA.IsSensor || fB.IsSensor) continue;
                    var bA = fA.Body;
                    var bB = fB.Body;
                    var typeA = bA.BodyType;
                    var typeB = bB.BodyType;
                    bool activeA = bA.Awake && typeA != ABodyType.Static;
                    bool activeB = bB.Awake && typeB != ABodyType.Static;
                    // At least one body must be awake and not static, otherwise nothing in the
                    // pair moves.
                    if (!activeA && !activeB) continue;
                    // A side counts when it is a bullet or not dynamic, unless it ignores
                    // continuous collision. So a plain dynamic body is swept against a static
                    // wall, because the wall's side qualifies, but two plain dynamic bodies are
                    // skipped.
                    bool collideA = (bA.IsBullet || typeA != ABodyType.Dynamic) && !bA.IgnoreCCD;
                    bool collideB = (bB.IsBullet || typeB != ABodyType.Dynamic) && !bB.IgnoreCCD;
                    if (!collideA && !collideB) continue;

                    // Both sweeps from the later of their starts.
                    ref var sweepA = ref SweepOf(bA);
                    ref var sweepB = ref SweepOf(bB);
                    // Times are comparable only from a common start: with A at 0.25 and B at 0, B
                    // is advanced to 0.25 and alpha0 becomes 0.25.
                    float alpha0 = sweepA.Alpha0;
                    if (sweepA.Alpha0 < sweepB.Alpha0)
                    {
                        alpha0 = sweepB.Alpha0;
                        sweepA.Advance(alpha0);
                    }
                    else if (sweepB.Alpha0 < sweepA.Alpha0)
                    {
                        alpha0 = sweepA.Alpha0;
                        sweepB.Advance(alpha0);
                    }
                    input.ProxyA = Proxy(fA.Shape, c.ChildIndexA, verticesA);
                    input.ProxyB = Proxy(fB.Shape, c.ChildIndexB, verticesB);
                    input.SweepA = sweepA;
                    input.SweepB = sweepB;
                    input.TMax = 1f;
                    // A readonly field cannot be passed by ref, so a local refers to the same
                    // input object.
                    var inputRef = input;
                    ATimeOfImpact.CalculateTimeOfImpact(out var output, ref inputRef);
                    float beta = output.T;
                    // The output is a fraction of what remains after alpha0, converted here to a
                    // fraction of the whole step: alpha0 0.25 and beta 0.5 give 0.25 + 0.75 * 0.5
                    // = 0.625.
                    if (output.State == ATOIOutputState.Touching) alpha = Math.Min(alpha0 + (1f - alpha0) * beta, 1f);
                    else alpha = 1f;
                    // Cached until the flag is cleared, which happens when this pair is handled or
                    // one of its dynamic bodies is solved in an island.
                    Toi(c) = alpha;
                    SetToiFlag(c, true);
                }
                if (alpha < minAlpha)
                {
                    minContact = c;
                    minAlpha = alpha;
                }
            }
            if (minContact == null || LastAlpha < minAlpha)
            {
                // Lets the next Run reset the progress kept on bodies and contacts.
                StepComplete(world) = true;
                return;
            }

            // Both bodies to the impact; the pair looked at again there.
            var body1 = minContact.FixtureA.Body;
            var body2 = minContact.FixtureB.Body;
            // Copies of the sweeps before the move, needed to undo it if the pair turns out not to
            // touch.
            var backup1 = SweepOf(body1);
            var backup2 = SweepOf(body2);
            Advance(body1, minAlpha);
            Advance(body2, minAlpha);
            // Must follow both advances, since it evaluates the contact where the bodies now
            // stand.
            UpdateContact(minContact, manager);
            SetToiFlag(minContact, false);
            ToiCount(minContact)++;
            if (!minContact.Enabled || !minContact.IsTouching)
            {
                // A pair that no longer touches there: left alone for the rest of the step.
                minContact.Enabled = false;
                // The transforms are derived from the sweeps, so they are synchronized after the
                // sweeps are put back.
                SweepOf(body1) = backup1;
                SweepOf(body2) = backup2;
                SynchronizeTransform(body1);
                SynchronizeTransform(body2);
                continue;
            }
            body1.Awake = true;
            body2.Awake = true;
            // The island is reused for each impact. The two bodies go in before anything else, and
            // their island indices are passed to the solve below.
            island.Clear();
            island.Add(body1);
            island.Add(body2);
            island.Add(minContact);
            // These marks keep GatherTouching from adding the same body or contact twice.
            InIsland(body1) = true;
            InIsland(body2) = true;
            SetIslandFlag(minContact, true);
            GatherTouching(island, manager, body1, minAlpha);
            GatherTouching(island, manager, body2, minAlpha);

            // The rest of the step from the impact.
            float subDt = (1f - minAlpha) * dt;
            // With dt 0.02 and an impact at 0.25, subDt is 0.015. The division is finite because
            // an impact later than LastAlpha has already ended the loop.
            SolveIsland(island, subDt, 1f / subDt, positionIterations, velocityIterations, IslandIndex(body1), IslandIndex(body2));
            for (int i = 0; i < island.BodyCount; i++)
            {
                var body = island.Bodies[i];
                // Cleared before the type check, so static and kinematic bodies also lose the mark
                // and can join a later island.
                InIsland(body) = false;
                if (body.BodyType != ABodyType.Dynamic) continue;
                SynchronizeFixtures(body);
                // Pairs of a moved body have new times of impact.
                for (var edge = body.ContactList; edge != null; edge = edge.Next)
                {
                    SetToiFlag(edge.Contact, false);
                    SetIslandFlag(edge.Contact, false);
                }
            }
            // The solved bodies may have reached new neighbours; pairing them now puts those
            // contacts in the list for the next round.
            FindNewContacts(manager);
        }
    }

    /// <summary>The pairs a dynamic body at the impact touches that the impact may push, with the bodies they bring.</summary>
    static void GatherTouching(AIsland island, AContactManager manager, ABody body, float minAlpha)
    {
        // Only the two impacting bodies are searched, and only if dynamic; the bodies added here
        // are not searched in turn, so the island reaches one contact outward.
        if (body.BodyType != ABodyType.Dynamic) return;
        for (var edge = body.ContactList; edge != null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (island.BodyCount == island.BodyCapacity || island.ContactCount == island.ContactCapacity) return;
            if (GetIslandFlag(contact)) continue;
            var other = edge.Other;
            // Only the fast sweep against the slow: two slow dynamic bodies are left to the next step.
            if (other.BodyType == ABodyType.Dynamic && !body.IsBullet && !other.IsBullet) continue;
            if (contact.FixtureA.IsSensor || contact.FixtureB.IsSensor) continue;
            var backup = SweepOf(other);
            // A body already in the island has been advanced to the impact. In that case the
            // backup equals its present sweep, and restoring it below changes nothing.
            if (!InIsland(other)) Advance(other, minAlpha);
            UpdateContact(contact, manager);
            if (!contact.Enabled || !contact.IsTouching)
            {
                SweepOf(other) = backup;
                SynchronizeTransform(other);
                continue;
            }
            SetIslandFlag(contact, true);
            island.Add(contact);
            // The contact is kept even when its other body is already in, for example when both
            // impacting bodies rest on the same floor.
            if (InIsland(other)) continue;
            InIsland(other) = true;
            if (other.BodyType != ABodyType.Static) other.Awake = true;
            island.Add(other);
        }
    }

    /// <summary>A shape's (or chain link's) points as the library's proxy has them, in a kept array of their count.</summary>
    static AProxy Proxy(AShape shape, int index, AVec[][] arrays)
    {
        // The result points into a kept array, so it is valid only until the next shape with the
        // same point count on the same side.
        switch (shape)
        {
            case ACircle circle:
            {
                var v = arrays[1];
                v[0] = circle.Position;
                return MakeProxy(v, circle.Radius);
            }
            case APolygon polygon:
            {
                var points = polygon.Vertices;
                // Counts 0 to 8 have a kept array; 9 or more allocate.
                var v = points.Count < arrays.Length ? arrays[points.Count] : new AVec[points.Count];
                for (int i = 0; i < points.Count; i++) v[i] = points[i];
                return MakeProxy(v, polygon.Radius);
            }
            case AChain chain:
            {
                var v = arrays[2];
                v[0] = chain.Vertices[index];
                // The link after the last vertex closes the chain: with 4 vertices, index 3 runs
                // from vertex 3 back to vertex 0.
                v[1] = index + 1 < chain.Vertices.Count ? chain.Vertices[index + 1] : chain.Vertices[0];
                return MakeProxy(v, chain.Radius);
            }
            case AEdge edge:
            {
                var v = arrays[2];
                v[0] = edge.Vertex1;
                v[1] = edge.Vertex2;
                return MakeProxy(v, edge.Radius);
            }
            // A shape of another kind yields no points and no radius.
            default: return MakeProxy(arrays[0], 0f);
        }
    }

    /// <summary>
    /// Starts from a default proxy and writes its two fields directly, so the vertex array is
    /// shared, not copied.
    /// </summary>
    static AProxy MakeProxy(AVec[] vertices, float radius)
    {
        var proxy = default(AProxy);
        ProxyVertices(ref proxy) = vertices;
        ProxyRadius(ref proxy) = radius;
        return proxy;
    }

    // ---- the library's members ----------------------------------------------------------------------

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")] static extern ref AVec[] ProxyVertices(ref AProxy proxy);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Radius")] static extern ref float ProxyRadius(ref AProxy proxy);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_IslandIndex")] static extern int IslandIndex(ABody body);

    /// <summary>
    /// Accessors that return a ref expose the library's field itself: assigning to the call writes
    /// the field. Names and signatures must match the library exactly, and a mismatch shows only
    /// when the accessor is called.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_stepComplete")] static extern ref bool StepComplete(AWorld world);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_IsLocked")] static extern void SetLocked(AWorld world, bool locked);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_list")] static extern ref List<ABody> BodyList(ABodyList list);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_island")] static extern ref bool InIsland(ABody body);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")] static extern ref ASweep SweepOf(ABody body);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Advance")] static extern void Advance(ABody body, float alpha);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SynchronizeTransform")] static extern void SynchronizeTransform(ABody body);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SynchronizeFixtures")] static extern void SynchronizeFixtures(ABody body);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_TOIFlag")] static extern bool GetToiFlag(AContact contact);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_TOIFlag")] static extern void SetToiFlag(AContact contact, bool value);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_IslandFlag")] static extern bool GetIslandFlag(AContact contact);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_IslandFlag")] static extern void SetIslandFlag(AContact contact, bool value);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_toiCount")] static extern ref int ToiCount(AContact contact);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_toi")] static extern ref float Toi(AContact contact);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Update")] static extern void UpdateContact(AContact contact, AContactManager manager);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FindNewContacts")] static extern void FindNewContacts(AContactManager manager);

    /// <summary>
    /// The parameters must keep the order of the argument list in MakeSolveIsland, whose code loads
    /// them by position.
    /// </summary>
    delegate void SolveIslandCall(AIsland island, float dt, float invDt, int positionIterations, int velocityIterations, int indexA, int indexB);

    /// <summary>
    /// The island's solve for the rest of a step takes the library's own step record, a type no other assembly can
    /// name: a small method made once fills one in and passes it.
    /// </summary>
    static readonly SolveIslandCall SolveIsland = MakeSolveIsland();

    /// <summary>
    /// Runs from a static initializer, so a missing type, field or method surfaces as a
    /// TypeInitializationException around the error thrown here.
    /// </summary>
    static SolveIslandCall MakeSolveIsland()
    {
        const BindingFlags any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var stepType = typeof(AIsland).Assembly.GetType("nkast.Aether.Physics2D.Dynamics.TimeStep", throwOnError: true)!;
        // The step record is passed by reference, so the lookup needs its by-ref type to match the
        // overload.
        var solve = typeof(AIsland).GetMethod("SolveTOI", any, [stepType.MakeByRefType(), typeof(int), typeof(int)])
            ?? throw new MissingMethodException(typeof(AIsland).FullName, "SolveTOI");
        FieldInfo Field(string name) => stepType.GetField(name, any) ?? throw new MissingFieldException(stepType.FullName, name);
        // Placing the method in the library's module and skipping visibility checks lets it use
        // the inaccessible step type.
        var method = new DynamicMethod("SolveIsland", null,
            [typeof(AIsland), typeof(float), typeof(float), typeof(int), typeof(int), typeof(int), typeof(int)], typeof(AIsland).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var step = il.DeclareLocal(stepType);
        il.Emit(OpCodes.Ldloca, step);
        // Zeroes the record, so a field not set below is 0 rather than undefined.
        il.Emit(OpCodes.Initobj, stepType);
        // A field store takes the record's address and then the value from the stack, so load runs
        // between the two instructions.
        void Set(string field, Action load)
        {
            il.Emit(OpCodes.Ldloca, step);
            load();
            il.Emit(OpCodes.Stfld, Field(field));
        }
        Set("positionIterations", () => il.Emit(OpCodes.Ldarg_3));
        // The cast picks the one-byte operand this short form needs; a plain int would emit four
        // bytes and corrupt the code after it.
        Set("velocityIterations", () => il.Emit(OpCodes.Ldarg_S, (byte)4));
        Set("dt", () => il.Emit(OpCodes.Ldarg_1));
        Set("inv_dt", () => il.Emit(OpCodes.Ldarg_2));
        Set("dtRatio", () => il.Emit(OpCodes.Ldc_R4, 1f));
        Set("warmStarting", () => il.Emit(OpCodes.Ldc_I4_0));
        il.Emit(OpCodes.Ldarg_0);
        // Pushes the record's address, after the island and before the two body indices, to match
        // the by-ref parameter.
        il.Emit(OpCodes.Ldloca, step);
        il.Emit(OpCodes.Ldarg_S, (byte)5);
        il.Emit(OpCodes.Ldarg_S, (byte)6);
        il.Emit(OpCodes.Callvirt, solve);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<SolveIslandCall>();
    }
}
