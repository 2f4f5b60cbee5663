using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// On the scene's root object. Its Awake builds the whole injection context synchronously, before any
/// other component of the scene starts.
/// </summary>
public sealed class GameSignalsRoot : ContextView
{
    protected override void Awake()
    {
        if (context == null) new GameSignalsContext(this);
    }
}
