using System.Security.Cryptography;
using System.Text;

namespace Kelvane.Content.Tests.Import;

/// <summary>Small X-Moto level files and archives written for the tests.</summary>
public static class XmotoFixtures
{
    /// <summary>Ground from x −10 to 20 at y 0, the start at (0, 1) and the flower at (15, 1), limits −10..20 by −5..10.</summary>
    public const string Ground = """
          <block id="Ground">
            <position x="0" y="0"/>
            <usetexture id="Grass1"/>
            <vertex x="-10" y="0" edge="Grass"/><vertex x="20" y="0"/><vertex x="20" y="-5"/><vertex x="-10" y="-5"/>
          </block>
        """;

    public const string Start = """<entity id="S" typeid="PlayerStart"><size r="0.5"/><position x="0" y="1"/></entity>""";

    public const string Flower = """<entity id="E" typeid="EndOfLevel"><size r="0.4"/><position x="15" y="1"/></entity>""";

    /// <summary>A level file: the info, the limits, then <paramref name="body"/>.</summary>
    public static string Level(string body, string pack = "Test Pack", string name = "Fixture", string author = "Ann") => $"""
        <?xml version="1.0" encoding="utf-8"?>
        <level id="fix" levelpack="{pack}" levelpackNum="1">
          <info><name>{name}</name><author>{author}</author><sky>sky1</sky></info>
          <limits left="-10" right="20" top="10" bottom="-5"/>
        {body}
        </level>
        """;

    public static byte[] Bytes(string xml) => Encoding.UTF8.GetBytes(xml);

    /// <summary>An archive as X-Moto writes one: magic, checksum, then name, MD5, size and bytes per file.</summary>
    public static byte[] Archive(params (string Name, byte[] Data)[] files)
    {
        var s = new MemoryStream();
        s.Write("XBI3"u8);
        ShortString(s, new string('0', 32));
        foreach (var (name, data) in files)
        {
            ShortString(s, name);
            ShortString(s, Convert.ToHexStringLower(MD5.HashData(data)));
            s.Write(BitConverter.GetBytes((uint)data.Length));
            s.Write(data);
        }
        return s.ToArray();
    }

    private static void ShortString(Stream s, string text)
    {
        var b = Encoding.UTF8.GetBytes(text);
        s.WriteByte((byte)b.Length);
        s.Write(b);
    }

    /// <summary>The fields of every line of <paramref name="text"/> that starts with <paramref name="statement"/>.</summary>
    public static List<string[]> Statements(string text, string statement) =>
        text.Split('\n').Select(l => l.Split(' ')).Where(f => f[0] == statement).ToList();
}
