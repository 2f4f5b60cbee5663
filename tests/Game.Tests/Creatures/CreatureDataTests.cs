/*
 * Checks the rules of creature data without a running scene: the catalogue of adaptations, which
 * of them are offered at a given move, what gaining or losing one does to the numbers, who can
 * run, and what passes on to the next creature. Fresh builds a creature and Model builds the run's
 * history, and Offer joins the two into a list of ids to compare. Offers depend on a seed handed
 * in, so expected results can be repeated.
 */
using SevenAges.Game.Creatures;
using static SevenAges.Game.Creatures.CreatureModifierId;

namespace SevenAges.Game.Tests.Creatures;

/// <summary>
/// xUnit does not run tests of one collection in parallel. That matters here because a test seeds
/// the global random generator and compares its state, which another test could disturb in between.
/// </summary>
[Collection(OneAtATimeCollection.Name)]
public class CreatureDataTests
{
    /// <summary>
    /// Adaptations are gained through AddMod in the order given, on top of the Omnivore and
    /// SmallBody that Reset leaves. The order counts, since a higher tier takes out the lower one
    /// already held.
    /// </summary>
    static CreatureData Fresh(params CreatureModifierId[] gained)
    {
        var c = new CreatureData();
        c.Reset();
        foreach (var id in gained) c.AddMod(CreatureModifier.allModifiers[id], false);
        return c;
    }

    static StageFourDataModel Model(int runs = 0, int children = 0) => new() { runsCompleted = runs, totalChildCount = children };

    /// <summary>
    /// The default limit of 99 is above the 68 adaptations in the catalogue, so a test sees the
    /// whole filtered list; a limit of 3 gives the cards of a real choice.
    /// </summary>
    static List<CreatureModifierId> Offer(CreatureData c, StageFourDataModel m, int move, int seed = 11, int limit = 99) =>
        c.getAvailableMods(m, move, seed, limit, false, false).Select(x => x.id).ToList();

    [Fact]
    public void TheCatalogueKeepsItsOrderAndItsTexts()
    {
        Assert.Equal(68, CreatureModifier.ordered.Count);
        Assert.Equal(TribalNature, CreatureModifier.ordered[0].id);
        Assert.Equal(Climbing, CreatureModifier.ordered[^1].id);
        // The enum has one value more than the catalogue, and the next check requires IsKnown to
        // agree with the catalogue for that value as well.
        Assert.Equal(68, Enum.GetValues<CreatureModifierId>().Length - 1);
        Assert.All(Enum.GetValues<CreatureModifierId>(), id => Assert.Equal(CreatureModifier.allModifiers.ContainsKey(id), CreatureModifier.IsKnown(id)));
        Assert.False(CreatureModifier.IsKnown((CreatureModifierId)999));
        Assert.Equal("Power +1.  Food Consumption +2", CreatureModifier.allModifiers[TailClub].descrip);
        Assert.Equal("Convert \"You run away\" to \"Win\" in combat.", CreatureModifier.allModifiers[Stubborn].descrip);
        // The third tier asks for Cardio and not Cardio2, which decides the offers tested in
        // CardioThreeIsOfferedOnlyOverCardioItself.
        Assert.Equal([Cardio], CreatureModifier.allModifiers[Cardio3].prereqMods);
        Assert.Equal((6, 6), (CreatureModifier.allModifiers[Cardio3].speedChange, CreatureModifier.allModifiers[Cardio3].foodConsumptionChange));
        Assert.Equal("Art/stage4/parts/icons/stage_4_icon", CreatureModifier.modifierIcons[CreatureModifierType.StageProgression]);
    }

    [Fact]
    public void AFreshCreaturesFirstOfferHoldsOnlyWhatItMayGainAtMoveSeven()
    {
        var c = Fresh();
        Assert.Equal([Omnivore, SmallBody], c.modifiers);
        var offered = Offer(c, Model(), 7).Select(id => CreatureModifier.allModifiers[id]).ToList();
        Assert.NotEmpty(offered);
        Assert.DoesNotContain(offered, m => m.id is Omnivore or SmallBody or Hunter or LongNeck or EnhancedGenome);
        Assert.DoesNotContain(offered, m => m.type == CreatureModifierType.StageProgression);
        // Adaptations whose threshold drops with completed runs are left out of this check,
        // because appearsAfter alone does not decide when they come.
        Assert.DoesNotContain(offered, m => m.appearsAfter > 7 && !m.reduceAppearsAfterByRuns);
        Assert.Equal(3, c.getAvailableMods(Model(), 7, 11, 3, false, false).Length);
    }

