/*
 * Builds the filled object graph that the serialization tests save, load and mutate. Full makes
 * two children that point at each other, hangs them in several places of one root, then sets what
 * the initializer cannot reach. The seed shifts only the child ids and the count, so graphs of
 * different seeds have the same shape.
 */
using System.Numerics;

namespace SevenAges.Engine.Tests.Serialization;

public static class FixtureFactory
{
    /// <summary>A root with every saved member away from its default, shared references and a cycle.</summary>
    public static FixtureRoot Full(int seed = 1)
    {
        // With the default seed the ids are 11 and 21 and the root's count is 43.
        var a = new FixtureChild { id = 10 + seed, label = "alpha", weight = 1.5f };
        var b = new FixtureChild { id = 20 + seed, label = "beta", weight = -2f, next = a };
        a.next = b; // a cycle
        a.children.Add(a); // a self reference
        var r = new FixtureRoot
        {
            baseField = 7, baseName = "base",
            count = 42 + seed, big = long.MinValue + 1, ratio = 0.25f, precise = Math.PI, flag = true,
            text = "héllo wörld ✓", taps = uint.MaxValue, small = 200, shortValue = -12345, huge = ulong.MaxValue - 3,
            letter = 'é', kind = FixtureKind.Ore, level = FixtureSmall.High,
            position = new Vector2(1.5f, -2.25f), scale = new Vector3(1, 2, 3), tint = new Color(0.1f, 0.2f, 0.3f, 0.4f),
            level2 = 9, child = a, names = new List<string> { "x", "", "z" },
            sameChild = a,
            numbers = new List<int> { 1, -2, int.MaxValue },
            childList = new List<FixtureChild> { b, a, b },
            kindList = new List<FixtureKind> { FixtureKind.Food, FixtureKind.Wood },
            nested = new List<List<int>> { new() { 1 }, new() },
            done = new Dictionary<int, bool> { [1] = true, [5] = false },
            seen = new Dictionary<string, bool> { ["intro"] = true },
            byName = new Dictionary<string, FixtureChild?> { ["a"] = a, ["none"] = null },
            tags = new HashSet<string> { "t1", "t2" },
            ids = new HashSet<int> { 3, 4 },
            perStage = [0, 1, 2, 3, 4, 5, 6, 7],
            unlocked = [false, true, true, false, false, false, false, true],
            times = [0, 0.5f, 1, float.MaxValue, float.Epsilon, -0f, 6, 7],
            tapCount = [0, 1, 2, 3, 4, 5, 6, uint.MaxValue],
            labels = ["one", null, "three", "one"],
            grid = [a, null, null, null, b, a],
            kinds = [FixtureKind.Wood, FixtureKind.None],
            points = [new Vector2(1, 2), new Vector2(3, 4)],
            missingArray = [5],
            maybeSize = -7, maybeKind = FixtureKind.Food, maybeSpot = new Vector2(0.5f, 8), maybeNone = null,
            maybeList = [3, null, 0],
        };
        // Filled through the indexer, because assigning a new dictionary would drop the comparer
        // that the field initializer gave it.
        r.stock[FixtureKind.Wood] = 100;
        r.stock[FixtureKind.Food] = 3;
        // The property's setter is private, so the value goes in through this method.
        r.SetReadOnlyOutside(11);
        // The field is marked NonSerialized; a value other than 0 lets a saved copy be told from
        // one that skipped it.
        r.transient = 99;
        return r;
    }

}
