using SevenAges.Engine;

namespace SevenAges.Game.Cells;

/// <summary>
/// A few bars of beats laid out on the gameplay rectangle: anchors as children, one item per anchor. A live
/// copy takes items of its own pointing at its own anchors, so marking one playing never touches the asset.
/// </summary>
public class BeatTemplate : Component
{
    /// <summary>Length in quarter notes.</summary>
    public float beatLength;
    public BeatTemplateItem[] items = Array.Empty<BeatTemplateItem>();

    protected override void Awake()
    {
        // The copy shares the asset's item records; give it its own, over its own anchors (same child order).
        var own = new BeatTemplateItem[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item == null) continue;
            var anchor = item.position;
            if (anchor != null && anchor.parent != transform)
            {
                int index = anchor.GetSiblingIndex();
                anchor = index < transform.childCount ? transform.GetChild(index) as RectTransform : null;
            }
            own[i] = item.CopyFor(anchor, anchor?.GetComponent<BezierSpline>());
        }
        items = own;
    }

    /// <summary>How long a beat's window stays open after its moment, in quarter notes at <paramref name="bpm"/>;
    /// <paramref name="cells"/> and <paramref name="blips"/> count the row's cells and the slide's blips.</summary>
    public static float WindowBeats(BeatType type, int cells, int blips, int bpm) => type switch
    {
        BeatType.Single or BeatType.Double => 3f,
        BeatType.Multi => cells + 1,
        BeatType.Slide => blips + 0.65f * bpm / 60f,
        BeatType.SlideReverse => 2 * blips + 0.65f * bpm / 60f,
        _ => 0f,
    };
}
