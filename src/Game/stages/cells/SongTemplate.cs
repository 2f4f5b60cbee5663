using SevenAges.Engine;

namespace SevenAges.Game.Cells;

/// <summary>
/// A song: its music, tempo and beat templates, played in turn and repeated from the first. The music is
/// rendered the first time it is asked for, so songs cost nothing until chosen. A live copy counts the
/// templates it has played in <see cref="templateIndex"/>.
/// </summary>
public class SongTemplate : Component
{
    /// <summary>Renders the music; shared by the asset and its copies, so it renders once.</summary>
    public SongMusic? music;
    AudioClip? musicClip_;
    public int bpm;
    public BeatTemplate?[]? templates;
    [NonSerialized] public int templateIndex;

    public AudioClip? musicClip
    {
        get => musicClip_ ?? music?.clip;
        set => musicClip_ = value;
    }

    /// <summary>The clip's length in seconds; 0 without a clip.</summary>
    public float length => musicClip?.length ?? 0f;

    /// <summary>Every beat type the templates use; null when there are no templates at all.</summary>
    public HashSet<BeatType>? beatTypesUsed
    {
        get
        {
            if (templates == null) return null;
            var set = new HashSet<BeatType>(BeatTypeComparer.instance);
            foreach (var t in templates)
            {
                if (t == null) continue;
                foreach (var item in t.items)
                    if (item != null) set.Add(item.type);
            }
            return set;
        }
    }
}
