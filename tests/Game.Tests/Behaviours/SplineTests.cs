/*
 * Tests Bezier curves and the components that use them: lines, item rows, walkers, bent text,
 * ribbon meshes and splines made from child objects. The first tests check the formulas, the
 * mapping from parameter to curve and the editing rules for control points; the later ones rely on
 * these to predict positions. Many use a straight spline from x = 0 to x = 3 with evenly spaced
 * points, where x is simply 3 times the parameter. Time-based components are moved with frames of
 * 0.1 s.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Behaviours;

public class SplineTests : IDisposable
{
    readonly World world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Compares by distance, so one tolerance covers all three axes together.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Neighbouring curves share a joint, so n points make (n - 1) / 3 curves, and modes holds one
    /// entry per joint: 7 points give 2 curves and 3 modes. The number of points must be a multiple
    /// of 3 plus 1.
    /// </summary>
    static BezierSpline Spline(params Vector3[] points)
    {
        var s = new GameObject("spline").AddComponent<BezierSpline>();
        s.points = points;
        s.modes = new BezierControlPointMode[(points.Length - 1) / 3 + 1];
        return s;
    }

    /// <summary>
    /// An arch above the axis from x = 0 to 1, then one below it from 1 to 2. Points 0, 3 and 6 are
    /// the joints and the others their handles.
    /// </summary>
    static BezierSpline TwoCurves() => Spline(
        new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0),
        new(1, -1, 0), new(2, -1, 0), new(2, 0, 0));

    [Fact]
    public void Cubic_formulas_and_clamped_parameter()
    {
        Vector3 p0 = new(0, 0, 0), p1 = new(0, 2, 0), p2 = new(2, 2, 0), p3 = new(2, 0, 0);
        // At the middle the weights are 1, 3, 3 and 1 over 8: x = (3 * 2 + 2) / 8 = 1 and y = (3 *
        // 2 + 3 * 2) / 8 = 1.5.
        Near(new Vector3(1, 1.5f, 0), Bezier.GetPoint(p0, p1, p2, p3, 0.5f));
        Near(new Vector3(3, 0, 0), Bezier.GetFirstDerivative(p0, p1, p2, p3, 0.5f));
        // At the start the derivative is 3 * (p1 - p0), here 3 * (0, 2).
        Near(new Vector3(0, 6, 0), Bezier.GetFirstDerivative(p0, p1, p2, p3, 0f));
        Near(p3, Bezier.GetPoint(p0, p1, p2, p3, 7f));
        Near(p0, Bezier.GetPoint(p0, p1, p2, p3, -1f));
    }

    [Fact]
    public void Parameter_selects_the_curve_and_the_last_curve_ends_it()
    {
        var s = TwoCurves();
        Assert.Equal(2, s.CurveCount);
        Assert.Equal(7, s.ControlPointCount);
        Near(new Vector3(1, 0, 0), s.GetLocalPoint(0.5f));      // second curve at local 0
        Near(new Vector3(2, 0, 0), s.GetLocalPoint(1f));        // last curve at local 1
        Near(new Vector3(2, 0, 0), s.GetLocalPoint(3f));
        // The parameter is multiplied by the number of curves: 0.25 * 2 = 0.5, the middle of the
        // first curve.
        Near(new Vector3(0.5f, 0.75f, 0), s.GetLocalPoint(0.25f));
        Near(new Vector3(0, 0, 0), s.GetLocalPoint(-2f));
    }

    [Fact]
    public void World_queries_follow_the_transform_but_velocity_ignores_scale_and_translation()
    {
        var s = TwoCurves();
        s.transform.position = new Vector3(10, 0, 0);
        s.transform.localAngle = 90f;
        s.transform.localScale = new Vector3(2, 2, 1);
        // The local point (1, 0) is scaled to (2, 0), turned to (0, 2) and moved to (10, 2).
        Near(new Vector3(10, 2, 0), s.GetPoint(0.5f));
        // Derivative at the second curve's start is 3 * (p4 - p3) = (0, -3); turned by 90 degrees: (3, 0).
        Near(new Vector3(3, 0, 0), s.GetVelocity(0.5f));
        Near(new Vector3(1, 0, 0), s.GetDirection(0.5f));
        // One curve per unit: 1.5 is the middle of the second curve, anything past the end stays on it.
        Near(s.transform.TransformPoint(new Vector3(1.5f, -0.75f, 0)), s.GetPointFromBeginning(1.5f));
        Near(s.GetPoint(1f), s.GetPointFromBeginning(9f));
    }

    [Fact]
    public void Moving_a_joint_drags_its_handles_only_on_a_looped_spline()
    {
        var open = TwoCurves();
        // On an open spline the joint moves alone, so the handles at points 2 and 4 keep their
        // places.
        open.SetControlPoint(3, new Vector3(1, 1, 0));
        Near(new Vector3(1, 1, 0), open.points[2]);
        Near(new Vector3(1, -1, 0), open.points[4]);

        var looped = TwoCurves();
        // The last point is put on the first before Loop is set, so the ends of the loop already
        // meet.
        looped.points[6] = Vector3.Zero;
        looped.Loop = true;
        looped.SetControlPoint(3, new Vector3(1, 1, 0));
        // The joint went up by 1, from (1, 0) to (1, 1), and both handles moved by the same
        // amount.
        Near(new Vector3(1, 2, 0), looped.points[2]);
        Near(new Vector3(1, 0, 0), looped.points[4]);

        // The first joint of a loop moves the last one with it, and both neighbours.
        looped.SetControlPoint(0, new Vector3(0, 1, 0));
        Near(new Vector3(0, 1, 0), looped.points[6]);
        Near(new Vector3(0, 2, 0), looped.points[1]);
        Near(new Vector3(2, 0, 0), looped.points[5]);
    }

    [Fact]
    public void Aligned_keeps_the_enforced_length_and_mirrored_copies_the_opposite_one()
    {
        var s = TwoCurves();
        // Point 3 is the joint between the curves, so its mode rules the handles at points 2 and
        // 4.
        s.SetControlPointMode(3, BezierControlPointMode.Aligned);
        s.SetControlPoint(2, new Vector3(1, 3, 0)); // tangent (0,-3) from point 2 to joint 3
        Near(new Vector3(1, -1, 0), s.points[4]);   // length 1 kept, direction down
        s.SetControlPointMode(3, BezierControlPointMode.Mirrored);
        Near(new Vector3(1, -3, 0), s.points[4]);   // moving mode index 3 enforces from the side of point 2
        s.SetControlPoint(4, new Vector3(3, 0, 0)); // change the other side: point 2 follows
        // Mirroring point 4 at (3, 0) through the joint at (1, 0) gives (-1, 0).
        Near(new Vector3(-1, 0, 0), s.points[2]);
        // End joints of an open spline are never enforced.
        s.SetControlPointMode(0, BezierControlPointMode.Mirrored);
        Near(new Vector3(0, 1, 0), s.points[1]);
    }

    [Fact]
    public void Adding_and_removing_curves()
    {
        var s = Spline(new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0));
        s.modes[1] = BezierControlPointMode.Mirrored;
        s.AddCurve();
        // The new points go on from the last one in steps of 1 along x, and the new joint takes
        // over the mode of the former end.
        Assert.Equal(new[] { new Vector3(4, 0, 0), new Vector3(5, 0, 0), new Vector3(6, 0, 0) }, s.points[4..]);
        Assert.Equal(BezierControlPointMode.Mirrored, s.modes[2]);
        s.RemoveCurve(fromFront: true);
        // Removing from the front drops the first three points, so the former joint at x = 3
        // becomes the start.
        Near(new Vector3(3, 0, 0), s.points[0]);
        Assert.Equal(4, s.ControlPointCount);

        using var log = new Shell.LogCapture();
        // One curve is the least a spline may have. The call changes nothing and logs one error
        // instead of throwing.
        s.RemoveCurve(fromFront: false);
        Assert.Equal(4, s.ControlPointCount);
        Assert.Single(log.Of(LogLevel.Error));
    }

    [Theory]
    [InlineData(4, 2.25f)]   // samples 0, 1/4, 2/4, 3/4: the last quarter is not counted
    [InlineData(1, 0f)]
    [InlineData(0, 0f)]
    [InlineData(100, 2.97f)]
    public void Length_counts_samplePoints_minus_one_stretches(int samples, float expected)
    {
        var s = Spline(new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0));
        // Samples are taken at i / samples for i below samples, so 100 of them reach 0.99 of the
        // length: 2.97. One sample or none leaves no stretch to add up.
        Assert.Equal(expected, s.Length(samples), 3);
    }

    [Fact]
    public void Line_gets_both_ends_in_its_own_space()
    {
        var go = new GameObject("line");
        go.transform.position = new Vector3(5, 5, 0);
        var s = go.AddComponent<BezierSpline>();
        var line = go.AddComponent<LineRenderer>();
        var toLine = go.AddComponent<SplineToLineRenderer>();
        Assert.Equal(6, line.positionCount);
        // The points stay local, so the object's position of (5, 5) must not appear in them.
        // Adding the component filled the line already, without a step.
        Near(Vector3.Zero, line.GetPosition(0));
        Near(new Vector3(3, 0, 0), line.GetPosition(5));
        // Six points split the curve into five parts, so point 3 lies at 3/5 of a length of 3.
        Near(new Vector3(1.8f, 0, 0), line.GetPosition(3));
        Assert.False(line.useWorldSpace);

        s.AddCurve();
        toLine.sampleFrequency = 2;
        // The added curve stretches the spline to x = 6, and the line is rebuilt by this call with
        // two parts, hence three points.
        toLine.GenerateMesh();
        Assert.Equal(3, line.positionCount);
        Near(new Vector3(6, 0, 0), line.GetPosition(2));
    }

    /// <summary>
    /// Builds the object inactive, so that the decorator first runs when its fields are set;
    /// activating it then places the items.
    /// </summary>
    static SplineDecorator Decorator(int frequency, SplineDecoratorPositioningStrat strat = SplineDecoratorPositioningStrat.Distribute,
        float itemSize = 0f, bool walker = false, int templates = 1)
    {
        var s = Spline(new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0));
        var go = new GameObject("decorator");
        go.SetActive(false);
        var d = go.AddComponent<SplineDecorator>();
        d.spline = s;
        d.frequency = frequency;
        d.positioningStrat = strat;
        d.itemSize = itemSize;
        d.addWalker = walker;
        d.items = Enumerable.Range(0, templates).Select(i => GameObject.NewTemplate("item" + i)).ToArray();
        go.SetActive(true);
        return d;
    }

    static float[] Xs(SplineDecorator d) => d.transform.Children.Select(c => c.position.X).ToArray();

    [Theory]
    [InlineData(3, new[] { 0f, 1.5f, 3f })]
    [InlineData(2, new[] { 0f, 3f })]
    [InlineData(1, new[] { 0f })]     // a single item sits at the start
    public void Distribute_places_frequency_items_from_start_to_end(int frequency, float[] xs)
    {
        var d = Decorator(frequency);
        // Item i sits at i / (frequency - 1). A frequency of 1 would divide by zero, so it is a
        // case of its own, placed at the start.
        Assert.Equal(xs, Xs(d));
        Assert.All(d.transform.Children, c => Assert.Equal(0f, c.position.Y));
    }

    [Fact]
    public void AlignToStart_spaces_items_by_size_along_the_spline()
    {
        // Length over 15 samples is 2.8: items at 0, 1 and 2 world units.
        var d = Decorator(1, SplineDecoratorPositioningStrat.AlignToStart, itemSize: 1f);
        var xs = Xs(d);
        // The number of items comes from the length and the item size, not from the frequency of
        // 1. A fourth item at 3 would lie beyond the measured 2.8.
        Assert.Equal(3, xs.Length);
        Assert.Equal(0f, xs[0]);
        Assert.Equal(1f, xs[1], 2);
        Assert.Equal(2f, xs[2], 2);
        // Distances outside the spline are held to its ends.
        Assert.Equal(1f, d.ParameterAtDistance(5f));
        Assert.Equal(0f, d.ParameterAtDistance(-1f));

        using var log = new Shell.LogCapture();
        // Spacing by a size of 0 cannot give a count, so the decorator warns and places a single
        // item.
        var unsized = Decorator(1, SplineDecoratorPositioningStrat.AlignToStart, itemSize: 0f);
        Assert.Single(unsized.transform.Children);
        Assert.Contains("Set Item Size for Align To Start", log.Of(LogLevel.Warning));
    }

    [Fact]
    public void SetFrequency_removes_and_adds_items_and_places_them_again()
    {
        var d = Decorator(3, walker: true);
        d.SetFrequency(2);
        Assert.Equal(new[] { 0f, 3f }, Xs(d));
        d.SetFrequency(5);
        // Items that were kept have to move too: five items lie at quarters of the length, 0.75
        // apart.
        Assert.Equal(new[] { 0f, 0.75f, 1.5f, 2.25f, 3f }, Xs(d));
        // Each walker's progress equals the parameter at which its item was placed, so it sets off
        // from there.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, d.transform.Children.Select(c => c.GetComponent<SplineWalker>()!.progress));
    }

    [Fact]
    public void PingPong_walker_turns_back_at_the_end()
    {
        var s = Spline(new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0));
        var w = new GameObject("walker").AddComponent<SplineWalker>();
        w.spline = s;
        w.mode = SplineWalkerMode.PingPong;
        w.duration = 1f / 3f;     // frames are at most 0.1 s: 0.3 of a pass each
        w.progress = 0.9f;
        world.Step(0.1f);
        // 0.9 + 0.3 runs 0.2 past the end, which is folded back to 0.8. The walker then moves
        // backwards, so the next frame gives 0.5.
        Assert.Equal(0.8f, w.progress, 4);
        Assert.False(w.isGoingForward);
        Assert.Equal(2.4f, w.transform.position.X, 3);
        world.Step(0.1f);
        Assert.Equal(0.5f, w.progress, 4);
    }

    [Theory]
    [InlineData(SplineWalkerMode.Once, 1f)]
    [InlineData(SplineWalkerMode.Loop, 0.2f)]
    public void Once_stops_at_the_end_and_Loop_wraps(SplineWalkerMode mode, float expected)
    {
        var s = Spline(new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0));
        var w = new GameObject("walker").AddComponent<SplineWalker>();
        w.spline = s;
        w.mode = mode;
        w.duration = 1f / 3f;     // frames are at most 0.1 s: 0.3 of a pass each
        w.progress = 0.9f;
        world.Step(0.1f);
        // Both modes reach 1.2: Once holds it at 1, while Loop subtracts the whole pass and keeps
        // 0.2.
        Assert.Equal(expected, w.progress, 4);
    }

    [Fact]
    public void Continuous_walker_moves_a_curve_a_second_and_stays_on_the_last()
    {
        var s = TwoCurves();
        var w = new GameObject("walker").AddComponent<SplineWalkerContinuous>();
        w.spline = s;
        world.Step(0.1f);
        world.Step(0.1f);
        world.Step(0.1f);
        world.Step(0.1f);
        world.Step(0.1f);
        // Five frames make 0.5 s, the middle of the first curve. The wider tolerance allows for
        // rounding in the summed frame times.
        Near(new Vector3(0.5f, 0.75f, 0), w.transform.position, 1e-3f);
        // Three more seconds go well past the two curves, so the walker must rest on the end
        // point.
        for (int i = 0; i < 30; i++) world.Step(0.1f);
        Near(new Vector3(2, 0, 0), w.transform.position, 1e-3f);
    }

    [Fact]
    public void Text_bends_along_its_spline()
    {
        var canvas = GameObject.NewRect("canvas");
        canvas.AddComponent<Engine.Ui.Canvas>();
        var go = GameObject.NewRect("label", canvas.transform);
        ((RectTransform)go.transform).sizeDelta = new Vector2(400, 80);
        var text = go.AddComponent<Engine.Ui.UIText>();
        text.text = "ARCH";
        text.fontSize = 40f;
        text.alignment = Engine.Ui.TextAnchor.MiddleCenter;
        var spline = go.AddComponent<BezierSpline>();
        // A hump: up from the left, down to the right, in the text's own space.
        spline.points = new[] { new Vector3(-200, 0, 0), new Vector3(-100, 150, 0), new Vector3(100, 150, 0), new Vector3(200, 0, 0) };
        var bend = go.AddComponent<SplineText>();
        bend.characterWidthMult = 0.004f;

        var glyphs = text.textInfo.glyphs.ToArray().Where(g => !g.isWhitespace).ToArray();
        Assert.Equal(4, glyphs.Length);
        // Each character's pen sits on the spline at its parameter; the outer ones lower than the inner ones.
        foreach (var g in glyphs)
        {
            var onCurve = false;
            // There is no direct way here to ask for a letter's parameter, so the curve is tried
            // at 201 points, and a pen within 2 units of one of them counts as on it.
            for (int i = 0; i <= 200 && !onCurve; i++)
                onCurve = Vector3.Distance(spline.GetLocalPoint(i / 200f), new Vector3(g.origin, 0)) < 2f;
            Assert.True(onCurve, $"glyph {(char)g.codepoint} at {g.origin}");
        }
        // The hump is highest in the middle, so the outer letters A and H sit lower than R and C.
        Assert.True(glyphs[0].origin.Y < glyphs[1].origin.Y && glyphs[3].origin.Y < glyphs[2].origin.Y);
        // Each letter turns with the curve: leaning back where it rises, forward where it falls.
        Assert.True(glyphs[0].tl.X < glyphs[0].bl.X);
        Assert.True(glyphs[3].tl.X > glyphs[3].bl.X);

        // Changing the curve bends the text again on the next frame.
        spline.SetControlPoint(1, new Vector3(-100, -150, 0));
        // With both handles at y = -150 the curve hangs below the axis between its ends, so the
        // inner letters must drop below 0 after the step.
        spline.SetControlPoint(2, new Vector3(100, -150, 0));
        world.Step();
        var again = text.textInfo.glyphs.ToArray().Where(g => !g.isWhitespace).ToArray();
        Assert.True(again[1].origin.Y < 0f);
    }

    [Fact]
    public void A_ribbon_mesh_and_an_interface_spline_follow_the_same_curve()
    {
        var go = new GameObject("river");
        var s = go.AddComponent<BezierSpline>();
        var renderer = go.AddComponent<MeshRenderer>();
        var ribbon = go.AddComponent<SplineMesh>();
        ribbon.sampleFrequency = 3;
        ribbon.lineWidth = 0.5f;
        ribbon.GenerateMesh();
        var mesh = renderer.mesh!;
        // Three parts need four cross-sections of two vertices each, and two triangles per part
        // give 3 * 2 * 3 = 18 indices.
        Assert.Equal(8, mesh.vertexCount);
        Assert.Equal(18, mesh.triangles.Length);
        // Vertices come in pairs, half the line width to either side of the curve, with the upper
        // one first on this left-to-right spline.
        Near(new Vector3(0, 0.25f, 0), mesh.vertices[0]);
        Near(new Vector3(0, -0.25f, 0), mesh.vertices[1]);
        Near(new Vector3(3, -0.25f, 0), mesh.vertices[7]);

        var ui = new GameObject("ui").AddComponent<BezierSplineUI>();
        foreach (var x in new[] { 1f, 2f, 3f })
            GameObject.NewChild("p", ui.transform).transform.localPosition = new Vector3(x, 0, 0);
        ui.transform.position = new Vector3(0, 5, 0);
        // Three children give four control points, because the object's own position is the first.
        // Lifting the object to y = 5 carries the children along, so the whole curve lies at that
        // height.
        Assert.Equal(4, ui.ControlPointCount);
        Near(new Vector3(1.5f, 5, 0), ui.GetPoint(0.5f));
        Near(new Vector3(1, 0, 0), ui.GetDirection(0.3f));
    }

    [Fact]
    public void A_walker_that_scales_shrinks_out_near_the_end_and_grows_back_once_a_pass()
    {
        var s = Spline(new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0));
        var w = new GameObject("walker").AddComponent<SplineWalker>();
        w.spline = s;
        w.mode = SplineWalkerMode.Loop;
        // A pass of 10 s makes each frame worth 0.01 of progress, fine enough to test both sides
        // of the 0.9 margin.
        w.duration = 10f;
        w.scaleInOut = true;
        w.progress = 0.89f;
        world.Step(0.1f);            // 0.9: not yet past the margin
        Assert.False(Tween.IsTweening(w.transform));
        world.Step(0.1f);            // 0.91: shrinks
        Assert.True(Tween.IsTweening(w.transform));
        for (int i = 0; i < 6; i++) world.Step(0.1f);
        // Seven frames past the margin check have brought progress to about 0.97, and the walker
        // is almost gone before it jumps to the start.
        Assert.True(w.transform.localScale.X < 0.2f);
        // These frames carry it over the wrap to about 0.03. By then it is back at full size and
        // no tween is left running.
        for (int i = 0; i < 6; i++) world.Step(0.1f);
        Assert.Equal(1f, w.transform.localScale.X, 3);
        Assert.False(Tween.IsTweening(w.transform));
    }
}
