using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Shared;

/// <summary>The labels of an element display in the world, as the builders of stages 1 and 2 make them.</summary>
public static class ElementLabels
{
    /// <summary>An element label of an atom's display (its number and symbol, or the underlay behind them).</summary>
    public static TextRenderer AtomLabel(Transform parent, string name, Vector3 at, int order, float scale = 0.044f)
    {
        var go = GameObject.NewChild(name, parent);
        go.transform.localPosition = at;
        // Drawn large and scaled down, so the element symbol's size step stays in whole points.
        go.transform.localScale = new Vector3(scale, scale, 1f);
        var t = go.AddComponent<TextRenderer>();
        t.fontSize = 8f;
        t.bold = true;
        t.wordWrap = false;
        t.sortingOrder = order;
        return t;
    }
}
