/*
 * Feeds random damaged input to the reply handling and the image decoder and checks that neither
 * throws. In the reply test each round picks a kind and a damage, lets Generate build the text,
 * sets it as the fake server's answer and drives the matching bridge coroutine. A damaged reply
 * must leave the state snapshot unchanged and be logged as dropped. Generate starts from Valid,
 * which also lists the members the handling reads, so that damage lands where it is noticed. The
 * image test corrupts a good PNG in four ways and accepts a refusal or a texture of consistent
 * size.
 */
using System.Collections;
using System.Text;
using System.Text.Json.Nodes;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Services;

/// <summary>
/// Generated server replies through the real reply handling, and generated image files
/// through the image decoding the cache uses. Fixed seed: a failure repeats.
/// </summary>
public sealed class ReplyFuzzTests : IDisposable
{
    private const int Replies = 10_000;
    private const int Images = 2_000;
    private readonly ServicesScope _s = new();
    /// <summary>
    /// Shared by the helpers that draw at random, so the order of draws is part of the input:
    /// adding or moving one draw changes the replies or images generated after it. xUnit builds a
    /// new instance per test, so each test starts again from the seed.
    /// </summary>
    private readonly Random _rng = new(20261224);

    public void Dispose() => _s.Dispose();

    private enum Kind { Game, Config, Upload }

    private enum Damage { None, Truncated, WrongType, Missing, TooLong, ControlCharacter, Garbage, Oversized }

    [Fact]
    public void Ten_thousand_generated_replies_throw_nothing_and_malformed_ones_store_nothing()
    {
        int malformed = 0;
        using var log = new LogCapture();
        for (int i = 0; i < Replies; i++)
        {
            var kind = (Kind)(i % 3);
            var damage = PickDamage();
            string text = Generate(kind, damage);
            // Only a damaged reply needs a snapshot, since a well-formed one may change the state.
            // The null then marks the round as well-formed for the check after the drive.
            string? before = damage == Damage.None ? null : StateSnapshot.Take(_s.Data);
            // Must be set before the coroutine runs, because the request is answered while it is
            // being driven.
            _s.Server.Answer = _ => FakeServer.Reply(text);

            var task = kind switch
            {
                Kind.Game => _s.Bridge.GET(),
                Kind.Config => _s.Bridge.GET_UPDATE(),
                _ => _s.Bridge.PostLeveStarAndScore(1, "", "1|2|3|4|5|6|7|8"),
            };
            Drive(task);

            if (before != null)
            {
                malformed++;
                string after = StateSnapshot.Take(_s.Data);
                Assert.True(before == after, $"reply {i} ({kind}, {damage}) changed the state: {Shorten(text)}");
            }
        }
        // About 80 of 100 draws are damaged, so some 8,000 are expected. The bound fails the test
        // if new weights leave it mostly well-formed replies.
        Assert.True(malformed > Replies / 2);
        // Equal totals mean that a damaged reply dropped in silence, or a drop logged for a
        // well-formed one, breaks the count.
        Assert.Equal(malformed, log.Lines.Count(l => l.Contains("reply dropped", StringComparison.Ordinal)));
    }

    [Fact]
    public void Generated_image_files_decode_or_are_refused_without_throwing()
    {
        byte[] good = PngCodec.Encode(new Texture(16, 12))!;
        int decoded = 0;
        for (int i = 0; i < Images; i++)
        {
            // The truncated case is always at least one byte short, as the upper bound of Next is
            // exclusive, and Max turns a length of 0 into 1. The last case draws 16 to 30 bits, so
            // the claimed sides run from 65,536 to 2^30.
            byte[] data = (i % 4) switch
            {
                0 => Flip(good, 1 + _rng.Next(8)),
                1 => good[..Math.Max(1, _rng.Next(good.Length))],
                2 => RandomBytes(_rng.Next(1, 256)),
                _ => WithHugeSize(good, _rng.Next(16, 31)),
            };
            var texture = PngCodec.Decode(data, "fuzz");
            if (texture == null) continue;
            decoded++;
            // Four bytes per pixel: an intact 16 by 12 image gives 768. Damage that survives
            // decoding may alter colours, but size and buffer must still agree.
            Assert.Equal(texture.width * texture.height * 4, texture.Pixels.Length);
        }
        Assert.True(decoded < Images);
    }

    private static void Drive(IEnumerator task)
    {
        // The fake transport answers at once: start, then resume once with the reply.
        while (task.MoveNext())
        {
        }
    }

