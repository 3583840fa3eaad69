using System.Text.Json;

namespace Kelvane.Game.Services;

/// <summary>
/// A server reply checked before anything of it is applied: the text is capped, must parse
/// as one JSON object, and every member the handling will read must have its type and a
/// sane length. <see cref="Check"/> names the first problem; a reply with one is dropped
/// whole, so nothing of a malformed reply reaches the game data.
/// </summary>
public sealed class ServerReply
{
    /// <summary>Largest reply text handled; the game's replies are a few hundred characters.</summary>
    public const int MaxChars = 64 * 1024;
    public const int MaxIdChars = 128;
    public const int MaxInfoChars = 1024;
    public const int MaxLevelChars = 4096;

    private ServerReply(string text, JsonElement root)
    {
        Text = text;
        Root = root;
    }

    public string Text { get; }

    public JsonElement Root { get; }

    /// <summary>True when the raw text contains <paramref name="name"/> (the protocol's presence test).</summary>
    public bool Mentions(string name) => Text.Contains(name, StringComparison.Ordinal);

    /// <summary>The parsed reply, or null with the reason.</summary>
    public static ServerReply? Parse(string text, out string? problem)
    {
        problem = null;
        if (text.Length > MaxChars)
        {
            problem = $"reply of {text.Length} characters is over the {MaxChars} cap";
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"reply is a JSON {doc.RootElement.ValueKind}, not an object";
                return null;
            }
            return new ServerReply(text, doc.RootElement.Clone());
        }
        catch (JsonException e)
        {
            problem = "reply is not JSON: " + Shorten(e.Message);
            return null;
        }
    }

    /// <summary>A string member; false when missing or of another type.</summary>
    public bool TryString(string name, out string value)
    {
        value = "";
        if (!Root.TryGetProperty(name, out var m) || m.ValueKind != JsonValueKind.String) return false;
        value = m.GetString() ?? "";
        return true;
    }

    /// <summary>An integer member (a JSON number without fraction that fits an int).</summary>
    public bool TryInt(string name, out int value)
    {
        value = 0;
        return Root.TryGetProperty(name, out var m) && m.ValueKind == JsonValueKind.Number && m.TryGetInt32(out value);
    }

    /// <summary>Collects the problems of the members a handling reads; the first one wins.</summary>
    public sealed class Checker
    {
        private readonly ServerReply _reply;

        public Checker(ServerReply reply) => _reply = reply;

        public string? Problem { get; private set; }

        public string String(string name, int maxChars, bool onlyIfMentioned = false)
        {
            if (Problem != null || (onlyIfMentioned && !_reply.Mentions(name))) return "";
            if (!_reply.Root.TryGetProperty(name, out var m))
            {
                // The raw-text presence test can hit a member name inside another value.
                if (!onlyIfMentioned) Problem = $"member \"{name}\" is missing";
                return "";
            }
            if (m.ValueKind != JsonValueKind.String) return Fail(name, $"is a {m.ValueKind}, not a string");
            string v = m.GetString() ?? "";
            if (v.Length > maxChars) return Fail(name, $"is longer than {maxChars} characters");
            foreach (char c in v)
                if (char.IsControl(c)) return Fail(name, "holds a control character");
            return v;
        }

        public void StringOrNull(string name, int maxChars)
        {
            if (Problem != null) return;
            if (_reply.Root.TryGetProperty(name, out var m) && m.ValueKind == JsonValueKind.Null) return;
            String(name, maxChars);
        }

        public int Int(string name, bool onlyIfMentioned = false, int min = int.MinValue)
        {
            if (Problem != null || (onlyIfMentioned && !_reply.Mentions(name))) return 0;
            if (!_reply.Root.TryGetProperty(name, out var m))
            {
                if (!onlyIfMentioned) Problem = $"member \"{name}\" is missing";
                return 0;
            }
            if (m.ValueKind != JsonValueKind.Number || !m.TryGetInt32(out int v))
            {
                Fail(name, $"is not a whole number that fits ({m.ValueKind})");
                return 0;
            }
            if (v < min)
            {
                Fail(name, $"is below {min}");
                return 0;
            }
            return v;
        }

        private string Fail(string name, string why)
        {
            Problem ??= $"member \"{name}\" {why}";
            return "";
        }
    }

    private static string Shorten(string s) => s.Length <= 120 ? s : s[..120] + "...";
}
