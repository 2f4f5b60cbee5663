/*
 * Tests the order and content of the draw list that a world step fills from its renderers. Add
 * makes one sprite renderer, and DrawnNames steps the world and reads back the names in drawing
 * order, so most tests set up objects and compare two name lists. The order of the Add calls
 * matters, because it breaks ties. Other tests add screen commands by hand, measure allocation, or
 * turn a command into triangles through Tessellator.
 */
using System.Numerics;

namespace SevenAges.Engine.Tests.Rendering;

/// <summary>
/// The layer order in SortingLayers is static, so a test running beside these could see it change.
/// xUnit does not run classes of one collection in parallel with each other.
/// </summary>
[Collection(OneAtATimeCollection.Name)]
public class DrawListSortTests : IDisposable
{
    readonly World world = new();
    static readonly Sprite sprite = Sprite.Create(new Texture2D(4, 4), 4);

    /// <summary>
    /// The layer order outlives the world, so it is put back here or ConfiguredLayerOrderIsUsed
    /// would reorder later tests.
    /// </summary>
    public void Dispose() { world.Dispose(); SortingLayers.Reset(); }

    [Fact]
    public void TheBusiestStagesMeshesFitTheListsFirstRoom()
    {
        // Stage 5 holds up to about 2,900 mesh vertices and 8,300 indices in a frame (its scene and interface): the
        // first frame that held that many grew the list in play, 64 KB at once.
        var list = new DrawList();
        // The list and both arrays are made before the count starts, so only what AddMesh itself
        // allocates is measured.
        var vertices = new DrawVertex[2900];
        var indices = new int[8300];
        long before = ThreadAllocations.Start();
        list.AddMesh(vertices, indices);
        Assert.Equal(0, ThreadAllocations.Since(before));
    }

