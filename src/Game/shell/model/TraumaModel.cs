namespace SevenAges.Game;

/// <summary>Camera-shake amount in [0, 1]; not saved.</summary>
[Singleton]
public class TraumaModel
{
    float trauma_;

    public float trauma
    {
        get => trauma_;
        set => trauma_ = Math.Clamp(value, 0f, 1f);
    }
}
