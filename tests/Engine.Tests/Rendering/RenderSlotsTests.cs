namespace SevenAges.Engine.Tests.Rendering;

// Counts what its thread allocates: a busy worker pool beside it could hand that thread work of its own.
[Collection(SevenAges.Tests.OneAtATimeCollection.Name)]
public sealed class RenderSlotsTests : IDisposable
{
    readonly World world = new() { screenWidth = 400, screenHeight = 800 };
    readonly RenderSystem render;

    public RenderSlotsTests()
    {
        new GameObject("Camera").AddComponent<Camera>().orthographicSize = 4;
        render = RenderSystem.Of(world);
    }

    public void Dispose() => world.Dispose();

    string Drawn() => string.Join(" ", render.drawList.Commands.ToArray().Select(c => ((Component)c.source!).name));

    /// <summary>
    /// Renderers switched off and on again frame after frame, as ships set out and arrive, each leave a hole and take
    /// a slot at the end; too few holes to be squeezed out at the render, the list would double its arrays with them.
    /// It squeezes them out before it grows, so the trading allocates nothing, and the draw order is the enabling order.
    /// (90 renderers: few enough that the world's own list of enabled components stays in its array meanwhile.)
    /// </summary>
    [Fact]
    public void Renderers_switched_off_and_on_again_reuse_the_holes_they_leave_and_draw_in_their_enabling_order()
    {
        var dots = new List<ShapeRenderer>();
        for (int i = 0; i < 90; i++) dots.Add(new GameObject("d" + i).AddComponent<ShapeRenderer>());
        for (int i = 0; i < 5; i++) world.Step();
        var order = new List<ShapeRenderer>(dots);

        void Trade(int round)
        {
            for (int k = 0; k < 5; k++)
            {
                var d = order[(round * 7 + k * 13) % order.Count];
                d.gameObject.SetActive(false);
                d.gameObject.SetActive(true);
                order.Remove(d);
                order.Add(d);
            }
            world.Step();
        }
        Trade(0);
        long before = ThreadAllocations.Start();
        for (int round = 1; round < 80; round++) Trade(round);
        long allocated = ThreadAllocations.Since(before);
        Assert.Equal(0, allocated);
        Assert.Equal(string.Join(" ", order.Select(d => d.name)), Drawn());
        Assert.Equal(90, render.RendererCount);
    }
}
