/*
 * Runs one tower on the board, from its levels and costs to its shots and wave income. Each frame
 * Update asks FindTarget for a position among the shared creeps list, gathers time, and calls
 * Shoot once the interval has passed. Shoot either takes health directly or sets up a pooled
 * TdShot that flies on its own. Costs and sell values follow the paid level in data, while
 * fighting and income follow statsTowerLevel, so StartUpgrade belongs before the matching Upgrade.
 */
using System.Numerics;
using SevenAges.Engine;
using GlobalRandom = SevenAges.Engine.Random;

namespace SevenAges.Game.Tribe;

/// <summary>
/// A tower on the board, real or ghost. A real tower with damage aims at the enemy closest to the
/// headquarters within range and fires a projectile or an area pulse; resource towers yield after every wave.
/// Its saved level (<see cref="towerLevel"/>) rises when an upgrade is paid, its level in effect
/// (<see cref="statsTowerLevel"/>) when the worker carrying the upgrade arrives.
/// </summary>
public class TowerView : InjectedView
{
    public Transform? shotParent;
    public Transform? upgradeBar;
    public Transform? creepHolder;
    public TdTowerStats? stats;
    public TdGrid? grid;
    public SpriteRenderer? towerGraphic;
    public ParticleSystem? particleEmitter;
    public bool isGhost;
    public SavedTower data = new();
    public int statsTowerLevel;
    public Transform? rotationParent;
    public GameObject? shootingAmmo;
    public Transform? shootPoint;
    public GameObject? upgradeTemplate;
    /// <summary>
    /// Shots receive this same list instance, not a copy, so changes to it are seen by shots
    /// already in flight.
    /// </summary>
    public List<TdCreep> creeps = new();

    [Inject] public ObjectPool? objectPool { get; private set; }
    [Inject] public ResourceLoaderService? loader { get; private set; }
    [Inject] public WaveCompletedSignal? waveCompleted { get; private set; }
    [Inject] public FloatingText? floatingNumbers { get; private set; }
    [Inject] public StageFiveDataModel? stageFiveData { get; private set; }
    [Inject] public PaletteService? paletteService { get; private set; }

    /// <summary>
    /// Seconds gathered since the last shot. It keeps growing while no target is in range, so a
    /// tower that has waited long enough fires as soon as one appears.
    /// </summary>
    float shootAccum;
    float shootInterval;
    readonly List<GameObject> pips = new();

    public int towerLevel => data.towerLevel;

    protected override void Awake()
    {
        base.Awake();
        if (towerGraphic != null && paletteService?.stage5 is { Count: > 0 } p) towerGraphic.color = p[0];
    }

    /// <summary>
    /// Needs isGhost set beforehand. Sprites all take one translucent white, including the palette
    /// colour given in Awake, while shapes keep their hue and only drop to alpha 0.15. Inactive
    /// children are included.
    /// </summary>
    public void Init()
    {
        if (!isGhost) return;
        foreach (var r in GetComponentsInChildren<SpriteRenderer>(true)) r.color = Colors.transparentWhite15;
        foreach (var r in GetComponentsInChildren<ShapeRenderer>(true)) r.color = r.color.SetA(0.15f);
    }

    protected override void Start()
    {
        base.Start();
        Listen(waveCompleted, OnWaveCompleted);
        if (shootingAmmo != null) objectPool?.CreatePool(shootingAmmo, 0);
    }

    // ---- levels ---------------------------------------------------------------------------------

    public void StartUpgrade() => data.towerLevel++;

    /// <summary>
    /// Raises only the level in effect, since StartUpgrade has already raised the paid one. The
    /// level counts even when there is no template or bar to draw a pip with.
    /// </summary>
    public void Upgrade()
    {
        statsTowerLevel++;
        if (upgradeTemplate == null || upgradeBar == null) return;
        var pip = EngineObject.Instantiate(upgradeTemplate, upgradeBar);
        pips.Add(pip);
        LayoutPips();
    }

    /// <summary>
    /// Lowers both levels, each stopping at 0. With an upgrade paid but not yet in effect (1 and
    /// 0), both end at 0 and there is no pip to remove.
    /// </summary>
    public void Downgrade()
    {
        data.towerLevel = Math.Max(0, data.towerLevel - 1);
        statsTowerLevel = Math.Max(0, statsTowerLevel - 1);
        if (pips.Count == 0) return;
        EngineObject.Destroy(pips[0]);
        pips.RemoveAt(0);
        LayoutPips();
    }

