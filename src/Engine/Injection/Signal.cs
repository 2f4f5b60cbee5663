namespace SevenAges.Engine;

/// <summary>A signal without payload.</summary>
public class Signal : BaseSignal
{
    ListenerList<Action> listeners;

    public override int ListenerCount => listeners.Count;
    public void AddListener(Action callback) => listeners.Add(callback);
    public void RemoveListener(Action callback) => listeners.Remove(callback);
    public override void RemoveAllListeners() => listeners.Clear();

    public void Dispatch()
    {
        foreach (var l in listeners.Snapshot)
        {
            try { l(); }
            catch (Exception e) { ListenerFailed(e); }
        }
    }
}