    SpriteRenderer Add(string name, string layer = "Default", int order = 0, float z = 0)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0, 0, z);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite; r.sortingLayerName = layer; r.sortingOrder = order;
        return r;
    }

    /// <summary>
    /// Each call runs one more frame, so two calls in a row can differ. The cast needs a Component
    /// as the source of each command; screen commands whose source is a string would make it throw.
    /// </summary>
    string[] DrawnNames()
    {
        world.Step();
        var list = RenderSystem.Of(world).drawList;
        var names = new List<string>();
        foreach (var c in list.Commands) names.Add(((Component)c.source!).name);
        return names.ToArray();
    }

    [Fact]
    public void SortsByLayerThenOrderThenFarthestFirstThenSubmission()
    {
        Add("fg", "Foreground");
        Add("bg", "Background", order: 50);
        Add("near", z: -1);
        Add("far", z: 3);
        Add("high", order: 2);
        Add("low", order: -2);
        Add("tieA");
        Add("tieB");
        Add("unknownLayer", "NoSuchLayer", order: 1);
        // Layer wins over order: bg comes first despite its order of 50. Within order 0, z 3
        // precedes the two ties at z 0, and z -1 comes last. The unknown layer is treated as
        // Default, which puts its order 1 between near at 0 and high at 2.
        Assert.Equal(new[] { "bg", "low", "far", "tieA", "tieB", "near", "unknownLayer", "high", "fg" }, DrawnNames());
    }

    [Fact]
    public void CopiesOfLiveAndTemplateRenderersDrawToo()
    {
        var live = Add("live");
        var copy = EngineObject.Instantiate(live.gameObject);
        copy.name = "copy";
        var template = GameObject.NewTemplate("template");
        template.AddComponent<SpriteRenderer>().sprite = sprite;
        EngineObject.Instantiate(template).name = "fromTemplate";
        EngineObject.Destroy(live.gameObject);
        // A destroyed renderer still draws in the frame that follows, so this step uses up live's
        // last frame before DrawnNames runs another. The template itself must not appear, only its
        // copy.
        world.Step();
        Assert.Equal(new[] { "copy", "fromTemplate" }, DrawnNames());
    }

    [Fact]
    public void ConfiguredLayerOrderIsUsed()
    {
        SortingLayers.Set("Top", "Default", "Bottom");
        Add("a", "Bottom");
        Add("b", "Top");
        Assert.Equal(new[] { "b", "a" }, DrawnNames());
    }

    [Fact]
    public void DisabledInactiveAndEmptyRenderersDrawNothing()
    {
        Add("shown");
        Add("disabled").enabled = false;
        Add("inactive").gameObject.SetActive(false);
        Add("noSprite").sprite = null;
        var parent = new GameObject("parent");
        var child = Add("childOfInactive");
        child.transform.SetParent(parent.transform);
        // The child stays active and enabled itself; the parent's state alone hides it and later
        // brings it back.
        parent.SetActive(false);
        Assert.Equal(new[] { "shown" }, DrawnNames());
        parent.SetActive(true);
        Assert.Equal(new[] { "shown", "childOfInactive" }, DrawnNames());
    }

    [Fact]
    public void ManyRemovalsAreSqueezedOutAndTheRestKeepTheirOrderAndCount()
    {
        var all = Enumerable.Range(0, 120).Select(i => Add("r" + i)).ToList();
        // Disable most of them (removes them from the render list), then destroy a few more.
        for (int i = 0; i < all.Count; i++) if (i % 5 != 0) all[i].enabled = false;
        EngineObject.Destroy(all[10].gameObject);
        // Multiples of 5 below 120 leave 24 names, and 23 once r10 has gone. Disabling takes
        // effect in the very next frame, while destroying shows one frame later.
        var kept = Enumerable.Range(0, 120).Where(i => i % 5 == 0).Select(i => "r" + i).ToArray();
        Assert.Equal(kept, DrawnNames()); // the destroyed one still draws in its last frame
        var expected = kept.Where(n => n != "r10").ToArray();
        Assert.Equal(expected, DrawnNames()); // after the squeeze
        Assert.Equal(expected.Length, RenderSystem.Of(world).RendererCount);
        // Re-enabled ones join at the end of the submission order; a copy draws on its own slot.
        all[1].enabled = true;
        EngineObject.Instantiate(all[0].gameObject).name = "copy";
        Assert.Equal(expected.Append("r1").Append("copy").ToArray(), DrawnNames());
        Assert.Equal(expected.Length + 2, RenderSystem.Of(world).RendererCount);
    }

    [Fact]
    public void ScreenCommandsFollowWorldCommandsInScreenOrder()
    {
        Add("world", "UI", order: 1000);
        var list = RenderSystem.Of(world).drawList;
        // Runs first because it puts the world command in the list; the screen commands are then
        // added by hand.
        world.Step();
        list.BeginScreen(5, "top");
        list.AddScreenQuad(new Rect(0, 0, 10, 10), Color.red);
        list.BeginScreen(0, "under1");
        list.AddScreenQuad(new Rect(0, 0, 10, 10), Color.red);
        list.SetClip(new Rect(1, 2, 3, 4));
        list.AddScreenQuad(new Rect(0, 0, 10, 10), Color.red);
        var cmds = list.Commands;
        Assert.Equal(4, cmds.Length);
        Assert.Equal(DrawSpace.World, cmds[0].space);
        // The group with order 5 was begun first, yet it follows the group with order 0. The world
        // sprite stays ahead of both, even on layer UI with order 1000.
        Assert.Equal(new object?[] { "under1", "under1", "top" }, new[] { cmds[1].source, cmds[2].source, cmds[3].source });
        // SetClip reaches only quads added after it, so the first quad of under1 stays unclipped.
        Assert.False(cmds[1].hasClip);
        Assert.True(cmds[2].hasClip);
        Assert.Equal(new Rect(1, 2, 3, 4), cmds[2].clip);
        Assert.Equal(1, list.WorldCommands.Length);
        Assert.Equal(3, list.ScreenCommands.Length);
    }

    [Fact]
    public void SpriteQuadFollowsPixelsPerUnitPivotScaleAndFlip()
    {
        var tex = new Texture2D(64, 32);
        // 64 by 32 pixels at 32 to a unit give 2 by 1 units, and the pivot (0, 0) is the corner
        // that stays at the transform's position.
        var sp = Sprite.Create(tex, new Rect(0, 0, 64, 32), new Vector2(0, 0), 32);
        var r = Add("s");
        r.sprite = sp;
        r.transform.localScale = new Vector3(2, 3, 1);
        r.transform.position = new Vector3(10, 0, 0);
        r.flipX = true;
        world.Step();
        var c = RenderSystem.Of(world).drawList.Commands[0];
        Assert.Equal(DrawKind.Sprite, c.kind);
        var mesh = new MeshBuilder();
        Tessellator.Tessellate(c, RenderSystem.Of(world).drawList, mesh);
        var v = mesh.Vertices;
        // 2x1 units at scale (2,3), flipped about the pivot: x from 10-4 to 10, y 0..3
        float minX = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in v) { minX = MathF.Min(minX, p.position.X); maxX = MathF.Max(maxX, p.position.X); maxY = MathF.Max(maxY, p.position.Y); }
        Assert.Equal(6f, minX, 4); Assert.Equal(10f, maxX, 4); Assert.Equal(3f, maxY, 4);
        // the left vertex shows the right edge of the texture
        Assert.Equal(1f, v[0].uv.X, 4);
        Assert.Equal(new Rect(6, 0, 4, 3), r.bounds);
        Assert.False(r.isVisible); // no camera
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        Assert.False(r.isVisible); // the view reaches x = 2.8125
        // The view now reaches x = 4 + 2.8125 = 6.8125, past the sprite's left edge at 6. No step
        // runs between these checks, so isVisible has to follow the camera's present position.
        cam.transform.position = new Vector3(4, 0, -10);
        Assert.True(r.isVisible);

    }
}
