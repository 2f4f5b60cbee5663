/*
 * Builds single beats, rows and slides from their templates while a real song runs, plays them
 * through simulated input and checks results, scores, drawing order and pooling. The constructor
 * starts the song and collects hit results for each test; xUnit makes a new instance per test, so
 * nothing carries over. Make registers a beat as the test's own, Double, Row and Slide set its
 * fields and run one frame, and Tap or Drag plays it. Mine() then picks out the results of those
 * beats, leaving out the song's own.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Cells;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Cells;

/// <summary>Each kind of beat made by hand while a song plays at 120 bpm's lengths: taps, rows, slides and their broken paths.</summary>
public class BeatKindsTests : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the constructor body, so messages from building the rig are
    /// captured too.
    /// </summary>
    readonly LogCapture log = new();
    readonly StageThreeRig rig;
    readonly List<BeatHitData> results = new();

    public BeatKindsTests()
    {
        rig = new StageThreeRig();
        rig.SkipTutorials();
        rig.EnterStageThree();
        rig.StartSong();
        // Drops results of the song's own single beats, which carry a template item, and keeps
        // those of beats the test made.
        rig.Get<BeatHitSignal>().AddListener(d => { if (d.beat is not SingleBeat { beatTemplateItem: { } } || Mine(d.beat)) results.Add(d); });
    }

    readonly HashSet<object> mine = new(ReferenceEqualityComparer.Instance);
    bool Mine(IBeat b) => mine.Contains(b);

    /// <summary>
    /// The rig goes first, so the log still listens while it is torn down.
    /// </summary>
    public void Dispose()
    {
        rig.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// Places a copy of the template under the engine and registers it before any frame runs, so a
    /// result from its first frame already counts as the test's own. The caller must set the beat's
    /// fields before the next frame.
    /// </summary>
    T Make<T>(string path, Vector3 at) where T : Component
    {
        var go = EngineObject.Instantiate(Assets.Load<GameObject>(path)!, rig.engine.transform, false);
        go.transform.position = at;
        var beat = go.GetComponent<T>()!;
        mine.Add(beat);
        return beat;
    }

    /// <summary>
    /// Results keep the order they arrived in, so Last() is the newest one.
    /// </summary>
    List<BeatHitData> Mine() => results.Where(r => r.beat != null && mine.Contains(r.beat)).ToList();

    /// <summary>
    /// Press and release each get a frame of their own, so two calls in a row are two separate
    /// taps.
    /// </summary>
    void Tap(Vector3 world)
    {
        var s = rig.Screen(world);
        rig.input.MoveTo(s.X, s.Y).Press();
        rig.Frame();
        rig.input.Release();
        rig.Frame();
    }

    /// <summary>
    /// Init is called by hand here once the fields are set; Row and Slide only run a frame.
    /// </summary>
    SingleBeat Double()
    {
        var beat = Make<SingleBeat>(CellsSceneBuilder.doubleBeatPath, new Vector3(0f, 3.2f, 0f));
        beat.numberOfHits = 2;
        beat.lifeTime = 1f;
        beat.animateInTime = 0.5f;
        beat.beatManager = rig.engine;
        beat.beatTemplateItem = new BeatTemplateItem { type = BeatType.Double };
        beat.Init();
        rig.Frame();
        return beat;
    }

    [Fact]
    public void ADoubleTappedOnceWaitsAndShrivelsAndTappedTwiceSplitsForTwo()
    {
        var once = Double();
        Tap(once.transform.position);
        Assert.Equal(1, once.Hits);
        Assert.True(once.stillAlive);
        // The window is 0.5 + 1 = 1.5 s, so 1.6 s passes it, and the single tap must end as a
        // miss.
        rig.Seconds(1.6f);
        Assert.False(Mine().Single().hit);

        var twice = Double();
        Tap(twice.transform.position);
        Tap(twice.transform.position);
        var r = Mine().Last();
        Assert.True(r.hit);
        Assert.Equal(2, r.baseScore);
        Assert.Same(twice, r.beat);
    }

    [Fact]
    public void ARowOfSixLivesThreeSecondsTakesOneCellAFrameAndScoresSix()
    {
        var row = Make<MultiBeat>(MultiBeat.templatePath, new Vector3(-2f, 0f, 0f));
        row.splineDecorator!.frequency = 6;
        row.points = new[] { Vector3.Zero, new Vector3(1.5f, 0, 0), new Vector3(3f, 0, 0), new Vector3(4f, 0, 0) };
        row.lifeTimePerCell = 0.5f;
        row.animateInTime = 0.5f;
        row.beatManager = rig.engine;
        row.beatTemplateItem = new BeatTemplateItem { type = BeatType.Multi };
        rig.Frame();
        Assert.Equal(6, row.Cells.Count);
        // Six cells at 0.5 s each give 3 s; the 0.5 s of animating in is not part of LifeTime.
        Assert.Equal(3f, row.LifeTime);
        rig.Seconds(0.6f);
        foreach (var cell in row.Cells) Tap(cell.transform.position);
        var r = Mine().Single();
        Assert.True(r.hit);
        Assert.Equal(6, r.baseScore);
    }

    MultiBeat Row(Vector3 at, params Vector3[] points)
    {
        var row = Make<MultiBeat>(MultiBeat.templatePath, at);
        row.splineDecorator!.frequency = 6;
        row.points = points;
        row.lifeTimePerCell = 0.5f;
        row.animateInTime = 0.5f;
        row.beatManager = rig.engine;
        row.beatTemplateItem = new BeatTemplateItem { type = BeatType.Multi };
        rig.Frame();
        return row;
    }

    [Fact]
    public void ARowsPointsPopOverItsOwnCellsAndOverARowThatComesAfter()
    {
        var row = Row(new Vector3(-2f, 0f, 0f), Vector3.Zero, new Vector3(1.5f, 0, 0), new Vector3(3f, 0, 0), new Vector3(4f, 0, 0));
        rig.Seconds(0.6f);
        foreach (var cell in row.Cells) Tap(cell.transform.position);
        Assert.True(Mine().Single().hit);
        // A later row laid across where the points popped, still to be tapped.
        Row(new Vector3(-2.5f, 1f, 0f), Vector3.Zero, new Vector3(0.2f, -0.5f, 0), new Vector3(0.5f, -1f, 0), new Vector3(0.6f, -1.5f, 0));
        rig.Frames(10);
        var list = RenderSystem.Of(rig.host.World).drawList;
        var commands = list.Commands;
        // Positions in the draw list, where a later command paints over an earlier one; -1 means
        // not found.
        int points = -1, lastCell = -1;
        // Each match overwrites the one before, so both end at their topmost command. The number 6
        // is the score of the finished row.
        for (int i = 0; i < list.WorldCount; i++)
        {
            if (commands[i].source is not Component c) continue;
            if (c is TextRenderer && c.GetComponentInParent<TextSplat>() is { number: 6 }) points = i;
            if (c.GetComponentInParent<MultiBeatCell>() != null) lastCell = i;
        }
        Assert.True(points > lastCell && lastCell >= 0, $"the points draw at {points}, a cell at {lastCell}");
    }

    /// <summary>
    /// With no time to animate in, the roller can be dragged right after the frame run here.
    /// </summary>
    SlideBeat Slide(bool reverse, params Vector3[] points)
    {
        var slide = Make<SlideBeat>(CellsSceneBuilder.slidePath, new Vector3(-1.8f, -1f, 0f));
        slide.points = points;
        slide.isReverse = reverse;
        slide.lifeTimePerBlip = 0.5f;
        slide.animateInTime = 0f;
        slide.beatManager = rig.engine;
        slide.beatTemplateItem = new BeatTemplateItem { type = reverse ? BeatType.SlideReverse : BeatType.Slide };
        rig.Frame();
        return slide;
    }

    // A straight path that measures 3.6 units over the line's samples.
    static Vector3[] Straight(float measured)
    {
        // The samples cover only (n - 1) / n of the line, so it is made longer to match: with 10
        // samples, 3.6 would need a line of 4. Control points at even thirds keep the curve's
        // speed constant.
        float l = measured * CellsSceneBuilder.lineSamples / (CellsSceneBuilder.lineSamples - 1);
        return new[] { Vector3.Zero, new Vector3(l / 3, 0, 0), new Vector3(2 * l / 3, 0, 0), new Vector3(l, 0, 0) };
    }

    /// <summary>
    /// Presses on the roller, then keeps the pointer 0.03 of the path ahead of it, turning to lead
    /// backwards once a reversed slide has passed its half. The limit of 400 frames ends the drag
    /// of a stuck slide, and the caller's checks then fail.
    /// </summary>
    void Drag(SlideBeat slide)
    {
        var s = rig.Screen(slide.roller!.transform.position);
        rig.input.MoveTo(s.X, s.Y).Press();
        rig.Frame();
        for (int i = 0; i < 400 && !slide.Finished; i++)
        {
            float t = Math.Clamp(slide.RollerSplinePos + (slide.PassedHalfReverse ? -0.03f : 0.03f), 0f, 1f);
            var p = rig.Screen(slide.spline!.GetPoint(t));
            rig.input.MoveTo(p.X, p.Y);
            rig.Frame();
        }
        rig.input.Release();
        rig.Frame();
    }

    /// <summary>
    /// Reversing adds 2 s, four blips at 0.5 s, and doubles the score from 3 to 6.
    /// </summary>
    [Theory]
    [InlineData(false, 2.65f, 3)]
    [InlineData(true, 4.65f, 6)]
    public void A36UnitSlideHasFourBlipsAndLivesAndScoresByItsKind(bool reverse, float life, int score)
    {
        var slide = Slide(reverse, Straight(3.6f));
        Assert.Equal(new[] { 0f, 1f / 3f, 2f / 3f, 1f }, slide.Blips.Select(b => b.splinePos));
        Assert.Equal(life, slide.LifeTime, 4);
        Drag(slide);
        var r = Mine().Single();
        Assert.True(r.hit);
        Assert.Equal(score, r.baseScore);
    }

    [Fact]
    public void SlidesGiveTheirBlipsBackAndTheNextSlideShowsThemAfresh()
    {
        var pool = rig.Get<ObjectPool>();
        var template = rig.engine.blipTemplate!;
        var reversed = Slide(true, Straight(3.6f));
        var first = reversed.Blips.Select(b => b.blipObject!).ToList();
        // The reversed slide hides its last blip, so that object goes back to the pool dark; the
        // next slide must light it again.
        Assert.False(reversed.Blips[^1].renderer!.enabled);
        Drag(reversed);
        rig.Seconds(1.2f);
        Assert.False(EngineObject.IsAlive(reversed));
        // Alive but not spawned means returned to the pool, not destroyed.
        Assert.All(first, b => Assert.True(EngineObject.IsAlive(b) && !pool.IsSpawned(b)));

        // Reused: lit again in the blip colour, the turn blip of the reversed slide shown again.
        var plain = Slide(false, Straight(3.6f));
        Assert.Equal(first.Count, plain.Blips.Count(b => first.Contains(b.blipObject!)));
        Assert.All(plain.Blips, b => Assert.True(b.renderer!.enabled && b.renderer.color == plain.blipColor));
        // Left untouched beyond its 2.65 s, the plain slide is missed, and a missed slide must
        // return its blips as well.
        rig.Seconds(4f);
        Assert.False(Mine().Last().hit);
        // The same count as at first shows that no blip was lost and no extra one was made.
        Assert.Equal(first.Count, pool.CountPooled(template));
    }

    /// <summary>
    /// One curve takes 4 points and each further one 3 more, so 5 or 6 points are cut to 4, 7 are
    /// used whole and 2 give no curve. The last number matters only as zero or more.
    /// </summary>
    [Theory]
    [InlineData(5, 4, 3)]
    [InlineData(6, 4, 3)]
    [InlineData(7, 7, 4)]
    [InlineData(2, 0, 0)]
    public void ASlidePathThatIsNotWholeCurvesUsesItsLongestWholeStart(int given, int used, int blips)
    {
        // Four or more points are spread evenly over 3.6 units; two points span just 0.54.
        var points = Enumerable.Range(0, given).Select(i => new Vector3(i * 0.6f * 3f / Math.Max(1, given - 1), 0, 0) * (given >= 4 ? 2f : 0.3f)).ToArray();
        var slide = Slide(false, points);
        // Even with no usable curve, the spline still holds four points.
        Assert.Equal(Math.Max(4, used), slide.spline!.points.Length);
        if (used > 0 && used != given) Assert.Contains(log.Of(LogLevel.Error), l => l.Contains("uses its first " + used));
        if (blips == 0)
        {
            Assert.Empty(slide.Blips);
            Assert.Contains("Slider not long enough", log.Of(LogLevel.Warning));
            rig.Seconds(1.2f);
            Assert.False(Mine().Single().hit);
        }
        else Assert.NotEmpty(slide.Blips);
    }

    [Fact]
    public void PathsWhoseEndsMeetSplitWithoutNaNAndARowTooLongIsCut()
    {
        // First and last point coincide, so the direction between them is a zero vector, which
        // becomes NaN when normalised. The check over the transforms would catch it in a position
        // or an angle.
        var loop = Slide(false, Vector3.Zero, new Vector3(2f, 2f, 0), new Vector3(-2f, 2f, 0), Vector3.Zero);
        Drag(loop);
        Assert.True(Mine().Single().hit);
        rig.Frames(10);
        foreach (var t in rig.engine.gameObject.GetComponentsInChildren<Transform>())
            Assert.True(float.IsFinite(t.position.X) && float.IsFinite(t.position.Y) && float.IsFinite(t.angle));

        // Seven points are two whole curves, which a slide would use in full, but a row keeps just
        // the first four.
        var row = Make<MultiBeat>(MultiBeat.templatePath, new Vector3(-2f, 1f, 0f));
        row.points = Enumerable.Range(0, 7).Select(i => new Vector3(i * 0.6f, 0, 0)).ToArray();
        row.lifeTimePerCell = 0.5f;
        row.beatManager = rig.engine;
        rig.Frame();
        Assert.Equal(4, row.spline!.points.Length);
        Assert.Contains(log.Of(LogLevel.Error), l => l.Contains("A row's path has 7 points"));
    }

    [Fact]
    public void RowsAtTenFramesASecondGiveEveryCellBackToThePool()
    {
        var pool = rig.Get<ObjectPool>();
        var cellTemplate = rig.engine.multiBeatCellTemplate!;
        rig.backend.FrameDelta = 0.1f;
        var rows = new List<MultiBeat>();
        for (int i = 0; i < 3; i++)
        {
            var row = Make<MultiBeat>(MultiBeat.templatePath, new Vector3(-2f, 2.5f - i * 1.2f, 0f));
            row.points = new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0) };
            row.lifeTimePerCell = 0.5f;
            row.animateInTime = 0.5f;
            row.beatManager = rig.engine;
            rows.Add(row);
        }
        rig.Frame();
        // Collected now, because the rows are gone by the time their cells are checked.
        var cells = rows.SelectMany(r => r.Cells.Select(c => c.gameObject)).ToList();
        Assert.Equal(12, cells.Count);
        // One row is left partly played and two untouched, so both ways of ending are covered.
        Tap(rows[0].Cells[0].transform.position);
        // Sixty frames of 0.1 s make 6 s, well past a row's 0.5 s of animating in and 4 x 0.5 = 2
        // s of life.
        for (int i = 0; i < 60; i++) rig.Frame();
        Assert.All(rows, r => Assert.False(EngineObject.IsAlive(r)));
        Assert.All(cells, c => Assert.True(EngineObject.IsAlive(c) && !pool.IsSpawned(c)));
    }
}
