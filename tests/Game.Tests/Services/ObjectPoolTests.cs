/*
 * Tests ObjectPool, which hands out copies of a template and takes them back for reuse. Copies
 * waiting in the pool and copies in use are counted separately, and most tests move copies between
 * the two with Spawn and Recycle and then check the counts and which object came back. A template
 * has to be registered with CreatePool first; without that, Spawn makes a plain copy and Recycle
 * destroys it. xUnit builds a new instance of the class for each test case, so no pool or world
 * carries over, and Dispose ends the world.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Game.Tests.Shell;

namespace SevenAges.Game.Tests.Services;

public class ObjectPoolTests : IDisposable
{
    /// <summary>
    /// Field initializers run from top to bottom, so the world exists before the templates and the
    /// parent below it, which are made without naming a world.
    /// </summary>
    readonly World world = new();
    readonly ObjectPool pool;
    readonly GameObject template = GameObject.NewTemplate("Bead");
    readonly GameObject other = GameObject.NewTemplate("Shell");
    readonly GameObject parent = new("Parent");

    public ObjectPoolTests()
    {
        pool = new GameObject("GameSystems").AddComponent<ObjectPool>();
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void ReuseIsFirstInFirstOutAndAnEmptiedPoolGrows()
    {
        pool.CreatePool(template, 2);
        Assert.Equal(2, pool.CountPooled(template));
        // A position given with a parent is local to that parent, whereas the form with a rotation
        // further down sets the world position.
        var a = pool.Spawn(template, parent.transform, new Vector3(1, 2, 0));
        var b = pool.Spawn(template, parent.transform);
        var c = pool.Spawn(template); // the pool is empty: a new copy, recorded all the same
        Assert.Equal(0, pool.CountPooled(template));
        Assert.Equal(3, pool.CountSpawned(template));
        Assert.True(pool.IsSpawned(c) && a.activeSelf && c.activeInHierarchy);
        Assert.Same(parent.transform, a.transform.parent);
        Assert.Equal(new Vector3(1, 2, 0), a.transform.localPosition);

        // Given back in an order that is neither that of creation nor its reverse, so the spawns
        // below can only match if the pool works as a queue.
        pool.Recycle(b);
        pool.Recycle(c);
        pool.Recycle(a);
        Assert.Equal(3, pool.CountPooled(template));
        Assert.False(a.activeSelf);
        // A pooled copy hangs under the pool's own object, so it does not stay with the parent it
        // was last used under.
        Assert.Same(pool.transform, a.transform.parent);
        Assert.Same(b, pool.Spawn(template));
        Assert.Same(c, pool.Spawn(template));
        Assert.Same(a, pool.Spawn(template, new Vector3(5, 0, 0), Quaternion.Identity));
        Assert.Equal(new Vector3(5, 0, 0), a.transform.position);
    }

    [Fact]
    public void HandingOutAndTakingBackAFilledPoolMakesNothing()
    {
        pool.CreatePool(template, 40);
        pool.CreatePool(other, 30);
        // Room for all 40 + 30 copies, here and in the parent's child list, so that neither has to
        // grow during the measurement and be counted against the pool.
        var copies = new List<GameObject>(70);
        parent.transform.ReserveChildren(70);
        // One copy out and back first, so what is measured is the pool and not code running for the first time.
        pool.Recycle(pool.Spawn(template, parent.transform));
        // Every copy of both pools out at once, then back, then out again: the pool's own records had room for them all.
        long before = ThreadAllocations.Start();
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < 40; i++) copies.Add(pool.Spawn(template, parent.transform));
            for (int i = 0; i < 30; i++) copies.Add(pool.Spawn(other, parent.transform));
            // Copies of both templates go back through the same call, so the pool itself has to
            // know which template each came from. Clearing the list afterwards keeps its capacity
            // for the second round.
            foreach (var c in copies) pool.Recycle(c);
            copies.Clear();
        }
        Assert.Equal(0, ThreadAllocations.Since(before));
        Assert.Equal((40, 30), (pool.CountPooled(template), pool.CountPooled(other)));
    }

    [Fact]
    public void DestroyedInstancesAreDroppedAndRecyclingTwiceDestroys()
    {
        using var log = new LogCapture();
        pool.CreatePool(template, 1);
        var a = pool.Spawn(template);
        pool.Recycle(a);
        pool.Recycle(a); // not live any more: destroyed
        var fresh = pool.Spawn(template);
        Assert.NotSame(a, fresh);
        // The second recycle takes the copy out of the pool at once, but whether it is destroyed
        // is only checked after a step.
        world.Step();
        Assert.True(a.isDestroyed);

        // Destroyed by other code while pooled: counted until the next spawn skips it.
        pool.Recycle(fresh);
        // Goes behind the pool's back, so its queue still holds the dead object and the count
        // stays 1. The next spawn discards that entry, finds nothing else and makes a new copy,
        // which brings the count to 0.
        EngineObject.DestroyImmediate(fresh);
        Assert.Equal(1, pool.CountPooled(template));
        var next = pool.Spawn(template);
        Assert.NotSame(fresh, next);
        Assert.Equal(0, pool.CountPooled(template));

        // Destroyed while live: a warning, and the record stays.
        EngineObject.DestroyImmediate(next);
        pool.Recycle(next);
        Assert.Contains(log.Of(LogLevel.Warning), w => w.Contains("missing object"));
        // IsSpawned therefore does not prove that an object still exists: the record of a copy
        // destroyed while in use outlives it, even after a recycle.
        Assert.True(pool.IsSpawned(next));
    }

    [Fact]
    public void RecyclingAPooledCopyAgainTakesItOutOfTheQueueAndKeepsTheOrder()
    {
        // A size of 0 still registers the template, so the three spawns are new copies that the
        // pool records and can take back.
        pool.CreatePool(template, 0);
        var a = pool.Spawn(template); var b = pool.Spawn(template); var c = pool.Spawn(template);
        pool.Recycle(a); pool.Recycle(b); pool.Recycle(c);
        pool.Recycle(b); // already in the pool: it goes, the others keep their turn
        Assert.Equal(2, pool.CountPooled(template));
        Assert.Same(a, pool.Spawn(template));
        Assert.Same(c, pool.Spawn(template));
        // With b gone, a and c were the whole queue, so the third spawn has to make a new copy.
        Assert.NotSame(b, pool.Spawn(template));
    }

    [Fact]
    public void WithoutAPoolSpawnCopiesAndRecycleDestroys()
    {
        var a = pool.Spawn(template, parent.transform, new Vector3(0, 3, 0));
        Assert.False(pool.IsSpawned(a));
        Assert.Equal(new Vector3(0, 3, 0), a.transform.position);
        pool.Recycle(a);
        world.Step();
        Assert.True(a.isDestroyed);
    }

    [Fact]
    public void CreatePoolOnceAndIgnoresAMissingTemplate()
    {
        pool.CreatePool(template, 3);
        pool.CreatePool(template, 5);
        // The cast picks the GameObject overload, since a bare null could also mean the form that
        // takes a component.
        pool.CreatePool((GameObject?)null, 2);
        // Three, not five or eight: a second CreatePool for the same template neither tops up the
        // pool nor adds to it.
        Assert.Equal(3, pool.CountAllPooled());
        Assert.True(template.activeSelf);
        Assert.All(pool.GetPooled(template, null, false), o => Assert.False(o.activeSelf));
    }

    [Fact]
    public void RecycleAllOfOneTemplateLeavesTheOthersAlone()
    {
        pool.CreatePool(template, 0);
        pool.CreatePool(other, 0);
        var a1 = pool.Spawn(template);
        var a2 = pool.Spawn(template);
        var o1 = pool.Spawn(other);
        pool.RecycleAll(template);
        Assert.Equal(2, pool.CountPooled(template));
        Assert.True(pool.IsSpawned(o1) && o1.activeSelf);
        Assert.False(pool.IsSpawned(a1) || pool.IsSpawned(a2));
        // Without a template it takes back what is still out from any pool: o1 joins the two
        // copies already returned, making three.
        pool.RecycleAll();
        Assert.Equal(3, pool.CountAllPooled());

        // Empties the template's pool but keeps its registration, and leaves the other template's
        // copy alone.
        pool.DestroyAll(template);
        Assert.Equal(0, pool.CountPooled(template));
        Assert.Equal(1, pool.CountPooled(other));
        Assert.NotSame(a1, pool.Spawn(template)); // still registered: a new copy is recorded
        Assert.Equal(1, pool.CountSpawned(template));
    }

    [Fact]
    public void GetListsClearOrAppend()
    {
        pool.CreatePool(template, 2);
        var list = new List<GameObject> { parent };
        // The list starts with an unrelated entry. With false it is cleared first, giving 2 and
        // not 3; with true the same two copies are added again, giving 4.
        Assert.Equal(2, pool.GetPooled(template, list, false).Count);
        Assert.Equal(4, pool.GetPooled(template, list, true).Count);
        var s = pool.Spawn(template);
        Assert.Equal(new[] { s }, pool.GetSpawned(template, list, false));
    }

    public class Marker : Component { }

    [Fact]
    public void TypedFormsWorkOnTheComponentsObject()
    {
        // Added before the pool is created, because the copies are made then and must already
        // carry the component.
        var marker = template.AddComponent<Marker>();
        pool.CreatePool(marker, 1);
        var m = pool.Spawn(marker, parent.transform);
        Assert.NotSame(marker, m);
        Assert.Equal(1, pool.CountSpawned(marker));
        Assert.Equal(new[] { m }, pool.GetSpawned(marker, null, false));
        pool.Recycle(m);
        Assert.Equal(1, pool.CountPooled(marker));
    }

    [Fact]
    public void DelayedRecycleCountsGameTimeAndLeavesANewUseAlone()
    {
        pool.CreatePool(template, 1);
        var a = pool.Spawn(template);
        // A delay of zero recycles within the call, with no step needed.
        pool.Recycle(a, 0f);
        Assert.False(pool.IsSpawned(a));

        a = pool.Spawn(template);
        pool.Recycle(a, 0.5f);
        world.clock.timeScale = 0f;
        for (int i = 0; i < 60; i++) world.Step();
        Assert.True(pool.IsSpawned(a)); // paused: game time stands still
        world.clock.timeScale = 1f;
        // At 60 steps a second, half a second is 30 steps; one more leaves room for rounding. The
        // 60 steps taken while paused must not have counted.
        for (int i = 0; i < 31; i++) world.Step();
        Assert.False(pool.IsSpawned(a));

        // Recycled and handed out again before the delay ran out: the new use stays live.
        var b = pool.Spawn(template);
        Assert.Same(a, b);
        pool.Recycle(b, 0.5f);
        world.Step();
        pool.Recycle(b);
        // The pool hands the same object out again while the first delay is still pending, so the
        // object alone cannot tell the timer whether its use is over.
        Assert.Same(b, pool.Spawn(template));
        for (int i = 0; i < 40; i++) world.Step();
        Assert.True(pool.IsSpawned(b) && b.activeSelf && !b.isDestroyed);

        // A late recycle of an object that was already given back does not destroy it.
        pool.Recycle(b, 0.2f);
        pool.Recycle(b);
        for (int i = 0; i < 20; i++) world.Step();
        Assert.False(b.isDestroyed);
        // Exactly one entry: the late recycle neither queued the copy a second time nor removed
        // it, as a direct second recycle would.
        Assert.Equal(1, pool.CountPooled(template));
    }

    [Theory]
    [InlineData(ObjectPool.StartupPoolMode.AtCreation, 2, 2)]
    [InlineData(ObjectPool.StartupPoolMode.AtFirstFrame, 0, 2)]
    [InlineData(ObjectPool.StartupPoolMode.CallManually, 0, 0)]
    public void StartupPoolsFollowTheirMode(ObjectPool.StartupPoolMode mode, int afterCreation, int afterFrame)
    {
        var holder = new GameObject("Pools");
        // Held inactive while it is set up, so that the mode and the list are in place when
        // activation starts the component; otherwise AtCreation would find nothing to build.
        holder.SetActive(false);
        var p = holder.AddComponent<ObjectPool>();
        p.startupPoolMode = mode;
        p.startupPools = new[] { new ObjectPool.StartupPool { size = 2, template = template } };
        holder.SetActive(true);
        Assert.Equal(afterCreation, p.CountPooled(template));
        world.Step();
        Assert.Equal(afterFrame, p.CountPooled(template));
        // Works in each mode, and calling it twice or after an automatic start still leaves 2
        // copies, not 4.
        p.CreateStartupPools();
        p.CreateStartupPools();
        Assert.Equal(2, p.CountPooled(template));
    }
}
