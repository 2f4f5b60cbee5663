using System.Numerics;
using SevenAges.Engine.Ui;

namespace SevenAges.Engine.Tests.Ui;

// Counts what its thread allocates: a busy worker pool beside it could hand that thread work of its own.
[Collection(OneAtATimeCollection.Name)]
public sealed class ClippedGraphicTests
{
    [Fact]
    public void A_picture_clipped_away_until_now_shows_without_making_its_mesh_in_that_frame()
    {
        using var f = new UiFixture();
        var mask = f.Rect("Mask", null, 200, 200);
        mask.gameObject.AddComponent<RectMask2D>();
        VectorImage Picture(string name)
        {
            var img = f.Add<VectorImage>(name, mask, 180, 40);
            img.shape = VectorShape.RoundedRect(20f, Color.white);
            return img;
        }
        // A bar's fill waiting outside its track, beside a picture as large that the frame draws now.
        var shown = Picture("Shown");
        var fill = Picture("Fill");
        fill.rectTransform!.anchoredPosition = new Vector2(-400, 0);
        for (int i = 0; i < 3; i++) f.Step();
        Assert.DoesNotContain(RenderSystem.Of(f.world).drawList.ScreenCommands.ToArray(), c => c.source == fill);

        shown.gameObject.SetActive(false);
        long before = ThreadAllocations.Start();
        fill.rectTransform!.anchoredPosition = Vector2.Zero;
        f.Step();
        long allocated = ThreadAllocations.Since(before);

        var drawn = RenderSystem.Of(f.world).drawList.ScreenCommands.ToArray().Single(c => c.source == fill);
        Assert.True(drawn.vertexCount > 16, "the rounded picture draws in full");
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void A_picture_squeezed_to_nothing_until_now_shows_without_growing_its_mesh_in_that_frame()
    {
        using var f = new UiFixture();
        // A bar's fill at an empty amount: its picture and highlight have no width, and draw nothing.
        var fill = f.Add<VectorImage>("Fill", null, 0, 40);
        fill.shape = VectorShape.RoundedRect(20f, Color.white, 3f, Color.black);
        for (int i = 0; i < 3; i++) f.Step();
        Assert.DoesNotContain(RenderSystem.Of(f.world).drawList.ScreenCommands.ToArray(), c => c.source == fill);

        long before = ThreadAllocations.Start();
        fill.rectTransform!.sizeDelta = new Vector2(180, 40);
        f.Step();
        long allocated = ThreadAllocations.Since(before);

        var drawn = RenderSystem.Of(f.world).drawList.ScreenCommands.ToArray().Single(c => c.source == fill);
        Assert.True(drawn.vertexCount > 16, "the rounded picture and its outline draw in full");
        Assert.Equal(0L, allocated);
    }
}
