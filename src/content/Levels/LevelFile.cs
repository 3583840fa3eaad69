using System.Globalization;
using System.Numerics;

namespace Kelvane.Content;

/// <summary>One decoration of a level: a kind drawn at a point of the level content.</summary>
public sealed record LevelDecoration(string Kind, float X, float Y);

/// <summary>
/// A level as its file describes it: number, theme, finish line, terrain polygons and
/// decorations, all in the level content's Flash pixels (y down). <see cref="Parse"/> checks
/// the file and names the file, line and problem when it is wrong.
/// </summary>
public sealed class LevelFile
{
    public static readonly string[] Themes = { "meadow", "desert", "dusk_forest", "snow" };
    public static readonly string[] DecorationKinds = { "tree", "pine", "bush", "rock", "cactus", "flowers", "sign", "snowman" };

    /// <summary>Wheel centres at the start, in content pixels (bike container plus the body's wheel markers).</summary>
    public static readonly Vector2 StartBackWheel = new(130 - 45, 350 + 30);
    public static readonly Vector2 StartFrontWheel = new(130 + 48, 350 + 30);
    public const float WheelRadius = 35;

    /// <summary>Lowest surface that may carry the start (the camera never shows below y 480).</summary>
    public const float LowestStartSurface = 470;

    public int Level { get; init; }
    public string Theme { get; init; } = "";
    public float Finish { get; init; }
    public string Name { get; init; } = "";
    public IReadOnlyList<Vector2[]> Polygons { get; init; } = Array.Empty<Vector2[]>();
    public IReadOnlyList<LevelDecoration> Decorations { get; init; } = Array.Empty<LevelDecoration>();
    public float Length => Kelvane.Game.mc_level.LevelLength(Level);

