namespace SevenAges.Engine;

/// <summary>The store's in-app rating prompt. Desktop builds come from no store, so a request is noted and declined.</summary>
public static class StoreReview
{
    public static bool isAvailable => false;

    /// <summary>Each request, as it is made (tests listen here).</summary>
    public static event Action? requested;

    /// <summary>Asks for the rating prompt; false when there is none to show.</summary>
    public static bool RequestReview()
    {
        requested?.Invoke();
        Log.Info("Store review is not available on " + Platform.platformName);
        return false;
    }
}
