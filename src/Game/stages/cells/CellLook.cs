using SevenAges.Engine;

namespace SevenAges.Game.Cells;

/// <summary>The looks the beats share: colour saturation through the material, and fades of a renderer's alpha on game time.</summary>
public static class CellLook
{
    public const string saturation = "_Saturation";

    public static void SetSaturation(SpriteRenderer? r, float s)
    {
        if (r != null) r.material.SetFloat(saturation, s);
    }

    public static float GetSaturation(SpriteRenderer? r) =>
        r?.sharedMaterial is { } m && m.HasFloat(saturation) ? m.GetFloat(saturation) : 1f;

    public static void FadeOut(SpriteRenderer? r, float time, float delay)
    {
        if (r == null) return;
        var from = r.color;
        Tween.ColorTo(r, from, from.WithAlpha(0f), time, c => r.color = c).SetDelay(delay);
    }

    public static void FadeOut(ShapeRenderer? r, float time, float delay)
    {
        if (r == null) return;
        var from = r.color;
        Tween.ColorTo(r, from, from.WithAlpha(0f), time, c => r.color = c).SetDelay(delay);
    }
}
