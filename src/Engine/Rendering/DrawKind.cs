namespace SevenAges.Engine;

/// <summary>What a draw command draws.</summary>
public enum DrawKind : byte
{
    /// <summary>A textured quad: local rect <c>DrawCommand.rect</c>, uv rect, tint.</summary>
    Sprite,
    /// <summary>A vector shape (DrawList.ShapeOf); Tessellator turns it into triangles.</summary>
    Shape,
    /// <summary>Ready triangles in the list's vertex/index buffers.</summary>
    Mesh,
    /// <summary>Laid-out glyphs in the list's glyph buffer.</summary>
    Text,
}
