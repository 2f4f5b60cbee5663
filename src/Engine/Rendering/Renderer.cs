namespace SevenAges.Engine;

/// <summary>
/// Base of everything drawn in the world. Sorting: sorting layer (by name, see <see cref="SortingLayers"/>),
/// then <see cref="sortingOrder"/>, then depth = transform z (larger z is further away and drawn first),
/// then the order renderers were enabled.
/// </summary>
public abstract class Renderer : Component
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
