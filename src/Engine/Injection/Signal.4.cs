namespace SevenAges.Engine;

/// <summary>A signal with 4 payload values.</summary>
public class Signal<T1, T2, T3, T4> : BaseSignal
{
    ListenerList<Action<T1, T2, T3, T4>> listeners;

    public override int ListenerCount => listeners.Count;
    public void AddListener(Action<T1, T2, T3, T4> callback) => listeners.Add(callback);
    public void RemoveListener(Action<T1, T2, T3, T4> callback) => listeners.Remove(callback);
    public override void RemoveAllListeners() => listeners.Clear();

    public void Dispatch(T1 a1, T2 a2, T3 a3, T4 a4) => Dispatch(a1, a2, a3, a4, null);

    /// <summary>Dispatches; a listener that throws is added to <paramref name="failures"/> (when given) instead of being logged.</summary>
    public void Dispatch(T1 a1, T2 a2, T3 a3, T4 a4, List<Exception>? failures)
    {
        foreach (var l in listeners.Snapshot)
        {
            try { l(a1, a2, a3, a4); }
            catch (Exception e) { ListenerFailed(e, failures); }
        }
    }
}
