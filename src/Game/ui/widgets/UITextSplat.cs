using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// The one canvas text popup. <see cref="Show"/> restarts it: it fades out on real time over its time to
/// live and animation time, spins and pops in (game time) when animated, and switches its text off once
/// the faded text has stayed for <see cref="ttd"/>.
/// </summary>
public sealed class UITextSplat : Component
{
    UIText? text;
    public float ttl = 1f;
    /// <summary>How long the faded text stays before it is switched off.</summary>
    public float ttd = 1f;
    public float animateTime = 0.5f;
    float timeAccum;

    protected override void Awake() => text = GetComponent<UIText>();

    public void Show(string text, Color color, bool animate)
    {
        timeAccum = 0f;
        Tween.Cancel(transform);
        var t = this.text;
        if (t != null)
        {
            Tween.Cancel(t);
            t.color = color;
            t.text = text ?? "";
            t.enabled = true;
            Tween.ColorTo(t, color, color.WithAlpha(0f), ttl + animateTime, x => t.color = x).SetEase(Ease.InQuart).SetUnscaled();
        }
        if (!animate)
        {
            transform.localScale = Vector3.One;
            return;
        }
        transform.localScale = Vector3.Zero;
        transform.localAngle %= 360f;
        Tween.Scale(transform, Vector3.One, animateTime).SetEase(Ease.OutBack);
        Tween.RotateZ(transform, 724f, animateTime).SetEase(Ease.OutBack);
    }

    protected override void Update()
    {
        if (text == null || !text.enabled) return;
        timeAccum += Time.deltaTime;
        if (timeAccum > animateTime + ttl + ttd) text.enabled = false;
    }
}
