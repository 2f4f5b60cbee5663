using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>Stage 7's sprites, rasterised from code on first load: the soft glow around every star.</summary>
public static class GalaxyArt
{
    public const string starGlowPath = "Art/stage7/star_glow";

    public static void Register()
    {
        Assets.RegisterLazyOnce(starGlowPath, CreateStarGlow);
    }

    static Sprite CreateStarGlow() => TextureRaster.CreateGlow(128, Color.white, 2.2f, 128f, "star glow");
}
