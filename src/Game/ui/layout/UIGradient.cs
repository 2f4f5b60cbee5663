using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// Tints the graphic on its object with a two-colour gradient: at angle 0 from <see cref="m_color2"/> at the
/// bottom to <see cref="m_color1"/> at the top, at 90 from left to right.
/// </summary>
public sealed class UIGradient : UIBehaviour, IMeshModifier
{
    public Color m_color1 = Color.white;
    public Color m_color2 = Color.white;
    public float m_angle;
    public bool m_ignoreRatio = true;

    protected override void OnEnable() => GetComponent<Graphic>()?.SetVerticesDirty();
    protected override void OnDisable() => GetComponent<Graphic>()?.SetVerticesDirty();

    public void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled || rectTransform is not { } rt) return;
        var r = rt.rect;
        if (r.width <= 0f || r.height <= 0f) return;
        float rad = m_angle * 0.0174533f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        if (!m_ignoreRatio) d = Mathf.SafeNormalize(new Vector2(d.X * r.height / r.width, d.Y));
        var verts = vh.vertices;
        for (int i = 0; i < verts.Length; i++)
        {
            ref var v = ref verts[i];
            float u = (v.position.X - r.xMin) / r.width - 0.5f;
            float w = (v.position.Y - r.yMin) / r.height - 0.5f;
            float t = d.Y * u + d.X * w + 0.5f;
            v.color *= Color.Lerp(m_color2, m_color1, t);
        }
    }
}
