using SevenAges.Engine;
using SevenAges.Game;
using SevenAges.Game.Shared;

namespace SevenAges.Bench;

/// <summary>
/// A developer load test: fills its parent's rectangle with atoms showing one element, and ten more on each
/// press of its button, to see what drawing and physics cost with many atoms.
/// </summary>
public class PerfTest : InjectedView
{
    [Inject] public SpawnService spawner { get; private set; } = null!;

    public GameObject? atomTemplate;
    public Transform? particleHolder;
    public int startingCount = 100;
    public int startingSize = 6;
    public ShinyButton? addMoreButton;

    Action<GameObject>? onSpawned;

    protected internal override void Start()
    {
        base.Start();
        onSpawned = go => { var r = go.GetComponentInChildren<AtomRenderer>(true); if (r != null) r.size = startingSize; };
        Spawn(startingCount);
        addMoreButton?.onClick.AddListener(() => Spawn(10));
    }

    public void Spawn(int count)
    {
        if (atomTemplate == null || transform.parent is not RectTransform area) return;
        spawner.SpawnObjects(atomTemplate, count, area, particleHolder, null, onSpawned);
    }
}
