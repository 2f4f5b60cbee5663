namespace SevenAges.Game.Galaxy;

/// <summary>
/// The derived circuits of the trade routes, one shared instance of the context. Holds the galaxy of the
/// current start; the circuits themselves come with the trade routes.
/// </summary>
public class GalaxyRouteCache
{
    public Galaxy? galaxy;
}
