namespace SevenAges.Engine;

/// <summary>
/// Builds the frame's <see cref="DrawList"/> in the Render phase: one view per enabled camera (by depth) and the
/// commands of every enabled renderer. It runs first in the Render phase (<see cref="RenderOrder"/>), so systems
/// with a higher order (the interface canvas) append their screen commands after it.
/// </summary>
public sealed class RenderSystem : IFrameSystem
{
    public const int RenderOrder = -1000;
    public int Order => RenderOrder;

    public readonly DrawList drawList = new();
    readonly World world;
    readonly RenderSlots<Camera> cameras = new(compactAfter: 8);
    readonly RenderSlots<Renderer> renderers = new(compactAfter: 32);
    readonly List<Camera> viewOrder = new();

    RenderSystem(World world) { this.world = world; }

    /// <summary>The world's render system, made (and added as a frame system) on first use.</summary>
    public static RenderSystem Of(World world) => world.GetService(static w => new RenderSystem(w));

    /// <summary>The current world's draw list, or null without a world.</summary>
    public static DrawList? CurrentDrawList => World.Current is World w ? Of(w).drawList : null;

    public int CameraCount => cameras.Count;
    public int RendererCount => renderers.Count;

    internal void AddCamera(Camera c) => cameras.Add(c);
    internal void RemoveCamera(Camera c) => cameras.Remove(c);
    internal void RemoveRenderer(Renderer r) => renderers.Remove(r);
    /// <summary>The renderer's kept view box no longer holds (it, its transform or one above changed).</summary>
    internal void ForgetBox(Renderer r) => renderers.Forget(r);

    // An enabled renderer under a hidden root waits outside the list until its subtree shows again, and then takes
    // the place among the others that its enabling gave it, so ties in the draw order come out as they always did.
    internal void AddRenderer(Renderer r)
    {
        r.enabledAt = ++enables;
        r.drawnBy = this;
        if (hiddenRoots.Count > 0 && UnderHidden(r.gameObject)) return;
        renderers.Add(r);
    }

    long enables;
    static readonly Func<Renderer, long> byEnabling = static r => r.enabledAt;
    static readonly Comparison<Renderer> byEnablingOrder = static (a, b) => a.enabledAt.CompareTo(b.enabledAt);

    void PutBack()
    {
        if (walk.Count == 0) return;
        walk.Sort(byEnablingOrder);
        renderers.Merge(walk, byEnabling);
        walk.Clear();
    }

    // ---- hidden subtrees ----------------------------------------------------------------------

    readonly List<GameObject> hiddenRoots = new();
    readonly List<Renderer> walk = new();
    Action<Transform>? onReparented;

    /// <summary>
    /// Leaves every renderer of the subtree out of the render pass at once, as if it had nothing to draw, until
    /// <see cref="Show"/>: a view that is not shown then costs no frame time however many renderers it holds. Nothing
    /// else changes: the objects stay active, their components run and keep their state, and renderers enabled
    /// under it or moved into it stay out too. Interface canvases are not affected.
    /// </summary>
    public void Hide(GameObject root)
    {
        if (root.drawHidden || root.isDestroyed) return;
        root.drawHidden = true;
        hiddenRoots.Add(root);
        if (onReparented == null) world.reparented += onReparented = Reparented;
        Collect(root.transform, registered: true);
        foreach (var r in walk) renderers.Remove(r);
        walk.Clear();
    }

    /// <summary>Brings a subtree hidden by <see cref="Hide"/> back into the render pass (a hidden root above it still holds it out).</summary>
    public void Show(GameObject root)
    {
        if (!root.drawHidden) return;
        root.drawHidden = false;
        hiddenRoots.Remove(root);
        if (UnderHidden(root)) return;
        Collect(root.transform, registered: false);
        PutBack();
    }

