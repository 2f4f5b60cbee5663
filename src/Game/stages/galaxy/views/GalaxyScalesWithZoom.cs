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

    protected override void LateUpdate()
    {
        if (stageSevenData == null) return;
        var target = overrideTransform ?? transform;
        float s = (scales ?? scaleTable).TryGetValue(stageSevenData.viewMode, out var v) ? v : 1f;
        if (target.localScale.X != s) target.localScale = new Vector3(s, s, s);
    }
}
