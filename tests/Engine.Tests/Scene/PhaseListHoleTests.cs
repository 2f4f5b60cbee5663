namespace SevenAges.Engine.Tests;

/// <summary>The phase lists' slots reused as components go off and on, without growing and in the enabling order.</summary>
// Counts what its thread allocates: a busy worker pool beside it could hand that thread work of its own.
[Collection(SevenAges.Tests.OneAtATimeCollection.Name)]
public sealed class PhaseListHoleTests : IDisposable
{
    readonly World world = new();

    public void Dispose() => world.Dispose();

    // Counts its updates into a shared tally, in the order the frame visits them.
    sealed class Counter : Component
    {
        public int id;
        public static int[] order = new int[2048];
        public static int visited;
        protected internal override void Update() { if (visited < order.Length) order[visited] = id; visited++; }
    }

    [Fact]
    public void Components_switched_off_and_on_in_turn_reuse_their_lists_holes_and_keep_their_enabling_order()
    {
        // 1,024 updaters fill the phase list's arrays; 24 of them go off, and from then on each frame one goes off
        // and one that went off earlier comes back: the list gains a hole and an entry a frame.
        const int live = 1000, spare = 24;
        var all = new List<Counter>();
        for (int i = 0; i < live + spare; i++)
        {
            var c = new GameObject("C" + i).AddComponent<Counter>();
            c.id = i;
            all.Add(c);
        }
        var off = new Queue<Counter>(spare + 1);
        for (int i = live; i < all.Count; i++) { all[i].enabled = false; off.Enqueue(all[i]); }
        var enabling = new List<Counter>(all.GetRange(0, live));
        for (int i = 0; i < 3; i++) world.Step(1f / 60f);
        long allocated = 0;
        for (int frame = 0; frame < 400; frame++)
        {
            var leaving = enabling[frame * 37 % enabling.Count];
            var back = off.Dequeue();
            enabling.Remove(leaving);
            enabling.Add(back);
            off.Enqueue(leaving);
            Counter.visited = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            leaving.enabled = false;
            back.enabled = true;
            world.Step(1f / 60f);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(live, Counter.visited);
            for (int i = 0; i < live; i++) Assert.Equal(enabling[i].id, Counter.order[i]);
        }
        Assert.Equal(0, allocated);
    }
}
