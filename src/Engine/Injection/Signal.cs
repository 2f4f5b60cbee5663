namespace SevenAges.Engine;

/// <summary>A signal without payload.</summary>
public class Signal : BaseSignal
{
    ListenerList<Action> listeners;

    public override int ListenerCount => listeners.Count;
    public void AddListener(Action callback) => listeners.Add(callback);
    public void RemoveListener(Action callback) => listeners.Remove(callback);
    public override void RemoveAllListeners() => listeners.Clear();

    public void Dispatch() => Dispatch(null);

    /// <summary>Dispatches; a listener that throws is added to <paramref name="failures"/> (when given) instead of being logged.</summary>
    public void Dispatch(List<Exception>? failures)
    {
        foreach (var l in listeners.Snapshot)
        {
            try { l(); }
            catch (Exception e) { ListenerFailed(e, failures); }
        }
    }
}
