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
    readonly List<Camera?> cameras = new();
    readonly List<Renderer?> renderers = new();
    readonly List<Camera> viewOrder = new();
    int cameraHoles, rendererHoles;

    RenderSystem(World world) { this.world = world; }

    /// <summary>The world's render system, made (and added as a frame system) on first use.</summary>
    public static RenderSystem Of(World world) => world.GetService(() => new RenderSystem(world));

    /// <summary>The current world's draw list, or null without a world.</summary>
    public static DrawList? CurrentDrawList => World.Current is World w ? Of(w).drawList : null;

    public int CameraCount => cameras.Count - cameraHoles;
    public int RendererCount => renderers.Count - rendererHoles;

    // A copied component arrives with its original's slot, so a slot only counts when it really holds this one.
    internal void AddCamera(Camera c)
    {
        if (c.renderSlot >= 0 && c.renderSlot < cameras.Count && cameras[c.renderSlot] == c) return;
        c.renderSlot = cameras.Count;
        cameras.Add(c);
    }

    internal void RemoveCamera(Camera c)
    {
        if (c.renderSlot < 0 || c.renderSlot >= cameras.Count || cameras[c.renderSlot] != c) { c.renderSlot = -1; return; }
        cameras[c.renderSlot] = null;
        c.renderSlot = -1;
        cameraHoles++;
    }

    internal void AddRenderer(Renderer r)
    {
        if (r.renderSlot >= 0 && r.renderSlot < renderers.Count && renderers[r.renderSlot] == r) return;
        r.renderSlot = renderers.Count;
        renderers.Add(r);
    }

    internal void RemoveRenderer(Renderer r)
    {
        if (r.renderSlot < 0 || r.renderSlot >= renderers.Count || renderers[r.renderSlot] != r) { r.renderSlot = -1; return; }
        renderers[r.renderSlot] = null;
        r.renderSlot = -1;
        rendererHoles++;
    }

    /// <summary>First enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in cameras)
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
        foreach (var c in cameras) if (c != null && c.isActiveAndEnabled) viewOrder.Add(c);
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
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r == null || !r.isActiveAndEnabled) continue;
            var t = r.transform;
            list.SetWorldContext(r.sortingLayerID, r.sortingOrder, t.position.Z, r.gameObject.layer, r);
            try { r.Submit(list); }
            catch (Exception e) { Log.Exception(e); }
        }
        list.SetWorldContext(SortingLayers.DefaultIndex, 0, 0);
    }

    void Compact()
    {
        if (rendererHoles > 32 && rendererHoles * 2 > renderers.Count)
        {
            int n = 0;
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (r == null) continue;
                r.renderSlot = n;
                renderers[n++] = r;
            }
            renderers.RemoveRange(n, renderers.Count - n);
            rendererHoles = 0;
        }
        if (cameraHoles > 8)
        {
            int n = 0;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c == null) continue;
                c.renderSlot = n;
                cameras[n++] = c;
            }
            cameras.RemoveRange(n, cameras.Count - n);
            cameraHoles = 0;
        }
    }
}
