/*
 * Moves the object by a velocity that random kicks add to and drag shrinks. Update draws a new
 * delay after each timed kick, and AddKickoffForce adds an extra one on request.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Drifts its object with random kicks and drag, without a physics body.</summary>
public class RandomMovementNoRB : Component
{
    public float drag = 0.05f;
    public float minMoveDelay = 1f;
    public float maxMoveDelay = 2f;
    public float moveForce = 1f;

    Vector2 velocity;
    float timer;
    float nextDelay;

    public Vector2 currentVelocity => velocity;

    protected override void Awake()
    {
        nextDelay = Engine.Random.Range(minMoveDelay, maxMoveDelay);
        // Past the delay already, so the first frame kicks.
        timer = nextDelay + 1f;
    }

    protected override void Update()
    {
        timer += Time.deltaTime;
        if (timer > nextDelay)
        {
            timer = 0f;
            velocity += RandomKick(moveForce);
            nextDelay = Engine.Random.Range(minMoveDelay, maxMoveDelay);
        }
        float step = Time.fixedDeltaTime;
        transform.position += new Vector3(velocity * step, 0f);
        // Drag is proportional: at drag 0.05 and a step of 0.02, 0.999 of the velocity remains.
        velocity *= 1f - drag * step;
    }

    /// <summary>
    /// Leaves the timer alone, so the next timed kick still comes when due.
    /// </summary>
    public void AddKickoffForce(float moveForceMultiplier = 1.5f) => velocity += RandomKick(moveForce * moveForceMultiplier);

    static Vector2 RandomKick(float force)
    {
        // The axes are drawn separately, so a diagonal kick can reach about 1.41 times the force.
        float x = Engine.Random.Range(-force, force);
        float y = Engine.Random.Range(-force, force);
        return new Vector2(x, y);
    }
}
