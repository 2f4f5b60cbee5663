using SevenAges.Engine;

namespace SevenAges.Game.Shared;

/// <summary>Stage 1's sprites as the resource loader hands them out.</summary>
public static class AtomSprites
{
    extension(ResourceLoaderService loader)
    {
        /// <summary>The stage-1 particle sprites, keys 1 to 10; painted on first use and cached for the run.</summary>
        public Dictionary<int, Sprite?> particleSvgMap => loader.Load<Dictionary<int, Sprite?>>(AtomArt.particleMapPath) ?? new();
    }
}
