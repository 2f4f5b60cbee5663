using SevenAges.Engine;

namespace SevenAges.Game.Cells;

/// <summary>An ice cover with sprite stages, cracked one stage a tap; nothing in the stage places it yet.</summary>
public class CellIce : Component
{
    public SpriteRenderer? display;
    public Sprite?[] sprites = Array.Empty<Sprite?>();
    public int spriteIdx;
    public ObjectPool? objectPool;

    protected override void OnEnable() => spriteIdx = 0;

    protected override void Update()
    {
        if (display != null && (uint)spriteIdx < (uint)sprites.Length) display.sprite = sprites[spriteIdx];
    }

    /// <summary>Cracks one stage; past the last the cover goes back to the pool and this answers true.</summary>
    public bool TapTheIce()
    {
        spriteIdx++;
        if (spriteIdx < sprites.Length) return false;
        if (objectPool != null) objectPool.Recycle(gameObject);
        else Destroy(gameObject);
        return true;
    }
}
