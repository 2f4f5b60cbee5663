/*
 * Finds which rectangle a layout change must be rebuilt from, and runs the passes over it.
 * MarkLayoutForRebuild climbs to the outermost group and hands that root to UiSystem's queue,
 * while ForceRebuildLayoutImmediate goes straight to Rebuild. Rebuild alternates Calculate, which
 * gathers sizes from the leaves up, with Control, which places from the root down. Both skip
 * inactive objects and disabled components.
 */
namespace SevenAges.Engine.Ui;

/// <summary>
/// Layout passes over a subtree: horizontal sizes (children first), horizontal placement (parents first),
/// then the same vertically. Marked rectangles are rebuilt before the frame draws, or at once on request.
/// </summary>
public static class LayoutRebuilder
{
    enum Pass { CalcHorizontal, SetHorizontal, CalcVertical, SetVertical }

    /// <summary>Queues the outermost layout group above (or the rectangle itself when it controls its own layout).</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (rect == null || rect.isDestroyed) return;
        var go = rect.gameObject;
        if (go.isTemplateObject || go.world == null) return;
        // Climbs only through an unbroken chain of enabled groups; the first parent without one
        // ends the search, even if another group sits higher.
        var root = rect;
        while (root.parent is RectTransform p && HasEnabled<ILayoutGroup>(p)) root = p;
        // With no group above and no controller here, nothing would act on the sizes.
        if (root == rect && !HasEnabled<ILayoutController>(root)) return;
        UiSystem.Of(go.world).QueueLayout(root);
    }

    /// <summary>Runs the layout of this subtree now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        if (layoutRoot == null || layoutRoot.isDestroyed) return;
        Rebuild(layoutRoot);
    }

    internal static void Rebuild(RectTransform root)
    {
        Calculate(root, Pass.CalcHorizontal);
        Control(root, Pass.SetHorizontal);
        // Waits for the final widths, since a height may depend on them, as with wrapped text.
        Calculate(root, Pass.CalcVertical);
        Control(root, Pass.SetVertical);
    }

    static void Calculate(RectTransform rect, Pass pass)
    {
        var go = rect.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        bool any = false;
        for (int i = 0; i < comps.Count; i++)
            if ((comps[i] is ILayoutElement || comps[i] is ILayoutGroup) && comps[i].isActiveAndEnabled) { any = true; break; }
        // Ends the descent here, so a layout below a plain rectangle takes no part in its
        // ancestors' pass and needs its own root.
        if (!any) return;
        for (int i = 0; i < rect.childCount; i++)
            if (rect.GetChild(i) is RectTransform c) Calculate(c, pass);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].isActiveAndEnabled) continue;
            try
            {
                if (pass == Pass.CalcHorizontal) e.CalculateLayoutInputHorizontal();
                else e.CalculateLayoutInputVertical();
            }
            catch (Exception ex) { Log.Exception(ex, "Exception in the layout of \"" + rect.name + "\""); }
        }
    }

    static void Control(RectTransform rect, Pass pass)
    {
        var go = rect.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        bool any = false;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController && comps[i].isActiveAndEnabled) { any = true; break; }
        // Stricter than the test in Calculate: an element that only reports sizes has nothing to
        // place, so its subtree is left alone.
        if (!any) return;
        // Self-sizing first, so groups place children inside the final size.
        for (int round = 0; round < 2; round++)
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutController c || !comps[i].isActiveAndEnabled) continue;
                // Round 0 admits only self-controllers and round 1 only the others, so each
                // controller runs once per pass.
                if ((c is ILayoutSelfController) != (round == 0)) continue;
                try
                {
                    if (pass == Pass.SetHorizontal) c.SetLayoutHorizontal();
                    else c.SetLayoutVertical();
                }
                catch (Exception ex) { Log.Exception(ex, "Exception in the layout of \"" + rect.name + "\""); }
            }
        // Children come last because their own groups divide up the size just given to them.
        for (int i = 0; i < rect.childCount; i++)
            if (rect.GetChild(i) is RectTransform ch) Control(ch, pass);
    }

    internal static bool HasEnabled<T>(RectTransform rt) where T : class
    {
        var comps = rt.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].isActiveAndEnabled) return true;
        return false;
    }
}
