namespace SevenAges.Engine;

/// <summary>A save that cannot be written or read: a malformed file, a type outside the model, a limit passed.</summary>
public sealed class SaveFormatException : Exception
{
    public SaveFormatException(string message) : base(message) { }
    public SaveFormatException(string message, Exception inner) : base(message, inner) { }
}
