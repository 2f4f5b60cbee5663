namespace SevenAges.Engine.Tests.Serialization;

/// <summary>A saveable class that no fixture root declares; a file naming it must never create it.</summary>
[Serializable]
public class FixtureOuter
{
    public static int constructed;
    public int id;
    public FixtureOuter() { constructed++; }
}
