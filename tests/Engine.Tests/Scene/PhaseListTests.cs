/*
 * Checks that a scene change made in the middle of a phase reaches the right callbacks in the
 * right order. The theory builds a small scene, runs one frame and drops its journal, then has the
 * probe d make a single change in frame 2 and compares the journals of frames 2 and 3 with exact
 * strings. Probes and the small components here write to one static journal, so it must be emptied
 * before the frames under comparison.
 */
namespace SevenAges.Engine.Tests;

/// <summary>
/// Each phase of the frame visits only the components that override its method; what runs, and in which order,
/// must stay as it was when every phase visited every enabled component.
/// </summary>
[Collection(LifecycleProbe.Collection)]
public sealed class PhaseListTests : IDisposable
{
    readonly World world = new();
    readonly CapturedLog log = new();

    public PhaseListTests() => LifecycleProbe.journal.Clear();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Entries read like u.Update. The cast throws for a component that does not implement Tagged,
    /// and id is looked up at call time, so UpdateOnly's code running on a LateToo writes s.Update.
    /// </summary>
    static void Note(Component c, string what) => LifecycleProbe.journal.Add(((Tagged)c).id + "." + what);

    interface Tagged { string id { get; } }

    // Updates only; a subclass adds a late update.
    class UpdateOnly : Component, Tagged
    {
        public virtual string id => "u";
        protected internal override void OnEnable() => Note(this, "OnEnable");
        protected internal override void Update() => Note(this, "Update");
        protected internal override void OnDisable() => Note(this, "OnDisable");
    }

    sealed class LateToo : UpdateOnly
    {
        public override string id => "s";
        protected internal override void LateUpdate() => Note(this, "LateUpdate");
    }

    // Hides the engine's Update instead of overriding it: the frame never calls it.
    sealed class Hider : Component, Tagged
    {
        public string id => "h";
        protected internal override void Start() => Note(this, "Start");
        /// <summary>
        /// A call would put h.Update in the journal, which no expected string holds, so finding the
        /// method by name rather than by override fails the comparison.
        /// </summary>
        internal new void Update() => Note(this, "Update");
    }

    // No phase method at all.
    sealed class Still : Component, Tagged
    {
        public string id => "q";
        /// <summary>
        /// Having no phase to run must not cost it these callbacks: the deactivate rows expect
        /// q.OnDisable after u.OnDisable.
        /// </summary>
        protected internal override void OnEnable() => Note(this, "OnEnable");
        protected internal override void Start() => Note(this, "Start");
        protected internal override void OnDisable() => Note(this, "OnDisable");
    }

