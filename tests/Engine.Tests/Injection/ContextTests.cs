/*
 * Checks when views get their injected members: on registration by a root, on instantiation, on a
 * late start, and after destruction. TestRoot makes a TestContext when it awakes, and that context
 * binds Model and nothing else. Probe notes whether the model had arrived at each stage, while
 * WantsUri asks for a type left unbound to force the failure. Several tests build their objects
 * under an inactive root and then activate it, because activation is what makes the context.
 */
namespace SevenAges.Engine.Tests.Injection;

public class ContextTests
{
    public class Model { }

    public sealed class TestContext : Context
    {
        /// <summary>
        /// The model bound by the latest TestContext, shared by all tests in the class and replaced
        /// whenever a context maps its bindings, so compare against it only after making your own
        /// root.
        /// </summary>
        public static Model? model;
        public TestContext(ContextView v) : base(v) { }
        protected override void MapBindings() => injectionBinder.Bind<Model>().ToValue(model = new Model());
    }

    public sealed class TestRoot : ContextView
    {
        /// <summary>
        /// Runs when the root becomes active. The tests reach the new context through Context.Of or
        /// the view's context property, so the reference is not kept here.
        /// </summary>
        protected internal override void Awake() => new TestContext(this);
    }

    /// <summary>
    /// Records what the view could see at each stage. The flags are set after the base call, so
    /// they include anything that the base class injects during that call.
    /// </summary>
    public class Probe : View
    {
        [Inject] public Model model = null!;
        public bool hadModelInAwake, hadModelInStart, awoke;

        protected internal override void Awake()
        {
            base.Awake();
            awoke = true;
            hadModelInAwake = model != null;
        }

        protected internal override void Start()
        {
            base.Start();
            hadModelInStart = model != null;
        }
    }

    /// <summary>
    /// Its Uri has no binding in TestContext, so injection must fail. The awoke flag is set after
    /// base.Awake and stays false if that call throws or Awake never runs.
    /// </summary>
    public class WantsUri : View
    {
        [Inject] public Model model = null!;
        [Inject] public Uri address = null!;
        public bool awoke;

        protected internal override void Awake()
        {
            base.Awake();
            awoke = true;
        }
    }

    /// <summary>Makes a view that asks for an unbound type while the frame runs.</summary>
    public class Spawner : Component
    {
        bool done;

        protected internal override void Update()
        {
            if (done) return;
            // Set before the spawn, because AddComponent may throw out of this method and a later
            // assignment would be skipped, repeating the failure on the next frame.
            done = true;
            new GameObject("Late").AddComponent<WantsUri>();
        }
    }

    [Fact]
    public void AViewAskingForAnUnboundTypeFailsTheBuildNamingBoth()
    {
        using var world = new World();
        var root = new GameObject("Root");
        // Keeps TestRoot from waking until the whole tree stands, so that registration finds the
        // panel and the view below it.
        root.SetActive(false);
        root.AddComponent<TestRoot>();
        var panel = GameObject.NewChild("Panel", root.transform);
        panel.SetActive(false); // inactive: it fails when the root registers it, not when it is first shown
        GameObject.NewChild("Deep", panel.transform).AddComponent<WantsUri>();
        // The injection failure comes straight out of the activation call, so a broken scene stops
        // where it is built.
        var e = Assert.Throws<InjectionException>(() => root.SetActive(true));
        Assert.Equal("No binding for Uri injected into WantsUri.address", e.Message);

        // Made later on a live scene: the view's own Awake never runs on half its members.
        var late = new GameObject("Late");
        // Adding the view to an inactive object puts the failure off until SetActive, which leaves
        // the view reference in hand for the check of awoke.
        late.SetActive(false);
        var view = late.AddComponent<WantsUri>();
        Assert.Throws<InjectionException>(() => late.SetActive(true));
        Assert.False(view.awoke);

        // Inside a running frame it is logged with the frame's failures, naming both.
        using var log = new CapturedLog();
        new GameObject("Spawner").AddComponent<Spawner>();
        // Step itself must not throw here: the exception raised in Spawner.Update ends up as a
        // logged error.
        world.Step();
        Assert.Contains(log.Errors, l => l.Contains("No binding for Uri injected into WantsUri.address"));
    }

