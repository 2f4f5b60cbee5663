namespace SevenAges.Engine.Ui;

/// <summary>
/// The interface toolkit's per-world service: keeps the canvases fitted to the window, runs pending
/// layout, dispatches pointer events (frame Update) and draws the canvases over the world (Render).
/// Made on first use by a canvas; <see cref="Of"/> finds or makes it.
/// </summary>
public sealed partial class UiSystem : IFrameSystem
{
    readonly World world;
    internal readonly List<Canvas> canvases = new();
    int registrations;
    readonly List<LayoutGroup> groups = new();
    readonly List<RectTransform> layoutQueue = new();
    readonly HashSet<RectTransform> layoutQueued = new();
    readonly List<RectTransform> layoutBatch = new();
    bool performingLayout;

    /// <summary>Drawn after the world's renderers.</summary>
    public int Order => 1000;

    public EventSystem eventSystem { get; }

    UiSystem(World world)
    {
        this.world = world;
        eventSystem = new EventSystem(world, this);
        world.input.pointerOverUi = eventSystem.IsPointerOverGameObject;
        // Made here, not while the frame's systems run: adding a system mid-frame is not allowed.
        drawList = RenderSystem.Of(world).drawList;
    }

    public static UiSystem Of(World world) => world.GetService(static w => new UiSystem(w));

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registration = ++registrations;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    internal void AddGroup(LayoutGroup g) { if (!groups.Contains(g)) groups.Add(g); }
    internal void RemoveGroup(LayoutGroup g) => groups.Remove(g);

    internal void QueueLayout(RectTransform root)
    {
        if (performingLayout) return;
        if (layoutQueued.Add(root)) layoutQueue.Add(root);
    }

    /// <summary>Whether any layout is waiting for the next pass.</summary>
    public bool hasPendingLayout => layoutQueue.Count > 0;

    /// <summary>Fits the canvases and runs all pending layout now.</summary>
    public void ForceUpdateCanvases()
    {
        FitCanvases();
        for (int i = groups.Count - 1; i >= 0; i--)
        {
            if (i >= groups.Count) continue;
            var g = groups[i];
            if (g.isDestroyed || !g.isActiveAndEnabled) { groups.RemoveAt(i); continue; }
            g.CheckChildren();
        }
        // Layout can resize rectangles whose fitters then ask again; a few rounds settle it.
        for (int round = 0; round < 4 && layoutQueue.Count > 0; round++) RunLayout();
    }

    void RunLayout()
    {
        layoutBatch.Clear();
        layoutBatch.AddRange(layoutQueue);
        layoutQueue.Clear();
        layoutQueued.Clear();
        // Outer rectangles first, so inner ones lay out inside their final size.
        for (int i = 1; i < layoutBatch.Count; i++)
        {
            var x = layoutBatch[i];
            int dx = Depth(x), j = i - 1;
            while (j >= 0 && Depth(layoutBatch[j]) > dx) { layoutBatch[j + 1] = layoutBatch[j]; j--; }
            layoutBatch[j + 1] = x;
        }
        performingLayout = true;
        try
        {
            foreach (var rt in layoutBatch)
                if (!rt.isDestroyed && rt.gameObject.activeInHierarchy) LayoutRebuilder.Rebuild(rt);
        }
        finally
        {
            performingLayout = false;
            layoutBatch.Clear();
        }
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p != null; p = p.parent) d++;
        return d;
    }

    internal void FitCanvases()
    {
        int w = world.screenWidth, h = world.screenHeight;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.isActiveAndEnabled && c.isRootCanvas) c.FitToScreen(w, h);
        }
    }

    void IFrameSystem.Update()
    {
        FitCanvases();
        eventSystem.Process();
    }

    void IFrameSystem.Render()
    {
        ForceUpdateCanvases();
        Draw();
    }

    /// <summary>Tells graphics under this transform that the canvas they belong to may have changed.</summary>
    internal static void MarkCanvasChanged(Transform t)
    {
        if (t is RectTransform rt && rt.graphic != null) rt.graphic.CanvasChanged();
        for (int i = 0; i < t.childCount; i++) MarkCanvasChanged(t.GetChild(i));
    }
}
