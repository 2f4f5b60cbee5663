using System.Reflection;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABroadPhase = nkast.Aether.Physics2D.Collision.DynamicTreeBroadPhase;
using AIsland = nkast.Aether.Physics2D.Dynamics.Island;
using ASolver = nkast.Aether.Physics2D.Dynamics.Contacts.ContactSolver;
using APosition = nkast.Aether.Physics2D.Dynamics.Contacts.ContactPositionConstraint;
using AVelocity = nkast.Aether.Physics2D.Dynamics.Contacts.ContactVelocityConstraint;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace SevenAges.Engine;

/// <summary>
/// Grows the physics library's scratch buffers ahead, as a stage is set up, to the size a step would grow them to in
/// play: its solver's constraints (by the contacts in one island), the bodies' search stack, the broad phase's tree
/// nodes and its buffers of moved proxies and found pairs. The library has no call for that, so its private fields
/// are reached here; each is grown the way the library's own growth would leave it, so every later step, proxy
/// number and pair order is what it would have been. The library is pinned: a field missing means it changed, and
/// the reserve says so and does nothing.
/// </summary>
static class PhysicsLibraryBuffers
{
    const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
    // A query keeps one entry for each level of the tree it has still to visit; the tree stays balanced.
    const int QueryStackDepth = 64;

    sealed class LibraryFields
    {
        public readonly FieldInfo stack = Field(typeof(AWorld), "_stack");
        public readonly FieldInfo solver = Field(typeof(AIsland), "_contactSolver");
        public readonly FieldInfo velocityConstraints = Field(typeof(ASolver), "_velocityConstraints");
        public readonly FieldInfo positionConstraints = Field(typeof(ASolver), "_positionConstraints");
        public readonly FieldInfo tree, moveBuffer, moveCapacity, pairBuffer, pairCapacity;
        public readonly FieldInfo nodes, nodeCapacity, freeList, queryStack, raycastStack, nodeNext, nodeHeight;

        public LibraryFields()
        {
            var broad = typeof(ABroadPhase).BaseType!;
            tree = Field(broad, "_tree");
            moveBuffer = Field(broad, "_moveBuffer");
            moveCapacity = Field(broad, "_moveCapacity");
            pairBuffer = Field(broad, "_pairBuffer");
            pairCapacity = Field(broad, "_pairCapacity");
            var treeType = tree.FieldType;
            nodes = Field(treeType, "_nodes");
            nodeCapacity = Field(treeType, "_nodeCapacity");
            freeList = Field(treeType, "_freeList");
            queryStack = Field(treeType, "_queryStack");
            raycastStack = Field(treeType, "_raycastStack");
            var node = nodes.FieldType.GetElementType()!;
            // A free node's link to the next free one shares its parent's field.
            nodeNext = Field(node, "Parent");
            nodeHeight = Field(node, "Height");
            if (queryStack.FieldType != typeof(Stack<int>) || raycastStack.FieldType != typeof(Stack<int>))
                throw new MissingFieldException(treeType.FullName, "_queryStack");
        }

        static FieldInfo Field(Type t, string name) =>
            t.GetField(name, Private | BindingFlags.Public) ?? throw new MissingFieldException(t.FullName, name);
    }

    static LibraryFields? fields;
    static bool failed;

    /// <summary>The library's fields, or null (said once) when it is not the version these were read from.</summary>
    static LibraryFields? Fields()
    {
        if (fields != null || failed) return fields;
        try { fields = new LibraryFields(); }
        catch (MissingFieldException e)
        {
            failed = true;
            Log.Error("The physics library is not the version its buffers were sized for; they grow in play: " + e.Message);
        }
        return fields;
    }

