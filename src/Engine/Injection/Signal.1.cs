namespace SevenAges.Engine;

/// <summary>A signal with 1 payload value.</summary>
public class Signal<T1> : BaseSignal
{
    ListenerList<Action<T1>> listeners;

    public override int ListenerCount => listeners.Count;
    public void AddListener(Action<T1> callback) => listeners.Add(callback);
    public void RemoveListener(Action<T1> callback) => listeners.Remove(callback);
    public override void RemoveAllListeners() => listeners.Clear();

    public void Dispatch(T1 a1) => Dispatch(a1, null);

    /// <summary>Dispatches; a listener that throws is added to <paramref name="failures"/> (when given) instead of being logged.</summary>
    public void Dispatch(T1 a1, List<Exception>? failures)
    {
        foreach (var l in listeners.Snapshot)
        {
            try { l(a1); }
            catch (Exception e) { ListenerFailed(e, failures); }
        }
    }
}
