namespace SevenAges.Game.Civilisation;

public partial class HexCity
{
    /// <summary>One of the eight health or happiness levels: the lowest score it starts at and what it does to the rates.</summary>
    public readonly record struct CityThresholdLevel(int threshold, int lvl, string title, string descrip, float growthRateMultiplier, float productivityMultiplier);
}
