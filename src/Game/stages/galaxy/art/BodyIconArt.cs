using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// The small marks beside a body, rasterised on first load: six faces for how livable it is (from crossed-out
/// eyes to a broad grin) and five settlement badges that grow from a lone dome to a ringed city. Faces are
/// white with dark features, badges white with a dark rim, so the body view can tint them.
/// </summary>
public static class BodyIconArt
{
    const int size = 64;
    static readonly Color ink = new(0.09f, 0.08f, 0.16f, 1f);

    public static void Register()
    {
        int mood = 0;
        foreach (var path in CelestialBody.cbHabitabilityIcons.Values)
        {
            int m = mood++;
            Assets.RegisterLazyOnce(path, () => Face(path, m));
        }
        foreach (var (tier, path) in CelestialBody.cbSettlementIcons)
        {
            int t = tier;
            Assets.RegisterLazyOnce(path, () => Badge(path, t));
        }
    }

    static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        float h = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return Vector2.Distance(p, a + ab * h) - r;
    }

    // An arc of a circle through the mouth: bend > 0 smiles, < 0 frowns, 0 is a straight line.
    static float Mouth(Vector2 p, float bend, float width, float thick)
    {
        var c = new Vector2(32f, 24f);
        if (MathF.Abs(bend) < 0.01f) return Capsule(p, c - new Vector2(width, 0f), c + new Vector2(width, 0f), thick);
        float r = width / MathF.Abs(bend);
        var centre = c + new Vector2(0f, bend > 0 ? r : -r);
        float k = MathF.Asin(Math.Clamp(width / r, 0f, 1f));
        var d = p - centre;
        float a = MathF.Atan2(d.X, bend > 0 ? -d.Y : d.Y);
        if (MathF.Abs(a) <= k) return MathF.Abs(d.Length() - r) - thick;
        var end1 = centre + new Vector2(MathF.Sin(k) * r, (bend > 0 ? -1f : 1f) * MathF.Cos(k) * r);
        var end2 = centre + new Vector2(-MathF.Sin(k) * r, (bend > 0 ? -1f : 1f) * MathF.Cos(k) * r);
        return MathF.Min(Vector2.Distance(p, end1), Vector2.Distance(p, end2)) - thick;
    }

    // 0 atrocious, 1 in pain, 2 sad, 3 so-so, 4 smiling, 5 happy.
    static Sprite Face(string name, int mood)
    {
        var tex = new Texture2D(size, size, name);
        TextureRaster.DrawCircle(tex, new Vector2(32f, 32f), 29f, ink);
        TextureRaster.DrawCircle(tex, new Vector2(32f, 32f), 26f, Color.white);
        var l = new Vector2(23f, 38f);
        var r = new Vector2(41f, 38f);
        switch (mood)
        {
            case 0:
                foreach (var e in new[] { l, r })
                {
                    TextureRaster.Paint(tex, p => Capsule(p, e + new Vector2(-4f, -4f), e + new Vector2(4f, 4f), 1.8f), ink);
                    TextureRaster.Paint(tex, p => Capsule(p, e + new Vector2(-4f, 4f), e + new Vector2(4f, -4f), 1.8f), ink);
                }
                TextureRaster.Paint(tex, p => Vector2.Distance(p, new Vector2(32f, 21f)) - 5.5f, ink);
                break;
            case 1:
                TextureRaster.Paint(tex, p => Capsule(p, l + new Vector2(-4f, 3f), l + new Vector2(4f, 0f), 1.8f), ink);
                TextureRaster.Paint(tex, p => Capsule(p, r + new Vector2(-4f, 0f), r + new Vector2(4f, 3f), 1.8f), ink);
                TextureRaster.Paint(tex, p => Mouth(p, -0.9f, 9f, 2f), ink);
                break;
            case 5:
                TextureRaster.Paint(tex, p => Mouth(p - new Vector2(l.X - 32f, l.Y - 24f - 2f), -0.9f, 4f, 1.8f), ink);
                TextureRaster.Paint(tex, p => Mouth(p - new Vector2(r.X - 32f, r.Y - 24f - 2f), -0.9f, 4f, 1.8f), ink);
                TextureRaster.Paint(tex, p => MathF.Max(Vector2.Distance(p, new Vector2(32f, 26f)) - 12f, p.Y - 25f), ink);
                break;
            default:
                TextureRaster.DrawCircle(tex, l, 3.2f, ink);
                TextureRaster.DrawCircle(tex, r, 3.2f, ink);
                float bend = mood switch { 2 => -0.7f, 3 => 0f, _ => 0.8f };
                TextureRaster.Paint(tex, p => Mouth(p, bend, 9f, 2f), ink);
                break;
        }
        tex.Apply();
        return Sprite.Create(tex, size, name);
    }

    // Tier 1 a dome; 2 adds a tower; 3 a second dome; 4 a spire; 5 a ring round the whole city.
    static Sprite Badge(string name, int tier)
    {
        var tex = new Texture2D(size, size, name);
        var shapes = new List<Func<Vector2, float>>();
        float Dome(Vector2 p, Vector2 c, float r) => MathF.Max(Vector2.Distance(p, c) - r, c.Y - p.Y);
        float Box(Vector2 p, Vector2 c, Vector2 half) => TextureRaster.RoundedBox(p - c, half, 1.5f);
        shapes.Add(p => Box(p, new Vector2(32f, 17f), new Vector2(22f, 3f)));
        shapes.Add(p => Dome(p, new Vector2(tier >= 3 ? 24f : 32f, 20f), 10f));
        if (tier >= 2) shapes.Add(p => Box(p, new Vector2(tier >= 3 ? 40f : 44f, 28f), new Vector2(3.5f, 10f)));
        if (tier >= 3) shapes.Add(p => Dome(p, new Vector2(47f, 20f), 6f));
        if (tier >= 4) shapes.Add(p => Capsule(p, new Vector2(32f, 22f), new Vector2(32f, 48f), 2.2f));
        float All(Vector2 p) { float d = float.MaxValue; foreach (var s in shapes) d = MathF.Min(d, s(p)); return d; }
        // A flat ring: an ellipse band, its near (lower) half painted again over the buildings.
        float Ring(Vector2 p, float w) => MathF.Abs(Vector2.Distance(new Vector2(p.X, (p.Y - 26f) * 2.6f + 26f), new Vector2(32f, 26f)) - 27f) - w;
        if (tier >= 5) { TextureRaster.Paint(tex, p => Ring(p, 3.2f), ink); TextureRaster.Paint(tex, p => Ring(p, 1.4f), Color.white); }
        TextureRaster.Paint(tex, p => All(p) - 2.5f, ink);
        TextureRaster.Paint(tex, All, Color.white);
        if (tier >= 5)
        {
            TextureRaster.Paint(tex, p => MathF.Max(Ring(p, 3.2f), p.Y - 26f), ink);
            TextureRaster.Paint(tex, p => MathF.Max(Ring(p, 1.4f), p.Y - 26f), Color.white);
        }
        tex.Apply();
        return Sprite.Create(tex, size, name);
    }
}
