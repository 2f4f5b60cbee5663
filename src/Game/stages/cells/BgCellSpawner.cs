/*
 * Turns each spawn signal into a pooled cell under this transform that grows from nothing after a
 * delay, and clears the cells together on Cleanup. Awake subscribes OnSpawnCell and registers the
 * template with the pool. Cleanup slides the shared parent instead of each cell; once the slide
 * time is over, Sweep empties the parent and puts it back at local zero for the next song.
 */
using System.Collections;
using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game.Cells;

/// <summary>
/// Fills the background with a cell for every half of a split beat and sweeps them off to the side when a
/// new song begins. The cells come from the pool and go back to it.
/// </summary>
public class BgCellSpawner : InjectedView
{
    public GameObject? bgCellTemplate;
    public Sprite? singleBgSprite, doubleBgSprite, multiBgSprite, slideBgSprite;
    public float cleanupAnimateTime = 2f;

    [Inject] public SpawnBgCellSignal? spawnBgCellSignal { get; private set; }
    [Inject] public ObjectPool? objectPool { get; private set; }

    readonly List<SpriteRenderer> found = new();

    protected override void Awake()
    {
        base.Awake();
        Listen(spawnBgCellSignal, OnSpawnCell);
        if (bgCellTemplate != null) objectPool?.CreatePool(bgCellTemplate, 0);
    }

    public void Init() { }

    public void OnSpawnCell(BeatType type, Vector2 position, float rotation, float delay)
    {
        if (bgCellTemplate == null || objectPool == null) return;
        var go = objectPool.Spawn(bgCellTemplate, null, Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotation * MathF.PI / 180f));
        // Keeping the world pose here and then setting the world position puts the cell at the
        // signalled spot wherever the parent has moved to.
        go.transform.SetParent(transform, true);
        go.transform.position = new Vector3(position.X, position.Y, 0f);
        found.Clear();
        go.GetComponentsInChildren(true, found);
        var r = found.Count > 0 ? found[0] : null;
        Sprite? sprite = type switch
        {
            BeatType.Single => singleBgSprite,
            BeatType.Double => doubleBgSprite,
            BeatType.Slide or BeatType.SlideReverse => slideBgSprite,
            BeatType.Multi => multiBgSprite,
            _ => null,
        };
        // Only a number outside the enum is logged; a known type whose sprite is unassigned
        // silently keeps the sprite the pooled cell already has.
        if (sprite == null && (int)type is < 0 or > (int)BeatType.Double) Log.Warning("Unknown beat type for bg cell: " + (int)type);
        else if (r != null && sprite != null) r.sprite = sprite;
        go.transform.localScale = Vector3.Zero;
        Tween.Scale(go.transform, Vector3.One, type == BeatType.Multi ? 0.25f : 0.5f).SetDelay(delay);
    }

    public void Cleanup()
    {
        // An inactive object can't run the delayed sweep, so the cells go at once without the
        // slide.
        if (!gameObject.activeInHierarchy) { Sweep(); return; }
        Tween.MoveLocalX(transform, transform.localPosition.X + 10f, cleanupAnimateTime).SetEase(Ease.InOutCubic);
        StartCoroutine(SweepLater());
    }

    IEnumerator SweepLater()
    {
        yield return new WaitForSeconds(cleanupAnimateTime);
        Sweep();
    }

    void Sweep()
    {
        // The slide must be cancelled before the position is reset, or it could move the parent
        // away from zero again.
        Tween.Cancel(transform);
        transform.localPosition = Vector3.Zero;
        if (bgCellTemplate != null && objectPool != null) objectPool.RecycleAll(bgCellTemplate);
        else transform.DestroyChildren(true);
    }
}
