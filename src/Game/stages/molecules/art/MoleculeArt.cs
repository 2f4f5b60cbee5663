using SevenAges.Engine;

namespace SevenAges.Game.Molecules;

/// <summary>
/// Stage 2's own sprites, painted by code on first use and kept under "Art/stage2/…": a soft glow for the halo
/// round snake members, decorations and the boost trail, and a spark for the trail's grains. The atoms themselves
/// are stage 1's element pictures, drawn through <see cref="AtomRenderer"/>.
/// </summary>
public static class MoleculeArt
{
    public const string glowPath = "Art/stage2/glow";
    public const string sparkPath = "Art/stage2/spark";

    public static Sprite glow => Get(glowPath, () => TextureRaster.CreateGlow(64, Color.white, 2.2f, 64f, "stage2 glow"));
    public static Sprite spark => Get(sparkPath, () => TextureRaster.CreateGlow(24, Color.white, 1.4f, 24f, "stage2 spark"));

    static Sprite Get(string path, Func<Sprite> paint)
    {
        if (Assets.Exists(path) && Assets.Load<Sprite>(path) is { } s) return s;
        s = paint();
        Assets.Register(path, s);
        return s;
    }

    public static readonly Color bondColor = new(0.75f, 0.92f, 1f, 0.55f);
    public static readonly Color haloColor = new(0.55f, 0.9f, 1f, 0.45f);
    public static readonly Color pointerColor = new(1f, 0.95f, 0.7f, 0.9f);
    public static readonly Color trailColor = new(0.55f, 0.95f, 1f, 0.9f);
}
