using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>Keeps an object's scale fitting the view mode, so markers stay readable as the camera zooms.</summary>
public class GalaxyScalesWithZoom : InjectedView
{
    [Inject] public StageSevenDataModel stageSevenData { get; private set; } = null!;
    public Transform? overrideTransform;

    public static readonly IReadOnlyDictionary<GalaxyViewMode, float> scaleTable = new Dictionary<GalaxyViewMode, float>
    {
        [GalaxyViewMode.Galaxy] = 1f,
        [GalaxyViewMode.System] = 0.2f,
        [GalaxyViewMode.Planet] = 0.05f,
    };

    /// <summary>This object's scale in each view; the shared table unless its builder gives another.</summary>
    public IReadOnlyDictionary<GalaxyViewMode, float> scales = scaleTable;

    // The tables are fixed, so each object looks its scale up again only when the view mode or its table changes.
    IReadOnlyDictionary<GalaxyViewMode, float>? lookedUpIn;
    GalaxyViewMode lookedUpMode;
    float lookedUpScale;

    protected override void LateUpdate()
    {
        if (stageSevenData == null) return;
        var target = overrideTransform ?? transform;
        var table = scales ?? scaleTable;
        var mode = stageSevenData.viewMode;
        if (!ReferenceEquals(table, lookedUpIn) || mode != lookedUpMode)
        {
            lookedUpScale = table.TryGetValue(mode, out var v) ? v : 1f;
            lookedUpIn = table;
            lookedUpMode = mode;
        }
        float s = lookedUpScale;
        if (target.localScale.X != s) target.localScale = new Vector3(s, s, s);
    }
}
