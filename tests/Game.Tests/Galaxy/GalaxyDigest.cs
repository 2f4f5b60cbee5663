/*
 * Folds a generated galaxy into a single hash by walking its stars, the bodies of each star and
 * then the background stars. Each value is added to the running hash in turn, so the order of the
 * walk is part of the result and a reordering here changes the digest of an unchanged galaxy.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy.Tests;

/// <summary>One number over everything generation decides, so any change to a draw or a table shows.</summary>
static class GalaxyDigest
{
    public static uint Of(Galaxy g)
    {
        uint h = StableHash.Of(g.generatedStars.Count);
        foreach (var s in g.generatedStars.Values)
        {
            h = StableHash.Add(h, s.id);
            h = StableHash.Add(h, s.name);
            // Floats go in by their bits, so a difference in the last place shows where a rounded
            // value would hide it.
            h = StableHash.Add(h, BitConverter.SingleToUInt32Bits(s.position.X));
            h = StableHash.Add(h, BitConverter.SingleToUInt32Bits(s.position.Y));
            // Type 2 with subtype 3 goes in as 23; the two stay distinct while the subtype is
            // between 0 and 9.
            h = StableHash.Add(h, (int)s.type * 10 + s.subType);
            h = StableHash.Add(h, (int)s.luminosityClass);
            h = StableHash.Add(h, BitConverter.SingleToUInt32Bits(s.solarMass));
            foreach (var b in s.childCelestialData) h = Body(h, b);
        }
        foreach (var bg in g.bgStarData)
            h = StableHash.Add(h, BitConverter.SingleToUInt32Bits(bg.size));
        return h;
    }

    /// <summary>
    /// Takes the hash so far and returns it with this body and its whole subtree added.
    /// </summary>
    static uint Body(uint h, CelestialBodyData b)
    {
        h = StableHash.Add(h, b.id);
        h = StableHash.Add(h, (int)b.type);
        h = StableHash.Add(h, (int)b.sizeClass);
        h = StableHash.Add(h, (int)b.subType);
        h = StableHash.Add(h, BitConverter.SingleToUInt32Bits(b.diameterM));
        h = StableHash.Add(h, b.habitabilityScore);
        // A missing list adds nothing, so null and empty give the same digest.
        foreach (var d in b.resourceDeposits ?? Array.Empty<CelestialResourceDeposit>())
            h = StableHash.Add(h, (int)d.type * 1000 + (int)d.abundance);
        foreach (var r in b.rings ?? Array.Empty<CelestialRing>())
        {
            h = StableHash.Add(h, BitConverter.SingleToUInt32Bits(r.radius));
            h = StableHash.Add(h, BitConverter.SingleToUInt32Bits(r.thickness));
        }
        // Child bodies follow their parent depth first, each with its own deposits and rings.
        foreach (var m in b.childCelestialData) h = Body(h, m);
        return h;
    }
}