    // d (a probe) acts in the first call of the given phase in frame 2, on the object T that carries t (a probe),
    // u (updates only), q (no phase method) and e (a probe, disabled); s (updates, and late updates through its
    // subclass) waits on A, and the parent P is inactive. Frames are 1/60 s: two fixed steps each.
    [Theory]
    [InlineData("add", "FixedUpdate",
        "d.FixedUpdate s.OnEnable t.FixedUpdate d.FixedUpdate t.FixedUpdate d.Update t.Update u.Update s.Update d.LateUpdate t.LateUpdate s.LateUpdate",
        "d.FixedUpdate t.FixedUpdate d.FixedUpdate t.FixedUpdate d.Update t.Update u.Update s.Update d.LateUpdate t.LateUpdate s.LateUpdate")]
    [InlineData("add", "Update",
        "d.FixedUpdate t.FixedUpdate d.FixedUpdate t.FixedUpdate d.Update s.OnEnable t.Update u.Update d.LateUpdate t.LateUpdate",
        "d.FixedUpdate t.FixedUpdate d.FixedUpdate t.FixedUpdate d.Update t.Update u.Update s.Update d.LateUpdate t.LateUpdate s.LateUpdate")]
    [InlineData("add", "LateUpdate",
        "d.FixedUpdate t.FixedUpdate d.FixedUpdate t.FixedUpdate d.Update t.Update u.Update d.LateUpdate s.OnEnable t.LateUpdate",
        "d.FixedUpdate t.FixedUpdate d.FixedUpdate t.FixedUpdate d.Update t.Update u.Update s.Update d.LateUpdate t.LateUpdate s.LateUpdate")]
    [InlineData("remove", "Update",
        "d.FixedUpdate t.FixedUpdate d.FixedUpdate t.FixedUpdate d.Update t.OnDisable t.OnDestroy u.OnDisable d.LateUpdate",
        "d.FixedUpdate d.FixedUpdate d.Update d.LateUpdate")]
    [InlineData("enable", "FixedUpdate",
        "d.FixedUpdate e.OnEnable t.FixedUpdate d.FixedUpdate t.FixedUpdate e.Start d.Update t.Update u.Update e.Update d.LateUpdate t.LateUpdate e.LateUpdate",
        "d.FixedUpdate t.FixedUpdate e.FixedUpdate d.FixedUpdate t.FixedUpdate e.FixedUpdate d.Update t.Update u.Update e.Update d.LateUpdate t.LateUpdate e.LateUpdate")]
    [InlineData("enable", "LateUpdate",
        "d.FixedUpdate t.FixedUpdate d.FixedUpdate t.FixedUpdate d.Update t.Update u.Update d.LateUpdate e.OnEnable t.LateUpdate",
        "e.Start d.FixedUpdate t.FixedUpdate e.FixedUpdate d.FixedUpdate t.FixedUpdate e.FixedUpdate d.Update t.Update u.Update e.Update d.LateUpdate t.LateUpdate e.LateUpdate")]
    [InlineData("disable", "FixedUpdate",
        "d.FixedUpdate t.OnDisable u.OnDisable d.FixedUpdate d.Update d.LateUpdate",
        "d.FixedUpdate d.FixedUpdate d.Update d.LateUpdate")]
    [InlineData("disable", "Update",
        "d.FixedUpdate t.FixedUpdate d.FixedUpdate t.FixedUpdate d.Update t.OnDisable u.OnDisable d.LateUpdate",
        "d.FixedUpdate d.FixedUpdate d.Update d.LateUpdate")]
    [InlineData("toggle", "Update",
        "d.FixedUpdate t.FixedUpdate d.FixedUpdate t.FixedUpdate d.Update t.OnDisable t.OnEnable u.OnDisable u.OnEnable t.Update u.Update d.LateUpdate t.LateUpdate",
        "d.FixedUpdate t.FixedUpdate d.FixedUpdate t.FixedUpdate d.Update t.Update u.Update d.LateUpdate t.LateUpdate")]
    [InlineData("toggle", "LateUpdate",
        "d.FixedUpdate t.FixedUpdate d.FixedUpdate t.FixedUpdate d.Update t.Update u.Update d.LateUpdate t.OnDisable t.OnEnable u.OnDisable u.OnEnable t.LateUpdate",
        "d.FixedUpdate t.FixedUpdate d.FixedUpdate t.FixedUpdate d.Update t.Update u.Update d.LateUpdate t.LateUpdate")]
    [InlineData("deactivate", "FixedUpdate",
        "d.FixedUpdate t.OnDisable u.OnDisable q.OnDisable d.FixedUpdate d.Update d.LateUpdate",
        "d.FixedUpdate d.FixedUpdate d.Update d.LateUpdate")]
    [InlineData("deactivate", "Update",
        "d.FixedUpdate t.FixedUpdate d.FixedUpdate t.FixedUpdate d.Update t.OnDisable u.OnDisable q.OnDisable d.LateUpdate",
        "d.FixedUpdate d.FixedUpdate d.Update d.LateUpdate")]
    [InlineData("deactivate", "LateUpdate",
        "d.FixedUpdate t.FixedUpdate d.FixedUpdate t.FixedUpdate d.Update t.Update u.Update d.LateUpdate t.OnDisable u.OnDisable q.OnDisable",
        "d.FixedUpdate d.FixedUpdate d.Update d.LateUpdate")]
    [InlineData("activate", "FixedUpdate",
        "d.FixedUpdate s.OnEnable t.FixedUpdate d.FixedUpdate t.FixedUpdate d.Update t.Update u.Update s.Update d.LateUpdate t.LateUpdate s.LateUpdate",
        "d.FixedUpdate t.FixedUpdate d.FixedUpdate t.FixedUpdate d.Update t.Update u.Update s.Update d.LateUpdate t.LateUpdate s.LateUpdate")]
    [InlineData("activate", "Update",
        "d.FixedUpdate t.FixedUpdate d.FixedUpdate t.FixedUpdate d.Update s.OnEnable t.Update u.Update d.LateUpdate t.LateUpdate",
        "d.FixedUpdate t.FixedUpdate d.FixedUpdate t.FixedUpdate d.Update t.Update u.Update s.Update d.LateUpdate t.LateUpdate s.LateUpdate")]
    public void A_change_made_during_a_phase_takes_effect_where_it_always_did(string change, string phase, string frame2, string frame3)
    {
        var parent = new GameObject("P");
        parent.SetActive(false);
        // Gets its probe before T has any component, so d comes first in the order and its change
        // lands before t and u have had their turn in that phase.
        var driver = new GameObject("D");
        var target = new GameObject("T");
        var waiting = GameObject.NewChild("A", parent.transform);
        int acted = 0;
        LifecycleProbe.On(driver, "d", (p, what) =>
        {
            // The conditions go left to right, so acted counts only calls of the chosen phase in
            // frame 2. FixedUpdate comes twice there: the second call finds acted at 1 and
            // returns, and the change is made once.
            if (what != phase || Time.frameCount != 2 || acted++ > 0) return;
            switch (change)
            {
                // OnEnable comes at once, inside d's call, but the phases wait for the next round
                // of Start calls. Added in the first fixed step, s updates in the same frame;
                // added in Update, it misses that frame's LateUpdate too and first runs in frame
                // 3.
                case "add": target.AddComponent<LateToo>(); break;
                // GetComponent gives t rather than e, because t was added first. u overrides no
                // OnDestroy, so it notes only OnDisable.
                case "remove": EngineObject.DestroyImmediate(target.GetComponent<LifecycleProbe>()); EngineObject.DestroyImmediate(target.GetComponent<UpdateOnly>()); break;
                // Index 1 is e, which has never started. Enabled in the first fixed step it skips
                // the second, and e.Start comes just before d.Update; enabled in LateUpdate it
                // starts ahead of frame 3's first fixed step.
                case "enable": target.GetComponents<LifecycleProbe>()[1].enabled = true; break;
                case "disable": target.GetComponent<LifecycleProbe>()!.enabled = false; target.GetComponent<UpdateOnly>()!.enabled = false; break;
                case "toggle":
                    // Both have started already, so unlike an added component they still get their
                    // turn in the walk under way. Enabling again puts a component last, so t must
                    // go before u to keep their order.
                    foreach (var c in new Component[] { target.GetComponent<LifecycleProbe>()!, target.GetComponent<UpdateOnly>()! })
                    {
                        c.enabled = false;
                        c.enabled = true;
                    }
                    break;
                // T turns inactive with its new parent, so t, u and q note OnDisable in the order
                // they were added; e is disabled already and stays silent.
                case "deactivate": target.transform.SetParent(parent.transform); break;
                // With no inactive parent above it any more, s is enabled on the spot and then
                // runs as in the add rows.
                case "activate": waiting.transform.SetParent(null); break;
            }
        });
        LifecycleProbe.On(target, "t");
        target.AddComponent<UpdateOnly>();
        target.AddComponent<Still>();
        target.AddComponent<Hider>();
        // Disabled before the first frame, so its Start is still owed when the enable change
        // comes.
        LifecycleProbe.On(target, "e").enabled = false;
        waiting.AddComponent<LateToo>();
        world.Step(1f / 60f);
        // Take empties the journal, so the entries of setup and frame 1 are dropped here and the
        // next Take holds frame 2 alone.
        LifecycleProbe.Take();

        world.Step(1f / 60f);
        Assert.Equal(frame2, string.Join(" ", LifecycleProbe.Take(withFixed: true)));
        world.Step(1f / 60f);
        Assert.Equal(frame3, string.Join(" ", LifecycleProbe.Take(withFixed: true)));
    }
}
