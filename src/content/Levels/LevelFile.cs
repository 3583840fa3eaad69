using System.Globalization;
using System.Numerics;
using Kelvane.Content.Art;
using Kelvane.Game;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;

namespace Kelvane.Content.Levels;

/// <summary>One decoration of a level: the prop drawn standing at a point of the level content.</summary>
public sealed record LevelDecoration(DecorationKind Kind, float X, float Y);

/// <summary>
/// A level as its file describes it: number, length, theme, finish line, terrain polygons and
/// decorations, all in the level content's Flash pixels (y down). <see cref="Parse"/> checks
/// the file and names the file, line and problem when it is wrong, including the size
/// limits below, which keep every later step (columns, painting, the physics grid) bounded
/// whatever the file holds. docs/levels.md lists them.
/// </summary>
public sealed class LevelFile
{
    /// <summary>Themes as level files spell them.</summary>
    public static readonly (string Name, TerrainTheme Theme)[] ThemeNames =
    {
        ("meadow", TerrainTheme.Meadow), ("desert", TerrainTheme.Desert), ("dusk_forest", TerrainTheme.DuskForest), ("snow", TerrainTheme.Snow),
    };

    /// <summary>Decoration kinds as level files spell them, with the prop each one draws.</summary>
    public static readonly (string Name, DecorationKind Kind)[] DecorationNames =
    {
        ("tree", DecorationKind.PineTree), ("pine", DecorationKind.PineTree), ("bush", DecorationKind.Bush),
        ("rock", DecorationKind.Rock), ("cactus", DecorationKind.Cactus), ("flowers", DecorationKind.Bush),
        ("sign", DecorationKind.Signpost), ("snowman", DecorationKind.Snowman),
    };

    /// <summary>Largest level file read (bytes).</summary>
    public const int MaxFileBytes = 1 << 20;
    public const int MaxPolygons = 200;
    public const int MaxPointsPerPolygon = 5000;
    public const int MaxPoints = 20000;
    public const int MaxDecorations = 1000;

    /// <summary>Shortest and longest level a <c>length</c> line may give, in pixels (a screen; seven times the longest built-in level).</summary>
    public const float MinLength = 800, MaxLength = 50_000;

    /// <summary>How far left of the level's start and right of its end a coordinate may lie.</summary>
    public const float MarginX = 2000;

    /// <summary>Coordinates lie between −<see cref="MaxAbsY"/> and <see cref="MaxAbsY"/> (the camera shows y up to 480).</summary>
    public const float MaxAbsY = 4000;

    /// <summary>
    /// Most terrain the painter may be asked for: the bounding boxes of all polygons together,
    /// in square pixels (five times the largest built-in level's ground).
    /// </summary>
    public const float MaxPaintedArea = 40_000_000;

    /// <summary>Wheel centres at the start, in content pixels (bike container plus the body's wheel markers).</summary>
    public static readonly Vector2 StartBackWheel = new(130 - 45, 350 + 30);
    public static readonly Vector2 StartFrontWheel = new(130 + 48, 350 + 30);
    public const float WheelRadius = 35;

    /// <summary>Lowest surface that may carry the start (the camera never shows below <see cref="LowestShown"/>).</summary>
    public const float LowestStartSurface = 470;

    /// <summary>
    /// The level y below which nothing is ever on screen: the camera keeps the level's content
    /// from rising above the game screen's bottom edge, 480 design pixels down.
    /// </summary>
    public const float LowestShown = 480;

    public int Level { get; init; }
    public TerrainTheme Theme { get; init; }
    public float Finish { get; init; }
    public string Name { get; init; } = "";
    public IReadOnlyList<Vector2[]> Polygons { get; init; } = Array.Empty<Vector2[]>();
    public IReadOnlyList<LevelDecoration> Decorations { get; init; } = Array.Empty<LevelDecoration>();

    /// <summary>
    /// The level's length in pixels (where the camera stops): the file's <c>length</c> line, or,
    /// for a file without one, the length its level number had before files gave it
    /// (<see cref="mc_level.LevelLength"/>).
    /// </summary>
    public float Length
    {
        get => _length ?? mc_level.LevelLength(Level);
        init => _length = value;
    }

