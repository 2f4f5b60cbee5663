namespace SevenAges.Engine;

/// <summary>
/// The game's two faces. Looks for DejaVu Sans, then other common sans-serif files, then falls back to built-in
/// monospace metrics (the window then draws with its own default font).
/// </summary>
public static class FontLibrary
{
    static readonly string[] RegularCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        "C:/Windows/Fonts/arial.ttf",
    };

    static readonly string[] BoldCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    };

    static Font? regularFont, boldFont;

    public static Font regular => regularFont ??= LoadFirst(RegularCandidates, false);
    /// <summary>The bold face; the regular face when no bold file exists (the backend then emboldens).</summary>
    public static Font bold => boldFont ??= LoadFirst(BoldCandidates, true, regular);

    public static Font Get(bool isBold) => isBold ? bold : regular;

    /// <summary>Uses these files (missing or unreadable ones fall back like the search does).</summary>
    public static void Use(string? regularPath, string? boldPath)
    {
        regularFont = regularPath != null ? TrueTypeReader.Load(regularPath) ?? Font.CreateFallback() : Font.CreateFallback();
        boldFont = boldPath != null ? TrueTypeReader.Load(boldPath) ?? regularFont : regularFont;
    }

    /// <summary>Forgets the loaded faces; the next use searches again.</summary>
    public static void Reset() { regularFont = null; boldFont = null; }

    static Font LoadFirst(string[] candidates, bool isBold, Font? orElse = null)
    {
        foreach (var p in candidates)
        {
            if (!File.Exists(p)) continue;
            var f = TrueTypeReader.Load(p);
            if (f != null) return f;
        }
        if (orElse != null) return orElse;
        Log.Warning("No system font found; using built-in metrics");
        return Font.CreateFallback(isBold);
    }
}