    public static LevelFile Load(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));

    public static LevelFile Parse(string text, string fileName)
    {
        int? level = null;
        string? theme = null;
        float? finish = null;
        string name = "";
        var polygons = new List<Vector2[]>();
        var polygonLines = new List<int>();
        var decorations = new List<LevelDecoration>();
        var lines = text.Split('\n');
        for (int ln = 0; ln < lines.Length; ln++)
        {
            string line = lines[ln];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string where = $"{fileName}:{ln + 1}";
            switch (parts[0])
            {
                case "level":
                    Expect(parts, 2, where);
                    if (level != null) throw Fail(where, "'level' given twice");
                    level = ParseInt(parts[1], where);
                    break;
                case "name":
                    name = line["name".Length..].Trim();
                    break;
                case "theme":
                    Expect(parts, 2, where);
                    if (Array.IndexOf(Themes, parts[1]) < 0)
                        throw Fail(where, $"unknown theme '{parts[1]}' (one of {string.Join(", ", Themes)})");
                    theme = parts[1];
                    break;
                case "finish":
                    Expect(parts, 2, where);
                    if (finish != null) throw Fail(where, "'finish' given twice");
                    finish = ParseFloat(parts[1], where);
                    break;
                case "poly":
                    polygons.Add(ParsePolygon(parts, where));
                    polygonLines.Add(ln + 1);
                    break;
                case "deco":
                    Expect(parts, 4, where);
                    if (Array.IndexOf(DecorationKinds, parts[1]) < 0)
                        throw Fail(where, $"unknown decoration '{parts[1]}' (one of {string.Join(", ", DecorationKinds)})");
                    decorations.Add(new LevelDecoration(parts[1], ParseFloat(parts[2], where), ParseFloat(parts[3], where)));
                    break;
                default:
                    throw Fail(where, $"unknown field '{parts[0]}'");
            }
        }
        if (level == null) throw Fail(fileName, "missing 'level'");
        if (level < 1) throw Fail(fileName, $"level number {level} must be 1 or more");
        if (theme == null) throw Fail(fileName, "missing 'theme'");
        if (finish == null) throw Fail(fileName, "missing 'finish'");
        if (polygons.Count == 0) throw Fail(fileName, "no terrain ('poly' lines)");
        var file = new LevelFile
        {
            Level = level.Value,
            Theme = theme,
            Finish = finish.Value,
            Name = name,
            Polygons = polygons,
            Decorations = decorations,
        };
        if (file.Finish <= StartFrontWheel.X || file.Finish >= file.Length)
            throw Fail(fileName, $"finish {file.Finish} must lie between the start ({StartFrontWheel.X}) and the level's length ({file.Length})");
        CheckStart(file, fileName, polygonLines);
        return file;
    }

    private static Vector2[] ParsePolygon(string[] parts, string where)
    {
        var pts = new List<Vector2>();
        for (int i = 1; i < parts.Length; i++)
        {
            var xy = parts[i].Split(',');
            if (xy.Length != 2) throw Fail(where, $"point '{parts[i]}' is not x,y");
            pts.Add(new Vector2(ParseFloat(xy[0], where), ParseFloat(xy[1], where)));
        }
        if (pts.Count < 4) throw Fail(where, "a polygon needs at least three corners and the closing point");
        if (pts[0] != pts[^1]) throw Fail(where, $"polygon is open: its last point {Fmt(pts[^1])} must repeat its first {Fmt(pts[0])}");
        pts.RemoveAt(pts.Count - 1);
        for (int i = 0; i < pts.Count; i++)
            if (pts[i] == pts[(i + 1) % pts.Count]) throw Fail(where, $"polygon repeats the point {Fmt(pts[i])}");
        float area = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            area += a.X * b.Y - b.X * a.Y;
        }
        if (MathF.Abs(area) < 1f) throw Fail(where, "polygon has no area");
        int n = pts.Count;
        for (int i = 0; i < n; i++)
        {
            for (int j = i + 1; j < n; j++)
            {
                // Neighbouring edges share a corner; that is not a crossing.
                if (j == i + 1 || (i == 0 && j == n - 1)) continue;
                if (SegmentsTouch(pts[i], pts[(i + 1) % n], pts[j], pts[(j + 1) % n]))
                    throw Fail(where, $"polygon intersects itself: edge {Fmt(pts[i])}-{Fmt(pts[(i + 1) % n])} meets edge {Fmt(pts[j])}-{Fmt(pts[(j + 1) % n])}");
            }
        }
        return pts.ToArray();
    }

    private static void CheckStart(LevelFile file, string fileName, List<int> polygonLines)
    {
        foreach (var wheel in new[] { StartBackWheel, StartFrontWheel })
        {
            for (int k = 0; k < file.Polygons.Count; k++)
                if (Contains(file.Polygons[k], wheel))
                    throw Fail($"{fileName}:{polygonLines[k]}", $"the start wheel centre {Fmt(wheel)} lies inside this polygon");
            float surface = SurfaceBelow(file.Polygons, wheel.X, wheel.Y);
            if (float.IsNaN(surface) || surface > LowestStartSurface)
                throw Fail(fileName, $"missing terrain under the start: no surface between y {wheel.Y} and {LowestStartSurface} at x {wheel.X}");
        }
    }

    /// <summary>The highest terrain edge crossing the vertical line at x below y, or NaN.</summary>
    public static float SurfaceBelow(IReadOnlyList<Vector2[]> polygons, float x, float y)
    {
        float best = float.NaN;
        foreach (var poly in polygons)
        {
            for (int i = 0; i < poly.Length; i++)
            {
                var a = poly[i];
                var b = poly[(i + 1) % poly.Length];
                if ((a.X > x) == (b.X > x)) continue;
                float t = (x - a.X) / (b.X - a.X);
                float yy = a.Y + t * (b.Y - a.Y);
                if (yy >= y && (float.IsNaN(best) || yy < best)) best = yy;
            }
        }
        return best;
    }

    /// <summary>
    /// The ground at x: the lowest place where air lies above terrain (a roof's top is higher,
    /// its underside has air below), or NaN when the line at x crosses no terrain.
    /// </summary>
    public static float GroundSurface(IReadOnlyList<Vector2[]> polygons, float x)
    {
        float best = float.NaN;
        foreach (var poly in polygons)
        {
            for (int i = 0; i < poly.Length; i++)
            {
                var a = poly[i];
                var b = poly[(i + 1) % poly.Length];
                if ((a.X > x) == (b.X > x)) continue;
                float yy = a.Y + (x - a.X) / (b.X - a.X) * (b.Y - a.Y);
                if (!float.IsNaN(best) && yy <= best) continue;
                if (InsideAny(polygons, new Vector2(x, yy + 0.5f)) && !InsideAny(polygons, new Vector2(x, yy - 0.5f))) best = yy;
            }
        }
        return best;
    }

    private static bool InsideAny(IReadOnlyList<Vector2[]> polygons, Vector2 p)
    {
        foreach (var poly in polygons)
            if (Contains(poly, p)) return true;
        return false;
    }

    public static bool Contains(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) &&
                p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside;
    }

    private static bool SegmentsTouch(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4)
    {
        float d1 = Cross(p3, p4, p1), d2 = Cross(p3, p4, p2), d3 = Cross(p1, p2, p3), d4 = Cross(p1, p2, p4);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        return (d1 == 0 && OnSegment(p3, p4, p1)) || (d2 == 0 && OnSegment(p3, p4, p2))
               || (d3 == 0 && OnSegment(p1, p2, p3)) || (d4 == 0 && OnSegment(p1, p2, p4));
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        MathF.Min(a.X, b.X) <= p.X && p.X <= MathF.Max(a.X, b.X) && MathF.Min(a.Y, b.Y) <= p.Y && p.Y <= MathF.Max(a.Y, b.Y);

    private static void Expect(string[] parts, int count, string where)
    {
        if (parts.Length != count) throw Fail(where, $"'{parts[0]}' takes {count - 1} value(s), found {parts.Length - 1}");
    }

    private static int ParseInt(string s, string where) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw Fail(where, $"'{s}' is not a whole number");

    private static float ParseFloat(string s, string where) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw Fail(where, $"'{s}' is not a number");

    private static string Fmt(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X},{p.Y}");

    private static LevelFormatException Fail(string where, string problem) => new($"{where}: {problem}");
}
