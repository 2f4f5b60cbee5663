using SevenAges.Engine;

namespace SevenAges.Game.Creatures;

/// <summary>
/// The stats of one creature of the walk (the player's, an enemy or a mate) with the rules for offering,
/// gaining, losing and passing on adaptations.
/// </summary>
[Serializable]
public class CreatureData
{
    public int food, power, speed, maxFood, foodConsumption;
    public float eatBonus;
    public int childFoodConsumptionChange;
    public float enemyPctChanceBonus, matePctChanceBonus, wheelSpeedPctChange;
    public int theyLoseFoodBonus, mateSliceBonus;
    public bool dead;
    public List<CreatureModifierId> modifiers = new();
    public List<ChildCreatureData> children = new();

    public void Reset()
    {
        food = 70;
        power = 1;
        speed = 5;
        maxFood = 100;
        foodConsumption = 10;
        eatBonus = 0f;
        childFoodConsumptionChange = 0;
        enemyPctChanceBonus = matePctChanceBonus = wheelSpeedPctChange = 0f;
        theyLoseFoodBonus = mateSliceBonus = 0;
        dead = false;
        modifiers.Clear();
        children.Clear();
        // Every creature starts with these; their changes are zero.
        modifiers.Add(CreatureModifierId.Omnivore);
        modifiers.Add(CreatureModifierId.SmallBody);
    }

    public bool Owns(CreatureModifierId id) => modifiers.Contains(id);

    public void ChangeFood(int amt) => food = Math.Clamp(food + amt, 0, maxFood);

    /// <summary>
    /// Up to <paramref name="limit"/> adaptations this creature may gain now, in offer order. The shuffle is
    /// drawn from a generator of its own seeded with <paramref name="randomSeed"/>, so the same creature, seed and model
    /// always give the same offer, and the global generator is left alone.
    /// </summary>
    public CreatureModifier[] getAvailableMods(StageFourDataModel stageFourData, int moveCount, int randomSeed, int limit, bool forEnemy, bool forMate)
    {
        var kept = new List<CreatureModifier>();
        foreach (var m in CreatureModifier.ordered)
            if (Offerable(m, stageFourData, moveCount, forEnemy, forMate)) kept.Add(m);
        new RandomGenerator(randomSeed).Shuffle(kept);

        int first = kept.FindIndex(m => m.guaranteedAfterRuns is int g && g <= stageFourData.runsCompleted);
        if (first > 0) (kept[0], kept[first]) = (kept[first], kept[0]);
        return kept.Take(Math.Max(0, limit)).ToArray();
    }

    bool Offerable(CreatureModifier m, StageFourDataModel model, int moveCount, bool forEnemy, bool forMate)
    {
        if (!m.repeatable && Owns(m.id)) return false;
        if (m.type == CreatureModifierType.StageProgression && model.totalChildCount < 1) return false;
        if (m.appearsAfter is int after && moveCount < after && !(m.reduceAppearsAfterByRuns && moveCount > after - model.runsCompleted))
            return false;
        foreach (var p in m.prereqMods)
            if (!Owns(p)) return false;
        foreach (var e in m.excludeMods)
            if (Owns(e)) return false;
        if (HasReplacementOf(m.id)) return false;
        if (!forEnemy && !forMate) return !m.restrictFromPlayer;
        if (forEnemy && m.restrictFromEnemies) return false;
        if (forMate && m.restrictFromMates) return false;
        return true;
    }

    public void AddMod(CreatureModifier modifier, bool skipPrereqCheck)
    {
        if (!modifier.repeatable && Owns(modifier.id)) return;
        if (!skipPrereqCheck)
            foreach (var p in modifier.prereqMods)
                if (!Owns(p)) return;
        foreach (var r in modifier.replaceMods)
            if (Owns(r) && CreatureModifier.Get(r) is { } replaced) RemoveMod(replaced);
        foreach (var incompatible in GetIncompatibleMods(modifier.id))
            if (CreatureModifier.Get(incompatible) is { } row) RemoveMod(row);
        Apply(modifier, 1);
        modifiers.Add(modifier.id);
    }

