using System.Numerics;
using SevenAges.Engine;
using SevenAges.Engine.Ui;

namespace SevenAges.Game;

/// <summary>
/// The standard canvas button: coloured from the "UI" palette, its face pressed down visibly, a light haptic
/// tap and a click sound on each click. When created it shows its label (or sprite) and recolours; the label
/// step repeats every frame in the late phase, so a new label or sprite shows from the next frame.
/// Its parts (underlay, outline, face with text and picture) are set by the builder that makes them.
/// </summary>
public class ShinyButton : InjectedView, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public class ButtonClickedEvent : UIEvent
    {
        protected override UIEvent CreateCopy() => new ButtonClickedEvent();
    }

    ButtonClickedEvent onClick_ = new();
    ButtonClickedEvent onPointerDown_ = new();
    ButtonClickedEvent onPointerUp_ = new();

    public ButtonClickedEvent onClick { get => UIEvent.Own(ref onClick_, this); set => onClick_ = value ?? new ButtonClickedEvent(); }
    public ButtonClickedEvent onPointerDown { get => UIEvent.Own(ref onPointerDown_, this); set => onPointerDown_ = value ?? new ButtonClickedEvent(); }
    public ButtonClickedEvent onPointerUp { get => UIEvent.Own(ref onPointerUp_, this); set => onPointerUp_ = value ?? new ButtonClickedEvent(); }

    [Inject] public AudioService? audioService { get; private set; }

    UIColor color_ = UIColor.Green;
    bool isSelected_;
    bool interactable_ = true;

    /// <summary>A changed colour recolours at once; an equal one does nothing.</summary>
    public UIColor color { get => color_; set { if (value == color_) return; color_ = value; UpdateColors(); } }

    /// <summary>Holds the face down while true. It does not recolour: Green shows from the next recolour.</summary>
    public bool isSelected
    {
        get => isSelected_;
        set
        {
            isSelected_ = value;
            if (value) MoveDown(); else MoveUp();
        }
    }

    /// <summary>A changed value recolours at once (Gray when false); an equal one does nothing.</summary>
    public bool interactable { get => interactable_; set { if (value == interactable_) return; interactable_ = value; UpdateColors(); } }

    public string? label;
    /// <summary>Closes its panel: the back key presses it when its panel is on top.</summary>
    public bool isBackButton;
    public AudioClip? clickClip;
    public Sprite? sprite;
    /// <summary>How far the pressed face moves.</summary>
    public Vector3 moveAmount;

    /// <summary>The face, its outline and the underlay showing below it as its edge.</summary>
    public Graphic? background, outline, underlay;
    public VectorImage? labelGraphic;
    public RectTransform? underlayRect;
    public UIText? text;
    ColorPalette? uiPalette;
    bool isDown;

    /// <summary>Whether the face is down (pressed or selected).</summary>
    public bool IsDown => isDown;

    /// <summary>Sets the colour before the button wakes (builders), without recolouring yet.</summary>
    internal void InitialColor(UIColor c) => color_ = c;

    protected override void Awake()
    {
        base.Awake();
        UpdateLabel();
        UpdateColors();
    }

    protected override void LateUpdate() => UpdateLabel();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!interactable_) return;
        onPointerDown.Invoke();
        MoveDown();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!interactable_ || isSelected_) return;
        onPointerUp.Invoke();
        MoveUp();
    }

    public virtual void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>A click as a tap makes it: the listeners, the haptic tap and the sound; nothing when not interactable.</summary>
    public void Click()
    {
        if (!interactable_) return;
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
        Move(1f);
    }

    public void MoveUp()
    {
        if (!isDown) return;
        isDown = false;
        Move(-1f);
    }

    void Move(float sign)
    {
        var d = moveAmount * sign;
        if (background != null) background.transform.localPosition += d;
        if (outline != null) outline.transform.localPosition += d;
        // The underlay's top edge follows the face; its bottom edge stays.
        if (underlayRect != null) underlayRect.offsetMax += new Vector2(d.X, d.Y);
    }

    void UpdateLabel()
    {
        ButtonLabel.Show(text?.gameObject, labelGraphic?.gameObject, sprite != null);
        if (sprite != null) { if (labelGraphic != null) labelGraphic.sprite = sprite; }
        else if (text != null) text.text = label ?? "";
    }
}
