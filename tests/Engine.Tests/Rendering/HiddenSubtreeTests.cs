/*
 * Checks that hiding a game object takes the renderers on and below it out of the draw list while
 * their components run on, and that showing it puts them back in order. Each test builds a small
 * scene in the world made for it, hides or shows roots through the render system, and compares
 * names in draw order. Drawn steps the world before it reads the list, so each call is a frame of
 * its own, and a change made between two calls shows in the second.
 */
using System.Numerics;

namespace SevenAges.Engine.Tests.Rendering;

[Collection(LifecycleProbe.Collection)]
public sealed class HiddenSubtreeTests : IDisposable
{
    readonly World world = new() { screenWidth = 400, screenHeight = 800 };
    readonly RenderSystem render;
    readonly DrawList list;

    public HiddenSubtreeTests()
    {
        // The journal is static and outlives a test, so entries left by an earlier one are dropped
        // before anything here is created.
        LifecycleProbe.journal.Clear();
        new GameObject("Camera").AddComponent<Camera>().orthographicSize = 4;
        render = RenderSystem.Of(world);
        list = render.drawList;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The renderer is enabled as it is added, so the order of Dot calls is the draw order the
    /// tests expect. Without a parent it becomes a root.
    /// </summary>
    static ShapeRenderer Dot(string name, Transform? parent = null)
    {
        var go = parent == null ? new GameObject(name) : GameObject.NewChild(name, parent);
        return go.AddComponent<ShapeRenderer>();
    }

    /// <summary>
    /// Steps one frame, then joins the names of the components that issued the commands. An empty
    /// string means nothing was drawn.
    /// </summary>
    string Drawn()
    {
        world.Step();
        return string.Join(" ", list.Commands.ToArray().Select(c => ((Component)c.source!).name));
    }

    [Fact]
    public void A_hidden_subtree_is_left_out_at_its_root_without_touching_its_lifecycle_and_shows_again_as_it_was()
    {
        Dot("before");
        var view = Dot("view");
        var child = Dot("child", view.transform);
        Dot("grandchild", child.transform);
        LifecycleProbe.On(child.gameObject, "p");
        Dot("after");
        Assert.Equal("before view child grandchild after", Drawn());
        // Throws away what creation and the first frame logged, so the next Take holds the entries
        // of one frame only.
        LifecycleProbe.Take();

        render.Hide(view.gameObject);
        Assert.Equal("before after", Drawn());
        // Out of the list, not tested and culled: a hidden view costs nothing a frame.
        Assert.Equal(2, render.RendererCount);
        Assert.Equal(0, render.culledCount);
        // Only view was hidden by name; the child counts as hidden through its ancestor.
        Assert.True(render.IsHidden(child.gameObject));
        Assert.False(child.isVisible);
        // Its components run on and are neither disabled nor enabled.
        Assert.Equal(new[] { "p.Update", "p.LateUpdate" }, LifecycleProbe.Take());

        render.Show(view.gameObject);
        Assert.Equal("before view child grandchild after", Drawn()); // in their places, as they were
        Assert.Equal(new[] { "p.Update", "p.LateUpdate" }, LifecycleProbe.Take());
        Assert.False(render.IsHidden(child.gameObject));
    }

    // What happens to a renderer below (or moved into or out of) a hidden root while it is hidden.
    [Theory]
    [InlineData("added", "", "x")]
    [InlineData("activated", "", "x")]
    [InlineData("enabled", "", "x")]
    [InlineData("moved in", "", "x")]
    [InlineData("moved out", "x", "x")]
    [InlineData("moved within", "", "x")]
    [InlineData("destroyed", "", "")]
    public void What_changes_below_a_hidden_root_stays_hidden_until_it_shows(string change, string whileHidden, string afterShow)
    {
        // None of these three has a renderer, so x is the only name that can turn up in the
        // results.
        var view = new GameObject("view");
        var inside = GameObject.NewChild("inside", view.transform);
        var outside = new GameObject("outside");
        ShapeRenderer? x = null;
        // These cases need x below the root before it is hidden; "enabled" starts with its
        // component off, so that switching it on is the change.
        if (change is "enabled" or "moved out" or "moved within" or "destroyed") { x = Dot("x", inside.transform); x.enabled = change != "enabled"; }
        if (change == "activated") { x = Dot("x", inside.transform); x.gameObject.SetActive(false); }
        if (change == "moved in") x = Dot("x", outside.transform);
        // A frame before hiding proves the starting state: x is drawn unless the change itself is
        // what would make it appear.
        Assert.Equal(change is "enabled" or "activated" or "added" ? "" : "x", Drawn());

        render.Hide(view);
        switch (change)
        {
            case "added": x = Dot("x", inside.transform); break;
            case "activated": x!.gameObject.SetActive(true); break;
            case "enabled": x!.enabled = true; break;
            case "moved in": x!.transform.SetParent(inside.transform); break;
            // The one change that brings x back while the root is still hidden, since outside does
            // not lie below view.
            case "moved out": x!.transform.SetParent(outside.transform); break;
            case "moved within": x!.transform.SetParent(view.transform); break;
            case "destroyed": EngineObject.Destroy(x!.gameObject); break;
        }
        Assert.Equal(whileHidden, Drawn());
        render.Show(view);
        Assert.Equal(afterShow, Drawn());
    }

    [Fact]
    public void Renderers_enabled_while_hidden_take_the_place_their_enabling_gave_them_when_it_shows()
    {
        var view = Dot("view");
        render.Hide(view.gameObject);
        Dot("a");
        Dot("b", view.transform);
        Dot("c");
        var d = Dot("d", view.transform);
        // The hidden b and d were enabled between and after these two, and keep those places for
        // later.
        Assert.Equal("a c", Drawn());
        // Leaving the hidden subtree shows d at once, behind c, because it was enabled after c.
        d.transform.SetParent(null);
        Assert.Equal("a c d", Drawn());
        render.Show(view.gameObject);
        // Had b been placed when it was shown, it would come last; it stands between a and c,
        // where it was enabled.
        Assert.Equal("view a b c d", Drawn());
    }

    [Fact]
    public void A_hidden_root_inside_a_hidden_one_keeps_its_own_subtree_out_when_the_outer_one_shows()
    {
        var outer = Dot("outer");
        var inner = Dot("inner", outer.transform);
        Dot("leaf", inner.transform);
        render.Hide(inner.gameObject);
        render.Hide(outer.gameObject);
        Assert.Equal("", Drawn());
        // Showing outer lifts only its own hiding: inner is still a hidden root, so inner and leaf
        // stay out.
        render.Show(outer.gameObject);
        Assert.Equal("outer", Drawn());
        render.Hide(outer.gameObject);
        // The other way round: inner is no longer a hidden root, but outer above it still keeps
        // the whole tree out.
        render.Show(inner.gameObject);
        Assert.Equal("", Drawn());
        render.Show(outer.gameObject);
        Assert.Equal("outer inner leaf", Drawn());

        // A hidden root that is destroyed takes its secret with it.
        render.Hide(inner.gameObject);
        EngineObject.Destroy(inner.gameObject);
        Assert.Equal("outer", Drawn());
        Dot("new", outer.transform);
        Assert.Equal("outer new", Drawn());
        // Nor does the pass keep it, nor a hidden root destroyed with its parent.
        render.Hide(Dot("hidden", outer.transform).gameObject);
        EngineObject.DestroyImmediate(outer.gameObject);
        Assert.Equal(0, render.hiddenRootCount);
    }

    [Fact]
    public void A_copy_of_a_hidden_subtree_is_shown_and_a_copy_made_inside_one_is_hidden()
    {
        var view = Dot("view");
        Dot("part", view.transform);
        render.Hide(view.gameObject);
        // Being hidden belongs to the object and is not copied, so this root copy is drawn
        // although its source is not.
        var copy = EngineObject.Instantiate(view.gameObject);
        copy.transform.position = new Vector3(1, 0, 0);
        EngineObject.Instantiate(Dot("template").gameObject, view.transform);
        // Copies keep their source's name: view and part here are the copies, while template is
        // the original at the root, its own copy being hidden below view.
        Assert.Equal("view part template", Drawn());
        Assert.False(render.IsHidden(copy));
    }
}
