/*
 * Runs the pointer side of the interface: Process is the frame's entry point and picks touches or
 * the mouse. Either path raycasts, stores the hit in a PointerEventData that lives across frames,
 * and passes that record through hover, press and drag handling, which send events through
 * ExecuteEvents. The record carries the state between frames: what was entered, pressed, is being
 * dragged, and when it was last clicked. Raycasts walk the layers of UiSystem from last drawn to
 * first. Selection is kept apart from the pointers, though a press can clear it.
 */
using System.Numerics;

namespace SevenAges.Engine.Ui;

/// <summary>
/// Turns the world's raw pointer input into interface events, once a frame: it finds the topmost raycast
/// target under each pointer (canvases in reverse draw order, masks and canvas groups respected), sends
/// enter/exit as the pointer moves, down to the first handler up the hierarchy, up to the object pressed,
/// click only when released over that same object, and drags past a small threshold. It also answers
/// whether a pointer is over the interface, for the game's own input handling.
/// </summary>
public sealed class EventSystem
{
    readonly World world;
    readonly UiSystem ui;
    /// <summary>
    /// One record per mouse button, indexed by button number, with pointer ids -1, -2 and -3. They
    /// share a position but track press and drag separately.
    /// </summary>
    readonly PointerEventData[] mouse = new PointerEventData[3];
    /// <summary>
    /// Records by finger id, kept from the first sighting of a finger until its end or
    /// disappearance.
    /// </summary>
    readonly Dictionary<int, PointerEventData> touches = new();
    /// <summary>
    /// Scratch list for ProcessTouches: starts as the known ids and loses those still reported,
    /// leaving the vanished fingers.
    /// </summary>
    readonly List<int> finishedTouches = new();
    GameObject? selected;
    /// <summary>
    /// True while select and deselect handlers run, so that a handler cannot start a nested
    /// selection change.
    /// </summary>
    bool selecting;
    BaseEventData? selectData;

    // Per-frame answers to "is this pointer over the interface".
    readonly List<(int id, int frame, bool over)> overCache = new();

    /// <summary>Screen pixels the pointer must travel after a press before a drag begins.</summary>
    public int pixelDragThreshold = 10;
    /// <summary>Presses closer together than this (seconds, unscaled) count up the click count.</summary>
    public float multiClickTime = 0.3f;
    /// <summary>Off: no events are sent (the pointer still gets its "over the interface" answer).</summary>
    public bool sendPointerEvents = true;

    internal EventSystem(World world, UiSystem ui)
    {
        this.world = world;
        this.ui = ui;
        for (int i = 0; i < 3; i++)
            mouse[i] = new PointerEventData(this) { pointerId = -1 - i, button = (PointerEventData.InputButton)i };
    }

    /// <summary>The current world's event system, or null when it has no interface.</summary>
    public static EventSystem? current => World.Current?.FindService<UiSystem>()?.eventSystem;

    /// <summary>
    /// A selected object that has since been destroyed reads as null, so callers need no check of
    /// their own.
    /// </summary>
    public GameObject? currentSelectedGameObject => EngineObject.IsAlive(selected) ? selected : null;
    public bool alreadySelecting => selecting;

    /// <summary>
    /// Changes the selection and tells the old object, then the new one. Selecting the current
    /// object again sends nothing, and null just deselects. A call made from inside one of the
    /// handlers is logged and ignored. Without data, a single shared event object is created on
    /// first need and reused.
    /// </summary>
    public void SetSelectedGameObject(GameObject? go, BaseEventData? data = null)
    {
        if (selecting) { Log.Error("Attempting to select \"" + (go?.name ?? "nothing") + "\" while already selecting an object."); return; }
        if (go == currentSelectedGameObject) return;
        selecting = true;
        try
        {
            data ??= selectData ??= new BaseEventData(this);
            var old = currentSelectedGameObject;
            // Cleared before the deselect event and set before the select event, so a handler that
            // asks sees no selection in the first and the new object in the second.
            selected = null;
            ExecuteEvents.Execute(old, data, ExecuteEvents.deselectHandler);
            selected = go;
            ExecuteEvents.Execute(go, data, ExecuteEvents.selectHandler);
        }
        finally { selecting = false; }
    }

