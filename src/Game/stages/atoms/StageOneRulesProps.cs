namespace SevenAges.Game.Atoms;

/// <summary>Stage 1's tuning for one sub-stage and victory count; built by <see cref="Build"/> and cached by the rules service.</summary>
public record struct StageOneRulesProps
{
    /// <summary>The largest stable size: an atom of size s at or above <see cref="minSplitSize"/> splits after maxSize − s seconds.</summary>
    public int maxSize;
    public int minSplitSize;
    public int goalSize;
    /// <summary>How many goal atoms must exist at once.</summary>
    public int goalNumber;
    public int minSpawnSize;
    /// <summary>Inclusive.</summary>
    public int maxSpawnSize;
    public int startingAtomCount;
    /// <summary>Seconds between sunquakes; 0 and 0 mean none.</summary>
    public float minShakeupTime, maxShakeupTime;
    public float shootCooldown;
    /// <summary>Most charges the cannon holds; 0 means no charging.</summary>
    public int maxChargeUp;
    /// <summary>What the record was built for.</summary>
    public int subStage;
    public uint victoryCount;

    /// <summary>The largest goal the element table can name; later sub-stages stay there.</summary>
    public const int largestGoal = 26;

    public static StageOneRulesProps Build(int subStage, uint victoryCount)
    {
        int v = unchecked((int)victoryCount);
        var r = new StageOneRulesProps { subStage = subStage, victoryCount = victoryCount, goalNumber = v + 15, startingAtomCount = 50 };
        // Unsigned, so negative sub-stages take the open-ended formula like the late ones.
        switch ((uint)subStage)
        {
            case 0: Set(ref r, 4, 3, 2, 1, 1, 15, 0, 0, 0.4f, 0); r.goalNumber = v + 10; break;
            case 1: Set(ref r, 8, 6, 4, 1, 2, 20, 0, 0, 0.35f, 0); r.goalNumber = v + 10; break;
            case 2: Set(ref r, 11, 9, 6, 1, 3, 35, 0, 0, 0.3f, 0); r.goalNumber = v + 10; break;
            case 3: Set(ref r, 14, 11, 7, 1, 3, 40, 20, 40, 0.25f, 1); break;
            case 4: Set(ref r, 15, 12, 8, 1, 4, 45, 20, 40, 0.2f, 2); break;
            case 5: Set(ref r, 16, 13, 9, 2, 5, 50, 20, 40, 0.15f, 2); break;
            default:
                // Compared before adding, so a damaged save's sub-stage near int.MaxValue cannot wrap to a negative goal.
                int h = subStage > largestGoal - 4 ? largestGoal : subStage + 4;
                r.goalSize = h;
                r.maxSize = Math.Min(h + 8, largestGoal);
                r.minSplitSize = Math.Min(h + 5, largestGoal);
                r.minSpawnSize = (int)MathF.Round(h * 0.25f, MidpointRounding.ToEven);
                r.maxSpawnSize = (int)MathF.Round(h * 0.5f, MidpointRounding.ToEven);
                r.minShakeupTime = 30;
                r.maxShakeupTime = 50;
                r.shootCooldown = 0.15f;
                r.maxChargeUp = 3;
                break;
        }
        return r;
    }

    static void Set(ref StageOneRulesProps r, int maxSize, int minSplit, int goal, int minSpawn, int maxSpawn, int starting,
        float shakeMin, float shakeMax, float cooldown, int charges)
    {
        r.maxSize = maxSize;
        r.minSplitSize = minSplit;
        r.goalSize = goal;
        r.minSpawnSize = minSpawn;
        r.maxSpawnSize = maxSpawn;
        r.startingAtomCount = starting;
        r.minShakeupTime = shakeMin;
        r.maxShakeupTime = shakeMax;
        r.shootCooldown = cooldown;
        r.maxChargeUp = charges;
    }
}
