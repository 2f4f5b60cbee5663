using System.Numerics;

namespace SevenAges.Engine.Tests.Rendering;

/// <summary>
/// The render pass looks a few renderers ahead of the one it draws; what a renderer drawn earlier in the pass does to
/// those after it must still count in that same pass, as if nothing had looked ahead.
/// </summary>
public sealed class RenderPassChangesTests : IDisposable
{
    // 400 x 800 pixels, orthographic size 4: the view is 4 units wide and 8 high, around the origin.
    readonly World world = new() { screenWidth = 400, screenHeight = 800 };
    readonly RenderSystem render;

    public RenderPassChangesTests()
    {
        new GameObject("Camera").AddComponent<Camera>().orthographicSize = 4;
        render = RenderSystem.Of(world);
    }

    public void Dispose() => world.Dispose();

    GameObject At(string name, float x)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, 0, 0);
        return go;
    }

    ShapeRenderer Dot(string name, float x)
    {
        var s = At(name, x).AddComponent<ShapeRenderer>();
        s.kind = ShapeKind.Disc;
        s.radius = 0.2f;
        return s;
    }

    string Drawn() => string.Join(" ", render.drawList.Commands.ToArray().Select(c => ((Component)c.source!).name));

    [Theory]
    [InlineData("nothing", "m a b c", "m a b c")]
    [InlineData("one out of view moved into view", "m a b c far", "m a b c far")]
    [InlineData("one in view moved out of view", "m b c", "m b c")]
    [InlineData("one switched off", "m a c", "m a c")]
    [InlineData("one destroyed", "m a b", "m a b")]
    [InlineData("one hidden", "m a c", "m a c")]
    [InlineData("a new one switched on", "m a b c new", "m a b c new")]
    public void What_a_renderer_changes_while_it_is_drawn_counts_for_those_after_it_in_the_same_pass(string change, string thisFrame, string nextFrame)
    {
        using var log = new CapturedLog();
        var m = At("m", 0).AddComponent<Meddler>();
        var a = Dot("a", 0.5f);
        var b = Dot("b", 1f);
        var c = Dot("c", 1.5f);
        var far = Dot("far", 100f);
        // Enough out of view behind them that the pass can look past them all.
        for (int i = 0; i < 12; i++) Dot("away" + i, -100f - i);
        world.Step();
        world.Step();
        Assert.Equal("m a b c", Drawn());

        m.whenDrawn = change switch
        {
            "nothing" => null,
            "one out of view moved into view" => () => far.transform.position = new Vector3(-1, 0, 0),
            "one in view moved out of view" => () => a.transform.position = new Vector3(50, 0, 0),
            "one switched off" => () => b.enabled = false,
            "one destroyed" => () => EngineObject.DestroyImmediate(c.gameObject),
            "one hidden" => () => render.Hide(b.gameObject),
            "a new one switched on" => () => Dot("new", -0.5f),
            _ => throw new ArgumentException(change),
        };
        world.Step();
        Assert.Equal(thisFrame, Drawn());
        world.Step();
        Assert.Equal(nextFrame, Drawn());
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// A hidden subtree shown during the pass puts the list back together without its holes, so it may end before the
    /// slots the pass had already looked at: the pass goes on without an error, and the next draws everything.
    /// </summary>
    [Fact]
    public void A_subtree_shown_during_the_pass_leaves_the_pass_whole_and_the_next_one_draws_it()
    {
        using var log = new CapturedLog();
        var shown = Dot("shown", -1f);
        render.Hide(shown.gameObject);
        var m = At("m", 0).AddComponent<Meddler>();
        Dot("a", 0.5f);
        var gone = new List<GameObject>();
        for (int i = 0; i < 20; i++) gone.Add(Dot("gone" + i, -100f - i).gameObject);
        Dot("b", 1f);
        Dot("c", 1.5f);
        world.Step();
        // Too few holes to be squeezed out before the next pass.
        foreach (var g in gone) EngineObject.DestroyImmediate(g);
        m.whenDrawn = () => render.Show(shown.gameObject);
        world.Step();
        Assert.Empty(log.Errors);
        world.Step();
        Assert.Equal("shown m a b c", Drawn());
        Assert.Empty(log.Errors);
    }
}
