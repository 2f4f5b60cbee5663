namespace SevenAges.Engine;

/// <summary>
/// Base of everything drawn in the world. Sorting: sorting layer (by name, see <see cref="SortingLayers"/>),
/// then <see cref="sortingOrder"/>, then depth = transform z (larger z is further away and drawn first),
/// then the order renderers were enabled.
/// </summary>
public abstract class Renderer : Component, IRenderSlotted
{
    public string sortingLayerName = "Default";
    public int sortingOrder;
    /// <summary>Optional shading: its colour multiplies the renderer's, its texture offset and scale move the texture.</summary>
    public Material? sharedMaterial;

    /// <summary>This renderer's own material (copied from the shared one on first use, so changes stay here).</summary>
    public Material material
    {
        get
        {
            if (ownMaterial == null || ownMaterialOwner != this)
            {
                ownMaterial = sharedMaterial != null ? new Material(sharedMaterial) : new Material(GetType().Name);
                ownMaterialOwner = this;
                sharedMaterial = ownMaterial;
            }
            return ownMaterial;
        }
        set { sharedMaterial = value; ownMaterial = null; }
    }
    Material? ownMaterial;
    Renderer? ownMaterialOwner;

    /// <summary>The material colour (white without a material).</summary>
    protected Color MaterialColor => sharedMaterial?.color ?? Color.white;

    internal int renderSlot = -1;
    /// <summary>When it was last enabled: its place in the render pass, kept while its subtree is hidden.</summary>
    internal long enabledAt;
    ref int IRenderSlotted.RenderSlot => ref renderSlot;
    string? cachedLayerName;
    int cachedLayerVersion = -1, cachedLayerIndex;

    World? World => gameObjectOrNull?.world;

    public int sortingLayerID
    {
        get
        {
            if (!ReferenceEquals(cachedLayerName, sortingLayerName) || cachedLayerVersion != SortingLayers.Version)
            {
                cachedLayerName = sortingLayerName;
                cachedLayerVersion = SortingLayers.Version;
                cachedLayerIndex = SortingLayers.IndexOf(sortingLayerName);
            }
            return cachedLayerIndex;
        }
    }

    /// <summary>World-space bounding box of what it draws (a point at the position when it draws nothing).</summary>
    public virtual Rect bounds { get { var p = transform.position; return new Rect(p.X, p.Y, 0, 0); } }

    /// <summary>
    /// A world box around everything it will draw this frame, which the render system tests against the cameras'
    /// views before it submits; false when it cannot say, and it is then drawn whenever it is enabled.
    /// </summary>
    protected internal virtual bool TryGetViewBounds(out Rect box) { box = default; return false; }

    /// <summary>Whether it is enabled, active and its bounds overlap some enabled camera's view.</summary>
    public bool isVisible
    {
        get
        {
            if (!isActiveAndEnabled) return false;
            var rs = World?.FindService<RenderSystem>();
            if (rs == null || rs.IsHidden(gameObject)) return false;
            var b = bounds;
            foreach (var cam in rs.EnabledCamerasByDepth())
            {
                var r = cam.worldRect;
                if (b.xMax >= r.xMin && b.xMin <= r.xMax && b.yMax >= r.yMin && b.yMin <= r.yMax) return true;
            }
            return false;
        }
    }

    // The last world box worked out, and what from: most renderers neither move nor change from frame to frame.
    Rect worldBox, worldBoxLocal;
    int worldBoxVersion = -1;
    Transform? worldBoxTransform;

    /// <summary>The world box around a local rectangle seen through this transform (worked out again only when either changed).</summary>
    protected Rect WorldBox(Rect local)
    {
        // The transform of the last box: one object fewer to read for each of the many renderers that did not move.
        var t = worldBoxTransform;
        if (t == null || !ReferenceEquals(t.gameObjectOrNull, gameObjectOrNull)) t = transform;
        else if (t.version == worldBoxVersion && local == worldBoxLocal) return worldBox;
        worldBox = WorldBoxNow(t, local);
        worldBoxLocal = local;
        worldBoxVersion = t.version;
        worldBoxTransform = t;
        return worldBox;
    }

    // A copy's transform is new and may come to the same version as its original's, so it starts without their box.
    internal override void OnCopied()
    {
        worldBoxVersion = -1;
        worldBoxTransform = null;
    }

    /// <summary>The render system that drew it last (it keeps its view box there).</summary>
    internal RenderSystem? drawnBy;

    /// <summary>
    /// Whether every change to its view box is told (<see cref="ViewBoxChanged"/> for its own settings, its transform
    /// for the pose), so the render pass may keep the box until then.
    /// </summary>
    internal virtual bool KeepsViewBox => false;

    /// <summary>Lets go of the view box the render pass kept: a setting that shapes what it draws changed.</summary>
    internal void ViewBoxChanged() => drawnBy?.ForgetBox(this);

    internal override void BeforeDestroy() => gameObjectOrNull?.transform.StopWatchingBox(this);

    static Rect WorldBoxNow(Transform t, Rect local)
    {
        var m = t.localToWorld2D;
        var a = System.Numerics.Vector2.Transform(local.min, m);
        var b = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(local.xMax, local.yMin), m);
        var c = System.Numerics.Vector2.Transform(local.max, m);
        var d = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(local.xMin, local.yMax), m);
        var min = System.Numerics.Vector2.Min(System.Numerics.Vector2.Min(a, b), System.Numerics.Vector2.Min(c, d));
        var max = System.Numerics.Vector2.Max(System.Numerics.Vector2.Max(a, b), System.Numerics.Vector2.Max(c, d));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>True when <see cref="Submit"/> would add nothing (fully transparent, or nothing to show); false when it cannot say.</summary>
    internal virtual bool DrawsNothing => false;

    /// <summary>Adds this renderer's commands; the list's world context (layer, order, depth, source) is already set.</summary>
    protected internal abstract void Submit(DrawList list);

    protected internal override void OnEnable()
    {
        var w = World;
        if (w != null) RenderSystem.Of(w).AddRenderer(this);
        OnRendererEnabled();
    }

    protected internal override void OnDisable()
    {
        World?.FindService<RenderSystem>()?.RemoveRenderer(this);
        OnRendererDisabled();
    }

    /// <summary>Subclass hooks (OnEnable/OnDisable register the renderer).</summary>
    protected virtual void OnRendererEnabled() { }
    protected virtual void OnRendererDisabled() { }
}
