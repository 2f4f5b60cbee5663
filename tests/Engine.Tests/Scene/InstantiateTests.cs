/*
 * Checks what Instantiate copies, where it puts the copy and when the copy's handlers run.
 * MakeTemplate builds a small tree whose Holder refers to objects inside and outside it, so a test
 * can tell remapped references from kept ones. LifecycleProbe journals the calls, and Holder notes
 * in Awake what it could already see. The journal is static, so the constructor clears it, and
 * Take is called before a step whose entries must stand alone.
 */
using System.Numerics;

namespace SevenAges.Engine.Tests;

[Collection(LifecycleProbe.Collection)]
public sealed class InstantiateTests : IDisposable
{
    readonly World world = new();
    readonly CapturedLog log = new();

    public InstantiateTests() => LifecycleProbe.journal.Clear();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    sealed class Holder : Component
    {
        public GameObject? child;
        public LifecycleProbe? probe;
        public GameObject? outside;
        public List<GameObject> list = new();
        public Transform[] array = Array.Empty<Transform>();
        public Action? callback;
        public int number;
        public Dictionary<string, GameObject> byName = new(StringComparer.OrdinalIgnoreCase);
        public string? seenInAwake;
        public Vector3 positionInAwake;

        protected internal override void Awake()
        {
            // The hash is that of the object above the probe, so it tells whose child the probe
            // is. A reference still pointing into the template would give the template's hash
            // instead of the copy's.
            seenInAwake = probe?.id + "@" + probe?.gameObject.transform.parent?.gameObject.GetHashCode();
            // Kept so that a test can prove the pose was set before Awake, not just by the time
            // Instantiate returned.
            positionInAwake = transform.position;
        }
    }

    (GameObject template, Holder holder, GameObject child, LifecycleProbe probe, GameObject outside) MakeTemplate()
    {
        // An ordinary object that is not under the template, so references to it must survive
        // copying unchanged.
        var outside = new GameObject("Outside");
        var template = GameObject.NewTemplate("Atom");
        var holder = template.AddComponent<Holder>();
        var child = GameObject.NewChild("Glow", template.transform);
        var probe = LifecycleProbe.On(child, "glow");
        holder.child = child;
        holder.probe = probe;
        holder.outside = outside;
        holder.list.Add(child);
        // One element lies inside the subtree and one outside, so a single array shows both the
        // remapped and the kept case.
        holder.array = new[] { child.transform, outside.transform };
        // The delegate is bound to the template's probe. A copy needs it bound to its own probe,
        // or calling it would tick the template's.
        holder.callback = probe.Tick;
        holder.number = 7;
        holder.byName["glow"] = child;
        return (template, holder, child, probe, outside);
    }

    [Fact]
    public void A_template_never_runs_and_its_copies_point_at_their_own_parts()
    {
        var (template, holder, child, probe, outside) = MakeTemplate();
        Assert.True(child.isTemplateObject);
        Assert.False(template.activeInHierarchy);
        Assert.DoesNotContain(template, world.Roots);
        // Being in a template, the probe got no Awake when it was added, and a full frame does not
        // reach it either.
        world.Step();
        Assert.Empty(LifecycleProbe.Take());

        var copy = EngineObject.Instantiate(template);
        var h = copy.GetComponent<Holder>()!;
        var copyChild = copy.transform.Find("Glow")!.gameObject;
        Assert.NotSame(holder, h);
        Assert.Same(copyChild, h.child);
        Assert.Same(copyChild.GetComponent<LifecycleProbe>(), h.probe);
        Assert.Same(outside, h.outside);                    // outside the subtree: kept
        Assert.Equal(new[] { copyChild }, h.list);
        Assert.NotSame(holder.list, h.list);               // never shared with the original
        Assert.Equal(new[] { copyChild.transform, outside.transform }, h.array);
        Assert.Same(h.probe, h.callback!.Target);
        Assert.Equal(7, h.number);
        Assert.Same(copyChild, h.byName["GLOW"]);         // copied with its comparer, value remapped
        Assert.NotSame(holder.byName, h.byName);
        Assert.Same(child, holder.child);                  // the template is untouched

        // Awake ran after the wiring: the copied reference already pointed at the copy's child.
        Assert.Equal("glow@" + copy.GetHashCode(), h.seenInAwake);
        // A probe made without On is given the id "?" by its constructor. Seeing "glow" in the
        // very first call shows that the fields were copied before Awake.
        Assert.Equal(new[] { "glow.Awake", "glow.OnEnable" }, LifecycleProbe.Take());
        Assert.Contains(copy, world.Roots);
        Assert.Equal("Atom", copy.name);
    }

