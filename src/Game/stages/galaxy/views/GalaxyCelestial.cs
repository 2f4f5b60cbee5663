using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>What a star view and a body view share: the services they read, their fader, main disc and display.</summary>
public abstract class GalaxyCelestial : InjectedView
{
    [Inject] public StageRulesService stageRules { get; private set; } = null!;
    [Inject] public StageSevenDataModel stageSevenData { get; private set; } = null!;
    [Inject] public ResourceLoaderService loader { get; private set; } = null!;

    public ColorFader? colorFader;
    public ShapeRenderer? baseShapeRenderer;
    /// <summary>The child that carries the look and is scaled.</summary>
    public GameObject? display;
}
