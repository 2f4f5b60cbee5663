/*
 * Reduces pointer, selection and permission flags to a single state and fades the target graphic
 * to that state's colour. Event handlers set a flag and call Evaluate, which works out
 * currentSelectionState afresh and hands it to DoStateTransition; the state itself is not stored.
 * Disabling wipes the pointer and selection flags, and enabling asks the canvas groups again
 * before the first tint.
 */
namespace SevenAges.Engine.Ui;

/// <summary>
/// Base of the interactive widgets: tracks hover, press and selection and tints <see cref="targetGraphic"/>
/// for the state (or leaves it alone with <see cref="Transition.None"/>). It is interactable when its own
/// flag is on and no canvas group above says otherwise.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint }
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    bool interactable_ = true;
    /// <summary>
    /// Last answer from CanvasGroup.AllowsInteraction, refreshed on enabling, on a group change and
    /// on a new parent. IsInteractable relies on it without asking the groups again.
    /// </summary>
    bool groupsAllow = true;
    Transition transition_ = Transition.ColorTint;
    ColorBlock colors_ = ColorBlock.defaultColorBlock;
    Graphic? targetGraphic_;

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    protected bool hasSelection { get; private set; }

    public bool interactable { get => interactable_; set { if (value != interactable_) { interactable_ = value; OnInteractableChanged(); Evaluate(false); } } }
    public Transition transition { get => transition_; set { if (value != transition_) { transition_ = value; Evaluate(true); } } }
    public ColorBlock colors { get => colors_; set { colors_ = value; Evaluate(true); } }
    public Graphic? targetGraphic { get => targetGraphic_; set { targetGraphic_ = value; Evaluate(true); } }

    public virtual bool IsInteractable() => interactable_ && groupsAllow;

    protected virtual void OnInteractableChanged() { }

    public SelectionState currentSelectionState
    {
        get
        {
            // The order of these tests sets the priority: a selected widget under the pointer
            // reports Selected, and one held down stays Pressed after the pointer leaves it, until
            // the button comes up.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected void Evaluate(bool instant)
    {
        // Changes made while inactive only update the fields; OnEnable evaluates again and shows
        // them.
        if (!isActiveAndEnabled) return;
        DoStateTransition(currentSelectionState, instant);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (transition_ != Transition.ColorTint || targetGraphic_ == null) return;
        var c = state switch
        {
            SelectionState.Highlighted => colors_.highlightedColor,
            SelectionState.Pressed => colors_.pressedColor,
            SelectionState.Selected => colors_.selectedColor,
            SelectionState.Disabled => colors_.disabledColor,
            _ => colors_.normalColor,
        };
        targetGraphic_.CrossFadeColor(c * colors_.colorMultiplier, instant ? 0f : colors_.fadeDuration, true, true);
    }

    protected internal override void Awake()
    {
        targetGraphic_ ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        groupsAllow = CanvasGroup.AllowsInteraction(transform);
        Evaluate(true);
    }

    protected internal override void OnDisable()
    {
        // Cleared so that the widget does not come back pressed, hovered or selected from before
        // it was disabled. The white tint with no fade then takes the state colour off the
        // graphic.
        isPointerInside = isPointerDown = hasSelection = false;
        if (transition_ == Transition.ColorTint && targetGraphic_ != null) targetGraphic_.CrossFadeColor(Color.white, 0f, true, true);
    }

    protected internal override void OnCanvasGroupChanged()
    {
        bool allow = CanvasGroup.AllowsInteraction(transform);
        // Group changes that leave the answer the same end here, so the hook and the instant tint
        // run only when it flips.
        if (allow == groupsAllow) return;
        groupsAllow = allow;
        OnInteractableChanged();
        Evaluate(true);
    }

    /// <summary>
    /// A new parent can bring other canvas groups above this widget, so the same check applies.
    /// </summary>
    protected internal override void OnTransformParentChanged() => OnCanvasGroupChanged();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        isPointerDown = true;
        Evaluate(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Releasing another button must not end a left press that is still held.
        if (eventData.button != PointerEventData.InputButton.Left) return;
        isPointerDown = false;
        Evaluate(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { isPointerInside = true; Evaluate(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { isPointerInside = false; Evaluate(false); }
    public virtual void OnSelect(BaseEventData eventData) { hasSelection = true; Evaluate(false); }
    public virtual void OnDeselect(BaseEventData eventData) { hasSelection = false; Evaluate(false); }

    /// <summary>Makes this the selected object of the event system (keyboard focus).</summary>
    public virtual void Select()
    {
        var es = gameObjectOrNull?.world?.FindService<UiSystem>()?.eventSystem;
        // The alreadySelecting test keeps a call made during a selection change from starting
        // another. hasSelection is not set here; it changes when OnSelect arrives.
        if (es == null || es.alreadySelecting) return;
        es.SetSelectedGameObject(gameObject);
    }
}
