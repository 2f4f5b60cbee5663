/*
 * Turns the text of a high-score reply into rows for the victory screen. TryParse checks the rows
 * in order and gives up at the first bad one, reading their values through Text and Int; malformed
 * JSON also ends as a false return with a message.
 */
using System.Text.Json;

namespace SevenAges.Game;

/// <summary>Reads the report service's high-score reply: a JSON array of rows. Anything else is refused with a reason.</summary>
public static class HighScoreReply
{
    /// <summary>
    /// Rows past this count are not checked either, so a bad 21st row does not refuse the reply.
    /// </summary>
    public const int maxRows = 20;

    public static bool TryParse(string text, out List<HighScoreData> rows, out string error)
    {
        // Filled as the rows are read: after a false return it can hold the rows before the bad
        // one, so callers must go by the return value.
        rows = new List<HighScoreData>();
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Array) { error = "the reply is not an array"; return false; }
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (rows.Count >= maxRows) break;
                if (e.ValueKind != JsonValueKind.Object) { error = "a row is not an object"; return false; }
                if (!e.TryGetProperty("playerId", out var id) || !e.TryGetProperty("rank", out var rank)
                    || !e.TryGetProperty("time", out var time) || time.ValueKind != JsonValueKind.Object)
                { error = "a row lacks playerId, rank or time"; return false; }
                var row = new HighScoreData { playerId = Text(id), rank = Text(rank) };
                if (e.TryGetProperty("score", out var score)) row.score = Text(score);
                if (!Int(time, "hours", out row.time.hours) || !Int(time, "minutes", out row.time.minutes)
                    || !Int(time, "seconds", out row.time.seconds) || !Int(time, "milliseconds", out row.time.milliseconds))
                { error = "a row's time is not whole numbers"; return false; }
                rows.Add(row);
            }
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// A number keeps its spelling, so 1.50 stays "1.50"; null, booleans and nested values become
    /// empty.
    /// </summary>
    static string Text(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString() ?? "",
        JsonValueKind.Number => e.GetRawText(),
        _ => "",
    };

    static bool Int(JsonElement time, string key, out int value)
    {
        value = 0;
        // The kind is checked first because TryGetInt32 throws on a non-number; it returns false
        // for 1.5 or 3000000000.
        return time.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }
}
