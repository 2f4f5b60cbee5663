/*
 * Draws small scenes in a real window, reads the pixels back and compares them with expected
 * colours or with a second drawing of the same scene, and feeds pointer and key events in to check
 * what the game receives. Most tests make a World, add a camera and renderers, and call Draw,
 * which steps the world, asks for a capture and presents the frame. Tests that add screen quads
 * step and present by hand, since the quads go in between the two. The window and its backend are
 * shared by the tests, so switches and the window size must be put back after use. Input tests
 * present a frame before polling, so that the window has read the events sent to it.
 */
using System.Numerics;
using SevenAges.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace SevenAges.Engine.Tests.Window;

/// <summary>The real window: what it draws is read back from the screen, in the engine's y-up pixels.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class RaylibWindowTests
{
    // 960 pixels high over 9.6 units: 100 pixels a unit, world origin at the window's centre (270, 480).
    const float OrthoSize = 4.8f;
    /// <summary>
    /// The colours lie much further apart than AssertColor's tolerance, so a sample taken from the
    /// wrong shape cannot pass for the right one.
    /// </summary>
    static readonly Color background = new(0.05f, 0.07f, 0.15f);
    static readonly Color spriteColor = new(1f, 0.5f, 0f);
    static readonly Color discColor = new(0.2f, 0.8f, 0.3f);
    static readonly Color ringColor = new(0.9f, 0.8f, 0.1f);
    static readonly Color lineColor = new(0.3f, 0.5f, 1f);

    /// <summary>
    /// Borrowed from the fixture, which disposes it; closing it here would take the window from the
    /// tests that follow.
    /// </summary>
    readonly RaylibBackend backend;

    public RaylibWindowTests(RaylibWindowFixture fixture) => backend = fixture.Backend;

    /// <summary>
    /// Turns world units into y-up pixels, for a camera of OrthoSize at the origin and a 540 x 960
    /// window: (-1.3, 3) becomes (140, 780).
    /// </summary>
    static Vector2 Pixel(float worldX, float worldY) => new(270 + worldX * 100, 480 + worldY * 100);

    // The scenes' camera: 100 pixels a unit over the background colour.
    static Camera MainCamera()
    {
        // No world is passed in, so the callers make theirs first and the new camera joins it.
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.orthographicSize = OrthoSize;
        camera.backgroundColor = background;
        return camera;
    }

    /// <summary>
    /// Allows three levels of 255 in each colour channel for rounding: a channel of 0.5 is 127.5
    /// levels and has to be stored as 127 or 128. Alpha is not compared.
    /// </summary>
    static void AssertColor(Color expected, Color actual, string what)
    {
        const float tolerance = 3f / 255f;
        Assert.True(MathF.Abs(expected.r - actual.r) <= tolerance && MathF.Abs(expected.g - actual.g) <= tolerance
            && MathF.Abs(expected.b - actual.b) <= tolerance, $"{what}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// The casts drop the fraction, so samples are best taken well inside a shape, where a pixel
    /// either way makes no difference.
    /// </summary>
    static Color At(ScreenCapture shot, Vector2 p) => shot.GetPixel((int)p.X, (int)p.Y);

    /// <summary>
    /// Runs one whole frame and returns its picture. The screen size is set before Step so that the
    /// frame is laid out for the present window, and the capture is requested before Present
    /// because it applies to the next frame presented.
    /// </summary>
    ScreenCapture Draw(World world)
    {
        world.screenWidth = backend.ScreenWidth;
        world.screenHeight = backend.ScreenHeight;
        world.Step(1f / 60f);
        backend.CaptureNextFrame();
        backend.Present(world);
        return backend.LastCapture!;
    }

    /// <summary>Warps the pointer and waits until the window has heard of every earlier move.</summary>
    void MovePointer(World world, int x, int yFromTop)
    {
        // The warp is sent again on each try, up to 20 times 20 ms apart, because an earlier move
        // still on its way could put the pointer elsewhere after the first one.
        for (int i = 0; i < 20; i++)
        {
            RL.SetMousePosition(x, yFromTop);
            Thread.Sleep(20);
            backend.Present(world);
            // Both sides are raylib's window coordinates, with y counted down from the top, unlike
            // the pointer in InputSnapshot.
            if (RL.GetMousePosition() == new Vector2(x, yFromTop)) return;
        }
        Assert.Fail("the pointer did not move");
    }

    static GameObject Place(string name, float x, float y)
    {
        var go = new GameObject(name);
        go.transform.localPosition = new Vector3(x, y, 0);
        return go;
    }

    /// <summary>
    /// Places one of each kind of renderer clear of the others, so that one frame can check them
    /// all by sampling known points.
    /// </summary>
    [Fact]
    public void DrawsSpriteShapesAndTextWhereTheSceneHasThem()
    {
        using var world = new World();
        var camera = MainCamera();

        // 16 texels at 16 to the unit make a sprite of 1 x 1 unit, which covers 100 x 100 pixels
        // around (140, 780).
        var texture = new Texture2D(16, 16, "Block");
        texture.Fill(spriteColor);
        texture.Apply();
        Place("Sprite", -1.3f, 3f).AddComponent<SpriteRenderer>().sprite = Sprite.Create(texture, 16f);

        var disc = Place("Disc", 1.2f, 3f).AddComponent<ShapeRenderer>();
        disc.kind = ShapeKind.Disc; disc.radius = 0.6f; disc.color = discColor;

        var ring = Place("Ring", 0f, 0.5f).AddComponent<ShapeRenderer>();
        ring.kind = ShapeKind.DashedRing; ring.radius = 0.8f; ring.thickness = 0.2f;
        ring.dashCount = 8; ring.dashSize = 0.5f; ring.color = ringColor;

        // The line is 0.3 units thick, so it covers 15 pixels above and below y 330, and the
        // sample on its axis is well inside.
        var line = Place("Line", 0f, -1.5f).AddComponent<ShapeRenderer>();
        line.kind = ShapeKind.Line; line.pointA = new Vector2(-2f, 0f); line.pointB = new Vector2(2f, 0f);
        line.thickness = 0.3f; line.color = lineColor;

        var text = Place("Title", 0f, -3f).AddComponent<TextRenderer>();
        text.text = "Seven Ages"; text.fontSize = 0.6f; text.color = Color.white;

        var shot = Draw(world);
        shot.SavePng(Path.Combine(Path.GetTempPath(), "sevenages-window-scene.png"));

        AssertColor(spriteColor, At(shot, Pixel(-1.3f, 3f)), "sprite centre");
        AssertColor(discColor, At(shot, Pixel(1.2f, 3f)), "disc centre");
        AssertColor(lineColor, At(shot, Pixel(0f, -1.5f)), "line centre");
        // 8 dashes of half a period each: the first runs from 0 to 22.5 degrees, a gap follows to 45.
        float dash = 11.25f * MathF.PI / 180f, gap = 33.75f * MathF.PI / 180f;
        // At 11.25 degrees on radius 0.8 this is about pixel (348, 545), and the gap's sample at
        // 33.75 degrees about (336, 574).
        AssertColor(ringColor, At(shot, Pixel(0.8f * MathF.Cos(dash), 0.5f + 0.8f * MathF.Sin(dash))), "middle of a dash");
        AssertColor(background, At(shot, Pixel(0.8f * MathF.Cos(gap), 0.5f + 0.8f * MathF.Sin(gap))), "gap between dashes");
        AssertColor(background, At(shot, Pixel(0f, 0.5f)), "inside the ring");
        AssertColor(background, At(shot, Pixel(0f, 2f)), "empty space");

        // The preferred size is in world units, hence the factor 100; the box is centred on y 180
        // because the text stands at world y -3.
        float w = text.preferredWidth * 100, h = text.preferredHeight * 100;
        Assert.True(w > 100 && h > 20, $"text box {w} x {h}");
        var box = new Rect(270 - w / 2, 180 - h / 2, w, h);
        // Glyph shapes depend on the font found, so the test asks for any pixel unlike the
        // background rather than for a colour at a given point.
        Assert.True(shot.AnyPixelDiffers(box, background, 0.1f), "the text's box is all background");
        // A strip 20 pixels high, starting 15 above the box, must stay background, which catches
        // text drawn too high or too large.
        Assert.False(shot.AnyPixelDiffers(new Rect(box.x, box.yMax + 15, w, 20), background, 0.02f), "text drawn above its box");
    }

    [Theory]
    [InlineData(FilterMode.Point)]
    [InlineData(FilterMode.Bilinear)] // drawn from the shared page until it changes
    public void UploadsTexturesUprightAndAgainAfterTheyChange(FilterMode filter)
    {
        using var world = new World();
        new GameObject("Main Camera").AddComponent<Camera>().orthographicSize = OrthoSize;
        var texture = new Texture2D(8, 8, "Halves") { filterMode = filter };
        // Row 0 is the bottom row of a texture, so the red rows 0 to 3 belong in the lower half of
        // the sprite.
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                texture.SetPixel(x, y, y < 4 ? Color.red : Color.green);
        texture.Apply();
        Place("Sprite", 0f, 0f).AddComponent<SpriteRenderer>().sprite = Sprite.Create(texture, 4f); // 2 x 2 units

        // The sprite spans y 380 to 580; the samples at 430 and 530 lie in the middle of its
        // halves, so a picture turned over would swap the two colours.
        var shot = Draw(world);
        AssertColor(Color.red, At(shot, Pixel(0f, -0.5f)), "bottom row of the texture");
        AssertColor(Color.green, At(shot, Pixel(0f, 0.5f)), "top row of the texture");

        // The same texture object is refilled after it has been drawn, so a copy uploaded for the
        // first frame and not renewed would still show red.
        texture.Fill(Color.blue);
        texture.Apply();
        shot = Draw(world);
        AssertColor(Color.blue, At(shot, Pixel(0f, -0.5f)), "changed texture");
    }

    /// <summary>
    /// Compares two ways of reading back the same frame, then follows the pixel buffers through
    /// being held, released and used again.
    /// </summary>
    [Fact]
    public void A_screenshot_for_the_game_is_the_frame_as_read_back_the_right_way_up_in_a_buffer_kept_for_the_next()
    {
        using var world = new World();
        new GameObject("Main Camera").AddComponent<Camera>().backgroundColor = background;
        // Set by hand because Draw cannot be used here: the quads have to be added after Step and
        // before Present.
        world.screenWidth = backend.ScreenWidth;
        world.screenHeight = backend.ScreenHeight;
        (CapturedFrame frame, ScreenCapture known) Frame(Color low, Color high)
        {
            world.Step(1f / 60f);
            // Near the bottom and near the top: rows turned over would swap them.
            RenderSystem.Of(world).drawList.AddScreenQuad(new Rect(10, 10, 60, 40), low);
            RenderSystem.Of(world).drawList.AddScreenQuad(new Rect(80, backend.ScreenHeight - 50, 60, 40), high);
            // Both kinds of capture are asked for before the same Present, so the frame taken for
            // the game has a reference to be compared with.
            backend.CaptureNextFrame();
            backend.RequestCapture();
            backend.Present(world);
            var frame = backend.TakeCapture()!;
            // TakeCapture hands a frame over once; a second call without a new request gives null.
            Assert.Null(backend.TakeCapture());
            return (frame, backend.LastCapture!);
        }

        var (first, known) = Frame(Color.red, Color.green);
        Assert.Equal((known.Width, known.Height), (first.width, first.height));
        // Fitted into its own size, the picture is not scaled, so its pixels can be compared one
        // to one.
        var picture = first.FitWithin(first.width, first.height);
        // Every third pixel each way is enough to catch swapped rows or channels, and at 540 x 960
        // leaves 57,600 comparisons.
        for (int y = 0; y < known.Height; y += 3)
            for (int x = 0; x < known.Width; x += 3)
            {
                var c = picture.GetPixel(x, y);
                var k = known.GetPixel(x, y);
                // Colours must match exactly, with no tolerance, and the picture's alpha must be 1
                // whatever the reference holds there.
                Assert.True(c.r == k.r && c.g == k.g && c.b == k.b && c.a == 1f, $"({x}, {y}): {c} against {k}");
            }
        // The samples are the centres of the quads: (10 + 30, 10 + 20) for the low one and (80 +
        // 30, height - 50 + 20) for the high one.
        AssertColor(Color.red, picture.GetPixel(40, 30), "near the bottom");
        AssertColor(Color.green, picture.GetPixel(110, backend.ScreenHeight - 30), "near the top");

        // Still held (a picture being made of it): the next screenshot reads into another buffer...
        var (second, _) = Frame(Color.blue, Color.white);
        Assert.NotSame(first.pixels, second.pixels);
        Assert.True(first.isHeld);
        // Made again from the held frame, the picture still has the first frame's pixels, though
        // another frame has been captured since.
        Assert.Equal(picture.pixels, first.FitWithin(first.width, first.height).pixels);
        // ...and once both are let go, the next ones reuse them rather than take new ones.
        first.Release();
        second.Release();
        var (third, _) = Frame(Color.blue, Color.white);
        // Either buffer will do, as the order in which released ones are handed out is not part of
        // the rule.
        Assert.True(ReferenceEquals(third.pixels, first.pixels) || ReferenceEquals(third.pixels, second.pixels));
        // Let go as well, so that no buffer of the shared backend stays held after the test.
        third.Release();
    }

    /// <summary>
    /// Draws a two-texel texture across twice its width to show what is sampled beyond the edge in
    /// each wrap mode.
    /// </summary>
    [Theory]
    [InlineData(TextureWrapMode.Repeat, FilterMode.Point)]
    [InlineData(TextureWrapMode.Clamp, FilterMode.Point)]
    [InlineData(TextureWrapMode.Clamp, FilterMode.Bilinear)] // would be on the shared page, were it not sampled past its edge
    public void RepeatsOrClampsTexturesPastTheirEdge(TextureWrapMode wrap, FilterMode filter)
    {
        using var world = new World();
        new GameObject("Main Camera").AddComponent<Camera>().backgroundColor = background;
        var texture = new Texture2D(2, 1, "Stripes") { filterMode = filter, wrapMode = wrap };
        texture.SetPixel(0, 0, Color.red);
        texture.SetPixel(1, 0, Color.green);
        texture.Apply();
        world.screenWidth = backend.ScreenWidth;
        world.screenHeight = backend.ScreenHeight;
        // The quad is added after this step, and the frame is then captured and presented without
        // another one.
        world.Step(1f / 60f);
        // Two texture widths over 200 pixels: red, green, then red and green again or green to the end.
        RenderSystem.Of(world).drawList.AddScreenQuad(new Rect(100, 100, 200, 50), Color.white, texture, new Rect(0, 0, 2, 1));
        backend.CaptureNextFrame();
        backend.Present(world);
        var shot = backend.LastCapture!;

        // The stripes are 50 pixels wide, and the samples at 125, 175, 225 and 275 lie at their
        // middles, where bilinear filtering takes almost nothing from the neighbouring texel.
        AssertColor(Color.red, shot.GetPixel(125, 125), "first stripe");
        AssertColor(Color.green, shot.GetPixel(175, 125), "second stripe");
        // From x 200 on, the texture coordinate is past 1: Repeat starts over at the red texel,
        // while Clamp goes on with the green one at the edge.
        AssertColor(wrap == TextureWrapMode.Repeat ? Color.red : Color.green, shot.GetPixel(225, 125), "past the edge");
        // Green in both modes, as the second texel of the repeat or as the clamped edge.
        AssertColor(Color.green, shot.GetPixel(275, 125), "last stripe");
    }

    /// <summary>
    /// Overlaps renderers wherever the batch has to be broken, at a change of texture, a full
    /// buffer or an oversized mesh, so that anything drawn out of turn shows in a sample.
    /// </summary>
    [Fact]
    public void KeepsTheDrawOrderAcrossTexturesFullBuffersAndMeshesTooBigForOne()
    {
        using var world = new World();
        var camera = MainCamera();
        // Gives each sprite a texture of its own, so that going from one to the next is a change
        // of texture.
        Sprite Plain(Color c, string name)
        {
            var t = new Texture2D(4, 4, name);
            t.Fill(c);
            t.Apply();
            return Sprite.Create(t, 4f); // 1 x 1 unit
        }
        var red = Plain(Color.red, "Red");
        var blue = Plain(Color.blue, "Blue");
        int order = 0;
        // Takes its sorting order from a shared counter, so renderers are drawn in the order of
        // the calls to Add, whatever their type.
        T Add<T>(float x, float y) where T : Renderer, new()
        {
            var r = Place(typeof(T).Name, x, y).AddComponent<T>();
            r.sortingOrder = order++;
            return r;
        }
        // Red, then a green disc, then blue: three texture runs, each over the last.
        Add<SpriteRenderer>(-1.5f, 3f).sprite = red;
        // The disc covers x -1.6 to -0.8, the red sprite -2 to -1 and the blue one -1.4 to -0.4,
        // so each lies partly over the one before.
        var disc = Add<ShapeRenderer>(-1.2f, 3f);
        disc.kind = ShapeKind.Disc; disc.radius = 0.4f; disc.color = discColor;
        var top = Add<SpriteRenderer>(-0.9f, 3f);
        top.sprite = blue;

        // Enough small discs to fill a vertex buffer several times over, and a sprite after them.
        for (int i = 0; i < 4000; i++)
        {
            // Lays the discs out in 50 rows of 80, from (-2.5, -0.5) to about (2.44, -1.48). They
            // are 0.1 across and 0.0625 apart, so neighbours overlap and leave no gaps along a
            // row.
            var d = Add<ShapeRenderer>(-2.5f + (i % 80) * 0.0625f, -0.5f - (i / 80) * 0.02f);
            d.kind = ShapeKind.Disc; d.radius = 0.05f; d.color = ringColor;
        }
        // Lies in the middle of the field of discs, so it shows only if it is drawn after all of
        // them.
        Add<SpriteRenderer>(0f, -1f).sprite = red;

        // One mesh with more vertices than a buffer holds, then a sprite over it.
        var mesh = new Mesh();
        const int side = 200; // 40,000 vertices over 2 x 2 units
        mesh.vertices = new Vector3[side * side];
        // Spreads 200 points from -1 to 1 along each axis; dividing by side - 1 puts the last one
        // exactly on the edge: 199 * 2 / 199 - 1 = 1.
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
                mesh.vertices[y * side + x] = new Vector3(x * 2f / (side - 1) - 1f, y * 2f / (side - 1) - 1f, 0);
        var tris = new List<int>();
        for (int y = 0; y + 1 < side; y++)
            for (int x = 0; x + 1 < side; x++)
            {
                // k is the lower left corner of a cell and k + side the point above it. Two
                // triangles for each of 199 x 199 cells make 79,202, all sharing the 40,000
                // vertices.
                int k = y * side + x;
                tris.AddRange(new[] { k, k + 1, k + side + 1, k, k + side + 1, k + side });
            }
        mesh.triangles = tris.ToArray();
        // Covers x 0 to 2 and y -4 to -2; the blue sprite added next covers its lower right
        // quarter.
        var big = Add<MeshRenderer>(1f, -3f);
        big.mesh = mesh; big.color = lineColor;
        Add<SpriteRenderer>(1.5f, -3.5f).sprite = blue;

        var shot = Draw(world);
        // At x -1.9 there is red alone, at -1.45 the disc over red but not yet blue, and at -1.0
        // all three overlap with blue on top.
        AssertColor(Color.red, At(shot, Pixel(-1.9f, 3f)), "first run alone");
        AssertColor(discColor, At(shot, Pixel(-1.45f, 3f)), "the disc over the red sprite");
        AssertColor(Color.blue, At(shot, Pixel(-1.0f, 3f)), "the blue sprite over both");
        // The sixth row of discs runs through y -0.6, well away from the red sprite, which begins
        // at x -0.5.
        AssertColor(ringColor, At(shot, Pixel(-2.2f, -0.6f)), "the many discs");
        AssertColor(Color.red, At(shot, Pixel(0f, -1f)), "a sprite after the full buffers");
        AssertColor(lineColor, At(shot, Pixel(0.5f, -2.5f)), "the big mesh");
        AssertColor(Color.blue, At(shot, Pixel(1.7f, -3.7f)), "a sprite over the big mesh");
    }

    /// <summary>
    /// Lays a clipped screen quad over a world shape, to check that it comes out on top and that
    /// its clip cuts it.
    /// </summary>
    [Fact]
    public void DrawsScreenCommandsOverTheWorldInsideTheirClip()
    {
        using var world = new World();
        var camera = MainCamera();
        // A radius of 2 units reaches 200 pixels from the centre (270, 480), further than the
        // panel, so the cut-off half has the disc behind it.
        var disc = Place("Disc", 0f, 0f).AddComponent<ShapeRenderer>();
        disc.kind = ShapeKind.Disc; disc.radius = 2f; disc.color = discColor;
        world.screenWidth = backend.ScreenWidth;
        world.screenHeight = backend.ScreenHeight;
        world.Step(1f / 60f);
        // A panel over the disc's centre, clipped to its left half.
        RenderSystem.Of(world).drawList.AddScreenQuad(new Rect(170, 380, 200, 200), lineColor, clipRect: new Rect(170, 380, 100, 200));
        backend.CaptureNextFrame();
        backend.Present(world);
        var shot = backend.LastCapture!;

        // The panel spans x 170 to 370 and its clip ends at 270: x 220 shows the panel, and x 320,
        // which the panel would cover if unclipped, shows the disc.
        AssertColor(lineColor, shot.GetPixel(220, 480), "panel inside its clip");
        AssertColor(discColor, shot.GetPixel(320, 480), "world beyond the clip");
        AssertColor(background, shot.GetPixel(20, 900), "background");
    }

    /// <summary>
    /// Draws one scene with and without leaving out unseen triangles. The count has to fall and
    /// every pixel has to stay the same.
    /// </summary>
    [Fact]
    public void LeavesOutTrianglesWhollyBeyondTheWindowOrTheirClipAndDrawsTheSameFrame()
    {
        (ScreenCapture shot, int triangles) Scene(bool dropUnseen)
        {
            // The switch belongs to the shared backend, so the finally block below turns it on
            // again even if drawing the scene fails.
            backend.dropsUnseen = dropUnseen;
            try
            {
                using var world = new World();
                var camera = MainCamera();
                ShapeRenderer Shape(ShapeKind kind, float x, float y, Color color)
                {
                    var r = Place(kind.ToString(), x, y).AddComponent<ShapeRenderer>();
                    r.kind = kind; r.color = color;
                    return r;
                }
                // Across the left edge a disc (kept between frames), across the bottom a stroke (cut anew).
                Shape(ShapeKind.Disc, -2.6f, 1f, discColor).radius = 0.6f;
                // The stroke's middle point, at y -6, lies below the window's bottom edge at -4.8,
                // while its ends at -4 are inside.
                var stroke = Shape(ShapeKind.Polyline, 0f, 0f, ringColor);
                stroke.thickness = 0.1f;
                stroke.points.AddRange([new Vector2(-1f, -4f), new Vector2(0f, -6f), new Vector2(1f, -4f)]);
                // A line across the whole window, its ends beyond opposite corners: every point of it lies beyond
                // some side, but no triangle lies beyond one side, so all of it must stay.
                var line = Shape(ShapeKind.Line, 0f, 0f, lineColor);
                line.pointA = new Vector2(-4f, -6f); line.pointB = new Vector2(4f, 6f); line.thickness = 0.1f;
                // Across the right edge (x 2.7): 10 x 10 cells from x 1.75, the five right columns wholly beyond.
                var mesh = new Mesh();
                var corners = new List<Vector3>();
                var tris = new List<int>();
                // 11 x 11 corners, 0.2 apart, bound the 10 x 10 cells. Column 5 starts at 1.75 + 5
                // * 0.2 = 2.75, just past the edge at 2.7, so columns 5 to 9 cannot show.
                for (int y = 0; y <= 10; y++)
                    for (int x = 0; x <= 10; x++)
                        corners.Add(new Vector3(1.75f + x * 0.2f, -1f + y * 0.2f, 0f));
                for (int y = 0; y < 10; y++)
                    for (int x = 0; x < 10; x++)
                    {
                        // A row holds 11 corners, so k + 11 is the corner above k and k + 12 the
                        // one diagonally across the cell.
                        int k = y * 11 + x;
                        tris.AddRange([k, k + 1, k + 12, k, k + 12, k + 11]);
                    }
                mesh.vertices = corners.ToArray();
                mesh.triangles = tris.ToArray();
                // No colour is set here, and the check at the grid's edge expects it to come out
                // white.
                Place("Grid", 0f, 0f).AddComponent<MeshRenderer>().mesh = mesh;
                // Rectangles of no height: filled, nothing to cover; outlined, still a line.
                Shape(ShapeKind.Rectangle, 0f, -2f, spriteColor).size = new Vector2(2f, 0f);
                var flat = Shape(ShapeKind.Rectangle, 0f, -3f, spriteColor);
                flat.size = new Vector2(2f, 0f); flat.thickness = 0.1f; flat.outline = true;
                var label = Place("Label", 1.2f, 2.8f).AddComponent<TextRenderer>();
                label.text = "Seven Ages, Seven Ages"; label.fontSize = 0.5f; label.color = Color.white;
                world.screenWidth = backend.ScreenWidth;
                world.screenHeight = backend.ScreenHeight;
                world.Step(1f / 60f);
                var list = RenderSystem.Of(world).drawList;
                // One quad beyond each side of the window, in the order left, right, top and
                // bottom: 8 triangles that cannot show.
                foreach (var beyond in new[] { new Rect(-300, 400, 200, 100), new Rect(600, 400, 200, 100), new Rect(200, 1000, 100, 100), new Rect(200, -200, 100, 100) })
                    list.AddScreenQuad(beyond, spriteColor);
                var clip = new Rect(300, 20, 100, 100);
                // This quad ends at x 120 and the clip starts at 300, so it lies inside the window
                // but cannot show. Its two triangles bring the quads' share to 10.
                list.AddScreenQuad(new Rect(20, 20, 100, 100), spriteColor, clipRect: clip);
                // This one spans x 250 to 350, so its right half is inside the clip and must be
                // drawn, cut at x 300.
                list.AddScreenQuad(new Rect(250, 20, 100, 100), spriteColor, clipRect: clip);
                backend.CaptureNextFrame();
                backend.Present(world);
                return (backend.LastCapture!, backend.trianglesDrawn);
            }
            finally { backend.dropsUnseen = true; }
        }

        var all = Scene(false);
        var seen = Scene(true);
        // The grid's columns beyond the edge alone are 100 triangles, the quads beyond the window or their clip 10.
        Assert.True(all.triangles - seen.triangles >= 110, $"{all.triangles} triangles drawn whole, {seen.triangles} without what cannot show");
        // Compared exactly and over the whole window, so a single visible triangle left out
        // anywhere would be found.
        for (int y = 0; y < 960; y++)
            for (int x = 0; x < 540; x++)
                Assert.True(all.shot.GetPixel(x, y) == seen.shot.GetPixel(x, y), $"pixel {x}, {y}: {all.shot.GetPixel(x, y)} drawn whole, {seen.shot.GetPixel(x, y)} without");
        AssertColor(lineColor, seen.shot.GetPixel(270, 480), "the line across the window");
        AssertColor(spriteColor, seen.shot.GetPixel(320, 70), "the quad across its clip's edge");
        // Pixel 530 is world x 2.6, in the last column of cells that still reaches into the
        // window.
        AssertColor(Color.white, seen.shot.GetPixel(530, 480), "the grid up to the edge");
        AssertColor(spriteColor, At(seen.shot, Pixel(0.5f, -3f)), "an outlined rectangle of no height");
        // With no height there is nothing to fill, so the background remains, while the outlined
        // one above still has its stroke.
        AssertColor(background, At(seen.shot, Pixel(0.5f, -2f)), "a filled rectangle of no height");
    }

    /// <summary>
    /// Draws the same outlines twice, once by the renderer and once as meshes fanned from a centre
    /// point, and expects equal pixels from fewer triangles.
    /// </summary>
    [Fact]
    public void SmallRoundShapesCutFromACornerCoverTheSamePixelsAsFromTheirCentre()
    {
        // Discs, ellipses, polygons and rounded boxes from a third of a pixel to past the size where the centre is kept,
        // at uneven places and half see-through, so a pixel covered twice or missed would show.
        var shapes = new List<(ShapeData s, Vector2 at)>();
        // Radii in pixels; at 100 pixels a unit they are divided by 100 below.
        float[] pixels = [0.35f, 0.9f, 1.4f, 2.3f, 3.7f, 6.1f, 9.5f, 15.9f, 24f];
        for (int i = 0; i < pixels.Length; i++)
        {
            // The odd fractions put every column at a different place within a pixel, so edges
            // meet the sample points in many ways.
            float r = pixels[i] / 100f, x = -2.4f + i * 0.53f + i * 0.0037f;
            // Five kinds of shape for each of the nine radii give 45 in all, in rows far enough
            // apart not to touch.
            shapes.Add((ShapeData.Disc(r), new(x, 3.1f + i * 0.0071f)));
            shapes.Add((ShapeData.Ellipse(r, r * 1.6f), new(x, 2.45f)));
            shapes.Add((ShapeData.RegularPolygon(r, 6), new(x + 0.0049f, 1.8f)));
            shapes.Add((ShapeData.RegularPolygon(r, 8, 22.5f), new(x, 1.15f + i * 0.0013f)));
            shapes.Add((ShapeData.Rectangle(new Vector2(r * 2f, r * 1.3f), r * 0.4f), new(x + 0.0021f, 0.5f)));
        }
        // Up to 16 pixels across its larger radius; the larger keep their centre.
        static bool Small(in ShapeData s) => (s.kind == ShapeKind.Rectangle ? MathF.Max(s.size.X, s.size.Y) * 0.5f
            : MathF.Max(s.radius, s.radiusY > 0 ? s.radiusY : s.radius)) * 100f <= Tessellator.CornerFanPixels;
        // At half alpha a pixel covered twice by one shape comes out stronger, and one missed
        // shows the background; an opaque colour would hide the first.
        var tint = new Color(0.9f, 0.6f, 0.2f, 0.5f);
        (ScreenCapture shot, int triangles) Scene(bool fromCentre)
        {
            using var world = new World();
            var camera = MainCamera();
            // One builder serves all the shapes, so it has to be cleared before each of them or
            // the outlines would pile up.
            var cut = new MeshBuilder();
            foreach (var (s, at) in shapes)
            {
                var go = Place(s.kind.ToString(), at.X, at.Y);
                // Here the renderer cuts the shape itself, with the same parameters as the data
                // that the mesh is made from.
                if (!fromCentre)
                {
                    var r = go.AddComponent<ShapeRenderer>();
                    (r.kind, r.radius, r.radiusY, r.sides, r.angleStart, r.size, r.cornerRadius) = (s.kind, s.radius, s.radiusY, s.sides, s.angleStart, s.size, s.cornerRadius);
                    r.color = tint;
                    continue;
                }
                // The same outline as a mesh, a small one fanned from a centre point.
                cut.Clear();
                // Gives the outline in the shape's own space, scaled for 100 pixels a unit as in
                // this scene, so both drawings have the same corners.
                Tessellator.LocalShape(s, 100f, tint, default, cut);
                var corners = new List<Vector3>();
                var tris = new List<int>();
                int n = cut.vertexCount;
                if (Small(s))
                {
                    corners.Add(Vector3.Zero);
                    // The centre is vertex 0 and the outline 1 to n, with the modulo closing the
                    // ring: for n = 6 the last triangle is 0, 6, 1. That makes n triangles, where
                    // a fan from a corner needs n - 2.
                    for (int k = 0; k < n; k++) tris.AddRange([0, 1 + k, 1 + (k + 1) % n]);
                }
                else tris.AddRange(cut.Indices);
                // Added after the centre, if there is one. Larger shapes have none, so the
                // builder's own indices still point at the right vertices.
                foreach (var v in cut.Vertices) corners.Add(new Vector3(v.position, 0f));
                go.AddComponent<MeshRenderer>().mesh = new Mesh
                {
                    vertices = corners.ToArray(), colors = Enumerable.Repeat(tint, corners.Count).ToArray(), triangles = tris.ToArray(),
                };
            }
            var shot = Draw(world);
            return (shot, backend.trianglesDrawn);
        }

        var centred = Scene(true);
        var cornered = Scene(false);
        // Two triangles fewer each small one.
        int small = shapes.Count(x => Small(x.s));
        // With the bound at 16 pixels, 39 of the 45 are small: eight radii for each kind but the
        // ellipse, whose 1.6 times larger radius leaves seven. The check makes sure that both ways
        // of cutting take part.
        Assert.True(small >= 35 && small < shapes.Count, $"{small} of {shapes.Count} small");
        // A hexagon, for example, takes 6 triangles from its centre and 4 from a corner; the large
        // shapes count the same in both scenes.
        Assert.Equal(centred.triangles - 2 * small, cornered.triangles);
        int lit = 0;
        for (int y = 0; y < 960; y++)
            for (int x = 0; x < 540; x++)
            {
                Assert.True(centred.shot.GetPixel(x, y) == cornered.shot.GetPixel(x, y), $"pixel {x}, {y}: {centred.shot.GetPixel(x, y)} from the centre, {cornered.shot.GetPixel(x, y)} from a corner");
                // The pixel at (0, 0) is clear of all the shapes and stands for the background.
                if (cornered.shot.GetPixel(x, y) != centred.shot.GetPixel(0, 0)) lit++;
            }
        // Two empty frames would be equal too, so this makes sure that the shapes were drawn at
        // all.
        Assert.True(lit > 2000, $"{lit} pixels drawn");
    }

    // The back's shapes keep to whole pixels: read back, a multisampled window shows one sample of each pixel, and
    // the copy carries the pixel's resolved colour, so only pixels alike in all their samples compare.
    [Fact]
    public void AStillBackIsCopiedWhileItStaysAndDrawnAnewTheFrameAnyOfItChanges()
    {
        // Follows the kept back through being copied, changed by a colour, kept again, changed by
        // a texture's contents and kept once more.
        using var world = new World();
        MainCamera();
        // The still back, over the left half: a field of small squares and a textured tile among them.
        var squares = SquareField();
        // Point-filtered, so it has a texture of its own, rewritten in place under the same id and corners.
        var tile = new Texture2D(4, 4, "Tile") { filterMode = FilterMode.Point };
        tile.Fill(ringColor);
        tile.Apply();
        // Four texels at 10 to the unit make 0.4 units, or 40 whole pixels, around (130, 920),
        // above the topmost row of squares.
        Place("Tile", -1.4f, 4.4f).AddComponent<SpriteRenderer>().sprite = Sprite.Create(tile, 10f);
        // In front, on the right half only: a disc moved every frame.
        var mover = Place("Mover", 1f, 0f).AddComponent<ShapeRenderer>();
        // Sorted after everything else, so its movement leaves the run of unchanged drawing before
        // it whole.
        mover.kind = ShapeKind.Disc; mover.radius = 0.3f; mover.color = spriteColor; mover.sortingOrder = 10;
        (ScreenCapture shot, bool copied) Frame(bool keep, float x)
        {
            // Draws one frame with the disc at x, keeping the back or not, and tells whether that
            // frame copied it.
            backend.keepsBackdrop = keep;
            mover.transform.localPosition = new Vector3(x, 0f, 0f);
            var shot = Draw(world);
            return (shot, backend.copiedBackdrop);
        }
        // Square 9 is the second of the second row, at pixel (60, 160).
        var recoloured = SquareAt(9);
        try
        {
            // The reference is drawn whole with the disc at 1.3, the same place as in the frame it
            // is compared with below.
            var drawn = Frame(false, 1.3f);
            Assert.False(drawn.copied);
            // The disc moves in these two frames as well, so what stays the same from frame to
            // frame is the back alone.
            Frame(true, 1.1f);
            Frame(true, 1.2f);
            var kept = Frame(true, 1.3f);
            Assert.True(kept.copied, "the back stayed the same for three frames");
            AssertSamePixels(drawn.shot, kept.shot, "the copied back");
            AssertColor(spriteColor, At(kept.shot, Pixel(1.3f, 0f)), "the disc where it moved to");

            // The frame that follows must show the new colour at once; a stale copy would still
            // have the old one.
            squares[9].color = lineColor;
            AssertColor(lineColor, At(Frame(true, 1.4f).shot, recoloured), "a square recoloured");
            Frame(true, 1.5f);
            var again = Frame(true, 1.6f);
            Assert.True(again.copied, "the new back is kept in turn");
            AssertColor(lineColor, At(again.shot, recoloured), "the recoloured square in the kept back");
            // The square left of it, at (30, 160), keeps its colour, so the change stayed within
            // one square.
            AssertColor(discColor, At(again.shot, SquareAt(8)), "its neighbour");

            // The sprite, its corners and its texture object stay as they were; the texels alone
            // differ, so comparing geometry would miss this change.
            tile.Fill(lineColor);
            tile.Apply();
            AssertColor(lineColor, At(Frame(true, 1.7f).shot, Pixel(-1.4f, 4.4f)), "the tile's texture rewritten");
            Frame(true, 1.8f);
            var retiled = Frame(true, 1.9f);
            Assert.True(retiled.copied);
            // Checked again on a copied frame, to show that the kept picture itself was renewed
            // and not just the frame drawn at the change.
            AssertColor(lineColor, At(retiled.shot, Pixel(-1.4f, 4.4f)), "the rewritten tile in the kept back");
        }
        finally { backend.keepsBackdrop = true; }
    }

    /// <summary>
    /// Shortens the unchanging part of the back a little every frame and counts how often it is
    /// kept again.
    /// </summary>
    [Fact]
    public void ABackChangingFurtherBackEveryFrameIsNotReadBackEveryFrame()
    {
        using var world = new World();
        MainCamera();
        var squares = SquareField();
        // Turned off and on: what an earlier scene left kept is forgotten.
        backend.keepsBackdrop = false;
        // A frame drawn with keeping off, so that the count below does not depend on the test that
        // ran before.
        Draw(world);
        backend.keepsBackdrop = true;
        Draw(world);
        Draw(world);
        // Read after two frames with keeping on, so the first keep of the whole back can fall
        // before or after it.
        int before = backend.backdropKeeps;
        // Each frame the square drawn before the last one changed changes: what stays the same keeps shrinking.
        for (int k = 0; k < 16; k++)
        {
            // Goes backwards from square 79 to 64, each drawn earlier than the last, so the part
            // before the change is shorter every time.
            var square = squares[79 - k];
            square.color = lineColor;
            var shot = Draw(world);
            AssertColor(lineColor, At(shot, SquareAt(79 - k)), $"square {79 - k} changed");
        }
        // Sixteen frames may keep the back three times at most, so it is not read back at each
        // change, but at least once, so it is not given up either.
        Assert.InRange(backend.backdropKeeps - before, 1, 3);
    }

    /// <summary>
    /// Draws a translucent disc over copied stripes and expects the same pixels as when the stripes
    /// are drawn afresh.
    /// </summary>
    [Fact]
    public void WhatMovesOverAKeptBackLooksAsDrawnWithIt()
    {
        using var world = new World();
        MainCamera();
        // Stripes 4 pixels wide, 6 apart and as high as the window, with their edges on whole
        // pixels, so that a copy can match them exactly.
        for (int i = 0; i < 80; i++)
        {
            var stripe = Place("Stripe", -2.7f + i * 0.06f, 0f).AddComponent<ShapeRenderer>();
            stripe.kind = ShapeKind.Rectangle; stripe.size = new Vector2(0.04f, 9.6f);
            stripe.color = i % 2 == 0 ? ringColor : lineColor;
        }
        // A translucent disc over the stripes, its edge crossing theirs.
        var disc = Place("Disc", 0f, 0f).AddComponent<ShapeRenderer>();
        // At alpha 0.7 the stripes show through, so an error in the copied colours would show in
        // the disc too.
        disc.kind = ShapeKind.Disc; disc.radius = 0.8f; disc.color = discColor.WithAlpha(0.7f); disc.sortingOrder = 10;
        var at = new Vector3(0.333f, 0.217f, 0f);
        try
        {
            backend.keepsBackdrop = false;
            // Position and scene match the last frame below, so the two pictures differ only in
            // how the stripes got there.
            disc.transform.localPosition = at;
            var drawn = Draw(world);
            backend.keepsBackdrop = true;
            // Three frames with the disc a little off its place let the stripes be kept while the
            // disc is clearly not part of them.
            for (int i = 0; i < 3; i++)
            {
                disc.transform.localPosition = at + new Vector3(0.01f * (i + 1), 0.005f * (i + 1), 0f);
                Draw(world);
            }
            disc.transform.localPosition = at;
            var kept = Draw(world);
            // Without this the comparison could pass by drawing the stripes again, which would
            // prove nothing about the copy.
            Assert.True(backend.copiedBackdrop);
            AssertSamePixels(drawn, kept, "the disc over the copied stripes");
        }
        finally { backend.keepsBackdrop = true; }
    }

    // Eighty squares of 20 pixels on whole pixels over the left half, drawn in their order.
    static List<ShapeRenderer> SquareField()
    {
        var squares = new List<ShapeRenderer>();
        for (int i = 0; i < 80; i++)
        {
            var at = SquareAt(i);
            // Undoes the sum in Pixel, from pixels back to units: (30, 80) becomes (-2.4, -4).
            var d = Place("Square", (at.X - 270) / 100f, (at.Y - 480) / 100f).AddComponent<ShapeRenderer>();
            d.kind = ShapeKind.Rectangle; d.size = new Vector2(0.2f, 0.2f); d.color = discColor;
            squares.Add(d);
        }
        return squares;
    }

    /// <summary>
    /// Eight to a row, 30 pixels apart, with rows 80 apart. Integer division picks the row: i = 79
    /// gives column 7, row 9, at (240, 800).
    /// </summary>
    static Vector2 SquareAt(int i) => new(30 + i % 8 * 30, 80 + i / 8 * 80);

    /// <summary>
    /// Compares exactly. The sizes are checked first, so the loops stay inside both pictures.
    /// </summary>
    static void AssertSamePixels(ScreenCapture expected, ScreenCapture actual, string what)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        for (int y = 0; y < expected.Height; y++)
            for (int x = 0; x < expected.Width; x++)
                Assert.True(expected.GetPixel(x, y) == actual.GetPixel(x, y), $"{what}: pixel {x}, {y}: {expected.GetPixel(x, y)} drawn, {actual.GetPixel(x, y)} copied");
    }

    /// <summary>
    /// Two cameras share the window, each with its own part of it and its own layers, and one disc
    /// belongs to the inset alone.
    /// </summary>
    [Fact]
    public void EachCameraClearsAndDrawsOnlyItsViewportAndLayers()
    {
        using var world = new World();
        var main = MainCamera();
        // Every layer but 5, the exact opposite of the inset's mask, so nothing is drawn by both.
        main.cullingMask = ~(1 << 5);
        // The top-right quarter: 50 pixels a unit, centred on (405, 720).
        var inset = new GameObject("Inset Camera").AddComponent<Camera>();
        inset.orthographicSize = OrthoSize;
        inset.rect = new Rect(0.5f, 0.5f, 0.5f, 0.5f);
        // Puts the inset after the main camera, whose clearing of the whole window would otherwise
        // wipe it out.
        inset.depth = 1;
        inset.backgroundColor = spriteColor;
        inset.cullingMask = 1 << 5;

        var onlyInset = Place("Inset only", -2f, 3f);
        onlyInset.layer = 5;
        var disc = onlyInset.AddComponent<ShapeRenderer>();
        disc.kind = ShapeKind.Disc; disc.radius = 0.5f; disc.color = discColor;

        var shot = Draw(world);
        AssertColor(background, At(shot, Pixel(-2f, 3f)), "a layer the main camera does not draw");
        // Through the inset, (-2, 3) is 100 pixels left of its centre and 150 above, at 50 pixels
        // a unit: (305, 870).
        AssertColor(discColor, shot.GetPixel(405 - 100, 720 + 150), "the same disc through the inset camera");
        // Inside the inset's quarter, which starts at (270, 480), but away from the disc; the next
        // sample is below that quarter.
        AssertColor(spriteColor, shot.GetPixel(500, 520), "the inset camera's background");
        AssertColor(background, shot.GetPixel(500, 400), "the main camera's background below the inset");
    }

    /// <summary>
    /// Checks blending against Color.Lerp, for a shape's own alpha and for a texture's alpha
    /// multiplied by its tint's.
    /// </summary>
    [Fact]
    public void BlendsTranslucentShapesAndTexturesOverWhatIsBehind()
    {
        using var world = new World();
        var camera = MainCamera();
        var disc = Place("Veil", -1f, 0f).AddComponent<ShapeRenderer>();
        disc.kind = ShapeKind.Disc; disc.radius = 0.5f; disc.color = Color.white.WithAlpha(0.5f);
        var texture = new Texture2D(4, 4, "Glass");
        texture.Fill(new Color(1f, 0f, 0f, 0.5f));
        texture.Apply();
        var sprite = Place("Glass", 1f, 0f).AddComponent<SpriteRenderer>();
        sprite.sprite = Sprite.Create(texture, 4f);
        sprite.color = Color.white.WithAlpha(0.5f);

        var shot = Draw(world);
        AssertColor(Color.Lerp(background, Color.white, 0.5f), At(shot, Pixel(-1f, 0f)), "half-transparent disc");
        // 0.5 from the texture times 0.5 from the tint leaves a quarter of red: the red channel
        // goes from 0.05 to 0.05 + 0.25 * 0.95 = 0.2875.
        AssertColor(Color.Lerp(background, Color.red, 0.25f), At(shot, Pixel(1f, 0f)), "half-transparent texture, half-transparent tint");
    }

    /// <summary>
    /// Shapes sorted between two labels must join the labels' draw call without a pixel of theirs
    /// changing.
    /// </summary>
    [Fact]
    public void ShapesBetweenTextsShareTheTextsDrawAndLookTheSameAsDrawnAlone()
    {
        var veil = new Color(0.3f, 0.6f, 0.9f, 0.6f);
        ScreenCapture Scene(bool withTexts, out int draws)
        {
            using var world = new World();
            var camera = MainCamera();
            // Without the labels the numbers start lower, but the box still comes before the disc,
            // so their overlap looks the same.
            int order = 0;
            void Label(float y)
            {
                var text = Place("Label", 0f, y).AddComponent<TextRenderer>();
                text.text = "Seven Ages"; text.fontSize = 0.6f; text.color = Color.white; text.sortingOrder = order++;
            }
            if (withTexts) Label(2f);
            var box = Place("Box", 0.13f, 0.07f).AddComponent<ShapeRenderer>();
            box.kind = ShapeKind.Rectangle; box.size = new Vector2(2.05f, 1.03f); box.color = veil; box.sortingOrder = order++;
            var disc = Place("Disc", -0.6f, 0f).AddComponent<ShapeRenderer>();
            disc.kind = ShapeKind.Disc; disc.radius = 0.4f; disc.color = discColor; disc.sortingOrder = order++;
            if (withTexts) Label(-2f);
            var shot = Draw(world);
            // Read straight after Draw, while the backend's count still belongs to this scene's
            // frame.
            draws = backend.drawCalls;
            return shot;
        }

        var alone = Scene(false, out _);
        var between = Scene(true, out int draws);
        // Text, shapes, text: one run of the font's texture instead of three.
        Assert.Equal(1, draws);
        // Pixels 150 to 410 by 410 to 550 hold the box and the disc with some margin; the labels,
        // around y 280 and 680, stay outside.
        var area = new Rect(Pixel(-1.2f, -0.7f).X, Pixel(-1.2f, -0.7f).Y, 260, 140);
        for (int y = (int)area.y; y < (int)area.yMax; y++)
            for (int x = (int)area.x; x < (int)area.xMax; x++)
                Assert.True(alone.GetPixel(x, y) == between.GetPixel(x, y), $"pixel {x}, {y}: {alone.GetPixel(x, y)} alone, {between.GetPixel(x, y)} between texts");
        // Pixel (350, 490) is covered by the box but not by the disc. The veil is given full alpha
        // here because the 0.6 is already the blend factor.
        AssertColor(Color.Lerp(background, veil.WithAlpha(1f), 0.6f), At(between, Pixel(0.8f, 0.1f)), "the translucent box");
    }

    /// <summary>
    /// Draws one scene from the textures' own copies and then from the shared page, and compares
    /// the number of draws and the pixels.
    /// </summary>
    [Fact]
    public void SpritesShareOneDrawWithTextAndShapesAndLookAsFromTexturesOfTheirOwn()
    {
        // Soft patterns with see-through edges, so filtering at and near their borders shows.
        static Texture2D Pattern(int w, int h, Color a, Color b, string name)
        {
            var t = new Texture2D(w, h, name);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // Alpha follows the distance to the nearest edge over 4 texels: 0 on the
                    // border, 0.5 two texels in, and 1 from the fourth on.
                    float edge = MathF.Min(MathF.Min(x, w - 1 - x), MathF.Min(y, h - 1 - y)) / 4f;
                    var c = Color.Lerp(a, b, (x + y) / (float)(w + h - 2));
                    // Squares of 4 texels alternate between the full gradient colour and 0.6 of
                    // it, so a shift of a single texel would change many pixels.
                    t.SetPixel(x, y, ((x / 4 + y / 4) % 2 == 0 ? c : c * 0.6f).WithAlpha(MathF.Min(1f, edge)));
                }
            t.Apply();
            return t;
        }

        ScreenCapture Scene(bool onPage, out int draws)
        {
            // Set before the textures are made and drawn, and turned on again in the finally block
            // for the other tests.
            backend.spritesOnPage = onPage;
            try
            {
                using var world = new World();
                var camera = MainCamera();
                var warm = Pattern(32, 24, Color.red, Color.yellow, "Warm");
                var cool = Pattern(20, 36, Color.blue, Color.green, "Cool");
                var grey = Pattern(64, 64, Color.white, Color.black, "Grey");
                int order = 0;
                // This local function hides the type of the same name in expressions, which is why
                // Sprite.Create is written out in full below.
                SpriteRenderer Sprite(Sprite s, float x, float y, float angle = 0f, float scale = 1f)
                {
                    var go = Place(s.name, x, y);
                    go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
                    go.transform.localScale = new Vector3(scale, scale, 1f);
                    var r = go.AddComponent<SpriteRenderer>();
                    r.sprite = s; r.sortingOrder = order++;
                    return r;
                }
                void Label(float y)
                {
                    var text = Place("Label", 0f, y).AddComponent<TextRenderer>();
                    text.text = "Seven Ages"; text.fontSize = 0.5f; text.color = Color.white; text.sortingOrder = order++;
                }
                Sprite(SevenAges.Engine.Sprite.Create(warm, 10f, "warm"), -1.2f, 3.2f); // magnified about 10 x
                Label(2.2f);
                Sprite(SevenAges.Engine.Sprite.Create(cool, 12f, "cool"), 1.1f, 3.0f, 30f);
                var disc = Place("Disc", 0f, 1.2f).AddComponent<ShapeRenderer>();
                disc.kind = ShapeKind.Disc; disc.radius = 0.5f; disc.color = discColor; disc.sortingOrder = order++;
                // 64 texels at 100 to the unit, scaled by 0.37, cover about 24 pixels, so this
                // sprite is sampled smaller than its texture.
                Sprite(SevenAges.Engine.Sprite.Create(grey, 100f, "grey"), -1.5f, 0.2f, 0f, 0.37f).color = new Color(1f, 1f, 1f, 0.7f); // shrunk
                // Takes a part from inside the texture, and mirrored, so its texture coordinates
                // run backwards and its borders have other texels beside them.
                Sprite(SevenAges.Engine.Sprite.Create(grey, new Rect(8, 16, 40, 24), new Vector2(0.5f, 0.5f), 12f, "part"), 1.2f, 0.3f).flipX = true;
                Label(-1f);
                Sprite(SevenAges.Engine.Sprite.Create(warm, 18f, "warm again"), -0.8f, -2.5f, -75f);
                var shot = Draw(world);
                draws = backend.drawCalls;
                return shot;
            }
            finally { backend.spritesOnPage = true; }
        }

        var own = Scene(false, out int ownDraws);
        var shared = Scene(true, out int sharedDraws);
        // Sprite, text, sprite, shape, sprite...: one run of the page instead of one per texture change.
        Assert.True(ownDraws >= 6, $"{ownDraws} draws from the textures' own copies");
        Assert.Equal(1, sharedDraws);
        // Upright sprites sample the same texels bit for bit; turned ones now and then round a filter weight the
        // other way, a level or two on scattered pixels.
        int differing = 0;
        float worst = 0f;
        for (int y = 0; y < 960; y++)
            for (int x = 0; x < 540; x++)
            {
                Color a = own.GetPixel(x, y), b = shared.GetPixel(x, y);
                if (a == b) continue;
                differing++;
                // The largest difference in any colour channel, turned from the range 0 to 1 into
                // levels of 255.
                worst = MathF.Max(worst, MathF.Max(MathF.Abs(a.r - b.r), MathF.Max(MathF.Abs(a.g - b.g), MathF.Abs(a.b - b.b))) * 255f);
            }
        // Up to two levels may differ, on fewer than 518 of the 518,400 pixels. A misplaced or
        // bleeding sprite would go far beyond either bound.
        Assert.True(worst <= 2.5f && differing < 540 * 960 / 1000, $"{differing} pixels differ, by up to {worst} levels");
    }

    /// <summary>
    /// The shapes must survive a change of the font's texture between the label before them and the
    /// label after them.
    /// </summary>
    [Fact]
    public void ShapesDrawnWhileTheFontsAtlasIsRebuiltForANewCharacterLookTheSameAsDrawnAlone()
    {
        var veil = new Color(0.3f, 0.6f, 0.9f, 0.6f);
        ScreenCapture Scene(bool withTexts)
        {
            using var world = new World();
            var camera = MainCamera();
            int order = 0;
            void Label(float y, string s)
            {
                var text = Place("Label", 0f, y).AddComponent<TextRenderer>();
                text.text = s; text.fontSize = 0.6f; text.color = Color.white; text.sortingOrder = order++;
            }
            // The second label asks for a character no atlas holds yet, so the third one's atlas is made anew
            // while the shapes between them wait in the batch on the old atlas's texture.
            if (withTexts) { Label(2.2f, "Seven Ages"); Label(1.4f, "Жж"); }
            var box = Place("Box", 0.13f, 0.07f).AddComponent<ShapeRenderer>();
            box.kind = ShapeKind.Rectangle; box.size = new Vector2(2.05f, 1.03f); box.color = veil; box.sortingOrder = order++;
            var disc = Place("Disc", -0.6f, 0f).AddComponent<ShapeRenderer>();
            disc.kind = ShapeKind.Disc; disc.radius = 0.4f; disc.color = discColor; disc.sortingOrder = order++;
            if (withTexts) Label(-2f, "Seven Ages");
            // The two scenes differ in the labels alone; the box and the disc have the same
            // places, colours and order in both.
            return Draw(world);
        }

        var alone = Scene(false);
        var rebuilt = Scene(true);
        // The same area as in the test of shapes between texts: it holds both shapes and leaves
        // out the labels.
        var area = new Rect(Pixel(-1.2f, -0.7f).X, Pixel(-1.2f, -0.7f).Y, 260, 140);
        for (int y = (int)area.y; y < (int)area.yMax; y++)
            for (int x = (int)area.x; x < (int)area.xMax; x++)
                Assert.True(alone.GetPixel(x, y) == rebuilt.GetPixel(x, y), $"pixel {x}, {y}: {alone.GetPixel(x, y)} alone, {rebuilt.GetPixel(x, y)} while the atlas was rebuilt");
    }

    /// <summary>
    /// Text must still be measured and drawn in the right place when the built-in font stands in
    /// for a font file.
    /// </summary>
    [Fact]
    public void DrawsTextWithTheBuiltInFontWhenThereIsNoFontFile()
    {
        using var world = new World();
        var camera = MainCamera();
        var text = Place("Title", 0f, 0f).AddComponent<TextRenderer>();
        text.text = "Seven Ages"; text.fontSize = 0.6f; text.color = Color.white;
        // Both weights are replaced, so neither can bring a font file back in.
        text.font = text.boldFont = Font.CreateFallback();

        var shot = Draw(world);
        shot.SavePng(Path.Combine(Path.GetTempPath(), "sevenages-window-fallback.png"));
        float w = text.preferredWidth * 100, h = text.preferredHeight * 100;
        // The text stands at the world origin, so its box is centred on (270, 480).
        var box = new Rect(270 - w / 2, 480 - h / 2, w, h);
        Assert.True(shot.AnyPixelDiffers(box, background, 0.1f), "the text's box is all background");
        Assert.False(shot.AnyPixelDiffers(new Rect(box.x, box.yMax + 15, w, 20), background, 0.02f), "text drawn above its box");
    }

    /// <summary>
    /// Builds the same atlas with raylib's own loader and compares glyph measures and pixels, for a
    /// small and a larger size, made on request or ahead of time.
    /// </summary>
    [Theory]
    [InlineData(14f, false)]
    [InlineData(40f, false)]
    [InlineData(14f, true)]
    [InlineData(40f, true)]
    public unsafe void AGlyphAtlasIsWhatRaylibsFontLoaderAndPremultiplyMakeOfTheFont(float emPixels, bool madeAhead)
    {
        var font = FontLibrary.regular;
        Assert.False(font.isFallback, "no system font to rasterise");
        // A set of atlases of its own, so nothing the window has drawn before decides how this one
        // is made.
        using var atlases = new FontAtlases();
        if (madeAhead)
        {
            // A size drawn next to this one: this one is made on the maker's thread and only uploaded when drawn.
            atlases.Get(font, emPixels * 1.5f);
            // The end of the frame comes before the wait, so that the sizes next to the one just
            // used can be made ahead of the request below.
            atlases.EndFrame();
            atlases.FinishMaking();
        }
        var atlas = atlases.Get(font, emPixels);
        var made = atlas.font;
        // The loader is given the atlas's own code points in the atlas's order, so entry i is the
        // same character in both fonts.
        var cps = new int[made.GlyphCount];
        for (int i = 0; i < cps.Length; i++) cps[i] = made.Glyphs[i].Value;

        // Loaded at the size the atlas was really made in, which need not be the size that was
        // asked for.
        var loaded = RL.LoadFontEx(font.path, made.BaseSize, cps, cps.Length);
        var expected = RL.LoadImageFromTexture(loaded.Texture);
        // Brought to four bytes a pixel and premultiplied, the form the atlas has, so that the
        // bytes can be compared directly.
        RL.ImageFormat(ref expected, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        RL.ImageAlphaPremultiply(ref expected);
        var actual = RL.LoadImageFromTexture(made.Texture);
        // Needed for the cut that follows, which takes its place from the atlas's position on the
        // page.
        Assert.True(atlas.onPage, "a small atlas kept a texture of its own");
        {
            // Its place on the shared glyph page.
            var page = actual;
            // Cuts the atlas out of the page as a new image; the copy of the whole page is then
            // unloaded.
            actual = RL.ImageFromImage(page, new Raylib_cs.Rectangle(atlas.pageX, atlas.pageY, expected.Width, expected.Height));
            RL.UnloadImage(page);
        }
        try
        {
            // Sizes come before pixels: the comparison of bytes below reads expected's length from
            // both images, so they must be equally large.
            Assert.Equal((loaded.GlyphCount, loaded.GlyphPadding, expected.Width, expected.Height), (made.GlyphCount, made.GlyphPadding, actual.Width, actual.Height));
            Assert.Equal(Raylib_cs.PixelFormat.UncompressedR8G8B8A8, actual.Format);
            for (int i = 0; i < cps.Length; i++)
            {
                Assert.Equal(loaded.Recs[i], made.Recs[i]);
                Assert.Equal((loaded.Glyphs[i].OffsetX, loaded.Glyphs[i].OffsetY, loaded.Glyphs[i].AdvanceX), (made.Glyphs[i].OffsetX, made.Glyphs[i].OffsetY, made.Glyphs[i].AdvanceX));
            }
            // Four bytes for each pixel, as both images are in the eight-bit RGBA format by now.
            int bytes = expected.Width * expected.Height * 4;
            Assert.True(new ReadOnlySpan<byte>(expected.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(actual.Data, bytes)), "the atlas's pixels differ");
        }
        finally
        {
            // These live in native memory, which the garbage collector does not free, so they are
            // unloaded even when a check fails.
            RL.UnloadImage(expected);
            RL.UnloadImage(actual);
            RL.UnloadFont(loaded);
        }
    }

    /// <summary>
    /// Sizes already made ahead lack a character that is asked for later, so wanting it has to
    /// renew them before they are used.
    /// </summary>
    [Fact]
    public void SizesMadeAheadBeforeACharacterIsFirstWantedAreMadeAgainWithIt()
    {
        var font = FontLibrary.regular;
        Assert.False(font.isFallback, "no system font to rasterise");
        using var atlases = new FontAtlases();
        atlases.Get(font, 20f);
        atlases.EndFrame();
        atlases.FinishMaking();
        const int lambda = 0x3BB;
        // Confirms the starting point: the atlas in use does not have the character, so finding it
        // below is due to Want.
        Assert.False(atlases.Get(font, 20f).TryGet(lambda, out _));
        atlases.Want(font, lambda);
        atlases.FinishMaking();

        // Counts what this thread allocates; nothing means that size 22 was waiting and did not
        // have to be made on the spot.
        long before = ThreadAllocations.Start();
        var next = atlases.Get(font, 22f);
        Assert.Equal(0, ThreadAllocations.Since(before));
        Assert.True(next.TryGet(lambda, out _), "the size made ahead lacks the character wanted since");
    }

    /// <summary>
    /// A character missing from an atlas already in use may be absent in the first frame but has to
    /// be there in the second.
    /// </summary>
    [Fact]
    public void ACharacterNoAtlasHeldShowsFromTheFrameAfterItIsFirstDrawnBesideTextOfTheSameSize()
    {
        using var world = new World();
        var camera = MainCamera();
        // The same face and size first, so the new characters' label finds the atlas that text was just drawn with.
        var known = Place("Known", 0f, 1f).AddComponent<TextRenderer>();
        known.text = "Seven Ages"; known.fontSize = 0.6f; known.color = Color.white;
        var fresh = Place("Fresh", 0f, -1f).AddComponent<TextRenderer>();
        fresh.text = "Щщ"; fresh.fontSize = 0.6f; fresh.color = Color.white; fresh.sortingOrder = 1;
        // This frame's picture is ignored, as the new characters may still be missing from it; the
        // next one is checked.
        Draw(world);
        var shot = Draw(world);
        // The label stands at world y -1, so its box is centred on pixel y 380, away from the
        // known text at 580.
        float w = fresh.preferredWidth * 100f, h = fresh.preferredHeight * 100f;
        Assert.True(shot.AnyPixelDiffers(new Rect(270 - w / 2, 380 - h / 2, w, h), background, 0.1f), "the new characters are not drawn");
    }

    /// <summary>
    /// Grows the text step by step, measuring each frame's allocations and checking that its text
    /// shows.
    /// </summary>
    [Fact]
    public void AZoomThroughTextSizesAllocatesNothingOnceWarmedAndDrawsTheTextInEveryFrame()
    {
        using var world = new World();
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.backgroundColor = background;
        var text = Place("Label", 0f, 0f).AddComponent<TextRenderer>();
        text.text = "Zoom 123"; text.fontSize = 0.5f; text.color = Color.white;
        // From about 25 to 120 pixels an em: through seven sizes of atlas, one frame at a time.
        const int frames = 48;
        var bytes = new long[frames];
        for (int i = 0; i < frames; i++)
        {
            // Equal ratios between frames: the size falls from 9.6 to 9.6 / 4.8 = 2. The text's
            // 0.5 units are 0.5 * 480 / 9.6 = 25 pixels at first and 0.5 * 480 / 2 = 120 at last.
            camera.orthographicSize = 9.6f / MathF.Pow(120f / 25f, i / (frames - 1f));
            world.screenWidth = backend.ScreenWidth;
            world.screenHeight = backend.ScreenHeight;
            world.Step(1f / 60f);
            // Counts around Present alone; the world's step and the capture that Draw makes
            // afterwards are left out.
            long before = ThreadAllocations.Start();
            backend.Present(world);
            bytes[i] = ThreadAllocations.Since(before);
            var shot = Draw(world);
            // Half the window's height, 480 pixels, shows orthographicSize units, so the scale is
            // their ratio and not the fixed 100 of the other scenes.
            float w = text.preferredWidth * 480f / camera.orthographicSize, h = text.preferredHeight * 480f / camera.orthographicSize;
            Assert.True(shot.AnyPixelDiffers(new Rect(270 - w / 2, 480 - h / 2, w, h), background, 0.1f), $"frame {i}: the text is not drawn");
            // The time a frame or two of play gives the maker's thread.
            Thread.Sleep(40);
        }
        // The first frames may rasterise the sizes nothing drew before; from then on each size is ready when reached.
        Assert.All(bytes.Skip(2), b => Assert.Equal(0, b));
    }

    [Fact]
    public void ANativeCallFirstMadeLongAfterTheWindowOpenedAllocatesNothing()
    {
        // The runtime binds an entry point at its first call, allocating on the caller's thread: the window binds them
        // all ahead on a thread of its own. These three nothing in the game calls, so this is their first call.
        NativeCalls.WaitBound();
        // Made before the first measurement, so the array itself is not counted; the three calls
        // are measured apart to tell which one allocated.
        var bytes = new long[3];
        long before = ThreadAllocations.Start();
        RL.GetRandomValue(0, 9);
        bytes[0] = ThreadAllocations.Since(before);
        before = ThreadAllocations.Start();
        RL.ColorToInt(new Raylib_cs.Color(1, 2, 3, 4));
        bytes[1] = ThreadAllocations.Since(before);
        before = ThreadAllocations.Start();
        Raylib_cs.Rlgl.GetLineWidth();
        bytes[2] = ThreadAllocations.Since(before);
        // A new array of three zeros: no call may have allocated anything.
        Assert.Equal(new long[3], bytes);
    }

    /// <summary>
    /// The sign must be in the very first picture, unlike other new characters, which may take a
    /// frame to show.
    /// </summary>
    [Fact]
    public void TheMenuButtonsSignDrawsInTheFirstFrameThatShowsIt()
    {
        using var world = new World();
        var camera = MainCamera();
        var text = Place("Menu", 0f, 0f).AddComponent<TextRenderer>();
        text.text = "≡"; text.fontSize = 1.2f; text.color = Color.white;

        var shot = Draw(world);
        float w = text.preferredWidth * 100, h = text.preferredHeight * 100;
        Assert.True(shot.AnyPixelDiffers(new Rect(270 - w / 2, 480 - h / 2, w, h), background, 0.1f), "the sign is not drawn");
    }

    /// <summary>
    /// Pins the size that Pixel and the other tests' fixed coordinates are built on.
    /// </summary>
    [Fact]
    public void OpensPortraitAndReadsBackWholeFrames()
    {
        using var world = new World();
        Assert.Equal(540, backend.ScreenWidth);
        Assert.Equal(960, backend.ScreenHeight);
        Assert.False(backend.CloseRequested);
        var shot = Draw(world);
        Assert.Equal(540, shot.Width);
        Assert.Equal(960, shot.Height);
    }

    /// <summary>
    /// Resizes the shared window and checks the reported size, the drawing and the pointer's origin
    /// against the new height.
    /// </summary>
    [Fact]
    public void FollowsTheWindowWhenItIsResized()
    {
        using var world = new World();
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.backgroundColor = background;
        var disc = Place("Disc", 0f, 0f).AddComponent<ShapeRenderer>();
        disc.kind = ShapeKind.Disc; disc.radius = 0.5f; disc.color = discColor;
        try
        {
            RL.SetWindowSize(600, 700);
            // Several frames give the window time to hear of its new size before it is checked.
            for (int i = 0; i < 3; i++) Draw(world);
            Assert.Equal((600, 700), (backend.ScreenWidth, backend.ScreenHeight));

            var shot = Draw(world);
            Assert.Equal((600, 700), (shot.Width, shot.Height));
            // Half of 600 x 700; a scene still laid out for the old size would have its centre at
            // (270, 480).
            AssertColor(discColor, shot.GetPixel(300, 350), "disc at the new centre");
            RL.SetMousePosition(0, 0);
            var snapshot = new InputSnapshot();
            backend.PollInput(snapshot);
            // The window's top left corner has the full height in y-up pixels, now 700 instead of
            // 960.
            Assert.Equal(new Vector2(0, 700), snapshot.pointer);
        }
        finally
        {
            // Put back even after a failure, and drawn for three frames, so that the next test
            // finds the 540 x 960 it counts on.
            RL.SetWindowSize(540, 960);
            for (int i = 0; i < 3; i++) Draw(world);
        }
    }

    /// <summary>
    /// X button 1 arrives as index 0 and X button 3 as index 1.
    /// </summary>
    [Theory]
    [InlineData(1u, 0)]
    [InlineData(3u, 1)]
    public void AClickReleasedWithinOneFrameStillGoesDownAndUp(uint xButton, int button)
    {
        using var world = new World();
        MovePointer(world, 200, 300);
        FakeX11Input.Click(xButton);
        // The window reads both events in one go: by the end of this frame the button is up again.
        backend.Present(world);
        var snapshot = new InputSnapshot();
        backend.PollInput(snapshot);
        // The press is reported though the button is already up, because a click shorter than a
        // frame would otherwise go unseen.
        Assert.True(snapshot.buttons[button], "the press was lost");
        // The pointer's y is turned over: 960 - 300 = 660.
        Assert.Equal(new Vector2(200, 660), snapshot.pointer);
        // The release follows one frame later, so the game sees the button down for one poll and
        // then up.
        backend.Present(world);
        backend.PollInput(snapshot);
        Assert.False(snapshot.buttons[button], "the release was lost");
    }

    /// <summary>
    /// The counterpart of the quick click: a press made outside the window must not be taken for
    /// one inside it.
    /// </summary>
    [Fact]
    public void AQuickClickBesideTheWindowIsNotAClickInTheGame()
    {
        using var world = new World();
        // Starts inside the window, so the last position the window heard of is one where a click
        // would count.
        MovePointer(world, 200, 300);
        // Off to the right of the window, as on its border or another window.
        var corner = RL.GetWindowPosition();
        // FakeX11Input takes screen coordinates, so the window's corner is added; 20 pixels past
        // its width is off its right edge.
        FakeX11Input.MoveTo((int)corner.X + backend.ScreenWidth + 20, (int)corner.Y + 300);
        FakeX11Input.Click(1);
        backend.Present(world);
        var snapshot = new InputSnapshot();
        backend.PollInput(snapshot);
        Assert.False(snapshot.buttons[0]);
    }

    /// <summary>
    /// Runs the whole way from a click on the X server through the window and GameHost to a
    /// button's listener.
    /// </summary>
    [Fact]
    public void ATapOnAnInterfaceButtonClicksIt()
    {
        using var world = new World();
        new GameObject("Main Camera").AddComponent<Camera>().backgroundColor = background;
        var canvas = GameObject.NewRect("Canvas");
        canvas.AddComponent<SevenAges.Engine.Ui.Canvas>();
        var button = SevenAges.Engine.Ui.DefaultControls.CreateButton(canvas.transform, "Play");
        // 200 pixels above the centre: y up 680, so 280 from the window's top.
        button.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 200);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Not disposed: that would close the window the other tests share.
        var host = new GameHost(backend, world);
        MovePointer(world, 270, 280);
        // Frames before the click let the canvas be laid out and the pointer arrive over the
        // button.
        for (int i = 0; i < 3; i++) host.RunFrame();

        FakeX11Input.Click(1);
        // The press and the release reach the game in different frames, so one frame would be too
        // few for a click.
        for (int i = 0; i < 3; i++) host.RunFrame();
        Assert.Equal(1, clicks);

        // The button is where it was clicked; the same spot mirrored about the middle is empty.
        backend.CaptureNextFrame();
        host.RunFrame();
        var shot = backend.LastCapture!;
        // 120 pixels left of the button's centre, so the sample hits the face and not the label in
        // the middle.
        var face = shot.GetPixel(150, 680);
        Assert.True(face.r > 0.8f && face.g > 0.8f && face.b > 0.8f, $"button face: {face}");
        // 680 mirrored is 960 - 680 = 280; had the picture been turned over, the button would show
        // here.
        AssertColor(background, shot.GetPixel(150, 280), "mirrored spot");
    }

    /// <summary>
    /// Two keys go down and up before the window reads any event, and neither may be lost.
    /// </summary>
    [Fact]
    public void AKeyTappedWithinOneFrameIsSeenAndTyped()
    {
        using var world = new World();
        var snapshot = new InputSnapshot();
        // Without a window manager the keyboard follows the pointer: keep it over the window.
        MovePointer(world, 100, 100);
        // Takes in whatever was pressed or typed before, so the next poll reports this test's keys
        // alone.
        backend.PollInput(snapshot);
        FakeX11Input.Tap("a");
        FakeX11Input.Tap("BackSpace");
        backend.Present(world);
        backend.PollInput(snapshot);
        Assert.Contains(KeyCode.A, snapshot.keys);
        Assert.Contains(KeyCode.Backspace, snapshot.keys);
        // Typed text holds characters only; editing keys arrive as keys.
        Assert.Equal("a", snapshot.typed.ToString());
        // With nothing new pressed, the next poll must empty the same snapshot again, both its
        // keys and its text.
        backend.Present(world);
        backend.PollInput(snapshot);
        Assert.Empty(snapshot.keys);
        Assert.Equal("", snapshot.typed.ToString());
    }

    /// <summary>
    /// Runs real key events through the window to check the order that presses and characters are
    /// put in.
    /// </summary>
    [Fact]
    public void LettersAndAReturnTypedWithinOneFrameKeepTheirOrder()
    {
        using var world = new World();
        var snapshot = new InputSnapshot();
        MovePointer(world, 100, 100);
        backend.PollInput(snapshot);
        FakeX11Input.Tap("a");
        FakeX11Input.Tap("Return");
        FakeX11Input.Tap("b");
        backend.Present(world);
        backend.PollInput(snapshot);
        Assert.Equal("ab", snapshot.typed.ToString());
        // The number is how many characters precede or include the press: Return comes after the a
        // and before the b, so it stands at 1, and B, which typed the second, at 2.
        Assert.Equal("A@1 Return@1 B@2", string.Join(" ", snapshot.presses.Select(p => p.key + "@" + p.textIndex)));
    }

    /// <summary>
    /// The expected y is 960 minus the distance from the top, so the top edge gives 960 and the
    /// lowest row, 959, gives 1. x is unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 960)]
    [InlineData(100, 200, 100, 760)]
    [InlineData(539, 959, 539, 1)]
    public void PointerCountsUpFromTheBottom(int x, int yFromTop, float expectX, float expectY)
    {
        RL.SetMousePosition(x, yFromTop);
        var snapshot = new InputSnapshot();
        backend.PollInput(snapshot);
        Assert.Equal(new Vector2(expectX, expectY), snapshot.pointer);
    }
}
