namespace SevenAges.Engine;

/// <summary>
/// A typed event with 0 to 4 payload values. Dispatch calls every listener subscribed when it began, in
/// subscription order, on the caller's thread, before it returns. A listener that throws is logged and
/// the others still run; a caller that must know of failures passes a list to Dispatch, which then
/// receives them instead of the log.
/// </summary>
public abstract class BaseSignal
{
    public abstract int ListenerCount { get; }
    public abstract void RemoveAllListeners();

    protected void ListenerFailed(Exception e, List<Exception>? failures = null)
    {
        if (failures != null) failures.Add(e);
        else Log.Exception(e, "Exception in a listener of " + GetType().Name);
    }
}
