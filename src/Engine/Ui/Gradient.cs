/*
 * Turns a time into a colour by searching two separate key lists, one for colour and one for
 * alpha, whose times need not match. SetKeys filters and sorts both lists, and Evaluate relies on
 * that order for its forward scan. Of builds both lists from plain colours and hands them to
 * SetKeys.
 */
namespace SevenAges.Engine;

/// <summary>
/// Colours and alphas along 0..1, blended linearly between keys and held before the first and after the
/// last. With no keys it is white. Used for colour pulses.
/// </summary>
[Serializable]
public sealed class Gradient
{
    GradientColorKey[] colorKeys_ = Array.Empty<GradientColorKey>();
    GradientAlphaKey[] alphaKeys_ = Array.Empty<GradientAlphaKey>();

    /// <summary>
    /// Callers get a copy, so editing it changes nothing until it is passed to SetKeys, which keeps
    /// the stored keys sorted.
    /// </summary>
    public GradientColorKey[] colorKeys => (GradientColorKey[])colorKeys_.Clone();
    public GradientAlphaKey[] alphaKeys => (GradientAlphaKey[])alphaKeys_.Clone();

    public void SetKeys(GradientColorKey[]? colorKeys, GradientAlphaKey[]? alphaKeys)
    {
        // OrderBy is stable, so keys with equal times keep their given order, which makes a hard
        // step: below the time blends to the first, just above it starts from the second.
        colorKeys_ = (colorKeys ?? Array.Empty<GradientColorKey>()).Where(k => float.IsFinite(k.time)).OrderBy(k => k.time).ToArray();
        alphaKeys_ = (alphaKeys ?? Array.Empty<GradientAlphaKey>()).Where(k => float.IsFinite(k.time) && float.IsFinite(k.alpha)).OrderBy(k => k.time).ToArray();
    }

    /// <summary>A gradient through the given colours, evenly spaced, alpha from the colours.</summary>
    public static Gradient Of(params Color[] colors)
    {
        var g = new Gradient();
        colors ??= Array.Empty<Color>();
        int n = colors.Length;
        var ck = new GradientColorKey[n];
        var ak = new GradientAlphaKey[n];
        for (int i = 0; i < n; i++)
        {
            // Three colours land at 0, 0.5 and 1; a single colour goes to 0, avoiding a division
            // by zero.
            float t = n > 1 ? i / (float)(n - 1) : 0f;
            ck[i] = new GradientColorKey(colors[i], t);
            ak[i] = new GradientAlphaKey(colors[i].a, t);
        }
        g.SetKeys(ck, ak);
        return g;
    }

    public Color Evaluate(float time)
    {
        if (!float.IsFinite(time)) time = 0f;
        var c = Color.white;
        var ck = colorKeys_;
        if (ck.Length > 0)
        {
            // Stops at the first key at or after the time. With keys at 0 and 0.5, time 0.25 gives
            // i = 1 and a blend of 0.5.
            int i = 0;
            while (i < ck.Length && ck[i].time < time) i++;
            if (i == 0) c = ck[0].color;
            else if (i == ck.Length) c = ck[^1].color;
            else
            {
                var a = ck[i - 1];
                var b = ck[i];
                float span = b.time - a.time;
                c = Color.Lerp(a.color, b.color, span > 0f ? (time - a.time) / span : 1f);
            }
        }
        float alpha = 1f;
        var ak = alphaKeys_;
        if (ak.Length > 0)
        {
            int i = 0;
            while (i < ak.Length && ak[i].time < time) i++;
            if (i == 0) alpha = ak[0].alpha;
            else if (i == ak.Length) alpha = ak[^1].alpha;
            else
            {
                var a = ak[i - 1];
                var b = ak[i];
                float span = b.time - a.time;
                alpha = Mathf.Lerp(a.alpha, b.alpha, span > 0f ? (time - a.time) / span : 1f);
            }
        }
        // Alpha comes from the alpha keys only; the alpha held in a colour key is dropped here.
        return new Color(c.r, c.g, c.b, alpha);
    }
}
