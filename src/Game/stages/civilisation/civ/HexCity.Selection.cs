namespace SevenAges.Game.Civilisation;

public partial class HexCity
{
    /// <summary>The city screen is choosing this city's scout target.</summary>
    public bool selectingScout;
    /// <summary>The city screen is choosing the target of the settler just queued.</summary>
    public bool selectingSettler;
    /// <summary>Sent a scout since the stage was set up in this run (not saved).</summary>
    public bool hasScoutedThisSession;
}
