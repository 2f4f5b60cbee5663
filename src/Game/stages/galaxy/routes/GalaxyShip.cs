using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// The scene object of one ship record. Made by the stage manager from the record's template; a trip
/// is set up by <see cref="Init"/> and started by <see cref="StartMoving"/>.
/// </summary>
public partial class GalaxyShip : InjectedView
{
    public Galaxy? galaxy;
    public GalaxyShipData data = null!;
    /// <summary>The last set-up found a valid path.</summary>
    public bool validInit;

    public bool Init()
    {
        validInit = data != null && data.ValidatePath(galaxy);
        return validInit;
    }

    public bool StartMoving()
    {
        if (!validInit) return false;
        data.timeTraveling = 0f;
        data.phase = ShipTravelPhase.Accelerating;
        return true;
    }
}
