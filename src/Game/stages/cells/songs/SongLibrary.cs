/*
 * Loads the stage's songs from JSON text assets and registers each one it can read as a template
 * object under the path the game looks up. RegisterAll passes each file to Read, which parses it
 * and calls Build; Build fills in the music, has BuildTemplate make the beat templates, puts them
 * in playing order and then runs Check. Check only logs, so a song that breaks a rule is
 * registered all the same. Window works out how long a beat stays open, which is what Check
 * measures against the template or music length.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using SevenAges.Engine;

namespace SevenAges.Game.Cells;

/// <summary>
/// Reads the stage's songs from the data files under assets/Cells and registers each as a song template:
/// the normal songs under <see cref="songFolder"/> (file order is play order) and one tutorial song per
/// beat type under <see cref="tutorialFolder"/>. A file that cannot be read is logged and skipped; a song
/// that breaks the timing rules is logged and still offered. Music is not rendered here.
/// </summary>
public static class SongLibrary
{
    public const string songFolder = "Archetypes/3/SongTemplates";
    /// <summary>
    /// Ends in a slash where songFolder does not, so RegisterAll adds the slash for songs but not
    /// for tutorials.
    /// </summary>
    public const string tutorialFolder = "Archetypes/3/TemplatesTutorials/";
    public const string songData = "Cells/Songs";
    public const string tutorialData = "Cells/Tutorials";

    /// <summary>Points in a row's path: the row template's spline is one curve.</summary>
    public const int rowPoints = 4;

    /// <summary>Registers every song; <paramref name="layout"/> turns layout units into world units (blip counts).</summary>
    public static void RegisterAll(SongLayout layout)
    {
        foreach (var file in Assets.LoadAll<TextAsset>(songData))
        {
            var song = Read(file.name, file.text, false, layout);
            // The key is the file name, not the title in the data, so renaming a file changes the
            // path the song is found under.
            if (song != null) Assets.Register(songFolder + "/" + file.name, song.gameObject);
        }
        foreach (var file in Assets.LoadAll<TextAsset>(tutorialData))
        {
            // The true flag makes the music loop and switches Check to the tutorial rules.
            var song = Read(file.name, file.text, true, layout);
            if (song != null) Assets.Register(tutorialFolder + file.name, song.gameObject);
        }
    }

    /// <summary>One song from its data; null (and an error) when it cannot be read.</summary>
    public static SongTemplate? Read(string name, string json, bool tutorial, SongLayout layout)
    {
        try
        {
            // The document is disposed on return, so Build must copy out what it needs; that is
            // why its lazy queries all end in ToArray or ToList.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return Build(name, doc.RootElement, tutorial, layout);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            // A missing required property arrives here as KeyNotFoundException, a value of the
            // wrong JSON kind as InvalidOperationException, and a number that does not fit, such
            // as 120.5 for bpm, as FormatException.
            Log.Error("Song \"" + name + "\" could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Needs bpm, bars and templates in the data; title, lead, seed, density, progression and
    /// sequence have fallbacks. Check comes last because it reads song.templates.
    /// </summary>
    static SongTemplate Build(string name, JsonElement root, bool tutorial, SongLayout layout)
    {
        var music = new SongMusic
        {
            name = root.TryGetProperty("title", out var title) ? title.GetString() ?? name : name,
            bpm = root.GetProperty("bpm").GetInt32(),
            bars = root.GetProperty("bars").GetInt32(),
            lead = root.TryGetProperty("lead", out var lead) ? lead.GetString() ?? "bell" : "bell",
            seed = root.TryGetProperty("seed", out var seed) ? seed.GetUInt32() : 1u,
            density = root.TryGetProperty("density", out var density) ? density.GetSingle() : 0.55f,
            loop = tutorial,
        };
        // Without a progression the music keeps its default single C chord; a null entry in the
        // list also becomes C.
        if (root.TryGetProperty("progression", out var prog))
            music.progression = prog.EnumerateArray().Select(c => c.GetString() ?? "C").ToArray();
        // At 48 kHz a minute has 2,880,000 samples: 120 bpm gives 24,000 a quarter note, but 110
        // gives 26,181.8, which quarterSamples cuts down, so the music would drift from its
        // nominal tempo. A bpm of zero or less is logged here too.
        if (!SongMusic.WholeQuarter(music.bpm))
            Log.Error("Song \"" + name + "\": " + music.bpm.ToString(CultureInfo.InvariantCulture) + " bpm is not a whole number of samples a quarter note");

        var go = GameObject.NewTemplate(name);
        var song = go.AddComponent<SongTemplate>();
        song.bpm = music.bpm;
        song.music = music;

        // Names are matched by exact case, and a later template with the same name replaces the
        // earlier one.
        var byName = new Dictionary<string, BeatTemplate>(StringComparer.Ordinal);
        foreach (var t in root.GetProperty("templates").EnumerateArray())
        {
            var template = BuildTemplate(name, t, layout);
            byName[template.name] = template;
        }
        // A sequence may name a template more than once; the list then holds the same BeatTemplate
        // instance at several places, so changing one changes them all. Without a sequence each
        // distinct name plays once.
        var order = root.TryGetProperty("sequence", out var seq)
            ? seq.EnumerateArray().Select(s => s.GetString() ?? "").ToList()
            : byName.Keys.ToList();
        var list = new List<BeatTemplate?>();
        foreach (var n in order)
        {
            // An unknown name is left out rather than kept as a gap, so the templates after it
            // start earlier.
            if (byName.TryGetValue(n, out var bt)) list.Add(bt);
            else Log.Error("Song \"" + name + "\" plays a template it does not have: \"" + n + "\"");
        }
        song.templates = list.ToArray();
        Check(name, song, music, tutorial, layout);
        return song;
    }

    static BeatTemplate BuildTemplate(string song, JsonElement t, SongLayout layout)
    {
        string name = t.GetProperty("name").GetString() ?? "Template";
        var go = GameObject.NewTemplate(name, rect: true);
        var template = go.AddComponent<BeatTemplate>();
        // Measured in quarter notes, like each item's beat; Check adds these lengths up against
        // bars × 4.
        template.beatLength = t.GetProperty("beatLength").GetSingle();
        var items = new List<BeatTemplateItem>();
        foreach (var it in t.GetProperty("items").EnumerateArray())
        {
            // The type may be written as a number or as the enum's name in exact case. An unknown
            // name becomes -1 so that the range check below reports it; a number is cast as it
            // stands and meets the same check.
            var typeText = it.GetProperty("type");
            BeatType type = typeText.ValueKind == JsonValueKind.Number ? (BeatType)typeText.GetInt32()
                : Enum.TryParse<BeatType>(typeText.GetString(), out var parsed) ? parsed : (BeatType)(-1);
            var at = it.GetProperty("at");
            var anchor = (RectTransform)GameObject.NewRect("Beat " + items.Count.ToString(CultureInfo.InvariantCulture), go.transform).transform;
            anchor.sizeDelta = new Vector2(100f, 100f);
            // The pair is x and y in layout units, relative to the template's own object because
            // the anchor is its child.
            anchor.localPosition = new Vector3(at[0].GetSingle(), at[1].GetSingle(), 0f);
            var item = new BeatTemplateItem { position = anchor, type = type, beat = it.GetProperty("beat").GetSingle() };
            if (it.TryGetProperty("path", out var path))
            {
                // The path's points go on the beat's own anchor. An item without a path keeps a
                // null spline, which Window counts as zero points.
                var spline = anchor.gameObject.AddComponent<BezierSpline>();
                spline.points = path.EnumerateArray().Select(p => new Vector3(p[0].GetSingle(), p[1].GetSingle(), 0f)).ToArray();
                item.spline = spline;
            }
            // Takes Double as the highest beat type, so a type added after it would be logged as
            // unknown until this bound moves. The item is added either way.
            if ((int)type < 0 || (int)type > (int)BeatType.Double)
                Log.Error("Song \"" + song + "\", template \"" + name + "\": unknown beat type " + typeText.ToString());
            items.Add(item);
        }
        template.items = items.ToArray();
        return template;
    }

    // The rules a song must keep for every window to close in time; a song that breaks one is logged.
    static void Check(string name, SongTemplate song, SongMusic music, bool tutorial, SongLayout layout)
    {
        if (tutorial && song.templates!.Length != 1)
            Log.Error("Tutorial song \"" + name + "\" must have exactly one template");
        // Start of the current template in quarter notes from the start of the song.
        float accum = 0f;
        float songBeats = music.bars * 4f;
        foreach (var t in song.templates!)
        {
            if (t == null) continue;
            // The tolerance absorbs float rounding. Four bars are 16 quarters: a template of 8
            // goes in twice and passes, one of 6 goes in 2.67 times and is logged.
            if (tutorial && MathF.Abs(songBeats / t.beatLength - MathF.Round(songBeats / t.beatLength)) > 1e-4f)
                Log.Error("Tutorial song \"" + name + "\" is not a whole number of its template long");
            foreach (var item in t.items)
            {
                // Counted from the template's start, so the tutorial rule compares it as it is and
                // the normal rule adds accum first.
                float end = item.beat + Window(item, music.bpm, layout);
                // Closing exactly at the end counts as still open: a beat at 7 with a window of 1
                // in a template of 8 is logged.
                if (tutorial && !(end < t.beatLength))
                    Log.Error("Tutorial song \"" + name + "\": the beat at " + item.beat.ToString(CultureInfo.InvariantCulture) + " is still open when its template ends");
                if (!tutorial && !(accum + end < songBeats))
                    Log.Error("Song \"" + name + "\": the beat at " + (accum + item.beat).ToString(CultureInfo.InvariantCulture) + " is still open when the music ends");
            }
            accum += t.beatLength;
        }
        // Filling the music exactly is allowed: four templates of 8 fit 8 bars, which are 32
        // quarters.
        if (!tutorial && accum > songBeats)
            Log.Error("Song \"" + name + "\": its templates run past its music");
        // The templates start again one lead before the music ends; a beat in that lead would open at the very end.
        var first = song.templates!.FirstOrDefault(t => t != null);
        // The bpm test guards the division below. At 120 bpm the limit is 0.5, so a first-template
        // beat at 0.25 is logged and one at 0.5 is not.
        if (!tutorial && first != null && music.bpm > 0)
            foreach (var item in first.items)
                if (item.beat < 60f / music.bpm)
                    Log.Error("Song \"" + name + "\": the beat at " + item.beat.ToString(CultureInfo.InvariantCulture) + " comes again as the music ends");
    }

    /// <summary>How many quarter notes a beat's window stays open after its moment.</summary>
    public static float Window(BeatTemplateItem item, int bpm, SongLayout layout)
    {
        int points = item.spline?.points.Length ?? 0;
        int cells = layout.rowCells;
        int blips = 0;
        // Both slide types need at least four path points, enough for one cubic curve; with fewer,
        // the blip count stays 0.
        if (item.type is BeatType.Slide or BeatType.SlideReverse && points >= 4)
        {
            // The range copies the points into a throwaway spline, so measuring leaves the item's
            // own path as it was.
            var probe = new BezierSpline { points = item.spline!.points[..SlideBeat.UsablePoints(points)] };
            // Length in layout units becomes world units and then blips, rounded down. A product
            // of 5.7 gives 5 and so 6 blips, while 0.8 gives 0 and no blips at all.
            int count = (int)MathF.Floor(probe.Length(layout.lineSamples) * layout.worldPerUnit * SlideBeat.blipsPerLength);
            blips = count > 0 ? count + 1 : 0;
        }
        return BeatTemplate.WindowBeats(item.type, cells, blips, bpm);
    }
}