    /// <summary>Room in the solver for <paramref name="contacts"/> touching in one island.</summary>
    public static void ReserveSolver(AWorld world, int contacts)
    {
        if (Fields() is not { } f) return;
        var solver = f.solver.GetValue(world.Island)!;
        // The library makes both lists on its first step.
        var v = (AVelocity[]?)f.velocityConstraints.GetValue(solver) ?? [];
        var p = (APosition[]?)f.positionConstraints.GetValue(solver) ?? [];
        if (v.Length >= contacts && p.Length >= contacts) return;
        int had = Math.Min(v.Length, p.Length);
        Array.Resize(ref v, Math.Max(contacts, v.Length));
        Array.Resize(ref p, Math.Max(contacts, p.Length));
        // Fresh constraints, as the library makes for the slots it grows into.
        for (int i = had; i < v.Length; i++) v[i] ??= new AVelocity();
        for (int i = had; i < p.Length; i++) p[i] ??= new APosition();
        f.velocityConstraints.SetValue(solver, v);
        f.positionConstraints.SetValue(solver, p);
    }

    /// <summary>Room for <paramref name="pairs"/> pairs found in one step.</summary>
    public static void ReservePairs(ABroadPhase broadPhase, int pairs)
    {
        if (Fields() is not { } f) return;
        GrowBuffer(broadPhase, f.pairBuffer, f.pairCapacity, pairs);
    }

    /// <summary>
    /// Room for <paramref name="bodies"/> bodies in the world's search stack and <paramref name="proxies"/> shapes in
    /// the broad phase: its tree's nodes, its moved proxies and its queries' stacks.
    /// </summary>
    public static void ReserveBodies(AWorld world, ABroadPhase broadPhase, int bodies, int proxies)
    {
        if (Fields() is not { } f) return;
        if (f.stack.GetValue(world) is ABody[] stack && stack.Length < bodies)
        {
            Array.Resize(ref stack, bodies);
            f.stack.SetValue(world, stack);
        }
        // A proxy moved and touched in one step is buffered twice.
        GrowBuffer(broadPhase, f.moveBuffer, f.moveCapacity, 2 * proxies);
        var tree = f.tree.GetValue(broadPhase)!;
        ((Stack<int>)f.queryStack.GetValue(tree)!).EnsureCapacity(QueryStackDepth);
        ((Stack<int>)f.raycastStack.GetValue(tree)!).EnsureCapacity(QueryStackDepth);
        // A leaf for each proxy and a branch above each but the first.
        GrowTree(f, tree, 2 * proxies);
    }

    /// <summary>A buffer the library doubles when full, made <paramref name="size"/> long now with what it holds kept.</summary>
    static void GrowBuffer(object owner, FieldInfo buffer, FieldInfo capacity, int size)
    {
        var old = (Array)buffer.GetValue(owner)!;
        if (old.Length >= size) return;
        var grown = Array.CreateInstance(old.GetType().GetElementType()!, size);
        Array.Copy(old, grown, old.Length);
        buffer.SetValue(owner, grown);
        capacity.SetValue(owner, size);
    }

    /// <summary>
    /// The tree hands out nodes from its free list and, once that is empty, doubles its nodes and hands out the new
    /// ones in order. The new nodes go at the end of the free list in that order, so the nodes handed out (and so the
    /// proxy numbers, which are node numbers) come in the order they would have.
    /// </summary>
    static void GrowTree(LibraryFields f, object tree, int size)
    {
        var nodes = (Array)f.nodes.GetValue(tree)!;
        int had = (int)f.nodeCapacity.GetValue(tree)!;
        if (had >= size || nodes.Length != had) return;
        var grown = Array.CreateInstance(nodes.GetType().GetElementType()!, size);
        Array.Copy(nodes, grown, had);
        for (int i = had; i < size; i++) SetNode(f, grown, i, i + 1 < size ? i + 1 : -1);
        int head = (int)f.freeList.GetValue(tree)!;
        if (head == -1) f.freeList.SetValue(tree, had);
        else
        {
            int last = head;
            for (int next; (next = (int)f.nodeNext.GetValue(grown.GetValue(last))!) != -1;) last = next;
            var node = grown.GetValue(last)!;
            f.nodeNext.SetValue(node, had);
            grown.SetValue(node, last);
        }
        f.nodes.SetValue(tree, grown);
        f.nodeCapacity.SetValue(tree, size);
    }

    static void SetNode(LibraryFields f, Array nodes, int index, int next)
    {
        var node = nodes.GetValue(index)!;
        f.nodeNext.SetValue(node, next);
        f.nodeHeight.SetValue(node, -1);
        nodes.SetValue(node, index);
    }
}
