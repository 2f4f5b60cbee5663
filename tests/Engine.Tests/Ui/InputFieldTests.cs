/*
 * Drives an InputField through simulated mouse and keyboard input and checks its text, caret,
 * selection, scrolling and events. The nested Field class owns a UiFixture and one input field,
 * and collects the values reported by the change and end-of-edit events. Its helpers queue input
 * and then call Step, because queued input takes effect when a frame runs. Most tests call Focus
 * first, as typing is ignored until the field has been clicked.
 */
using System.Numerics;
using SevenAges.Engine.Ui;

namespace SevenAges.Engine.Tests.Ui;

public class InputFieldTests
{
    sealed class Field : IDisposable
    {
        /// <summary>
        /// Two things are called input: f.input is the simulated mouse and keyboard, while the
        /// input field below is the control under test.
        /// </summary>
        public readonly UiFixture f = new();
        public readonly InputField input;
        public readonly List<string> changes = new(), ends = new();

        public Field(bool multiLine = false)
        {
            input = DefaultControls.CreateInputField(f.root, "Name", multiLine);
            input.onValueChanged.AddListener(changes.Add);
            input.onEndEdit.AddListener(ends.Add);
            // Lays the new field out at once, before a test clicks on it or measures it.
            Canvas.ForceUpdateCanvases();
        }

        /// <summary>
        /// Clicks the middle of the screen, where the field lies. Press and release get a frame
        /// each, so both are seen as separate events.
        /// </summary>
        public void Focus()
        {
            f.input.MoveTo(375, 667).Press();
            f.Step();
            f.input.Release();
            f.Step();
        }

        public void Type(string s) { f.input.Type(s); f.Step(); }

        /// <summary>
        /// Presses the held keys first, so that a modifier is already down when the main key is
        /// handled. The second Step lets the releases register, so the next Tap of the same key
        /// counts as a new press.
        /// </summary>
        public void Tap(KeyCode k, params KeyCode[] held)
        {
            foreach (var h in held) f.input.KeyDown(h);
            f.input.KeyDown(k);
            f.Step();
            f.input.KeyUp(k);
            foreach (var h in held) f.input.KeyUp(h);
            f.Step();
        }

        /// <summary>One frame of typing: texts and keys in the order given; the keys are let go in the next.</summary>
        public void TypeInOneFrame(params object[] parts)
        {
            var keys = new List<KeyCode>();
            // A part that is neither a KeyCode nor a string fails on the cast. Text and keys are
            // queued in one pass without a Step, which keeps their relative order within the
            // frame.
            foreach (var p in parts)
                if (p is KeyCode k) { f.input.KeyDown(k); keys.Add(k); }
                else f.input.Type((string)p);
            f.Step();
            foreach (var k in keys) f.input.KeyUp(k);
            f.Step();
        }

        public void Dispose() => f.Dispose();
    }

    /// <summary>
    /// Walks the caret through one word: "Helo" leaves it at 4, the left arrow moves it to 3, and
    /// "l" goes in there to give "Hello". Backspace at the end and Delete at the start then take
    /// one letter each, leaving "ell".
    /// </summary>
    [Fact]
    public void TypingNeedsFocusAndEditsAtTheCaret()
    {
        using var t = new Field();
        t.Type("ignored");
        Assert.Equal("", t.input.text);
        t.Focus();
        Assert.True(t.input.isFocused);
        t.Type("Helo");
        Assert.Equal("Helo", t.input.text);
        Assert.Equal(4, t.input.caretPosition);
        t.Tap(KeyCode.LeftArrow);
        t.Type("l");
        Assert.Equal("Hello", t.input.text);
        t.Tap(KeyCode.End);
        t.Tap(KeyCode.Backspace);
        t.Tap(KeyCode.Home);
        t.Tap(KeyCode.Delete);
        Assert.Equal("ell", t.input.text);
        Assert.Equal(new[] { "Helo", "Hello", "Hell", "ell" }, t.changes); // one edit per frame of typing
        Assert.Equal("ell", t.input.textComponent!.text);
        Assert.False(t.input.placeholder!.enabled);
    }

    /// <summary>
    /// Three shifted steps from position 7 reach 4 and select "two", which the next typed text
    /// replaces as a whole.
    /// </summary>
    [Fact]
    public void ShiftArrowsSelectAndTypingReplacesTheSelection()
    {
        using var t = new Field();
        t.Focus();
        t.Type("one two");
        t.Tap(KeyCode.LeftArrow, KeyCode.LeftShift);
        t.Tap(KeyCode.LeftArrow, KeyCode.LeftShift);
        t.Tap(KeyCode.LeftArrow, KeyCode.LeftShift);
        Assert.Equal("two", t.input.selectedText);
        t.Type("six");
        Assert.Equal("one six", t.input.text);
        // an arrow without shift collapses a selection to its edge
        t.Tap(KeyCode.Home, KeyCode.LeftShift);
        // The selection runs from 7 back to 0 with the caret at 0. A plain right arrow goes to the
        // right edge, 7, and not one step on from the caret.
        t.Tap(KeyCode.RightArrow);
        Assert.Equal(7, t.input.caretPosition);
        Assert.Equal("", t.input.selectedText);
    }

