using SevenAges.Engine;

namespace SevenAges.Game.Cells;

/// <summary>
/// One beat of a template: where it shows (its anchor in the template's layout), its path for slides and
/// rows, its kind and its time in quarter notes from the template's start. <see cref="fired"/> and
/// <see cref="completed"/> belong to one playing of the template; every playing works on a fresh copy.
/// </summary>
public class BeatTemplateItem
{
    public RectTransform? position;
    /// <summary>Slides and rows: control points as offsets from the anchor, in layout units.</summary>
    public BezierSpline? spline;
    public BeatType type;
    public float beat;
    public bool fired;
    public bool completed;

    public BeatTemplateItem CopyFor(RectTransform? anchor, BezierSpline? path) =>
        new() { position = anchor, spline = path, type = type, beat = beat };
}
