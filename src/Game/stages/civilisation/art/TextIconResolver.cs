using SevenAges.Engine;

namespace SevenAges.Game.Civilisation;

/// <summary>Finds the icon an inline text sprite of the stage's icon atlas names; other atlases go to the resolver before it.</summary>
public sealed class TextIconResolver
{
    readonly Func<string, string?, Sprite?>? before;
    readonly Dictionary<string, string> paths = new(StringComparer.Ordinal);

    public TextIconResolver(Func<string, string?, Sprite?>? before) => this.before = before;

    public Sprite? Find(string name, string? atlas)
    {
        if (atlas != CivilisationUnitArt.textIconAtlas) return before?.Invoke(name, atlas);
        // The path is made once per name, so drawing a description allocates nothing.
        if (!paths.TryGetValue(name, out var path)) paths[name] = path = CivilisationArt.iconFolder + name + "_icon";
        return Assets.Exists(path) ? Assets.Load<Sprite>(path) : null;
    }
}
