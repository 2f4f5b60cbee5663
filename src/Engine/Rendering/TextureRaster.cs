using System.Numerics;

namespace SevenAges.Engine;

/// <summary>
/// Paints anti-aliased signed-distance shapes into textures, so sprites are made by code. Coordinates are texture
/// pixels (y up, pixel centres at +0.5); shapes blend over what is already there. Call Texture2D.Apply after painting
/// an existing texture (the Create* helpers return fresh ones).
/// </summary>
public static class TextureRaster
{
    /// <summary>Paints colour with coverage from a signed distance in pixels (negative inside), a one-pixel soft edge.</summary>
    public static void Paint(Texture2D tex, Func<Vector2, float> distance, Color color)
    {
        for (int y = 0; y < tex.height; y++)
            for (int x = 0; x < tex.width; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover > 0) Blend(tex, x, y, color, cover);
            }
    }

    public static void DrawCircle(Texture2D tex, Vector2 center, float radius, Color color) =>
        Paint(tex, p => Vector2.Distance(p, center) - radius, color);

    public static void DrawRing(Texture2D tex, Vector2 center, float radius, float thickness, Color color) =>
        Paint(tex, p => MathF.Abs(Vector2.Distance(p, center) - radius) - thickness * 0.5f, color);

    /// <summary>A rectangle with rounded corners; outline &gt; 0 paints only a band of that width inside the edge.</summary>
    public static void DrawRoundedRect(Texture2D tex, Rect rect, float radius, Color color, float outline = 0f)
    {
        var c = rect.center;
        var half = rect.size * 0.5f;
        float r = Math.Clamp(radius, 0, MathF.Min(half.X, half.Y));
        Paint(tex, p =>
        {
            float d = RoundedBox(p - c, half, r);
            return outline > 0 ? MathF.Abs(d + outline * 0.5f) - outline * 0.5f : d;
        }, color);
    }

    /// <summary>Signed distance to a box of half size <paramref name="half"/> with corner radius r.</summary>
    public static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>A soft radial glow: alpha falls from the centre to 0 at the radius, shaped by <paramref name="power"/>.</summary>
    public static void DrawGlow(Texture2D tex, Vector2 center, float radius, Color color, float power = 2f)
    {
        if (radius <= 0) return;
        for (int y = 0; y < tex.height; y++)
            for (int x = 0; x < tex.width; x++)
            {
                float t = 1f - Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), center) / radius;
                if (t <= 0) continue;
                Blend(tex, x, y, color, MathF.Pow(t, MathF.Max(0.01f, power)));
            }
    }

    static void Blend(Texture2D tex, int x, int y, Color color, float cover)
    {
        int i = (y * tex.width + x) * 4;
        var px = tex.pixels;
        float sa = color.a * cover;
        float da = px[i + 3] / 255f;
        float oa = sa + da * (1 - sa);
        if (oa <= 0) return;
        float Mix(float s, byte d) => (s * sa + d / 255f * da * (1 - sa)) / oa;
        px[i] = ToByte(Mix(color.r, px[i]));
        px[i + 1] = ToByte(Mix(color.g, px[i + 1]));
        px[i + 2] = ToByte(Mix(color.b, px[i + 2]));
        px[i + 3] = ToByte(oa);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // ---- ready-made sprites ----

    public static Sprite CreateCircle(int diameter, Color color, float pixelsPerUnit = 100f, string name = "Circle")
    {
        var t = new Texture2D(diameter, diameter, name);
        DrawCircle(t, new Vector2(diameter * 0.5f), diameter * 0.5f - 1f, color);
        return Sprite.Create(t, pixelsPerUnit, name);
    }

    public static Sprite CreateRing(int diameter, float thickness, Color color, float pixelsPerUnit = 100f, string name = "Ring")
    {
        var t = new Texture2D(diameter, diameter, name);
        DrawRing(t, new Vector2(diameter * 0.5f), diameter * 0.5f - 1f - thickness * 0.5f, thickness, color);
        return Sprite.Create(t, pixelsPerUnit, name);
    }

    public static Sprite CreateRoundedRect(int width, int height, float radius, Color color, float outline = 0f, float pixelsPerUnit = 100f, string name = "RoundedRect")
    {
        var t = new Texture2D(width, height, name);
        DrawRoundedRect(t, new Rect(1, 1, width - 2, height - 2), radius, color, outline);
        var sprite = Sprite.Create(t, pixelsPerUnit, name);
        // the corners stay whole when the sprite is nine-sliced
        float b = MathF.Min(MathF.Ceiling(MathF.Max(radius, outline)) + 1f, MathF.Floor(MathF.Min(width, height) * 0.5f));
        sprite.border = new Vector4(b);
        return sprite;
    }

    public static Sprite CreateGlow(int diameter, Color color, float power = 2f, float pixelsPerUnit = 100f, string name = "Glow")
    {
        var t = new Texture2D(diameter, diameter, name);
        DrawGlow(t, new Vector2(diameter * 0.5f), diameter * 0.5f, color, power);
        return Sprite.Create(t, pixelsPerUnit, name);
    }
}
