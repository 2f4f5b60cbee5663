/*
 * Tests the object tree: finding components and objects, sibling order, re-parenting, and how a
 * move reaches the children. The lookup tests share the tree made by Build, in which names repeat
 * and one object is inactive and one component disabled, so each rule for skipping has something
 * to skip. The others build small trees and compare poses through AssertNear. Refused re-parenting
 * does not throw but logs an error, which the captured log makes visible.
 */
using System.Numerics;

namespace SevenAges.Engine.Tests;

public sealed class HierarchyTests : IDisposable
{
    readonly World world = new();
    readonly CapturedLog log = new();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    sealed class Marker : Component { }
    sealed class Other : Component { }

    // Root
    //   Background          (Marker)
    //     Title             (Marker, inactive)
    //   Panel               (Marker, disabled)
    //     Background
    //       Title           (Other)
    (GameObject root, GameObject bg, GameObject title, GameObject panel, GameObject title2) Build()
    {
        var root = new GameObject("Root");
        var bg = GameObject.NewChild("Background", root.transform);
        bg.AddComponent<Marker>();
        var title = GameObject.NewChild("Title", bg.transform);
        title.AddComponent<Marker>();
        // Two different ways of being off: here the object is inactive, while the Panel's object
        // is active and only its Marker is disabled. Lookups skip the first but not the second.
        title.SetActive(false);
        var panel = GameObject.NewChild("Panel", root.transform);
        panel.AddComponent<Marker>().enabled = false;
        // This second Background is not returned; tests reach it by path or as the parent of
        // title2.
        var bg2 = GameObject.NewChild("Background", panel.transform);
        var title2 = GameObject.NewChild("Title", bg2.transform);
        title2.AddComponent<Other>();
        return (root, bg, title, panel, title2);
    }

    [Fact]
    public void Components_by_type_on_the_object_its_children_and_parents()
    {
        var (root, bg, title, panel, title2) = Build();
        Assert.Null(root.GetComponent<Marker>());
        // Asking for the base type gives the first component, and that is the Transform.
        Assert.IsType<Transform>(root.GetComponent<Component>());
        // These are the Markers of Background and Panel: a disabled component still counts.
        Assert.Equal(2, root.GetComponentsInChildren<Marker>().Length); // the inactive title is skipped
        Assert.Equal(3, root.GetComponentsInChildren<Marker>(includeInactive: true).Length);
        Assert.Same(bg.GetComponent<Marker>(), root.GetComponentInChildren<Marker>());
        // The inactive object is skipped even when the search starts at it. Transform.Find does
        // reach it, which is how it is fetched here.
        Assert.Null(bg.transform.Find("Title")!.gameObject.GetComponentInChildren<Marker>());
        Assert.NotNull(title.GetComponentInChildren<Marker>(includeInactive: true));

        // Title2 and its Background have no Marker, so the search climbs on to the Panel's
        // disabled one. The other Background has one too, but it is not an ancestor.
        Assert.Same(panel.GetComponent<Marker>(), title2.GetComponentInParent<Marker>());
        Assert.Same(title2.GetComponent<Other>(), title2.GetComponentInParent<Other>());
        Assert.Single(title2.GetComponentsInParent<Marker>());
        Assert.Same(bg.GetComponent<Marker>(), title.GetComponentInParent<Marker>()); // its own inactive one is skipped
        Assert.Same(title.GetComponent<Marker>(), title.GetComponentInParent<Marker>(includeInactive: true));

        // Inactive ancestors hide a whole subtree.
        panel.SetActive(false);
        Assert.Empty(title2.GetComponentsInChildren<Other>());
        Assert.Single(title2.GetComponentsInChildren<Other>(true));
        // Only Background's is left: Title is inactive itself, and Panel has just been switched
        // off.
        Assert.Single(GameObject.FindObjectsOfType<Marker>());
        Assert.Equal(3, GameObject.FindObjectsOfType<Marker>(includeInactive: true).Length);
    }

    /// <summary>
    /// Without a leading slash the first name may match at any depth; with one it must be a root.
    /// When a match for the first name leads nowhere, the search goes on to the next object of that
    /// name.
    /// </summary>
    [Theory]
    [InlineData("Root", "Root")]
    [InlineData("Background", "Root/Background")]
    [InlineData("Background/Title", "Root/Panel/Background/Title")] // the first Background's Title is inactive
    [InlineData("Panel/Background/Title", "Root/Panel/Background/Title")]
    [InlineData("/Root/Panel", "Root/Panel")]
    [InlineData("/Panel", null)]                                     // not a root
    [InlineData("Title", "Root/Panel/Background/Title")]
    [InlineData("Nope", null)]
    [InlineData("", null)]
    public void Find_by_name_or_path_returns_active_objects_only(string query, string? expectedPath)
    {
        Build();
        var found = GameObject.Find(query);
        // Full paths are compared because the tree has two Backgrounds and two Titles, which a
        // name alone could not tell apart.
        Assert.Equal(expectedPath, found == null ? null : PathOf(found));
    }

