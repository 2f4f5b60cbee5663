/*
 * Checks that handlers a view subscribes through Listen come off their signals and button events
 * once the view is destroyed. A test resets the two static signals, builds a Listener in a new
 * World, dispatches, and compares the view's own call log and the signals' listener counts with
 * what should be left. The signals outlive the worlds, so a test that skipped Reset would count
 * listeners left by another.
 */
using SevenAges.Engine.Ui;

namespace SevenAges.Engine.Tests.Injection;

public class ListenTests
{
    static readonly Signal ping = new();
    static readonly Signal<int> count = new();

    /// <summary>Listens in Awake; its OnDestroy does not call the base, as many of the game's views do.</summary>
    public sealed class Listener : View
    {
        public readonly List<string> calls = new();
        public Button? button;
        public bool destroyOnPing;

        /// <summary>
        /// Leaves two listeners on ping (OnPing and AfterPing) and one on count; the totals the
        /// tests expect are built from these numbers.
        /// </summary>
        protected internal override void Awake()
        {
            base.Awake();
            Listen(ping, OnPing);
            Listen(ping, OnPing); // the same handler again: still one listener
            Listen(ping, AfterPing);
            Listen(count, n => calls.Add("count " + n));
            if (button != null) Listen(button.onClick, () => calls.Add("click"));
        }

        /// <summary>
        /// AddComponent has already run Awake by the time it returns, so the test hands the button
        /// over afterwards through this call.
        /// </summary>
        public void ListenToButton(Button b) => Listen(b.onClick, () => calls.Add("click"));

        void OnPing()
        {
            calls.Add("ping");
            // OnDestroy runs before DestroyImmediate returns, so "destroyed" comes right after
            // "ping" in the log.
            if (destroyOnPing) DestroyImmediate(gameObject);
        }

        void AfterPing() => calls.Add("after");

        protected internal override void OnDestroy() => calls.Add("destroyed");
    }

    /// <summary>
    /// Needed at the start of a test because some listeners are meant to survive one, such as those
    /// added by hand.
    /// </summary>
    static void Reset()
    {
        ping.RemoveAllListeners();
        count.RemoveAllListeners();
    }

    [Fact]
    public void ListenersComeOffWhenTheViewIsDestroyedHoweverThatHappens()
    {
        // Deferred, immediate, the component alone, and before the view's first frame (Start never ran).
        var ways = new (string name, Action<Listener> destroy, bool stepFirst)[]
        {
            ("object at end of frame", l => { EngineObject.Destroy(l.gameObject); World.Current!.EndFrame(); }, true),
            ("object at once", l => EngineObject.DestroyImmediate(l.gameObject), true),
            ("component alone", l => EngineObject.DestroyImmediate(l), true),
            ("before start", l => EngineObject.DestroyImmediate(l.gameObject), false),
        };
        foreach (var (name, destroy, stepFirst) in ways)
        {
            Reset();
            // A new world for each way of destroying, disposed at the end of the round, so no
            // round sees the objects of the one before.
            using var world = new World();
            var buttonObject = new GameObject("Button");
            var button = buttonObject.AddComponent<Button>();
            var view = new GameObject("View").AddComponent<Listener>();
            view.ListenToButton(button);
            if (stepFirst) world.Step();
            ping.Dispatch();
            count.Dispatch(2);
            button.onClick.Invoke();
            Assert.Equal(new[] { "ping", "after", "count 2", "click" }, view.calls);

            destroy(view);
            Assert.True(view.isDestroyed, name);
            Assert.Equal(0, ping.ListenerCount);
            Assert.Equal(0, count.ListenerCount);
            Assert.Equal(0, button.onClick.listenerCount);
            ping.Dispatch();
            count.Dispatch(3);
            button.onClick.Invoke();
            // The second round of dispatches adds nothing: the one new entry comes from OnDestroy,
            // which ran once.
            Assert.Equal(new[] { "ping", "after", "count 2", "click", "destroyed" }, view.calls);
        }
    }

    [Fact]
    public void DestroyingTakesOffOnlyThatViewsOwnListeners()
    {
        Reset();
        using var world = new World();
        var others = new List<string>();
        ping.AddListener(() => others.Add("hand"));
        var original = new GameObject("View").AddComponent<Listener>();
        // A live copy starts with a copy of the original's fields, its subscriptions among them.
        var copy = EngineObject.Instantiate(original.gameObject).GetComponent<Listener>()!;
        // One added by hand, two from the original and two from the copy.
        Assert.Equal(5, ping.ListenerCount);

        EngineObject.DestroyImmediate(copy);
        EngineObject.DestroyImmediate(copy.gameObject); // destroyed twice over: nothing more comes off
        ping.Dispatch();
        // The copy logged its "destroyed" in a list of its own, so the original's log holds just
        // its two calls.
        Assert.Equal(new[] { "ping", "after" }, original.calls);
        Assert.Equal(new[] { "hand" }, others);
        // The five from before less the copy's two; the second destroy must not eat into the
        // original's.
        Assert.Equal(3, ping.ListenerCount);

        EngineObject.DestroyImmediate(original.gameObject);
        Assert.Equal(1, ping.ListenerCount);
    }

    [Fact]
    public void AHandlerThatDestroysItsViewEndsThatViewsPartInTheDispatch()
    {
        Reset();
        using var world = new World();
        var view = new GameObject("View").AddComponent<Listener>();
        // Awake has already run, but OnPing reads the flag when it is called, so setting it here
        // is in time.
        view.destroyOnPing = true;
        var later = new List<string>();
        ping.AddListener(() => later.Add("later"));

        ping.Dispatch(); // AfterPing was in this dispatch's listeners, but its view is gone by then
        Assert.Equal(new[] { "ping", "destroyed" }, view.calls);
        Assert.Equal(new[] { "later" }, later);
        Assert.Equal(1, ping.ListenerCount);

        ping.Dispatch();
        Assert.Equal(new[] { "ping", "destroyed" }, view.calls);
    }
}
