namespace SevenAges.Game.Molecules;

/// <summary>Stage 2's tuning for one sub-stage and victory count: the molecule to build and the snakes that build it; built by <see cref="Build"/> and cached by the rules service.</summary>
public record struct StageTwoRulesProps
{
    public int goalAmount;
    /// <summary>Members of a new snake; 0 means the length of the eat sequence.</summary>
    public int snakeStartLength;
    /// <summary>The player's forward speed; rivals go at <see cref="enemySnakeSpeedPct"/> of it.</summary>
    public float snakeSpeed;
    public float snakeRotationSpeed;
    /// <summary>Seconds of boost when full; 0 hides the boost control.</summary>
    public float boostAmount;
    public float boostSpeed;
    /// <summary>Drift force of a carbon atom; heavier atoms drift less.</summary>
    public float baseAtomMoveForce;
    public ushort minAtomSaturation;
    /// <summary>Full population per element (index = proton count); null means the manager works it out from the goal.</summary>
    public int[]? startingAtomCounts;
    /// <summary>Proton counts in eating order.</summary>
    public int[] eatSequence;
    public string moleculeName;
    public int enemySnakeCount;
    public float enemySnakeSpeedPct;
    public bool aggressiveSnakes;
    /// <summary>What the record was built for.</summary>
    public int subStage;
    public uint victoryCount;

    public static StageTwoRulesProps Build(int subStage, uint victoryCount)
    {
        var r = new StageTwoRulesProps
        {
            subStage = subStage,
            victoryCount = victoryCount,
            snakeRotationSpeed = 3.8f,
            minAtomSaturation = 5,
            baseAtomMoveForce = MathF.Min(subStage * 0.1f + 1.8f, 2.5f),
        };
        int goalBase;
        // Unsigned, so negative sub-stages take the last row like the late ones.
        switch ((uint)subStage)
        {
            case 0:
                goalBase = Row(ref r, "Carbon Chain", [6], 200, 3, 1.84f, 0f, 0.9f, 0, 0.9f, false);
                r.startingAtomCounts = new int[7];
                r.startingAtomCounts[6] = 50;
                break;
            case 1:
                goalBase = Row(ref r, "Ammonia", [1, 1, 1, 7], 250, 0, 1.955f, 0f, 0.9f, 0, 0.9f, false);
                r.startingAtomCounts = new int[8];
                r.startingAtomCounts[1] = 40;
                r.startingAtomCounts[7] = 40;
                break;
            case 2: goalBase = Row(ref r, "Carbon Dioxide", [8, 6, 8], 350, 0, 2.07f, 1f, 0.72f, 0, 0.9f, false); break;
            case 3: goalBase = Row(ref r, "Hydrofluoric Acid", [1, 9, 1, 8, 1], 400, 1, 2.3f, 1.5f, 0.765f, 1, 0.8f, false); break;
            case 4: goalBase = Row(ref r, "Sodium Bicarbonate", [11, 1, 8, 6, 8, 8], 450, 1, 2.3f, 1.7f, 0.81f, 2, 0.85f, false); break;
            case 5: goalBase = Late(ref r, "Magnesium Hydroxide", [12, 8, 1, 8, 1], 500, 3, false); break;
            case 6: goalBase = Late(ref r, "Sodium Aluminate", [13, 8, 11, 8], 550, 3, true); break;
            case 7: goalBase = Late(ref r, "Silicon nitride", [7, 14, 7, 14, 7, 14, 7], 600, 4, true); break;
            case 8: goalBase = Late(ref r, "Phosphoric acid", [8, 1, 15, 8, 1, 8, 1, 8], 650, 4, true); break;
            case 9: goalBase = Late(ref r, "Sodium sulfide", [16, 11, 16, 16, 11, 16], 700, 4, true); break;
            case 10: goalBase = Late(ref r, "Chloroform", [6, 1, 17, 17, 17], 700, 4, true); break;
            case 11: goalBase = Late(ref r, "Potassium Acetate", [6, 1, 6, 8, 1, 8, 1, 19], 700, 4, true); break;
            case 12: goalBase = Late(ref r, "Calcium Carbonate", [20, 6, 8, 8, 8], 700, 4, true); break;
            case 13: goalBase = Late(ref r, "Scandium Oxide", [8, 21, 8, 21, 8], 700, 4, true); break;
            case 14: goalBase = Late(ref r, "Titanic Acid", [8, 1, 8, 1, 22, 8], 700, 4, true); break;
            case 15: goalBase = Late(ref r, "Vanadium Pentoxide", [8, 8, 23, 8, 23, 8, 8], 700, 4, true); break;
            case 16: goalBase = Late(ref r, "Chromium Chloride", [17, 24, 17, 1, 8, 1], 700, 4, true); break;
            case 17: goalBase = Late(ref r, "Potassium Permanganate", [8, 8, 19, 25, 8, 8], 700, 4, true); break;
            case 18: goalBase = Late(ref r, "Iron Sulfide", [16, 26, 16, 26, 16, 26, 16], 700, 4, true); break;
            case 19: goalBase = Late(ref r, "Cytosine", [6, 1, 6, 1, 6, 7, 1, 1, 7, 6, 8, 7, 1], 350, 4, true); break;
            case 20: goalBase = Late(ref r, "Guanine", [8, 6, 7, 1, 6, 1, 7, 1, 7, 6, 7, 1, 6, 1, 7, 6], 350, 4, true); break;
            case 21: goalBase = Late(ref r, "Adenine", [6, 6, 1, 7, 1, 7, 6, 1, 7, 6, 7, 1, 6, 1, 7], 350, 4, true); break;
            default: goalBase = Late(ref r, "Thymine", [6, 8, 7, 1, 6, 8, 7, 1, 6, 1, 6, 1, 6, 1, 1], 350, 4, true); break;
        }
        r.goalAmount = unchecked(goalBase + 100 * (int)victoryCount);
        return r;
    }

    // From sub-stage 5 on every row shares its snake, boost and rival tuning.
    static int Late(ref StageTwoRulesProps r, string name, int[] sequence, int goalBase, int rivals, bool aggressive) =>
        Row(ref r, name, sequence, goalBase, 1, 2.3f, 2f, 0.9f, rivals, 0.9f, aggressive);

    static int Row(ref StageTwoRulesProps r, string name, int[] sequence, int goalBase, int startLength, float speed,
        float boostAmount, float boostSpeed, int rivals, float rivalSpeed, bool aggressive)
    {
        r.moleculeName = name;
        r.eatSequence = sequence;
        r.snakeStartLength = startLength;
        r.snakeSpeed = speed;
        r.boostAmount = boostAmount;
        r.boostSpeed = boostSpeed;
        r.enemySnakeCount = rivals;
        r.enemySnakeSpeedPct = rivalSpeed;
        r.aggressiveSnakes = aggressive;
        return goalBase;
    }
}
