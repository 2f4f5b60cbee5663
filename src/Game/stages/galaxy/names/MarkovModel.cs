using GlobalRandom = SevenAges.Engine.Random;

namespace SevenAges.Game.Galaxy;

/// <summary>Makes words one character at a time from the trained probabilities; one float draw a pick.</summary>
public class MarkovModel
{
    readonly int _order;
    readonly (string, float)[] _startingStrings;
    readonly Dictionary<string, (string, float)[]> _productions;

    public MarkovModel(int order, (string, float)[] startingStrings, Dictionary<string, (string, float)[]> productions)
    {
        _order = order;
        _startingStrings = startingStrings;
        _productions = productions;
    }

    public string Generate()
    {
        var s = "";
        var next = WeightedRandom(_startingStrings);
        while (true)
        {
            s += next;
            if (s.Length < _order) break;
            var context = s.Substring(s.Length - _order);
            if (!_productions.TryGetValue(context, out var pairs)) break;
            next = WeightedRandom(pairs);
            if (next.Length == 0) break;
        }
        return s;
    }

    public static string WeightedRandom((string, float)[] pairs)
    {
        float r = GlobalRandom.Range(0f, 1f);
        foreach (var (text, p) in pairs)
        {
            r -= p;
            if (r <= 0f) return text;
        }
        return pairs.Length > 0 ? pairs[^1].Item1 : "";
    }
}
