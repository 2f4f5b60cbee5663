using System.Collections.Immutable;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>Looks a dice roll up in ranges; the first range that holds it wins.</summary>
public class DiceProbabilityTable<T> where T : struct
{
    /// <summary>The ranges, fixed when the table is made; none for a table made empty.</summary>
    public readonly ImmutableArray<DiceProbEntry<T>> table;

    public DiceProbabilityTable() { }
    public DiceProbabilityTable(params DiceProbEntry<T>[]? table) => this.table = table == null ? default : [.. table];

    public T Get(int roll)
    {
        if (table.IsDefault)
        {
            Log.Warning("Missing probability table");
            return default;
        }
        foreach (var e in table)
            if ((e.min == null || roll >= e.min) && (e.max == null || roll <= e.max)) return e.value;
        return default;
    }
}
