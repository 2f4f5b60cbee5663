using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

/// <summary>
/// Runs each live grid's chunk culling in the render phase, just before the render pass: the camera has made its
/// last move of the frame by then, so a chunk coming into view draws in that same frame. Made for a world the first
/// time a grid makes its chunks; a destroyed grid drops out.
/// </summary>
public sealed class HexMapCulling : IFrameSystem
{
    readonly World world;
    readonly List<HexGrid> grids = new();

    HexMapCulling(World world) { this.world = world; }

    public static HexMapCulling Of(World world) => world.GetService(static w => new HexMapCulling(w));

    public int Order => RenderSystem.RenderOrder - 1;

    public void Add(HexGrid grid)
    {
        if (!grids.Contains(grid)) grids.Add(grid);
    }

    public void Render()
    {
        RenderSystem? render = null;
        for (int i = grids.Count - 1; i >= 0; i--)
        {
            var grid = grids[i];
            if (grid.isDestroyed) { grids.RemoveAt(i); continue; }
            render ??= RenderSystem.Of(world);
            grid.CullChunks(render);
        }
    }
}