    public void RemoveMod(CreatureModifier modifier)
    {
        Apply(modifier, -1);
        modifiers.Remove(modifier.id);
    }

    void Apply(CreatureModifier m, int sign)
    {
        power = Math.Max(1, power + sign * m.powerChange);
        speed = Math.Max(0, speed + sign * m.speedChange);
        foodConsumption = Math.Max(1, foodConsumption + sign * m.foodConsumptionChange);
        eatBonus = MathF.Max(0f, eatBonus + sign * m.eatBonusChange);
        maxFood = Math.Max(1, maxFood + sign * m.maxFoodChange);
        food = Math.Clamp(food, 0, maxFood);
        childFoodConsumptionChange += sign * m.childFoodConsumptionChange;
        enemyPctChanceBonus += sign * m.enemyPctChanceChange;
        matePctChanceBonus += sign * m.matePctChanceChange;
        wheelSpeedPctChange += sign * m.wheelSpeedPctChange;
        theyLoseFoodBonus += sign * m.theyLoseFoodChange;
        mateSliceBonus += sign * m.mateSliceBonusChange;
    }

    /// <summary>Whether an owned adaptation is a higher tier of <paramref name="id"/>.</summary>
    public bool HasReplacementOf(CreatureModifierId id)
    {
        foreach (var owned in modifiers)
            if (CreatureModifier.Get(owned) is { } o && Array.IndexOf(o.replaceMods, id) >= 0) return true;
        return false;
    }

    /// <summary>The owned adaptations that gaining <paramref name="newModId"/> would remove because they exclude it.</summary>
    public List<CreatureModifierId> GetIncompatibleMods(CreatureModifierId newModId)
    {
        var list = new List<CreatureModifierId>();
        foreach (var owned in modifiers)
            if (CreatureModifier.Get(owned) is { } o && Array.IndexOf(o.excludeMods, newModId) >= 0) list.Add(owned);
        return list;
    }

    /// <summary>Whether <paramref name="tryingToRun"/> can get away from <paramref name="antagonist"/>; a tie cannot.</summary>
    public static bool CreatureCanRun(CreatureData antagonist, CreatureData tryingToRun)
    {
        if (tryingToRun.dead) return false;
        if (antagonist.dead) return true;
        if (antagonist.Owns(CreatureModifierId.Ambush) && tryingToRun.speed < antagonist.power) return false;
        return antagonist.speed < tryingToRun.speed;
    }

    public int FoodConsumedPerStep(StageFourRulesProps rules) =>
        foodConsumption + Math.Max(0, children.Count * (rules.childFoodPerStep + childFoodConsumptionChange));

    /// <summary>
    /// The adaptations the next run starts with. Without a released child: the persistent ones and the genetics
    /// this run started with. With one: everything owned but the starting two, plus one random child bonus.
    /// Adaptations passed on are added without the prerequisite check, so an upgraded tier survives the loss
    /// of the tier it replaced.
    /// </summary>
    public List<CreatureModifierId> GetModsToPassOn(StageFourDataModel stageFourData, bool procreated)
    {
        var acc = new CreatureData();
        foreach (var id in modifiers)
            if (CreatureModifier.Get(id) is { persistent: true, restrictFromPlayer: false } row) acc.AddMod(row, true);
        if (!procreated)
        {
            if (stageFourData.savedCreatureMods == null) return acc.modifiers;
            foreach (var id in stageFourData.savedCreatureMods)
                if (CreatureModifier.Get(id) is { persistent: false } row) acc.AddMod(row, true);
            return acc.modifiers;
        }
        foreach (var id in modifiers)
        {
            if (id is CreatureModifierId.Omnivore or CreatureModifierId.SmallBody) continue;
            if (CreatureModifier.Get(id) is { persistent: false } row) acc.AddMod(row, true);
        }
        if (stageFourData.childrenBonusMods.Count > 0)
        {
            stageFourData.childrenBonusMods.Shuffle();
            if (CreatureModifier.Get(stageFourData.childrenBonusMods[0]) is { } bonus && !acc.HasReplacementOf(bonus.id)) acc.AddMod(bonus, false);
        }
        return acc.modifiers;
    }
}
