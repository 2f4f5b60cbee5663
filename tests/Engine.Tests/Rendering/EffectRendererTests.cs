/*
 * Tests the renderers that build their shapes as they run: particles, trails, lines, meshes and
 * text, and also the sprites drawn by TextureRaster. Most tests set up a component, call
 * world.Step so that the world's draw list is filled, and then read the command's vertices,
 * indices or glyphs, or pass it through Tessellator and ask the MeshBuilder which points it
 * covers. Changes made after a step show in the list only after another step. Particle tests also
 * drive the system directly through Emit, Simulate, Stop and Clear.
 */
using System.Numerics;

namespace SevenAges.Engine.Tests.Rendering;

public class EffectRendererTests : IDisposable
{
    readonly World world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Speed and lifetime get a real range between min and max, so the particles depend on random
    /// draws and a different seed can show.
    /// </summary>
    ParticleSystem MakeParticles(int seed)
    {
        var go = new GameObject("fx");
        var ps = go.AddComponent<ParticleSystem>();
        ps.seed = seed; ps.rateOverTime = 30; ps.startSpeedMin = 1; ps.startSpeedMax = 3;
        ps.startLifetimeMin = 0.5f; ps.startLifetimeMax = 2f;
        return ps;
    }

    [Fact]
    public void ParticlesRepeatForTheSameSeed()
    {
        var a = MakeParticles(7);
        var b = MakeParticles(7);
        var c = MakeParticles(8);
        // The three systems run side by side in one world. If they drew from one common generator,
        // a and b would take different numbers and their positions would part.
        for (int i = 0; i < 30; i++) world.Step();
        Assert.True(a.particleCount > 0);
        Assert.Equal(a.Particles.ToArray().Select(p => p.position), b.Particles.ToArray().Select(p => p.position));
        Assert.NotEqual(a.Particles.ToArray().Select(p => p.position), c.Particles.ToArray().Select(p => p.position));
    }

    [Fact]
    public void CopiesKeepTheirOwnTextAndDraws()
    {
        var a = MakeParticles(3);
        var label = a.gameObject.AddComponent<TextRenderer>();
        label.text = "one"; label.font = Font.CreateFallback();
        world.Step();
        // Copied after a step has run, so the state carried over is that of a running system and
        // not of a fresh one.
        var b = EngineObject.Instantiate(a.gameObject);
        var bLabel = b.GetComponent<TextRenderer>()!;
        bLabel.text = "three";
        Assert.Equal(3, label.characterCount);
        Assert.Equal(5, bLabel.characterCount);
        var bFx = b.GetComponent<ParticleSystem>()!;
        for (int i = 0; i < 20; i++) world.Step();
        // same starting state, separate generators: the copy's draws do not disturb the original's
        Assert.Equal(a.particleCount, bFx.particleCount);
        Assert.Equal(a.Particles.ToArray().Select(p => p.velocity), bFx.Particles.ToArray().Select(p => p.velocity));
    }

