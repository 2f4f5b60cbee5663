/*
 * Checks that a sprite's texture scroll is a speed multiplied by game time, and that a round mask
 * changes the drawn outline but not the texture mapping. Each test sets the scroll vector on the
 * material, steps the world so that time passes, then submits the renderer to its own draw list
 * and reads the first command.
 */
using System.Numerics;

namespace SevenAges.Engine.Tests.Rendering;

public sealed class SpriteScrollTests
{
    static SpriteRenderer Sprite4(World world)
    {
        var r = new GameObject("Bands").AddComponent<SpriteRenderer>();
        r.sprite = Sprite.Create(new Texture2D(4, 4) { wrapMode = TextureWrapMode.Repeat }, 4f);
        return r;
    }

    [Fact]
    public void A_scroll_vector_moves_the_texture_with_game_time_and_copies_keep_it()
    {
        using var world = new World();
        var r = Sprite4(world);
        r.material.SetVector(SpriteRenderer.TextureScrollProperty, new Vector4(0.25f, 0f, 0f, 0f));
        for (int i = 0; i < 60; i++) world.Step(1f / 60f);
        var list = new DrawList();
        r.Submit(list);
        // A quarter width a second; the offset wraps to stay within one turn.
        Assert.Equal(Time.time * 0.25f % 1f, list.Commands[0].uv.x, 3);
        Assert.Equal(0f, list.Commands[0].uv.y);

        var copy = new Material(r.material);
        Assert.Equal(new Vector4(0.25f, 0f, 0f, 0f), copy.GetVector(SpriteRenderer.TextureScrollProperty));
        Assert.False(new Material().HasVector(SpriteRenderer.TextureScrollProperty));
    }

    [Fact]
    public void A_round_mask_draws_the_ellipse_inside_the_quad_with_the_quads_texture_mapping()
    {
        using var world = new World();
        var r = Sprite4(world);
        r.roundMask = true;
        r.size = new Vector2(2f, 2f);
        // Size 2 by 2 around x 3 gives radii of 1: (3.95, 0) is 0.95 from the centre, while (3.9,
        // 0.9) is about 1.27 away, inside the quad's corner but outside the ellipse.
        r.transform.position = new Vector3(3f, 0f, 0f);
        r.material.SetVector(SpriteRenderer.TextureScrollProperty, new Vector4(0.5f, 0f, 0f, 0f));
        world.Step(1f);
        var list = new DrawList();
        r.Submit(list);
        var c = list.Commands[0];
        Assert.Equal(DrawKind.Mesh, c.kind);
        var mesh = new MeshBuilder();
        Tessellator.Tessellate(c, list, mesh);
        Assert.True(mesh.Covers(new Vector2(3f, 0f)));
        Assert.True(mesh.Covers(new Vector2(3.95f, 0f)));
        Assert.False(mesh.Covers(new Vector2(3.9f, 0.9f)));
        float shift = Time.time * 0.5f % 1f;
        var v = list.VerticesOf(c);
        // Vertex 0 is the centre and vertex 1 the rightmost rim point. The shift is added to both
        // unwrapped, so 0.25 would give 0.75 and 1.25.
        Assert.Equal(new Vector2(0.5f + shift, 0.5f), v[0].uv);
        Assert.Equal(new Vector2(1f + shift, 0.5f), v[1].uv);
    }
}