    // ---- raycasting -----------------------------------------------------------------------

    /// <summary>The topmost raycast target under a screen point, or an invalid result.</summary>
    public RaycastResult Raycast(Vector2 screenPoint)
    {
        // The list is in draw order, so walking it from the end meets the topmost layer first and
        // the first hit wins.
        var layers = ui.SortedLayers();
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            var canvas = layers[i];
            if (!EnterLayer(canvas, screenPoint, out var rt, out bool blocked)) continue;
            var g = RaycastNode(rt, rt, screenPoint, blocked);
            if (g != null) return new RaycastResult { gameObject = g.gameObject, graphic = g, canvas = canvas, screenPosition = screenPoint };
        }
        return default;
    }

    /// <summary>Every raycast target under a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        // The caller's list is emptied first, so results of an earlier call never mix in.
        results.Clear();
        var layers = ui.SortedLayers();
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            var canvas = layers[i];
            if (!EnterLayer(canvas, screenPoint, out var rt, out bool blocked)) continue;
            CollectNode(rt, rt, screenPoint, blocked, canvas, results);
        }
    }

    // A layer's root and whether groups above it block raycasts; false when the layer cannot be hit at p.
    static bool EnterLayer(Canvas canvas, Vector2 p, out RectTransform rt, out bool blocked)
    {
        rt = canvas.rectTransform!;
        blocked = false;
        if (rt == null) return false;
        // The node walk starts at the layer's own rectangle, so groups and masks above a nested
        // layer have to be applied here. A canvas without a parent asks about itself instead,
        // which gives the same answer Enter reaches from its own group.
        blocked = !CanvasGroup.AllowsRaycasts(rt.parent ?? rt);
        return rt.parent == null || RectMask2D.PassesMasks(rt.parent, p);
    }

    /// <summary>
    /// Depth-first search in reverse draw order: last child first, and children before their
    /// parent, because later siblings and children draw on top. The blocked flag is passed by
    /// value, so a group changes it for its own subtree and not for siblings.
    /// </summary>
    static Graphic? RaycastNode(Transform t, RectTransform layerRoot, Vector2 p, bool blocked)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.isDestroyed) return null;
        if (t is RectTransform rt && !Enter(rt, layerRoot, p, ref blocked)) return null;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var hit = RaycastNode(t.GetChild(i), layerRoot, p, blocked);
            if (hit != null) return hit;
        }
        // The flag is tested here rather than before the descent, because a deeper group that
        // ignores its parents can lift the block.
        if (!blocked && t is RectTransform r && r.graphic is { } g && g.raycastTarget && g.isActiveAndEnabled && g.Raycast(p)) return g;
        return null;
    }

    /// <summary>
    /// The same walk as RaycastNode but without stopping at a hit, so results come out topmost
    /// first. The two must keep the same order and conditions, or Raycast would disagree with the
    /// first entry of RaycastAll.
    /// </summary>
    static void CollectNode(Transform t, RectTransform layerRoot, Vector2 p, bool blocked, Canvas canvas, List<RaycastResult> results)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.isDestroyed) return;
        if (t is RectTransform rt && !Enter(rt, layerRoot, p, ref blocked)) return;
        for (int i = t.childCount - 1; i >= 0; i--) CollectNode(t.GetChild(i), layerRoot, p, blocked, canvas, results);
        if (!blocked && t is RectTransform r && r.graphic is { } g && g.raycastTarget && g.isActiveAndEnabled && g.Raycast(p))
            results.Add(new RaycastResult { gameObject = g.gameObject, graphic = g, canvas = canvas, screenPosition = p });
    }

    // Applies this node's canvas group and mask; false when the whole subtree is out.
    static bool Enter(RectTransform rt, RectTransform layerRoot, Vector2 p, ref bool blocked)
    {
        // A nested canvas that overrides sorting is a layer of its own and is visited at its own
        // place in the order. Descending into it here would hit it at its parent's depth. The
        // layer's own root is exempt, or it could not be entered at all.
        if (rt != layerRoot && rt.canvas is { } c && c.isActiveAndEnabled && c.overrideSorting) return false;
        if (rt.canvasGroup is { } group && group.isActiveAndEnabled)
        {
            // A group that ignores its parents replaces the inherited state, in either direction;
            // an ordinary group can add a block but not remove one.
            if (group.ignoreParentGroups) blocked = !group.blocksRaycasts;
            else if (!group.blocksRaycasts) blocked = true;
        }
        if (rt.rectMask is { } m && m.isActiveAndEnabled)
        {
            // Points exactly on the mask's edge count as inside. A point outside rules out the
            // node and its whole subtree.
            var r = m.canvasRect;
            if (p.X < r.xMin || p.X > r.xMax || p.Y < r.yMin || p.Y > r.yMax) return false;
        }
        return true;
    }

    /// <summary>Whether a pointer (-1 the mouse, else a finger id) is over a raycast target of the interface.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1)
    {
        // The answer is worked out once per pointer and frame; later calls in that frame return it
        // even if the interface has changed in between.
        int frame = world.clock.frameCount;
        for (int i = 0; i < overCache.Count; i++)
            if (overCache[i].id == pointerId && overCache[i].frame == frame) return overCache[i].over;
        bool over = false;
        if (TryPointerPosition(pointerId, out var pos))
        {
            // The question can come at any time in the frame, so the canvases are fitted before
            // the raycast.
            ui.FitCanvases();
            over = Raycast(pos).isValid;
        }
        // Overwrites the pointer's old entry, so the list holds one entry per id rather than
        // growing each frame.
        for (int i = 0; i < overCache.Count; i++)
            if (overCache[i].id == pointerId) { overCache[i] = (pointerId, frame, over); return over; }
        overCache.Add((pointerId, frame, over));
        return over;
    }

    bool TryPointerPosition(int pointerId, out Vector2 pos)
    {
        var input = world.input;
        // Any negative id means the mouse, so the ids of the three buttons all give the same
        // position.
        if (pointerId < 0) { pos = input.mousePosition; return true; }
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.fingerId == pointerId) { pos = t.position; return true; }
        }
        // A finger no longer reported but still tracked answers with its last known position; an
        // unknown id gives false.
        if (touches.TryGetValue(pointerId, out var d)) { pos = d.position; return true; }
        pos = default;
        return false;
    }

    // ---- the frame --------------------------------------------------------------------------

    internal void Process()
    {
        if (!sendPointerEvents) return;
        var input = world.input;
        // Touches win over the mouse. Tracked fingers keep this path running even when none is
        // reported, so that vanished ones still get released.
        if (input.touchCount > 0 || touches.Count > 0) ProcessTouches();
        else if (input.mousePresent) ProcessMouse();
    }

    /// <summary>
    /// Refreshes the three button records from one raycast, then handles the buttons in turn. Hover
    /// and scrolling go through the left button's record alone.
    /// </summary>
    void ProcessMouse()
    {
        var input = world.input;
        var pos = input.mousePosition;
        var hit = Raycast(pos);
        for (int b = 0; b < 3; b++)
        {
            var d = mouse[b];
            // Clears the used mark left by the previous frame's handlers. The delta must be taken
            // before the position is overwritten.
            d.Reset();
            d.delta = pos - d.position;
            d.position = pos;
            d.scrollDelta = b == 0 ? input.mouseScrollDelta : Vector2.Zero;
            d.pointerCurrentRaycast = hit;
        }
        var left = mouse[0];
        // Hover first, so an element is entered before it is pressed.
        HandlePointerExitAndEnter(left, hit.gameObject);
        // Press comes before drag: a press picks the drag target that ProcessDrag needs, and a
        // release clears it, so no drag event follows the end of a drag.
        ProcessPress(left, input.GetMouseButtonDown(0), input.GetMouseButtonUp(0));
        ProcessDrag(left);
        for (int b = 1; b < 3; b++)
        {
            ProcessPress(mouse[b], input.GetMouseButtonDown(b), input.GetMouseButtonUp(b));
            ProcessDrag(mouse[b]);
        }
        if (left.IsScrolling())
        {
            var target = ExecuteEvents.GetEventHandler<IScrollHandler>(hit.gameObject);
            ExecuteEvents.ExecuteHierarchy(target, left, ExecuteEvents.scrollHandler);
        }
    }

    /// <summary>
    /// Gives each reported finger a record and runs it through hover, press and drag as if it were
    /// the left button, then releases tracked fingers that are no longer reported.
    /// </summary>
    void ProcessTouches()
    {
        var input = world.input;
        finishedTouches.Clear();
        foreach (var id in touches.Keys) finishedTouches.Add(id);
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            finishedTouches.Remove(t.fingerId);
            bool began = t.phase == TouchPhase.Began;
            bool ended = t.phase == TouchPhase.Ended || t.phase == TouchPhase.Canceled;
            if (!touches.TryGetValue(t.fingerId, out var d))
            {
                if (!began && !ended) began = true; // a finger we never saw go down
                // Starting at the touch's own position makes the delta zero even if the finger is
                // first seen as it ends.
                d = new PointerEventData(this) { pointerId = t.fingerId, button = PointerEventData.InputButton.Left, position = t.position };
                touches[t.fingerId] = d;
            }
            d.Reset();
            d.delta = began ? Vector2.Zero : t.position - d.position;
            d.position = t.position;
            d.scrollDelta = Vector2.Zero;
            var hit = Raycast(t.position);
            d.pointerCurrentRaycast = hit;
            // As with the mouse, a new finger enters its target before pressing it.
            if (began) HandlePointerExitAndEnter(d, hit.gameObject);
            ProcessPress(d, began, ended);
            if (ended)
            {
                // A lifted finger hovers over nothing, so it leaves everything it entered, after
                // the up and click events have gone out.
                HandlePointerExitAndEnter(d, null);
                touches.Remove(t.fingerId);
            }
            else
            {
                HandlePointerExitAndEnter(d, hit.gameObject);
                ProcessDrag(d);
            }
        }
        // Fingers that vanished without an end: release them where they were last seen.
        foreach (var id in finishedTouches)
        {
            var d = touches[id];
            d.Reset();
            d.delta = Vector2.Zero;
            // No new raycast is made, so the last hit still counts and the release can complete a
            // click.
            ProcessPress(d, false, true);
            HandlePointerExitAndEnter(d, null);
            touches.Remove(id);
        }
    }

    /// <summary>
    /// Handles a press, then a release, so a button that goes down and up within one frame gets
    /// both. On release the order is up, then click or drop, then end of drag.
    /// </summary>
    void ProcessPress(PointerEventData d, bool pressed, bool released)
    {
        var over = d.pointerCurrentRaycast.gameObject;
        if (pressed)
        {
            d.eligibleForClick = true;
            d.delta = Vector2.Zero;
            d.dragging = false;
            d.useDragThreshold = true;
            d.pressPosition = d.position;
            d.pointerPressRaycast = d.pointerCurrentRaycast;

            // A press drops the selection unless it lands on the selected object or inside it.
            // This happens before pointer down, so a handler there can select its own object.
            if (ExecuteEvents.GetEventHandler<ISelectHandler>(over) != currentSelectedGameObject && !selecting)
                SetSelectedGameObject(null, d);

            var newPressed = ExecuteEvents.ExecuteHierarchy(over, d, ExecuteEvents.pointerDownHandler);
            // An object that handles clicks but not pointer down still becomes the pressed object,
            // and so can get its click.
            newPressed ??= ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);

            float time = world.clock.unscaledTime;
            // Time is measured from the previous press on the same object. With 0.3 seconds,
            // presses at 1.0, 1.2 and 1.4 count 1, 2 and 3, and one at 1.8 starts again at 1.
            // lastPress is used because pointerPress is cleared on release.
            if (newPressed != null && newPressed == d.lastPress && time - d.clickTime < multiClickTime) d.clickCount++;
            else d.clickCount = 1;
            d.clickTime = time;
            d.pointerPress = newPressed;
            d.rawPointerPress = over;
            if (newPressed != null) d.lastPress = newPressed;

            // The drag target is fixed at the press; moving over other objects later does not
            // change it.
            d.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            if (d.pointerDrag != null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.initializePotentialDrag);
        }

        if (released)
        {
            ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
            var upHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            // A click needs the release to be over the object that was pressed. A drop is
            // considered just when there is no click.
            if (d.pointerPress != null && d.pointerPress == upHandler && d.eligibleForClick)
                ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerClickHandler);
            else if (d.pointerDrag != null && d.dragging)
                ExecuteEvents.ExecuteHierarchy(over, d, ExecuteEvents.dropHandler);

            d.eligibleForClick = false;
            d.pointerPress = null;
            d.rawPointerPress = null;
            // The dragging flag is still set while the drop and end events run, and is cleared
            // afterwards.
            if (d.pointerDrag != null && d.dragging) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.endDragHandler);
            d.dragging = false;
            d.pointerDrag = null;
        }
    }

    void ProcessDrag(PointerEventData d)
    {
        // A drag target destroyed since the press is forgotten, which ends the drag without
        // further events.
        if (d.pointerDrag == null || !EngineObject.IsAlive(d.pointerDrag)) { d.pointerDrag = null; return; }
        if (!d.dragging && !d.IsPointerMoving()) return;
        if (!d.dragging && ShouldStartDrag(d))
        {
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.beginDragHandler);
            // Set after the begin event, so its handler still sees dragging as false. If the
            // pointer is moving, the first drag event follows in the same frame.
            d.dragging = true;
        }
        if (!d.dragging) return;
        if (d.pointerPress != d.pointerDrag)
        {
            // The drag takes the pointer over: whatever was pressed lets go and gets no click.
            ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
            d.eligibleForClick = false;
            d.pointerPress = null;
            d.rawPointerPress = null;
        }
        if (d.IsPointerMoving()) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.dragHandler);
    }

    /// <summary>
    /// Compares squared lengths, which avoids a square root. With a threshold of 10, a move of (6,
    /// 8) gives 100 and starts the drag, while (6, 7) gives 85 and does not.
    /// </summary>
    bool ShouldStartDrag(PointerEventData d) =>
        !d.useDragThreshold || (d.pressPosition - d.position).LengthSquared() >= (float)pixelDragThreshold * pixelDragThreshold;

    /// <summary>
    /// Sends exit and enter events for the difference between the old and new hover chains; hovered
    /// lists the objects entered so far, ancestors included. Moving from A/B/C to A/D sends exit to
    /// C and B and enter to D, while A hears nothing.
    /// </summary>
    void HandlePointerExitAndEnter(PointerEventData d, GameObject? newEnter)
    {
        // With no new target, or an old one that is missing or destroyed, there is no chain to
        // walk up, so the exits are sent from the hovered list instead.
        if (newEnter == null || d.pointerEnter == null || !EngineObject.IsAlive(d.pointerEnter))
        {
            for (int i = 0; i < d.hovered.Count; i++) ExecuteEvents.Execute(d.hovered[i], d, ExecuteEvents.pointerExitHandler);
            d.hovered.Clear();
            d.pointerEnter = null;
            if (newEnter == null) return;
        }
        if (d.pointerEnter == newEnter) return;

        var common = FindCommonRoot(d.pointerEnter, newEnter);
        if (d.pointerEnter != null)
        {
            for (var t = d.pointerEnter.transform; t != null; t = t.parent)
            {
                if (common != null && common.transform == t) break;
                ExecuteEvents.Execute(t.gameObject, d, ExecuteEvents.pointerExitHandler);
                d.hovered.Remove(t.gameObject);
            }
        }
        d.pointerEnter = newEnter;
        // Enters from the target upwards and stops below the shared ancestor, which was never
        // left. When the pointer moves from a child to its parent, that parent is the shared one
        // and nothing is entered.
        for (var t = newEnter.transform; t != null && t.gameObject != common; t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, d, ExecuteEvents.pointerEnterHandler);
            d.hovered.Add(t.gameObject);
        }
    }

    /// <summary>
    /// Finds the nearest ancestor of both, counting the objects themselves, by testing each
    /// ancestor of a, from a upwards, against the chain of b. Null means separate hierarchies or a
    /// missing object, and the callers' loops then run up to the root.
    /// </summary>
    static GameObject? FindCommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        for (var t1 = a.transform; t1 != null; t1 = t1.parent)
            for (var t2 = b.transform; t2 != null; t2 = t2.parent)
                if (t1 == t2) return t1.gameObject;
        return null;
    }

    /// <summary>The pointer data of the mouse's left button (tests and widgets that look at the mouse).</summary>
    public PointerEventData mousePointer => mouse[0];
}
