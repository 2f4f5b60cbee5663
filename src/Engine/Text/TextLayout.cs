/*
 * Turns a text and its settings into positioned glyphs, lines, links and underline bars held in
 * reusable buffers. Layout stores the input and has RichTextParser split it into styled characters
 * once; Build then computes advances, breaks lines and stacks them, and on the final pass Place
 * sets them in the box. With auto-size, Fits runs Build in measuring mode for each trial size
 * before that final pass. The passes share the instance's lists and overwrite each other's
 * results, so their order matters. Y grows upward, so baselines fall from line to line.
 */
using System.Numerics;

namespace SevenAges.Engine;

/// <summary>
/// Lays out (rich) text in a box: wrapping, alignment, line spacing, overflow and auto-size, giving one
/// <see cref="TextGlyph"/> per character. Advances are font units * size / unitsPerEm, as the window rasterises them.
/// Reuse one instance per text element: <see cref="Update"/> only lays out again when text or settings change.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// Parsed once per layout; each Build works out real sizes from the scale and offset kept in
    /// every entry.
    /// </summary>
    readonly List<StyledChar> chars = new();
    /// <summary>
    /// Indexed by StyledChar.link.
    /// </summary>
    readonly List<string> linkIds = new();
    // Sized by the first text laid out: a screen of short labels keeps its buffers small.
    float[] advances = [];
    readonly GrowBuffer<TextGlyph> glyphBuffer = new(0);
    readonly GrowBuffer<TextLine> lineBuffer = new(0);
    readonly GrowBuffer<TextLink> linkBuffer = new(0);
    readonly GrowBuffer<TextBar> barBuffer = new(0);
    /// <summary>
    /// Half-open character ranges, one per line. Together they cover the whole text, and a newline
    /// belongs to the line it ends.
    /// </summary>
    readonly List<(int start, int end)> breaks = new();

    // The laid-out text: its characters always, the string only when one was given or has been asked for.
    char[] laidChars = [];
    /// <summary>
    /// Only this many characters of laidChars are valid; the array may be longer.
    /// </summary>
    int laidLength;
    string? laidText;
    /// <summary>
    /// The settings as given, before Sanitize, so Update can compare them with what a caller passes
    /// next.
    /// </summary>
    TextSettings laidSettings;
    /// <summary>
    /// Without this, a first Update with empty text and default settings would look unchanged and
    /// be skipped.
    /// </summary>
    bool hasLayout;
    float scale = 1f;

    /// <summary>Characters at or past this index are laid out but not drawn (teletype reveal).</summary>
    public int maxVisibleCharacters = int.MaxValue;

    public string text => laidText ??= new string(laidChars, 0, laidLength);
    public TextSettings settings => laidSettings;

    /// <summary>All laid-out characters (including spaces and line breaks), writable for effects such as bending.</summary>
    public Span<TextGlyph> glyphs => glyphBuffer.Span;
    /// <summary>
    /// These spans look into buffers that the next layout refills, so fetch them again after it.
    /// </summary>
    public ReadOnlySpan<TextLine> lines => lineBuffer.Span;
    public ReadOnlySpan<TextLink> links => linkBuffer.Span;
    public ReadOnlySpan<TextBar> underlines => barBuffer.Span;
    public int lineCount => lineBuffer.count;
    /// <summary>Laid-out characters (tags removed; truncated lines not counted).</summary>
    public int characterCount => glyphBuffer.count;
    public int visibleCharacterCount => Math.Clamp(maxVisibleCharacters, 0, glyphBuffer.count);
    /// <summary>Width of the longest line without wrapping.</summary>
    public float preferredWidth { get; private set; }
    /// <summary>Height of the block as wrapped at the box width.</summary>
    public float preferredHeight { get; private set; }
    /// <summary>The base size used (the auto-size result when auto-sizing).</summary>
    public float fontSizeUsed { get; private set; }
    /// <summary>Bounds of the laid-out lines.</summary>
    public Rect textBounds { get; private set; }
    /// <summary>True when lines were cut by Truncate/Ellipsis.</summary>
    public bool isTruncated { get; private set; }
    /// <summary>Bumps on every new layout (for caches in renderers).</summary>
    public int version { get; private set; }

    /// <summary>Makes room for texts of up to <paramref name="count"/> characters now, so a counter gaining digits lays out without allocating.</summary>
    public void ReserveCharacters(int count)
    {
        // Resize keeps the stored text, which the next Update still compares against.
        if (laidChars.Length < count) Array.Resize(ref laidChars, count);
        chars.EnsureCapacity(count);
        if (advances.Length < count) Array.Resize(ref advances, count);
        // One glyph a character, and one more for an ellipsis.
        glyphBuffer.Reserve(count + 1);
    }

    /// <summary>Lays out again only when the text or the settings differ from the last layout; returns whether it did.</summary>
    public bool Update(string? text, in TextSettings s) => Update(text ?? "", s, text ?? "");

    /// <summary>As <see cref="Update(string?, in TextSettings)"/> for characters in a buffer (no string is made).</summary>
    public bool Update(ReadOnlySpan<char> text, in TextSettings s) => Update(text, s, null);

    /// <summary>
    /// str is the string already at hand, or null when the text property should build one on
    /// demand.
    /// </summary>
    bool Update(ReadOnlySpan<char> text, in TextSettings s, string? str)
    {
        // The comparison is with the stored copy, so a caller's buffer changed in place is
        // noticed.
        if (hasLayout && laidSettings == s && text.SequenceEqual(laidChars.AsSpan(0, laidLength))) return false;
        Layout(text, s, str);
        return true;
    }

    public void Layout(string? text, in TextSettings s) => Layout(text ?? "", s, text ?? "");

    public void Layout(ReadOnlySpan<char> text, in TextSettings s) => Layout(text, s, null);

    void Layout(ReadOnlySpan<char> text, in TextSettings s, string? str)
    {
        // The old contents are about to be overwritten, so nothing is copied over. Growing at
        // least twofold keeps a slowly lengthening text from allocating each time.
        if (laidChars.Length < text.Length) laidChars = new char[Math.Max(text.Length, laidChars.Length * 2)];
        text.CopyTo(laidChars);
        laidLength = text.Length;
        laidText = str;
        laidSettings = s;
        hasLayout = true;
        version++;
        var st = Sanitize(s);

        chars.Clear(); linkIds.Clear();
        chars.EnsureCapacity(text.Length);
        // One glyph a character, and one more for an ellipsis.
        glyphBuffer.Reserve(text.Length + 1);
        // Base size 1 is enough here, as Build applies the real one to each character's scale and
        // offset; trying several sizes needs no second parse.
        RichTextParser.Parse(text, 1f, st.color, st.bold, st.underline, st.richText, chars, linkIds);

        if (st.autoSize)
        {
            // Swapped or tiny limits still give a valid range: lo is at least 0.5 and hi is never
            // below lo.
            float lo = Math.Max(0.5f, Math.Min(st.minFontSize, st.maxFontSize)), hi = Math.Max(lo, st.maxFontSize);
            float best = lo;
            if (Fits(st, hi)) best = hi;
            else
            {
                // Twelve halvings narrow the range 4096-fold: between 10 and 50 that leaves about
                // 0.01. best takes only sizes that fit, or stays at the minimum even if the text
                // overflows there.
                for (int it = 0; it < 12; it++)
                {
                    float mid = (lo + hi) * 0.5f;
                    if (Fits(st, mid)) { best = mid; lo = mid; } else hi = mid;
                }
            }
            // The trials leave the advances and lines of the last size tried, which need not be
            // best, so the chosen size is built again and placed.
            Build(st, best, true);
        }
        else Build(st, st.fontSize, true);
    }

    /// <summary>
    /// Replaces values that would spoil the arithmetic. A box side of 0 means no limit in that
    /// direction, so a negative or infinite side also lifts the limit.
    /// </summary>
    static TextSettings Sanitize(in TextSettings s)
    {
        var t = s;
        if (!float.IsFinite(t.fontSize) || t.fontSize < 0) t.fontSize = 0;
        if (!float.IsFinite(t.lineSpacing)) t.lineSpacing = 1f;
        if (!float.IsFinite(t.box.width) || t.box.width < 0) t.box.width = 0;
        if (!float.IsFinite(t.box.height) || t.box.height < 0) t.box.height = 0;
        return t;
    }

    /// <summary>
    /// Measures the text at a trial size without placing it. A word split in two counts as too wide
    /// although its pieces fit, so the search goes on to smaller sizes that may keep it whole.
    /// </summary>
    bool Fits(in TextSettings st, float size)
    {
        Build(st, size, false, out bool forced);
        // The 0.01 lets rounding errors pass.
        bool widthOk = st.box.width <= 0 || (!forced && MaxLineWidth() <= st.box.width + 0.01f);
        bool heightOk = st.box.height <= 0 || preferredHeight <= st.box.height + 0.01f;
        return widthOk && heightOk;
    }

    float MaxLineWidth()
    {
        float w = 0;
        foreach (ref var l in lineBuffer.Span) w = Math.Max(w, l.width);
        return w;
    }

    void Build(in TextSettings st, float baseSize, bool final) => Build(st, baseSize, final, out _);

    /// <summary>
    /// Measures the text at one base size, filling advances, breaks and lineBuffer, and goes on to
    /// Place when final is set. Until Place runs, a line's firstGlyph is an index into chars and
    /// its baseline is relative to the top of the block. forcedBreak reports that a word had to be
    /// split.
    /// </summary>
    void Build(in TextSettings st, float baseSize, bool final, out bool forcedBreak)
    {
        scale = baseSize;
        fontSizeUsed = baseSize;
        int n = chars.Count;
        if (advances.Length < n) advances = new float[advances.Length == 0 ? n : Math.Max(n, advances.Length * 2)];
        var regular = st.font ?? FontLibrary.regular;
        // A custom face given without a bold partner serves for bold too, rather than being mixed
        // with the library's bold face.
        var boldFace = st.boldFont ?? (st.font != null ? st.font : FontLibrary.bold);

        for (int i = 0; i < n; i++)
        {
            var c = chars[i];
            float size = SizeOf(c, baseSize);
            var f = c.bold ? boldFace : regular;
            float adv;
            // An icon is as wide as its face is high, plus the gaps to its neighbours. A tab
            // further down is four spaces wide wherever it stands; there are no tab stops.
            if (c.sprite != null) adv = f.Ascent(size) - f.Descent(size) + SpriteLead(i, f, size) + SpriteTrail(i, f, size);
            else if (c.codepoint == '\n') adv = 0;
            else if (c.codepoint == '\t') adv = f.GetAdvance(' ', size) * 4;
            else adv = f.GetAdvance(c.codepoint, size);
            // Spacing is a fraction of the em: 0.05 at size 20 adds 1 unit.
            adv += st.characterSpacing * size;
            if (i + 1 < n && c.sprite == null)
            {
                var nx = chars[i + 1];
                // Kerning goes into the left character's advance, and only between neighbours of
                // the same face and size, since a pair's value belongs to one font at one scale.
                if (nx.sprite == null && nx.bold == c.bold && nx.sizeScale == c.sizeScale && nx.sizeAdd == c.sizeAdd) adv += f.GetKerning(c.codepoint, nx.codepoint, size);
            }
            advances[i] = adv;
        }

        // natural width (no wrapping)
        float natural = 0, run = 0, trail = 0;
        for (int i = 0; i < n; i++)
        {
            if (chars[i].codepoint == '\n') { natural = Math.Max(natural, run - trail); run = 0; trail = 0; continue; }
            run += advances[i];
            // trail is the width of the blanks ending the run so far. At 10 units a character,
            // "ab" and two spaces give run 40, trail 20 and a natural width of 20.
            trail = IsSpace(chars[i].codepoint) ? trail + advances[i] : 0;
        }
        natural = Math.Max(natural, run - trail);
        preferredWidth = natural;

        // line breaks
        breaks.Clear();
        forcedBreak = false;
        bool wrap = st.wordWrap && st.box.width > 0;
        float width = st.box.width;
        int lineStart = 0;
        float x = 0;
        // Index of the last blank or hyphen the current line may end after, or -1. A hyphen that
        // opens a line or follows a blank does not count, so -5 stays whole.
        int lastSpace = -1;
        for (int j = 0; j < n; j++)
        {
            int cp = chars[j].codepoint;
            if (cp == '\n')
            {
                breaks.Add((lineStart, j + 1));
                lineStart = j + 1; x = 0; lastSpace = -1;
                continue;
            }
            float adv = advances[j];
            // Blanks never cause a wrap but hang over the edge, and j > lineStart gives every line
            // at least one character however narrow the box. At width 50 and 10 units a character,
            // the second b of "aaa bbb" would reach 60, so the line ends after the space.
            if (wrap && !IsSpace(cp) && x + adv > width + 0.001f && j > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    breaks.Add((lineStart, lastSpace + 1));
                    lineStart = lastSpace + 1;
                }
                else
                {
                    // The line has no break point, so the word is split before j.
                    breaks.Add((lineStart, j));
                    lineStart = j;
                    forcedBreak = true;
                }
                x = 0;
                // Characters already passed that move to the new line count towards its width; in
                // "aaa bbb" that is the first b, so x restarts at 10.
                for (int k = lineStart; k < j; k++) x += advances[k];
                lastSpace = -1;
            }
            x += adv;
            // a line may end after a space or a hyphen (the hyphen stays on the line)
            if (IsSpace(cp) || (cp == '-' && j > lineStart && !IsSpace(chars[j - 1].codepoint))) lastSpace = j;
        }
        // Added unconditionally, so empty text has one line and text ending in a newline gets an
        // empty last line.
        breaks.Add((lineStart, n));

        // vertical metrics per line, then baselines
        lineBuffer.Clear();
        float y = 0, blockBottom = 0;
        float prevDescent = 0, prevGap = 0;
        for (int li = 0; li < breaks.Count; li++)
        {
            var (s0, s1) = breaks[li];
            float asc = 0, desc = 0, gap = 0;
            bool any = false;
            for (int k = s0; k < s1; k++)
            {
                var c = chars[k];
                var f = c.bold ? boldFace : regular;
                float size = SizeOf(c, baseSize);
                // Descent is negative, so Min finds the deepest. The line takes the greatest
                // extent of any character on it, and a large word moves only the lines next to it.
                asc = Math.Max(asc, f.Ascent(size)); desc = Math.Min(desc, f.Descent(size));
                gap = Math.Max(gap, f.lineGap * size / f.unitsPerEm);
                any = true;
            }
            // Only an empty last line comes here; it takes the size of the newline before it, or
            // the base size when there is no text.
            if (!any)
            {
                float size = s0 > 0 && s0 - 1 < n ? SizeOf(chars[s0 - 1], baseSize) : baseSize;
                asc = regular.Ascent(size); desc = regular.Descent(size); gap = regular.lineGap * size / regular.unitsPerEm;
            }
            // The top of the block is y = 0. With ascent 8, descent -2, gap 1 and line spacing 1,
            // two lines have baselines -8 and -19 and the block is 21 high. Line spacing scales
            // the steps between baselines, not the first ascent.
            if (li == 0) y = -asc;
            else y -= (asc - prevDescent + Math.Max(gap, prevGap)) * st.lineSpacing;
            float w = 0, trailW = 0;
            for (int k = s0; k < s1; k++)
            {
                // A newline's advance may hold character spacing, which must not widen the line.
                // Blanks at the end are left out as well, so alignment goes by the visible text.
                if (chars[k].codepoint == '\n') continue;
                w += advances[k];
                trailW = IsSpace(chars[k].codepoint) ? trailW + advances[k] : 0;
            }
            lineBuffer.Add(new TextLine { firstGlyph = s0, glyphCount = s1 - s0, width = w - trailW, baseline = y, ascent = asc, descent = desc });
            blockBottom = y + desc;
            prevDescent = desc; prevGap = gap;
        }
        // Empty text keeps its one line with metrics, but its height counts as 0.
        preferredHeight = n == 0 && breaks.Count == 1 ? 0 : -blockBottom;
        if (n == 0) preferredHeight = 0;
        // A trial stops here, before any glyph, link or bar is touched.
        if (!final) return;

        Place(st, baseSize, regular, boldFace);
    }

    static float SizeOf(in StyledChar c, float baseSize) => c.SizeAt(baseSize);

    /// <summary>
    /// Moves the measured lines into the box and emits their glyphs. It rewrites each line from
    /// character to glyph index and from relative to absolute baseline, so it may run only once per
    /// Build.
    /// </summary>
    void Place(in TextSettings st, float baseSize, Font regular, Font boldFace)
    {
        var box = st.box;
        float blockH = preferredHeight;
        // The y of the block's upper edge. For a box from 0 to 100 and a block 21 high it is 100
        // for Top, 60.5 for Middle and 21 otherwise.
        float top = st.verticalAlignment switch
        {
            TextVerticalAlignment.Top => box.yMax,
            TextVerticalAlignment.Middle => box.y + box.height * 0.5f + blockH * 0.5f,
            _ => box.y + blockH,
        };

        // overflow: keep the lines whose bottom stays inside the box
        int keep = lineBuffer.count;
        isTruncated = false;
        if (st.overflow != TextOverflow.Overflow && box.height > 0)
        {
            for (int li = 0; li < lineBuffer.count; li++)
            {
                ref var l = ref lineBuffer.items[li];
                // Only the lower edge is tested, and the first line is kept even when it does not
                // fit.
                if (top + l.baseline + l.descent < box.y - 0.01f) { keep = Math.Max(1, li); break; }
            }
            if (keep < lineBuffer.count) isTruncated = true;
        }

        glyphBuffer.Clear(); linkBuffer.Clear(); barBuffer.Clear();
        // One entry per opening tag in the same order, so StyledChar.link indexes this buffer too;
        // -1 marks a link that has no glyph yet.
        for (int i = 0; i < linkIds.Count; i++) linkBuffer.Add(new TextLink { id = linkIds[i], firstGlyph = -1 });

        float minX = float.MaxValue, maxX = float.MinValue;
        for (int li = 0; li < keep; li++)
        {
            ref var line = ref lineBuffer.items[li];
            int s0 = line.firstGlyph, s1 = s0 + line.glyphCount;
            if (isTruncated && st.overflow == TextOverflow.Ellipsis && li == keep - 1) s1 = EllipsisEnd(st, line, s0, s1, baseSize, regular, boldFace, box.width);

            float extra = 0; int spaces = 0;
            int lastNonSpace = LastNonSpace(s0, s1);
            // lineBuffer.count is still the full number here, so the last line kept by a cut is
            // not mistaken for the end of the text.
            bool lastOfParagraph = li == lineBuffer.count - 1 || (s1 > s0 && chars[s1 - 1].codepoint == '\n');
            if (st.alignment == TextAlignment.Justified && box.width > 0 && !lastOfParagraph)
            {
                for (int k = s0; k < lastNonSpace; k++) if (chars[k].codepoint == ' ') spaces++;
                // Only plain spaces inside the line stretch: in a box of 100, a line of 80 with 4
                // spaces gets 5 more at each. With no such space the line keeps its natural width.
                if (spaces > 0) extra = Math.Max(0, box.width - line.width) / spaces;
            }
            float lw = extra > 0 ? box.width : line.width;
            float x0 = st.alignment switch
            {
                TextAlignment.Center => box.x + (box.width - lw) * 0.5f,
                TextAlignment.Right => box.x + box.width - lw,
                _ => box.x,
            };
            line.x = x0;
            float baseline = top + line.baseline;
            line.baseline = baseline;
            int firstGlyph = glyphBuffer.count;
            float pen = x0;
            for (int k = s0; k < s1; k++)
            {
                var c = chars[k];
                var f = c.bold ? boldFace : regular;
                float size = SizeOf(c, baseSize);
                float adv = advances[k];
                float asc = f.Ascent(size), desc = f.Descent(size);
                // An icon's picture is a line-high square inside its advance, between the gaps that part it from words.
                float x0g = pen, x1g = pen + adv;
                if (c.sprite != null) { x0g += SpriteLead(k, f, size); x1g = x0g + asc - desc; }
                var g = new TextGlyph
                {
                    codepoint = c.sprite != null ? 0 : c.codepoint, font = f, fontSize = size,
                    origin = new Vector2(pen, baseline), advance = adv,
                    bl = new Vector2(x0g, baseline + desc), br = new Vector2(x1g, baseline + desc),
                    tr = new Vector2(x1g, baseline + asc), tl = new Vector2(x0g, baseline + asc),
                    uv = new Rect(0, 0, 1, 1), color = c.color, bold = c.bold, underline = c.underline,
                    charIndex = glyphBuffer.count, line = li, isWhitespace = c.sprite == null && (IsSpace(c.codepoint) || c.codepoint == '\n'),
                    spriteName = c.sprite, spriteAtlas = c.spriteAtlas, linkIndex = c.link,
                };
                if (c.link >= 0)
                {
                    // A tag's characters follow one another, so a first glyph and a count describe
                    // the link even when it wraps over several lines.
                    ref var lk = ref linkBuffer.items[c.link];
                    if (lk.firstGlyph < 0) lk.firstGlyph = glyphBuffer.count;
                    lk.glyphCount = glyphBuffer.count - lk.firstGlyph + 1;
                }
                glyphBuffer.Add(g);
                pen += adv;
                // The stretch moves only the pen; the space glyph keeps its natural advance.
                if (extra > 0 && c.codepoint == ' ' && k < lastNonSpace) pen += extra;
            }
            // The dots take the style of the last character kept, or of the line's first when none
            // was.
            if (isTruncated && st.overflow == TextOverflow.Ellipsis && li == keep - 1) AddEllipsis(ref pen, baseline, li, chars.Count > 0 ? chars[Math.Max(s0, s1 - 1)] : default, baseSize, regular, boldFace);
            line.firstGlyph = firstGlyph;
            line.glyphCount = glyphBuffer.count - firstGlyph;
            if (line.glyphCount > 0) { minX = Math.Min(minX, x0); maxX = Math.Max(maxX, x0 + lw); }
            AddUnderlines(firstGlyph, glyphBuffer.count);
        }
        // The cut lines are dropped only now, because the loop above needed the full count.
        lineBuffer.count = keep;
        // Links with no text, or whose text was cut off, end as an empty range at 0.
        for (int i = 0; i < linkBuffer.count; i++) if (linkBuffer.items[i].firstGlyph < 0) linkBuffer.items[i].firstGlyph = 0;

        if (keep > 0 && minX <= maxX)
        {
            ref var first = ref lineBuffer.items[0];
            ref var last = ref lineBuffer.items[keep - 1];
            textBounds = Rect.MinMax(minX, last.baseline + last.descent, maxX, first.baseline + first.ascent);
        }
        else textBounds = new Rect(box.x, top, 0, 0);
    }

    /// <summary>
    /// Returns s0 - 1 when the range holds only blanks, so loops that run up to the result do
    /// nothing.
    /// </summary>
    int LastNonSpace(int s0, int s1)
    {
        for (int k = s1 - 1; k >= s0; k--) if (!IsSpace(chars[k].codepoint) && chars[k].codepoint != '\n') return k;
        return s0 - 1;
    }

    /// <summary>
    /// Returns where the last kept line must stop for the dots to fit. With 12 units a character,
    /// dots of 10 and width 100, seven characters stay (84 + 10), as an eighth would need 106.
    /// Blanks before the dots are dropped so that they follow a word directly. A result of s0
    /// leaves the dots alone on the line.
    /// </summary>
    int EllipsisEnd(in TextSettings st, in TextLine line, int s0, int s1, float baseSize, Font regular, Font boldFace, float width)
    {
        if (width <= 0) return s1;
        var last = s1 > s0 ? chars[s1 - 1] : default;
        float dots = (last.bold ? boldFace : regular).GetAdvance('\u2026', SizeOf(last, baseSize));
        float w = 0;
        int end = s0;
        for (int k = s0; k < s1; k++)
        {
            if (chars[k].codepoint == '\n') break;
            if (w + advances[k] + dots > width + 0.001f) break;
            w += advances[k];
            end = k + 1;
        }
        while (end > s0 && IsSpace(chars[end - 1].codepoint)) end--;
        return end;
    }

    /// <summary>
    /// Adds the dots as one more glyph, the one Layout reserves room for beyond the text's length.
    /// It belongs to no link and has no underline.
    /// </summary>
    void AddEllipsis(ref float pen, float baseline, int line, StyledChar style, float baseSize, Font regular, Font boldFace)
    {
        var f = style.bold ? boldFace : regular;
        // A default style has scale and offset 0, which would make the dots size 0, so the base
        // size steps in.
        float size = style.sizeScale > 0 || style.sizeAdd > 0 ? SizeOf(style, baseSize) : baseSize;
        float adv = f.GetAdvance('\u2026', size);
        float asc = f.Ascent(size), desc = f.Descent(size);
        glyphBuffer.Add(new TextGlyph
        {
            codepoint = '\u2026', font = f, fontSize = size, origin = new Vector2(pen, baseline), advance = adv,
            bl = new Vector2(pen, baseline + desc), br = new Vector2(pen + adv, baseline + desc),
            tr = new Vector2(pen + adv, baseline + asc), tl = new Vector2(pen, baseline + asc), uv = new Rect(0, 0, 1, 1),
            color = style.color, bold = style.bold, charIndex = glyphBuffer.count, line = line, linkIndex = -1,
        });
        pen += adv;
    }

    /// <summary>
    /// Adds one bar per run of neighbouring underlined glyphs. Place calls it line by line, so no
    /// bar spans two lines.
    /// </summary>
    void AddUnderlines(int from, int to)
    {
        int k = from;
        while (k < to)
        {
            ref var g = ref glyphBuffer.items[k];
            if (!g.underline || g.codepoint == '\n') { k++; continue; }
            int e = k;
            while (e + 1 < to && glyphBuffer.items[e + 1].underline && glyphBuffer.items[e + 1].codepoint != '\n') e++;
            // trailing spaces are not underlined
            int last = e;
            while (last > k && glyphBuffer.items[last].isWhitespace) last--;
            float size = 0;
            // The largest glyph sets the thickness for the whole run and the first gives the
            // colour. At size 20 the bar is 1.2 thick and centred 2 below the baseline.
            for (int i = k; i <= last; i++) size = Math.Max(size, glyphBuffer.items[i].fontSize);
            // Measured between pen positions, so gaps widened by justifying are underlined too.
            float x0 = glyphBuffer.items[k].origin.X, x1 = glyphBuffer.items[last].origin.X + glyphBuffer.items[last].advance;
            float baseY = glyphBuffer.items[k].origin.Y;
            float thick = Math.Max(size * 0.06f, 0.0001f);
            barBuffer.Add(new TextBar { rect = new Rect(x0, baseY - size * 0.1f - thick * 0.5f, x1 - x0, thick), color = g.color });
            k = e + 1;
        }
    }

    // An inline icon reads as a word of its own: where it touches a word (no space between), a space's width
    // parts them; none before closing punctuation or after opening punctuation, and one between two icons.
    float SpriteLead(int i, Font f, float size) =>
        i > 0 && chars[i - 1].sprite == null && TouchesWord(chars[i - 1].codepoint, opening: true) ? f.GetAdvance(' ', size) : 0f;

    /// <summary>
    /// Unlike SpriteLead this counts a neighbouring icon, so two touching icons get one gap, from
    /// the first one's side. Build and Place must call both with the same size, or the picture
    /// would shift inside its advance.
    /// </summary>
    float SpriteTrail(int i, Font f, float size) =>
        i + 1 < chars.Count && (chars[i + 1].sprite != null || TouchesWord(chars[i + 1].codepoint, opening: false)) ? f.GetAdvance(' ', size) : 0f;

    /// <summary>
    /// opening is true for the character before an icon and false for the one after. A comma before
    /// an icon gets a gap, while a comma after it sits close, since OtherPunctuation is exempt only
    /// on that side.
    /// </summary>
    static bool TouchesWord(int cp, bool opening)
    {
        if (cp == '\n' || IsSpace(cp) || cp < 32) return false;
        // A char cannot hold these codepoints, so emoji and the like count as words without a
        // category check.
        if (cp > 0xFFFF) return true;
        var cat = char.GetUnicodeCategory((char)cp);
        return opening
            ? cat is not (System.Globalization.UnicodeCategory.OpenPunctuation or System.Globalization.UnicodeCategory.InitialQuotePunctuation)
            : cat is not (System.Globalization.UnicodeCategory.ClosePunctuation or System.Globalization.UnicodeCategory.FinalQuotePunctuation
                or System.Globalization.UnicodeCategory.OtherPunctuation);
    }

    /// <summary>
    /// Blanks a line may break after and that are not counted at its end. The no-break space U+00A0
    /// is absent, so it holds words together; a sprite, with codepoint 0, counts as visible.
    /// </summary>
    static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000 || cp == 0x2009 || cp == 0x200B;

    /// <summary>Puts every glyph's corners back on its straight cell (origin and advance are never moved), e.g. before bending again.</summary>
    public void RestoreCorners()
    {
        foreach (ref var g in glyphBuffer.Span)
        {
            float asc = g.font.Ascent(g.fontSize), desc = g.font.Descent(g.fontSize);
            var o = g.origin;
            g.bl = new Vector2(o.X, o.Y + desc); g.br = new Vector2(o.X + g.advance, o.Y + desc);
            g.tr = new Vector2(o.X + g.advance, o.Y + asc); g.tl = new Vector2(o.X, o.Y + asc);
        }
    }

    /// <summary>The index of the link whose characters cover <paramref name="point"/> (layout units), or -1.</summary>
    public int FindLinkIndexAt(Vector2 point)
    {
        var gs = glyphBuffer.Span;
        for (int i = 0; i < gs.Length; i++)
        {
            ref var g = ref gs[i];
            if (g.linkIndex < 0) continue;
            // The right and top edges are excluded, so a point on a shared edge belongs to one
            // cell. The test follows rewritten corners but treats each cell as an upright box.
            if (point.X >= g.bl.X && point.X < g.br.X && point.Y >= g.bl.Y && point.Y < g.tl.Y) return g.linkIndex;
        }
        return -1;
    }

    /// <summary>The id of the link under <paramref name="point"/> (layout units), or null.</summary>
    public string? FindLinkAt(Vector2 point)
    {
        int i = FindLinkIndexAt(point);
        return i >= 0 ? linkBuffer.items[i].id : null;
    }

    /// <summary>The character index under a point (nearest on its line), or -1 outside every line.</summary>
    public int FindCharacterAt(Vector2 point)
    {
        foreach (ref var l in lineBuffer.Span)
        {
            // Works from baselines and pen positions, so rewritten corners do not affect it. Where
            // the bands of two lines overlap, the upper line wins.
            if (point.Y > l.baseline + l.ascent || point.Y < l.baseline + l.descent) continue;
            for (int i = l.firstGlyph; i < l.firstGlyph + l.glyphCount; i++)
            {
                ref var g = ref glyphBuffer.items[i];
                // Testing only the right edge gives a point left of the line its first character,
                // and a point in a stretched gap the character after it.
                if (point.X < g.origin.X + g.advance) return i;
            }
            // Past the end of the line the last glyph is returned, which may be the newline.
            return l.glyphCount > 0 ? l.firstGlyph + l.glyphCount - 1 : -1;
        }
        return -1;
    }
}
