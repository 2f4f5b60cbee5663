namespace SevenAges.Game.Galaxy;

/// <summary>One saved build-queue entry: queued, then started (paid), then finished and applied.</summary>
[Serializable]
public class GalaxyBuildingData
{
    public GalaxyBuildingId buildingId;
    /// <summary>0 to 1.</summary>
    public float progress;
    /// <summary>Its costs have been paid.</summary>
    public bool started;
    public bool finished;
}
