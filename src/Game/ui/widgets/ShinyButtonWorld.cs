using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// The world twin of <see cref="ShinyButton"/>: sprites and a 2D collider, fed by the input service's
/// touches (interface presses excluded) in the late phase, after the label step. Colour and interactable
/// recolour on every assignment. Only the face (Background, Outline) moves; the underlay stays.
/// </summary>
public class ShinyButtonWorld : ShinyButtonBase
{
    [Inject] public InputService? input { get; private set; }

    public UIColor color { get => color_; set { color_ = value; UpdateColors(); } }

    public bool interactable { get => interactable_; set { interactable_ = value; UpdateColors(); } }

    /// <summary>The face, its outline, the underlay below it and the picture; set by the builder that makes them.</summary>
    public SpriteRenderer? background, outline, underlay, labelGraphic;
    public Transform? underlayTransform;
    public TextRenderer? text;
    Collider2D? collider;

    protected override void LateUpdate()
    {
        UpdateLabel();
        if (input == null) return;
        collider ??= GetComponentInChildren<Collider2D>();
        if (collider == null) return;
        if (input.GetTouchDown(true) is { } down && collider.OverlapPoint(down.position)) Press();
        if (IsDown && input.GetTouchUp(true) is { } up)
        {
            if (collider.OverlapPoint(up.position)) HandleClick();
            Release();
        }
    }

    /// <summary>What a release over the collider does: the click while interactable.</summary>
    protected virtual void HandleClick()
    {
        if (interactable_) OnClick();
    }

    /// <summary>Fires the click, the haptic tap and the sound, interactable or not.</summary>
    public void OnClick() => FireClick();

    protected override void Paint(Color face, Color dark)
    {
        if (background != null) background.color = face;
        if (outline != null) outline.color = dark;
        if (underlay != null) underlay.color = dark;
    }

    protected override void Move(Vector3 d) => MoveFace(background, outline, d);

    protected override void UpdateLabel()
    {
        ButtonLabel.Show(text?.gameObject, labelGraphic?.gameObject, sprite != null);
        if (sprite != null) { if (labelGraphic != null) labelGraphic.sprite = sprite; }
        else if (text != null) text.text = label ?? "";
    }
}
