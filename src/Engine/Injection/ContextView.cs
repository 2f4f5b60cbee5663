namespace SevenAges.Engine;

/// <summary>The component on the scene's root object that creates and holds the injection context.</summary>
public abstract class ContextView : Component
{
    public Context? context;

    internal World? worldOrNull => gameObjectOrNull?.world;
}
