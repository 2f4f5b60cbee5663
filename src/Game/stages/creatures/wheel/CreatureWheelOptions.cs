namespace SevenAges.Game.Creatures;

/// <summary>The outcomes of the fight, mate and forage wheels, built from the two creatures' stats.</summary>
public static class CreatureWheelOptions
{
    /// <summary>An even chance of a child, in slices that grow with the creature's mating bonus.</summary>
    public static List<SpinWheelOption> GetMateOptions(CreatureData player)
    {
        // A bonus outside the catalogue's range would divide by zero or overfill the wheel; keep it to a slice size that tiles twelve.
        int s = Math.Clamp(player.mateSliceBonus + 1, 1, 6);
        while (12 % (2 * s) != 0) s--;
        var list = new List<SpinWheelOption>();
        for (int i = 0; i < 6 / s; i++)
        {
            list.Add(new SpinWheelOption(Colors.green, s, "Yes", SpinEffect.Win));
            list.Add(new SpinWheelOption(Colors.red, s, "No", SpinEffect.Lose));
        }
        return list;
    }

    public static List<SpinWheelOption> GetForageOptions() =>
    [
        new(Colors.green, 1, "Success", SpinEffect.Win),
        new(Colors.red, 5, "Failure", SpinEffect.Lose),
        new(Colors.green, 1, "Success", SpinEffect.Win),
        new(Colors.red, 5, "Failure", SpinEffect.Lose),
    ];

    /// <summary>The slot counts of a fight: win, lose, both lose food, they lose food, you lose food, they run, you run.</summary>
    public static (int win, int lose, int both, int theyLose, int youLose, int theyRun, int youRun) FightCounts(CreatureData player, CreatureData enemy, int sceneMoveCount)
    {
        int a = Math.Clamp(player.power - enemy.power, -6, 6);
        int b = Math.Clamp(player.speed - enemy.speed, -6, 6);
        static int I(bool x) => x ? 1 : 0;
        int win = 2 + I(a >= 4) + I(a >= 6) + I(b >= 4) - I(a <= -4) - I(a <= -6);
        int lose = 1 + I(a <= 1) + I(a <= -2) + I(a <= -6) - I(a >= 6);
        int both = 1 + I(a <= 3) + I(a <= -4);
        int theyLose = I(a >= -1) + I(a >= 2) + I(b >= 0) + I(b >= 2);
        int theyRun = b >= 4 ? 0 : b >= 2 ? 1 : b >= 0 ? 2 : b == -1 ? 3 : b >= -3 ? 4 : 5;
        int youRun = b >= -1 ? 1 : 0;
        if (b <= -4)
        {
            if (win >= 1) win--;
            else both--;
        }
        if (player.Owns(CreatureModifierId.Ambush) && enemy.speed < player.power) { win += theyRun; theyRun = 0; }
        if (enemy.Owns(CreatureModifierId.Ambush) && player.speed < enemy.power) { lose += youRun; youRun = 0; }
        if (player.Owns(CreatureModifierId.Stubborn)) { win += youRun; youRun = 0; }
        if (enemy.Owns(CreatureModifierId.Stubborn)) { lose += theyRun; theyRun = 0; }
        int youLose = 1;
        // An early fight cannot kill the player.
        if (sceneMoveCount <= 4) { youLose = lose + 1; lose = 0; }
        return (win, lose, both, theyLose, youLose, theyRun, youRun);
    }

    public static List<SpinWheelOption> GetFightOptions(CreatureData player, CreatureData enemy, int sceneMoveCount)
    {
        var c = FightCounts(player, enemy, sceneMoveCount);
        int theyLoseAmt = 30 + player.theyLoseFoodBonus, youLoseAmt = 30 + enemy.theyLoseFoodBonus;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return
        [
            new(Colors.green, c.win, "Win", SpinEffect.Win),
            new(Colors.red, c.lose, "Lose", SpinEffect.Lose),
            new(Colors.yellow, c.both, "Both -20 Food", SpinEffect.BothLoseFood, 20),
            new(Colors.blue, c.theyLose, string.Format(inv, "They Lose -{0} Food", theyLoseAmt), SpinEffect.TheyLoseFood, theyLoseAmt),
            new(Colors.orange, c.youLose, string.Format(inv, "You Lose -{0} Food", youLoseAmt), SpinEffect.YouLoseFood, youLoseAmt),
            new(Colors.mint, c.theyRun, "They Run Away", SpinEffect.TheyRun),
            new(Colors.purple, c.youRun, "You Run Away", SpinEffect.YouRun),
        ];
    }
}
