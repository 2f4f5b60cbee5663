using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// The resource picker. It opens on <see cref="SelectGalaxyResourceSignal"/> with one entry per offered kind
/// (and a clear entry when asked), answers with <see cref="GalaxyResourceSelectedSignal"/> or
/// <see cref="GalaxyResourceSelectCancelSignal"/>, and keeps nothing between uses: entries are made on
/// opening and destroyed on the answer.
/// </summary>
public class GalaxyResourceSelect : InjectedView
{
    [Inject] public SelectGalaxyResourceSignal selectResource { get; private set; } = null!;
    [Inject] public GalaxyResourceSelectedSignal resourceSelected { get; private set; } = null!;
    [Inject] public GalaxyResourceSelectCancelSignal resourceSelectCancel { get; private set; } = null!;

    public GameObject? resourceSelection;
    public Transform? content;
    public GameObject? resourceSelectionTemplate, clearResourceSelectionTemplate;
    public ShinyButton? cancelButton;

    readonly List<GameObject> entries = new();

    public bool isOpen => resourceSelection != null && resourceSelection.activeSelf;
    public IReadOnlyList<GameObject> entryObjects => entries;

    protected override void Awake()
    {
        base.Awake();
        Listen(selectResource, Open);
        cancelButton?.onClick.AddListener(OnCancel);
    }

    void Open(Func<GameResourceType, bool>? filter, bool clearable)
    {
        // A second request replaces the first's entries rather than stacking them.
        DestroyEntries();
        if (content == null) { Log.Error("The resource picker has no content"); return; }
        if (clearable && clearResourceSelectionTemplate != null)
        {
            var clear = Instantiate(clearResourceSelectionTemplate, content);
            clear.SetActive(true);
            clear.GetComponentInChildren<ShinyButton>(true)?.onClick.AddListener(() => SelectResource(null));
            entries.Add(clear);
        }
        if (resourceSelectionTemplate != null)
            foreach (var kind in GalaxyResource.GalaxyResourceTypes)
            {
                if (filter != null && !filter(kind)) continue;
                var entry = Instantiate(resourceSelectionTemplate, content);
                entry.SetActive(true);
                var display = entry.GetComponentInChildren<GalaxyResourceDisplay>(true);
                if (display != null) display.resource = new GalaxyResource { type = kind, amount = 0 };
                var k = kind;
                entry.GetComponentInChildren<ShinyButton>(true)?.onClick.AddListener(() => SelectResource(k));
                entries.Add(entry);
            }
        resourceSelection?.SetActive(true);
        // Over whichever screen asked.
        transform.SetAsLastSibling();
    }

    public void SelectResource(GameResourceType? kind)
    {
        resourceSelection?.SetActive(false);
        DestroyEntries();
        Haptics.LightImpact();
        resourceSelected?.Dispatch(kind);
    }

    public void OnCancel()
    {
        resourceSelection?.SetActive(false);
        DestroyEntries();
        resourceSelectCancel?.Dispatch();
    }

    void DestroyEntries()
    {
        foreach (var e in entries) if (e != null) Destroy(e);
        entries.Clear();
    }
}
