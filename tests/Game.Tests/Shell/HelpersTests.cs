/*
 * Checks small engine helpers against results worked out by hand: vectors, bounds, dictionaries,
 * scene objects, remapping and weighted choice. The tests stand alone and build their own data,
 * but some reach shared state, such as the global random generator or the log, so the class sits
 * in a collection whose tests do not run beside one another. Float results that pass through
 * trigonometry are compared to a few decimals, the rest exactly.
 */
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Tests.Shell;

[Collection(OneAtATimeCollection.Name)]
public class HelpersTests
{
    [Fact]
    public void VectorHelpers()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(9, 2, 3), v.SetX(9));
        Assert.Equal(new Vector3(5, 6, 3), v.Set(new Vector2(5, 6)));
        Assert.Equal(new Vector3(2, 3, 4), v.Add(1f));
        Assert.Equal(new Vector2(1, 7), new Vector2(1, 2).AddY(5));
        // A positive angle turns counter-clockwise, taking (1, 0) to (0, 1). Five decimals are
        // compared because the cosine of 90 degrees does not come out as exactly zero in floats.
        var r = new Vector2(1, 0).Rotate(90);
        Assert.Equal(0f, r.X, 5);
        Assert.Equal(1f, r.Y, 5);
        Assert.Equal(new Vector2(0, -1), new Vector3(1, 0, 0).PerpendicularRight());
        // The result has length 1 whatever the input's length: (2, 0, 0) gives (0, 1), not (0, 2).
        // A zero vector has no direction and must give zero instead of NaN.
        Assert.Equal(new Vector2(0, 1), new Vector3(2, 0, 0).PerpendicularLeft());
        Assert.Equal(Vector2.Zero, Vector3.Zero.PerpendicularLeft());
        Assert.Equal(new Vector2(3, 0), VectorExtensions.NearestPointOnLine(Vector2.Zero, new Vector2(5, 0), new Vector2(3, 4)));
    }

    /// <summary>
    /// Sizes are compared without their sign, which the kept component retains: (1, -3, 2) becomes
    /// (0, -3, 0). A tie for the largest leaves the whole vector as it was, so (1, 2, 2) also keeps
    /// its 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 1, 1, 0)]
    [InlineData(2, 1, 0, 2, 0, 0)]
    [InlineData(1, -3, 2, 0, -3, 0)]
    [InlineData(0, 1, -4, 0, 0, -4)]
    [InlineData(1, 2, 2, 1, 2, 2)]
    public void StraightenKeepsTheStrictlyLargest(float x, float y, float z, float ex, float ey, float ez) =>
        Assert.Equal(new Vector3(ex, ey, ez), new Vector3(x, y, z).Straighten());

    /// <summary>
    /// Counter-clockwise is positive and exactly opposite vectors give +180. A target slightly
    /// below the negative x axis flips the sign: 0.0001 down is about 0.00573 degrees, hence
    /// -179.99427.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 1, 90)]
    [InlineData(0, 1, 1, 0, -90)]
    [InlineData(1, 0, -1, 0, 180)]
    [InlineData(1, 0, -1, -0.0001f, -179.99427f)]
    public void AngleBetweenIsSigned(float sx, float sy, float tx, float ty, float expected) =>
        Assert.Equal(expected, VectorExtensions.GetAngleBetween(new Vector2(sx, sy), new Vector2(tx, ty)), 3);

    [Fact]
    public void SwirlTurnsAboutTheAxis()
    {
        var p = new Vector3(1, 0, 0); // length 1: the angle is the amount
        var s = p.Swirl(Vector3.UnitZ, 90);
        Assert.Equal(0f, s.X, 5);
        Assert.Equal(1f, s.Y, 5);
    }

    [Fact]
    public void BoundsOfPoints()
    {
        // X runs from 0 to 4 and Y from -2 to 2, giving centre (2, 0) and size (4, 4). The points'
        // Z values of 5 and -1 are dropped.
        var b = new[] { new Vector3(0, 0, 5), new Vector3(4, 2, -1), new Vector3(2, -2, 0) }.GetBounds();
        Assert.Equal(new Vector3(2, 0, 0), b.center);
        Assert.Equal(new Vector3(4, 4, 0), b.size);
        Assert.True(b.ContainsBounds(new Bounds(new Vector3(1, 0, 0), new Vector3(1, 1, 0))));
        // This box is centred on the right edge, x = 4, so part of it sticks out: overlapping does
        // not count as containing.
        Assert.False(b.ContainsBounds(new Bounds(new Vector3(4, 0, 0), new Vector3(1, 1, 0))));
    }

    [Fact]
    public void DictionaryHelpers()
    {
        var map = new Dictionary<string, int>();
        map.AddOrUpdate("a", 5, old => throw new InvalidOperationException("not called on a missing key"));
        // On a present key the 99 is ignored and the callback gets the old value, so 5 becomes 6.
        map.AddOrUpdate("a", 99, old => old + 1);
        Assert.Equal(6, map["a"]);
        Assert.Equal(0, map.TryGet("missing"));
        Assert.Null(new Dictionary<int, string>().TryGet(3));
        // A missing key gives the type's default, and for this enum that is Gold. The result alone
        // cannot tell a missing entry from a stored Gold.
        Assert.Equal(GameResourceType.Gold, new Dictionary<int, GameResourceType>().TryGet(1));

        using var log = new LogCapture();
        new Dictionary<int, float> { [3] = 1.5f, [1] = 2f }.LogKeyValues("Costs");
        // The title and the pairs form one message, sorted by key even though 3 was inserted
        // before 1.
        Assert.Contains("Costs\n1=2\n3=1.5", log.Of(LogLevel.Info));
    }

    [Fact]
    public void SceneObjectHelpers()
    {
        using var world = new World();
        var root = new GameObject("Root");
        var first = GameObject.NewChild("First", root.transform);
        var deep = GameObject.NewChild("Target", first.transform);
        GameObject.NewChild("Target", root.transform);
        // The search goes down each branch before moving to the next child, so the Target below
        // First wins over the one directly under the root. The starting object itself is not
        // searched.
        Assert.Same(deep, root.FindInChildren("Target"));
        Assert.Null(root.FindInChildren("Root"));

        root.ActivateChildren(false);
        Assert.All(root.transform.Children, c => Assert.False(c.gameObject.activeSelf));

        root.DestroyChildren(false);
        Assert.Equal(2, root.transform.childCount); // until the end of the frame
        // Deferred destruction only takes effect when the world steps; passing true, as below,
        // removes the children at once.
        world.Step();
        Assert.Equal(0, root.transform.childCount);
        GameObject.NewChild("X", root.transform);
        root.DestroyChildren(true);
        Assert.Equal(0, root.transform.childCount);
    }

    /// <summary>
    /// Input beyond the source range is carried on in proportion: 15 on 0..10 lands at 150 on
    /// 0..100. The target range may also run downwards, as from 1 to -1.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 0f, 100f, 50f)]
    [InlineData(15f, 0f, 10f, 0f, 100f, 150f)]
    [InlineData(0f, 0f, 10f, 1f, -1f, 1f)]
    public void RemapIsNotClamped(float x, float a, float b, float c, float d, float expected) =>
        Assert.Equal(expected, Utils.Remap(x, a, b, c, d), 5);

    [Fact]
    public void ProbabilityTableTakesOneDrawAndWalksInOrder()
    {
        // The weights add up to 0.85 and are not scaled to 1: a draw of 0.27 gives "b", though
        // scaling would stretch the share of "a" to about 0.29.
        var table = new ProbabilityTable<string>();
        table.Add("a", 0.25f);
        table.Add("b", 0.5f);
        table.Add("c", 0.1f);
        for (int seed = 0; seed < 40; seed++)
        {
            SevenAges.Engine.Random.InitState(seed);
            float u = new RandomGenerator(seed).Range(0f, 1f);
            string expected = u < 0.25f ? "a" : u < 0.75f ? "b" : "c"; // past 0.85 the last value
            Assert.Equal(expected, table.GetNext());
            // A fresh replica stepped once must match the global state, which shows that a pick
            // costs exactly one draw.
            var rep = new RandomGenerator(seed);
            rep.NextUInt();
            Assert.Equal(rep.state, SevenAges.Engine.Random.state);
        }
    }
}
