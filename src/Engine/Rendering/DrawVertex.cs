using System.Numerics;

namespace SevenAges.Engine;

/// <summary>One vertex of a triangle mesh: position (in the command's space), colour, texture coordinate (v up).</summary>
public struct DrawVertex
{
    public Vector2 position;
    public Color color;
    public Vector2 uv;

    public DrawVertex(Vector2 position, Color color, Vector2 uv = default) { this.position = position; this.color = color; this.uv = uv; }
}
