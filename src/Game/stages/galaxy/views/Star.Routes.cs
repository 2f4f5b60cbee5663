/*
 * Lets the player mark one resource of a settled star for import or export while a route is
 * edited. ShowImportExportIndicators stores the resource, builds the toggles if needed, places
 * them and paints their state. A click goes through ToggleMark, which changes the marks in
 * settlementData, repaints the buttons and dispatches the star's id. Hiding clears the stored
 * resource, and without it clicks have no effect.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

// The import and export toggles of the trade route being edited, shown on settled stars only. They are
// made on their first showing, so the hundreds of stars that never trade cost nothing.
public partial class Star
{
    [Inject] public GalaxyStarImportExportChangedSignal importExportChangedSignal = null!;

    public ShinyButtonWorld? importButton, exportButton;
    public TextRenderer? routeResourceAmount;
    public GameResourceType? selectedRouteResource;
    /// <summary>
    /// Null until the first showing; afterwards the same object is switched on and off instead of
    /// being rebuilt.
    /// </summary>
    GameObject? routeToggles;

    public void ShowImportExportIndicators(GameResourceType routeResource)
    {
        // Stored before UpdateResourceButtons runs, which looks up the stock by this value.
        selectedRouteResource = routeResource;
        if (routeToggles == null) RouteToggleBuilder.Build(this, out routeToggles);
        routeToggles.SetActive(true);
        PlaceRouteToggles();
        UpdateResourceButtons();
        if (routeResourceAmount != null)
            routeResourceAmount.text = settlementData?.resources != null && settlementData.resources.TryGetValue(routeResource, out var stock)
                ? stock.amount.ToShortFormat() : "";
    }

    public void HideImportExportIndicators()
    {
        routeToggles?.SetActive(false);
        selectedRouteResource = null;
    }

    /// <summary>
    /// Uses the same offsets as UpdateSettlementIndicatorSize, so keep the two in step. It is
    /// needed because the toggles may be built after the ring was last sized. Without a ring
    /// renderer the distance is 0.3 + 0.07 = 0.37.
    /// </summary>
    void PlaceRouteToggles()
    {
        float r = (settlementIndicatorRenderer?.radius ?? 0.3f) + (settlementIndicatorRenderer?.thickness ?? 0f);
        var up = new Vector2(0f, r + 0.07f);
        var exportAt = new Vector3(up.Rotate(-30f), 0f);
        if (exportButton != null) exportButton.transform.localPosition = exportAt;
        if (importButton != null) importButton.transform.localPosition = new Vector3(up.Rotate(30f), 0f);
        if (routeResourceAmount != null) routeResourceAmount.transform.localPosition = exportAt + new Vector3(0.22f, 0f, 0f);
    }

    public void UpdateResourceButtons()
    {
        GalaxyResource? stock = null;
        // With no resource chosen, no settlement or no resource table, stock stays null and both
        // buttons show as off.
        if (selectedRouteResource is { } type && settlementData?.resources != null) settlementData.resources.TryGetValue(type, out stock);
        bool importing = stock != null && stock.importing, exporting = stock != null && stock.exporting;
        if (importButton != null) { importButton.isSelected = importing; importButton.color = importing ? UIColor.Green : UIColor.DarkPurple; }
        if (exportButton != null) { exportButton.isSelected = exporting; exportButton.color = exporting ? UIColor.Green : UIColor.DarkPurple; }
    }

    public void ImportClick() => ToggleMark(true);
    public void ExportClick() => ToggleMark(false);

    void ToggleMark(bool import)
    {
        if (selectedRouteResource is not { } type || settlementData == null || generatedData == null) return;
        settlementData.resources ??= new Dictionary<GameResourceType, GalaxyResource>(GameResource.gameResourceTypeComparer);
        // A resource the star does not hold gets an entry with amount 0, so it can be marked
        // before any stock exists.
        if (!settlementData.resources.TryGetValue(type, out var stock))
            settlementData.resources[type] = stock = new GalaxyResource { type = type, amount = 0 };
        if (import)
        {
            // Clicking an active mark clears it. From importing, an export click leaves only
            // exporting, and a second export click leaves neither.
            if (stock.importing) stock.importing = false;
            else { stock.importing = true; stock.exporting = false; }
        }
        else
        {
            if (stock.exporting) stock.exporting = false;
            else { stock.exporting = true; stock.importing = false; }
        }
        UpdateResourceButtons();
        // Sent after the marks have changed, and carrying only the star's id, so a listener that
        // reads them back finds the new state.
        importExportChangedSignal?.Dispatch(generatedData.id);
    }
}
