using SevenAges.Engine;

namespace SevenAges.Game.Tribe;

/// <summary>The numbers of one tower type, per level 0 to 2; read from "Archetypes/5/TowerStats/{type}".</summary>
public class TdTowerStats
{
    public TdTowerType type;
    public string towerName = "";
    public string descrip = "";
    public Sprite? sprite;
    public bool attacksFlying, attacksLand;
    public int[]? moneyCost, woodCost, oreCost, populationCost, damage;
    public float[]? speed, radius, shotSpeed;
    /// <summary>The asset's own name, which is the type's name; the panels show it.</summary>
    public string name = "";

    public bool hasMoneyCost => moneyCost is { Length: > 0 };
    public bool hasWoodCost => woodCost is { Length: > 0 };
    public bool hasOreCost => oreCost is { Length: > 0 };
    public bool hasPopCost => populationCost is { Length: > 0 };
    public bool hasDamage => damage is { Length: > 0 };
    public bool hasSpeed => speed is { Length: > 0 };
    public bool hasRadius => radius is { Length: > 0 };
    public bool hasShotSpeed => shotSpeed is { Length: > 0 };

    /// <summary>A per-level number, 0 for a missing array or level.</summary>
    public static int At(int[]? values, int level) => values != null && (uint)level < (uint)values.Length ? values[level] : 0;
    public static float At(float[]? values, int level) => values != null && (uint)level < (uint)values.Length ? values[level] : 0f;
}