    /// <summary>
    /// Centres the row on the bar: two pips sit at -0.055 and 0.055, three at -0.11, 0 and 0.11.
    /// </summary>
    void LayoutPips()
    {
        for (int i = 0; i < pips.Count; i++)
            pips[i].transform.localPosition = new Vector3((i - (pips.Count - 1) / 2f) * 0.11f, 0f, 0f);
    }

    // ---- costs and values -----------------------------------------------------------------------

    int Accumulated(int[]? costs)
    {
        int sum = 0;
        // The paid level is included: costs of 10, 20 and 30 at level 1 give 30. Levels without an
        // entry add 0.
        for (int l = 0; l <= data.towerLevel; l++) sum += TdTowerStats.At(costs, l);
        return sum;
    }

    public int AccumulatedPopCost() => Accumulated(stats?.populationCost);
    public int AccumulatedMoneyCost() => Accumulated(stats?.moneyCost);
    public int AccumulatedWoodCost() => Accumulated(stats?.woodCost);
    public int AccumulatedOreCost() => Accumulated(stats?.oreCost);

    /// <summary>Full value until a wave started while the tower stood, then 70%, rounded half to even in single precision.</summary>
    public int SellVal(int v) => data.hasBeenUsed ? (int)MathF.Round(v * 0.7f, MidpointRounding.ToEven) : v;

    /// <summary>
    /// For a used tower an accumulated cost of 15 becomes 10.5 and rounds to the even 10; an unused
    /// one returns the full 15.
    /// </summary>
    public int MoneySellValue => SellVal(AccumulatedMoneyCost());
    public int WoodSellValue => SellVal(AccumulatedWoodCost());
    public int OreSellValue => SellVal(AccumulatedOreCost());
    /// <summary>
    /// People skip SellVal, so they count in full even after the tower has been used.
    /// </summary>
    public int PopulationSellValue => AccumulatedPopCost();

    // ---- fighting -------------------------------------------------------------------------------

    protected override void Update()
    {
        if (isGhost || stats == null || !stats.hasDamage) return;
        var target = FindTarget();
        // Turning happens every frame with a target, not only when firing; area towers do not
        // turn.
        if (target is { } t && stats.type != TdTowerType.AOE && rotationParent != null) rotationParent.angle = PointTowards(t);
        float rate = TdTowerStats.At(stats.speed, statsTowerLevel);
        // The speed record is in shots per second, so 2 gives an interval of 0.5 seconds. A rate
        // of 0 gives an interval that is never reached in practice.
        shootInterval = rate > 0f ? 1f / rate : float.MaxValue;
        shootAccum += Time.deltaTime;
        if (shootAccum >= shootInterval && target is { } aim)
        {
            // Starting again from 0 drops any surplus time, so a long frame yields one shot and
            // not a burst.
            shootAccum = 0f;
            Shoot(aim);
        }
    }

    Vector2 position2D { get { var p = transform.position; return new Vector2(p.X, p.Y); } }

    /// <summary>The enemy closest to the headquarters in range: walkers by steps to go, flyers by distance; ties keep the earlier unit.</summary>
    public Vector2? FindTarget()
    {
        if (stats == null) return null;
        float best = float.MaxValue;
        Vector2? target = null;
        float range = TdTowerStats.At(stats.radius, statsTowerLevel);
        var here = position2D;
        bool slowing = stats.type == TdTowerType.Slowing;
        for (int i = 0; i < creeps.Count; i++)
        {
            var c = creeps[i];
            if (c == null || !c.alive || c.type == TdCreepType.Friendly) continue;
            // A slowing tower passes over units it cannot slow or that are slowed already, leaving
            // its shots for the others.
            if (slowing && (c.statsType == TdCreepType.Immune || c.IsSlowed)) continue;
            var p = c.position2D;
            if (Vector2.Distance(here, p) > range) continue;
            float score;
            if (c.statsType == TdCreepType.Flying)
            {
                if (!stats.attacksFlying || c.FlyingDest == null) continue;
                var d = c.FlyingDest.worldPosition;
                // Flyers ignore the path, so their score is the straight distance to their
                // destination. It competes in the same minimum as the walkers' path distance.
                score = Vector2.Distance(new Vector2(d.X, d.Y), p);
            }
            else
            {
                // A walker whose grid position has no tile has no path distance to compare and is
                // skipped.
                if (!stats.attacksLand || grid?.GetTile(c.currentGridPos) is not { } tile) continue;
                score = tile.pathDist[c.pathIdx];
            }
            if (score < best)
            {
                best = score;
                // Only the position is kept, so a projectile is aimed at where the unit stands
                // now, not at the unit itself.
                target = p;
            }
        }
        return target;
    }

