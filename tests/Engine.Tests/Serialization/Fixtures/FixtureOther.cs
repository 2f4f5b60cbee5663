/*
 * Holds one int that starts at 3, not 0.
 */
namespace SevenAges.Engine.Tests.Serialization;

[Serializable]
public class FixtureOther
{
    public int value = 3;
}
