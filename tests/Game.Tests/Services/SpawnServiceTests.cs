/*
 * Checks where SpawnService puts its objects, in a scene made by GameSceneBuilder. Random places
 * are checked by replay: the global generator is seeded, the objects are spawned, then the same
 * seed is set again and the test draws the expected numbers itself. The count, order and range of
 * the draws are therefore part of the contract, and one extra draw in the spawner would shift the
 * positions after it.
 */
using System.Numerics;
using SevenAges.Engine;
using GlobalRandom = SevenAges.Engine.Random;

namespace SevenAges.Game.Tests.Services;

public class SpawnServiceTests : IDisposable
{
    readonly World world = new();
    readonly GameScene scene;
    readonly SpawnService spawner;
    readonly ObjectPool pool;
    readonly GameObject template = GameObject.NewTemplate("Atom");

    /// <summary>
    /// The context and the pool are there to fetch only once the scene is built. The pool comes
    /// from the scene's own object, so the counts below also show that the spawner uses that one.
    /// </summary>
    public SpawnServiceTests()
    {
        Assets.Clear();
        scene = GameSceneBuilder.Build(world);
        spawner = Context.Of(world)!.injectionBinder.GetInstance<SpawnService>()!;
        pool = scene.gameSystems.GetComponent<ObjectPool>()!;
    }

    public void Dispose()
    {
        Assets.Clear();
        world.Dispose();
    }

    [Fact]
    public void RectangleSpawnsDrawXThenYInsideThePaddedArea()
    {
        pool.CreatePool(template, 0);
        var area = (RectTransform)GameObject.NewRect("Area").transform;
        area.sizeDelta = new Vector2(20, 10);
        area.localPosition = new Vector3(100, 0, 0);
        var parent = new GameObject("Atoms").transform;
        var seen = new List<GameObject>();

        GlobalRandom.InitState(42);
        spawner.SpawnObjects(template, 5, area, parent, 1f, seen.Add, 2f);

        GlobalRandom.InitState(42);
        Assert.Equal(5, seen.Count);
        foreach (var o in seen)
        {
            // The area is 20 by 10 around (100, 0), so x spans 90 to 110 and y -5 to 5. The
            // padding of 1 comes off every side, leaving 91 to 109 and -4 to 4.
            float x = GlobalRandom.Range(91f, 109f);
            float y = GlobalRandom.Range(-4f, 4f);
            Assert.Equal(new Vector3(x, y, 2f), o.transform.localPosition);
            Assert.Same(parent, o.transform.parent);
        }
        Assert.Equal(5, pool.CountSpawned(template));
    }

    [Fact]
    public void RingSpawnsUseOnePointInCircleDrawEach()
    {
        GlobalRandom.InitState(7);
        var seen = new List<GameObject>();
        spawner.SpawnObjects(template, 3, 25f, 50f, new Vector2(1, 1), null, seen.Add);
        GlobalRandom.InitState(7);
        foreach (var o in seen)
        {
            // Takes the radii and centre given to the spawner, once per object and in the order
            // the callback saw them.
            var p = RandomExtensions.RandomPointInCircle(25f, 50f, new Vector2(1, 1));
            Assert.Equal(new Vector3(p, 0), o.transform.position);
        }
    }

    [Fact]
    public void SpawnTemplateMakesAnUnpooledCopyKeepingItsWorldPose()
    {
        Assets.Register("Archetypes/test/rock", template);
        var parent = new GameObject("Holder");
        parent.transform.localPosition = new Vector3(10, 0, 0);
        GameObject? made = null;
        var copy = spawner.SpawnTemplate("Archetypes/test/rock", parent.transform, new Vector2(3, 4), o => made = o);
        Assert.NotNull(copy);
        Assert.Same(copy, made);
        // The holder stands at x = 10, so keeping the world position means a local x of -7. A
        // position taken as local would put the copy at x = 13.
        Assert.Equal(new Vector3(3, 4, 0), copy!.transform.position);
        Assert.Same(parent.transform, copy.transform.parent);
        Assert.False(pool.IsSpawned(copy));
    }
}
