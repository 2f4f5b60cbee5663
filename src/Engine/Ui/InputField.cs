/*
 * Holds an editable string with a caret and an anchor, and shows it through a separate text
 * component. Pointer and selection events lead to ActivateInputField; while focused, Update reads
 * the frame's keys and characters and passes them to PressKey, EditKey and Insert. Edits by the
 * user go through Insert and assignments from code through SetText, and both filter with Accepts,
 * refresh the label and then raise the change event. Positions are stored as string indices and
 * converted to glyph indices whenever the text layout is consulted. FillCaret draws the caret or
 * selection for the InputCaret child, which asks for it when its mesh is rebuilt.
 */
using System.Numerics;
using System.Text;

namespace SevenAges.Engine.Ui;

/// <summary>
/// A single- or multi-line text entry. Pressing it focuses it (it becomes the selected object); typing comes
/// from the frame's typed text, editing keys (Backspace, Delete, arrows, Home, End, with Shift to select,
/// Ctrl+A/C/X/V through the clipboard) repeat while held. <see cref="onValueChanged"/> fires on every edit,
/// <see cref="onEndEdit"/> when focus leaves (Enter in a single line, Escape, a press elsewhere).
/// The text shows in <see cref="textComponent"/>; <see cref="placeholder"/> shows while the text is empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum ContentType { Standard, Email, IntegerNumber, Password }
    public enum LineType { SingleLine, MultiLineNewline }

    public class OnChangeEvent : UIEvent<string>
    {
        protected override UIEvent<string> CreateCopy() => new OnChangeEvent();
    }

    public class SubmitEvent : UIEvent<string>
    {
        protected override UIEvent<string> CreateCopy() => new SubmitEvent();
    }

    string text_ = "";
    UIText? textComponent_;
    public Graphic? placeholder;
    int characterLimit_;
    ContentType contentType_;
    LineType lineType_;
    bool readOnly_;
    OnChangeEvent onValueChanged_ = new();
    SubmitEvent onEndEdit_ = new();

    public Color caretColor = new(0.2f, 0.2f, 0.2f, 1f);
    public Color selectionColor = new(0.66f, 0.81f, 1f, 0.75f);
    public float caretWidth = 2f;
    /// <summary>Blinks a second; 0 keeps the caret on.</summary>
    public float caretBlinkRate = 0.85f;
    public float keyRepeatDelay = 0.4f, keyRepeatInterval = 0.05f;

    /// <summary>
    /// Both are UTF-16 indices kept within 0..text_.Length. Equal values mean no selection;
    /// otherwise the selection lies between them, in either order.
    /// </summary>
    int caretPos, anchorPos;
    bool focused, wasCanceled;
    /// <summary>
    /// The text at the moment of focus, which Escape puts back.
    /// </summary>
    string originalText = "";
    float blinkStart;
    bool caretShown;
    InputCaret? caret;
    /// <summary>
    /// The last editing key pressed, and below it the unscaled time at which it acts again if still
    /// held.
    /// </summary>
    KeyCode repeatKey;
    float repeatAt;
    bool dragSelecting;

    public string text { get => text_; set => SetText(value, true); }
    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public UIText? textComponent
    {
        get => textComponent_;
        // Rich text is turned off so that typed markup shows as plain characters and each typed
        // character has its own glyph.
        set { textComponent_ = value; if (value != null) { value.richText = false; } UpdateLabel(); }
    }

    /// <summary>
    /// 0 means no limit, and negative values become 0. Existing text is cut to the new limit at
    /// once, without a change event.
    /// </summary>
    public int characterLimit { get => characterLimit_; set { characterLimit_ = Math.Max(0, value); SetText(text_, false); } }
    public ContentType contentType { get => contentType_; set { contentType_ = value; UpdateLabel(); } }
    public LineType lineType { get => lineType_; set { lineType_ = value; if (textComponent_ != null) textComponent_.enableWordWrapping = multiLine; } }
    public bool multiLine => lineType_ != LineType.SingleLine;
    public bool readOnly { get => readOnly_; set => readOnly_ = value; }
    public bool isFocused => focused;
    public bool wasCanceledLastEdit => wasCanceled;

    /// <summary>
    /// Assigning null installs a fresh empty event, so there is an event to invoke afterwards.
    /// </summary>
    public OnChangeEvent onValueChanged { get => OnChangeEvent.Own(ref onValueChanged_, this); set { onValueChanged_ = value ?? new OnChangeEvent(); onValueChanged_.ClaimFor(this); } }
    public SubmitEvent onEndEdit { get => SubmitEvent.Own(ref onEndEdit_, this); set { onEndEdit_ = value ?? new SubmitEvent(); onEndEdit_.ClaimFor(this); } }

    public InputField() { onValueChanged_.ClaimFor(this); onEndEdit_.ClaimFor(this); }

    /// <summary>The caret's index in the string (the moving end of the selection).</summary>
    public int caretPosition { get => caretPos; set { caretPos = anchorPos = Math.Clamp(value, 0, text_.Length); CaretMoved(); } }
    /// <summary>
    /// Moving one end alone makes or changes a selection, while caretPosition moves both ends and
    /// clears it.
    /// </summary>
    public int selectionAnchorPosition { get => anchorPos; set { anchorPos = Math.Clamp(value, 0, text_.Length); CaretMoved(); } }
    public int selectionFocusPosition { get => caretPos; set { caretPos = Math.Clamp(value, 0, text_.Length); CaretMoved(); } }
    public string selectedText => text_.Substring(SelStart, SelEnd - SelStart);

    int SelStart => Math.Min(caretPos, anchorPos);
    int SelEnd => Math.Max(caretPos, anchorPos);
    bool HasSelection => caretPos != anchorPos;

    /// <summary>
    /// Filters the value one character at a time against what has been kept so far, so "1-2" in an
    /// integer field becomes "12". The limit is applied after the filter, so rejected characters do
    /// not use up room.
    /// </summary>
    void SetText(string? value, bool notify)
    {
        value ??= "";
        var clean = new StringBuilder(value.Length);
        foreach (var ch in value) if (Accepts(clean, ch)) clean.Append(ch);
        var v = clean.ToString();
        if (characterLimit_ > 0 && v.Length > characterLimit_) v = v[..characterLimit_];
        // The comparison uses the cleaned text: a value that filters down to the current text
        // changes nothing and raises no event.
        if (v == text_) return;
        text_ = v;
        // Both ends are pulled back inside the shorter text before anything reads them as indices.
        caretPos = Math.Min(caretPos, text_.Length);
        anchorPos = Math.Min(anchorPos, text_.Length);
        UpdateLabel();
        if (notify) onValueChanged.Invoke(text_);
    }

    // Whether a character may go in after 'before' (the text up to the insertion point, for simple rules).
    bool Accepts(StringBuilder before, char ch)
    {
        if (ch == '\n') return multiLine;
        if (ch == '\t' || ch == '\r') return false;
        if (char.IsControl(ch)) return false;
        switch (contentType_)
        {
            case ContentType.IntegerNumber:
                // A minus sign is accepted only as the first character.
                return char.IsAsciiDigit(ch) || (ch == '-' && before.Length == 0);
            case ContentType.Email:
                if (char.IsAsciiLetterOrDigit(ch)) return true;
                // Takes one @ only, and below, no dot at the start or straight after a dot or @:
                // "a@b@c" is kept as "a@bc" and "a..b" as "a.b".
                if (ch == '@') return before.ToString().IndexOf('@') < 0;
                if (ch == '.') return before.Length > 0 && before[^1] != '.' && before[^1] != '@';
                return "!#$%&'*+-/=?^_`{|}~".IndexOf(ch) >= 0;
            default:
                return true;
        }
    }

    string Display()
    {
        // One star for each UTF-16 unit. Only the label is masked; text_ keeps the real
        // characters.
        if (contentType_ == ContentType.Password) return new string('*', text_.Length);
        return text_;
    }

    void UpdateLabel()
    {
        if (textComponent_ != null)
        {
            textComponent_.richText = false;
            textComponent_.text = Display();
        }
        if (placeholder != null && placeholder.gameObjectOrNull != null)
        {
            bool show = text_.Length == 0;
            if (placeholder.enabled != show) placeholder.enabled = show;
        }
        caret?.SetVerticesDirty();
    }

    // ---- focus ------------------------------------------------------------------------------------

    /// <summary>Focuses the field (as a press on it does).</summary>
    public void ActivateInputField()
    {
        if (!isActiveAndEnabled || !IsInteractable() || focused) return;
        // Selecting the object can call back here through OnSelect, which is why focused is tested
        // again after it. The alreadySelecting test avoids starting a selection change inside
        // another one.
        var es = gameObject.world?.FindService<UiSystem>()?.eventSystem;
        if (es != null && es.currentSelectedGameObject != gameObject && !es.alreadySelecting) es.SetSelectedGameObject(gameObject);
        if (focused) return;
        focused = true;
        wasCanceled = false;
        originalText = text_;
        // The caret object must exist before CaretMoved marks it for redrawing.
        EnsureCaret();
        CaretMoved();
    }

    /// <summary>Ends editing: fires <see cref="onEndEdit"/> with the text.</summary>
    public void DeactivateInputField()
    {
        if (!focused) return;
        // Cleared first, so that the deselection below, or a listener that ends editing again,
        // returns at the top and onEndEdit fires once per edit.
        focused = false;
        dragSelecting = false;
        anchorPos = caretPos;
        // Shows the start of the text again.
        if (scroll != Vector2.Zero && textComponent_?.rectTransform is { } trt) trt.anchoredPosition -= scroll;
        scroll = Vector2.Zero;
        caret?.SetVerticesDirty();
        onEndEdit.Invoke(text_);
        var es = gameObjectOrNull?.world?.FindService<UiSystem>()?.eventSystem;
        // Gives up the selection only if this object still holds it, so a newly selected object
        // keeps its place.
        if (es != null && es.currentSelectedGameObject == gameObject && !es.alreadySelecting) es.SetSelectedGameObject(null);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (textComponent_ != null) { textComponent_.richText = false; textComponent_.enableWordWrapping = multiLine; }
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        // Disabling a focused field ends the edit, so onEndEdit still fires.
        DeactivateInputField();
        base.OnDisable();
    }

    void EnsureCaret()
    {
        if (textComponent_ == null) return;
        // The known caret is reused only while it is alive, belongs to this field and sits under
        // the current text component; changing textComponent fails the last test.
        if (caret != null && EngineObject.IsAlive(caret) && caret.field == this && caret.transform.parent == textComponent_.transform) return;
        caret = null;
        var tt = textComponent_.transform;
        for (int i = 0; i < tt.childCount; i++)
            if (tt.GetChild(i).gameObject.GetComponent<InputCaret>() is { } c && (c.field == null || c.field == this || !EngineObject.IsAlive(c.field))) { caret = c; break; }
        if (caret == null)
        {
            var go = GameObject.NewRect("Caret", tt);
            var rt = (RectTransform)go.transform;
            // Stretched over the whole text rectangle and made its child, so the caret moves with
            // the text when it scrolls.
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.sizeDelta = Vector2.Zero;
            caret = go.AddComponent<InputCaret>();
        }
        caret.field = this;
        caret.raycastTarget = false;
    }

    void CaretMoved()
    {
        // Restarts the blink with the caret on, so it stays visible while typing or moving.
        blinkStart = Time.unscaledTime;
        caretShown = true;
        caret?.SetVerticesDirty();
        KeepCaretVisible();
    }

    // How far the text is shifted so the caret stays inside the text's own rectangle (long lines, many lines).
    Vector2 scroll;

    /// <summary>
    /// Shifts the text component by the least amount that brings the caret into its rectangle, then
    /// limits the shift so no needless gap opens. Single lines move sideways only, multi-line text
    /// up and down only.
    /// </summary>
    void KeepCaretVisible()
    {
        var rt = textComponent_?.rectTransform;
        if (rt == null || !focused) return;
        var layout = textComponent_!.textInfo;
        var r = rt.rect;
        var (x, bottom, top) = CaretGeometry(layout, caretPos);
        var bounds = layout.textBounds;
        var s = scroll;
        if (!multiLine)
        {
            // With the rectangle from 0 to 100, caret width 2 and the caret at x = 130, the shift
            // becomes -32, placing the caret at 98.
            if (x + s.X > r.xMax - caretWidth) s.X = r.xMax - caretWidth - x;
            if (x + s.X < r.xMin) s.X = r.xMin - x;
            float right = MathF.Max(bounds.xMax, x) + caretWidth;
            // The shift is never positive, and never further left than needed to show the end of
            // the text. After deletions this pulls the text back to the right.
            s.X = Mathf.Clamp(s.X, MathF.Min(0f, r.xMax - right), 0f);
            s.Y = 0f;
        }
        else
        {
            if (top + s.Y > r.yMax) s.Y = r.yMax - top;
            if (bottom + s.Y < r.yMin) s.Y = r.yMin - bottom;
            float low = MathF.Min(bounds.yMin, bottom);
            // Text only moves up, at most until its lowest line rests on the bottom edge. If it
            // all fits, the shift is 0.
            s.Y = Mathf.Clamp(s.Y, 0f, MathF.Max(0f, r.yMin - low));
            s.X = 0f;
        }
        if (s == scroll) return;
        // Adds only the difference from the last shift, so the position given to the text
        // elsewhere is kept.
        rt.anchoredPosition += s - scroll;
        scroll = s;
    }

    // ---- pointer --------------------------------------------------------------------------------------

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        // Read before activation, because Shift extends the selection only in a field that was
        // already being edited; the first press places both ends.
        bool wasFocused = focused;
        ActivateInputField();
        if (!focused) return;
        int at = PositionAt(eventData.position);
        bool shift = Key(KeyCode.LeftShift) || Key(KeyCode.RightShift);
        caretPos = at;
        if (!shift || !wasFocused) anchorPos = at;
        if (eventData.clickCount >= 2) SelectWordAt(at);
        CaretMoved();
    }

    public virtual void OnPointerClick(PointerEventData eventData) { }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        // A drag selects only if it began with the left button in a focused field; OnDrag relies
        // on this flag.
        dragSelecting = focused && eventData.button == PointerEventData.InputButton.Left;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragSelecting || !focused) return;
        caretPos = PositionAt(eventData.position);
        CaretMoved();
    }

    public virtual void OnEndDrag(PointerEventData eventData) => dragSelecting = false;

    void SelectWordAt(int at)
    {
        // Grows from the point in both directions until white space or the end of the text. In "ab
        // cd" with at = 4 the result is 3 to 5, the word "cd".
        int s = at, e = at;
        while (s > 0 && !char.IsWhiteSpace(text_[s - 1])) s--;
        while (e < text_.Length && !char.IsWhiteSpace(text_[e])) e++;
        anchorPos = s;
        caretPos = e;
    }

    /// <summary>The insertion point nearest a screen point.</summary>
    public int PositionAt(Vector2 screenPoint)
    {
        // With no text component to measure, the end of the text is the answer.
        if (textComponent_ == null || textComponent_.rectTransform == null) return text_.Length;
        var local3 = textComponent_.rectTransform.InverseTransformPoint(new Vector3(screenPoint, 0));
        var p = new Vector2(local3.X, local3.Y);
        var layout = textComponent_.textInfo;
        var lines = layout.lines;
        if (lines.Length == 0) return 0;
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < lines.Length; i++)
        {
            float mid = lines[i].baseline + (lines[i].ascent + lines[i].descent) * 0.5f;
            float d = MathF.Abs(p.Y - mid);
            // A line whose height contains the point wins at once. Otherwise the line with the
            // nearest middle is used, so points above or below the text still land on a line.
            if (p.Y <= lines[i].baseline + lines[i].ascent && p.Y >= lines[i].baseline + lines[i].descent) { best = i; break; }
            if (d < bestD) { bestD = d; best = i; }
        }
        return StringIndexOfGlyph(GlyphAtX(layout, best, p.X));
    }

    static int GlyphAtX(TextLayout layout, int line, float x)
    {
        var l = layout.lines[line];
        var gs = layout.glyphs;
        int end = l.firstGlyph + l.glyphCount;
        for (int i = l.firstGlyph; i < end; i++)
        {
            // Stops before a line break, so a point right of the line's end stays on that line and
            // not on the next.
            if (gs[i].codepoint == '\n') return i;
            // The middle of a glyph decides the side: with origin 10 and advance 8, x = 13 goes
            // before it and x = 15 after it.
            if (x < gs[i].origin.X + gs[i].advance * 0.5f) return i;
        }
        return end;
    }

    // Laid-out characters are code points; the string counts UTF-16 units.
    int StringIndexOfGlyph(int glyph)
    {
        // Walks from the start, stepping over a surrogate pair as one glyph. For a letter, a pair
        // and a letter, glyph 2 is string index 3.
        int g = 0, i = 0;
        while (i < text_.Length && g < glyph)
        {
            i += char.IsSurrogatePair(text_, i) ? 2 : 1;
            g++;
        }
        return i;
    }

    int GlyphOfStringIndex(int index)
    {
        // The reverse walk, which returns the number of code points before the index.
        int g = 0, i = 0;
        while (i < index && i < text_.Length)
        {
            i += char.IsSurrogatePair(text_, i) ? 2 : 1;
            g++;
        }
        return g;
    }

    // ---- keyboard --------------------------------------------------------------------------------------

    bool Key(KeyCode k) => gameObjectOrNull?.world?.input.GetKey(k) ?? false;

    protected internal override void Update()
    {
        if (!focused) return;
        var world = gameObject.world;
        if (world == null) return;
        var es = world.FindService<UiSystem>()?.eventSystem;
        // Catches a selection that moved elsewhere without this field ending its edit.
        if (es != null && es.currentSelectedGameObject != gameObject) { DeactivateInputField(); return; }
        var input = world.input;
        bool ctrl = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl);
        bool shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);

        // Characters and keys in the order they were typed: "ab", Return, "cd" in one frame is two lines.
        var typed = ctrl ? "" : input.inputString;
        int done = 0;
        for (int i = 0; i < input.keyPressCount; i++)
        {
            var press = input.GetKeyPress(i);
            if (!IsFieldKey(press.key)) continue;
            // Text typed before this key goes in first. The clamp keeps the index from going back
            // over text already inserted or past the end.
            int upTo = Math.Clamp(press.textIndex, done, typed.Length);
            TypeText(typed, done, upTo);
            done = upTo;
            if (!PressKey(press.key, shift, ctrl, input)) return;
            // Listeners to the change event may have ended the edit, in which case the rest of the
            // input is dropped.
            if (!focused) return;
        }
        TypeText(typed, done, typed.Length);

        // A held editing key repeats (a press this frame has just put its next repeat off).
        if (repeatKey != KeyCode.None && input.GetKey(repeatKey) && Time.unscaledTime >= repeatAt)
        {
            repeatAt = Time.unscaledTime + keyRepeatInterval;
            EditKey(repeatKey, shift, ctrl);
        }

        if (caretBlinkRate > 0f)
        {
            // One cycle spans 2 in this scale and the caret shows for its first half. At a rate of
            // 0.85 that is about 0.59 seconds on and 0.59 off. The mesh is marked dirty only when
            // the state flips.
            bool show = ((Time.unscaledTime - blinkStart) * caretBlinkRate * 2f) % 2f < 1f;
            if (show != caretShown) { caretShown = show; caret?.SetVerticesDirty(); }
        }
    }

    static bool IsEditKey(KeyCode k) => k is KeyCode.Backspace or KeyCode.Delete or KeyCode.LeftArrow or KeyCode.RightArrow
        or KeyCode.UpArrow or KeyCode.DownArrow or KeyCode.Home or KeyCode.End;

    /// <summary>
    /// Keys that split the typed text in Update. The letters act only with Ctrl; without it
    /// PressKey lets them pass and they arrive as typed text.
    /// </summary>
    static bool IsFieldKey(KeyCode k) => IsEditKey(k) || k is KeyCode.Escape or KeyCode.Return or KeyCode.KeypadEnter
        or KeyCode.A or KeyCode.C or KeyCode.X or KeyCode.V;

    // The typed characters from..to (UTF-16 units), less control characters, at the caret.
    void TypeText(string typed, int from, int to)
    {
        if (to <= from) return;
        var sb = new StringBuilder(to - from);
        // Control characters are dropped because PressKey handles those keys; a typed line break
        // would otherwise be added on top of the one from Return.
        for (int i = from; i < to; i++) if (!char.IsControl(typed[i])) sb.Append(typed[i]);
        if (sb.Length > 0) Insert(sb.ToString());
    }

    /// <summary>One key going down; false when it ended the edit (Escape, or Return in a single line).</summary>
    bool PressKey(KeyCode k, bool shift, bool ctrl, RawInput input)
    {
        switch (k)
        {
            case KeyCode.Escape:
                // Set before the text is restored and onEndEdit fires, so listeners can read
                // wasCanceledLastEdit and tell a cancel from a normal end.
                wasCanceled = true;
                SetText(originalText, true);
                DeactivateInputField();
                return false;
            case KeyCode.Return:
            case KeyCode.KeypadEnter:
                if (!multiLine) { DeactivateInputField(); return false; }
                Insert("\n");
                return true;
        }
        if (IsEditKey(k))
        {
            repeatKey = k;
            repeatAt = Time.unscaledTime + keyRepeatDelay;
            EditKey(k, shift, ctrl);
            return true;
        }
        if (!ctrl) return true;
        switch (k)
        {
            case KeyCode.A: anchorPos = 0; caretPos = text_.Length; CaretMoved(); break;
            // Password text is never put on the clipboard, by copy or by cut.
            case KeyCode.C: if (HasSelection && contentType_ != ContentType.Password) input.clipboard = selectedText; break;
            case KeyCode.X:
                if (HasSelection && contentType_ != ContentType.Password)
                {
                    input.clipboard = selectedText;
                    // Cutting in a read-only field still copies but leaves the text alone.
                    if (!readOnly_) Insert("");
                }
                break;
            case KeyCode.V: Insert(input.clipboard ?? ""); break;
        }
        return true;
    }

    void EditKey(KeyCode k, bool shift, bool ctrl)
    {
        switch (k)
        {
            case KeyCode.Backspace:
                if (readOnly_) return;
                if (HasSelection) Insert("");
                else if (caretPos > 0)
                {
                    // A surrogate pair goes as a whole, so no half character stays behind. The
                    // character is first selected by moving the anchor, and Insert then replaces
                    // it with nothing.
                    int n = caretPos >= 2 && char.IsSurrogatePair(text_, caretPos - 2) ? 2 : 1;
                    anchorPos = caretPos - n;
                    Insert("");
                }
                return;
            case KeyCode.Delete:
                if (readOnly_) return;
                if (HasSelection) Insert("");
                else if (caretPos < text_.Length)
                {
                    int n = char.IsSurrogatePair(text_, caretPos) ? 2 : 1;
                    anchorPos = caretPos + n;
                    Insert("");
                }
                return;
            case KeyCode.LeftArrow:
                // Without Shift, an arrow on a selection only collapses it to that side and does
                // not step further. With Shift, or with no selection, it moves by a character, or
                // by a word with Ctrl.
                if (HasSelection && !shift) caretPos = SelStart;
                else caretPos = ctrl ? WordLeft(caretPos) : Math.Max(0, caretPos - (caretPos >= 2 && char.IsSurrogatePair(text_, caretPos - 2) ? 2 : 1));
                break;
            case KeyCode.RightArrow:
                if (HasSelection && !shift) caretPos = SelEnd;
                else caretPos = ctrl ? WordRight(caretPos) : Math.Min(text_.Length, caretPos + (caretPos < text_.Length && char.IsSurrogatePair(text_, caretPos) ? 2 : 1));
                break;
            case KeyCode.UpArrow:
                // In a single line, Up goes to the start and Down to the end.
                caretPos = multiLine ? LineMove(-1) : 0;
                break;
            case KeyCode.DownArrow:
                caretPos = multiLine ? LineMove(1) : text_.Length;
                break;
            case KeyCode.Home:
                caretPos = multiLine && !ctrl ? LineEdge(false) : 0;
                break;
            case KeyCode.End:
                caretPos = multiLine && !ctrl ? LineEdge(true) : text_.Length;
                break;
        }
        // Without Shift the anchor follows and the selection is cleared; with Shift it stays and
        // the selection grows or shrinks.
        if (!shift) anchorPos = caretPos;
        CaretMoved();
    }

    int WordLeft(int p)
    {
        while (p > 0 && char.IsWhiteSpace(text_[p - 1])) p--;
        while (p > 0 && !char.IsWhiteSpace(text_[p - 1])) p--;
        return p;
    }

    int WordRight(int p)
    {
        while (p < text_.Length && !char.IsWhiteSpace(text_[p])) p++;
        while (p < text_.Length && char.IsWhiteSpace(text_[p])) p++;
        return p;
    }

    int CaretLine(TextLayout layout)
    {
        int g = GlyphOfStringIndex(caretPos);
        var gs = layout.glyphs;
        if (g < gs.Length) return gs[g].line;
        // A caret after a final line break has no glyph of its own and stands on the empty last
        // line, not on the line holding the break.
        if (gs.Length > 0 && gs[^1].codepoint == '\n') return Math.Max(0, layout.lineCount - 1);
        return gs.Length > 0 ? gs[^1].line : 0;
    }

    int LineMove(int dir)
    {
        if (textComponent_ == null) return caretPos;
        var layout = textComponent_.textInfo;
        int line = CaretLine(layout);
        int target = line + dir;
        // Above the first line goes to the start of the text and below the last line to its end.
        // Otherwise the caret lands nearest its present x.
        if (target < 0) return 0;
        if (target >= layout.lineCount) return text_.Length;
        var (x, _, _) = CaretGeometry(layout, caretPos);
        return StringIndexOfGlyph(GlyphAtX(layout, target, x));
    }

    int LineEdge(bool end)
    {
        if (textComponent_ == null) return end ? text_.Length : 0;
        var layout = textComponent_.textInfo;
        if (layout.lineCount == 0) return 0;
        var l = layout.lines[Math.Min(CaretLine(layout), layout.lineCount - 1)];
        if (!end) return StringIndexOfGlyph(l.firstGlyph);
        int last = l.firstGlyph + l.glyphCount;
        // The line break belongs to the line's glyphs, so End stops before it; past it the caret
        // would be on the next line.
        if (l.glyphCount > 0 && layout.glyphs[last - 1].codepoint == '\n') last--;
        return StringIndexOfGlyph(last);
    }

    /// <summary>Replaces the selection (or inserts at the caret) with text that passes the content rules and the limit.</summary>
    void Insert(string s)
    {
        if (readOnly_) return;
        if (!multiLine) s = s.Replace("\r\n", "").Replace("\n", "").Replace("\r", "");
        else s = s.Replace("\r\n", "\n").Replace("\r", "\n");
        int start = SelStart, end = SelEnd;
        // Holds the text before the selection and grows with each accepted character, so Accepts
        // sees what precedes the next one.
        var before = new StringBuilder(text_, 0, start, text_.Length + s.Length);
        // The selected characters are about to go and so free their room: limit 10, length 8 and 3
        // selected leave 10 - 5 = 5.
        int room = characterLimit_ > 0 ? characterLimit_ - (text_.Length - (end - start)) : int.MaxValue;
        int added = 0;
        foreach (var ch in s)
        {
            if (added >= room) break;
            if (!Accepts(before, ch)) continue;
            before.Append(ch);
            added++;
        }
        // Nothing accepted and nothing selected means no change and no event. With a selection the
        // method carries on, which is how Insert("") deletes.
        if (added == 0 && start == end) return;
        before.Append(text_, end, text_.Length - end);
        text_ = before.ToString();
        caretPos = anchorPos = start + added;
        // The label is updated before CaretMoved, which measures the new layout to scroll. The
        // event comes last, so listeners see text, caret and label in agreement.
        UpdateLabel();
        CaretMoved();
        onValueChanged.Invoke(text_);
    }


    // ---- caret geometry ------------------------------------------------------------------------------------

    /// <summary>The caret's x and its vertical extent in the text's local space, for a string index.</summary>
    (float x, float bottom, float top) CaretGeometry(TextLayout layout, int index)
    {
        var gs = layout.glyphs;
        var lines = layout.lines;
        int g = GlyphOfStringIndex(index);
        // The caret normally stands at the left edge of the glyph that follows it.
        if (g < gs.Length)
        {
            var l = lines.Length > gs[g].line ? lines[gs[g].line] : default;
            return (gs[g].origin.X, gs[g].origin.Y + l.descent, gs[g].origin.Y + l.ascent);
        }
        // At the end of the text it stands at the right edge of the last glyph.
        if (gs.Length > 0 && gs[^1].codepoint != '\n')
        {
            var last = gs[^1];
            var l = lines.Length > last.line ? lines[last.line] : default;
            return (last.origin.X + last.advance, last.origin.Y + l.descent, last.origin.Y + l.ascent);
        }
        // After a final line break it stands at the start of the last line, which has no glyph to
        // measure.
        if (lines.Length > 0)
        {
            var l = lines[^1];
            return (l.x, l.baseline + l.descent, l.baseline + l.ascent);
        }
        // With no lines at all, it hangs from the top of the layout box and is one font size high.
        var box = layout.settings.box;
        return (box.x, box.yMax - textComponent_!.fontSize, box.yMax);
    }

    internal void FillCaret(VertexHelper vh)
    {
        if (!focused || textComponent_ == null) return;
        var layout = textComponent_.textInfo;
        if (HasSelection)
        {
            int g0 = GlyphOfStringIndex(SelStart), g1 = GlyphOfStringIndex(SelEnd);
            var gs = layout.glyphs;
            foreach (var l in layout.lines)
            {
                // Cuts the selection to this line's glyphs: selection 2 to 7 and a line of 4
                // glyphs starting at 5 give 5 to 7. Lines outside it are skipped.
                int a = Math.Max(g0, l.firstGlyph), b = Math.Min(g1, l.firstGlyph + l.glyphCount);
                if (a >= b) continue;
                float x0 = gs[a].origin.X;
                float x1 = gs[b - 1].origin.X + (gs[b - 1].codepoint == '\n' ? 0f : gs[b - 1].advance);
                // A line break counts as having no width, so a selected empty line gets a 4-unit
                // strip to remain visible.
                if (x1 <= x0) x1 = x0 + 4f;
                vh.AddRect(Rect.MinMax(x0, l.baseline + l.descent, x1, l.baseline + l.ascent), selectionColor, new Rect(0, 0, 1, 1));
            }
            return;
        }
        // Blinking hides only the caret; a selection has already been drawn and returned above.
        if (!caretShown) return;
        var (x, bottom, top) = CaretGeometry(layout, caretPos);
        vh.AddRect(Rect.MinMax(x - caretWidth * 0.5f, bottom, x + caretWidth * 0.5f, top), caretColor, new Rect(0, 0, 1, 1));
    }
}
