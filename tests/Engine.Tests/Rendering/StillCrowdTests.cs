using System.Numerics;

namespace SevenAges.Engine.Tests.Rendering;

/// <summary>
/// A still crowd out of view is left out a run of slots at a time, by the box around the run's kept boxes. Whatever
/// brings one of them into view, between frames or during the pass by a renderer drawn before it, it is drawn that
/// same frame, and the pass counts the crowd it leaves out one by one, as it would slot by slot.
/// </summary>
public sealed class StillCrowdTests : IDisposable
{
    // 400 x 800 pixels, orthographic size 4: the view is x -2..2, y -4..4.
    readonly World world = new() { screenWidth = 400, screenHeight = 800 };
    readonly RenderSystem render;
    readonly Camera cam;

    public StillCrowdTests()
    {
        cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        cam.orthographicSize = 4;
        render = RenderSystem.Of(world);
    }

    public void Dispose() => world.Dispose();

    static ShapeRenderer Dot(string name, Transform? parent, float x)
    {
        var go = parent != null ? GameObject.NewChild(name, parent) : new GameObject(name);
        go.transform.localPosition = new Vector3(x, 0, 0);
        var s = go.AddComponent<ShapeRenderer>();
        s.kind = ShapeKind.Disc;
        s.radius = 0.02f;
        return s;
    }

    string Drawn() => string.Join(" ", render.drawList.Commands.ToArray().Select(c => ((Component)c.source!).name));

    // "m d3 d30" for the dots 3 and 30, "m d20-39" for 20 to 39.
    static string Names(string expected) => string.Join(" ", expected.Split(' ').Select(part =>
    {
        if (part[0] != 'd' || !part.Contains('-')) return part;
        var ends = part[1..].Split('-').Select(int.Parse).ToArray();
        return string.Join(" ", Enumerable.Range(ends[0], ends[1] - ends[0] + 1).Select(i => "d" + i));
    }));

    [Theory]
    [InlineData("nothing", "m")]
    [InlineData("one moved into view", "m d30")]
    [InlineData("one moved into view by one drawn before it", "m d30")]
    [InlineData("one grown into view", "m d30")]
    [InlineData("their parent moved into view", "m d20-39")]
    [InlineData("one switched off and back on in view", "m d30")]
    [InlineData("a new one switched on in view by one drawn before", "m new")]
    [InlineData("a new one switched on in view", "m new")]
    [InlineData("the camera panned onto them", "m d0-39")]
    [InlineData("the camera panned onto part of the first run", "m d0-10")]
    public void One_brought_into_view_from_a_still_crowd_out_of_view_is_drawn_that_frame(string change, string expected)
    {
        using var log = new CapturedLog();
        var m = new GameObject("m").AddComponent<Meddler>();
        // Slot 0 holds m; the crowd fills slots 1 to 40, out of view to the right (x 10 to 13.9), in two families.
        var left = new GameObject("left").transform;
        var right = new GameObject("right").transform;
        right.position = new Vector3(12, 0, 0);
        var dots = new List<ShapeRenderer>();
        for (int i = 0; i < 20; i++) dots.Add(Dot("d" + i, left, 10 + 0.1f * i));
        for (int i = 20; i < 40; i++) dots.Add(Dot("d" + i, right, 0.1f * (i - 20)));
        world.Step();
        world.Step();
        Assert.Equal("m", Drawn());
        Assert.Equal(40, render.culledCount);

        var d30 = dots[30];
        switch (change)
        {
            case "nothing": break;
            case "one moved into view": d30.transform.position = new Vector3(1, 0, 0); break;
            case "one moved into view by one drawn before it": m.whenDrawn = () => d30.transform.position = new Vector3(1, 0, 0); break;
            case "one grown into view": d30.radius = 12.5f; break;
            case "their parent moved into view": right.position = new Vector3(-1.5f, 0, 0); break;
            case "one switched off and back on in view":
                d30.enabled = false;
                d30.transform.position = new Vector3(1, 0, 0);
                d30.enabled = true;
                break;
            case "a new one switched on in view by one drawn before": m.whenDrawn = () => Dot("new", null, -1); break;
            case "a new one switched on in view": Dot("new", null, -1); break;
            case "the camera panned onto them": cam.transform.position = new Vector3(12, 0, -10); break;
            // x 7.05 to 11.05: dots 0 to 10 (at 11) are in view, the rest of their run (to dot 14 at 11.4) is not.
            case "the camera panned onto part of the first run": cam.transform.position = new Vector3(9.05f, 0, -10); break;
            default: throw new ArgumentException(change);
        }
        world.Step();
        string names = Names(expected);
        Assert.Equal(names, Drawn());
        int drawnDots = names.Split(' ').Count(n => n.StartsWith('d'));
        Assert.Equal(40 - drawnDots, render.culledCount);
        world.Step();
        Assert.Equal(names, Drawn());
        Assert.Equal(40 - drawnDots, render.culledCount);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_crowd_moved_back_out_of_view_is_left_out_again_and_its_members_still_follow_their_moves()
    {
        new GameObject("m").AddComponent<Meddler>();
        var crowd = new GameObject("crowd").transform;
        var dots = new List<ShapeRenderer>();
        for (int i = 0; i < 40; i++) dots.Add(Dot("d" + i, crowd, -1.9f + 0.2f * i));
        world.Step();
        Assert.Equal(Names("m d0-19"), Drawn());
        crowd.position = new Vector3(20, 0, 0);
        world.Step();
        world.Step();
        Assert.Equal("m", Drawn());
        Assert.Equal(40, render.culledCount);
        // Left out whole for a few frames, then one of them comes back, then another of another run.
        dots[5].transform.position = new Vector3(0, 1, 0);
        world.Step();
        Assert.Equal("m d5", Drawn());
        dots[37].transform.position = new Vector3(0, -1, 0);
        world.Step();
        Assert.Equal("m d5 d37", Drawn());
        Assert.Equal(38, render.culledCount);
    }
}
