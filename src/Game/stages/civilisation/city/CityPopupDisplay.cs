using System.Globalization;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// The factors behind one of a city's readouts, one row each, read live from the city's factor table every
/// frame while the popup is open. Health and happiness end with their total.
/// </summary>
public class CityPopupDisplay : UIBehaviour
{
    public enum CityPopupDisplayType
    {
        Health = 0,
        Happiness = 1,
        Food = 2,
        Production = 3,
        Science = 4,
    }

    public const string totalLabel = "Total";
    const string signedFormat = "+0;-#";
    static readonly string[] labels = ["Health", "Happiness", "Food", "Production", "Science"];

    public UIText? descripComp;
    /// <summary>Its first child is the row every further row is copied from; rows have "descrip" and "value" labels.</summary>
    public RectTransform? descripRows;
    public HexCity? city;
    public CityPopupDisplayType displayType;
    public RectTransform? ownRect;
    public CopyHeightFitter[]? fittersToUpdate;

    readonly List<HexCity.CityChangeInfo> changes = new();
    // What each row shows now, so an unchanged row writes no text.
    readonly List<(string? descrip, float value, int kind)> shown = new();
    string? shownHeading;
    CityPopupDisplayType shownType;
    bool headingShown;

    public void Init()
    {
        shown.Clear();
        headingShown = false;
        Refresh();
    }

    protected override void Update()
    {
        if (city != null) Refresh();
    }

    void Refresh()
    {
        if (city == null) return;
        ReadChanges();
        bool wellness = displayType is CityPopupDisplayType.Health or CityPopupDisplayType.Happiness;
        if (descripComp != null)
        {
            string label = labels[(int)displayType];
            var level = displayType == CityPopupDisplayType.Health ? city.healthThreshold
                : displayType == CityPopupDisplayType.Happiness ? city.happinessThreshold : default;
            string title = wellness ? level.title ?? "" : "", descrip = wellness ? level.descrip ?? "" : "";
            // Levels are a fixed table: the same level is the same title string.
            if (!headingShown || shownType != displayType || !ReferenceEquals(title, shownHeading))
            {
                headingShown = true;
                shownType = displayType;
                shownHeading = title;
                descripComp.text = title.Length == 0 || descrip.Length == 0
                    ? string.Format(CultureInfo.InvariantCulture, "{0}<br>", label)
                    : string.Format(CultureInfo.InvariantCulture, "{0} - {1}<br>{2}", label, title, descrip);
            }
        }
        if (descripRows == null || descripRows.childCount == 0) return;
        int n = 0, total = 0;
        foreach (var f in changes)
        {
            total += f.change;
            if (f.change == 0 && f.changePct == null && f.changeFloat == null) continue;
            if (f.changePct is float pct) Write(n, f.descrip, pct, 0);
            else if (f.changeFloat is float value) Write(n, f.descrip, value, 1);
            else Write(n, f.descrip, f.change, 2);
            n++;
        }
        if (wellness) Write(n, totalLabel, total, 2);
        // Rows past n go; row n stays as it was (the kept row of the three rate popups is emptied and hidden).
        for (int i = descripRows.childCount - 1; i > n; i--)
        {
            var row = descripRows.GetChild(i).gameObject;
            row.SetActive(false);
            DestroyImmediate(row);
            if (i < shown.Count) shown.RemoveAt(i);
        }
        if (!wellness && n < descripRows.childCount)
        {
            var kept = descripRows.GetChild(n).gameObject;
            if (kept.activeSelf)
            {
                Label(kept, "descrip")!.text = "";
                Label(kept, "value")!.text = "";
                kept.SetActive(false);
                if (n < shown.Count) shown[n] = (null, float.NaN, -1);
            }
        }
        if (ownRect != null)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(ownRect);
            LayoutRebuilder.ForceRebuildLayoutImmediate(ownRect);
        }
    }

    void ReadChanges()
    {
        changes.Clear();
        switch (displayType)
        {
            case CityPopupDisplayType.Health: foreach (var v in city!.healthFactors.Values) changes.Add(v); break;
            case CityPopupDisplayType.Happiness: foreach (var v in city!.happinessFactors.Values) changes.Add(v); break;
            case CityPopupDisplayType.Food: foreach (var v in city!.foodFactors.Values) changes.Add(v); break;
            case CityPopupDisplayType.Production: foreach (var v in city!.productionFactors.Values) changes.Add(v); break;
            default: foreach (var v in city!.scienceFactors.Values) changes.Add(v); break;
        }
    }

    /// <summary>Row n shows the description and the value; kind 0 is a percentage, 1 a decimal, 2 a signed whole number.</summary>
    void Write(int n, string descrip, float value, int kind)
    {
        GameObject row;
        if (n < descripRows!.childCount) row = descripRows.GetChild(n).gameObject;
        else row = Instantiate(descripRows.GetChild(0).gameObject, descripRows);
        if (!row.activeSelf) row.SetActive(true);
        while (shown.Count <= n) shown.Add((null, float.NaN, -1));
        var was = shown[n];
        if (ReferenceEquals(was.descrip, descrip) && was.kind == kind && was.value.Equals(value)) return;
        shown[n] = (descrip, value, kind);
        var d = Label(row, "descrip");
        var v = Label(row, "value");
        if (d != null) d.text = descrip;
        if (v != null)
            v.text = kind switch
            {
                0 => value.ToString("0%", CultureInfo.InvariantCulture),
                1 => value.ToString("0.0", CultureInfo.InvariantCulture),
                _ => ((int)value).ToString(signedFormat, CultureInfo.InvariantCulture),
            };
    }

    static UIText? Label(GameObject row, string name) => row.transform.Find(name)?.gameObject.GetComponent<UIText>();
}