    /// <summary>
    /// The bounds are cumulative, so each share is the gap to the bound before it: 20, 15, 25, 12,
    /// 8, 8, 11 and 1 percent. A draw of 60 fails "&lt; 60" and lands in Missing. Oversized, at one
    /// percent, comes up about 100 times in a run.
    /// </summary>
    private Damage PickDamage()
    {
        int r = _rng.Next(100);
        return r switch
        {
            < 20 => Damage.None,
            < 35 => Damage.Truncated,
            < 60 => Damage.WrongType,
            < 72 => Damage.Missing,
            < 80 => Damage.TooLong,
            < 88 => Damage.ControlCharacter,
            < 99 => Damage.Garbage,
            _ => Damage.Oversized,
        };
    }

    private string Generate(Kind kind, Damage damage)
    {
        var (reply, read) = Valid(kind);
        switch (damage)
        {
            case Damage.Truncated:
                string full = reply.ToJsonString();
                // Cuts to between 1 and Length - 2 characters, so the closing brace is always lost
                // and the rest cannot parse as an object. For {"a":1}, 7 characters long, 1 to 5
                // remain.
                return full[..(1 + _rng.Next(full.Length - 2))]; // an empty reply counts as a failed transfer
            case Damage.WrongType:
                // Drawn from the members that are read: a wrong type in a member the handling
                // ignores would not get the reply dropped, and the count at the end would be off.
                string member = read[_rng.Next(read.Count)];
                reply[member] = OtherType(reply[member]);
                break;
            case Damage.Missing:
                reply.Remove(read.Where(m => m is "state" or "score" or "LevelScoreString" or "updateVer" or "TuiIcon" or "FlowTuiAppleId").Where(reply.ContainsKey).DefaultIfEmpty("state").ElementAt(0));
                break;
            case Damage.TooLong:
            case Damage.ControlCharacter:
                // A string the handling reads: over the longest any member may be (yet the
                // reply well under its cap), or with a control character somewhere in it.
                var strings = read.Where(m => reply[m] is JsonValue v && v.TryGetValue<string>(out _)).ToList();
                // The list cannot be empty, because Valid always writes "state" as a string and
                // lists it.
                string name = strings[_rng.Next(strings.Count)];
                string value = (string)reply[name]!;
                if (damage == Damage.TooLong)
                {
                    // The old length cancels out, so the result has MaxLevelChars + 1 to
                    // MaxLevelChars + 1000 characters. Repeating the last character keeps a
                    // numeric string numeric ("42" becomes "4222..."), which leaves length as its
                    // only defect. An empty value has no last character and is filled with 'x'.
                    reply[name] = value + new string(value.Length > 0 ? value[^1] : 'x', ServerReply.MaxLevelChars + 1 - value.Length + _rng.Next(1000));
                }
                else
                {
                    char control = ControlCharacters[_rng.Next(ControlCharacters.Length)];
                    // The + 1 allows a place after the last character and makes an empty value
                    // work. ToJsonString escapes the control character, so the text still parses
                    // and the handling meets it only in the decoded string.
                    int at = _rng.Next(value.Length + 1);
                    reply[name] = value[..at] + control + value[at..];
                }
                break;
            case Damage.Garbage:
                // Some of this is valid JSON, such as a run of '7', but it is not an object with
                // the expected members and has to be dropped too.
                return _rng.Next(3) switch
                {
                    0 => "<html><head><title>502 Bad Gateway</title></head><body>nginx</body></html>",
                    1 => Encoding.UTF8.GetString(RandomBytes(_rng.Next(1, 80))),
                    _ => new string((char)_rng.Next(32, 127), _rng.Next(1, 40)),
                };
            case Damage.Oversized:
                // The padding alone is as long as the cap, so the members around it always push
                // the reply over. Apart from its size the reply stays well-formed.
                reply["padding"] = new string('p', ServerReply.MaxChars);
                break;
        }
        return reply.ToJsonString();
    }