    /// <summary>
    /// Climbs to the root and puts the names together on the way back, giving
    /// "Root/Panel/Background/Title" for title2.
    /// </summary>
    static string PathOf(GameObject go) =>
        go.transform.parent == null ? go.name : PathOf(go.transform.parent.gameObject) + "/" + go.name;

    /// <summary>
    /// Unlike GameObject.Find, this search starts below the given transform and does not skip
    /// inactive objects.
    /// </summary>
    [Fact]
    public void Transform_find_follows_paths_through_inactive_children()
    {
        var (root, bg, title, _, title2) = Build();
        Assert.Same(title.transform, root.transform.Find("Background/Title"));
        Assert.Same(title2.transform, root.transform.Find("Panel/Background/Title"));
        Assert.Null(root.transform.Find("Background/Missing"));
        Assert.Same(bg.transform, root.transform.Find("Background"));
    }

    [Fact]
    public void Tags_find_active_objects_in_order()
    {
        var (root, bg, title, panel, _) = Build();
        bg.tag = "Player"; title.tag = "Player"; panel.tag = "Player";
        Assert.True(bg.CompareTag("Player"));
        Assert.Equal("Untagged", root.tag);
        Assert.Same(bg, GameObject.FindWithTag("Player"));
        // Title has the tag too but is inactive, so it is left out; Background comes before its
        // later sibling Panel.
        Assert.Equal(new[] { bg, panel }, GameObject.FindGameObjectsWithTag("Player"));
        Assert.Null(GameObject.FindWithTag("Enemy"));
    }

