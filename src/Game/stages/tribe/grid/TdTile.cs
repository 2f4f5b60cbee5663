using SevenAges.Engine;

namespace SevenAges.Game.Tribe;

/// <summary>
/// One cell of the board, owned by the grid. The per-path fields say how to reach each destination;
/// only <see cref="validPath"/> says whether the other two hold for the current board.
/// </summary>
public class TdTile
{
    public Int2 pos;
    public Bounds bounds;
    public bool passable = true;
    public bool buildable = true;
    public GameObject? tileObject;
    public SpriteRenderer? svgRenderer;
    public TileTerrain terrain;
    public TowerView? tower;
    public bool[] validPath = Array.Empty<bool>();
    public Int2[] nextPathPos = Array.Empty<Int2>();
    public int[] pathDist = Array.Empty<int>();

    /// <summary>The tile's centre in the world.</summary>
    public System.Numerics.Vector3 worldPosition => tileObject != null ? tileObject.transform.position : bounds.center;

    public Color color
    {
        get => svgRenderer != null ? svgRenderer.color : Color.white;
        set { if (svgRenderer != null) svgRenderer.color = value; }
    }
}
