using SevenAges.Engine;

namespace SevenAges.Game.Creatures;

/// <summary>Stretches a piece of scenery drawn for the reference width so it spans one scene of the actual camera.</summary>
public class SceneWidthFitter : InjectedView
{
    public const float referenceWidth = 5.625f;
    [Inject] public CameraService? cameraService { get; private set; }
    float applied;

    protected override void Update()
    {
        if (cameraService == null) return;
        float w = cameraService.cameraWorldRect.width;
        if (w <= 0f || w == applied) return;
        applied = w;
        transform.localScale = transform.localScale with { X = w / referenceWidth };
    }
}
