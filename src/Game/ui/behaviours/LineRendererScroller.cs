using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Scrolls the texture of a line along it at <see cref="scrollSpeed"/> per second of game time, one repeat per line width.</summary>
public class LineRendererScroller : Component
{
    public float scrollSpeed = 0.5f;
    public Material? mat;
    LineRenderer? line;

    protected override void Awake() => line = GetComponent<LineRenderer>();

    protected override void Update()
    {
        if (mat == null || line == null) return;
        float width = line.widthMultiplier;
        mat.mainTextureScale = new Vector2(width != 0f ? 1f / width : 1f, 1f);
        mat.mainTextureOffset = new Vector2(mat.mainTextureOffset.X - scrollSpeed * Time.deltaTime, mat.mainTextureOffset.Y);
    }
}
