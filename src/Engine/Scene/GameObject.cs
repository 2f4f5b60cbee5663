/*
 * Holds a scene object's identity, its components and its own active flag, while the transform
 * holds the tree that the recursive methods walk. Constructors register a scene object as a root
 * of its world, and the factories then move it below its parent. Changes are reported to the
 * world, which is told of added components, of active-state flips and of destruction; a template
 * has no world, so those reports are skipped through null-conditional calls. Queries read the
 * component list directly and pass over destroyed entries.
 */
namespace SevenAges.Engine;

/// <summary>
/// A named object in the scene with a transform, a tag, an active flag and components.
/// Objects made with <see cref="NewTemplate"/> are templates: they live outside the world and never run.
/// </summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The constructor puts the transform at index 0, so forward searches meet it first and the
    /// backward loop in DestroyNow reaches it last.
    /// </summary>
    internal readonly List<Component> components = new();
    bool activeSelf_ = true;
    internal bool isTemplate;
    /// <summary>Listed among its world's roots.</summary>
    internal bool isRoot;
    /// <summary>The render system leaves this object and everything below it out of the draw list (see RenderSystem.Hide).</summary>
    internal bool drawHidden;
    /// <summary>
    /// Null for templates, which is why calls through it use the null-conditional operator.
    /// </summary>
    internal World? world;

    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public Transform transform { get; private set; }

    public bool activeSelf => activeSelf_;
    /// <summary>
    /// Worked out on each read by climbing the parents, not cached. With a root switched off, a
    /// child whose own flag is on still reads false here; a template or destroyed object reads
    /// false whatever its flag.
    /// </summary>
    public bool activeInHierarchy => !isTemplate && !destroyed && activeSelf_ && (transform.parent == null || transform.parent.gameObject.activeInHierarchy);
    public bool isTemplateObject => isTemplate;

    /// <summary>A new object at the root of the current world.</summary>
    public GameObject(string name = "GameObject") : this(name, null, false) { }

    public GameObject(string name, params Type[] componentTypes) : this(name, null, false)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    /// <summary>
    /// An override wins over the rect choice. The transform is attached and listed before the world
    /// is told, so AddRoot receives an object that already has its transform.
    /// </summary>
    internal GameObject(string name, Transform? transformOverride, bool template, World? targetWorld = null, bool rect = false)
    {
        this.name = name;
        isTemplate = template;
        world = template ? null : targetWorld ?? World.Current;
        transform = transformOverride ?? (rect ? new RectTransform() : new Transform());
        transform.AttachTo(this);
        components.Add(transform);
        if (!template)
        {
            if (world == null) throw new InvalidOperationException("No world exists to hold \"" + name + "\"");
            world.AddRoot(this);
        }
    }

    /// <summary>A template object, kept outside the scene; instantiate it to use it.</summary>
    public static GameObject NewTemplate(string name, bool rect = false) => new(name, null, true, null, rect);

    /// <summary>An object whose transform is a <see cref="RectTransform"/> (interface elements).</summary>
    public static GameObject NewRect(string name, Transform? parent = null)
    {
        // SetParent refuses to link a template with a scene object, so the new object must take
        // the parent's kind before it is linked.
        bool template = parent != null && parent.gameObject.isTemplate;
        var go = new GameObject(name, null, template, parent?.gameObject.world, true);
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>A new child object (template if the parent is one).</summary>
    public static GameObject NewChild(string name, Transform parent)
    {
        // A scene child starts as a root of the parent's world, then SetParent takes it off that
        // list. Passing false keeps the local pose, so the child sits at its parent's origin.
        var go = new GameObject(name, null, parent.gameObject.isTemplate, parent.gameObject.world, false);
        go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>
    /// Compares the effective state before and after the flip. Below an inactive parent both are
    /// false: the flag is stored for later, but nothing is propagated.
    /// </summary>
    public void SetActive(bool value)
    {
        if (destroyed) { Log.Error("SetActive on destroyed object \"" + name + "\""); return; }
        if (activeSelf_ == value) return;
        bool wasActive = activeInHierarchy;
        activeSelf_ = value;
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) world?.PropagateActive(this, nowActive);
    }

    /// <summary>
    /// Stores the flag without telling the world, so a caller that changes the effective state gets
    /// no propagation from here.
    /// </summary>
    internal void SetActiveRaw(bool value) => activeSelf_ = value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    /// <summary>
    /// The type also needs a public parameterless constructor, or Activator throws. Transform types
    /// pass this check but are refused in AddComponentInstance.
    /// </summary>
    public Component AddComponent(Type t)
    {
        if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract) throw new ArgumentException(t.Name + " is not a component type");
        return AddComponentInstance((Component)Activator.CreateInstance(t)!);
    }

    internal Component AddComponentInstance(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform");
        // Attached before the destroyed check, so that even the dead component returned below has
        // its owner.
        c.AttachTo(this);
        if (destroyed)
        {
            // The caller gets a dead component it may set up harmlessly; nothing will run it.
            Log.Error("AddComponent " + c.GetType().Name + " on destroyed object \"" + name + "\"");
            c.destroyed = true;
            return c;
        }
        // Listed before the world hears of it, so queries made during OnComponentAdded can already
        // find it.
        components.Add(c);
        world?.OnComponentAdded(c);
        return c;
    }

    internal void RemoveComponentNow(Component c)
    {
        world?.DestroyComponent(c);
        components.Remove(c);
    }

    /// <summary>
    /// The class constraint admits interfaces too. With several matches, the one added earliest
    /// wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (!c.destroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (!c.destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (!c.destroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components) if (!c.destroyed && c is T t) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Templates are let through because activeInHierarchy is false for them, which would
        // otherwise make every default search of one come back empty.
        if (!includeInactive && !activeInHierarchy && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            // Skips the whole branch below a switched-off child. The search is depth first, so a
            // match deep under the first child beats one directly on the second.
            if (!includeInactive && !child.gameObject.activeSelf) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Checks the ancestors once here; from then on CollectBelow needs just each object's own flag,
    /// without climbing the parents again at every level.
    /// </summary>
    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !isTemplate) return;
        CollectBelow(list, includeInactive);
    }

    /// <summary>
    /// Appends without clearing, so one list can gather several trees, as FindObjectsOfType does
    /// with the roots.
    /// </summary>
    void CollectBelow<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf_) return;
        foreach (var c in components) if (!c.destroyed && c is T t) list.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectBelow(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            // Skips an inactive object but keeps climbing: a search begun on a switched-off child
            // can still find a component on its active parent.
            if (!includeInactive && !t.gameObject.activeInHierarchy && !isTemplate) continue;
            var found = t.gameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Starts with this object, so results run from the nearest to the farthest ancestor.
    /// </summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy && !isTemplate) continue;
            foreach (var c in t.gameObject.components) if (!c.destroyed && c is T x) list.Add(x);
        }
        return list.ToArray();
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>The first active object with this name, or a path from a root ("Root/Child").</summary>
    public static GameObject? Find(string nameOrPath) => World.Current?.Find(nameOrPath);

    public static GameObject? FindWithTag(string tag) => World.Current?.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => World.Current?.FindAllWithTag(tag) ?? Array.Empty<GameObject>();

    /// <summary>Every live component of type T in the world, active ones only unless asked.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (World.Current == null) return list.ToArray();
        // Roots have no parent, so their own flag is enough to judge activity. Templates are not
        // entered as roots by the constructor and so do not appear.
        foreach (var root in World.Current.roots) root.CollectBelow(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Gathers every match before taking the first, so it costs as much as FindObjectsOfType.
    /// </summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var all = FindObjectsOfType<T>(includeInactive);
        return all.Length > 0 ? all[0] : null;
    }

    internal void DestroyNow()
    {
        if (destroyed) return;
        // Children first, so each leaves its parent cleanly.
        for (int i = transform.children.Count - 1; i >= 0; i--) transform.children[i].gameObject.DestroyNow();
        // Must be read before destroyed is set, since activeInHierarchy is false from then on and
        // the deactivation would be skipped.
        bool wasActive = activeInHierarchy;
        if (wasActive) world?.PropagateActive(this, false);
        // Runs from the last added to the transform. Deactivation has been propagated by now if
        // the object was active, hence alreadyDisabled.
        for (int i = components.Count - 1; i >= 0; i--) world?.DestroyComponent(components[i], alreadyDisabled: true);
        // Without a world there is no DestroyComponent call, so a template's components are marked
        // here.
        if (world == null) foreach (var c in components) c.destroyed = true;
        destroyed = true;
        if (drawHidden) world?.FindService<RenderSystem>()?.Destroyed(this);
        // Removes this entry from the parent's child list, which is why the parent's loop above
        // counts down: the indexes still to visit do not shift.
        transform.DetachFromParentForDestroy();
        world?.RemoveRoot(this);
    }
}
