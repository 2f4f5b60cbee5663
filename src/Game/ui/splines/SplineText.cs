/*
 * Watches the text and the spline, and moves glyph corners onto the curve. LateUpdate compares the
 * current settings with the last ones seen; on a difference UpdateTextPosition records them and
 * marks the text's vertices dirty. ModifyGlyphs then gets the straight glyphs, picks a spline
 * parameter for each and rewrites them in place through Bend.
 */
using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// Bends the interface text of its object along a spline (its own object's spline unless
/// <see cref="vertexCurve"/> is set). The text lays out straight; this rewrites each character's corners
/// after every layout.
/// </summary>
public class SplineText : Component, ITextGlyphModifier
{
    /// <summary>
    /// Stops only the check for a changed spline; new text, width factor, alignment or
    /// justification still bend the text again.
    /// </summary>
    public bool manualUpdate;
    public float characterWidthMult = 0.01f;
    public BezierSpline? vertexCurve;
    public UIText? text;

    /// <summary>
    /// NaN differs from every number, so a text assigned after Awake is bent on the first
    /// LateUpdate that sees it.
    /// </summary>
    float lastWidthMult = float.NaN;
    string? lastText;
    TextAnchor lastAlignment;
    bool lastJustified;
    int lastSplineVersion = -1;

    protected override void Awake()
    {
        vertexCurve ??= GetComponent<BezierSpline>();
        text ??= GetComponent<UIText>();
        UpdateTextPosition();
    }

    protected override void LateUpdate()
    {
        if (text == null) return;
        bool changed = lastWidthMult != characterWidthMult || !string.Equals(lastText, text.text, StringComparison.Ordinal)
            || lastAlignment != text.alignment || lastJustified != text.justified;
        if (!manualUpdate && vertexCurve != null && vertexCurve.version != lastSplineVersion) changed = true;
        if (changed) UpdateTextPosition();
    }

    /// <summary>Bends the text again on its next draw.</summary>
    public void UpdateTextPosition()
    {
        if (text == null) return;
        lastWidthMult = characterWidthMult;
        lastText = text.text;
        lastAlignment = text.alignment;
        lastJustified = text.justified;
        lastSplineVersion = vertexCurve?.version ?? -1;
        text.SetVerticesDirty();
    }

    public void ModifyGlyphs(UIText target, Span<TextGlyph> glyphs)
    {
        var curve = vertexCurve;
        if (curve == null || glyphs.Length == 0 || target.rectTransform == null) return;
        var rt = target.rectTransform;
        var rect = rt.rect;
        float width = rect.width;
        // Alignment values 1, 4 and 7 count as centred, unless the text is justified.
        bool centre = !target.justified && (int)target.alignment % 3 == 1;

        float centreX = 0f;
        if (centre)
        {
            float min = float.MaxValue, max = float.MinValue;
            foreach (ref var g in glyphs)
            {
                min = MathF.Min(min, MathF.Min(g.bl.X, g.tl.X));
                max = MathF.Max(max, MathF.Max(g.br.X, g.tr.X));
            }
            centreX = (min + max) * 0.5f;
        }

        int count = glyphs.Length;
        for (int i = 0; i < count; i++)
        {
            ref var g = ref glyphs[i];
            if (g.isWhitespace) continue;
            var anchor = new Vector2((g.bl.X + g.br.X) * 0.5f, g.origin.Y);
            // Centred text spreads from the curve's middle: 10 units right of centre at 0.01 gives
            // 0.6. Justified text ignores widths: 4 glyphs get 0.125, 0.375, 0.625 and 0.875.
            // Otherwise it is the fraction across the rectangle, or 0.5 when that has no width.
            float t = centre ? (anchor.X - centreX) * characterWidthMult + 0.5f
                : target.justified ? (g.charIndex + 0.5f) / count
                : width > 0f ? (anchor.X - rect.x) / width : 0.5f;

            var p3 = rt.InverseTransformPoint(curve.GetPoint(t));
            var d3 = BezierSpline.Normalised(rt.InverseTransformDirection(curve.GetDirection(t)));
            var p = new Vector2(p3.X, p3.Y);
            var d = new Vector2(d3.X, d3.Y);
            if (d == Vector2.Zero) d = Vector2.UnitX;
            // Up with its part along d removed, so glyphs stay upright even where the curve runs
            // left: d = (0.6, 0.8) gives (-0.8, 0.6). A vertical d leaves nothing, hence the
            // quarter turn on the next line.
            var u = Mathf.SafeNormalize(new Vector2(0f, 1f) - d * d.Y);
            if (u == Vector2.Zero) u = new Vector2(-d.Y, d.X);

            g.bl = Bend(g.bl - anchor, p, d, u);
            g.br = Bend(g.br - anchor, p, d, u);
            g.tr = Bend(g.tr - anchor, p, d, u);
            g.tl = Bend(g.tl - anchor, p, d, u);
            g.origin = p;
        }
    }

    /// <summary>
    /// Rel.X runs along the curve and rel.Y away from it: (2, 3) at p = (10, 10) with d = (0, 1)
    /// and u = (-1, 0) lands on (7, 12).
    /// </summary>
    static Vector2 Bend(Vector2 rel, Vector2 p, Vector2 d, Vector2 u) => p + d * rel.X + u * rel.Y;
}
