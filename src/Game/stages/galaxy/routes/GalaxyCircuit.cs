namespace SevenAges.Game.Galaxy;

/// <summary>
/// One connected group of a route's links, walked in a fixed order by that route's transports. Derived from
/// the saved links at every start and after every change; never saved.
/// </summary>
public class GalaxyCircuit
{
    public uint routeId;
    public readonly HashSet<uint> starIds = new();
    /// <summary>The closed walk, in galaxy position units.</summary>
    public float circuitLength;
    /// <summary>0 to 3: a resource, an importer and an exporter of it.</summary>
    public ushort validityScore;
    /// <summary>Transports of each level the circuit should carry; null until logistics first allocates.</summary>
    public Dictionary<GalaxyBuildingId, ushort>? transportAllocation;

    public bool IsValid => validityScore == 3;

    public ushort ShipsNeeded(GalaxyBuildingId transportType) =>
        transportAllocation != null && transportAllocation.TryGetValue(transportType, out var n) ? n : (ushort)0;
}
