/*
 * Gathers the active layer canvases, sorts them and walks each one's hierarchy depth first,
 * passing its visible graphics to the shared draw list. Alpha and clip travel down in a DrawState
 * passed by value, so what a node changes reaches its descendants but not its siblings. Draw seeds
 * that state from the ancestors of a nested layer, and DrawNode narrows it on the way down.
 */
namespace SevenAges.Engine.Ui;

// Drawing and layer order: the canvases' graphics become screen commands of the frame's draw list.
public sealed partial class UiSystem
{
    readonly List<Canvas> layers = new();
    readonly DrawList drawList;

    /// <summary>The canvases that draw as their own layer, in draw order (lowest sorting order first).</summary>
    internal List<Canvas> SortedLayers()
    {
        // The same list is refilled on each call, so a result is good only until the next one.
        layers.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.isActiveAndEnabled && c.isLayer) layers.Add(c);
        }
        // Insertion sort, in place. Orders 5, 0, 5 become 0, 5, 5, and Before puts the earlier
        // registered of the two fives first.
        for (int i = 1; i < layers.Count; i++)
        {
            var x = layers[i];
            int j = i - 1;
            while (j >= 0 && Before(x, layers[j])) { layers[j + 1] = layers[j]; j--; }
            layers[j + 1] = x;
        }
        return layers;
    }

    static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.registration < b.registration;

    void Draw()
    {
        var list = SortedLayers();
        for (int i = 0; i < list.Count; i++)
        {
            var canvas = list[i];
            var rt = canvas.rectTransform;
            if (rt == null) continue;
            drawList.BeginScreen(canvas.sortingOrder, canvas);
            var state = new DrawState { alpha = 1f };
            // The walk starts at the layer's root, so fading and masks from above it have to be
            // collected here.
            if (rt.parent != null)
            {
                state.alpha = CanvasGroup.AlphaOf(rt.parent);
                AncestorClip(rt.parent, ref state);
            }
            rt.Validate();
            DrawNode(rt, rt, state);
        }
    }

    internal struct DrawState
    {
        public float alpha;
        public Rect clip;
        public bool hasClip;
    }

    static void AncestorClip(Transform t, ref DrawState s)
    {
        for (var x = t; x != null; x = x.parent)
            if (x is RectTransform r && r.rectMask is { } m && m.isActiveAndEnabled) Clip(ref s, m.canvasRect);
    }

    static void Clip(ref DrawState s, Rect r)
    {
        if (!s.hasClip) { s.clip = r; s.hasClip = true; return; }
        float x0 = MathF.Max(s.clip.xMin, r.xMin), y0 = MathF.Max(s.clip.yMin, r.yMin);
        float x1 = MathF.Min(s.clip.xMax, r.xMax), y1 = MathF.Min(s.clip.yMax, r.yMax);
        // Rectangles that do not meet collapse to zero size instead of turning inside out: 0..10
        // with 20..30 gives 20..20, which DrawNode then refuses to draw.
        s.clip = Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    // Graphics wholly outside the mask are skipped (rows scrolled out of a list); text may overflow its box, so its
    // laid-out lines are what is tested.
    static bool Culled(Graphic g, RectTransform rt, in DrawState s)
    {
        if (!s.hasClip || g is MaskableGraphic { maskable: false }) return false;
        if (g is UIText text) return text.OutsideOf(rt, s.clip);
        return !rt.worldRect.Overlaps(s.clip);
    }

    void DrawNode(Transform t, RectTransform layerRoot, DrawState state)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.isDestroyed) return;
        if (t is RectTransform rt)
        {
            // The layer's own root is exempt, or a canvas with overrideSorting would end its own
            // walk at once. Met further down, such a canvas is left out with its whole subtree.
            if (rt != layerRoot)
            {
                rt.ValidateFromParent();
                if (rt.canvas is { } c && c.isActiveAndEnabled && c.overrideSorting) return;
            }
            // Nested groups multiply, 0.5 inside 0.5 giving 0.25; one that ignores its parents
            // restarts from its own alpha.
            if (rt.canvasGroup is { } group && group.isActiveAndEnabled)
                state.alpha = group.ignoreParentGroups ? group.alpha : state.alpha * group.alpha;
            if (rt.rectMask is { } m && m.isActiveAndEnabled) Clip(ref state, m.canvasRect);
            if (rt.graphic is { } g && g.isActiveAndEnabled)
            {
                // Steps before the visibility test, so hidden graphics keep advancing too.
                g.StepTint();
                if (state.alpha > 0f && (!state.hasClip || state.clip.width > 0f && state.clip.height > 0f) && !Culled(g, rt, state))
                {
                    bool clip = state.hasClip && (g is not MaskableGraphic mg || mg.maskable);
                    drawList.SetSource(g);
                    try { g.Emit(drawList, state.alpha, state.clip, clip); }
                    catch (Exception e) { Log.Exception(e, "Exception drawing \"" + g.name + "\""); }
                }
                // Clipped away or faded out: its mesh is made the first time it is passed, not in the frame it first shows.
                else if (!g.hasMesh) g.GetMesh();
            }
        }
        // Children follow their parent's graphic, in sibling order, and each gets its own copy of
        // the state.
        for (int i = 0; i < t.childCount; i++) DrawNode(t.GetChild(i), layerRoot, state);
    }
}