    /// <summary>A well-formed reply of random content, and the members its handling reads.</summary>
    private (JsonObject Reply, List<string> Read) Valid(Kind kind)
    {
        var o = new JsonObject();
        var read = new List<string> { "state" };
        string state = _rng.Next(4) switch { 0 => "error", 1 => "other", _ => "success" };
        o["state"] = state;
        if (_rng.Next(2) == 0) { o["iosid"] = Id(); read.Add("iosid"); }
        if (kind == Kind.Game)
        {
            if (_rng.Next(2) == 0) { o["Gems"] = _rng.Next(0, 10); read.Add("Gems"); }
            int type = _rng.Next(1, 3);
            o["type"] = type;
            // "type" is written for any state but listed as read only on success, because damage
            // to it would go unnoticed in the other states.
            if (state == "success")
            {
                read.Add("type");
                if (type == 2)
                {
                    o["score"] = _rng.Next(0, 100).ToString(System.Globalization.CultureInfo.InvariantCulture);
                    // Eight levels, each 0 with a chance of one in three and otherwise 1 to 89,
                    // for example "0|12|0|45|7|0|88|3".
                    o["LevelScoreString"] = string.Join('|', Enumerable.Range(0, 8).Select(_ => _rng.Next(0, 3) == 0 ? 0 : _rng.Next(1, 90)));
                    o["LevelStarString"] = "";
                    read.AddRange(["score", "LevelScoreString", "LevelStarString"]);
                }
            }
        }
        else if (kind == Kind.Config)
        {
            // Turns "other" into "success", so a config reply is an error one time in four and a
            // success three times in four.
            if (state != "success" && state != "error")
            {
                state = "success";
                o["state"] = state;
            }
            if (_rng.Next(2) == 0) { o["CongfigVersion"] = _rng.Next(0, 20); read.Add("CongfigVersion"); }
            if (state == "error")
            {
                o["error_type"] = _rng.Next(0, 500);
                read.Add("error_type");
            }
            else
            {
                int type = _rng.Next(0, 2);
                o["type"] = type;
                read.Add("type");
                if (type == 1)
                {
                    foreach (var n in new[] { "updateVer", "Submit_Cha", "InAdShow", "TuiRate", "IAd_Show" }) o[n] = _rng.Next(0, 10);
                    foreach (var n in new[] { "TuiIcon", "TuiAppId", "FlowTuiIcon", "FlowTuiAppleId" }) o[n] = Id();
                    o["IAd_Unit"] = _rng.Next(2) == 0 ? null : Id();
                    read.AddRange(["updateVer", "Submit_Cha", "InAdShow", "TuiRate", "IAd_Show", "TuiIcon", "TuiAppId", "FlowTuiIcon", "FlowTuiAppleId", "IAd_Unit"]);
                    if (_rng.Next(2) == 0) { o["FlowAppInfo"] = "Ride " + Id(); read.Add("FlowAppInfo"); }
                }
            }
        }
        // Decided again here because it depends on the final state and type: a config reply has
        // its "iosid" read only on success with type 1. An error reply carries no type, and the
        // state test before it stops the lookup.
        read.Remove("iosid");
        if (o.ContainsKey("iosid") && (kind != Kind.Config || (state == "success" && (int?)o["type"] == 1))) read.Add("iosid");
        return (o, read);
    }

    private JsonNode? OtherType(JsonNode? current)
    {
        // The replacement must differ from what the member held: a string turns into a number or
        // true, a number into the string "7" or the fraction 2.5. An array or an object is wrong
        // for both.
        bool wasString = current is JsonValue v && v.TryGetValue<string>(out _);
        // "IAd_Unit" may be a string or null, so a null becomes a number, never a string.
        if (current == null) return _rng.Next(2) == 0 ? JsonValue.Create(_rng.Next()) : new JsonArray("x");
        return _rng.Next(4) switch
        {
            0 => wasString ? JsonValue.Create(_rng.Next()) : JsonValue.Create("7"),
            1 => new JsonArray(1, 2),
            2 => new JsonObject { ["x"] = 1 },
            _ => wasString ? JsonValue.Create(true) : JsonValue.Create(2.5),
        };
    }

    // A terminal's escape, a NUL, a bell, line breaks and the C1 next-line and delete.
    private static readonly char[] ControlCharacters = ['\u001b', '\0', '\a', '\n', '\r', '\u0085', '\u007f'];

    private string Id() => "org.example.a" + _rng.Next(0, 4);

    private byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        _rng.NextBytes(b);
        return b;
    }

    private byte[] Flip(byte[] data, int count)
    {
        // Works on a copy, since the same good file is the base of the later rounds. Each step
        // flips one bit, and hitting the same bit twice restores it, so a result may equal the
        // original.
        var copy = (byte[])data.Clone();
        for (int i = 0; i < count; i++) copy[_rng.Next(copy.Length)] ^= (byte)(1 << _rng.Next(8));
        return copy;
    }

    /// <summary>The PNG with its header claiming a width and height of up to 2^30 pixels.</summary>
    private static byte[] WithHugeSize(byte[] png, int bits)
    {
        var copy = (byte[])png.Clone();
        // IHDR width and height start at byte 16, big-endian; the CRC no longer matches either.
        uint huge = 1u << bits;
        // Shifts by 24, 16, 8 and 0 write the highest byte first. With 16 bits the value is
        // 65,536, stored as 00 01 00 00 in both fields.
        for (int k = 0; k < 4; k++) copy[16 + k] = copy[20 + k] = (byte)(huge >> (24 - 8 * k));
        return copy;
    }

    private static string Shorten(string s) => s.Length <= 200 ? s : s[..200] + "...";
}
