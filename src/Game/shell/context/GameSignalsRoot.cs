using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// On the scene's root object. Its Awake builds the whole injection context synchronously, before any
/// other component of the scene starts, from the scene the builder hands it before activating the root.
/// </summary>
public sealed class GameSignalsRoot : ContextView
{
    /// <summary>The shell's scene objects whose services the context binds.</summary>
    public GameScene? scene;

    protected override void Awake()
    {
        if (context == null) new GameSignalsContext(this);
    }
}
