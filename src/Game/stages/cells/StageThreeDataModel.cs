using System.Collections.Immutable;

namespace SevenAges.Game;

/// <summary>Stage 3's saved model: the next song, one record per beat type, and the creature lives earned.</summary>
// Keeps the game's namespace: saves name this type by its full name.
[Serializable]
[Singleton]
public partial class StageThreeDataModel
{
    /// <summary>The song to play next; the engine clamps it to the last song.</summary>
    public int songIndex;
    public int livesEarned;
    /// <summary>Points collected toward the next creature life.</summary>
    public int creatureLifeAccum;
    /// <summary>One record per type, in the order the stage visits them.</summary>
    public Dictionary<BeatType, BeatTypeData> beatData = NewBeatData();

    /// <summary>The order in which the types are visited: tutorials, bonus unlocks.</summary>
    public static readonly ImmutableArray<BeatType> visitOrder = [BeatType.Single, BeatType.Slide, BeatType.Multi, BeatType.SlideReverse, BeatType.Double];

    public static Dictionary<BeatType, BeatTypeData> NewBeatData()
    {
        var map = new Dictionary<BeatType, BeatTypeData>(BeatTypeComparer.instance);
        foreach (var t in visitOrder) map[t] = new BeatTypeData();
        return map;
    }

    /// <summary>
    /// After a load: a negative song index reads as 0, and a map that lacks a type (or is out of the visit
    /// order, or lost its comparer) is rebuilt in order, keeping the records it had.
    /// </summary>
    public void Repair()
    {
        if (songIndex < 0) songIndex = 0;
        var old = beatData;
        bool ok = old != null && old.Count == visitOrder.Length && old.Comparer is BeatTypeComparer;
        if (ok)
        {
            int i = 0;
            foreach (var kv in old!)
                if (kv.Key != visitOrder[i++] || kv.Value == null) { ok = false; break; }
        }
        if (ok) return;
        var map = new Dictionary<BeatType, BeatTypeData>(BeatTypeComparer.instance);
        foreach (var t in visitOrder)
            map[t] = old != null && old.TryGetValue(t, out var d) && d != null ? d : new BeatTypeData();
        beatData = map;
    }
}
