namespace SevenAges.Engine;

/// <summary>Finds the sprites named by &lt;sprite=name&gt; tags when text is drawn (set by the game's asset code).</summary>
public static class TextSprites
{
    public static Func<string, Sprite?>? resolve;

    public static Sprite? Find(string name) => resolve?.Invoke(name);
}
