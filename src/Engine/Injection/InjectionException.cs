namespace SevenAges.Engine;

/// <summary>
/// The scene is wired wrongly: a member asks for a type nothing is bound to, or a bound type cannot be
/// made. Awake lets it through instead of logging it (the view registers there), so it stops the build
/// that made the view; inside a running frame it is logged like the frame's other failures.
/// </summary>
public sealed class InjectionException : InvalidOperationException
{
    public InjectionException(string message, Exception? inner = null) : base(message, inner) { }
}
