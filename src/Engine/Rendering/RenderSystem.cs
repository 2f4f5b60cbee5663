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
    internal void AddRenderer(Renderer r) => renderers.Add(r);
    internal void RemoveRenderer(Renderer r) => renderers.Remove(r);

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
        var slots = renderers.Slots;
        int skipped = 0;
        for (int i = 0; i < slots.Count; i++)
        {
            var r = slots[i];
            if (r == null || !r.isActiveAndEnabled) continue;
            try
            {
                if (cull && r.TryGetViewBounds(out var box) && !Seen(views, box, everyLayer ? 0 : r.gameObject.layer)) { skipped++; continue; }
                int objectLayer = r.gameObject.layer;
                list.SetWorldContext(r.sortingLayerID, r.sortingOrder, r.transform.position.Z, objectLayer, r);
                r.Submit(list);
            }
            catch (Exception e) { Log.Exception(e); }
        }
        culledCount = skipped;
        list.SetWorldContext(SortingLayers.DefaultIndex, 0, 0);
    }

    /// <summary>Renderers the last frame left out because no camera that draws their layer could see them.</summary>
    public int culledCount { get; private set; }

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