    [Fact]
    public void ClipboardCopyCutPasteAndSelectAll()
    {
        using var t = new Field();
        t.Focus();
        t.Type("alpha beta");
        t.Tap(KeyCode.A, KeyCode.LeftControl);
        Assert.Equal("alpha beta", t.input.selectedText);
        t.Tap(KeyCode.C, KeyCode.LeftControl);
        Assert.Equal("alpha beta", t.f.world.input.clipboard);
        // Uses the right control key where the other shortcuts use the left, so both are covered.
        t.Tap(KeyCode.X, KeyCode.RightControl);
        Assert.Equal("", t.input.text);
        t.f.world.input.clipboard = "line one\nline two";
        t.Tap(KeyCode.V, KeyCode.LeftControl);
        Assert.Equal("line oneline two", t.input.text); // a single line drops the breaks
        // Two pieces of 8 characters without the break between them make 16, and the caret ends up
        // behind the pasted text.
        Assert.Equal(16, t.input.caretPosition);
    }

    [Fact]
    public void ContentRulesAndTheCharacterLimit()
    {
        using var t = new Field();
        t.input.characterLimit = 12;
        t.input.contentType = InputField.ContentType.Email;
        t.Focus();
        t.Type("a b@c@d..e!x");
        // The email rule drops the space, the second @ and the second of two adjacent dots, but
        // keeps the exclamation mark. That leaves 9 characters, so 3 of the 9 digits typed next
        // fit under the limit of 12.
        Assert.Equal("ab@cd.e!x", t.input.text);
        t.Type("123456789");
        Assert.Equal(12, t.input.text.Length);
        // Text set from code passes through the same rule and limit as typed text: the spaces go
        // first, then the rest is cut to 12.
        t.input.text = "way too long for the limit";
        Assert.Equal("waytoolongfo", t.input.text);

        t.input.contentType = InputField.ContentType.IntegerNumber;
        t.input.text = "";
        // A minus sign is accepted only at the front, so the last one is dropped together with the
        // letter.
        t.Type("-12a3-");
        Assert.Equal("-123", t.input.text);
    }

    [Fact]
    public void EnterEndsASingleLineAndBreaksAMultiLine()
    {
        using (var t = new Field())
        {
            t.Focus();
            t.Type("done");
            t.Tap(KeyCode.Return);
            Assert.False(t.input.isFocused);
            Assert.Equal(new[] { "done" }, t.ends);
        }
        using (var t = new Field(multiLine: true))
        {
            t.Focus();
            t.Type("ab");
            t.Tap(KeyCode.Return);
            t.Type("cd");
            Assert.Equal("ab\ncd", t.input.text);
            Assert.True(t.input.isFocused);
            t.Tap(KeyCode.UpArrow);
            // Up from position 5, column 2 of the second line, lands on column 2 of the first,
            // which is its end.
            Assert.Equal(2, t.input.caretPosition);
            t.Tap(KeyCode.Home);
            Assert.Equal(0, t.input.caretPosition);
            // Down from 0 goes to the start of the second line, position 3, and End moves from
            // there to 5.
            t.Tap(KeyCode.DownArrow);
            t.Tap(KeyCode.End);
            Assert.Equal(5, t.input.caretPosition);
        }
    }

    [Fact]
    public void EscapeRestoresAndPressingElsewhereEndsTheEdit()
    {
        using var t = new Field();
        t.Focus();
        t.Type("keep");
        // Presses well away from the field, which takes the focus from it and ends the edit with
        // the text kept.
        t.f.input.MoveTo(10, 10).Press();
        t.f.Step();
        t.f.input.Release();
        t.f.Step();
        Assert.False(t.input.isFocused);
        Assert.Equal(new[] { "keep" }, t.ends);
        t.Focus();
        t.Type(" more");
        t.Tap(KeyCode.Escape);
        // Escape goes back to the text the field had when this edit began, not to an empty field.
        // The end event still fires, with the restored text, which is why "keep" is logged twice.
        Assert.Equal("keep", t.input.text);
        Assert.True(t.input.wasCanceledLastEdit);
        Assert.Equal(new[] { "keep", "keep" }, t.ends);
    }

    [Fact]
    public void HeldBackspaceRepeats()
    {
        using var t = new Field();
        t.Focus();
        t.Type("abcdefghij");
        t.f.input.KeyDown(KeyCode.Backspace);
        for (int i = 0; i < 30; i++) t.f.Step(); // half a second: the first, then repeats after 0.4 s
        t.f.input.KeyUp(KeyCode.Backspace);
        t.f.Step();
        // One deletion without repeats would leave 9 letters, so at most 8 shows that repeating
        // began; at least 5 shows that it waited for the delay.
        Assert.InRange(t.input.text.Length, 5, 8);
    }

