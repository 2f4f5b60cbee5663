using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>What a star view and a body view share: the services they read, their fader, main disc and display.</summary>
public abstract class GalaxyCelestial : InjectedView
{
    [Inject] public StageRulesService stageRules = null!;
    [Inject] public StageSevenDataModel stageSevenData = null!;
    [Inject] public ResourceLoaderService loader = null!;

    public ColorFader? colorFader;
    public ShapeRenderer? baseShapeRenderer;
    /// <summary>The child that carries the look and is scaled.</summary>
    public GameObject? display;
}