    [Fact]
    public void Copies_go_under_a_parent_keeping_local_or_world_pose()
    {
        var (template, _, _, _, _) = MakeTemplate();
        template.transform.localPosition = new Vector3(1, 0, 0);
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(10, 0, 0);

        // Without worldPositionStays the template's local position is kept under the parent: 10 +
        // 1 = 11. With it, the next copy keeps the world position 1 instead.
        var local = EngineObject.Instantiate(template, parent.transform);
        Assert.Equal(new Vector3(11, 0, 0), local.transform.position);
        var stays = EngineObject.Instantiate(template, parent.transform, worldPositionStays: true);
        Assert.Equal(new Vector3(1, 0, 0), stays.transform.position);
        // The position and angle given here are in world space although a parent is passed: x is
        // 3, not 10 + 3.
        var placed = EngineObject.Instantiate(template, new Vector3(3, 4, 0), 45f, parent.transform);
        Assert.Equal(new Vector3(3, 4, 0), placed.transform.position);
        Assert.Equal(new Vector3(3, 4, 0), placed.GetComponent<Holder>()!.positionInAwake);
        Assert.Equal(45f, placed.transform.angle, 3);
        Assert.Equal(3, parent.transform.childCount);

        // A component copies its own object (with its children) and gives back its copy.
        var p = template.GetComponentInChildren<LifecycleProbe>(true)!;
        var pc = EngineObject.Instantiate(p);
        Assert.NotSame(p, pc);
        Assert.Equal("Glow", pc.name);
        // The source probe sits on a child of the template, but its copy becomes a root because no
        // parent was given.
        Assert.Null(pc.transform.parent);
    }

    [Fact]
    public void Cloning_a_live_subtree_copies_its_state_and_runs_the_copy_separately()
    {
        var live = new GameObject("Live");
        live.tag = "Ship";
        live.layer = 5;
        var p = LifecycleProbe.On(live, "ship");
        var off = LifecycleProbe.On(live, "off");
        off.enabled = false;
        var kid = GameObject.NewChild("Kid", live.transform);
        kid.SetActive(false);
        world.Step();
        // A value set by hand, so that the copy can only have it by copying the field. Each of the
        // two then counts on to 42 by itself.
        p.updates = 41;
        LifecycleProbe.Take();

        var copy = EngineObject.Instantiate(live);
        var cp = copy.GetComponents<LifecycleProbe>();
        Assert.Equal(41, cp[0].updates);
        Assert.False(cp[1].enabled);
        Assert.Equal("Ship", copy.tag);
        Assert.Equal(5, copy.layer);
        Assert.False(copy.transform.Find("Kid")!.gameObject.activeSelf);
        // The disabled probe is copied as disabled: it wakes but gets no OnEnable. Kid is inactive
        // and holds no probe, so it adds nothing.
        Assert.Equal(new[] { "ship.Awake", "ship.OnEnable", "off.Awake" }, LifecycleProbe.Take());

        world.Step();
        // Original and copy share the id "ship", so their entries can't be told apart. Sorting
        // both sides compares which calls were made and how often, not their order. Only the copy
        // still needs Start.
        Assert.Equal(new[] { "ship.Update", "ship.Start", "ship.Update", "ship.LateUpdate", "ship.LateUpdate" }.OrderBy(x => x), LifecycleProbe.Take().OrderBy(x => x));
        Assert.Equal(42, p.updates);
        Assert.Equal(42, cp[0].updates);
    }

    [Fact]
    public void An_inactive_copy_wakes_at_its_first_activation()
    {
        var template = GameObject.NewTemplate("Sleeper");
        LifecycleProbe.On(template, "s");
        // Sets the template's own active flag, which the copy takes over. It is turned back on
        // below so that the second copy is held back by its parent alone.
        template.SetActive(false);
        var copy = EngineObject.Instantiate(template);
        Assert.False(copy.activeSelf);
        Assert.Empty(LifecycleProbe.Take());
        world.Step();
        Assert.Empty(LifecycleProbe.Take());

        copy.SetActive(true);
        Assert.Equal(new[] { "s.Awake", "s.OnEnable" }, LifecycleProbe.Take());

        // Under an inactive parent a copy waits too, though it is active itself.
        template.SetActive(true);
        var closed = new GameObject("Closed");
        closed.SetActive(false);
        var waiting = EngineObject.Instantiate(template, closed.transform);
        Assert.True(waiting.activeSelf);
        Assert.Empty(LifecycleProbe.Take());
        closed.SetActive(true);
        Assert.Equal(new[] { "s.Awake", "s.OnEnable" }, LifecycleProbe.Take());
    }

    [Fact]
    public void Templates_can_be_built_with_interface_children_and_destroyed_at_once()
    {
        var template = GameObject.NewTemplate("Panel", rect: true);
        var label = GameObject.NewRect("Label", template.transform);
        Assert.IsType<RectTransform>(template.transform);
        Assert.IsType<RectTransform>(label.transform);
        Assert.True(label.isTemplateObject);

        var copy = EngineObject.Instantiate(template);
        Assert.IsType<RectTransform>(copy.transform.GetChild(0));
        Assert.False(copy.isTemplateObject);
        Assert.False(copy.transform.GetChild(0).gameObject.isTemplateObject);

        // No frame runs before the checks: a template goes at once, with its children, while
        // Destroy on a live object waits for the end of the frame.
        EngineObject.Destroy(template);
        Assert.True(template.isDestroyed);
        Assert.True(label.isDestroyed);
        Assert.False(copy.isDestroyed);
    }
}