    [Fact]
    public void Sibling_order_moves_among_children_and_roots()
    {
        var p = new GameObject("P");
        var kids = Enumerable.Range(0, 4).Select(i => GameObject.NewChild("k" + i, p.transform)).ToArray();
        // From k0 k1 k2 k3 the three moves give k3 k0 k1 k2, then k3 k1 k0 k2, then k3 k0 k2 k1.
        // The index is the place the child has after the move.
        kids[3].transform.SetAsFirstSibling();
        kids[0].transform.SetSiblingIndex(2);
        kids[1].transform.SetAsLastSibling();
        Assert.Equal(new[] { "k3", "k0", "k2", "k1" }, p.transform.Children.Select(t => t.name));
        Assert.Equal(1, kids[0].transform.GetSiblingIndex());
        // An index past the end is cut to the last place, 3 among four children.
        kids[2].transform.SetSiblingIndex(99);
        Assert.Equal(3, kids[2].transform.GetSiblingIndex());

        var q = new GameObject("Q");
        // Roots are numbered like siblings: P was made first and has 0.
        Assert.Equal(1, q.transform.GetSiblingIndex());
        q.transform.SetAsFirstSibling();
        Assert.Equal(new[] { q, p }, world.Roots);

        // Re-parenting appends at the end; leaving returns to the roots.
        kids[3].transform.SetParent(q.transform);
        Assert.Equal(new[] { "k0", "k1", "k2" }, p.transform.Children.Select(t => t.name));
        kids[3].transform.SetParent(null);
        Assert.Same(kids[3], world.Roots[^1]);
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_or_the_local_one()
    {
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(10, 5, 0);
        parent.transform.localAngle = 90;
        parent.transform.localScale = new Vector3(2, 2, 1);

        var a = new GameObject("A");
        a.transform.position = new Vector3(12, 5, 0);
        a.transform.localAngle = 30;
        a.transform.SetParent(parent.transform);
        // The world offset (2, 0) turned back by 90 degrees is (0, -2), and halved for the doubled
        // parent (0, -1). In the same way the angle becomes 30 - 90 = -60 and the scale 1 / 2.
        AssertNear(new Vector3(12, 5, 0), a.transform.position);
        AssertNear(new Vector3(0, -1, 0), a.transform.localPosition);  // 2 to the right of a 90-degree, doubled parent
        Assert.Equal(30f, a.transform.angle, 3);
        Assert.Equal(-60f, a.transform.localAngle, 3);
        AssertNear(new Vector3(0.5f, 0.5f, 1), a.transform.localScale);

        var b = new GameObject("B");
        b.transform.localPosition = new Vector3(1, 0, 0);
        b.transform.SetParent(parent.transform, worldPositionStays: false);
        AssertNear(new Vector3(1, 0, 0), b.transform.localPosition);
        // Local (1, 0) doubled and turned by 90 degrees is (0, 2), added to the parent's (10, 5).
        AssertNear(new Vector3(10, 7, 0), b.transform.position);
        AssertNear(new Vector3(0, 1, 0), b.transform.right);

        // Moving the parent moves the child, and the version tells caches so.
        int v = b.transform.version;
        parent.transform.position = new Vector3(0, 0, 0);
        Assert.NotEqual(v, b.transform.version);
        AssertNear(new Vector3(0, 2, 0), b.transform.position);
    }

    [Fact]
    public void SetParent_refuses_cycles_and_templates_and_follows_the_active_state()
    {
        var a = new GameObject("A");
        var b = GameObject.NewChild("B", a.transform);
        // The two swap roles first, so the refusal has to go by the parents as they are now and
        // not as they were at creation.
        b.transform.SetParent(null);
        a.transform.SetParent(b.transform);
        b.transform.SetParent(a.transform); // would be a cycle
        Assert.Same(b.transform, a.transform.parent);
        Assert.Contains(log.Errors, m => m.Contains("its own ancestor"));

        var template = GameObject.NewTemplate("T");
        template.transform.SetParent(a.transform);
        // Refused in both directions, with one error each, hence the count of two below.
        a.transform.SetParent(template.transform);
        Assert.Null(template.transform.parent);
        Assert.Equal(2, log.Errors.Count(m => m.Contains("between a template and the scene")));

        var off = new GameObject("Off");
        off.SetActive(false);
        a.transform.SetParent(off.transform);
        // An inactive parent makes the child inactive in the hierarchy but leaves the child's own
        // setting alone.
        Assert.False(a.activeInHierarchy);
        Assert.True(a.activeSelf);
    }

    /// <summary>
    /// However a parent's children come and go, moving it afterwards moves exactly the children it then has, each
    /// read clean just before (so only the marking can bring them up to date), and none it no longer has.
    /// </summary>
    [Theory]
    [InlineData("one added", "a", "")]
    [InlineData("a second added", "a b", "")]
    [InlineData("the first of two moved away", "b", "a")]
    [InlineData("the second of two moved away", "a", "b")]
    [InlineData("the only one moved away and another added", "b", "a")]
    [InlineData("the first of two destroyed", "b", "")]
    [InlineData("the second made the first, then the other moved away", "b", "a")]
    [InlineData("three, the middle one moved away", "a c", "b")]
    public void Moving_a_parent_moves_the_children_it_has_after_any_change_to_them(string change, string follow, string stay)
    {
        var parent = new GameObject("P").transform;
        var elsewhere = new GameObject("Q").transform;
        var kids = new Dictionary<string, Transform>();
        // Each child gets its own height, so one taken for another shows up as a wrong position.
        Transform Add(string name, float y)
        {
            var t = GameObject.NewChild(name, parent).transform;
            t.localPosition = new Vector3(0, y, 0);
            kids[name] = t;
            return t;
        }
        switch (change)
        {
            case "one added": Add("a", 1); break;
            case "a second added": Add("a", 1); Add("b", 2); break;
            case "the first of two moved away": Add("a", 1); Add("b", 2); kids["a"].SetParent(elsewhere); break;
            case "the second of two moved away": Add("a", 1); Add("b", 2); kids["b"].SetParent(elsewhere); break;
            case "the only one moved away and another added": Add("a", 1); kids["a"].SetParent(elsewhere); Add("b", 2); break;
            case "the first of two destroyed": Add("a", 1); Add("b", 2); EngineObject.DestroyImmediate(kids["a"].gameObject); break;
            case "the second made the first, then the other moved away":
                Add("a", 1); Add("b", 2); kids["b"].SetAsFirstSibling(); kids["a"].SetParent(elsewhere); break;
            case "three, the middle one moved away": Add("a", 1); Add("b", 2); Add("c", 3); kids["b"].SetParent(elsewhere); break;
            // A case name that is misspelt in the data fails here instead of running with no
            // children.
            default: throw new ArgumentException(change);
        }
        var before = new Dictionary<string, Vector3>();
        // This read is part of the test: it brings each position up to date, so the move below
        // must mark the child again. Destroyed children have no position to compare and are left
        // out.
        foreach (var (name, t) in kids) if (!t.destroyed) before[name] = t.position;
        parent.position = new Vector3(10, 0, 0);
        // Empty entries are removed because an empty string would otherwise split into one empty
        // name, which is not in the dictionary.
        foreach (var name in follow.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            AssertNear(before[name] + new Vector3(10, 0, 0), kids[name].position);
        foreach (var name in stay.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            AssertNear(before[name], kids[name].position);
        // Children moved away or destroyed must be gone from the count as well as from the move.
        Assert.Equal(follow.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length, parent.childCount);
    }

    /// <summary>A copy's children are its own: moving the copy moves them, and leaves its original's where they were.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Moving_a_copy_moves_its_own_children_and_not_its_originals(int children)
    {
        var original = new GameObject("P").transform;
        for (int i = 0; i < children; i++) GameObject.NewChild("c" + i, original).transform.localPosition = new Vector3(0, i + 1, 0);
        var copy = EngineObject.Instantiate(original.gameObject).transform;
        // Both sets are read before the move, so the copy's children have to be marked through the
        // copy's own links to them. Run with one child and with two.
        for (int i = 0; i < children; i++)
        {
            Assert.Equal(new Vector3(0, i + 1, 0), copy.GetChild(i).position);
            Assert.Equal(new Vector3(0, i + 1, 0), original.GetChild(i).position);
        }
        copy.position = new Vector3(5, 0, 0);
        for (int i = 0; i < children; i++)
        {
            AssertNear(new Vector3(5, i + 1, 0), copy.GetChild(i).position);
            AssertNear(new Vector3(0, i + 1, 0), original.GetChild(i).position);
        }
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Turning and scaling leave rounding errors, so points closer than 0.0001 count as equal.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + " but got " + actual);
    }
}
