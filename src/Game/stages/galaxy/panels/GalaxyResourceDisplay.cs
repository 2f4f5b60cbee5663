/*
 * Shows one resource's stock and yearly change, and lets the player mark it for import or export.
 * Assigning a resource renews the tracking keys and refreshes buttons, icon and texts at once;
 * Update keeps icon and texts current afterwards. Clicks write the marks straight into the
 * resource record, repaint both buttons and then raise OnImportExportChanged.
 */
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// A resource entry: icon, name, stock, yearly change and, on the market, the import and export marks.
/// Texts are rewritten only when their values change; the icon loads once per record.
/// </summary>
public class GalaxyResourceDisplay : GalaxyResourceDisplayBase
{
    [Inject] public StringChanger stringChanger { get; private set; } = null!;
    [Inject] public ResourceLoaderService? loader { get; private set; }

    public ShinyButton? importButton, exportButton;
    public VectorImage? resourceIcon;
    public UIText? resourceText, resourceAmt, resourceChange;

    readonly UIColor buttonSelectedColor = UIColor.Green;
    readonly UIColor buttonNotSelectedColor = UIColor.DarkPurple;
    /// <summary>
    /// Fallback colours, kept wherever Awake finds no palette or no such entry in it.
    /// </summary>
    Color greenColor = WidgetFactory.barFill, redColor = new(1f, 0.3f, 0.35f, 1f), exportColor = WidgetFactory.barFill;
    string resourceId = "", resourceDeltaId = "";
    bool iconNeedsUpdate = true;
    GalaxyResource? resource_;

    protected override void Awake()
    {
        base.Awake();
        if (PaletteLibrary.Find("Primary") is { } primary)
        {
            if (primary.TryGetColor("Green", out var g)) greenColor = g;
            if (primary.TryGetColor("Red", out var r)) redColor = r;
        }
        if (PaletteLibrary.Find("UI") is { } ui && ui.TryGetColor(UIColor.Green + "Primary", out var e)) exportColor = e;
        importButton?.onClick.AddListener(ImportClick);
        exportButton?.onClick.AddListener(ExportClick);
    }

    public override GalaxyResource? resource
    {
        get => resource_;
        set
        {
            // Assigning the same record skips the reset but still refreshes everything below,
            // which picks up marks changed elsewhere on that record.
            if (!ReferenceEquals(value, resource_))
            {
                resource_ = value;
                if (value != null)
                {
                    if (resourceText != null)
                        resourceText.text = GalaxyResource.GalaxyResourceNames.TryGetValue(value.type, out var name) ? name : value.type.ToString();
                    // Clears under the old keys, so it has to come before they are replaced.
                    ClearValues();
                    int kind = (int)value.type;
                    // The namespace keeps displays of one resource in different places apart: a
                    // namespace of "a" and a kind of 3 give "a-r-3" for the stock and "a-rd-3" for
                    // the change.
                    resourceId = string.Format(GalaxyBuildScreen.culture, "{0}-r-{1}", stringNamespace, kind);
                    resourceDeltaId = string.Format(GalaxyBuildScreen.culture, "{0}-rd-{1}", stringNamespace, kind);
                }
                iconNeedsUpdate = true;
            }
            // With a null resource these three return early, so the entry keeps its last look.
            RefreshButtons();
            UpdateIcon();
            UpdateTexts();
        }
    }

    protected override void Update()
    {
        UpdateIcon();
        UpdateTexts();
    }

    protected override void OnDisable() => ClearValues();

    void ClearValues()
    {
        if (stringChanger == null) return;
        stringChanger.ClearValue(resourceId);
        stringChanger.ClearValue(resourceDeltaId);
    }

    void UpdateIcon()
    {
        if (!iconNeedsUpdate || resource_ == null || resourceIcon == null) return;
        // A type with no icon path gives up for good, while a missing loader leaves the flag set
        // and is tried again next frame.
        if (!GameResource.resourceIconPaths.TryGetValue(resource_.type, out var path)) { iconNeedsUpdate = false; return; }
        if (loader == null) return;
        resourceIcon.sprite = loader.Load<Sprite>(path);
        iconNeedsUpdate = false;
    }

    void UpdateTexts()
    {
        if (resource_ == null || stringChanger == null) return;
        if (resourceAmt != null) stringChanger.UpdateStringShortFormat(resourceAmt, resourceId, resource_.amount, "");
        if (resourceChange == null) return;
        if (resourceDeltas != null && resourceDeltas.TryGetValue(resource_.type, out var delta))
        {
            stringChanger.UpdateStringShortFormat(resourceChange, resourceDeltaId, delta.amount, "");
            // Exporting outranks the sign, so an exported resource with a negative change is not
            // red. Otherwise -5 is red, and both 0 and 5 are green.
            resourceChange.color = resource_.isExportingResource(resourceDeltas) ? exportColor : delta.amount < 0 ? redColor : greenColor;
        }
        else if (resourceChange.text.Length != 0)
        {
            // No change entry for this type: the text is emptied once and its tracked value
            // cleared with it.
            resourceChange.text = "";
            stringChanger.ClearValue(resourceDeltaId);
        }
    }

    void RefreshButtons()
    {
        // Entries without both buttons, such as those off the market, are skipped.
        if (importButton == null || exportButton == null || resource_ == null) return;
        Mark(importButton, resource_.importing);
        Mark(exportButton, resource_.exporting);
    }

    void Mark(ShinyButton button, bool set)
    {
        button.isSelected = set;
        button.color = set ? buttonSelectedColor : buttonNotSelectedColor;
    }

    public void ImportClick()
    {
        if (resource_ == null) return;
        // Import and export exclude each other: switching one on switches the other off, while
        // switching it off leaves both off.
        resource_.importing = !resource_.importing;
        if (resource_.importing) resource_.exporting = false;
        RefreshButtons();
        OnImportExportChanged?.Invoke();
    }

    public void ExportClick()
    {
        if (resource_ == null) return;
        resource_.exporting = !resource_.exporting;
        if (resource_.exporting) resource_.importing = false;
        RefreshButtons();
        // Raised last, so listeners see the record with both marks already settled.
        OnImportExportChanged?.Invoke();
    }
}
