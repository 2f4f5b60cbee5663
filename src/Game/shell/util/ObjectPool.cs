/*
 * Moves copies of a template between a waiting queue and a record of live objects. CreatePool or
 * Reserve registers a template; from then on Spawn takes from its queue, or makes a copy when the
 * queue is empty, and Recycle puts the copy back. A template must be registered before Spawn, or
 * its copies go unrecorded and Recycle destroys them. The queues, inPool, spawnedObjects and
 * spawnUse describe the same objects, so a change to one usually needs a matching change to the
 * others.
 */
using System.Collections;
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// Inactive copies of object templates, reused instead of made and destroyed. A component on
/// "GameSystems"; pooled copies are its inactive children, and a live copy remembers its template so it
/// can be given back by itself. Reuse is first in, first out. Pools live as long as the component.
/// </summary>
public sealed partial class ObjectPool : Component
{
    /// <summary>
    /// Holds the objects RecycleAll is about to give back, because recycling removes entries from
    /// spawnedObjects, the dictionary they are found in.
    /// </summary>
    readonly List<GameObject> tempList = new();
    /// <summary>
    /// Keys are compared by reference here and in the collections below, so an object that has been
    /// destroyed can still be looked up and removed.
    /// </summary>
    readonly Dictionary<GameObject, Queue<GameObject>> pooledObjects = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<GameObject, GameObject> spawnedObjects = new(ReferenceEqualityComparer.Instance);
    // Which use of an instance is live: a delayed recycle only gives back the use it was asked for.
    readonly Dictionary<GameObject, int> spawnUse = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Mirrors the contents of all the queues, so that a second recycle is noticed without
    /// searching them.
    /// </summary>
    readonly HashSet<GameObject> inPool = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Total copies made by Reserve over all templates; it only grows. Reserving 10 of one and 5 of
    /// another makes room for 15 live objects.
    /// </summary>
    int reserved;

    public StartupPoolMode startupPoolMode;
    public StartupPool[] startupPools = Array.Empty<StartupPool>();
    public bool startupPoolsCreated;

    protected override void Awake()
    {
        if (startupPoolMode == StartupPoolMode.AtCreation) CreateStartupPools();
    }

    protected override void Start()
    {
        if (startupPoolMode == StartupPoolMode.AtFirstFrame) CreateStartupPools();
    }

    /// <summary>
    /// Runs from Awake or Start according to the mode; with CallManually, neither calls it and
    /// other code must. The flag makes later calls do nothing.
    /// </summary>
    public void CreateStartupPools()
    {
        if (startupPoolsCreated) return;
        startupPoolsCreated = true;
        foreach (var p in startupPools)
            if (p != null) CreatePool(p.template, p.size);
    }

    /// <summary>
    /// Leaves an existing pool as it is, even if it holds fewer copies than asked; Reserve is the
    /// call that tops one up. A size of zero still registers the template, which is enough for
    /// Spawn to track its copies.
    /// </summary>
    public void CreatePool(GameObject? template, int initialPoolSize)
    {
        if (template == null || pooledObjects.ContainsKey(template)) return;
        pooledObjects.Add(template, new Queue<GameObject>());
        Reserve(template, initialPoolSize);
    }

    /// <summary>
    /// Makes copies ahead until <paramref name="count"/> wait in the template's pool (made when missing), so handing that
    /// many out at once, and taking them back, makes nothing.
    /// </summary>
    public void Reserve(GameObject? template, int count)
    {
        if (template == null) return;
        if (!pooledObjects.TryGetValue(template, out var list)) pooledObjects.Add(template, list = new Queue<GameObject>());
        // Only waiting copies count, not live ones: with 4 waiting and 10 asked for, 6 are made.
        // Zero or a negative result makes nothing, but the pool is registered by then.
        int make = count - list.Count;
        if (make < 1) return;
        // Room to hand every copy out at once, so spawning up to the reserve makes nothing.
        reserved += make;
        spawnedObjects.EnsureCapacity(reserved);
        spawnUse.EnsureCapacity(reserved);
        inPool.EnsureCapacity(inPool.Count + make);
        list.EnsureCapacity(count);
        bool wasActive = template.activeSelf;
        // The loop never switches a copy off itself, so the copies are inactive only because the
        // template is while they are made. Its former state is put back afterwards.
        template.SetActive(false);
        for (int i = 0; i < make; i++)
        {
            var copy = EngineObject.Instantiate(template, transform, false);
            list.Enqueue(copy);
            inPool.Add(copy);
        }
        template.SetActive(wasActive);
    }

