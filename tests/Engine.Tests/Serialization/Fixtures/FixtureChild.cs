/*
 * Forms a graph node whose links allow sharing, cycles and self references.
 */
namespace SevenAges.Engine.Tests.Serialization;

[Serializable]
public class FixtureChild
{
    public int id;
    public string? label;
    public FixtureChild? next;
    public List<FixtureChild> children = new();
    public float weight { get; set; }
}
