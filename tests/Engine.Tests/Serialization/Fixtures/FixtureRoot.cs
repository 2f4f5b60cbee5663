/*
 * Gathers the member shapes a save has to carry: primitives, enums, vectors, nullables, arrays,
 * nested lists, dictionaries and sets, as fields and as properties. FixtureFactory.Full fills it,
 * and the tests compare its bytes or read back single members such as count, names and grid.
 */
using System.Numerics;

namespace SevenAges.Engine.Tests.Serialization;

/// <summary>Every kind of member the game's models hold.</summary>
[Serializable]
public class FixtureRoot : FixtureBase
{
    /// <summary>
    /// Static, so it belongs to the type and not to an instance in the graph.
    /// </summary>
    public static int notSaved = 5;

    public int count;
    public long big;
    public float ratio;
    public double precise;
    public bool flag;
    public string? text;
    public uint taps;
    public byte small;
    public short shortValue;
    public ulong huge;
    public char letter;
    public FixtureKind kind;
    public FixtureSmall level;
    public Vector2 position;
    public Vector3 scale;
    public Color tint;
    [NonSerialized] public int transient;

    public int level2 { get; set; }
    public FixtureChild? child { get; set; }
    public List<string> names { get; set; } = new();
    public int readOnlyOutside { get; private set; }

    /// <summary>
    /// Full points this at the same object as child, which puts a shared reference in the graph.
    /// </summary>
    public FixtureChild? sameChild;
    public List<int> numbers = new();
    public List<FixtureChild> childList = new();
    public List<FixtureKind> kindList = new();
    public List<List<int>> nested = new();
    public Dictionary<int, bool> done = new();
    public Dictionary<string, bool> seen = new();
    public Dictionary<string, FixtureChild?> byName = new();
    /// <summary>
    /// Keys are hashed and compared by a custom comparer, so the dictionary carries an object
    /// besides its entries.
    /// </summary>
    public Dictionary<FixtureKind, int> stock = new(new FixtureKindComparer());
    public Dictionary<string, int> emptyMap = new();
    public HashSet<string> tags = new();
    public HashSet<int> ids = new();
    public int[] perStage = new int[8];
    public bool[] unlocked = new bool[8];
    public float[] times = new float[8];
    public uint[] tapCount = new uint[8];
    public string?[] labels = [];
    public FixtureChild?[] grid = [];
    public FixtureKind[] kinds = [];
    public Vector2[] points = [];
    /// <summary>
    /// Null until assigned, unlike the arrays above, which start out allocated.
    /// </summary>
    public int[]? missingArray;
    public int? maybeSize;
    public FixtureKind? maybeKind;
    public Vector2? maybeSpot;
    public float? maybeNone;
    public List<int?> maybeList = new();

    public void SetReadOnlyOutside(int v) => readOnlyOutside = v;
}
