/*
 * Pushes the object's rigid body in a random direction at random intervals. Update adds up frame
 * time until it passes moveTime, pushes, then draws the next delay; AddKickoffForce pushes at once
 * and leaves that timer alone.
 */
using System.Numerics;
using SevenAges.Engine;
using GlobalRandom = SevenAges.Engine.Random;

namespace SevenAges.Game.Shared;

/// <summary>Random pushes now and then that keep free atoms drifting; the first comes on the first frame.</summary>
public class RandomMovement : Component
{
    public float minMoveDelay = 1f;
    public float maxMoveDelay = 2f;
    public float moveForce = 1f;
    /// <summary>
    /// Zero, the default, means no spin.
    /// </summary>
    public float moveTorque;
    Rigidbody2D? rb;
    public float timeAccum;
    public float moveTime;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody2D>();
        moveTime = GlobalRandom.Range(minMoveDelay, maxMoveDelay);
        // Starts beyond the delay, so the first Update pushes even with a zero frame time.
        timeAccum = moveTime + 1f;
    }

    protected override void Update()
    {
        timeAccum += Time.deltaTime;
        if (timeAccum <= moveTime) return;
        timeAccum = 0f;
        if (rb != null)
        {
            // Each axis is drawn separately, so a diagonal push can reach about 1.41 times
            // moveForce.
            float x = GlobalRandom.Range(-moveForce, moveForce);
            float y = GlobalRandom.Range(-moveForce, moveForce);
            rb.AddForce(new Vector2(x, y));
            if (moveTorque != 0f) rb.AddTorque(GlobalRandom.Range(-moveTorque, moveTorque));
        }
        moveTime = GlobalRandom.Range(minMoveDelay, maxMoveDelay);
    }

    /// <summary>One random push now, <paramref name="moveForceMultiplier"/> times as strong as the drift.</summary>
    public void AddKickoffForce(float moveForceMultiplier)
    {
        // Does nothing before Awake or without a body.
        if (rb == null) return;
        float m = moveForce * moveForceMultiplier;
        float x = GlobalRandom.Range(-m, m);
        float y = GlobalRandom.Range(-m, m);
        rb.AddForce(new Vector2(x, y));
    }
}