    /// <summary>Whether no enabled renderer of the subtree would draw anything this frame (all fully transparent or empty).</summary>
    public bool DrawsNothing(GameObject root)
    {
        if (!root.activeInHierarchy) return true;
        var comps = root.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Renderer r && r.isActiveAndEnabled && !r.DrawsNothing) return false;
        var t = root.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.activeSelf && !DrawsNothing(child)) return false;
        }
        return true;
    }

    // A hidden root destroyed leaves the list at once, so the pass never looks over the roots for the dead.
    internal void Destroyed(GameObject root) => hiddenRoots.Remove(root);

    internal int hiddenRootCount => hiddenRoots.Count;

    /// <summary>Whether <see cref="Hide"/> holds this object, or one above it, out of the render pass.</summary>
    public bool IsHidden(GameObject go) => hiddenRoots.Count > 0 && UnderHidden(go);

    static bool UnderHidden(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent) if (t.gameObject.drawHidden) return true;
        return false;
    }

    // The subtree's enabled renderers, in tree order, that are (or are not yet) in the list; when gathering ones to
    // add, a hidden root below keeps its own subtree out.
    void Collect(Transform t, bool registered)
    {
        var go = t.gameObject;
        if (!registered && go.drawHidden) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Renderer r && r.isActiveAndEnabled && renderers.Holds(r) == registered) walk.Add(r);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), registered);
    }

    void Reparented(Transform t)
    {
        if (hiddenRoots.Count == 0) return;
        if (UnderHidden(t.gameObject))
        {
            Collect(t, registered: true);
            foreach (var r in walk) renderers.Remove(r);
        }
        else
        {
            Collect(t, registered: false);
            PutBack();
        }
        walk.Clear();
    }

    /// <summary>First enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in cameras.Slots)
            {
                if (c == null || !c.isActiveAndEnabled) continue;
                if (c.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    internal List<Camera> EnabledCamerasByDepth()
    {
        CollectViewOrder();
        return viewOrder;
    }

    internal Camera[] CamerasInDrawOrder()
    {
        CollectViewOrder();
        return viewOrder.ToArray();
    }

    void CollectViewOrder()
    {
        viewOrder.Clear();
        foreach (var c in cameras.Slots) if (c != null && c.isActiveAndEnabled) viewOrder.Add(c);
        // insertion sort: stable and allocation-free for the handful of cameras
        for (int i = 1; i < viewOrder.Count; i++)
        {
            var x = viewOrder[i]; int j = i - 1;
            while (j >= 0 && viewOrder[j].depth > x.depth) { viewOrder[j + 1] = viewOrder[j]; j--; }
            viewOrder[j + 1] = x;
        }
    }

    public void Render()
    {
        Compact();
        var list = drawList;
        list.Clear();
        CollectViewOrder();
        foreach (var c in viewOrder) list.AddView(c.BuildView());
        var views = list.Views;
        // Without a camera nothing is drawn anyway; the whole list stays readable for tools and tests.
        bool cull = views.Length > 0;
        // While every camera draws every layer (as usual), a renderer left out is never asked for its object's layer.
        bool everyLayer = true;
        foreach (ref readonly var v in views) everyLayer &= v.cullingMask == -1;
        int skipped = 0;
        renderers.walking = true;
        try { Walk(list, views, cull, everyLayer, ref skipped); }
        finally { renderers.walking = false; }
        culledCount = skipped;
        list.SetWorldContext(SortingLayers.DefaultIndex, 0, 0);
    }

    void Walk(DrawList list, ReadOnlySpan<CameraView> views, bool cull, bool everyLayer, ref int skipped)
    {
        var slots = renderers.Slots;
        var boxes = renderers.Boxes;
        var ahead = new LookAhead();
        bool byBox = cull && everyLayer;
        for (int i = 0; i < slots.Count; i++)
        {
            // A kept box is tested without reading the renderer at all: most of a large scene is still and out of view.
            if (i >= boxes.Length) boxes = renderers.Boxes;
            // And a run of slots whose boxes are all kept, by the box around them: a still crowd out of view in one test.
            if (byBox && (i & (BlockSize - 1)) == 0 && RunUnseen(i >> BlockShift, views, out int keptInRun))
            {
                skipped += keptInRun;
                i += BlockSize - 1;
                continue;
            }
            ref var kept = ref boxes[i];
            bool seen = false;
            if (byBox && kept.kept)
            {
                if (!Seen(views, kept.box, 0)) { skipped++; continue; }
                seen = true;
            }
            ahead.Next(i, slots, boxes, renderers.Blocks, views, byBox);
            var r = slots[i];
            if (r == null || !r.isActiveAndEnabled) continue;
            try
            {
                if (cull && !seen)
                {
                    Rect box;
                    bool known = kept.kept;
                    if (known) box = kept.box;
                    else if (known = r.TryGetViewBounds(out box)) Keep(r, i, box);
                    if (known && !Seen(views, box, everyLayer ? 0 : r.gameObject.layer)) { skipped++; continue; }
                }
                int objectLayer = r.gameObject.layer;
                list.SetWorldContext(r.sortingLayerID, r.sortingOrder, r.transform.position.Z, objectLayer, r);
                r.Submit(list);
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    const int BlockShift = RenderSlots<Renderer>.BlockShift, BlockSize = RenderSlots<Renderer>.BlockSize;

    // Whether no camera sees any kept box of the run (sealing it first if it can be): then it is left out whole.
    bool RunUnseen(int block, ReadOnlySpan<CameraView> views, out int kept)
    {
        var blocks = renderers.Blocks;
        kept = 0;
        if (!blocks[block].isSealed && !renderers.Seal(block)) return false;
        ref readonly var b = ref blocks[block];
        if (Seen(views, b.xMin, b.yMin, b.xMax, b.yMax)) return false;
        kept = b.kept;
        return true;
    }

    // The renderers the walk will most likely submit next, each brought from memory a stage at a time ahead of its
    // turn (the renderer, then its object, then its transform: each read needs the one before), so the reads of
    // renderers scattered in memory overlap instead of waiting one after another. Only a hint: the walk decides
    // every slot itself when it gets there, so a change made meanwhile by a renderer drawn earlier counts as before.
    struct LookAhead
    {
        const int Depth = 4;
        int scan, count;
        Upcoming upcoming;

        [System.Runtime.CompilerServices.InlineArray(Depth)]
        struct Upcoming { int slot; }

        public void Next(int at, List<Renderer?> slots, KeptBox[] boxes, SlotBlock[] blocks, ReadOnlySpan<CameraView> views, bool byBox)
        {
            int reached = 0;
            while (reached < count && upcoming[reached] <= at) reached++;
            if (reached > 0)
            {
                for (int k = reached; k < count; k++) upcoming[k - reached] = upcoming[k];
                count -= reached;
            }
            if (scan <= at) scan = at + 1;
            while (count < Depth && scan < slots.Count)
            {
                int i = scan++;
                // A sealed run the walk will leave out whole is passed over whole (one it has yet to seal, slot by slot).
                if (byBox && (i & (BlockSize - 1)) == 0 && (i >> BlockShift) < blocks.Length && blocks[i >> BlockShift] is { isSealed: true } run
                    && !Seen(views, run.xMin, run.yMin, run.xMax, run.yMax))
                {
                    scan = i + BlockSize;
                    continue;
                }
                if (byBox && i < boxes.Length && boxes[i].kept && !Seen(views, boxes[i].box, 0)) continue;
                if (slots[i] is not { } r) continue;
                MemoryHint.Fetch(r, 0, 6);
                upcoming[count++] = i;
            }
            int soon = Math.Min(count - 1, Depth / 2);
            if (soon > 0 && At(slots, upcoming[soon])?.gameObjectOrNull is { } go) MemoryHint.Fetch(go, 0, 2);
            if (count > 0 && At(slots, upcoming[0])?.gameObjectOrNull is { } next) MemoryHint.Fetch(next.transform, 0, 4);
        }

        // A list put back together during the walk (a subtree shown) may have become shorter than what was looked at.
        static Renderer? At(List<Renderer?> slots, int i) => i < slots.Count ? slots[i] : null;
    }

    // Only a box that the renderer is told about when it changes is kept; its transform then tells it of every move.
    void Keep(Renderer r, int slot, Rect box)
    {
        if (!r.KeepsViewBox) return;
        renderers.Keep(slot, box);
        r.transform.WatchBox(r);
    }

    /// <summary>Renderers the last frame left out because no camera that draws their layer could see them.</summary>
    public int culledCount { get; private set; }

    static bool Seen(ReadOnlySpan<CameraView> views, float xMin, float yMin, float xMax, float yMax)
    {
        foreach (ref readonly var v in views)
        {
            if (!v.Sees(0)) continue;
            var r = v.worldRect;
            if (xMax >= r.xMin && xMin <= r.xMax && yMax >= r.yMin && yMin <= r.yMax) return true;
        }
        return false;
    }

    static bool Seen(ReadOnlySpan<CameraView> views, Rect box, int objectLayer)
    {
        foreach (ref readonly var v in views)
        {
            if (!v.Sees(objectLayer)) continue;
            var r = v.worldRect;
            if (box.xMax >= r.xMin && box.xMin <= r.xMax && box.yMax >= r.yMin && box.yMin <= r.yMax) return true;
        }
        return false;
    }

    void Compact()
    {
        renderers.Compact();
        cameras.Compact();
    }
}
