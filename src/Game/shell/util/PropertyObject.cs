namespace SevenAges.Game;

/// <summary>A value whose setter reports the new value to OnChange.</summary>
public class PropertyObject<T>
{
    T value;

    public PropertyObject(T initial = default!) => value = initial;

    public Action<T>? OnChange;

    public T Value
    {
        get => value;
        set
        {
            this.value = value;
            OnChange?.Invoke(value);
        }
    }
}
