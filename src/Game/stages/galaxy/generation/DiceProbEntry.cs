namespace SevenAges.Game.Galaxy;

/// <summary>A closed range of a dice roll and the value it gives; an absent bound is open.</summary>
public struct DiceProbEntry<T> where T : struct
{
    public int? min;
    public int? max;
    public T value;

    public DiceProbEntry(int? min, int? max, T value) { this.min = min; this.max = max; this.value = value; }
}
