namespace SevenAges.Game.Civilisation;

/// <summary>Spare lists for the generator's temporary cell lists, so repeated steps allocate nothing. Owned by the generator.</summary>
public sealed class ListPool<T>
{
    readonly Stack<List<T>> stack = new();

    public List<T> Get() => stack.Count > 0 ? stack.Pop() : new List<T>();

    public void Add(List<T> list)
    {
        list.Clear();
        stack.Push(list);
    }
}