    /// <summary>The angle in degrees that turns the part's x axis toward the point.</summary>
    public float PointTowards(Vector2 target)
    {
        // A target straight above gives 90 degrees, one to the right 0.
        var d = target - position2D;
        return MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
    }

    /// <summary>
    /// The target matters only to projectiles; an area tower hits around itself. Numbers come from
    /// the level in effect, so a paid upgrade adds nothing before Upgrade runs.
    /// </summary>
    public void Shoot(Vector2 target)
    {
        if (stats == null) return;
        int l = statsTowerLevel;
        int dmg = TdTowerStats.At(stats.damage, l);
        float range = TdTowerStats.At(stats.radius, l);
        if (stats.type == TdTowerType.AOE)
        {
            var here = position2D;
            for (int i = 0; i < creeps.Count; i++)
            {
                var c = creeps[i];
                if (c == null || !c.alive || c.type == TdCreepType.Friendly) continue;
                // The pulse takes health from walkers and flyers alike, with no falloff over
                // distance.
                if (Vector2.Distance(here, c.position2D) < range) c.health -= dmg;
            }
            particleEmitter?.Emit(14);
            return;
        }
        if (shootingAmmo == null || objectPool == null) return;
        var from = shootPoint != null ? shootPoint.position : transform.position;
        // Spawn is given a position in the space of shotParent, so the world position is converted
        // first; without a parent it is used as it is.
        var local = shotParent != null ? shotParent.InverseTransformPoint(from) : from;
        var go = objectPool.Spawn(shootingAmmo, shotParent, local);
        // A reused object can still carry the scale of its last use.
        go.transform.localScale = Vector3.One;
        var shot = go.GetComponent<TdShot>();
        if (shot == null) return;
        // The direction runs from the tower's centre, even though the shot appears at shootPoint.
        var dir = Mathf.SafeNormalize(target - position2D);
        // Everything a shot needs is set at each firing, because a pooled shot may hold values
        // from another tower or level.
        shot.velocity = dir * TdTowerStats.At(stats.shotSpeed, l);
        shot.damage = dmg;
        shot.isSlowing = stats.type == TdTowerType.Slowing;
        shot.maxDistance = 2f * range;
        shot.shotFrom = position2D;
        shot.creeps = creeps;
        shot.objectPool = objectPool;
        // The ammo's y axis is its front, hence the quarter turn back: a shot flying right has an
        // angle of -90.
        go.transform.angle = MathF.Atan2(dir.Y, dir.X) * (180f / MathF.PI) - 90f;
    }

    /// <summary>Within a radius of a point, walkers and flyers alike (workers too: callers filter).</summary>
    public List<TdCreep> GetCreepsInRadius(Vector2 point, float radius)
    {
        var list = new List<TdCreep>();
        foreach (var c in creeps)
            if (c != null && c.alive && Vector2.Distance(point, c.position2D) < radius) list.Add(c);
        return list;
    }

    public void OnWaveCompleted(int wave)
    {
        // Income stops once no population is left. The yield uses the level in effect, so an
        // upgrade still on its way does not count.
        if (isGhost || stats == null || stageFiveData == null || stageFiveData.population <= 0) return;
        // Delays only the floating number, by up to two seconds; the stock rises at once.
        float delay = GlobalRandom.Range(0f, 2f);
        int amount;
        Color color;
        if (stats.type == TdTowerType.Lumber)
        {
            // Levels 0, 1 and 2 yield 2, 4 and 6 wood.
            amount = 2 * statsTowerLevel + 2;
            stageFiveData.wood += amount;
            color = Colors.woodBrown;
        }
        else if (stats.type == TdTowerType.Quarry)
        {
            // Levels 0, 1 and 2 yield 1, 2 and 3 ore, half of what lumber gives.
            amount = statsTowerLevel + 1;
            stageFiveData.ore += amount;
            color = Colors.lightGray;
        }
        else return;
        floatingNumbers?.Create(transform.position, color, null, "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture),
            5f, 0.4f, 0.5f, 1.5f, delay);
    }
}
