using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>A star's import and export toggles and its stock label, made the first time a route shows them.</summary>
public static class RouteToggleBuilder
{
    const int sortAbove = 60;

    public static void Build(Star star, out GameObject holder)
    {
        // Their own holder: a press on a toggle must not count as a press on the star.
        holder = GameObject.NewChild("Route Toggles", star.transform);
        star.importButton = Toggle(holder.transform, "IN", "Import");
        star.exportButton = Toggle(holder.transform, "OUT", "Export");
        star.importButton.onClick.AddListener(star.ImportClick);
        star.exportButton.onClick.AddListener(star.ExportClick);
        var amount = GameObject.NewChild("Route Stock", holder.transform).AddComponent<TextRenderer>();
        amount.fontSize = 0.15f;
        amount.bold = true;
        amount.wordWrap = false;
        amount.alignment = TextAlignment.Left;
        amount.pivot = new Vector2(0f, 0.5f);
        amount.size = new Vector2(1.2f, 0.25f);
        amount.color = Color.white;
        amount.sortingOrder = sortAbove + 5;
        star.routeResourceAmount = amount;
    }

    static ShinyButtonWorld Toggle(Transform parent, string label, string name)
    {
        var b = WidgetFactory.CreateShinyButtonWorld(parent, label, UIColor.DarkPurple, 0.34f, 0.17f, name);
        foreach (var r in b.GetComponentsInChildren<Renderer>(true)) r.sortingOrder += sortAbove;
        return b;
    }
}
