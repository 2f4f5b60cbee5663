namespace SevenAges.Engine;

/// <summary>A signal with 3 payload values.</summary>
public class Signal<T1, T2, T3> : BaseSignal
{
    ListenerList<Action<T1, T2, T3>> listeners;

    public override int ListenerCount => listeners.Count;
    public void AddListener(Action<T1, T2, T3> callback) => listeners.Add(callback);
    public void RemoveListener(Action<T1, T2, T3> callback) => listeners.Remove(callback);
    public override void RemoveAllListeners() => listeners.Clear();

    public void Dispatch(T1 a1, T2 a2, T3 a3) => Dispatch(a1, a2, a3, null);

    /// <summary>Dispatches; a listener that throws is added to <paramref name="failures"/> (when given) instead of being logged.</summary>
    public void Dispatch(T1 a1, T2 a2, T3 a3, List<Exception>? failures)
    {
        foreach (var l in listeners.Snapshot)
        {
            try { l(a1, a2, a3); }
            catch (Exception e) { ListenerFailed(e, failures); }
        }
    }
}
