using System.Numerics;

namespace SevenAges.Engine.Ui;

/// <summary>One vertex of an interface mesh: position in the rectangle's local space, colour, texture coordinate.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Color color;
    public Vector2 uv0;

    public UIVertex(Vector3 position, Color color, Vector2 uv0) { this.position = position; this.color = color; this.uv0 = uv0; }

    public static UIVertex simpleVert => new(Vector3.Zero, Color.white, Vector2.Zero);
}
