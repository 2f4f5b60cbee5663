namespace SevenAges.Engine;

/// <summary>Finds the sprites named by &lt;sprite=name&gt; tags when text is drawn (set by the game's asset code).</summary>
public static class TextSprites
{
    /// <summary>(sprite name, atlas or null) to the sprite, or null when unknown.</summary>
    public static Func<string, string?, Sprite?>? resolve;

    public static Sprite? Find(string name, string? atlas = null) => resolve?.Invoke(name, atlas);
}
