using System.Globalization;
using System.Text;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Map helpers.</summary>
public static class DictionaryExtentions
{
    /// <summary>Stores update(old) when the key is present (the value is ignored), else adds the value.</summary>
    public static void AddOrUpdate<TKey, TValue>(this IDictionary<TKey, TValue> map, TKey key, TValue value, Func<TValue, TValue> update)
    {
        if (map.TryGetValue(key, out var old)) map[key] = update(old);
        else map.Add(key, value);
    }

    /// <summary>The value, or the type's default when the key is missing.</summary>
    public static TValue? TryGet<TKey, TValue>(this IDictionary<TKey, TValue> map, TKey key) =>
        map.TryGetValue(key, out var v) ? v : default;

    /// <summary>Logs the label, then "key=value" lines ordered by key.</summary>
    public static void LogKeyValues<TKey, TValue>(this IDictionary<TKey, TValue> map, string label)
    {
        var sb = new StringBuilder(label);
        foreach (var kv in map.OrderBy(kv => kv.Key))
            sb.Append('\n').Append(Text(kv.Key)).Append('=').Append(Text(kv.Value));
        Log.Info(sb.ToString());
    }

    static string Text(object? o) => o is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : o?.ToString() ?? "";
}
