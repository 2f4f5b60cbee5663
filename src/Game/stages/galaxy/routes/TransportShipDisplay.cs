using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// A transport's cargo gauge: a bar in the route colour beside the hull, filled from the bottom as it carries more.
/// While its ship is out of view its updates sleep (<see cref="GalaxyShipCulling"/>), and it is brought up to date
/// as the ship comes back into view, before anything of it is drawn.
/// </summary>
public class TransportShipDisplay : Component
{
    public ShapeRenderer? background;
    public ShapeRenderer? fillBar;
    public ShapeRenderer? shipRenderer;
    public Color color = new(0.5f, 0.5f, 0.5f, 1f);
    public Color fillColor = Color.white;
    /// <summary>0 to 1.</summary>
    public float fillAmt = 0.5f;

    protected override void LateUpdate() => Apply();

    internal void Apply()
    {
        if (background == null || fillBar == null || shipRenderer == null) return;
        // Alpha belongs to whoever fades the ships (the route editor does).
        background.color = color.SetA(background.color.a);
        shipRenderer.color = color.SetA(shipRenderer.color.a);
        float full = background.size.Y;
        float h = Math.Clamp(fillAmt, 0f, 1f) * full;
        if (fillBar.size.Y != h) fillBar.size = new Vector2(fillBar.size.X, h);
        fillBar.color = fillColor.SetA(background.color.a);
        var bgPos = background.transform.localPosition;
        var want = new Vector3(bgPos.X, bgPos.Y - full / 2f + h / 2f, bgPos.Z);
        if (fillBar.transform.localPosition != want) fillBar.transform.localPosition = want;
    }
}
