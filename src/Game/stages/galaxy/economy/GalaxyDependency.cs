namespace SevenAges.Game.Galaxy;

/// <summary>A factory recipe: the two input elements and how much product a unit of each makes.</summary>
public struct GalaxyDependency
{
    public GameResourceType[] dependents;
    public float outputRatio;

    public GalaxyDependency(GameResourceType a, GameResourceType b, float outputRatio)
    {
        dependents = new[] { a, b };
        this.outputRatio = outputRatio;
    }
}
