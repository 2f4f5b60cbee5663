using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game.Cells;

/// <summary>The heart that pops up at the life bar when a creature life is earned: it swells, rises and fades, then goes.</summary>
public class HeartPop : Component
{
    public Graphic? graphic;
    public float lifeTime = 1.4f;

    protected override void OnEnable()
    {
        var t = transform;
        t.localScale = Vector3.Zero;
        Tween.Scale(t, Vector3.One, 0.35f).SetEase(Ease.OutBack);
        Tween.MoveLocalY(t, t.localPosition.Y + 90f, lifeTime).SetEase(Ease.OutCubic);
        if (graphic != null)
        {
            var g = graphic;
            var from = g.color.WithAlpha(1f);
            g.color = from;
            Tween.ColorTo(g, from, from.WithAlpha(0f), 0.5f, c => g.color = c).SetDelay(lifeTime - 0.5f);
        }
        Destroy(gameObject, lifeTime);
    }

    protected override void OnDestroy() => Tween.Cancel(transform);
}
