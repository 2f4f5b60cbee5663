namespace SevenAges.Game.Civilisation;

/// <summary>One entry of the research queue.</summary>
[Serializable]
public class TechBuildingData
{
    public HexTechId techId;
    /// <summary>0 to 1.</summary>
    public float progress;
    public bool finished;
}
