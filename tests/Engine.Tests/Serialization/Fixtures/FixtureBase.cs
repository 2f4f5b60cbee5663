/*
 * Gives FixtureRoot an inherited field and an inherited property to save.
 */
namespace SevenAges.Engine.Tests.Serialization;

[Serializable]
public class FixtureBase
{
    public int baseField;
    public string? baseName { get; set; }
}
