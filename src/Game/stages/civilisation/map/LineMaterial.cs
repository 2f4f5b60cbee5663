using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

/// <summary>The look of one kind of map line: its colour and width.</summary>
public sealed class LineMaterial
{
    public Color color = Color.white;
    public float width = 0.1f;
}
