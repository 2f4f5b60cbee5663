namespace SevenAges.Game.Cells;

/// <summary>One beat's result: split (hit) or shrivelled (miss), with the points it is worth before the combo. A value, so a result costs no garbage.</summary>
public struct BeatHitData
{
    public bool hit;
    public IBeat? beat;
    /// <summary>0 on a miss.</summary>
    public int baseScore;
}
