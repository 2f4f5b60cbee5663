using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Destroys its object once <see cref="timeToLive"/> seconds of game time have passed.</summary>
public class DestroyAfter : Component
{
    public float timeToLive = 1.5f;
    float timer;
    bool done;

    protected override void Update()
    {
        if (done) return;
        timer += Time.deltaTime;
        if (timer > timeToLive)
        {
            done = true;
            Destroy(gameObject);
        }
    }
}