    /// <summary>
    /// The pool belongs to the component's game object, so two components on one object share it. A
    /// null component does nothing.
    /// </summary>
    public void CreatePool<T>(T? template, int initialPoolSize) where T : Component =>
        CreatePool(template?.gameObject, initialPoolSize);

    // ---- spawning -------------------------------------------------------------------------------

    public GameObject Spawn(GameObject template, Transform? parent, Vector3 position, Quaternion rotation)
    {
        // Only a registered template gets the reuse and the record keeping below.
        if (pooledObjects.TryGetValue(template, out var list))
        {
            GameObject? obj = null;
            // A waiting copy may have been destroyed by other code. Such copies are dropped with
            // their use count until a live one turns up or the queue is empty.
            while (list.Count > 0 && obj == null)
            {
                var first = list.Dequeue();
                inPool.Remove(first);
                if (EngineObject.IsAlive(first)) obj = first;
                else spawnUse.Remove(first);
            }
            if (obj != null)
            {
                // Position and rotation are relative to the parent. They are set before the object
                // is switched on, so code that runs on activation sees the new place. Nothing
                // else, such as scale or component state, is reset here.
                obj.transform.SetParent(parent, false);
                obj.transform.localPosition = position;
                obj.transform.localRotation = rotation;
                obj.SetActive(true);
            }
            else obj = NewCopy(template, parent, position, rotation);
            spawnedObjects[obj] = template;
            // The count survives recycling, so each spawn of the same object gets a new number: 1
            // at first, 2 after it has been given back and reused.
            spawnUse[obj] = spawnUse.TryGetValue(obj, out int use) ? use + 1 : 1;
            return obj;
        }
        // Without a pool the copy is not recorded: IsSpawned answers false for it.
        return NewCopy(template, parent, position, rotation);
    }

