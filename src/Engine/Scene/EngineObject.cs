namespace SevenAges.Engine;

/// <summary>Base of game objects and components: a name, destruction and instantiation.</summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyQueued;

    public virtual string name { get; set; } = "";

    /// <summary>True once the object was destroyed (deferred destruction has run, or DestroyImmediate).</summary>
    public bool isDestroyed => destroyed;

    /// <summary>True for a live object: not null and not destroyed.</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.destroyed;

    /// <summary>Destroys at the end of the frame; the object stays listed among its parent's children until then.</summary>
    public static void Destroy(EngineObject? o)
    {
        if (o is null) { Log.Error("Destroy called with null"); return; }
        if (o.destroyed || o.destroyQueued) return;
        if (o is Transform t) { Log.Error("Cannot destroy a Transform; destroy its GameObject \"" + t.gameObject.name + "\""); return; }
        var world = WorldOf(o);
        if (world == null) { DestroyImmediate(o); return; } // templates have no frame to wait for
        o.destroyQueued = true;
        world.QueueDestroy(o);
    }

    /// <summary>Destroys after this many seconds of game time (at the end of that frame).</summary>
    public static void Destroy(EngineObject? o, float delaySeconds)
    {
        if (!(delaySeconds > 0f)) { Destroy(o); return; }
        if (o is null) { Log.Error("Destroy called with null"); return; }
        if (o.destroyed) return;
        var world = WorldOf(o);
        if (world == null) { DestroyImmediate(o); return; }
        world.DestroyAfter(o, delaySeconds);
    }

    static World? WorldOf(EngineObject o) => o switch
    {
        GameObject g => g.world,
        Component c => c.gameObjectOrNull?.world,
        _ => null,
    };

    public static void DestroyImmediate(EngineObject? o)
    {
        if (o is null) { Log.Error("DestroyImmediate called with null"); return; }
        if (o.destroyed) return;
        switch (o)
        {
            case GameObject go: go.DestroyNow(); break;
            case Transform t: Log.Error("Cannot destroy a Transform; destroy its GameObject \"" + t.gameObject.name + "\""); break;
            case Component c: c.gameObject.RemoveComponentNow(c); break;
        }
    }

    /// <summary>Clones a template or a live subtree; references into the subtree point at the copies.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => Instantiate(original, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject =>
        InstantiateCore(original, parent, worldPositionStays, null, null);

    /// <summary>A copy placed at a world position and z angle (set before the copy's Awake runs).</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, float zAngle = 0f, Transform? parent = null) where T : EngineObject =>
        InstantiateCore(original, parent, false, position, zAngle);

    static T InstantiateCore<T>(T original, Transform? parent, bool worldPositionStays, System.Numerics.Vector3? position, float? zAngle) where T : EngineObject
    {
        if (original is null) throw new ArgumentNullException(nameof(original), "Instantiate called with null");
        if (original.destroyed) throw new InvalidOperationException("Cannot instantiate \"" + original.name + "\": it was destroyed");
        if (parent != null && parent.destroyed) throw new InvalidOperationException("Cannot instantiate \"" + original.name + "\" under a destroyed parent");
        var go = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException("cannot instantiate " + original.GetType().Name),
        };
        var (copy, map) = Cloner.CloneTree(go, parent, worldPositionStays, position, zAngle);
        if (original is GameObject) return (T)(EngineObject)copy;
        return (T)map[original];
    }

    public override string ToString() => name + " (" + GetType().Name + ")";
}
