namespace SevenAges.Game.Galaxy;

/// <summary>The saved exploration record of one star.</summary>
[Serializable]
public class StarData
{
    public StarExploreStatus exploreStatus;
}