    [Fact]
    public void BurstsStopClearEmitAndTheCap()
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        // With no steady rate, the bursts and Emit are the only sources. A life of 10 seconds
        // outlasts the roughly 2.2 seconds stepped here, so no particle dies and the counts only
        // add up.
        ps.rateOverTime = 0; ps.startLifetimeMin = ps.startLifetimeMax = 10f;
        ps.bursts.Add(new ParticleBurst(0f, 5));
        ps.bursts.Add(new ParticleBurst(0.1f, 3));
        ps.duration = 1f;
        world.Step(1 / 60f);
        Assert.Equal(5, ps.particleCount);
        // Eleven steps make about 0.18 seconds, past the burst at 0.1: 5 + 3 = 8.
        for (int i = 0; i < 10; i++) world.Step(1 / 60f);
        Assert.Equal(8, ps.particleCount);
        for (int i = 0; i < 60; i++) world.Step(1 / 60f); // the loop comes round: both bursts again
        Assert.Equal(16, ps.particleCount);
        // Setting enabled on this local has to act on ps itself, as the checks below on isEmitting
        // and the count show.
        var emission = ps.emission;
        emission.enabled = false;
        for (int i = 0; i < 60; i++) world.Step(1 / 60f); // playing, but bursts are held back
        Assert.True(ps.isPlaying);
        Assert.False(ps.isEmitting);
        Assert.Equal(16, ps.particleCount);
        ps.Stop();
        Assert.False(ps.isPlaying);
        // Emit works by hand even with the system stopped and its emission switched off: 16 + 2 =
        // 18.
        ps.Emit(2);
        Assert.Equal(18, ps.particleCount);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        ps.maxParticles = 4;
        // The cap cuts the request short without an error: room for 4 means that 4 of the 10
        // appear.
        ps.Emit(10);
        Assert.Equal(4, ps.particleCount);
    }

    [Fact]
    public void ParticlesFallDieAndAreDrawnAsDiscs()
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        // playOnAwake is set after AddComponent and still has to hold, as isPlaying is false after
        // the first step. Zero speed leaves gravity as the only thing that moves the particles, so
        // x must stay exactly 2.
        ps.playOnAwake = false; ps.gravityModifier = 1f; ps.startSpeedMin = ps.startSpeedMax = 0;
        ps.startLifetimeMin = ps.startLifetimeMax = 0.5f;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.transform.position = new Vector3(2, 0, 0);
        world.Step();
        ps.Emit(3);
        Assert.False(ps.isPlaying);
        ps.Simulate(0.25f);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.position.Y < -0.1f && p.position.X == 2f));
        world.Step();
        var list = RenderSystem.Of(world).drawList;
        var mesh = new MeshBuilder();
        Tessellator.Tessellate(list.Commands[0], list, mesh);
        // The particle's position can be used as it is, because in World space it does not need
        // the transform added.
        Assert.True(mesh.Covers(ps.Particles[0].position));
        // 0.25 + 0.3 = 0.55 seconds is past the lifetime of 0.5, even without counting the step
        // between.
        ps.Simulate(0.3f);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void TrailKeepsPointsForItsTimeAndClears()
    {
        var go = new GameObject("t");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.5f; trail.minVertexDistance = 0.01f;
        // Each move of 0.1 is well over the minimum distance of 0.01, and 20 steps last only a
        // third of a second, so no point is old enough to expire yet.
        for (int i = 0; i < 20; i++) { go.transform.position = new Vector3(i * 0.1f, 0, 0); world.Step(1 / 60f); }
        int full = trail.positionCount;
        Assert.InRange(full, 15, 20);
        var list = RenderSystem.Of(world).drawList;
        Assert.Equal(DrawKind.Mesh, list.Commands[0].kind);
        // 40 steps take about 0.67 seconds, longer than the trail's 0.5. At most the point at the
        // present position may remain.
        for (int i = 0; i < 40; i++) world.Step(1 / 60f); // standing still: old points expire
        Assert.True(trail.positionCount <= 1);
        go.transform.position = new Vector3(5, 0, 0);
        world.Step();
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void LineRendererGradesWidthAndColour()
    {
        var go = new GameObject("l");
        go.transform.position = new Vector3(0, 10, 0);
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0) });
        line.startWidth = 1f; line.endWidth = 0f; line.startColor = Color.red; line.endColor = Color.blue;
        world.Step();
        var list = RenderSystem.Of(world).drawList;
        var mesh = new MeshBuilder();
        Tessellator.Tessellate(list.Commands[0], list, mesh);
        // The width falls from 1 to 0 over 10 units. At x = 1 it is 0.9, so the line reaches 0.45
        // from its centre and covers 0.4; at x = 9 it reaches only 0.05.
        Assert.True(mesh.Covers(new Vector2(1, 0.4f)));
        Assert.False(mesh.Covers(new Vector2(9, 0.4f)));
        Assert.Equal(Color.red, mesh.Vertices[0].color);
        Assert.Equal(Color.blue, mesh.Vertices[^1].color);
        // Until now the transform's y of 10 had no effect, because the positions were taken as
        // world points. From here they are relative to the transform, so the line moves up to y =
        // 10.
        line.useWorldSpace = false;
        world.Step();
        // Emptied first, so that only triangles of the new frame can answer Covers.
        mesh.Clear();
        Tessellator.Tessellate(list.Commands[0], list, mesh);
        Assert.True(mesh.Covers(new Vector2(1, 10)));
    }

    [Fact]
    public void MaterialsTintAndScrollTexturedLines()
    {
        var go = new GameObject("l");
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0) });
        line.textureMode = LineTextureMode.Tile;
        var tex = new Texture2D(4, 4) { wrapMode = TextureWrapMode.Repeat };
        line.sharedMaterial = new Material { mainTexture = tex, color = new Color(1, 1, 1, 0.5f), mainTextureOffset = new Vector2(0.25f, 0) };
        world.Step();
        var list = RenderSystem.Of(world).drawList;
        var cmd = list.Commands[0];
        Assert.Same(tex, cmd.texture);
        var v = list.VerticesOf(cmd);
        Assert.Equal(0.25f, v[0].uv.X, 4);
        Assert.Equal(4.25f, v[^1].uv.X, 4); // one repeat per world unit, shifted by the offset
        Assert.Equal(0.5f, v[0].color.a, 4);

        // .material is the renderer's own copy: changing it leaves the shared one alone
        var shared = line.sharedMaterial;
        line.material.color = Color.red;
        Assert.Equal(new Color(1, 1, 1, 0.5f), shared.color);
        // Using .material also puts the copy in the renderer's shared slot, so sharedMaterial now
        // returns the red one. That is why the first material was held in a local before.
        Assert.Equal(Color.red, line.sharedMaterial!.color);
    }

    [Fact]
    public void MeshRendererDrawsItsTrianglesAndSkipsBadIndices()
    {
        using var log = new CapturedLog();
        var go = new GameObject("m");
        go.transform.position = new Vector3(1, 0, 0);
        var mr = go.AddComponent<MeshRenderer>();
        // Index 7 does not exist among three vertices, so the second triangle is dropped with one
        // logged error while the first still draws.
        mr.mesh = new Mesh { vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0) }, triangles = new[] { 0, 1, 2, 0, 1, 7 } };
        mr.color = Color.green;
        world.Step();
        var list = RenderSystem.Of(world).drawList;
        var mesh = new MeshBuilder();
        Tessellator.Tessellate(list.Commands[0], list, mesh);
        Assert.Equal(1, mesh.triangleCount);
        // The point is (0.2, 0.2) in the mesh's own space, moved by the transform's x of 1.
        Assert.True(mesh.Covers(new Vector2(1.2f, 0.2f)));
        Assert.Equal(Color.green, mesh.Vertices[0].color);
        Assert.Single(log.Errors);
    }

    // The box is worked out four vertices at a time: every length, around every lane, must give the plain loop's box.
    [Fact]
    public void AMeshsBoxHoldsEveryVertexWhateverItsLength()
    {
        // A fixed seed gives the same vertices on every run, so a failure can be repeated.
        var rng = new RandomGenerator(5);
        for (int n = 1; n <= 41; n++)
            for (int round = 0; round < 20; round++)
            {
                var verts = new Vector3[n];
                // Depth must stay out of the box. A z near 1e9 taken for an x would push out the
                // right edge, and the planted z of -5e30 lies below the planted x of -1e30, so it
                // would push out the left one.
                for (int i = 0; i < n; i++)
                    verts[i] = new Vector3(rng.Range(-100f, 100f), rng.Range(-1e6f, 1e6f), rng.Range(0f, 1e9f));
                // The extremes land on each vertex in turn, so each lane of the four-at-a-time pass is the one that holds them.
                verts[round % n] = new Vector3(-1e30f, 1e30f, -5e30f);
                // The plain loop is the reference. Min and max pick existing values and round
                // nothing, so the boxes can be compared exactly. With n = 5, rounds 0 to 4 plant
                // the extremes on each vertex, including the one past the first four.
                var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
                foreach (var v in verts) { min = Vector2.Min(min, new Vector2(v.X, v.Y)); max = Vector2.Max(max, new Vector2(v.X, v.Y)); }
                Assert.Equal(Rect.MinMax(min.X, min.Y, max.X, max.Y), new Mesh { vertices = verts }.bounds);
            }
    }

    /// <summary>
    /// The test compares these strings to choose its setup, so a name changed here must change
    /// there too. "coloured" matches no branch and is the base case.
    /// </summary>
    public static TheoryData<string> MeshForms => new() { "coloured", "fewer colours", "uvs", "material", "partial triangle" };

    // Every vertex in the list is the mesh's own point through the transform, its colour (white past the colour list)
    // times the tint, its uv through the material; only whole triangles whose indices exist are kept.
    [Theory, MemberData(nameof(MeshForms))]
    public void MeshRendererPutsEveryVertexThroughItsTransformTintAndMaterial(string form)
    {
        using var log = new CapturedLog();
        var go = new GameObject("m");
        go.transform.position = new Vector3(2, -1, 0);
        go.transform.localAngle = 30f;
        // Uneven scale together with a turn makes the order of the two matter, so a transform
        // applied in the wrong order gives other positions.
        go.transform.localScale = new Vector3(2, 0.5f, 1);
        var verts = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0) };
        var mesh = new Mesh { vertices = verts, triangles = [0, 1, 2, 2, 1, 3] };
        var cols = new[] { Color.red, Color.green, new Color(0.2f, 0.4f, 0.6f, 0.5f), Color.blue };
        // Two colours for four vertices: the last two have to fall back to white.
        mesh.colors = form == "fewer colours" ? cols[..2] : cols;
        if (form is "uvs" or "material") mesh.uv = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)];
        // Eight indices make two triangles and a rest of two, and the rest must be dropped.
        if (form == "partial triangle") mesh.triangles = [0, 1, 2, 2, 1, 3, 3, 0];
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.color = new Color(1f, 0.5f, 0.25f, 0.8f);
        if (form == "material") mr.sharedMaterial = new Material { color = new Color(0.5f, 1f, 1f, 1f), mainTextureOffset = new(0.25f, 0.5f), mainTextureScale = new(2f, 3f) };
        world.Step();
        var list = RenderSystem.Of(world).drawList;
        var cmd = Assert.Single(list.CommandsFrom(mr));
        // Without a material the tint is the renderer's colour alone, since white is used in its
        // place.
        var tint = mr.color * (mr.sharedMaterial?.color ?? Color.white);
        var world2D = go.transform.localToWorld2D;
        var got = list.VerticesOf(cmd);
        // Four vertices serve six indices, so corners shared by the two triangles are kept once.
        Assert.Equal(verts.Length, got.Length);
        for (int i = 0; i < verts.Length; i++)
        {
            // Equality is exact, so the renderer's arithmetic must round just as Vector2.Transform
            // does.
            Assert.Equal(Vector2.Transform(new Vector2(verts[i].X, verts[i].Y), world2D), got[i].position);
            Assert.Equal((i < mesh.colors.Length ? mesh.colors[i] : Color.white) * tint, got[i].color);
            var uv = i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero;
            Assert.Equal(mr.sharedMaterial is { } mat ? mat.MapUv(uv) : uv, got[i].uv);
        }
        Assert.Equal([0, 1, 2, 2, 1, 3], list.IndicesOf(cmd).ToArray());
        // A partial triangle is dropped silently, unlike an index out of range, which logs an
        // error.
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void TextRendererDrawsItsGlyphsAroundThePivot()
    {
        var go = new GameObject("label");
        go.transform.position = new Vector3(1, 1, 0);
        var t = go.AddComponent<TextRenderer>();
        t.text = "Seven <link=\"a\">Ages</link>"; t.fontSize = 1f; t.font = t.boldFont = Font.CreateFallback();
        world.Step();
        var list = RenderSystem.Of(world).drawList;
        var cmd = Assert.Single(list.CommandsFrom(t));
        Assert.Equal(DrawKind.Text, cmd.kind);
        // The tags count as neither characters nor glyphs. "Seven Ages" has 10 characters, and the
        // space among them has no glyph.
        Assert.Equal(9, cmd.glyphCount);
        Assert.Equal(10, t.characterCount);
        // 10 chars * 0.6 centred on the transform
        Assert.Equal(-3f, list.GlyphsOf(cmd)[0].origin.X, 3);
        Assert.Equal(6f, t.preferredWidth, 3);
        // FindLinkAt takes a world point. 2.5 right of the centre is 5.5 from the start, and 5.5 /
        // 0.6 falls in the tenth character, the last one of the link. The point to the left falls
        // in the first character, outside it.
        Assert.Equal("a", t.FindLinkAt(new Vector3(1 + 2.5f, 1, 0)));
        Assert.Null(t.FindLinkAt(new Vector3(1 - 2.5f, 1, 0)));
    }

    [Fact]
    public void RasterisedSpritesAreSoftEdgedShapes()
    {
        var disc = TextureRaster.CreateCircle(32, Color.red);
        var tex = disc.texture;
        Assert.Equal(Color.red, tex.GetPixel(16, 16));
        Assert.Equal(0f, tex.GetPixel(0, 0).a);
        float edge = tex.GetPixel(31, 16).a + tex.GetPixel(30, 16).a;
        // The sum of the two rim pixels rules out both being clear and both being full.
        Assert.InRange(edge, 0.05f, 1.95f);

        var ring = TextureRaster.CreateRing(64, 6, Color.white).texture;
        Assert.Equal(0f, ring.GetPixel(32, 32).a);
        // This pixel lies about 28 from the centre, so it has to fall inside the band, where alpha
        // is full.
        Assert.Equal(1f, ring.GetPixel(32, 60).a, 2);

        var glow = TextureRaster.CreateGlow(64, Color.white).texture;
        // Alpha must fall from the centre outwards yet still be above zero halfway to the edge.
        Assert.True(glow.GetPixel(32, 32).a > glow.GetPixel(32, 48).a);
        Assert.True(glow.GetPixel(32, 48).a > 0f);

        var boxSprite = TextureRaster.CreateRoundedRect(40, 20, 8, Color.green);
        var box = boxSprite.texture;
        Assert.Equal(1f, box.GetPixel(20, 10).a);
        // The corner pixel lies outside the rounding and must be fully clear.
        Assert.Equal(0f, box.GetPixel(1, 1).a);
        // The border is 9 on all four sides, one more than the 8 passed in.
        Assert.Equal(new Vector4(9), boxSprite.border);
    }
}
