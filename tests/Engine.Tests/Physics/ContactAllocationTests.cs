using System.Numerics;

namespace SevenAges.Engine.Tests.Physics;

// Counts what its thread allocates: a busy worker pool beside it could hand that thread work of its own.
[Collection(SevenAges.Tests.OneAtATimeCollection.Name)]
public sealed class ContactAllocationTests : PhysicsFixture
{
    /// <summary>Reads each contact the way a game handler does, keeping nothing.</summary>
    sealed class Counter : Component
    {
        public int enters, exits;
        public float speed;

        protected internal override void OnCollisionEnter2D(Collision2D c)
        {
            enters++;
            speed += c.relativeVelocity.Length() + c.GetContact(0).normal.Y;
            _ = c.rigidbody?.GetComponent<Counter>();
        }

        protected internal override void OnCollisionExit2D(Collision2D c) => exits++;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_crowd_meeting_for_the_first_time_allocates_nothing_once_its_contacts_are_reserved(bool reserved)
    {
        Physics.gravity = Vector2.Zero;
        // One body of many circles, far off: its circles pair with each other and make no contacts, which grows the
        // library's own buffers of moved proxies and found pairs past what the crowd needs.
        var lump = new GameObject("lump");
        lump.transform.position = new Vector3(-100, 0, 0);
        for (int i = 0; i < 48; i++) lump.AddComponent<CircleCollider2D>().radius = 0.5f;
        lump.AddComponent<Rigidbody2D>();
        // The crowd: a grid of balls so close that every neighbour's box overlaps, none touching (nothing to solve).
        const int side = 6;
        var members = new List<Transform>();
        for (int i = 0; i < side * side; i++) members.Add(Ball("member " + i, new Vector2(40f * i, 60), 0.5f).transform);
        Steps(4);
        if (reserved) Physics.ReserveContacts(128);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < members.Count; i++) members[i].position = new Vector3(1.1f * (i % side), 1.1f * (i / side), 0);
        Steps(4);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Beside, below and both diagonals: every pair of neighbours is a contact.
        int pairs = 2 * side * (side - 1) + 2 * (side - 1) * (side - 1);
        Assert.Equal(pairs, Physics.world.ContactCount);
        if (reserved) Assert.Equal(0L, allocated);
        else Assert.True(allocated >= pairs * 200L, $"the unreserved crowd made its contacts as it met: {allocated} B");
    }

    [Fact]
    public void A_steady_stream_of_contacts_allocates_nothing()
    {
        Box("floor", new Vector2(0, -0.5f), new Vector2(40, 1));
        var balls = new List<Rigidbody2D>();
        var counters = new List<Counter>();
        for (int i = 0; i < 20; i++)
        {
            var go = Ball("ball " + i, new Vector2(-19 + 2 * i, 0.5f + 0.05f * i), 0.5f);
            balls.Add(go.GetComponent<Rigidbody2D>()!);
            counters.Add(go.AddComponent<Counter>());
        }
        float dt = world.clock.fixedDeltaTime;
        // Every ball is thrown up now and then, leaving the floor and landing again; slow enough that the
        // library's sweeps, which have garbage of their own, stay off.
        void Run(int steps, ref int step, bool throws)
        {
            for (int s = 0; s < steps; s++, step++)
            {
                for (int i = 0; throws && i < balls.Count; i++)
                    if ((step + i * 3) % 90 == 0) balls[i].velocity = new Vector2(0, 2f);
                Physics.Step(dt);
            }
        }

        int step = 0;
        Run(240, ref step, throws: true);
        Run(120, ref step, throws: false);
        // The library's step has a small fixed cost of its own in some builds: a quiet run of as many steps measures it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(300, ref step, throws: false);
        long quiet = GC.GetAllocatedBytesForCurrentThread() - before;
        Run(120, ref step, throws: true);
        int entersBefore = counters.Sum(c => c.enters), exitsBefore = counters.Sum(c => c.exits);
        before = GC.GetAllocatedBytesForCurrentThread();
        Run(300, ref step, throws: true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before - quiet;

        // The stream really flowed: each ball landed several times while measured.
        Assert.InRange(counters.Sum(c => c.enters) - entersBefore, 50, 1000);
        Assert.InRange(counters.Sum(c => c.exits) - exitsBefore, 50, 1000);
        Assert.Equal(0L, allocated);
    }
}
