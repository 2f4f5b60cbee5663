/*
 * Tests what a creature eats, what a move costs and which body is drawn. The feeding tests use a
 * bare World with creatures made by View, so the numbers come from the data alone, while the last
 * test needs a full rig because it looks at body parts and children in the scene. Eat, Forage and
 * MoveForward are called on the view and change the data behind it, which is what most checks
 * read.
 */
using SevenAges.Engine;
using SevenAges.Game.Creatures;
using static SevenAges.Game.Creatures.CreatureModifierId;

namespace SevenAges.Game.Tests.Creatures;

public class FeedingTests
{
    /// <summary>
    /// Food starts at 10, well below the capacity of 100, so that a meal shows in full. The world
    /// has to be made current before this is called, because the creature is a new object in it.
    /// </summary>
    static Creature View(World world, params CreatureModifierId[] mods)
    {
        var data = new CreatureData();
        data.Reset();
        data.food = 10;
        foreach (var id in mods) data.AddMod(CreatureModifier.allModifiers[id], true);
        var view = new GameObject("Creature").AddComponent<Creature>();
        view.data = data;
        return view;
    }

    // diet, food in the scene, enemy power (0 = none): food eaten, type eaten
    [Theory]
    [InlineData(Herbivore, CFoodType.Grass | CFoodType.Bushes, 0, 15, CFoodType.Grass)]
    [InlineData(Herbivore, CFoodType.Bushes, 0, 25, CFoodType.Bushes)]
    [InlineData(Omnivore, CFoodType.TallTrees, 0, 0, CFoodType.None)]
    [InlineData(Omnivore, CFoodType.Bushes, 0, 0, CFoodType.None)]
    [InlineData(Carnivore, CFoodType.Grass, 3, 50, CFoodType.None)]
    [InlineData(Omnivore, CFoodType.Grass, 3, 40, CFoodType.None)]
    [InlineData(Herbivore, CFoodType.Grass, 3, 15, CFoodType.Grass)]
    public void EachDietEatsTheFirstFoodItCan(CreatureModifierId diet, CFoodType food, int enemyPower, int eaten, CFoodType type)
    {
        using var world = new World();
        world.MakeCurrent();
        var eater = View(world, diet);
        Creature? carcass = null;
        if (enemyPower > 0)
        {
            carcass = View(world);
            // Power decides how much meat there is: at 3, a carnivore gets 50 and an omnivore 40,
            // while a herbivore leaves the carcass and takes 15 from the grass. The row with both
            // plants gives 15 as well, so grass comes before the richer bushes.
            carcass.data!.power = enemyPower;
            carcass.data.dead = true;
        }
        var result = eater.Eat(food, carcass);
        Assert.Equal((eaten, type), (result.foodEaten, result.foodTypeEaten));
        // The null check on the right keeps rows without a carcass from passing as a match, since
        // there both sides of the comparison are null.
        Assert.Equal(diet != Herbivore && carcass != null, result.creatureEaten == carcass && carcass != null);
        Assert.Equal(10 + eaten, eater.data!.food);
        var scene = new CreatureSceneData { groundFood = food, enemyCreatureData = carcass?.data };
        // A carcass in the scene is all that counts: a herbivore beside one is not offered the grass.
        Assert.Equal(eaten > 0 && !(diet == Herbivore && carcass != null), eater.CanEat(scene));
    }

    [Fact]
    public void TheEatBonusRoundsUpAndFoodStopsAtTheCapacity()
    {
        using var world = new World();
        world.MakeCurrent();
        var carnivore = View(world, Carnivore);
        // The bonus of 0.2 lifts the 50 for a carcass of power 3 to 60. The second meal would take
        // 95 to 155 and is cut to 100.
        carnivore.data!.eatBonus = 0.2f;
        var carcass = View(world);
        carcass.data!.power = 3;
        Assert.Equal(60, carnivore.Eat(CFoodType.None, carcass).foodEaten);
        carnivore.data.food = 95;
        carnivore.Eat(CFoodType.None, carcass);
        Assert.Equal(100, carnivore.data.food);
        // This test never marks the other creature as dead. Eat takes it all the same, but CanEat
        // must refuse while the enemy in the scene is alive.
        var living = new CreatureSceneData { groundFood = CFoodType.Grass, enemyCreatureData = carcass.data };
        Assert.False(View(world).CanEat(living));
    }

    [Fact]
    public void AMoveCostsTheChildrenTooAndForagingGivesJustEnoughForOneMore()
    {
        using var world = new World();
        world.MakeCurrent();
        var c = View(world);
        // A move with two children costs 26. Foraging from 12 gives 26 - 12 + 1 = 15, so the first
        // move leaves exactly 1 and the second cannot be paid and kills the creature.
        c.data!.food = 12;
        c.data.children.Add(new ChildCreatureData());
        c.data.children.Add(new ChildCreatureData());
        Assert.Equal(15, c.Forage());
        Assert.Equal(27, c.data.food);
        c.MoveForward();
        Assert.Equal(1, c.data.food);
        Assert.All(c.data.children, k => Assert.Equal(1, k.age));
        Assert.False(c.data.dead);
        c.MoveForward();
        Assert.True(c.data.dead);
    }

    [Fact]
    public void BodiesFollowTheAdaptationsAndAFifthChildSitsWhereTheFirstDid()
    {
        using var rig = new StageFourRig();
        var view = rig.manager.scene!.creature;
        Assert.Equal("small/quadraped/body", view.bodyDisplay!.name);
        foreach (var id in new[] { Herbivore, LongNeck, MediumBody, LargeBody, LongerNeck })
            rig.creature.AddMod(CreatureModifier.allModifiers[id], true);
        // The adaptations were added to the data directly, so the view has to be told to pick its
        // body again. The size follows the highest tier, and LongerNeck selects the tall body
        // until Bipedalism changes the shape.
        view.UpdateDisplay(false);
        Assert.Equal("large/quadraped/tall body", view.bodyDisplay!.name);
        rig.creature.AddMod(CreatureModifier.allModifiers[Bipedalism], true);
        view.UpdateDisplay(false);
        Assert.Equal("large/biped/body", view.bodyDisplay!.name);

        // HaveAKid returns the child's data and the test adds it to the creature. The two seconds
        // of frames give the view time to show all five and let them grow to their resting scale.
        for (int i = 0; i < 5; i++) rig.creature.children.Add(view.HaveAKid(null, QuickLegs));
        rig.Seconds(2f);
        Assert.Equal(5, view.children.Count);
        // Places repeat after four children, so index 4 shares the spot of index 0.
        Assert.Equal(view.children[0].childObject!.transform.localPosition, view.children[4].childObject!.transform.localPosition);
        Assert.Equal(0.4f, view.children[4].childObject!.transform.localScale.X, 3);
        Assert.All(view.children, k => Assert.Equal(QuickLegs, k.data.bonusModifier));
        Assert.Empty(rig.log.Of(LogLevel.Error));
    }
}
