using SevenAges.Engine;
using SevenAges.Game.Shared;

namespace SevenAges.Game.Molecules;

/// <summary>
/// On every member and free atom. Enabled exactly while the atom belongs to a snake: then it shows its
/// background, is protected for a moment after being eaten, and breaks its snake when a free atom runs into it.
/// </summary>
public class SnakeSegment : InjectedView
{
    public Snake? snake;
    /// <summary>Shown while the atom is part of a snake.</summary>
    public GameObject? background;
    float immuneTimer;
    public const float immuneTime = 0.25f;
    public bool isImmune;

    public void MarkEaten()
    {
        isImmune = true;
        immuneTimer = 0f;
        background?.SetActive(true);
    }

    public void MarkBroken() => background?.SetActive(false);

    protected override void Update()
    {
        if (!isImmune) return;
        immuneTimer += Time.deltaTime;
        if (immuneTimer >= immuneTime)
        {
            isImmune = false;
            immuneTimer = 0f;
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (snake == null) return;
        var other = collision.collider;
        if (other == null || other.GetComponentInChildren<AtomRenderer>() == null) return;
        var otherSegment = other.GetComponent<SnakeSegment>() ?? other.attachedRigidbody?.GetComponent<SnakeSegment>();
        if (otherSegment == null || otherSegment.enabled) return;
        snake.Break(gameObject, false);
    }
}
