/*
 * Shows a caller's list of resource records as a row of entry objects matched by position: entry 0
 * takes record 0 whatever its kind, so when the order changes the same objects carry other
 * records. UpdateResourceStack is the way in; it sorts, fills entries or makes new ones through
 * Make, then destroys the surplus. TearDownResourceStack empties the row, and the next update with
 * records builds it again. The template and the parent must be set before the first record
 * arrives.
 */
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// A horizontally scrolling list of resource entries, largest stock first. It reuses its entry objects and
/// makes or destroys only the difference, so a list refreshed every frame allocates nothing once steady.
/// </summary>
public class GalaxyResourceStack : Component
{
    public string stackName = "";
    public GameObject? resourceStack;
    public GameObject? resourceDisplayTemplate;
    public GameObject? emptyPlaceholder;
    public Transform? contentParent;
    public ScrollRect? scroll;
    public Action? OnImportExportChanged;

    readonly List<GalaxyResourceDisplayBase> resourceDisplays = new();

    public IReadOnlyList<GalaxyResourceDisplayBase> displays => resourceDisplays;

    static readonly Dictionary<GameResourceType, int> displayRank = BuildRank();
    // Equal amounts keep the display order of kinds, so entries never swap places between frames.
    static readonly Comparison<GalaxyResource> byAmount = (a, b) =>
    {
        // Comparing b with a puts larger amounts first: 9 against 5 sorts the 9 ahead.
        int c = b.amount.CompareTo(a.amount);
        return c != 0 ? c : Rank(a.type).CompareTo(Rank(b.type));
    };

    static Dictionary<GameResourceType, int> BuildRank()
    {
        var d = new Dictionary<GameResourceType, int>(GameResource.gameResourceTypeComparer);
        for (int i = 0; i < GalaxyResource.GalaxyResourceTypes.Length; i++) d[GalaxyResource.GalaxyResourceTypes[i]] = i;
        return d;
    }

    /// <summary>
    /// A kind outside GalaxyResourceTypes gets the last rank, so among equal amounts it follows the
    /// listed kinds.
    /// </summary>
    static int Rank(GameResourceType t) => displayRank.TryGetValue(t, out int i) ? i : int.MaxValue;

    /// <summary>Sorts <paramref name="list"/> in place and shows it, with the yearly changes when given.</summary>
    public void UpdateResourceStack(List<GalaxyResource>? list, Dictionary<GameResourceType, GameResource>? deltas)
    {
        if (resourceStack != null && !resourceStack.activeSelf) resourceStack.SetActive(true);
        if (list == null || list.Count == 0)
        {
            if (emptyPlaceholder != null && !emptyPlaceholder.activeSelf) emptyPlaceholder.SetActive(true);
            return;
        }
        if (emptyPlaceholder != null && emptyPlaceholder.activeSelf) emptyPlaceholder.SetActive(false);
        list.Sort(byAmount);
        for (int i = 0; i < list.Count; i++)
        {
            if (i >= resourceDisplays.Count)
            {
                var made = Make();
                // Make is reached only once the existing entries are used up, so there is no
                // surplus to trim when this returns early.
                if (made == null) return;
                resourceDisplays.Add(made);
            }
            var d = resourceDisplays[i];
            d.resourceDeltas = deltas;
            // Passed on at each update, so a callback set or replaced after an entry was made
            // still reaches it.
            d.OnImportExportChanged = OnImportExportChanged;
            d.resource = list[i];
        }
        // From the end, so RemoveAt shifts no index still to visit: with five entries and three
        // records, 4 goes, then 3.
        for (int i = resourceDisplays.Count - 1; i >= list.Count; i--)
        {
            if (resourceDisplays[i] != null) Destroy(resourceDisplays[i].gameObject);
            resourceDisplays.RemoveAt(i);
        }
    }

    GalaxyResourceDisplayBase? Make()
    {
        if (resourceDisplayTemplate == null || contentParent == null)
        {
            Log.Error("A resource list has no entry template");
            return null;
        }
        var go = Instantiate(resourceDisplayTemplate, contentParent);
        go.SetActive(true);
        var d = go.GetComponentInChildren<GalaxyResourceDisplayBase>(true);
        if (d == null)
        {
            Log.Error("A resource list's entry template has no resource display");
            Destroy(go);
            return null;
        }
        // The prefix is in place before UpdateResourceStack gives the entry its first record.
        d.stringNamespace = stackName;
        d.OnImportExportChanged = OnImportExportChanged;
        return d;
    }

    public void TearDownResourceStack()
    {
        resourceStack?.SetActive(false);
        foreach (var d in resourceDisplays) if (d != null) Destroy(d.gameObject);
        resourceDisplays.Clear();
    }

    public void ScrollToBeginning()
    {
        if (scroll == null) { Log.Warning("Resource stack scroll view is not set"); return; }
        scroll.horizontalNormalizedPosition = 0f;
    }
}
