using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// Base of the game's scene components that receive injection. Awake registers with the context and
/// fills the [Inject] members, so an override calls base.Awake() before subscribing to signals; an
/// override of Start or OnDestroy calls the base too (late registration, unregistration). A view
/// subscribes with Listen, which takes the listener off when the view is destroyed; a hand-written
/// AddListener/RemoveListener pair is for a listener that must come off earlier.
/// </summary>
public abstract class InjectedView : View
{
}
