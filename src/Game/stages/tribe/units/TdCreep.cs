using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Tribe;

/// <summary>
/// A moving unit: an enemy of one kind, a boss, or a worker of the tribe. Pooled: enabling resets it, the
/// spawner gives it its stats and path, and it reports its death or its arrival once through <see cref="OnDead"/>.
/// </summary>
public class TdCreep : Component
{
    public GridPathFollower? gridPathFollower;
    public FlyingFollower? flyingFollower;
    public SinglePathFollower? singlePathFollower;
    public FilledBar? hpBar;
    public SpriteRenderer? svgRenderer;
    public TdCreepType type;
    public TdCreepType statsType;
    public ObjectPool? objectPool;
    public TowerView? goingToTower;
    public int health, maxHealth;
    public float speed;
    public int popDamage, money;
    public Color color = Color.white;
    public int waveNumber = -1;
    public readonly List<Action<TdCreep, bool>> OnDead = new();
    /// <summary>Radius of the body that projectiles hit.</summary>
    public float hitRadius = 0.12f;

    bool isSlowed;
    float slowTimer;
    bool dead;
    bool barShown;
    public const float thawTime = 1.5f;

    /// <summary>Handed to the followers' completion lists; made once per unit.</summary>
    public readonly Action<GameObject> onPathCompleted;

    public TdCreep() => onPathCompleted = OnPathCompleted;

    public bool IsSlowed => isSlowed;
    /// <summary>Live and not yet reported dead this life.</summary>
    public bool alive => !dead && EngineObject.IsAlive(gameObject);
    public Int2 currentGridPos => gridPathFollower != null ? gridPathFollower.currentGridPos : singlePathFollower?.currentGridPos ?? default;
    public int pathIdx => gridPathFollower?.pathIdx ?? 0;
    public TdTile? FlyingDest => flyingFollower?.destination;
    public Vector2 position2D { get { var p = transform.position; return new Vector2(p.X, p.Y); } }

    protected override void OnEnable()
    {
        speed = 0.75f;
        popDamage = 1;
        money = 1;
        waveNumber = -1;
        isSlowed = false;
        slowTimer = 0f;
        goingToTower = null;
        dead = false;
        OnDead.Clear();
    }

    public void SetBaseStats(TdCreepStats stats, bool isBoss, int wave, StageRulesService? rules)
    {
        int bonus = (int)MathF.Round(stats.hpPerWave * wave, MidpointRounding.ToEven);
        maxHealth = stats.hp + bonus;
        if (stats.speed != 0f) speed = stats.speed;
        if (stats.popDamage != 0) popDamage = stats.popDamage;
        if (stats.money != 0) money = stats.money;
        if (isBoss)
        {
            maxHealth = (int)MathF.Round(stats.bossHpMultiplier * (stats.hp + bonus), MidpointRounding.ToEven);
            speed = stats.bossSpeedMultiplier * speed;
            money = stats.bossMoney;
            popDamage = (int)MathF.Round(stats.bossPopDamageMultiplier * popDamage, MidpointRounding.ToEven);
            transform.localScale *= 1.3f;
        }
        color = stats.color;
        if (svgRenderer != null) svgRenderer.color = color;
        health = maxHealth;
        ShowBar(false);
    }

    /// <summary>The kind a boss of this wave takes: the kind of wave / 7 in the cycle.</summary>
    public static TdCreepType GetBossSubType(int wave, uint victoryCount, StageRulesService rules) =>
        rules.GetStageFiveRules(wave / 7, victoryCount).creepType;

    protected override void Update()
    {
        if (dead) return;
        if (health <= 0)
        {
            Die(false);
            return;
        }
        if (isSlowed)
        {
            slowTimer += Time.deltaTime;
            if (slowTimer > thawTime) isSlowed = false;
        }
        if (svgRenderer != null) svgRenderer.color = isSlowed ? Colors.teal : color;
        float s = isSlowed ? speed * 0.5f : speed;
        if (gridPathFollower != null) gridPathFollower.speed = s;
        if (flyingFollower != null) flyingFollower.speed = s;
        if (singlePathFollower != null) singlePathFollower.speed = s;
        bool full = health >= maxHealth;
        ShowBar(!full);
        if (!full && hpBar != null) hpBar.fillAmt = maxHealth > 0 ? (float)health / maxHealth : 0f;
    }

    void ShowBar(bool show)
    {
        if (hpBar == null || barShown == show && hpBar.gameObject.activeSelf == show) return;
        barShown = show;
        hpBar.gameObject.SetActive(show);
    }

    /// <summary>Slows the unit unless its kind is immune; the test is on <see cref="type"/>, as projectiles do it.</summary>
    public void Freeze()
    {
        if (type == TdCreepType.Immune) return;
        isSlowed = true;
        slowTimer = 0f;
    }

    public void OnPathCompleted(GameObject go) => Die(true);

    public void Die(bool pathCompleted)
    {
        if (dead) return;
        dead = true;
        if (OnDead.Count == 0) Log.Warning("Creap OnDead null");
        for (int i = 0; i < OnDead.Count; i++) OnDead[i](this, pathCompleted);
        if (objectPool == null)
        {
            Log.Warning("Creap objectPool null");
            EngineObject.Destroy(gameObject);
            return;
        }
        objectPool.Recycle(gameObject);
    }
}