    private readonly float? _length;

    /// <summary>
    /// Reads and checks the file; every failure, reading included (missing, a folder, a pipe
    /// or device, too large), is a <see cref="FileFormatException"/> naming the file.
    /// </summary>
    public static LevelFile Load(string path) => Parse(LineReader.ReadFile(path, MaxFileBytes), Path.GetFileName(path));

    public static LevelFile Parse(string text, string fileName) => Parse(text, fileName, null)!;

    /// <summary>
    /// Checks the text and collects every problem into <paramref name="problems"/> instead of
    /// stopping at the first: each line is checked on its own, then the whole file. Null when
    /// there was any problem.
    /// </summary>
    public static LevelFile? Check(string text, string fileName, List<string> problems)
    {
        int before = problems.Count;
        var file = Parse(text, fileName, problems);
        return problems.Count == before ? file : null;
    }

    private static LevelFile? Parse(string text, string fileName, List<string>? problems)
    {
        // Collecting, a failed check is noted and the next one runs.
        bool Note(FileFormatException e)
        {
            if (problems == null) return false;
            if (!ReferenceEquals(e, SaidBefore)) problems.Add(e.Message);
            return true;
        }

        // A file-wide limit is one problem, told at the line that crosses it; every later line
        // is over it too and adds nothing new.
        var limitsCrossed = new HashSet<string>(StringComparer.Ordinal);
        FileFormatException Limit(LineReader at, string what) => limitsCrossed.Add(what) ? at.Error(what) : SaidBefore;

        int? level = null;
        float? length = null;
        TerrainTheme? theme = null;
        float? finish = null;
        string name = "";
        var polygons = new List<Vector2[]>();
        var polygonLines = new List<int>();
        var decorations = new List<LevelDecoration>();
        var decorationLines = new List<int>();
        int totalPoints = 0;
        float paintedArea = 0;
        var said = new HashSet<string>();
        if (text.Length > MaxFileBytes) throw new FileFormatException(fileName, $"file is larger than {MaxFileBytes} bytes");
        var r = new LineReader(text, fileName);
        while (r.Next(problems == null ? null : e => Note(e)))
        {
            said.Add(r[0]);
            try
            {
                switch (r[0])
                {
                    case "level":
                        Expect(r, 2);
                        if (level != null) throw r.Error("'level' given twice");
                        level = ParseInt(r, 1);
                        if (level < 1) throw r.Error(1, $"level number {level} must be 1 or more");
                        break;
                    case "length":
                        Expect(r, 2);
                        if (length != null) throw r.Error("'length' given twice");
                        // Points are checked against the length as they are read.
                        if (polygons.Count > 0 || decorations.Count > 0) throw r.Error("'length' must come before the 'poly' and 'deco' lines");
                        float given = ParseFloat(r, 1);
                        if (given < MinLength || given > MaxLength)
                            throw r.Error(1, $"length {Fmt(given)} must be from {Fmt(MinLength)} to {Fmt(MaxLength)} px");
                        length = given;
                        break;
                    case "name":
                        name = r.Rest(1);
                        break;
                    case "theme":
                        Expect(r, 2);
                        if (theme != null) throw r.Error("'theme' given twice");
                        theme = Lookup(ThemeNames, r[1]) ?? throw r.Error(1, $"unknown theme '{r[1]}' (one of {Names(ThemeNames)})");
                        break;
                    case "finish":
                        Expect(r, 2);
                        if (finish != null) throw r.Error("'finish' given twice");
                        finish = ParseFloat(r, 1);
                        break;
                    case "poly":
                        if (polygons.Count == MaxPolygons) throw Limit(r, $"more than {MaxPolygons} polygons");
                        var poly = ParsePolygon(r, LengthSoFar(length, level));
                        totalPoints += poly.Length;
                        if (totalPoints > MaxPoints) throw Limit(r, $"more than {MaxPoints} polygon points in the file");
                        polygons.Add(poly);
                        polygonLines.Add(r.Line);
                        paintedArea += BoundsArea(poly);
                        if (paintedArea > MaxPaintedArea)
                            throw Limit(r, $"the polygons' bounding boxes cover more than {MaxPaintedArea:0} square pixels together");
                        break;
                    case "deco":
                        Expect(r, 4);
                        if (decorations.Count == MaxDecorations) throw Limit(r, $"more than {MaxDecorations} decorations");
                        var kind = Lookup(DecorationNames, r[1]) ?? throw r.Error(1, $"unknown decoration '{r[1]}' (one of {Names(DecorationNames)})");
                        var at = CheckPoint(new Vector2(ParseFloat(r, 2), ParseFloat(r, 3)), r, 2, LengthSoFar(length, level));
                        decorations.Add(new LevelDecoration(kind, at.X, at.Y));
                        decorationLines.Add(r.Line);
                        break;
                    default:
                        throw r.Error($"unknown field '{r[0]}'");
                }
            }
            catch (FileFormatException e) when (Note(e))
            {
            }
        }
        if (problems != null)
        {
            // A statement given but refused above is not missing.
            bool Said(string field) => said.Contains(field);
            if (level == null && !Said("level")) problems.Add(r.FileError("missing 'level'").Message);
            if (theme == null && !Said("theme")) problems.Add(r.FileError("missing 'theme'").Message);
            if (finish == null && !Said("finish")) problems.Add(r.FileError("missing 'finish'").Message);
            if (polygons.Count == 0) problems.Add(r.FileError("no terrain ('poly' lines)").Message);
            if (level != null && finish != null)
            {
                float full = length ?? mc_level.LevelLength(level.Value);
                if (finish <= StartFrontWheel.X || finish >= full)
                    problems.Add(r.FileError($"finish {finish} must lie between the start ({StartFrontWheel.X}) and the level's length ({full})").Message);
            }
            if (level == null || theme == null || finish == null || polygons.Count == 0) return null;
        }
        if (level == null) throw r.FileError("missing 'level'");
        if (theme == null) throw r.FileError("missing 'theme'");
        if (finish == null) throw r.FileError("missing 'finish'");
        if (polygons.Count == 0) throw r.FileError("no terrain ('poly' lines)");
        var file = new LevelFile
        {
            Level = level.Value,
            Length = length ?? mc_level.LevelLength(level.Value),
            Theme = theme.Value,
            Finish = finish.Value,
            Name = name,
            Polygons = polygons,
            Decorations = decorations,
        };
        // Points read before the 'level' line were checked against the longest level only.
        for (int k = 0; k < polygons.Count; k++)
        {
            try
            {
                foreach (var p in polygons[k]) CheckPoint(p, fileName, polygonLines[k], file.Length);
            }
            catch (FileFormatException e) when (Note(e))
            {
            }
        }
        for (int k = 0; k < decorations.Count; k++)
        {
            try
            {
                CheckPoint(new Vector2(decorations[k].X, decorations[k].Y), fileName, decorationLines[k], file.Length);
            }
            catch (FileFormatException e) when (Note(e))
            {
            }
        }
        if (file.Finish <= StartFrontWheel.X || file.Finish >= file.Length)
        {
            var e = r.FileError($"finish {file.Finish} must lie between the start ({StartFrontWheel.X}) and the level's length ({file.Length})");
            if (!Note(e)) throw e;
        }
        try
        {
            CheckStart(file, fileName, polygonLines);
        }
        catch (FileFormatException e) when (Note(e))
        {
        }
        return file;
    }

