/*
 * Shows, paints and handles the import and export buttons for the resource in
 * selectedRouteResource. WireTradeButtons, called from Awake, ties the clicks to Toggle, which
 * edits the marks in settlementData, repaints the buttons and announces the star's id. Showing
 * sets the resource and hiding clears it, so a click outside that span changes nothing.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

// The import and export toggles a settled star shows while a trade route's resource is being edited.
public partial class Star
{
    [Inject] public GalaxyStarImportExportChangedSignal importExportChangedSignal { get; private set; } = null!;

    public ShinyButtonWorld? importButton, exportButton;
    public TextRenderer? routeResourceAmount;

    /// <summary>The resource of the route being edited, while the toggles show.</summary>
    public GameResourceType? selectedRouteResource;

    /// <summary>
    /// Call it once per star, since each call adds the listeners again. Buttons still unassigned at
    /// that moment are skipped and get no click handler.
    /// </summary>
    void WireTradeButtons()
    {
        importButton?.onClick.AddListener(ImportClick);
        exportButton?.onClick.AddListener(ExportClick);
    }

    public void ShowImportExportIndicators(GameResourceType routeResource)
    {
        selectedRouteResource = routeResource;
        importButton?.gameObject.SetActive(true);
        exportButton?.gameObject.SetActive(true);
        routeResourceAmount?.gameObject.SetActive(true);
        // Needs selectedRouteResource to be set already, as the buttons are painted from that
        // resource's marks.
        UpdateResourceButtons();
        // The amount is read once, on showing; later stock changes do not update the text until
        // the next call.
        if (routeResourceAmount != null)
            routeResourceAmount.text = settlementData != null && settlementData.resources.TryGetValue(routeResource, out var stock)
                ? stock.amount.ToShortFormat() : "";
    }

    /// <summary>
    /// Reads the marks afresh from the settlement and keeps none of its own. A missing entry counts
    /// as neither importing nor exporting.
    /// </summary>
    public void UpdateResourceButtons()
    {
        GalaxyResource? stock = null;
        if (selectedRouteResource is { } type) settlementData?.resources.TryGetValue(type, out stock);
        bool importing = stock != null && stock.importing, exporting = stock != null && stock.exporting;
        if (importButton != null) { importButton.isSelected = importing; importButton.color = importing ? UIColor.Green : UIColor.DarkPurple; }
        if (exportButton != null) { exportButton.isSelected = exporting; exportButton.color = exporting ? UIColor.Green : UIColor.DarkPurple; }
    }

    public void HideImportExportIndicators()
    {
        importButton?.gameObject.SetActive(false);
        exportButton?.gameObject.SetActive(false);
        routeResourceAmount?.gameObject.SetActive(false);
        // Makes Toggle return early and UpdateResourceButtons paint both buttons as off.
        selectedRouteResource = null;
    }

    public void ImportClick() => Toggle(true);

    public void ExportClick() => Toggle(false);

    // Turning one direction on turns the other off: a star never imports and exports one resource at once.
    void Toggle(bool import)
    {
        if (selectedRouteResource is not { } type || settlementData == null || generatedData == null) return;
        if (!settlementData.resources.TryGetValue(type, out var stock))
        {
            stock = new GalaxyResource { type = type, amount = 0 };
            // The new entry is stored in the settlement before it is marked, so the mark outlives
            // this call even with an amount of 0.
            settlementData.resources[type] = stock;
        }
        if (import)
        {
            if (stock.importing) stock.importing = false;
            else { stock.importing = true; stock.exporting = false; }
        }
        else
        {
            if (stock.exporting) stock.exporting = false;
            else { stock.exporting = true; stock.importing = false; }
        }
        // The buttons are repainted before the signal goes out, so they already match the marks
        // when listeners run.
        UpdateResourceButtons();
        importExportChangedSignal?.Dispatch(generatedData.id);
    }
}
