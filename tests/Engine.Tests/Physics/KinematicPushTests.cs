/*
 * Drives a kinematic ball by writing its transform between fixed steps, and checks that a sleeping
 * dynamic ball hears the contact, that each side logs exactly one enter, and that the ball is then
 * shoved along.
 */
using System.Numerics;

namespace SevenAges.Engine.Tests.Physics;

public class KinematicPushTests : PhysicsFixture
{
    [Fact]
    public void AKinematicBodyMovedByItsTransformBeginsContactWithARestingDynamicBodyAndPushesIt()
    {
        Physics.gravity = Vector2.Zero;
        var resting = Ball("resting", new Vector2(2f, 0f), 0.3f);
        var restingBody = resting.GetComponent<Rigidbody2D>()!;
        var mover = Ball("mover", new Vector2(-2f, 0f), 0.3f, RigidbodyType2D.Kinematic);
        var seen = mover.AddComponent<Recorder>();
        var heard = resting.AddComponent<Recorder>();
        // Long enough that the resting body falls asleep before anything reaches it.
        Steps(200);
        Assert.True(restingBody.IsSleeping());

        // The balls touch once their centres are 0.6 apart, so the mover needs about 68 moves of
        // 0.05 to get from -2 to 1.4. The cap of 120 ends the loop when no contact comes.
        for (int i = 0; i < 120 && seen.enters.Count == 0; i++)
        {
            mover.transform.position += new Vector3(0.05f, 0f, 0f);
            Steps(1);
        }
        Assert.Equal(new[] { "enter resting" }, seen.log);
        Assert.Equal(new[] { "enter mover" }, heard.log);
        for (int i = 0; i < 20; i++)
        {
            mover.transform.position += new Vector3(0.05f, 0f, 0f);
            Steps(1);
        }
        Assert.True(resting.transform.position.X > 2.2f, "the mover pushes the resting body ahead of it");
        Assert.Empty(errors);
    }
}
