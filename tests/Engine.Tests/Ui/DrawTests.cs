/*
 * Checks what the UI hands to the renderer: the order, position, colour and clip of screen draw
 * commands, and the meshes behind images and vector shapes. Tests build a small hierarchy in their
 * own UiFixture and then take one of two paths. Some call Step to run a frame and read the draw
 * list, mostly through UiCommands; others call GetMesh on a graphic and read its vertices with no
 * frame run. After a change to the hierarchy, the draw list is read again only once another Step
 * has run.
 */
using System.Numerics;
using SevenAges.Engine.Ui;

namespace SevenAges.Engine.Tests.Ui;

public class DrawTests
{
    /// <summary>
    /// Copies the commands of the latest frame into an array, so LINQ and lambdas can work on them.
    /// Call it again after a Step, since an earlier array still holds the earlier frame.
    /// </summary>
    static DrawCommand[] UiCommands(UiFixture f) => RenderSystem.Of(f.world).drawList.ScreenCommands.ToArray();

    [Fact]
    public void CanvasesDrawOverTheWorldInSortingOrderAndHierarchyOrder()
    {
        using var f = new UiFixture();
        var a = f.Add<ColorRect>("A");
        var b = f.Add<ColorRect>("B");
        // Created after B but parented to A, so the expected order A, AChild, B proves that
        // drawing follows the hierarchy and not the order of creation.
        var child = f.Add<ColorRect>("AChild", a.transform);
        var overlay = GameObject.NewRect("Overlay");
        overlay.AddComponent<Canvas>().sortingOrder = 10;
        var top = GameObject.NewRect("Top", overlay.transform).AddComponent<ColorRect>();
        f.root.GetComponent<Canvas>()!.sortingOrder = 0;
        f.Step();
        var order = UiCommands(f).Select(c => ((Graphic)c.source!).name).ToArray();
        Assert.Equal(new[] { "A", "AChild", "B", "Top" }, order);
        Assert.All(UiCommands(f), c => Assert.Equal(DrawSpace.Screen, c.space));

        // a nested canvas draws inline unless it overrides sorting; then it is its own layer
        var nested = child.gameObject.AddComponent<Canvas>();
        // The nested canvas has not set overrideSorting yet, so adding it must leave the order as
        // it was.
        f.Step();
        Assert.Equal(new[] { "A", "AChild", "B", "Top" }, UiCommands(f).Select(c => ((Graphic)c.source!).name));
        nested.overrideSorting = true;
        // 20 is above the overlay's 10, so AChild moves from inside A's layer to the very end,
        // past Top.
        nested.sortingOrder = 20;
        f.Step();
        Assert.Equal(new[] { "A", "B", "Top", "AChild" }, UiCommands(f).Select(c => ((Graphic)c.source!).name));
        // Hit testing has to agree with drawing: AChild is now drawn last, so it is what the
        // pointer finds at this point.
        Assert.Equal(child.gameObject, f.ui.eventSystem.Raycast(new Vector2(375, 667)).gameObject);
    }

    /// <summary>
    /// The group's alpha travels in the command's colour while the vertices keep the graphic's own
    /// colour. The final opacity here is therefore split in two, 0.5 in the vertices and 0.5 in the
    /// command, and a check of either one alone would miss the other half.
    /// </summary>
    [Fact]
    public void QuadLandsInScreenPixelsWithColourAndGroupAlpha()
    {
        using var f = new UiFixture(540, 960, scaler: true);
        var img = f.Add<ColorRect>("Box", null, 100, 50);
        var rt = img.rectTransform!;
        // Anchors and pivot at zero put the box's corner on the screen origin, so its largest
        // vertex coordinates equal its size times the canvas scale.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        img.color = new Color(1, 0, 0, 0.5f);
        var group = f.root.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        f.Step();
        var dl = RenderSystem.Of(f.world).drawList;
        var cmd = Assert.Single(dl.ScreenCommands.ToArray());
        var verts = dl.VerticesOf(cmd).ToArray();
        float s = f.canvas.scaleFactor;
        Assert.Equal(100 * s, verts.Max(v => v.position.X), 3);
        Assert.Equal(50 * s, verts.Max(v => v.position.Y), 3);
        Assert.Equal(0f, verts.Min(v => v.position.X), 3);
        Assert.All(verts, v => Assert.Equal(new Color(1, 0, 0, 0.5f), v.color));
        Assert.Equal(0.5f, cmd.color.a);
        // At zero alpha the command is left out altogether, rather than submitted as an invisible
        // quad.
        group.alpha = 0f;
        f.Step();
        Assert.Empty(dl.ScreenCommands.ToArray());
    }

