using System.Globalization;
using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

public partial class HexGrid
{
    /// <summary>Cells a side of a chunk: the cell views are grouped under one object per square of the map.</summary>
    public const int chunkSize = 10;
    /// <summary>
    /// How far past its cells' centres a chunk's views may draw: the hexagon, feature, resource, building, label
    /// and yield icons all stay within about 0.6 of their cell's centre.
    /// </summary>
    public const float chunkMargin = 1f;

    GameObject?[] chunks = [];
    Rect[] chunkBounds = [];
    bool[] chunkHidden = [];
    int chunkColumns;

    /// <summary>The chunk objects made so far (none where no view was spawned yet), row by row of chunks.</summary>
    public ReadOnlySpan<GameObject?> Chunks => chunks;

    /// <summary>A chunk's box in the cell holder's space: its cells' centres and the margin their views draw in.</summary>
    public Rect ChunkBounds(int chunk) => chunkBounds[chunk];

    /// <summary>The chunk that holds the cell's view, made under the cell holder the first time a view needs it.</summary>
    GameObject? ChunkOf(HexCell cell)
    {
        if (cellHolder == null) return null;
        var c = cell.coordinates;
        int column = c.X + c.Z / 2, row = c.Z;
        if (column < 0 || column >= width || row < 0 || row >= height) return cellHolder;
        if (chunks.Length == 0)
        {
            chunkColumns = (width + chunkSize - 1) / chunkSize;
            int count = chunkColumns * ((height + chunkSize - 1) / chunkSize);
            chunks = new GameObject?[count];
            chunkBounds = new Rect[count];
            chunkHidden = new bool[count];
            if (World.Current is { } world) HexMapCulling.Of(world).Add(this);
        }
        int cx = column / chunkSize, cz = row / chunkSize, k = cx + cz * chunkColumns;
        if (chunks[k] is { isDestroyed: false } made) return made;
        var chunk = GameObject.NewChild(string.Format(CultureInfo.InvariantCulture, "Chunk {0},{1}", cx, cz), cellHolder.transform);
        chunks[k] = chunk;
        chunkHidden[k] = false;
        chunkBounds[k] = BoundsOfChunk(cx, cz);
        return chunk;
    }

    Rect BoundsOfChunk(int cx, int cz)
    {
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        for (int row = cz * chunkSize; row < Math.Min(height, (cz + 1) * chunkSize); row++)
            for (int column = cx * chunkSize; column < Math.Min(width, (cx + 1) * chunkSize); column++)
            {
                var p = HexCoordinates.FromOffsetCoordinates(column, row).LocalPosition;
                xMin = Math.Min(xMin, p.X);
                yMin = Math.Min(yMin, p.Y);
                xMax = Math.Max(xMax, p.X);
                yMax = Math.Max(yMax, p.Y);
            }
        return Rect.MinMax(xMin - chunkMargin, yMin - chunkMargin, xMax + chunkMargin, yMax + chunkMargin);
    }

    void ForgetChunks()
    {
        chunks = [];
        chunkBounds = [];
        chunkHidden = [];
    }

    /// <summary>
    /// Leaves every chunk that no camera can see out of the render pass, and brings back the ones it can: run just
    /// before the pass, after everything that moves the camera. The game has one camera; with none (nothing is culled
    /// then) or several, every chunk stays in.
    /// </summary>
    public void CullChunks(RenderSystem render)
    {
        // An inactive map draws nothing either way; its chunks are looked at again once it shows.
        if (cellHolder == null || !cellHolder.activeInHierarchy) return;
        var cam = render.CameraCount == 1 ? render.MainCamera : null;
        var view = cam != null ? cam.worldRect : default;
        var toWorld = cellHolder.transform.localToWorld2D;
        for (int k = 0; k < chunks.Length; k++)
        {
            var chunk = chunks[k];
            if (chunk == null || chunk.isDestroyed) continue;
            bool hide = cam != null && !Overlaps(chunkBounds[k].TransformBounds(toWorld), view);
            if (hide == chunkHidden[k]) continue;
            chunkHidden[k] = hide;
            if (hide) render.Hide(chunk);
            else render.Show(chunk);
        }
    }

    // Edges touching count as seen, as in the render pass's own test.
    static bool Overlaps(Rect a, Rect b) => a.xMax >= b.xMin && a.xMin <= b.xMax && a.yMax >= b.yMin && a.yMin <= b.yMax;
}
