using System.Numerics;

namespace SevenAges.Engine.Tests.Physics;

// Counts what its thread allocates: a busy worker pool beside it could hand that thread work of its own.
[Collection(SevenAges.Tests.OneAtATimeCollection.Name)]
public sealed class SweepTests : PhysicsFixture
{
    // Stage 1's smallest atom: its disc, mass and drag.
    const float atomRadius = 0.227f;

    public static TheoryData<string, string, float> Shots()
    {
        var data = new TheoryData<string, string, float>();
        // Units a step: under the fixed floor, under and over a quarter of the atom's radius, a shot, and near the
        // library's own limit of 2 a step.
        foreach (var body in new[] { "atom", "speck", "crate", "plank" })
            foreach (var wall in new[] { "pane", "edge" })
                foreach (var step in new[] { 0.019f, 0.05f, 0.06f, 0.2f, 0.5f, 1.9f })
                    data.Add(body, wall, step);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_body_fired_at_a_thin_wall_never_reaches_its_far_side(string body, string wall, float step)
    {
        Physics.gravity = Vector2.Zero;
        float dt = world.clock.fixedDeltaTime;
        if (wall == "pane") Box("wall", Vector2.Zero, new Vector2(0.02f, 6));
        else
        {
            var go = new GameObject("wall");
            go.AddComponent<EdgeCollider2D>().points = [new Vector2(0, -3), new Vector2(0, 3)];
        }
        // Thinner than the wall is far: a plank flies broadside.
        var (go2, half) = body switch
        {
            "atom" => (Ball(body, default, atomRadius), atomRadius),
            "speck" => (Ball(body, default, 0.05f), 0.05f),
            "crate" => (Box(body, default, new Vector2(0.4f, 0.4f), RigidbodyType2D.Dynamic), 0.2f),
            _ => (Box(body, default, new Vector2(0.05f, 0.8f), RigidbodyType2D.Dynamic), 0.025f),
        };
        var recorder = go2.AddComponent<Recorder>();
        var rb = go2.GetComponent<Rigidbody2D>()!;
        // A few steps away, so it meets the wall at any point of a step.
        rb.position = new Vector2(-half - 3.37f * step - 0.05f, 0.3f);
        rb.velocity = new Vector2(step / dt, 0);

        for (int i = 0; i < 40; i++)
        {
            Steps(1);
            Assert.True(go2.transform.position.X < 0f, $"step {i}: at {go2.transform.position.X}");
        }
        Assert.Single(recorder.enters);
    }

    [Fact]
    public void A_box_of_atoms_jostled_split_and_quaking_allocates_nothing_in_its_steps()
    {
        Physics.gravity = Vector2.Zero;
        // Stage 1's walls: a unit thick round a box 5.1 wide and 7.05 tall.
        float w = 5.1f, h = 7.05f;
        Box("left", new Vector2(-w / 2 - 0.5f, 0), new Vector2(1, h + 2));
        Box("right", new Vector2(w / 2 + 0.5f, 0), new Vector2(1, h + 2));
        Box("bottom", new Vector2(0, -h / 2 - 0.5f), new Vector2(w + 2, 1));
        Box("top", new Vector2(0, h / 2 + 0.5f), new Vector2(w + 2, 1));
        var random = new RandomGenerator(7);
        var atoms = new List<Rigidbody2D>();
        for (int i = 0; i < 90; i++)
        {
            int size = 1 + i % 8;
            float r = 0.36f * 0.6f * (1f + size * 0.05f);
            var go = Ball("atom " + i, new Vector2(-2.1f + 0.6f * (i % 8), -3.2f + 0.58f * (i / 8)), r);
            var c = go.GetComponent<CircleCollider2D>()!;
            c.bounciness = 0.85f;
            c.friction = 0f;
            var rb = go.GetComponent<Rigidbody2D>()!;
            rb.mass = size * 0.004f + 0.05f;
            rb.drag = 0.35f;
            rb.angularDrag = 0.6f;
            atoms.Add(rb);
        }
        Vector2 Kick(float most) => new(random.Range(-most, most), random.Range(-most, most));
        // Drifting a little faster than a fixed sweep distance: every atom near a wall used to be swept.
        foreach (var rb in atoms) rb.velocity = Kick(2.4f);
        Steps(60);
        Physics.ReserveContacts(540);
        Physics.ReserveBodies(270);

        long allocated = 0;
        // The first round is not counted: it runs the pushes for the first time.
        for (int round = 0; round < 7; round++)
        {
            long before = ThreadAllocations.Start();
            // An atom splits: its halves fly apart at the stage's split speed.
            var d = Vector2.Normalize(Kick(1) + new Vector2(0.01f, 0));
            atoms[round * 7].velocity = d * 9f;
            atoms[round * 7 + 1].velocity = -d * 9f;
            // The drift's pushes; on the last two rounds a sunquake's, as hard as the late stage's.
            foreach (var rb in atoms) rb.AddForce(Kick(round >= 5 ? 7f * 5.75f : 7f));
            Steps(40);
            if (round > 0) allocated += ThreadAllocations.Since(before);
        }
        Assert.Equal(0L, allocated);
    }
}
