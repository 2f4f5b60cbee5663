/*
 * Trains a character model by counting: the Teach overloads add to shared tables, and ToModel
 * turns the counts into shares. Each table pairs a key list, which holds the order, with a
 * dictionary, which holds the counts; CountStart and CountNext keep the two in step. ToModel
 * leaves the counts in place, so teaching can go on after it.
 */
namespace SevenAges.Game.Galaxy;

/// <summary>
/// Counts, over a list of words, which character follows each run of <c>order</c> characters, and which
/// runs start words. Every table keeps first-seen order, which the model's draws walk.
/// </summary>
public class MarkovModelBuilder
{
    readonly int _order;
    readonly List<string> startKeys = new();
    readonly Dictionary<string, int> _startingStrings = new(StringComparer.Ordinal);
    readonly List<string> contextKeys = new();
    readonly Dictionary<string, (List<string> keys, Dictionary<string, int> counts)> _productions = new(StringComparer.Ordinal);

    public MarkovModelBuilder(int order) => _order = order;

    public MarkovModelBuilder Teach(IEnumerable<string> words)
    {
        foreach (var w in words) Teach(w);
        return this;
    }

    public MarkovModelBuilder Teach(string word)
    {
        var w = word.ToLowerInvariant();
        // A word no longer than the order is its own start and context, followed only by the end
        // mark "": with order 3, "sol" counts sol then "".
        if (w.Length <= _order)
        {
            CountStart(w);
            CountNext(w, "");
            return this;
        }
        // The bound includes the last full run so the word's end is counted too: with order 3,
        // "vega" gives veg then "a", and ega then "".
        for (int s = 0; s <= w.Length - _order; s++)
        {
            var g = w.Substring(s, _order);
            if (s == 0) CountStart(g);
            int next = s + _order;
            CountNext(g, next < w.Length ? w[next].ToString() : "");
        }
        return this;
    }

    void CountStart(string s)
    {
        if (_startingStrings.TryGetValue(s, out int c)) _startingStrings[s] = c + 1;
        else { _startingStrings[s] = 1; startKeys.Add(s); }
    }

    void CountNext(string context, string next)
    {
        if (!_productions.TryGetValue(context, out var table))
        {
            table = (new List<string>(), new Dictionary<string, int>(StringComparer.Ordinal));
            _productions[context] = table;
            contextKeys.Add(context);
        }
        // A key joins the list only on its first count; listed twice, it would be summed twice in
        // Normalise.
        if (table.counts.TryGetValue(next, out int c)) table.counts[next] = c + 1;
        else { table.counts[next] = 1; table.keys.Add(next); }
    }

    public MarkovModel ToModel()
    {
        var starts = Normalise(startKeys, _startingStrings);
        var productions = new Dictionary<string, (string, float)[]>(StringComparer.Ordinal);
        foreach (var k in contextKeys)
        {
            var t = _productions[k];
            productions[k] = Normalise(t.keys, t.counts);
        }
        return new MarkovModel(_order, starts, productions);
    }

    /// <summary>
    /// Divides each count by the table's sum, so counts 3 and 1 become 0.75 and 0.25. The float
    /// cast prevents integer division, and no keys give an empty array.
    /// </summary>
    static (string, float)[] Normalise(List<string> keys, Dictionary<string, int> counts)
    {
        int sum = 0;
        foreach (var k in keys) sum += counts[k];
        var result = new (string, float)[keys.Count];
        for (int i = 0; i < keys.Count; i++) result[i] = (keys[i], counts[keys[i]] / (float)sum);
        return result;
    }
}
