/*
 * Forwards every member to PhysicsWorld2D.Current, so the class holds no state of its own and each
 * call acts on whichever world is current then. With no current world nothing throws: getters give
 * a fallback, queries report no hit, and a setter drops its value, which a later world does not
 * receive.
 */
using System.Numerics;

namespace SevenAges.Engine;

/// <summary>The current world's physics: gravity, point, circle and ray queries. Layer masks test each collider's object layer.</summary>
public static class Physics2D
{
    /// <summary>
    /// All 32 bits are set, so no layer bit is masked out.
    /// </summary>
    public const int AllLayers = ~0;

    public static Vector2 gravity
    {
        get => PhysicsWorld2D.Current?.gravity ?? PhysicsWorld2D.DefaultGravity;
        set { if (PhysicsWorld2D.Current is { } p) p.gravity = value; }
    }

    public static bool queriesHitTriggers
    {
        get => PhysicsWorld2D.Current?.queriesHitTriggers ?? true;
        set { if (PhysicsWorld2D.Current is { } p) p.queriesHitTriggers = value; }
    }

    public static bool autoSyncTransforms
    {
        get => PhysicsWorld2D.Current?.autoSyncTransforms ?? true;
        set { if (PhysicsWorld2D.Current is { } p) p.autoSyncTransforms = value; }
    }

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers) =>
        PhysicsWorld2D.Current?.OverlapPoint(point, layerMask);

    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers) =>
        PhysicsWorld2D.Current?.OverlapCircle(center, radius, layerMask);

    /// <summary>
    /// Without a world, results is left untouched and the count is 0.
    /// </summary>
    public static int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = AllLayers) =>
        PhysicsWorld2D.Current?.OverlapCircleAll(center, radius, results, layerMask) ?? 0;

    /// <summary>
    /// Without a world the result is a default RaycastHit2D, since a struct cannot be null.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers) =>
        PhysicsWorld2D.Current?.Raycast(origin, direction, distance, layerMask) ?? default;

    /// <summary>Pushes transforms moved by code into their bodies now rather than before the next step.</summary>
    public static void SyncTransforms() => PhysicsWorld2D.Current?.SyncTransforms();
}