    [Fact]
    public void ClickPlacesTheCaretAndDragSelects()
    {
        using var t = new Field();
        t.Focus();
        t.Type("abcdef");
        var text = t.input.textComponent!;
        var glyphs = text.textInfo.glyphs.ToArray();
        var rt = text.rectTransform!;
        // Turns a spot within glyph i into screen pixels: frac runs from 0 at its left edge to 1
        // at the end of its advance, and the 5 lifts the point off the baseline into the line.
        Vector2 ScreenOf(int i, float frac)
        {
            var g = glyphs[i];
            var w = rt.TransformPoint(new Vector3(g.origin.X + g.advance * frac, g.origin.Y + 5, 0));
            return new Vector2(w.X, w.Y);
        }
        var p = ScreenOf(2, 0.2f); // left part of 'c': before it
        t.f.input.MoveTo(p.X, p.Y).Press();
        t.f.Step();
        Assert.Equal(2, t.input.caretPosition);
        var q = ScreenOf(4, 0.8f); // right part of 'e': after it
        // Overshoots by 30 pixels and then returns, so the selection must follow the pointer's
        // final place and not the furthest point it reached. It ends at 5, which with the start at
        // 2 selects "cde".
        t.f.input.MoveTo(q.X + 30, q.Y);
        t.f.Step();
        t.f.input.MoveTo(q.X, q.Y);
        t.f.Step();
        t.f.input.Release();
        t.f.Step();
        Assert.Equal("cde", t.input.selectedText);
        // the caret graphic draws the selection
        var caret = text.GetComponentInChildren<InputCaret>()!;
        caret.Rebuild();
        Assert.True(t.f.ui.eventSystem.currentSelectedGameObject == t.input.gameObject);
    }

    [Fact]
    public void LongTextScrollsToKeepTheCaretInView()
    {
        using var t = new Field();
        t.Focus();
        var rt = t.input.textComponent!.rectTransform!;
        var home = rt.anchoredPosition;
        t.Type(new string('w', 60));
        // After typing, the caret stands behind the last letter, so the right edge of the text's
        // bounds serves as its position.
        var caretScreen = rt.TransformPoint(new Vector3(t.input.textComponent.textInfo.textBounds.xMax, 0, 0)).X;
        var boxRight = ((RectTransform)rt.parent!).TransformPoint(new Vector3(((RectTransform)rt.parent!).rect.xMax, 0, 0)).X;
        Assert.True(rt.anchoredPosition.X < home.X, "the text moved left");
        Assert.InRange(caretScreen, boxRight - 10, boxRight + 0.5f);
        t.Tap(KeyCode.Home);
        Assert.Equal(home.X, rt.anchoredPosition.X, 2);
        t.Tap(KeyCode.End);
        // End scrolls the text left again first, so this also checks that finishing the edit
        // brings it back to its resting position.
        t.Tap(KeyCode.Return);
        Assert.Equal(home, rt.anchoredPosition);
    }

    // A fast typist (or a paste tool) can put letters and keys in one frame: they apply in the order typed.
    public static TheoryData<bool, object[], string> OneFrameCases => new()
    {
        { true, new object[] { "ab", KeyCode.Return, "cd" }, "ab\ncd" },
        { true, new object[] { KeyCode.Return, "ab" }, "\nab" },
        { false, new object[] { "abc", KeyCode.Backspace, "d" }, "abd" },
        { false, new object[] { "ab", KeyCode.LeftArrow, "X", KeyCode.End, "!" }, "aXb!" },
        { false, new object[] { "one", KeyCode.Home, KeyCode.Delete, "a" }, "ane" },
    };

    /// <summary>
    /// Handling a frame's letters and keys in separate batches would fail these cases. In the
    /// fourth, the left arrow puts the caret between "a" and "b" before "X" arrives, and End moves
    /// it behind "b" before the "!".
    /// </summary>
    [Theory]
    [MemberData(nameof(OneFrameCases))]
    public void LettersAndKeysOfOneFrameApplyInTheOrderTyped(bool multiLine, object[] typing, string expected)
    {
        using var t = new Field(multiLine);
        t.Focus();
        t.TypeInOneFrame(typing);
        Assert.Equal(expected, t.input.text);
        Assert.True(t.input.isFocused);
    }

    /// <summary>
    /// Return closes the edit in the middle of the frame's input, so "cd" comes too late and the
    /// end event reports "ab" alone.
    /// </summary>
    [Fact]
    public void ReturnInASingleLineEndsTheEditAfterTheLettersBeforeIt()
    {
        using var t = new Field();
        t.Focus();
        t.TypeInOneFrame("ab", KeyCode.Return, "cd");
        Assert.False(t.input.isFocused);
        Assert.Equal(new[] { "ab" }, t.ends);
    }
}
