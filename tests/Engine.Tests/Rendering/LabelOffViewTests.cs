using System.Numerics;

namespace SevenAges.Engine.Tests.Rendering;

/// <summary>
/// A world label that runs out of view leaves out the glyphs that lie more than an em beyond every view that draws its
/// layer, before they are copied into the list; every glyph that could show stays, whatever the label's pose.
/// </summary>
public sealed class LabelOffViewTests : IDisposable
{
    // 400 x 800 pixels, orthographic size 4: the view is x -2..2, y -4..4.
    readonly World world = new() { screenWidth = 400, screenHeight = 800 };

    public void Dispose() => world.Dispose();

    static Camera CameraAt(float x, float y)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(x, y, -10);
        cam.orthographicSize = 4;
        return cam;
    }

    // A line of 26 letters, left-aligned from the object (each about 0.3 wide), so it runs far past x = 2.
    static TextRenderer Label(Vector3 at, float angle = 0, float scale = 1, int layer = 0)
    {
        var go = new GameObject("label") { layer = layer };
        go.transform.position = at;
        go.transform.angle = angle;
        go.transform.localScale = new Vector3(scale, scale, 1);
        var t = go.AddComponent<TextRenderer>();
        t.fontSize = 0.5f;
        t.alignment = TextAlignment.Left;
        t.pivot = new Vector2(0, 0.5f);
        t.text = "abcdefghijklmnopqrstuvwxyz";
        return t;
    }

    // The world box of a glyph's cell and an em around it.
    static Rect Reach(in TextGlyph g, in Matrix3x2 m, float em)
    {
        var cell = Rect.MinMax(g.bl.X, g.bl.Y, g.tr.X, g.tr.Y);
        var local = Rect.MinMax(cell.xMin - em, cell.yMin - em, cell.xMax + em, cell.yMax + em);
        return local.TransformBounds(m);
    }

    static bool Overlaps(Rect a, Rect b) => a.xMax >= b.xMin && a.xMin <= b.xMax && a.yMax >= b.yMin && a.yMin <= b.yMax;

    [Theory]
    [InlineData("in view", 26)]
    [InlineData("running off the right", 0)]
    [InlineData("scaled up", 0)]
    [InlineData("turned to run off the top", 0)]
    [InlineData("seen on by a second camera", 0)]
    [InlineData("on a layer the second camera does not draw", 0)]
    [InlineData("no camera", 26)]
    public void Only_the_glyphs_beyond_every_view_are_left_out(string pose, int mustKeepAll)
    {
        Camera? second = null;
        if (pose != "no camera") CameraAt(0, 0);
        if (pose is "seen on by a second camera" or "on a layer the second camera does not draw")
        {
            // Its view is x 4..8: the middle of the line is out of both views, its end in the second.
            second = CameraAt(6, 0);
            second.cullingMask = ~(1 << 3);
            second.depth = 1;
        }
        var label = pose switch
        {
            "in view" => Label(new Vector3(-1.9f, 0, 0), scale: 0.45f),
            "scaled up" => Label(new Vector3(-1, 0, 0), scale: 2),
            "turned to run off the top" => Label(new Vector3(0, 2, 0), angle: 90),
            "on a layer the second camera does not draw" => Label(new Vector3(1, 0, 0), layer: 3),
            _ => Label(new Vector3(1, 0, 0)),
        };
        world.Step();
        var list = RenderSystem.Of(world).drawList;
        var cmd = Assert.Single(list.CommandsFrom(label));
        var kept = list.GlyphsOf(cmd).ToArray().Select(g => g.charIndex).ToHashSet();
        var views = list.Views.ToArray().Where(v => v.Sees(label.gameObject.layer)).Select(v => v.worldRect).ToArray();
        var m = label.transform.localToWorld2D;
        int total = 0;
        foreach (var g in label.layout.glyphs)
        {
            if (g.isWhitespace) continue;
            total++;
            // A glyph that reaches within an em of a view that draws it is kept, any other is left out.
            bool near = views.Length == 0 || views.Any(v => Overlaps(Reach(g, m, 0.5f), v));
            Assert.True(near == kept.Contains(g.charIndex), pose + ": glyph " + (char)g.codepoint + (near ? " left out" : " kept"));
        }
        if (mustKeepAll > 0) Assert.Equal(mustKeepAll, kept.Count);
        else Assert.InRange(kept.Count, 1, total - 1);

        // Brought back into view, the whole line is there the same frame.
        label.transform.position = new Vector3(-1.9f, -3, 0);
        label.transform.angle = 0;
        label.transform.localScale = new Vector3(0.45f, 0.45f, 1);
        world.Step();
        Assert.Equal(total, list.GlyphsOf(Assert.Single(list.CommandsFrom(label))).Length);
    }
}