    /// <summary>
    /// A graphic under two nested masks is clipped to the area both share, one wholly outside its
    /// mask yields no command, and one outside the masks' hierarchy carries no clip.
    /// </summary>
    [Fact]
    public void MasksClipAndCullWhatIsOutside()
    {
        using var f = new UiFixture();
        var mask = f.Rect("Mask", null, 200, 200);
        mask.gameObject.AddComponent<RectMask2D>();
        var inner = f.Rect("Inner", mask, 100, 100);
        inner.gameObject.AddComponent<RectMask2D>();
        // Shifts the inner mask right so that it sticks out of the outer one: its right edge at
        // 505 passes the outer edge at 475, which makes the intersection differ from both
        // rectangles.
        inner.anchoredPosition = new(80, 0);
        var g = f.Add<ColorRect>("G", inner, 400, 400);
        var free = f.Add<ColorRect>("Free", null, 10, 10);
        var gone = f.Add<ColorRect>("Gone", mask, 10, 10);
        // Centred 300 from the mask's middle, the box spans 295 to 305 there, well beyond the
        // mask's edge at 100.
        gone.rectTransform!.anchoredPosition = new(300, 0);
        f.Step();
        var cmds = UiCommands(f);
        Assert.DoesNotContain(cmds, c => c.source == gone);
        var clipped = cmds.Single(c => c.source == g);
        Assert.True(clipped.hasClip);
        // intersection of x 275..475 and 405..505, y 567..767 and 617..717
        Assert.Equal(Rect.MinMax(405, 617, 475, 717), clipped.clip);
        Assert.False(cmds.Single(c => c.source == free).hasClip);
        // Opting out of masking drops both clips at once, though G still sits under the two masks.
        g.maskable = false;
        f.Step();
        Assert.False(UiCommands(f).Single(c => c.source == g).hasClip);
    }

    /// <summary>
    /// Culling of text must go by where its lines fall and not by its box, because wrapped lines
    /// can overflow a small box in the direction the alignment gives.
    /// </summary>
    [Fact]
    public void TextLeavesTheFrameOnlyWhenItsLinesLeaveTheMask()
    {
        using var f = new UiFixture();
        var mask = f.Rect("Mask", null, 200, 200);
        mask.gameObject.AddComponent<RectMask2D>();
        UIText Text(string name, float y, TextAnchor alignment)
        {
            var t = f.Add<UIText>(name, mask, 200, 10);
            // Measured from the mask's centre, the mask covers -100 to 100. A box 10 high at -125
            // covers -130 to -120, so it misses the mask by 20.
            t.rectTransform!.anchoredPosition = new(0, y);
            t.fontSize = 20;
            t.alignment = alignment;
            t.text = "lines that wrap and pile up well past the little box they were given";
            return t;
        }
        var far = Text("Far", -400, TextAnchor.UpperLeft);
        // Its box lies under the mask, but bottom-aligned lines stack upwards into it.
        var rising = Text("Rising", -125, TextAnchor.LowerLeft);
        // Same box as Rising, but top-aligned lines start at -120 and run down, away from the
        // mask, so nothing of it can show.
        var sinking = Text("Sinking", -125, TextAnchor.UpperLeft);
        f.Step();
        var drawn = UiCommands(f).Select(c => c.source).ToArray();
        Assert.Contains(rising, drawn);
        Assert.DoesNotContain(far, drawn);
        Assert.DoesNotContain(sinking, drawn);
        // Brings the culled text back inside, to check that being left out of one frame does not
        // keep it out of the next.
        far.rectTransform!.anchoredPosition = new(0, 50);
        f.Step();
        Assert.Contains(far, UiCommands(f).Select(c => c.source));
    }

