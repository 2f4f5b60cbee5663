using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// The world twin of <see cref="ShinyButton"/>: sprites and a 2D collider, fed by the input service's
/// touches (interface presses excluded) in the late phase, after the label step. Colour and interactable
/// recolour on every assignment. Only the face (Background, Outline) moves; the underlay stays.
/// </summary>
public class ShinyButtonWorld : InjectedView
{
    public class ButtonClickedEvent : Engine.Ui.UIEvent
    {
        protected override Engine.Ui.UIEvent CreateCopy() => new ButtonClickedEvent();
    }

    ButtonClickedEvent onClick_ = new();
    ButtonClickedEvent onPointerDown_ = new();
    ButtonClickedEvent onPointerUp_ = new();

    public ButtonClickedEvent onClick { get => Engine.Ui.UIEvent.Own(ref onClick_, this); set => onClick_ = value ?? new ButtonClickedEvent(); }
    public ButtonClickedEvent onPointerDown { get => Engine.Ui.UIEvent.Own(ref onPointerDown_, this); set => onPointerDown_ = value ?? new ButtonClickedEvent(); }
    public ButtonClickedEvent onPointerUp { get => Engine.Ui.UIEvent.Own(ref onPointerUp_, this); set => onPointerUp_ = value ?? new ButtonClickedEvent(); }

    [Inject] public AudioService? audioService { get; private set; }
    [Inject] public InputService? input { get; private set; }

    UIColor color_ = UIColor.Green;
    bool isSelected_;
    bool interactable_ = true;

    public UIColor color { get => color_; set { color_ = value; UpdateColors(); } }

    public bool isSelected
    {
        get => isSelected_;
        set
        {
            isSelected_ = value;
            if (value) MoveDown(); else MoveUp();
        }
    }

    public bool interactable { get => interactable_; set { interactable_ = value; UpdateColors(); } }

    public string? label;
    public AudioClip? clickClip;
    public Sprite? sprite;
    public Vector3 moveAmount;

    /// <summary>The face, its outline, the underlay below it and the picture; set by the builder that makes them.</summary>
    public SpriteRenderer? background, outline, underlay, labelGraphic;
    public Transform? underlayTransform;
    public TextRenderer? text;
    ColorPalette? uiPalette;
    Collider2D? collider;
    bool isDown;

    public bool IsDown => isDown;

    protected override void Awake()
    {
        base.Awake();
        UpdateLabel();
        UpdateColors();
    }

    protected override void LateUpdate()
    {
        UpdateLabel();
        if (input == null) return;
        collider ??= GetComponentInChildren<Collider2D>();
        if (collider == null) return;
        if (input.GetTouchDown(true) is { } down && collider.OverlapPoint(down.position)) PointerDown();
        if (isDown && input.GetTouchUp(true) is { } up)
        {
            if (collider.OverlapPoint(up.position)) HandleClick();
            PointerUp();
        }
    }

    void PointerDown()
    {
        if (!interactable_) return;
        onPointerDown.Invoke();
        MoveDown();
    }

    void PointerUp()
    {
        if (!interactable_ || isSelected_) return;
        onPointerUp.Invoke();
        MoveUp();
    }

    /// <summary>What a release over the collider does: the click while interactable.</summary>
    protected virtual void HandleClick()
    {
        if (interactable_) OnClick();
    }

    /// <summary>Fires the click, the haptic tap and the sound, interactable or not.</summary>
    public void OnClick()
    {
        onClick.Invoke();
        Haptics.LightImpact();
        audioService?.PlaySfx(clickClip, 1f);
    }

    public void UpdateColors()
    {
        if (!UIPalette.TryButtonColors(ref uiPalette, color_, isSelected_, interactable_, out var face, out var dark)) return;
        if (background != null) background.color = face;
        if (outline != null) outline.color = dark;
        if (underlay != null) underlay.color = dark;
    }

    public void MoveDown()
    {
        if (isDown) return;
        isDown = true;
        Move(moveAmount);
    }

    public void MoveUp()
    {
        if (!isDown) return;
        isDown = false;
        Move(-moveAmount);
    }

    void Move(Vector3 d)
    {
        if (background != null) background.transform.localPosition += d;
        if (outline != null) outline.transform.localPosition += d;
    }

    void UpdateLabel()
    {
        ButtonLabel.Show(text?.gameObject, labelGraphic?.gameObject, sprite != null);
        if (sprite != null) { if (labelGraphic != null) labelGraphic.sprite = sprite; }
        else if (text != null) text.text = label ?? "";
    }

}
