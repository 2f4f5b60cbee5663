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
public class ShinyButton : ShinyButtonBase, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>A changed colour recolours at once; an equal one does nothing.</summary>
    public UIColor color { get => color_; set { if (value == color_) return; color_ = value; UpdateColors(); } }

    /// <summary>A changed value recolours at once (Gray when false); an equal one does nothing.</summary>
    public bool interactable { get => interactable_; set { if (value == interactable_) return; interactable_ = value; UpdateColors(); } }

    /// <summary>Closes its panel: the back key presses it when its panel is on top.</summary>
    public bool isBackButton;

    /// <summary>The face, its outline and the underlay showing below it as its edge.</summary>
    public Graphic? background, outline, underlay;
    public VectorImage? labelGraphic;
    public RectTransform? underlayRect;
    public UIText? text;

    /// <summary>Sets the colour before the button wakes (builders), without recolouring yet.</summary>
    internal void InitialColor(UIColor c) => color_ = c;

    protected override void LateUpdate() => UpdateLabel();

    public virtual void OnPointerDown(PointerEventData eventData) => Press();

    public virtual void OnPointerUp(PointerEventData eventData) => Release();

    public virtual void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>A click as a tap makes it: the listeners, the haptic tap and the sound; nothing when not interactable.</summary>
    public void Click()
    {
        if (!interactable_) return;
        FireClick();
    }

    protected override void Paint(Color face, Color dark)
    {
        if (background != null) background.color = face;
        if (outline != null) outline.color = dark;
        if (underlay != null) underlay.color = dark;
    }

    protected override void Move(Vector3 d)
    {
        MoveFace(background, outline, d);
        // The underlay's top edge follows the face; its bottom edge stays.
        if (underlayRect != null) underlayRect.offsetMax += new Vector2(d.X, d.Y);
    }

    protected override void UpdateLabel()
    {
        ButtonLabel.Show(text?.gameObject, labelGraphic?.gameObject, sprite != null);
        if (sprite != null) { if (labelGraphic != null) labelGraphic.sprite = sprite; }
        else if (text != null) text.text = label ?? "";
    }
}
