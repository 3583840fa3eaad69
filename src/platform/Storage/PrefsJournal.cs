using System.Text.Json;

namespace Kelvane.Platform;

/// <summary>
/// The journal of settings a <see cref="PrefsStore"/> could not write because another program
/// held the database's lock: a small JSON file beside the database,
/// <c>{"deleteAll":false,"set":[{"key":"k","int":5},{"key":"s","text":"x"},{"key":"d","deleted":true}]}</c>;
/// a write to another table than the settings' own names it (<c>"table":"pack_mylevels"</c>),
/// written whole through <see cref="AtomicFile"/> and merged into the database by the next open.
/// </summary>
public static class PrefsJournal
{
    /// <summary>Largest journal read; the game's settings are a few kilobytes.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>One kept write: an integer, a string, or a deletion.</summary>
    public readonly record struct Entry(long? Int, string? Text, bool Deleted);

    public static byte[] Format(IReadOnlyList<(string Table, string Key, Entry Value)> entries, bool deleteAll)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteBoolean("deleteAll", deleteAll);
            json.WriteStartArray("set");
            foreach (var (table, key, value) in entries)
            {
                json.WriteStartObject();
                // The settings' own table goes unnamed, as journals of earlier versions wrote it.
                if (table != PrefsStore.MainTable) json.WriteString("table", table);
                json.WriteString("key", key);
                if (value.Deleted) json.WriteBoolean("deleted", true);
                else if (value.Int is long i) json.WriteNumber("int", i);
                else json.WriteString("text", value.Text ?? "");
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>The journal's writes in order; a <see cref="FormatException"/> says what is wrong.</summary>
    public static List<(string Table, string Key, Entry Value)> Parse(byte[] bytes, out bool deleteAll)
    {
        var entries = new List<(string, string, Entry)>();
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            deleteAll = root.TryGetProperty("deleteAll", out var all) && all.GetBoolean();
            if (!root.TryGetProperty("set", out var set) || set.ValueKind != JsonValueKind.Array) throw new FormatException("no 'set' list");
            foreach (var item in set.EnumerateArray())
            {
                string key = item.GetProperty("key").GetString() ?? throw new FormatException("a null key");
                string table = item.TryGetProperty("table", out var t) ? t.GetString() ?? throw new FormatException("a null table") : PrefsStore.MainTable;
                if (item.TryGetProperty("deleted", out var deleted) && deleted.GetBoolean()) entries.Add((table, key, new Entry(null, null, true)));
                else if (item.TryGetProperty("int", out var number)) entries.Add((table, key, new Entry(number.GetInt64(), null, false)));
                else entries.Add((table, key, new Entry(null, item.GetProperty("text").GetString() ?? "", false)));
            }
            return entries;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            throw new FormatException(e.Message, e);
        }
    }
}
