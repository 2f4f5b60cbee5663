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

        long before = ThreadAllocations.Start();
        for (int i = 0; i < members.Count; i++) members[i].position = new Vector3(1.1f * (i % side), 1.1f * (i / side), 0);
        Steps(4);
        long allocated = ThreadAllocations.Since(before);

        // Beside, below and both diagonals: every pair of neighbours is a contact.
        int pairs = 2 * side * (side - 1) + 2 * (side - 1) * (side - 1);
        Assert.Equal(pairs, Physics.world.ContactCount);
        if (reserved) Assert.Equal(0L, allocated);
        else Assert.True(allocated >= pairs * 200L, $"the unreserved crowd made its contacts as it met: {allocated} B");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_heap_growing_past_every_earlier_size_allocates_nothing_in_its_steps_once_room_is_reserved(bool reserved)
    {
        Physics.gravity = Vector2.Zero;
        Box("floor", new Vector2(0, -1), new Vector2(24, 1));
        var balls = new List<GameObject>();
        for (int i = 0; i < 8; i++) balls.Add(Ball("ball " + balls.Count, new Vector2(i, 0), 0.5f));
        // Pegs standing on bodies of their own, each parked as soon as made: the broad phase never held them together.
        var pegs = new List<GameObject>();
        for (int i = 0; i < 60; i++)
        {
            var peg = Ball("peg " + i, new Vector2(i, 100), 0.2f, type: null);
            peg.SetActive(false);
            pegs.Add(peg);
        }
        Steps(4);
        if (reserved)
        {
            Physics.ReserveContacts(600);
            Physics.ReserveBodies(200);
        }

        long allocated = 0;
        void Measured(Action what)
        {
            long before = ThreadAllocations.Start();
            what();
            allocated += ThreadAllocations.Since(before);
        }
        // Every peg back at once, the broad phase fuller than ever, then parked again.
        Measured(() =>
        {
            foreach (var peg in pegs) peg.SetActive(true);
            Steps(2);
            foreach (var peg in pegs) peg.SetActive(false);
        });
        const int row = 16;
        for (int round = 0; round < 4; round++)
        {
            // New bodies, more than the world ever had (their making is not the step's).
            for (int i = 0; i < 30; i++) balls.Add(Ball("ball " + balls.Count, new Vector2(3f * balls.Count, 200), 0.5f));
            Measured(() =>
            {
                Steps(2);
                // Every ball packed on the floor at once, each just touching its neighbours: one island, more contacts,
                // moved shapes and found pairs than ever, all of it slow.
                for (int i = 0; i < balls.Count; i++) balls[i].transform.position = new Vector3(0.99f * (i % row) - 8, 0.99f * (i / row), 0);
                Steps(4);
                // All drifting together, just too slow to need sweeps: their shapes leave their boxes in the same step.
                foreach (var ball in balls) ball.GetComponent<Rigidbody2D>()!.velocity = new Vector2(1.2f, 0f);
                Steps(16);
            });
        }

        Assert.Empty(errors);
        Assert.True(Physics.world.ContactCount > 300, $"the heap touched: {Physics.world.ContactCount} contacts");
        if (reserved) Assert.Equal(0L, allocated);
        else Assert.True(allocated > 0, "unreserved, the library grew its buffers as the heap grew");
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
        long before = ThreadAllocations.Start();
        Run(300, ref step, throws: false);
        long quiet = ThreadAllocations.Since(before);
        Run(120, ref step, throws: true);
        int entersBefore = counters.Sum(c => c.enters), exitsBefore = counters.Sum(c => c.exits);
        before = ThreadAllocations.Start();
        Run(300, ref step, throws: true);
        long allocated = ThreadAllocations.Since(before) - quiet;

        // The stream really flowed: each ball landed several times while measured.
        Assert.InRange(counters.Sum(c => c.enters) - entersBefore, 50, 1000);
        Assert.InRange(counters.Sum(c => c.exits) - exitsBefore, 50, 1000);
        Assert.Equal(0L, allocated);
    }
}
