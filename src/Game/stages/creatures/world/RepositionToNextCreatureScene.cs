using SevenAges.Engine;

namespace SevenAges.Game.Creatures;

/// <summary>Keeps a decoration repeating ahead of the walk: once two screens behind, it jumps four ahead.</summary>
public class RepositionToNextCreatureScene : InjectedView
{
    [Inject] public CameraService? cameraService { get; private set; }
    public int scenesToLeftThreshold = 2;
    public int scenesToMoveRight = 4;

    protected override void Update()
    {
        if (cameraService == null) return;
        float w = cameraService.cameraWorldRect.width;
        if (w <= 0f) return;
        var p = transform.position;
        if (p.X < -w * scenesToLeftThreshold) transform.position = p with { X = p.X + w * scenesToMoveRight };
    }
}