    [Fact]
    public void AnOfferIsRepeatableAndLeavesTheGlobalGeneratorAsItWas()
    {
        var c = Fresh();
        SevenAges.Engine.Random.InitState(99);
        var before = SevenAges.Engine.Random.state;
        var first = Offer(c, Model(), 14, seed: 123);
        // An offer may use the global generator only if it puts the state back, otherwise looking
        // at cards would change later random results. The second call starts from another global
        // seed and must still give the same list.
        Assert.Equal(before, SevenAges.Engine.Random.state);
        SevenAges.Engine.Random.InitState(5);
        Assert.Equal(first, Offer(c, Model(), 14, seed: 123));
        Assert.NotEqual(first, Offer(c, Model(), 14, seed: 124));
    }

    // moves, runs completed: whether Tribal Nature passes the filter once a child was released
    [Theory]
    [InlineData(16, 0, false)]
    [InlineData(17, 0, true)]
    [InlineData(14, 3, false)]
    [InlineData(15, 3, true)]
    public void TribalNatureComesEarlierWithCompletedRuns(int move, int runs, bool offered)
    {
        // The first possible move is 17 with no completed runs and 15 with three, and each pair of
        // rows sits on both sides of that edge. Without a released child even move 40 is not
        // enough.
        Assert.Equal(offered, Offer(Fresh(), Model(runs, children: 1), move).Contains(TribalNature));
        Assert.DoesNotContain(TribalNature, Offer(Fresh(), Model(runs, children: 0), 40));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AfterFiveRunsTribalNatureIsAlwaysTheFirstCard(int seed)
    {
        // Three seeds with a limit of 3 show that the place at the front does not come from a
        // lucky shuffle.
        var offer = Offer(Fresh(), Model(runs: 5, children: 1), 20, seed, 3);
        Assert.Equal(TribalNature, offer[0]);
    }

    [Fact]
    public void TiersReplaceTheirLowerTiersAndTheClampsHold()
    {
        var c = Fresh(MediumBody);
        Assert.Equal(3, c.power);
        c.AddMod(CreatureModifier.allModifiers[LargeBody], false);
        Assert.Equal(5, c.power);
        Assert.Equal([Omnivore, LargeBody], c.modifiers);
        Assert.Equal((3, 150), (c.speed, c.maxFood));

        var lean = Fresh();
        // The adaptation takes 5 off the consumption, but 4 - 5 is held at 1. Removing it adds 5
        // to that 1 and gives 6, not the earlier 4, so a clamped change is not undone exactly.
        // Food is cut from 90 to the new capacity of 75 and stays there when the capacity returns
        // to 100.
        lean.foodConsumption = 4;
        lean.food = 90;
        lean.AddMod(CreatureModifier.allModifiers[LeanMetabolism], false);
        Assert.Equal((1, 75, 75), (lean.foodConsumption, lean.maxFood, lean.food));
        lean.RemoveMod(CreatureModifier.allModifiers[LeanMetabolism]);
        Assert.Equal((6, 100, 75), (lean.foodConsumption, lean.maxFood, lean.food));
    }

    [Theory]
    [InlineData(SwiftLegs)]
    [InlineData(Climbing)]
    public void GainingAMediumBodyDropsWhatExcludesIt(CreatureModifierId owned)
    {
        var c = Fresh(Herbivore, QuickLegs, SpeedyLegs, owned);
        Assert.Contains(owned, c.modifiers);
        // Only the adaptation under test may clash: QuickLegs and SpeedyLegs must not be reported.
        Assert.Equal([owned], c.GetIncompatibleMods(MediumBody));
        c.AddMod(CreatureModifier.allModifiers[MediumBody], false);
        Assert.DoesNotContain(owned, c.modifiers);
    }

    [Fact]
    public void CardioThreeIsOfferedOnlyOverCardioItself()
    {
        Assert.Contains(Cardio3, Offer(Fresh(Cardio), Model(), 30));
        // Cardio2 has replaced Cardio, so the prerequisite of Cardio3 is no longer held and the
        // third tier stays out of reach.
        var upgraded = Fresh(Cardio, Cardio2);
        var offer = Offer(upgraded, Model(), 30);
        Assert.DoesNotContain(Cardio, offer);
        Assert.DoesNotContain(Cardio3, offer);
    }

    // player speed, power, ambush; enemy speed, power, ambush: can the player run
    [Theory]
    [InlineData(5, 1, false, 5, 1, false, false)]
    [InlineData(6, 1, false, 5, 1, false, true)]
    [InlineData(6, 1, false, 5, 7, true, false)]
    [InlineData(7, 1, false, 5, 7, true, true)]
    [InlineData(4, 1, false, 5, 1, false, false)]
    public void WhoCanRun(int speed, int power, bool ambush, int enemySpeed, int enemyPower, bool enemyAmbush, bool canRun)
    {
        var p = Fresh(); p.speed = speed; p.power = power;
        // Ambush goes straight into the list and not through AddMod, so the speed and power set
        // above stay as the row gives them.
        if (ambush) p.modifiers.Add(Ambush);
        var e = Fresh(); e.speed = enemySpeed; e.power = enemyPower;
        if (enemyAmbush) e.modifiers.Add(Ambush);
        // The enemy is the first argument and the creature that wants to run the second. Speed 6
        // escapes from 5 but 5 does not, and against the enemy of power 7 with Ambush it takes 7.
        Assert.Equal(canRun, CreatureData.CreatureCanRun(e, p));
        // A dead enemy stops nobody, not even the slow creature of the last row, but a dead player
        // cannot run even from a dead enemy.
        e.dead = true;
        Assert.True(CreatureData.CreatureCanRun(e, p));
        p.dead = true;
        Assert.False(CreatureData.CreatureCanRun(e, p));
    }

    [Fact]
    public void ChildrenAddToTheFoodOfAMove()
    {
        var c = Fresh();
        c.children.Add(new ChildCreatureData());
        c.children.Add(new ChildCreatureData());
        var rules = StageFourRulesProps.Build(0, 0);
        Assert.Equal(26, c.FoodConsumedPerStep(rules));
        // The total falls by 16, not by the 24 that two full cuts of 12 would make, so a child's
        // share stops at a floor.
        c.childFoodConsumptionChange = -12;
        Assert.Equal(10, c.FoodConsumedPerStep(rules));
    }

    [Fact]
    public void WithoutAReleasedChildOnlyPersistentAndInheritedAdaptationsPassOn()
    {
        var c = Fresh(Scavenger, TribalNature);
        // Cardio2 is put in the list without Cardio ever being gained. It is held back at first
        // and passes on only once the saved adaptations name it.
        c.modifiers.Add(Cardio2);
        var model = Model();
        // Saved adaptations follow those the creature passes on itself. TribalNature is in both
        // groups and appears once, and Herbivore comes through although this creature did not gain
        // it.
        Assert.Equal([TribalNature], c.GetModsToPassOn(model, false));
        model.savedCreatureMods = [Cardio2, TribalNature, Herbivore];
        // An upgraded tier comes back although the tier it replaced is gone.
        Assert.Equal([TribalNature, Cardio2, Herbivore], c.GetModsToPassOn(model, false));
    }

    [Fact]
    public void WithAReleasedChildEveryUpgradedTierPassesOnWithOneChildBonus()
    {
        var c = Fresh(Herbivore, LongNeck, MediumBody, LargeBody, LongerNeck, Cardio, Cardio2);
        var model = Model(children: 1);
        // With a single candidate the bonus is the same whatever way it is picked, so the full
        // list can be compared.
        model.childrenBonusMods = [SharpEyesight];
        var passed = c.GetModsToPassOn(model, true);
        Assert.Equal([Herbivore, LargeBody, LongerNeck, Cardio2, SharpEyesight], passed);

        var hunter = Fresh(Carnivore, Hunter, Hunter2);
        model.childrenBonusMods = [Hunter];
        // The bonus is a lower tier of what is passed on: it is not added over it.
        Assert.Equal([Carnivore, Hunter2], hunter.GetModsToPassOn(model, true));
    }
}
