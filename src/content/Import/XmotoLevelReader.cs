/*
 * Turns the bytes of an X-Moto level into an XmotoLevel, or throws. Parse loads the whole XML
 * document, checks its root and limits, then walks the root's direct children once, handing blocks
 * to Block and entities to Entity. Both read their attributes through Number and Flag, which
 * refuse bad values. Problems with an element are built by Error, which takes the line from
 * LineOf, so the document must be loaded with line information. The methods share no state; the
 * source name is passed down for the messages.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;
using Kelvane.Game.Formats;


namespace Kelvane.Content.Import;

/// <summary>
/// Reads an X-Moto <c>.lvl</c> file (XML). The file is untrusted: no DTD or entity is
/// expanded, the document's size and every count are bounded, numbers must be finite and of a
/// level's size, and every problem is a <see cref="FileFormatException"/> naming the file and
/// the line (and column, where the XML parser gives one).
/// </summary>
public static partial class XmotoLevelReader
{
    /// <summary>Largest level file read (the largest of X-Moto 0.6.1 is 755 KB).</summary>
    public const int MaxFileBytes = 4 << 20;
    /// <summary>
    /// Tested before a block is added, so exactly this many pass and the next one throws.
    /// </summary>
    public const int MaxBlocks = 20_000;
    public const int MaxPointsPerBlock = 20_000;
    /// <summary>
    /// Caps the sum over all blocks: 20 full blocks of 20,000 vertices reach it, where the two
    /// limits above alone would allow 400 million.
    /// </summary>
    public const int MaxPoints = 400_000;
    public const int MaxEntities = 50_000;

    /// <summary>Coordinates lie within this many level units of the origin (X-Moto levels span a few hundred).</summary>
    public const float MaxCoordinate = 100_000;

    public static XmotoLevel Parse(byte[] bytes, string sourceName)
    {
        // Comes first, so an oversized file never reaches the XML parser.
        if (bytes.Length > MaxFileBytes) throw new FileFormatException(sourceName, $"file is larger than {MaxFileBytes} bytes");
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersFromEntities = 0,
            MaxCharactersInDocument = MaxFileBytes,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        XDocument doc;
        try
        {
            // The parser works out the text encoding from the bytes themselves. The reader can be
            // disposed at the end of the try because Load has built the whole tree by then.
            using var reader = XmlReader.Create(new MemoryStream(bytes, writable: false), settings);
            // Without SetLineInfo, LineOf would give 0 for every element and the messages would
            // lose their line.
            doc = XDocument.Load(reader, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            throw new FileFormatException(sourceName, e.LineNumber, e.LinePosition, "malformed XML: " + WithoutPlace(e.Message));
        }
        // Not null here: a document without a root element, an empty file included, has already
        // thrown an XmlException above.
        var root = doc.Root!;
        if (root.Name.LocalName != "level") throw Error(sourceName, root, $"the document is <{root.Name.LocalName}>, not an X-Moto <level>");
        var info = root.Element("info");
        // Required, unlike <info>, whose absence only leaves the name, author and sky empty.
        var limits = root.Element("limits") ?? throw new FileFormatException(sourceName, "no <limits>: the level's size is unknown");
        float left = Number(sourceName, limits, "left"), right = Number(sourceName, limits, "right");
        float top = Number(sourceName, limits, "top"), bottom = Number(sourceName, limits, "bottom");
        // Y runs up, so top must be the larger number: top 20 with bottom 0 passes, while equal
        // values are refused as a level without height.
        if (right <= left || top <= bottom) throw Error(sourceName, limits, "the limits enclose no area (left must lie left of right, bottom below top)");

        var blocks = new List<XmotoBlock>();
        var entities = new List<XmotoEntity>();
        int totalPoints = 0, zones = 0;
        bool script = false;
        // Blocks and entities keep their file order; elements of other names are passed over
        // without an error.
        foreach (var el in root.Elements())
        {
            switch (el.Name.LocalName)
            {
                case "block":
                    if (blocks.Count == MaxBlocks) throw Error(sourceName, el, $"more than {MaxBlocks} blocks");
                    var block = Block(sourceName, el);
                    totalPoints += block.Points.Length;
                    if (totalPoints > MaxPoints) throw Error(sourceName, el, $"more than {MaxPoints} vertices in the level");
                    blocks.Add(block);
                    break;
                case "entity":
                    if (entities.Count == MaxEntities) throw Error(sourceName, el, $"more than {MaxEntities} entities");
                    entities.Add(Entity(sourceName, el));
                    break;
                case "script":
                    script = true;
                    break;
                case "zone":
                    zones++;
                    break;
            }
        }
        return new XmotoLevel
        {
            SourceName = sourceName,
            Id = (string?)root.Attribute("id") ?? "",
            Name = info?.Element("name")?.Value ?? "",
            Author = info?.Element("author")?.Value ?? "",
            Sky = info?.Element("sky")?.Value ?? "",
            Pack = (string?)root.Attribute("levelpack") ?? "",
            PackNumber = (string?)root.Attribute("levelpackNum") ?? "",
            Left = left,
            Right = right,
            Top = top,
            Bottom = bottom,
            Blocks = blocks,
            Entities = entities,
            HasScript = script,
            Zones = zones,
        };
    }

    /// <summary>
    /// Vertices are stored relative to the block's position and come out absolute: position 10,5
    /// with vertex -2,1 gives 8,6.
    /// </summary>
    private static XmotoBlock Block(string file, XElement el)
    {
        var position = el.Element("position") ?? throw Error(file, el, "a block without a <position>");
        var at = new Vector2(Number(file, position, "x"), Number(file, position, "y"));
        var points = new List<Vector2>();
        var edges = new List<string>();
        foreach (var v in el.Elements("vertex"))
        {
            if (points.Count == MaxPointsPerBlock) throw Error(file, v, $"a block with more than {MaxPointsPerBlock} vertices");
            var p = at + new Vector2(Number(file, v, "x"), Number(file, v, "y"));
            // Number bounds each part alone, but their sum can still go over: 60,000 + 60,000 =
            // 120,000 is refused here.
            if (MathF.Abs(p.X) > MaxCoordinate || MathF.Abs(p.Y) > MaxCoordinate)
                throw Error(file, v, $"a vertex lies more than {MaxCoordinate} units from the origin");
            points.Add(p);
            // Only vertices with a non-empty edge add an entry, so indexes into edges do not match
            // indexes into points.
            if ((string?)v.Attribute("edge") is { Length: > 0 } edge) edges.Add(edge);
        }
        return new XmotoBlock(
            (string?)el.Attribute("id") ?? "",
            points.ToArray(),
            (string?)el.Element("usetexture")?.Attribute("id") ?? "",
            edges,
            Background: Flag(file, position, "background"),
            Layer: Flag(file, position, "islayer"),
            Dynamic: Flag(file, position, "dynamic"),
            Physics: Flag(file, position, "physics"),
            Line: LineOf(el));
    }

    private static XmotoEntity Entity(string file, XElement el)
    {
        var position = el.Element("position") ?? throw Error(file, el, "an entity without a <position>");
        var p = new Vector2(Number(file, position, "x"), Number(file, position, "y"));
        if (MathF.Abs(p.X) > MaxCoordinate || MathF.Abs(p.Y) > MaxCoordinate)
            throw Error(file, position, $"an entity lies more than {MaxCoordinate} units from the origin");
        // A missing <size> or 'r' means radius 0, but an 'r' that is present and malformed throws.
        float radius = el.Element("size") is { } size && size.Attribute("r") != null ? Number(file, size, "r") : 0;
        string sprite = "";
        // When several params are called "name", the last one wins.
        foreach (var param in el.Elements("param"))
            if ((string?)param.Attribute("name") == "name") sprite = (string?)param.Attribute("value") ?? "";
        return new XmotoEntity((string?)el.Attribute("typeid") ?? "", p, radius, sprite, LineOf(el));
    }

    private static float Number(string file, XElement el, string attribute)
    {
        string? text = (string?)el.Attribute(attribute);
        if (text == null) throw Error(file, el, $"<{el.Name.LocalName}> has no '{attribute}'");
        // The invariant culture reads "1.5" alike on every machine. IsFinite is needed beside the
        // range test because NaN compares false with any bound and would slip through.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || MathF.Abs(v) > MaxCoordinate)
            throw Error(file, el, $"<{el.Name.LocalName}> {attribute}=\"{Short(text)}\" is not a number of a level's size");
        return v;
    }

    /// <summary>
    /// An absent attribute counts as false. The match is case-sensitive, so "True" throws.
    /// </summary>
    private static bool Flag(string file, XElement el, string attribute) =>
        (string?)el.Attribute(attribute) switch
        {
            null or "false" or "0" => false,
            "true" or "1" => true,
            var other => throw Error(file, el, $"<{el.Name.LocalName}> {attribute}=\"{Short(other)}\" is neither true nor false"),
        };

    private static int LineOf(XElement el) => ((IXmlLineInfo)el).HasLineInfo() ? ((IXmlLineInfo)el).LineNumber : 0;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside ?? and
    /// switch expressions.
    /// </summary>
    private static FileFormatException Error(string file, XElement el, string problem) => new(file, LineOf(el), 0, problem);

    /// <summary>
    /// Keeps a huge attribute value from flooding the message: 21 characters become the first 20
    /// and "...".
    /// </summary>
    private static string Short(string s) => s.Length <= 20 ? s : s[..20] + "...";

    // XmlException's message ends in the place, which the error already names.
    private static string WithoutPlace(string message) => PlaceSuffix().Replace(message, "").TrimEnd();

    [GeneratedRegex(@"\s*Line \d+, position \d+\.\s*$")]
    private static partial Regex PlaceSuffix();
}
