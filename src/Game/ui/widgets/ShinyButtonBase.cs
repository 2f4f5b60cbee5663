using System.Numerics;
using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// What the canvas button and its world twin share: the three events, colour and selection state, the label
/// settings, the recolour from the "UI" palette and the pressed face. When created it runs the label step once,
/// then recolours. Each kind paints its own parts and moves its own face.
/// </summary>
public abstract class ShinyButtonBase : InjectedView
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

    protected UIColor color_ = UIColor.Green;
    protected bool isSelected_;
    protected bool interactable_ = true;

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

    public string? label;
    public AudioClip? clickClip;
    public Sprite? sprite;
    /// <summary>How far the pressed face moves.</summary>
    public Vector3 moveAmount;

    ColorPalette? uiPalette;
    bool isDown;

    /// <summary>Whether the face is down (pressed or selected).</summary>
    public bool IsDown => isDown;

    protected override void Awake()
    {
        base.Awake();
        UpdateLabel();
        UpdateColors();
    }

    /// <summary>A press while interactable: the pointer-down listeners, then the face goes down.</summary>
    protected void Press()
    {
        if (!interactable_) return;
        onPointerDown.Invoke();
        MoveDown();
    }

    /// <summary>A release while interactable and not held selected: the pointer-up listeners, then the face comes up.</summary>
    protected void Release()
    {
        if (!interactable_ || isSelected_) return;
        onPointerUp.Invoke();
        MoveUp();
    }

    /// <summary>The click's listeners, the haptic tap and the sound, interactable or not.</summary>
    protected void FireClick()
    {
        onClick.Invoke();
        Haptics.LightImpact();
        audioService?.PlaySfx(clickClip, 1f);
    }

    public void UpdateColors()
    {
        if (!UIPalette.TryButtonColors(ref uiPalette, color_, isSelected_, interactable_, out var face, out var dark)) return;
        Paint(face, dark);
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

    /// <summary>The face takes <paramref name="face"/>; its outline and the underlay take <paramref name="dark"/>.</summary>
    protected abstract void Paint(Color face, Color dark);

    /// <summary>Moves the face by <paramref name="d"/> (<see cref="moveAmount"/> down, its opposite up).</summary>
    protected abstract void Move(Vector3 d);

    /// <summary>The face and its outline move together.</summary>
    protected static void MoveFace(Component? face, Component? outline, Vector3 d)
    {
        if (face != null) face.transform.localPosition += d;
        if (outline != null) outline.transform.localPosition += d;
    }

    /// <summary>Shows the sprite in place of the text when one is set, else the label.</summary>
    protected abstract void UpdateLabel();
}
