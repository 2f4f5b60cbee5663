/*
 * After the frame's updates, derives the sprite's sorting order from its world height, skipping
 * sprites whose bounds lie outside the main camera's view.
 */
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>Sorts its sprite by height: lower objects draw in front.</summary>
public class PositionSortOrder : Component
{
    public bool dynamicOrder = true;
    SpriteRenderer? sprite;

    protected override void Start() => sprite = GetComponent<SpriteRenderer>();

    protected override void LateUpdate()
    {
        if (!dynamicOrder || sprite == null || !sprite.isActiveAndEnabled || !Visible(sprite)) return;
        // The cast drops the fraction, so y = 1.234 gives -123 and y = -2 gives 200.
        sprite.sortingOrder = (int)(transform.position.Y * -100f);
    }

    static bool Visible(SpriteRenderer s)
    {
        var cam = Camera.main;
        return cam == null || cam.worldRect.Overlaps(s.bounds);
    }
}
