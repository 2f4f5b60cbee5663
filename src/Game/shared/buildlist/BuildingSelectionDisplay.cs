using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Shared;

/// <summary>One entry of a build list or of a build queue: a button with the title, the description,
/// a cost row per cost and the icons. The caller fills the members, then calls <see cref="Init"/>.</summary>
public partial class BuildingSelectionDisplay : Component
{
    public UIText? descripComp, orderComp;
    public RectTransform? resourceDisplayHolder;
    public Transform? iconHolder;
    public ShinyButton? button;
    public int buildId;
    public ResourceLoaderService? loader;
    public int? totalQuantity;
    public string title = "", descrip = "", order = "";
    public bool isQueueDisplay;
    public bool disabled;
    public GameResource[]? resourceCosts;
    public string[]? iconPaths;
    public Action? OnClick;
    /// <summary>The queue record a queue entry was made for, so removal takes that record and no other.</summary>
    public object? queueRecord;

    readonly List<ResourceDisplay> costRows = new();
    int? quantity_;
    bool wired;

    public int? quantity
    {
        get => quantity_;
        set
        {
            quantity_ = value;
            if (value is int n) gameObject.SetActive(n != 0);
        }
    }

    void Wire()
    {
        if (wired || button == null) return;
        wired = true;
        button.onClick.AddListener(ButtonClick);
    }

    public void Init()
    {
        Wire();
        if (!string.IsNullOrEmpty(title)) UpdateText();
        if (button != null) button.interactable = !disabled;
        // Rows of the last fill are rewritten in place: a reopened list makes no new objects.
        int wanted = resourceCosts != null && resourceDisplayHolder != null ? resourceCosts.Length : 0;
        for (int i = costRows.Count - 1; i >= wanted; i--)
        {
            if (costRows[i] != null) Destroy(costRows[i].gameObject);
            costRows.RemoveAt(i);
        }
        if (wanted > 0)
        {
            int n = wanted;
            var format = isQueueDisplay
                ? (n == 1 ? NumberFormatLength.Short : NumberFormatLength.SuperShort)
                : (n <= 2 ? NumberFormatLength.Normal : NumberFormatLength.Short);
            for (int i = 0; i < n; i++)
            {
                var cost = resourceCosts![i];
                ResourceDisplay row;
                if (i < costRows.Count && costRows[i] != null)
                {
                    row = costRows[i];
                    if (row.resourceIcon != null) row.resourceIcon.sprite = null;
                    if (row.costText != null) row.costText.color = WidgetFactory.lightText;
                }
                else
                {
                    row = WidgetFactory.CreateResourceDisplay(resourceDisplayHolder!, isQueueDisplay ? 34f : 44f, "Cost");
                    if (row.costText != null) row.costText.enableWordWrapping = false;
                    if (i < costRows.Count) costRows[i] = row; else costRows.Add(row);
                }
                row.resource = cost;
                row.loader = loader;
                row.numberFormat = format;
                row.availableAmount = AvailableAmount(cost.type);
                row.Init();
                FitToNumber(row);
            }
        }
        if (iconPaths is { Length: > 0 } && iconHolder != null) UpdateIcons(iconHolder, iconPaths, loader);
    }

    // A row is as wide as its icon and number, so a long cost never runs under the next cost's icon.
    static void FitToNumber(ResourceDisplay row)
    {
        if (row.costText == null || row.transform is not RectTransform rt) return;
        float h = rt.sizeDelta.Y;
        var size = new System.Numerics.Vector2(h + 8f + MathF.Ceiling(row.costText.preferredWidth) + 2f, h);
        if (size == rt.sizeDelta) return;
        rt.sizeDelta = size;
        // The row beside it moves along.
        if (rt.parent is RectTransform holder) LayoutRebuilder.MarkLayoutForRebuild(holder);
    }

    public void UpdateText()
    {
        if (button != null)
        {
            button.label = title;
            if (button.text != null) button.text.text = title;
        }
        if (descripComp != null) descripComp.text = descrip;
        if (orderComp != null) orderComp.text = order;
        foreach (var row in costRows) row?.UpdateText();
    }

    /// <summary>Copies the holder's first child until there is one per path; child i shows path i, the rest hide.</summary>
    public static void UpdateIcons(Transform holder, string[] paths, ResourceLoaderService? loader)
    {
        if (holder.childCount == 0) return;
        var model = holder.GetChild(0).gameObject;
        while (holder.childCount < paths.Length) Instantiate(model, holder);
        for (int i = 0; i < holder.childCount; i++)
        {
            var child = holder.GetChild(i).gameObject;
            bool shown = i < paths.Length;
            child.SetActive(shown);
            if (!shown) continue;
            var image = child.GetComponent<VectorImage>();
            if (image != null) image.sprite = loader != null ? loader.Load<Sprite>(paths[i]) : Assets.Load<Sprite>(paths[i]);
        }
    }

    public void ButtonClick() => OnClick?.Invoke();

    /// <summary>The stock a cost row shows its cost against; only the galaxy's build screens compare one.</summary>
    private partial int? AvailableAmount(GameResourceType type);
}