    [Fact]
    public void RootRegistrationInjectsEveryViewBelowInactiveOnesIncluded()
    {
        using var world = new World();
        var root = new GameObject("Root");
        root.SetActive(false);
        root.AddComponent<TestRoot>();
        var active = GameObject.NewChild("Active", root.transform).AddComponent<Probe>();
        var panel = GameObject.NewChild("Panel", root.transform);
        // The inactive panel holds back Awake for the probe below it, which separates being
        // injected from being awake.
        panel.SetActive(false);
        var hidden = GameObject.NewChild("Deep", panel.transform).AddComponent<Probe>();
        root.SetActive(true);

        Assert.True(active.hadModelInAwake);
        Assert.False(hidden.awoke);
        Assert.Same(TestContext.model, hidden.model); // injected before its first activation
        panel.SetActive(true);
        // This Awake happens only now, and the model was already in place from the root's
        // registration.
        Assert.True(hidden.hadModelInAwake);
        Assert.True(hidden.registeredWithContext);
        Assert.Same(Context.Of(world), root.GetComponent<TestRoot>()!.context);
    }

    [Fact]
    public void TemplateInstantiatedAtRunTimeIsInjectedBeforeItsAwake()
    {
        using var world = new World();
        new GameObject("Root").AddComponent<TestRoot>();
        var template = GameObject.NewTemplate("Atom");
        template.AddComponent<Probe>();
        var child = GameObject.NewChild("Part", template.transform);
        child.AddComponent<Probe>();
        // The second child, so index 1 in the copy. It stays inactive there and must still be
        // injected, though its Awake has not run.
        var inactiveChild = GameObject.NewChild("Off", template.transform);
        inactiveChild.SetActive(false);
        inactiveChild.AddComponent<Probe>();

        // The context has existed since the root was made, so the copy's views can be injected
        // before Instantiate returns.
        var copy = EngineObject.Instantiate(template);
        Assert.True(copy.GetComponent<Probe>()!.hadModelInAwake);
        Assert.True(copy.transform.GetChild(0).GetComponent<Probe>()!.hadModelInAwake);
        Assert.NotNull(copy.transform.GetChild(1).GetComponent<Probe>()!.model);
        Assert.Null(template.GetComponent<Probe>()!.model); // the template itself never runs

        // A copy of a live, registered view registers as a view of its own.
        var twin = EngineObject.Instantiate(copy);
        Assert.True(twin.GetComponent<Probe>()!.registeredWithContext);
    }

    [Fact]
    public void ViewMadeBeforeTheContextRegistersWhenItStarts()
    {
        using var world = new World();
        var early = new GameObject("Early").AddComponent<Probe>();
        Assert.False(early.hadModelInAwake);
        new GameObject("Root").AddComponent<TestRoot>();
        // Making a context does not reach back to views that are already awake; the early view
        // waits for its Start, which the step below brings.
        Assert.Null(early.model);
        world.Step();
        Assert.True(early.hadModelInStart);
        Assert.True(early.registeredWithContext);
    }

    [Fact]
    public void DestroyedViewUnregisters()
    {
        using var world = new World();
        new GameObject("Root").AddComponent<TestRoot>();
        var p = new GameObject("P").AddComponent<Probe>();
        var ctx = Context.Of(world)!;
        Assert.True(ctx.IsRegistered(p));
        // Destroys at once, so the check below can follow without stepping a frame.
        EngineObject.DestroyImmediate(p.gameObject);
        Assert.False(ctx.IsRegistered(p));
    }
}
