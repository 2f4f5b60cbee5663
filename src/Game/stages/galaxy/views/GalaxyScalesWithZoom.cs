using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>Keeps an object's scale fitting the view mode, so markers stay readable as the camera zooms.</summary>
public class GalaxyScalesWithZoom : InjectedView
{
    [Inject] public StageSevenDataModel stageSevenData { get; private set; } = null!;

    Transform? overrideTransform_;
    public Transform? overrideTransform
    {
        get => overrideTransform_;
        set { overrideTransform_ = value; WakeUpdates(); }
    }

    public static readonly IReadOnlyDictionary<GalaxyViewMode, float> scaleTable = new Dictionary<GalaxyViewMode, float>
    {
        [GalaxyViewMode.Galaxy] = 1f,
        [GalaxyViewMode.System] = 0.2f,
        [GalaxyViewMode.Planet] = 0.05f,
    };

    IReadOnlyDictionary<GalaxyViewMode, float> scales_ = scaleTable;
    /// <summary>This object's scale in each view; the shared table unless its builder gives another.</summary>
    public IReadOnlyDictionary<GalaxyViewMode, float> scales
    {
        get => scales_;
        set { scales_ = value; WakeUpdates(); }
    }

    // The tables are fixed, so each object looks its scale up again only when the view mode or its table changes.
    IReadOnlyDictionary<GalaxyViewMode, float>? lookedUpIn;
    GalaxyViewMode lookedUpMode;
    float lookedUpScale;

    /// <summary>Counts the scales set, in every world: the ships' culling reads the ships' scales again when it moves.</summary>
    internal static int scalesSet;

    // Its place in the watch's list of sleepers, -1 when awake.
    internal int watchSlot = -1;

    protected override void LateUpdate()
    {
        if (stageSevenData == null) return;
        var target = overrideTransform_ ?? transform;
        var table = scales_ ?? scaleTable;
        var mode = stageSevenData.viewMode;
        if (!ReferenceEquals(table, lookedUpIn) || mode != lookedUpMode)
        {
            lookedUpScale = table.TryGetValue(mode, out var v) ? v : 1f;
            lookedUpIn = table;
            lookedUpMode = mode;
        }
        float s = lookedUpScale;
        if (target.localScale.X != s)
        {
            target.localScale = new Vector3(s, s, s);
            Interlocked.Increment(ref scalesSet);
        }
        // Set, it stays so until the view mode changes: the watch wakes it before the next LateUpdate that would differ.
        if (World.Current is { } world) ZoomScaleWatch.Of(world).Sleep(this);
    }

    protected override void OnDisable()
    {
        if (World.Current is { } world) ZoomScaleWatch.Of(world).Forget(this);
        base.OnDisable();
    }
}
