using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Tribe;

/// <summary>
/// A projectile: flies straight, hits the first enemy it overlaps (a piercing one every enemy it crosses, each
/// once) and goes back to its pool when it hits, expires or flies past twice its tower's range. Overlap is a
/// plain circle test against the live units, which is cheaper than physics for hundreds of units.
/// </summary>
public class TdShot : Component
{
    public Vector2 velocity;
    public float ttl = 2f;
    public int damage;
    public bool isSlowing;
    public bool isPiercing;
    public float maxDistance;
    public Vector2 shotFrom;
    public ObjectPool? objectPool;
    public List<TdCreep>? creeps;
    public float hitRadius = 0.06f;

    float timeAlive;
    bool hitCreep;
    readonly List<TdCreep> hitList = new();

    protected override void OnEnable()
    {
        isSlowing = false;
        timeAlive = 0f;
        hitCreep = false;
        maxDistance = 0f;
        ttl = 2f;
        shotFrom = Vector2.Zero;
        hitList.Clear();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        var p = transform.position + new Vector3(velocity * dt, 0f);
        transform.position = p;
        timeAlive += dt;
        var here = new Vector2(p.X, p.Y);
        if (timeAlive > ttl || Vector2.Distance(shotFrom, here) >= maxDistance)
        {
            Recycle();
            return;
        }
        if (creeps == null || hitCreep && !isPiercing) return;
        for (int i = 0; i < creeps.Count; i++)
        {
            var c = creeps[i];
            if (c == null || !c.alive || c.type == TdCreepType.Friendly) continue;
            float r = c.hitRadius * c.transform.localScale.X + hitRadius;
            if (Vector2.DistanceSquared(c.position2D, here) > r * r) continue;
            if (isPiercing && hitList.Contains(c)) continue;
            hitCreep = true;
            if (isSlowing) c.Freeze();
            c.health -= damage;
            if (!isPiercing)
            {
                Recycle();
                return;
            }
            hitList.Add(c);
        }
    }

    void Recycle()
    {
        if (objectPool != null) objectPool.Recycle(gameObject);
        else EngineObject.Destroy(gameObject);
    }
}
