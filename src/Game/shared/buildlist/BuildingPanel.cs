using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Shared;

/// <summary>
/// The build-list screen: the entries that can be built, the numbered queue and the finished items behind a
/// second tab. It does not know what it lists: callers fill each entry through an initialiser. The galaxy's
/// queue operations are its other half, in the galaxy's folder.
/// </summary>
public partial class BuildingPanel : Component
{
    public RectTransform? queueTransform, buildListTransform, buildCompletedListTransform;
    public UIText? emptyStateText;
    public UITabView? tabs;
    public bool useCompletedList = true;
    public ResourceLoaderService? loader;
    public readonly List<BuildingSelectionDisplay> selectionDisplays = new();
    /// <summary>Makes one entry under the given parent; the scene sets them.</summary>
    public Func<Transform, BuildingSelectionDisplay>? selectionTemplate, queueTemplate;
    public Func<Transform, BuildingCreatedDisplay>? createdTemplate;

    readonly List<BuildingSelectionDisplay> queueDisplays = new();

    public int selectionDisplayCount => selectionDisplays.Count;
    public IReadOnlyList<BuildingSelectionDisplay> queueEntries => queueDisplays;

    protected override void Awake()
    {
        if (!useCompletedList) tabs?.HideTabs();
    }

    public BuildingSelectionDisplay? CreateBuildListItem(Action<BuildingSelectionDisplay> init)
    {
        if (selectionTemplate == null || buildListTransform == null) return null;
        var entry = selectionTemplate(buildListTransform);
        init(entry);
        entry.isQueueDisplay = false;
        entry.loader = loader;
        entry.Init();
        selectionDisplays.Add(entry);
        emptyStateText?.gameObject.SetActive(false);
        return entry;
    }

    public void CreateOrUpdateBuildListItem(int index, Action<BuildingSelectionDisplay> init)
    {
        if (index >= selectionDisplays.Count) { CreateBuildListItem(init); return; }
        var entry = selectionDisplays[index];
        init(entry);
        entry.Init();
    }

    public void RemoveBuildListItem(int index)
    {
        if (index < 0 || index >= selectionDisplays.Count)
        {
            Log.Warning("Cannot remove build list item " + index + " of " + selectionDisplays.Count);
            return;
        }
        Destroy(selectionDisplays[index].gameObject);
        selectionDisplays.RemoveAt(index);
    }

    public BuildingCreatedDisplay? CreateCompletedListItem(Action<BuildingCreatedDisplay> init)
    {
        if (createdTemplate == null || buildCompletedListTransform == null) return null;
        var entry = createdTemplate(buildCompletedListTransform);
        init(entry);
        entry.loader = loader;
        entry.Init();
        return entry;
    }

    public BuildingSelectionDisplay? CreateQueueSelection(Action<BuildingSelectionDisplay> init)
    {
        if (queueTemplate == null || queueTransform == null) return null;
        var entry = queueTemplate(queueTransform);
        init(entry);
        queueDisplays.Add(entry);
        entry.order = queueDisplays.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        entry.isQueueDisplay = true;
        entry.loader = loader;
        entry.Init();
        return entry;
    }

    public void RemoveQueueDisplay(int index)
    {
        if (index < 0 || index >= queueDisplays.Count) return;
        for (int i = index + 1; i < queueDisplays.Count; i++)
        {
            queueDisplays[i].order = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            queueDisplays[i].UpdateText();
        }
        var gone = queueDisplays[index];
        queueDisplays.RemoveAt(index);
        DestroyImmediate(gone.gameObject);
    }

    public void Clear()
    {
        DestroyEntries(queueTransform);
        DestroyEntries(buildListTransform);
        DestroyEntries(buildCompletedListTransform);
        selectionDisplays.Clear();
        queueDisplays.Clear();
    }

    /// <summary>
    /// Empties the queue and the completed list but keeps the available entries, which the next refresh rewrites
    /// in place (<see cref="CreateOrUpdateBuildListItem"/>): reopening a long list then makes nothing new.
    /// </summary>
    public void ClearQueueAndCompleted()
    {
        DestroyEntries(queueTransform);
        DestroyEntries(buildCompletedListTransform);
        queueDisplays.Clear();
    }

    // Hidden at once, destroyed at the end of the frame.
    static void DestroyEntries(Transform? parent)
    {
        if (parent == null) return;
        for (int i = parent.childCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).gameObject;
            child.SetActive(false);
            Destroy(child);
        }
    }

    /// <summary>
    /// Lays out the texts and builds the shapes of available entries <paramref name="from"/> to <paramref name="to"/>
    /// (not included) while the screen is hidden, so its first frame only draws them.
    /// </summary>
    public void PrepareDrawing(int from, int to)
    {
        to = Math.Min(to, selectionDisplays.Count);
        for (int i = Math.Max(0, from); i < to; i++)
        {
            var entry = selectionDisplays[i];
            foreach (var shadow in entry.GetComponentsInChildren<TextShadow>(true)) shadow.Sync();
            foreach (var graphic in entry.GetComponentsInChildren<Graphic>(true))
            {
                if (graphic is UIText text) text.ForceMeshUpdate();
                else graphic.Rebuild();
            }
        }
    }

    public void ShowEmptyMessage(string text)
    {
        if (emptyStateText == null) return;
        emptyStateText.text = text;
        emptyStateText.gameObject.SetActive(true);
    }
}
