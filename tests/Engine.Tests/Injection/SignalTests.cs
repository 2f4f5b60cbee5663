/*
 * Pins down how signals of zero to four arguments treat their listeners. The same target and
 * method counts once, calls follow subscription order, and a dispatch keeps to the listeners it
 * began with even when a handler adds or removes some. A listener that throws does not stop the
 * ones after it; its exception goes to the log, or to a list when the caller passes one. The tests
 * record calls in a list and compare its contents and order.
 */
namespace SevenAges.Engine.Tests.Injection;

public class SignalTests
{
    /// <summary>
    /// Gives the tests named methods to subscribe: each use of c.A makes a new delegate that equals
    /// the last one, as target and method are the same.
    /// </summary>
    sealed class Counter
    {
        public readonly List<string> calls = new();
        public void A() => calls.Add("A");
        public void B() => calls.Add("B");
        public void C() => calls.Add("C");
        public void OnInt(int v) => calls.Add("i" + v);
    }

    [Fact]
    public void DispatchWithoutListenersDoesNothing()
    {
        new Signal().Dispatch();
        new Signal<int, string, float, bool>().Dispatch(1, "x", 2f, true);
    }

    [Fact]
    public void SameMethodGroupTwiceIsCalledOnceAndOneRemovalUnsubscribes()
    {
        var c = new Counter();
        var s = new Signal();
        s.AddListener(c.A);
        s.AddListener(c.A); // a fresh delegate for the same target and method
        s.Dispatch();
        Assert.Equal(new[] { "A" }, c.calls);
        // Yet another new delegate, so removal has to match by equality and not by reference.
        s.RemoveListener(c.A);
        s.Dispatch();
        Assert.Equal(new[] { "A" }, c.calls);
        Assert.Equal(0, s.ListenerCount);
        s.RemoveListener(c.A); // not subscribed: nothing happens
    }

    /// <summary>
    /// Equality takes in the target too: one method on two counters makes two listeners, and both
    /// get the 3.
    /// </summary>
    [Fact]
    public void SameMethodOnAnotherTargetIsAnotherListener()
    {
        var c1 = new Counter(); var c2 = new Counter();
        var s = new Signal<int>();
        s.AddListener(c1.OnInt);
        s.AddListener(c2.OnInt);
        s.Dispatch(3);
        Assert.Equal(new[] { "i3" }, c1.calls);
        Assert.Equal(new[] { "i3" }, c2.calls);
    }

    [Fact]
    public void ListenersRunInSubscriptionOrder()
    {
        var c = new Counter();
        var s = new Signal();
        s.AddListener(c.C); s.AddListener(c.A); s.AddListener(c.B);
        s.Dispatch();
        Assert.Equal(new[] { "C", "A", "B" }, c.calls);
    }

    [Fact]
    public void ChangesDuringDispatchTakeEffectFromTheNextDispatch()
    {
        var log = new List<string>();
        var s = new Signal();
        // Declared before they are assigned because self refers to itself; the lambda reads the
        // variables when it runs, by which time they are set.
        Action? self = null, late = null, victim = null;
        late = () => log.Add("late");
        victim = () => log.Add("victim");
        self = () => { log.Add("self"); s.RemoveListener(self!); s.AddListener(late!); s.RemoveListener(victim!); };
        s.AddListener(self);
        s.AddListener(victim);

        s.Dispatch();
        // victim was removed before its turn but still runs, and late was added but waits, since
        // both changes came after this dispatch began.
        Assert.Equal(new[] { "self", "victim" }, log);
        log.Clear();
        s.Dispatch();
        Assert.Equal(new[] { "late" }, log);
    }

    [Fact]
    public void NestedDispatchUsesTheListenersOfItsOwnStart()
    {
        var log = new List<int>();
        var s = new Signal<int>();
        Action<int> extra = v => log.Add(100 + v);
        s.AddListener(v =>
        {
            log.Add(v);
            if (v == 0) { s.AddListener(extra); s.Dispatch(1); }
        });
        // The outer call logs 0, adds extra and dispatches 1, which logs 1 and then 101. Back in
        // the outer dispatch extra is not called, or 100 would follow.
        s.Dispatch(0);
        // The inner dispatch began after the add, so it sees the new listener; the outer does not.
        Assert.Equal(new[] { 0, 1, 101 }, log);
    }

    [Fact]
    public void PayloadsArriveInOrderForEveryArity()
    {
        var got = new List<object>();
        var s2 = new Signal<int, string>(); s2.AddListener((a, b) => got.Add((a, b)));
        var s3 = new Signal<int, string, float>(); s3.AddListener((a, b, c) => got.Add((a, b, c)));
        var s4 = new Signal<int, string, float, bool>(); s4.AddListener((a, b, c, d) => got.Add((a, b, c, d)));
        s2.Dispatch(1, "a"); s3.Dispatch(2, "b", 0.5f); s4.Dispatch(3, "c", 1.5f, true);
        // The tuples are boxed and compared by value, so a swapped or lost argument would show.
        Assert.Equal(new object[] { (1, "a"), (2, "b", 0.5f), (3, "c", 1.5f, true) }, got);
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersStillRun()
    {
        using var log = new CapturedLog();
        var c = new Counter();
        var s = new Signal();
        s.AddListener(() => throw new InvalidOperationException("boom"));
        s.AddListener(c.A);
        s.Dispatch();
        Assert.Equal(new[] { "A" }, c.calls);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void ADispatchGivenAListHandsTheFailuresToTheCallerInsteadOfTheLog()
    {
        using var log = new CapturedLog();
        var got = new List<int>();
        var s = new Signal<int>();
        s.AddListener(_ => throw new InvalidOperationException("first"));
        // Sits between the two that throw, so the 7 shows the dispatch went on after the first
        // failure, and "second" that it went on to the end.
        s.AddListener(got.Add);
        s.AddListener(_ => throw new ArgumentException("second"));
        var failures = new List<Exception>();
        s.Dispatch(7, failures);
        Assert.Equal(new[] { 7 }, got);
        Assert.Equal(new[] { "first", "second" }, failures.Select(f => f.Message));
        Assert.Empty(log.Errors);

        var none = new List<Exception>();
        // With no listeners the caller's list is left empty.
        new Signal<int, int>().Dispatch(1, 2, none);
        Assert.Empty(none);
    }

    [Fact]
    public void SteadyDispatchDoesNotAllocate()
    {
        var c = new Counter();
        var s = new Signal<int>();
        // Added and taken off again, so the count below is made on a signal whose listeners have
        // changed; OnInt itself builds strings and would spoil the measurement.
        s.AddListener(c.OnInt);
        s.RemoveListener(c.OnInt);
        Action<int> noop = static _ => { };
        s.AddListener(noop);
        // One dispatch before counting, so that first-call costs stay out of the measured loop.
        s.Dispatch(1);
        long before = ThreadAllocations.Start();
        for (int i = 0; i < 1000; i++) s.Dispatch(i);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
