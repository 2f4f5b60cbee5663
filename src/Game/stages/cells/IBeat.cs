using SevenAges.Engine;

namespace SevenAges.Game.Cells;

/// <summary>A beat in play: a tap cell, a row or a slide.</summary>
public interface IBeat
{
    BeatManager? beatManager { get; set; }
    BeatTemplateItem? beatTemplateItem { get; }
    Transform transform { get; }
    bool bonus { get; set; }
}
