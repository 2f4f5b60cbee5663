/*
 * Checks that a renderer's view bounds contain everything it draws, and that renderers outside the
 * view of all cameras add nothing to the draw list. The tests build objects, step the world, then
 * ask the draw list for the commands of one renderer: none means it was culled. DrawnExtent turns
 * those commands back into a world box, which is compared with the result of TryGetViewBounds.
 * Objects are created without naming a world, so the world field has to exist before the first
 * GameObject. The draw list is fetched once per test and read again after later steps, so its
 * content is only current after a Step.
 */
using System.Numerics;

namespace SevenAges.Engine.Tests.Rendering;

/// <summary>
/// xUnit makes a new instance for each case, so no objects, cameras or culling state pass from one
/// case to the next.
/// </summary>
public class ViewCullingTests : IDisposable
{
    // 400 x 800 pixels, orthographic size 4: the view is 4 units wide and 8 high.
    readonly World world = new() { screenWidth = 400, screenHeight = 800 };

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Kinds without a case of their own fall to the default branch and are parsed as a ShapeKind,
    /// with case mattering: "line" gives a LineRenderer, "Line" a ShapeRenderer of kind Line. A
    /// name that is neither throws in Enum.Parse.
    /// </summary>
    static Renderer Make(string kind, GameObject go)
    {
        // 20 x 10 pixels at 10 pixels per unit make a sprite of 2 x 1 units; the stretched case
        // overrides that with 3 x 0.5.
        var sprite = Sprite.Create(new Texture2D(20, 10), 10f);
        switch (kind)
        {
            case "sprite":
            {
                var s = go.AddComponent<SpriteRenderer>();
                s.sprite = sprite; s.flipX = true;
                return s;
            }
            case "stretched sprite":
            {
                var s = go.AddComponent<SpriteRenderer>();
                s.sprite = sprite; s.size = new Vector2(3, 0.5f);
                return s;
            }
            case "line":
            {
                var l = go.AddComponent<LineRenderer>();
                // Sharp turns: the mitres reach past the points.
                l.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(2, 0.2f, 0), new Vector3(0, 0.4f, 0), new Vector3(2, 0.6f, 0) });
                // With local points the line goes through the object's transform, so the caller's
                // turn and mirrored scale apply to it as well.
                l.widthMultiplier = 0.3f; l.useWorldSpace = false;
                return l;
            }
            case "particles":
            {
                var p = go.AddComponent<ParticleSystem>();
                p.rateOverTime = 200; p.startSpeedMin = 1; p.startSpeedMax = 3; p.startSizeMin = 0.2f; p.startSizeMax = 0.6f;
                p.endSizeMultiplier = 2f; p.gravityModifier = 0.3f;
                return p;
            }
            case "text":
            {
                var t = go.AddComponent<TextRenderer>();
                t.text = "<b>Hex</b> <u>12</u>\nfar gy"; t.fontSize = 0.6f;
                return t;
            }
            case "mesh":
            {
                var m = go.AddComponent<MeshRenderer>();
                // The triangle spans x -1..2 and y -1..3, so its origin is not its centre and
                // bounds built around the origin by half the size would miss a part.
                m.mesh = new Mesh { vertices = new[] { new Vector3(-1, 0, 0), new Vector3(2, -1, 0), new Vector3(0, 3, 0) }, triangles = new[] { 0, 1, 2 } };
                return m;
            }
            default:
            {
                var s = go.AddComponent<ShapeRenderer>();
                s.kind = Enum.Parse<ShapeKind>(kind);
                // One set of values serves all the shape kinds. The two radii differ, and so do
                // the two sides of the size, so bounds that mix them up do not pass by luck.
                s.radius = 1.2f; s.radiusY = 0.7f; s.thickness = 0.4f; s.size = new Vector2(2, 1); s.cornerRadius = 0.3f; s.outline = true;
                s.pointA = new Vector2(-1, -0.5f); s.pointB = new Vector2(1.5f, 1); s.angleStart = 20; s.angleEnd = 250;
                s.dashCount = 5; s.sides = 5; s.tilt = 60;
                s.points.AddRange(new[] { new Vector2(0, 0), new Vector2(2, 0.1f), new Vector2(0, 0.3f), new Vector2(1, 2) });
                return s;
            }
        }
    }

    /// <summary>The world box of what the list holds from <paramref name="source"/>: tessellated triangles and glyph cells.</summary>
    static Rect DrawnExtent(DrawList list, object source)
    {
        var mesh = new MeshBuilder();
        // The limits start inside out so that the first point replaces both. If nothing is drawn
        // they stay that way and a comparison means nothing, which is why callers first assert
        // that there are commands.
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var c in list.CommandsFrom(source))
        {
            if (c.kind == DrawKind.Text)
                foreach (var g in list.GlyphsOf(c))
                    foreach (var p in new[] { g.bl, g.br, g.tr, g.tl })
                    {
                        // Glyph corners are moved by the command's matrix here, while tessellated
                        // vertices are used as they come. All four corners are needed: once the
                        // text is turned, two opposite ones no longer give its extent.
                        var q = Vector2.Transform(p, c.matrix);
                        min = Vector2.Min(min, q); max = Vector2.Max(max, q);
                    }
            // The builder is shared by all commands; without this, each later command would walk
            // the earlier vertices again.
            mesh.Clear();
            Tessellator.Tessellate(c, list, mesh);
            foreach (var v in mesh.Vertices) { min = Vector2.Min(min, v.position); max = Vector2.Max(max, v.position); }
        }
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>
    /// The rule is one-sided: the box may be larger than what is drawn, which only costs some
    /// needless drawing, but a smaller one would let culling drop something still in view.
    /// </summary>
    [Theory]
    [InlineData("sprite")]
    [InlineData("stretched sprite")]
    [InlineData("line")]
    [InlineData("particles")]
    [InlineData("text")]
    [InlineData("mesh")]
    [InlineData("Disc")] [InlineData("Ring")] [InlineData("Arc")] [InlineData("Pie")] [InlineData("DashedRing")] [InlineData("Line")]
    [InlineData("Polyline")] [InlineData("Polygon")] [InlineData("RegularPolygon")] [InlineData("Rectangle")] [InlineData("Quad")]
    [InlineData("TiltedRing")]
    public void ViewBoundsHoldEverythingARendererDraws(string kind)
    {
        // No camera: nothing is culled, so the list shows everything each renderer draws.
        var go = new GameObject(kind);
        // Off the origin, turned, and scaled unevenly with a mirrored y: an error in any one of
        // these steps shifts or shrinks the box instead of cancelling out.
        go.transform.position = new Vector3(3, -2, 0);
        go.transform.angle = 35;
        go.transform.localScale = new Vector3(1.5f, -0.8f, 1);
        var r = Make(kind, go);
        // A particle system has to emit over time before there is much to measure, hence many
        // steps and not just one.
        for (int i = 0; i < 30; i++) world.Step();
        var list = RenderSystem.Of(world).drawList;
        Assert.NotEmpty(list.CommandsFrom(r));
        var drawn = DrawnExtent(list, r);
        Assert.True(r.TryGetViewBounds(out var box));
        const float eps = 1e-4f;
        Assert.True(box.xMin <= drawn.xMin + eps && box.yMin <= drawn.yMin + eps && box.xMax >= drawn.xMax - eps && box.yMax >= drawn.yMax - eps,
            kind + ": drawn " + drawn + " outside the view bounds " + box);
    }

    [Fact]
    public void OnlyRenderersTheCameraCanSeeAreDrawnAsItMoves()
    {
        var camGo = new GameObject("Camera");
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 4; // x -2..2, y -4..4
        var dot = Sprite.Create(new Texture2D(10, 10), 10f); // 1 x 1 unit, centred
        SpriteRenderer At(float x, float y, int layer = 0)
        {
            var go = new GameObject("cell " + x + "," + y) { layer = layer };
            go.transform.position = new Vector3(x, y, 0);
            var s = go.AddComponent<SpriteRenderer>();
            s.sprite = dot;
            return s;
        }
        var inside = At(0, 0);
        var straddling = At(2.4f, 0);   // reaches in to x = 1.9
        var corner = At(-2.45f, 4.45f); // a 0.05 sliver of its corner is in view
        var outside = At(2.6f, 0);      // starts at x = 2.1
        var hidden = At(0, 1, layer: 3);
        // All layers but 3. The hidden cell lies well within the view at (0, 1), so its layer
        // alone keeps it out.
        cam.cullingMask = ~(1 << 3);
        var label = new GameObject("label").AddComponent<TextRenderer>();
        label.transform.position = new Vector3(4, 4.8f, 0);
        label.text = "far away";
        var list = RenderSystem.Of(world).drawList;

        var all = new Renderer[] { inside, straddling, corner, outside, hidden, label };
        // Steps the world before looking, so each call is a new frame. Names come in the order of
        // the array above, not in drawing order.
        string Drawn()
        {
            world.Step();
            return string.Join(" | ", all.Where(r => list.CommandsFrom(r).Count > 0).Select(r => r.name));
        }
        Assert.Equal("cell 0,0 | cell 2.4,0 | cell -2.45,4.45", Drawn());
        // Six renderers less the three drawn: the cell masked out by its layer counts as culled,
        // just like the two out of view.
        Assert.Equal(3, RenderSystem.Of(world).culledCount);

        // Panned right and up (x 1..5, y -3..5): the left ones leave, the far ones come in.
        camGo.transform.position = new Vector3(3, 1, -10);
        // The cell at 2.4 spans x 1.9..2.9 and stays in view, while the one at 0 ends at x 0.5,
        // left of the new edge at 1.
        Assert.Equal("cell 2.4,0 | cell 2.6,0 | label", Drawn());

        // A second camera that draws layer 3 brings the hidden one back.
        var other = new GameObject("Other").AddComponent<Camera>();
        other.transform.position = new Vector3(0, 0, -10);
        other.cullingMask = 1 << 3;
        // One camera that both sees a renderer and includes its layer is enough. The cell at 0,0
        // is in front of the second camera too, but it is on layer 0 and stays out.
        Assert.Equal("cell 2.4,0 | cell 2.6,0 | cell 0,1 | label", Drawn());
    }

    // Each case starts just right of the view (x -2..2) and its change brings some of it into view.
    [Theory]
    [InlineData("moved")] [InlineData("parent moved")] [InlineData("scaled")] [InlineData("turned")] [InlineData("reparented")]
    [InlineData("parent scaled")] [InlineData("grandparent moved")] [InlineData("moved, read and moved")] [InlineData("moved while hidden")]
    [InlineData("radius")] [InlineData("kind")] [InlineData("thickness")] [InlineData("points")] [InlineData("line end")]
    [InlineData("sprite size")] [InlineData("sprite")] [InlineData("flipped")]
    [InlineData("text")] [InlineData("set text")] [InlineData("font size")] [InlineData("alignment")]
    public void ViewBoundsFollowEveryChangeToWhatIsDrawn(string change)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        cam.orthographicSize = 4;
        var parent = new GameObject("Parent");
        // The child sits at local zero, so it starts at world x 3; a shape or sprite 1 unit wide
        // then spans x 2.5..3.5, clear of the view's edge at 2.
        parent.transform.position = new Vector3(3, 0, 0);
        var go = GameObject.NewChild("R", parent.transform);
        Renderer r;
        Action act;
        switch (change)
        {
            case "sprite size" or "sprite" or "flipped":
            {
                var s = go.AddComponent<SpriteRenderer>();
                s.sprite = Sprite.Create(new Texture2D(10, 10), 10f);
                var wide = Sprite.Create(new Texture2D(30, 10), 10f);
                // Both ways make the sprite 3 units wide, from x 2.5..3.5 to x 1.5..4.5.
                act = change == "sprite" ? () => s.sprite = wide : () => s.size = new Vector2(3, 1);
                if (change == "flipped")
                {
                    // Pivot at its left edge: flipped, it reaches left of the object instead of right.
                    s.sprite = Sprite.Create(new Texture2D(20, 10), new Rect(0, 0, 20, 10), new Vector2(0, 0.5f), 10f);
                    // Unflipped the sprite spans x 3..5, flipped x 1..3, with no change in its
                    // size or position.
                    act = () => s.flipX = true;
                }
                r = s;
                break;
            }
            case "text" or "set text" or "font size" or "alignment":
            {
                var t = go.AddComponent<TextRenderer>();
                // World x is now 4. The short text stays right of x 2 until it gets longer, larger
                // or aligned to the left.
                go.transform.localPosition = new Vector3(1, 0, 0);
                t.text = "ab";
                t.fontSize = 0.5f;
                t.size = new Vector2(4, 1);
                act = change switch
                {
                    "text" => () => t.text = "a much longer line of text",
                    "set text" => () => t.SetText("a much longer line of text".AsSpan()),
                    "font size" => () => t.fontSize = 3f,
                    _ => () => t.alignment = TextAlignment.Left,
                };
                r = t;
                break;
            }
            default:
            {
                var s = go.AddComponent<ShapeRenderer>();
                s.radius = 0.5f;
                var other = new GameObject("Other");
                // Reparenting keeps the local position of zero, so the child lands on this object
                // at x 1.
                other.transform.position = new Vector3(1, 0, 0);
                var top = new GameObject("Top");
                parent.transform.SetParent(top.transform);
                // Cases that need another starting shape get an empty action here and their real
                // one in the ifs below. A new case name handled in neither place does nothing and
                // fails at the check that something is drawn. Both scalings leave the centre at x
                // 3 and stretch the radius from 0.5 to 1.5, reaching x 1.5.
                act = change switch
                {
                    "moved" => () => go.transform.position = new Vector3(1, 0, 0),
                    "parent scaled" => () => parent.transform.localScale = new Vector3(3, 3, 1),
                    "grandparent moved" => () => top.transform.position = new Vector3(-2, 0, 0),
                    "moved, read and moved" => () =>
                    {
                        go.transform.position = new Vector3(9, 0, 0);
                        // The read brings the position up to date between the two moves, so the
                        // second move has to be noticed anew rather than ride on the first.
                        Assert.Equal(9f, go.transform.position.X);
                        go.transform.position = new Vector3(1, 0, 0);
                    },
                    "moved while hidden" => () =>
                    {
                        var rs = RenderSystem.Of(world);
                        // The move falls between Hide and Show, so what comes back must be placed
                        // at x 1, not where it was when hidden.
                        rs.Hide(parent);
                        go.transform.position = new Vector3(1, 0, 0);
                        rs.Show(parent);
                    },
                    "parent moved" => () => parent.transform.position = new Vector3(1, 0, 0),
                    "scaled" => () => go.transform.localScale = new Vector3(3, 3, 1),
                    "reparented" => () => go.transform.SetParent(other.transform, false),
                    "radius" => () => s.radius = 1.5f,
                    "kind" => () => { s.kind = ShapeKind.Rectangle; s.size = new Vector2(3, 1); },
                    _ => () => { },
                };
                // The bar is 0.2 wide and 4 high, spanning x 2.9..3.1; turned by 90 degrees it
                // spans x 1..5.
                if (change == "turned") { s.kind = ShapeKind.Rectangle; s.size = new Vector2(0.2f, 4); act = () => go.transform.angle = 90; }
                if (change == "thickness") { s.kind = ShapeKind.Ring; act = () => s.thickness = 2f; }
                // The point is added through the list, not by assigning a property of the
                // renderer, and still has to widen the bounds: local x -2 is world x 1.
                if (change == "points") { s.kind = ShapeKind.Polyline; s.points.AddRange(new[] { Vector2.Zero, new Vector2(0.5f, 0) }); act = () => s.points.Add(new Vector2(-2, 0)); }
                if (change == "line end") { s.kind = ShapeKind.Line; s.pointA = Vector2.Zero; s.pointB = new Vector2(0.5f, 0); act = () => s.pointB = new Vector2(-2, 0); }
                r = s;
                break;
            }
        }
        var list = RenderSystem.Of(world).drawList;
        // The change should meet a renderer that has already been through culling, not one that is
        // new to it.
        world.Step();
        world.Step();
        // Without this start out of view, finding commands after the change would prove nothing.
        Assert.Empty(list.CommandsFrom(r));

        act();
        world.Step();
        Assert.NotEmpty(list.CommandsFrom(r));
        Assert.True(r.TryGetViewBounds(out var box));
        var drawn = DrawnExtent(list, r);
        Assert.True(box.xMin <= drawn.xMin + 1e-4f && box.xMax >= drawn.xMax - 1e-4f, change + ": drawn " + drawn + " outside the view bounds " + box);
        // A further step with no change: the renderer must stay in view, not just appear in the
        // frame of the change.
        world.Step();
        Assert.NotEmpty(list.CommandsFrom(r));

        // And out again when its object goes.
        go.transform.position = new Vector3(20, 0, 0);
        world.Step();
        Assert.Empty(list.CommandsFrom(r));
    }

    // An object drawn by two renderers and touched by a collider: whichever goes first, the rest still hear of its moves.
    [Theory]
    [InlineData("first renderer")] [InlineData("second renderer")] [InlineData("both renderers")]
    public void WhatStaysOnAnObjectStillFollowsItsMovesWhenARendererGoes(string gone)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        cam.orthographicSize = 4;
        var go = new GameObject("Two");
        go.transform.position = new Vector3(3, 0, 0);
        var a = go.AddComponent<ShapeRenderer>();
        var b = go.AddComponent<ShapeRenderer>();
        a.radius = b.radius = 0.5f;
        var tap = go.AddComponent<CircleCollider2D>();
        tap.radius = 0.5f;
        var list = RenderSystem.Of(world).drawList;
        world.Step();
        world.Step();
        Assert.Empty(list.CommandsFrom(a));
        Assert.Empty(list.CommandsFrom(b));

        // The tests are by exclusion, so "both renderers" passes both lines and destroys a and b.
        if (gone != "second renderer") EngineObject.Destroy(a);
        if (gone != "first renderer") EngineObject.Destroy(b);
        // Lets the destruction be carried out before the move, so that the move reaches only what
        // is left on the object.
        world.Step();
        go.transform.position = new Vector3(1, 0, 0);
        world.Step();
        // Destroyed renderers are skipped; when both are gone, only the collider check below
        // remains.
        foreach (var r in new[] { a, b })
            if (!r.isDestroyed) Assert.NotEmpty(list.CommandsFrom(r));
        Assert.Equal(new Vector2(1, 0), new Vector2(tap.body!.Position.X, tap.body.Position.Y));
    }
}
