/*
 * Answers what size a rectangle asks for by polling the layout elements on its object. The width,
 * height and axis getters lead to GetLayoutProperty, where priority and value decide between
 * competing elements. Nothing is cached, so results reflect the elements' current values, and a
 * group's totals are only as fresh as its last calculate call.
 */
namespace SevenAges.Engine.Ui;

/// <summary>Reads the layout sizes of a rectangle from its enabled layout elements.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// The order must match the readers array, which Get indexes by the number of the member:
    /// MinHeight is 3 and picks e.minHeight.
    /// </summary>
    internal enum Property { MinWidth, PreferredWidth, FlexibleWidth, MinHeight, PreferredHeight, FlexibleHeight }

    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, Property.MinWidth, 0f);
    public static float GetMinHeight(RectTransform rect) => Get(rect, Property.MinHeight, 0f);
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, Property.FlexibleWidth, 0f);
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, Property.FlexibleHeight, 0f);

    /// <summary>The preferred size is never below the minimum.</summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(Get(rect, Property.MinWidth, 0f), Get(rect, Property.PreferredWidth, 0f));
    /// <summary>
    /// The two reads may be won by different elements; a minimum of 40 and a preferred height of 25
    /// give 40.
    /// </summary>
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(Get(rect, Property.MinHeight, 0f), Get(rect, Property.PreferredHeight, 0f));

    /// <summary>Any property: the highest-priority element with a value of 0 or more wins, ties take the largest.</summary>
    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        // A null rectangle gives 0 whatever the default is.
        if (rect == null) return 0f;
        float best = defaultValue;
        int maxPriority = int.MinValue;
        var comps = rect.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].isActiveAndEnabled) continue;
            int priority = e.layoutPriority;
            if (priority < maxPriority) continue;
            float v;
            try { v = property(e); }
            catch (Exception ex) { Log.Exception(ex, "Exception reading the layout size of \"" + rect.name + "\""); continue; }
            // Skipped before maxPriority is raised, so an unset size does not hide lower
            // priorities. With 50 at priority 0 and -1 at priority 1 the result is 50; if the
            // second were 20, it would be 20, although smaller.
            if (v < 0f || !float.IsFinite(v)) continue;
            if (priority > maxPriority) { best = v; maxPriority = priority; }
            else if (v > best) best = v;
        }
        return best;
    }

    // Made once, so reading a size allocates nothing.
    static readonly Func<ILayoutElement, float>[] readers =
    {
        e => e.minWidth, e => e.preferredWidth, e => e.flexibleWidth,
        e => e.minHeight, e => e.preferredHeight, e => e.flexibleHeight,
    };

    internal static float Get(RectTransform rect, Property p, float defaultValue) => GetLayoutProperty(rect, readers[(int)p], defaultValue);
}