    /// <summary>
    /// meshVersion works as a rebuild counter. It must stand still through idle frames and moves,
    /// and rise by exactly one for a change of fill or size, so a double rebuild fails as well as a
    /// missing one.
    /// </summary>
    [Fact]
    public void UnchangedGraphicsReuseTheirMesh()
    {
        using var f = new UiFixture();
        var img = f.Add<Image>("Img", null, 100, 100);
        f.Step();
        int v = img.meshVersion;
        f.Step();
        f.Step();
        Assert.Equal(v, img.meshVersion);
        img.rectTransform!.anchoredPosition = new(10, 10); // moving needs no new mesh
        f.Step();
        Assert.Equal(v, img.meshVersion);
        img.fillAmount = 0.5f;
        f.Step();
        Assert.Equal(v + 1, img.meshVersion);
        img.rectTransform.sizeDelta = new(50, 50);
        f.Step();
        Assert.Equal(v + 2, img.meshVersion);
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.25f, 0f, 25f, 0f, 100f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.25f, 75f, 100f, 0f, 100f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.5f, 0f, 100f, 50f, 100f)]
    public void LinearFillsCutTheQuad(Image.FillMethod method, int origin, float amount, float x0, float x1, float y0, float y1)
    {
        using var f = new UiFixture();
        var img = f.Add<Image>("Img", null, 100, 100);
        // With the pivot at zero the local coordinates run from 0 to 100, so the expected edges
        // read as percentages. Origin 1 fills from the far side: a horizontal 0.25 leaves 75 to
        // 100.
        img.rectTransform!.pivot = Vector2.Zero;
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        var vh = img.GetMesh();
        var xs = vh.vertices.ToArray().Select(v => v.position.X).ToArray();
        var ys = vh.vertices.ToArray().Select(v => v.position.Y).ToArray();
        Assert.Equal((x0, x1, y0, y1), (xs.Min(), xs.Max(), ys.Min(), ys.Max()));
    }

    /// <summary>
    /// Adds up the triangle areas and compares them with the filled share of a 100 by 100 square.
    /// At 0.6 the sweep covers half the square, 5000, and then 36 degrees more, whose triangle is
    /// 50 * 50 * tan(36) / 2 = 908.2.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2500f)]
    [InlineData(0.5f, 5000f)]
    [InlineData(0.6f, 5908.2f)] // past the top centre to 54 degrees: 1250 + 2500 + 1250 + 908.2
    [InlineData(1f, 10000f)]
    public void RadialFillCoversItsShareOfTheArea(float amount, float area)
    {
        using var f = new UiFixture();
        var img = f.Add<Image>("Img", null, 100, 100);
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Radial360;
        img.fillAmount = amount;
        var vh = img.GetMesh();
        var v = vh.vertices;
        var t = vh.triangles;
        float sum = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]].position; var b = v[t[i + 1]].position; var c = v[t[i + 2]].position;
            // Half the cross product of two edges is the triangle's area. The absolute value makes
            // winding irrelevant, but overlapping triangles would count twice and fail the test.
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) * 0.5f;
        }
        Assert.Equal(area, sum, 0);
    }

    /// <summary>
    /// A 200 by 100 sprite in a 100 by 100 box shrinks to 100 by 50, which lies from -25 to 25
    /// around the centre. The preferred width still reports the sprite's own 200.
    /// </summary>
    [Fact]
    public void PreserveAspectFitsTheSpriteAroundThePivot()
    {
        using var f = new UiFixture();
        var tex = new Texture2D(200, 100);
        var img = f.Add<Image>("Img", null, 100, 100);
        img.sprite = Sprite.Create(tex);
        img.preserveAspect = true;
        var ys = img.GetMesh().vertices.ToArray().Select(v => v.position.Y).ToArray();
        Assert.Equal((-25f, 25f), (ys.Min(), ys.Max()));
        Assert.Equal(200f, img.preferredWidth);
        img.SetNativeSize();
        Assert.Equal(new Vector2(200, 100), img.rectTransform!.rect.size);
    }

    [Fact]
    public void VectorShapesTessellateInsideTheirRect()
    {
        using var f = new UiFixture();
        var img = f.Add<VectorImage>("Pic", null, 200, 100);
        img.shape = VectorShape.Combine(
            VectorShape.RoundedRect(20, Color.white, 4, Color.black),
            VectorShape.Polygon(new Vector2(10, 10), new[] { new Vector2(0, 0), new Vector2(10, 0), new Vector2(10, 10), new Vector2(5, 4), new Vector2(0, 10) }, Color.red),
            VectorShape.Polyline(new Vector2(10, 10), new[] { new Vector2(0, 5), new Vector2(10, 5) }, 1, Color.blue));
        var vh = img.GetMesh();
        Assert.True(vh.currentIndexCount > 0);
        foreach (var v in vh.vertices)
        {
            // The rect is centred on its pivot, so the limits are half of 200 and half of 100,
            // with 0.01 spare for rounding.
            Assert.InRange(v.position.X, -100.01f, 100.01f);
            Assert.InRange(v.position.Y, -50.01f, 50.01f);
        }
        // the concave polygon's five points make three triangles
        Assert.Contains(vh.vertices.ToArray(), v => v.color == Color.red);
    }

    /// <summary>
    /// Reddens the vertices above the pivot by writing straight into the helper's vertex storage.
    /// On a centred quad those are the two top corners, hence the count of 2 in the test.
    /// </summary>
    sealed class TopTint : BaseMeshEffect
    {
        public override void ModifyMesh(VertexHelper vh)
        {
            var v = vh.vertices;
            for (int i = 0; i < v.Length; i++) if (v[i].position.Y > 0) v[i].color = Color.red;
        }
    }

    [Fact]
    public void MeshEffectsRecolourVerticesAndRebuildWhenToggled()
    {
        using var f = new UiFixture();
        var img = f.Add<ColorRect>("Img", null, 100, 100);
        var fx = img.gameObject.AddComponent<TopTint>();
        Assert.Equal(2, img.GetMesh().vertices.ToArray().Count(v => v.color == Color.red));
        // Disabling the effect has to invalidate the mesh by itself: GetMesh is called with no
        // frame in between and must return vertices without the tint.
        fx.enabled = false;
        Assert.Equal(0, img.GetMesh().vertices.ToArray().Count(v => v.color == Color.red));
    }
}
