namespace SevenAges.Game.Creatures;

/// <summary>
/// One adaptation of the catalogue. Stat changes are totals for a tier: a higher tier replaces the lower ones,
/// so its numbers already include theirs.
/// </summary>
public partial class CreatureModifier
{
    public string name = "";
    public string descrip = "";
    /// <summary>The body-part template's name; null when the adaptation shows no part.</summary>
    public string? partPath;
    public bool showInCombat;
    public CreatureModifierType type;
    public CreatureModifierId id;

    public int powerChange, speedChange, foodConsumptionChange;
    public float eatBonusChange;
    public int childFoodConsumptionChange, maxFoodChange;
    public float enemyPctChanceChange, matePctChanceChange, wheelSpeedPctChange;
    public int theyLoseFoodChange, mateSliceBonusChange;
    /// <summary>Waves taken off the tribe's population growth when the player chooses it.</summary>
    public int tribePopulationBonus;

    /// <summary>Not offered before this scene move count.</summary>
    public int? appearsAfter;
    /// <summary>Put first among the offers once this many runs were completed.</summary>
    public int? guaranteedAfterRuns;
    public bool reduceAppearsAfterByRuns, repeatable, persistent;
    public bool restrictFromEnemies, restrictFromMates, restrictFromPlayer;

    public CreatureModifierId[] prereqMods = [];
    public CreatureModifierId[] excludeMods = [];
    public CreatureModifierId[] replaceMods = [];

    /// <summary>The catalogue in table order; that order fixes what a seed offers.</summary>
    public static readonly IReadOnlyList<CreatureModifier> ordered = Table();

    public static readonly IReadOnlyDictionary<CreatureModifierId, CreatureModifier> allModifiers = ordered.ToDictionary(m => m.id);

    public static readonly IReadOnlyDictionary<CreatureModifierType, string> modifierIcons = new Dictionary<CreatureModifierType, string>
    {
        [CreatureModifierType.General] = "Art/stage4/parts/icons/general_icon",
        [CreatureModifierType.Body] = "Art/stage4/parts/icons/body_icon",
        [CreatureModifierType.BodyAccessory] = "Art/stage4/parts/icons/body_icon",
        [CreatureModifierType.Back] = "Art/stage4/parts/icons/body_icon",
        [CreatureModifierType.Tail] = "Art/stage4/parts/icons/body_icon",
        [CreatureModifierType.Head] = "Art/stage4/parts/icons/head_icon",
        [CreatureModifierType.HeadAccessory] = "Art/stage4/parts/icons/head_icon",
        [CreatureModifierType.Arm] = "Art/stage4/parts/icons/arm_icon",
        [CreatureModifierType.Leg] = "Art/stage4/parts/icons/leg_icon",
        [CreatureModifierType.StageProgression] = "Art/stage4/parts/icons/stage_4_icon",
    };

    /// <summary>The row of an id; null for an id outside the catalogue.</summary>
    public static CreatureModifier? Get(CreatureModifierId id) => allModifiers.GetValueOrDefault(id);

    // Every named id but None has its row (the catalogue's test holds them together), so checking a loaded
    // save at start-up need not build the catalogue.
    public static bool IsKnown(CreatureModifierId id) => id != CreatureModifierId.None && Enum.IsDefined(id);

    public override string ToString() => name;
}