    public GameObject Spawn(GameObject template, Transform? parent, Vector3 position) => Spawn(template, parent, position, Quaternion.Identity);
    public GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation) => Spawn(template, null, position, rotation);
    public GameObject Spawn(GameObject template, Transform? parent) => Spawn(template, parent, Vector3.Zero, Quaternion.Identity);
    public GameObject Spawn(GameObject template, Vector3 position) => Spawn(template, null, position, Quaternion.Identity);
    public GameObject Spawn(GameObject template) => Spawn(template, null, Vector3.Zero, Quaternion.Identity);

    /// <summary>
    /// The component is looked up by type on the copy, so the template's object should hold just
    /// one T if it matters which is returned.
    /// </summary>
    public T Spawn<T>(T template, Transform? parent, Vector3 position, Quaternion rotation) where T : Component =>
        Spawn(template.gameObject, parent, position, rotation).GetComponent<T>()!;
    public T Spawn<T>(T template, Transform? parent, Vector3 position) where T : Component => Spawn(template, parent, position, Quaternion.Identity);
    public T Spawn<T>(T template, Vector3 position, Quaternion rotation) where T : Component => Spawn(template, null, position, rotation);
    public T Spawn<T>(T template, Transform? parent) where T : Component => Spawn(template, parent, Vector3.Zero, Quaternion.Identity);
    public T Spawn<T>(T template, Vector3 position) where T : Component => Spawn(template, null, position, Quaternion.Identity);
    public T Spawn<T>(T template) where T : Component => Spawn(template, null, Vector3.Zero, Quaternion.Identity);

    static GameObject NewCopy(GameObject template, Transform? parent, Vector3 position, Quaternion rotation)
    {
        // Placed before the copy wakes, then set locally so the values are exact.
        var world = parent == null ? position : parent.TransformPoint(position);
        // For a turn about Z, the quaternion's Z and W are the sine and cosine of half the angle:
        // 0.7071 for both gives 45 degrees, doubled to 90. X and Y are ignored here, and the full
        // rotation is set below.
        float angle = 2f * MathF.Atan2(rotation.Z, rotation.W) * (180f / MathF.PI) + (parent?.angle ?? 0f);
        var obj = EngineObject.Instantiate(template, world, angle, parent);
        obj.transform.localPosition = position;
        obj.transform.localRotation = rotation;
        return obj;
    }

    // ---- recycling ------------------------------------------------------------------------------

    public void Recycle(GameObject? obj)
    {
        if (obj is null) return;
        // A recorded live object goes back to its template's queue. Anything else is destroyed,
        // including an object that never came from this pool.
        if (spawnedObjects.TryGetValue(obj, out var template)) Recycle(obj, template);
        else
        {
            // Recycled twice: it goes, and must not be handed out again before the end of the frame.
            if (inPool.Remove(obj))
                foreach (var list in pooledObjects.Values)
                    if (RemoveFrom(list, obj)) break;
            EngineObject.Destroy(obj);
        }
    }

    public void Recycle<T>(T? obj) where T : Component
    {
        if (obj is null) return;
        // A destroyed component still knows nothing of its object: recycle the object when it has one.
        if (EngineObject.IsAlive(obj)) Recycle(obj.gameObject);
    }

    /// <summary>Recycles after <paramref name="delay"/> seconds of game time (at once when not positive).</summary>
    public void Recycle(GameObject? obj, float delay)
    {
        if (obj is null) return;
        // Written as a negated test so that NaN also recycles at once.
        if (!(delay > 0f)) { Recycle(obj); return; }
        bool recorded = spawnedObjects.ContainsKey(obj);
        // Remembers the current use. If the object is on use 2 and is recycled and spawned again
        // during the wait, it is on use 3 and RecycleLater stops.
        int use = recorded && spawnUse.TryGetValue(obj, out int u) ? u : 0;
        StartCoroutine(RecycleLater(obj, delay, recorded, use));
    }

    IEnumerator RecycleLater(GameObject obj, float delay, bool recorded, int use)
    {
        yield return new WaitForSeconds(delay);
        // The use this was asked for is over (given back, maybe handed out again): leave the object alone.
        if (recorded && (!spawnedObjects.ContainsKey(obj) || !spawnUse.TryGetValue(obj, out int now) || now != use)) yield break;
        Recycle(obj);
    }

    void Recycle(GameObject obj, GameObject template)
    {
        // A destroyed object must not enter the queue, so it is only reported.
        if (!EngineObject.IsAlive(obj))
        {
            Log.Warning("Tried to recycle a missing object spawned from \"" + template.name + "\"");
            return;
        }
        if (!pooledObjects.TryGetValue(template, out var list))
        {
            list = new Queue<GameObject>();
            pooledObjects.Add(template, list);
        }
        // The records change before the object is moved and switched off, so code triggered by
        // those calls already finds it pooled. Its spawnUse entry stays, because the next spawn
        // counts on from it.
        list.Enqueue(obj);
        inPool.Add(obj);
        spawnedObjects.Remove(obj);
        obj.transform.SetParent(transform, false);
        obj.SetActive(false);
    }

    // Rare (an object recycled twice), so the queue is turned once round rather than kept as a list.
    static bool RemoveFrom(Queue<GameObject> queue, GameObject obj)
    {
        bool found = false;
        // The count is read once and the turn is always completed, which keeps the order: removing
        // B from A, B, C puts back A, drops B and puts back C. Stopping early would leave the
        // queue rotated.
        for (int i = queue.Count; i > 0; i--)
        {
            var o = queue.Dequeue();
            if (!found && ReferenceEquals(o, obj)) { found = true; continue; }
            queue.Enqueue(o);
        }
        return found;
    }

    public void RecycleAll(GameObject template)
    {
        foreach (var kv in spawnedObjects)
            if (ReferenceEquals(kv.Value, template)) tempList.Add(kv.Key);
        RecycleTemp();
    }

    public void RecycleAll<T>(T template) where T : Component => RecycleAll(template.gameObject);

    public void RecycleAll()
    {
        foreach (var kv in spawnedObjects) tempList.Add(kv.Key);
        RecycleTemp();
    }

    void RecycleTemp()
    {
        try
        {
            // The list is cleared even if a recycle throws, so leftovers cannot be given back by a
            // later RecycleAll.
            for (int i = 0; i < tempList.Count; i++) Recycle(tempList[i]);
        }
        finally { tempList.Clear(); }
    }

    // ---- queries --------------------------------------------------------------------------------

    public bool IsSpawned(GameObject? obj) => obj is not null && spawnedObjects.ContainsKey(obj);

    public int CountPooled(GameObject template) => pooledObjects.TryGetValue(template, out var list) ? list.Count : 0;
    public int CountPooled<T>(T template) where T : Component => CountPooled(template.gameObject);

    /// <summary>
    /// Walks all live objects of all templates, so the cost grows with the total and not with this
    /// template's share.
    /// </summary>
    public int CountSpawned(GameObject template)
    {
        int n = 0;
        foreach (var kv in spawnedObjects)
            if (ReferenceEquals(kv.Value, template)) n++;
        return n;
    }

    public int CountSpawned<T>(T template) where T : Component => CountSpawned(template.gameObject);

    public int CountAllPooled()
    {
        int n = 0;
        foreach (var list in pooledObjects.Values) n += list.Count;
        return n;
    }

    public List<GameObject> GetPooled(GameObject template, List<GameObject>? list, bool appendList)
    {
        list = Prepare(list, appendList);
        if (pooledObjects.TryGetValue(template, out var pooled)) list.AddRange(pooled);
        return list;
    }

    /// <summary>
    /// Skips destroyed copies and those without a T, so the result can be shorter than CountPooled.
    /// </summary>
    public List<T> GetPooled<T>(T template, List<T>? list, bool appendList) where T : Component
    {
        list = Prepare(list, appendList);
        if (pooledObjects.TryGetValue(template.gameObject, out var pooled))
            foreach (var o in pooled)
                if (EngineObject.IsAlive(o) && o.GetComponent<T>() is { } c) list.Add(c);
        return list;
    }

    public List<GameObject> GetSpawned(GameObject template, List<GameObject>? list, bool appendList)
    {
        list = Prepare(list, appendList);
        foreach (var kv in spawnedObjects)
            if (ReferenceEquals(kv.Value, template)) list.Add(kv.Key);
        return list;
    }

    public List<T> GetSpawned<T>(T template, List<T>? list, bool appendList) where T : Component
    {
        list = Prepare(list, appendList);
        var t = template.gameObject;
        foreach (var kv in spawnedObjects)
            if (ReferenceEquals(kv.Value, t) && EngineObject.IsAlive(kv.Key) && kv.Key.GetComponent<T>() is { } c) list.Add(c);
        return list;
    }

    /// <summary>
    /// Decides what happens to the caller's list: null gives a new one, otherwise the same list is
    /// returned, emptied first unless appending.
    /// </summary>
    static List<TItem> Prepare<TItem>(List<TItem>? list, bool appendList)
    {
        if (list == null) return new List<TItem>();
        if (!appendList) list.Clear();
        return list;
    }

    // ---- destruction ----------------------------------------------------------------------------

    public void DestroyPooled(GameObject template)
    {
        // Live copies are untouched and the emptied pool stays registered, so Spawn goes on
        // tracking. To refill it use Reserve, since CreatePool ignores a known template.
        if (!pooledObjects.TryGetValue(template, out var list)) return;
        foreach (var o in list)
        {
            spawnUse.Remove(o);
            inPool.Remove(o);
            EngineObject.Destroy(o);
        }
        list.Clear();
    }

    public void DestroyPooled<T>(T template) where T : Component => DestroyPooled(template.gameObject);

    public void DestroyAll(GameObject template)
    {
        // Recycling comes first so that the live copies are in the queue when it is destroyed; the
        // other way round they would be left waiting in the pool.
        RecycleAll(template);
        DestroyPooled(template);
    }

    public void DestroyAll<T>(T template) where T : Component => DestroyAll(template.gameObject);
}