    private static readonly FileFormatException SaidBefore = new("", "(a file-wide limit already reported)");

    private static Vector2[] ParsePolygon(LineReader r, float length)
    {
        // The closing point repeats the first, so a polygon may have one point more.
        if (r.Count - 1 > MaxPointsPerPolygon + 1) throw r.Error($"a polygon has more than {MaxPointsPerPolygon} points");
        var pts = new List<Vector2>(r.Count - 1);
        for (int i = 1; i < r.Count; i++)
        {
            string field = r[i];
            int comma = field.IndexOf(',');
            if (comma < 0 || field.IndexOf(',', comma + 1) >= 0) throw r.Error(i, $"point '{field}' is not x,y");
            float x = ParseFloat(r, field[..comma], r.Fields[i].Column);
            float y = ParseFloat(r, field[(comma + 1)..], r.Fields[i].Column + comma + 1);
            pts.Add(CheckPoint(new Vector2(x, y), r, i, length));
        }
        if (pts.Count < 4) throw r.Error("a polygon needs at least three corners and the closing point");
        if (pts[0] != pts[^1]) throw r.Error(r.Count - 1, $"polygon is open: its last point {Fmt(pts[^1])} must repeat its first {Fmt(pts[0])}");
        pts.RemoveAt(pts.Count - 1);
        for (int i = 0; i < pts.Count; i++)
            if (pts[i] == pts[(i + 1) % pts.Count]) throw r.Error($"polygon repeats the point {Fmt(pts[i])}");
        float area = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            area += a.X * b.Y - b.X * a.Y;
        }
        if (MathF.Abs(area) < 1f) throw r.Error("polygon has no area");
        var crossing = FindCrossing(pts);
        if (crossing is var (i1, j1))
        {
            int n = pts.Count;
            throw r.Error($"polygon intersects itself: edge {Fmt(pts[i1])}-{Fmt(pts[(i1 + 1) % n])} meets edge {Fmt(pts[j1])}-{Fmt(pts[(j1 + 1) % n])}");
        }
        return pts.ToArray();
    }

    // The 'length' line comes before any point; without it, and before the 'level' line, the
    // longest level a number gives bounds the points until the file is read.
    private static float LengthSoFar(float? length, int? level) => length ?? mc_level.LevelLength(level ?? 0);

    /// <summary>A point of field <paramref name="field"/> inside the coordinate range of a level <paramref name="length"/> pixels long.</summary>
    private static Vector2 CheckPoint(Vector2 p, LineReader r, int field, float length) =>
        OutOfRange(p, length) is { } problem ? throw r.Error(field, problem) : p;

    /// <summary>The same check once the file is read, for a point of line <paramref name="line"/>.</summary>
    private static void CheckPoint(Vector2 p, string fileName, int line, float length)
    {
        if (OutOfRange(p, length) is { } problem) throw new FileFormatException(fileName, line, 0, problem);
    }

    private static string? OutOfRange(Vector2 p, float length)
    {
        if (p.X < -MarginX || p.X > length + MarginX)
            return $"x {Fmt(p.X)} lies outside {Fmt(-MarginX)} to {Fmt(length + MarginX)} (the level is {Fmt(length)} px long)";
        if (p.Y < -MaxAbsY || p.Y > MaxAbsY)
            return $"y {Fmt(p.Y)} lies outside {Fmt(-MaxAbsY)} to {Fmt(MaxAbsY)}";
        return null;
    }

    /// <summary>
    /// Two edges that cross or touch, other than neighbours at their shared corner, or null.
    /// A sweep along x compares only edges whose x ranges overlap: terrain outlines run left
    /// to right, so each edge meets a handful of others instead of all of them.
    /// </summary>
    internal static (int, int)? FindCrossing(IReadOnlyList<Vector2> pts)
    {
        int n = pts.Count;
        var order = new int[n];
        var minX = new float[n];
        var maxX = new float[n];
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            var a = pts[i];
            var b = pts[(i + 1) % n];
            minX[i] = MathF.Min(a.X, b.X);
            maxX[i] = MathF.Max(a.X, b.X);
        }
        Array.Sort(order, (p, q) => minX[p].CompareTo(minX[q]));
        var active = new List<int>();
        foreach (int e in order)
        {
            // Edges that end left of this one's start can meet none of the edges still to come.
            active.RemoveAll(k => maxX[k] < minX[e]);
            foreach (int k in active)
            {
                int i = Math.Min(e, k), j = Math.Max(e, k);
                if (j == i + 1 || (i == 0 && j == n - 1)) continue;
                if (SegmentsTouch(pts[i], pts[(i + 1) % n], pts[j], pts[(j + 1) % n])) return (i, j);
            }
            active.Add(e);
        }
        return null;
    }

    private static float BoundsArea(Vector2[] poly)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in poly)
        {
            x0 = MathF.Min(x0, v.X); y0 = MathF.Min(y0, v.Y);
            x1 = MathF.Max(x1, v.X); y1 = MathF.Max(y1, v.Y);
        }
        return (x1 - x0) * (y1 - y0);
    }

    private static T? Lookup<T>((string Name, T Value)[] table, string name) where T : struct
    {
        foreach (var (n, v) in table)
            if (n == name) return v;
        return null;
    }

    private static string Names<T>((string Name, T Value)[] table)
    {
        var names = new string[table.Length];
        for (int i = 0; i < table.Length; i++) names[i] = table[i].Name;
        return string.Join(", ", names);
    }

    private static void CheckStart(LevelFile file, string fileName, List<int> polygonLines)
    {
        foreach (var wheel in new[] { StartBackWheel, StartFrontWheel })
        {
            for (int k = 0; k < file.Polygons.Count; k++)
                if (Contains(file.Polygons[k], wheel))
                    throw new FileFormatException(fileName, polygonLines[k], 0, $"the start wheel centre {Fmt(wheel)} lies inside this polygon");
            float surface = SurfaceBelow(file.Polygons, wheel.X, wheel.Y);
            if (float.IsNaN(surface) || surface > LowestStartSurface)
                throw new FileFormatException(fileName, $"missing terrain under the start: no surface between y {wheel.Y} and {LowestStartSurface} at x {wheel.X}");
        }
    }

    /// <summary>The highest terrain edge crossing the vertical line at x below y, or NaN.</summary>
    public static float SurfaceBelow(IReadOnlyList<Vector2[]> polygons, float x, float y)
    {
        float best = float.NaN;
        foreach (float yy in EdgesCrossing(polygons, x))
            if (yy >= y && (float.IsNaN(best) || yy < best)) best = yy;
        return best;
    }

    /// <summary>
    /// The ground at x: the lowest place where air lies above terrain (a roof's top is higher,
    /// its underside has air below), or NaN when the line at x crosses no terrain.
    /// </summary>
    public static float GroundSurface(IReadOnlyList<Vector2[]> polygons, float x)
    {
        float best = float.NaN;
        foreach (float yy in EdgesCrossing(polygons, x))
        {
            if (!float.IsNaN(best) && yy <= best) continue;
            if (InsideAny(polygons, new Vector2(x, yy + 0.5f)) && !InsideAny(polygons, new Vector2(x, yy - 0.5f))) best = yy;
        }
        return best;
    }

    /// <summary>The y of every polygon edge that the vertical line at x crosses (a level's checks and set-up only, never per frame).</summary>
    private static IEnumerable<float> EdgesCrossing(IReadOnlyList<Vector2[]> polygons, float x)
    {
        foreach (var poly in polygons)
        {
            for (int i = 0; i < poly.Length; i++)
            {
                var a = poly[i];
                var b = poly[(i + 1) % poly.Length];
                if ((a.X > x) == (b.X > x)) continue;
                yield return a.Y + (x - a.X) / (b.X - a.X) * (b.Y - a.Y);
            }
        }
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

    private static void Expect(LineReader r, int count)
    {
        if (r.Count != count) throw r.Error($"'{r[0]}' takes {count - 1} value(s), found {r.Count - 1}");
    }

    private static int ParseInt(LineReader r, int field) =>
        int.TryParse(r[field], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw r.Error(field, $"'{r[field]}' is not a whole number");

    private static float ParseFloat(LineReader r, int field) => ParseFloat(r, r[field], r.Fields[field].Column);

    private static float ParseFloat(LineReader r, string s, int column) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw r.ErrorAt(column, $"'{s}' is not a number");

    private static string Fmt(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X},{p.Y}");

    private static string Fmt(float v) => v.ToString(CultureInfo.InvariantCulture);
}
