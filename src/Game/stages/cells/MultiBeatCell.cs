/*
 * Holds the state and look of one cell, while the row that owns it decides when it is hit, greyed
 * or recycled. OnEnable puts a reused cell back to unhit, white and fully saturated, so nothing of
 * its last use shows. The row then sets bonus and calls ShowBonus again, as the flag itself isn't
 * reset on enabling.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Cells;

/// <summary>One cell of a row: unhit and hit looks per renderer, and the bonus mark. Pooled.</summary>
public class MultiBeatCell : Component
{
    public Collider2D? col;
    public SpriteRenderer[] renderers = Array.Empty<SpriteRenderer>();
    public Sprite?[] unhitSprites = Array.Empty<Sprite?>();
    public Sprite?[] hitSprites = Array.Empty<Sprite?>();
    public SpriteRenderer? bonusRenderer;
    public bool hit;
    public bool bonus;
    CellFader? fader;

    protected override void Awake() => fader = new CellFader(renderers, bonusRenderer);

    protected override void OnEnable()
    {
        if (renderers.Length != unhitSprites.Length || renderers.Length != hitSprites.Length)
        {
            Log.Error("Multi cell renderer sprite mismatch");
            return;
        }
        hit = false;
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            // Renderers stack from 1 upwards in array order, which leaves 0 for the bonus mark
            // behind them.
            r.sortingOrder = i + 1;
            r.sprite = unhitSprites[i];
            r.color = Color.white;
            CellLook.SetSaturation(r, 1f);
        }
        ShowBonus();
    }

    public void ShowBonus()
    {
        if (bonusRenderer == null) return;
        bonusRenderer.gameObject.SetActive(bonus);
        bonusRenderer.color = Color.white;
        bonusRenderer.sortingOrder = 0;
    }

    public void GetHit()
    {
        hit = true;
        for (int i = 0; i < renderers.Length && i < hitSprites.Length; i++)
        {
            renderers[i].sprite = hitSprites[i];
            // The row may be greying the cell when the tap lands, and from then on its warning
            // skips hit cells, so full colour has to be restored here.
            CellLook.SetSaturation(renderers[i], 1f);
        }
    }

    public void DoCloneThings()
    {
        // One step down puts each renderer just under its counterpart in the first half: orders 1
        // and 2 become 0 and 1, and the mark goes to -1.
        foreach (var r in renderers) { r.sortingOrder -= 1; CellLook.SetSaturation(r, 1f); }
        if (bonusRenderer != null) bonusRenderer.sortingOrder -= 1;
        GetHit();
    }

    public void SetRendSaturation(float s)
    {
        foreach (var r in renderers) CellLook.SetSaturation(r, s);
    }

    public void FadeDisplay(float time, float delay) => (fader ??= new CellFader(renderers, bonusRenderer)).FadeOut(time, delay);

    public void CancelTweens()
    {
        Tween.Cancel(transform);
        foreach (var r in renderers) Tween.Cancel(r);
        Tween.Cancel(bonusRenderer);
    }
}
