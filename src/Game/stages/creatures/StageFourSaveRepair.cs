/*
 * Repairs a loaded stage-4 model in place, so it must run before play reads the model. The public
 * Repair fixes the lists and scene index first, then passes the creature, enemy and mate, where
 * present, through one shared private Repair. Order matters inside both: null lists are replaced
 * before they are scanned, and unknown adaptation ids are dropped before ids are used as lookup
 * keys.
 */
using System.Globalization;
using SevenAges.Engine;

namespace SevenAges.Game.Creatures;

/// <summary>
/// Brings a loaded stage-4 model back to a state the stage can play: the save file is outside input. Each repair
/// logs an error naming what was wrong.
/// </summary>
public static class StageFourSaveRepair
{
    public static void Repair(StageFourDataModel m, StageFourRulesProps rules)
    {
        m.childrenBonusMods ??= new();
        m.runLengths ??= new();
        if (m.savedCreatureMods != null) DropUnknown(m.savedCreatureMods, "saved genetics");
        DropUnknown(m.childrenBonusMods, "children's bonus adaptations");
        if (m.sceneMoveCount < 0 || m.sceneMoveCount > rules.maxSteps)
        {
            Log.Error("Stage four scene index out of range: " + m.sceneMoveCount.ToString(CultureInfo.InvariantCulture));
            m.sceneMoveCount = Math.Clamp(m.sceneMoveCount, 0, rules.maxSteps);
            // The stored scene belonged to the rejected index, so it is discarded rather than
            // paired with the clamped one; the scene repairs below are then skipped.
            m.currentSceneData = null;
        }
        if (m.creatureData is { } c) Repair(c, "creature");
        if (m.currentSceneData is { } s)
        {
            // The mask clears any bit other than these three foods and keeps valid ones.
            s.groundFood &= CFoodType.Grass | CFoodType.Bushes | CFoodType.TallTrees;
            if (s.enemyCreatureData != null) Repair(s.enemyCreatureData, "enemy");
            if (s.mateData != null) Repair(s.mateData, "mate");
            // NaN fails every ordered comparison, so the below-zero test alone would let it
            // through.
            if (!float.IsFinite(s.currentMateProbability) || s.currentMateProbability < 0f) s.currentMateProbability = 0f;
        }
        if (m.creatureLives < 0) { Log.Error("Stage four lives below zero"); m.creatureLives = 0; }
    }

    static void Repair(CreatureData c, string who)
    {
        c.modifiers ??= new();
        c.children ??= new();
        DropUnknown(c.modifiers, who + " adaptations");
        // Null children must go before the loop below reads their bonusModifier.
        c.children.RemoveAll(k => k == null);
        foreach (var k in c.children)
            if (k.bonusModifier != CreatureModifierId.None && !CreatureModifier.IsKnown(k.bonusModifier))
            {
                Log.Error("Dropping unknown child bonus adaptation " + ((int)k.bonusModifier).ToString(CultureInfo.InvariantCulture));
                k.bonusModifier = CreatureModifierId.None;
            }
        // Capacity is raised first because Math.Clamp throws when its maximum is below its
        // minimum. With maxFood -3 and food 5, both end at 1.
        if (c.maxFood < 1) { Log.Error("Stage four " + who + " food capacity below one"); c.maxFood = 1; }
        if (c.food > c.maxFood || c.food < 0)
        {
            Log.Error("Stage four " + who + " food outside its capacity: " + c.food.ToString(CultureInfo.InvariantCulture));
            c.food = Math.Clamp(c.food, 0, c.maxFood);
        }
        if (c.mateSliceBonus is not (0 or 1 or 2 or 5))
        {
            // Only these give slices that tile the twelve slots of the mating wheel.
            Log.Error("Stage four " + who + " mating slice bonus out of range: " + c.mateSliceBonus.ToString(CultureInfo.InvariantCulture));
            int fromMods = 0;
            // The indexing relies on DropUnknown having already removed unknown ids from this
            // list. A sum of 2 is kept, while 3 falls back to 0.
            foreach (var id in c.modifiers) fromMods += CreatureModifier.allModifiers[id].mateSliceBonusChange;
            c.mateSliceBonus = fromMods is 0 or 1 or 2 or 5 ? fromMods : 0;
        }
        if (c.power < 1) c.power = 1;
        if (c.speed < 0) c.speed = 0;
        if (c.foodConsumption < 1) c.foodConsumption = 1;
    }

    static void DropUnknown(List<CreatureModifierId> ids, string what)
    {
        // Walking backwards means RemoveAt shifts only entries already checked, so none is
        // skipped.
        for (int i = ids.Count - 1; i >= 0; i--)
            if (!CreatureModifier.IsKnown(ids[i]))
            {
                Log.Error("Dropping unknown adaptation " + ((int)ids[i]).ToString(CultureInfo.InvariantCulture) + " from the " + what);
                ids.RemoveAt(i);
            }
    }
}
