using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>The dot of one background star.</summary>
public class BgStar : Component
{
    public ColorFader? colorFader;
    public ShapeRenderer? spriteRenderer;

    /// <summary>Colours the dot with the star palette's background entry.</summary>
    public void UpdateDisplay(ColorPalette? palette)
    {
        if (spriteRenderer != null && palette != null && palette.Count > 7) spriteRenderer.color = palette[7];
    }
}
