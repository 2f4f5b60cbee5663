namespace SevenAges.Engine;

/// <summary>
/// A key that went down this frame, and where among the frame's typed characters it fell: after the first
/// <see cref="textIndex"/> UTF-16 units of the typed text. Lets a text field apply a Return or a Backspace
/// between the letters typed around it, in the order they were typed.
/// </summary>
public readonly record struct KeyPress(KeyCode key, int textIndex);
