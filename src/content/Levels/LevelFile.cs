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
/// A level as its file describes it: number, length, theme, start, finish line or goal point,
/// limits, terrain polygons, polygons drawn behind, pickups, hazards, decorations and hints,
/// all in the level content's Flash pixels (y down), and its metadata (author, pack, source,
/// par). <see cref="Parse"/> checks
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

    /// <summary>Largest level file read (bytes): a level at the corner limit written out with long decimals fits.</summary>
    public const int MaxFileBytes = 4 << 20;

    /// <summary>Polygons of a file, <c>poly</c> and <c>back</c> lines together.</summary>
    public const int MaxPolygons = 5000;
    public const int MaxPointsPerPolygon = 5000;

    /// <summary>Corners of all polygons of a file, <c>poly</c> and <c>back</c> lines together.</summary>
    public const int MaxPoints = 50_000;
    public const int MaxDecorations = 1000;
    public const int MaxPickups = 1000;
    public const int MaxHazards = 1000;

    /// <summary>Longest metadata text (<c>author</c>, <c>pack</c>, <c>source</c>).</summary>
    public const int MaxTextLength = 60;

    /// <summary>Longest <c>par</c>, in seconds (the longest run a replay holds).</summary>
    public const float MaxPar = 3600;

    /// <summary>Hints a level may carry, and the longest hint text (it must fit the notice's two lines).</summary>
    public const int MaxHints = 50;
    public const int MaxHintLength = 60;

    /// <summary>Shortest and longest level a <c>length</c> line may give, in pixels (a screen; fourteen times the longest built-in level).</summary>
    public const float MinLength = 800, MaxLength = 100_000;

    /// <summary>How far left of the level's start and right of its end a coordinate may lie.</summary>
    public const float MarginX = 2000;

    /// <summary>Coordinates lie between −<see cref="MaxAbsY"/> and <see cref="MaxAbsY"/>.</summary>
    public const float MaxAbsY = 20_000;

    /// <summary>
    /// Most terrain the painter may be asked for: the bounding boxes of all polygons (ground
    /// and behind) together, in square pixels. The ride paints only what comes near the
    /// camera, so this bounds the list of blocks to paint, not what is held at once.
    /// </summary>
    public const float MaxPaintedArea = 1_000_000_000;

    /// <summary>Where the bike's body centre starts without a <c>start</c> line.</summary>
    public static readonly Vector2 DefaultStart = new(mc_level.BikeStartX, mc_level.BikeStartY);

    /// <summary>The wheel centres' offsets from the body centre at the start (the body's wheel markers).</summary>
    public static readonly Vector2 BackWheelOffset = new(-45, 30), FrontWheelOffset = new(48, 30);

    /// <summary>Wheel centres at the default start, in content pixels.</summary>
    public static readonly Vector2 StartBackWheel = DefaultStart + BackWheelOffset;
    public static readonly Vector2 StartFrontWheel = DefaultStart + FrontWheelOffset;
    public const float WheelRadius = LevelItems.WheelRadius;

    /// <summary>Smallest limits a <c>bounds</c> line may give: the game screen.</summary>
    public const float MinBoundsWidth = 800, MinBoundsHeight = 480;

    /// <summary>Lowest surface that may carry the start without <c>bounds</c> (the camera never shows below <see cref="LowestShown"/>).</summary>
    public const float LowestStartSurface = 470;

    /// <summary>
    /// The level y below which nothing is ever on screen: the camera keeps the level's content
    /// from rising above the game screen's bottom edge, 480 design pixels down.
    /// </summary>
    public const float LowestShown = 480;

    /// <summary>The file's <c>level</c> number; 0 when it gives none (a level outside the built-in folder).</summary>
    public int Level { get; init; }
    public TerrainTheme Theme { get; init; }

    /// <summary>The finish line's x; NaN in a level with a <see cref="Goal"/> instead.</summary>
    public float Finish { get; init; } = float.NaN;

    /// <summary>The finish point, won within <see cref="LevelItems.GoalRadius"/> of the body centre; null in a level with a finish line.</summary>
    public Vector2? Goal { get; init; }

    /// <summary>The x a ride's progress runs to: the finish line, or the goal point's x.</summary>
    public float FinishX => Goal is { } g ? g.X : Finish;

    public string Name { get; init; } = "";

    /// <summary>Metadata: who made the level, the set it came in, the file it was made from ("" when not given).</summary>
    public string Author { get; init; } = "";
    public string Pack { get; init; } = "";
    public string Source { get; init; } = "";

    /// <summary>The author's best time in milliseconds, the medals' par; null when the file gives none.</summary>
    public int? ParMilliseconds { get; init; }

    /// <summary>The bike's body centre at the start.</summary>
    public Vector2 Start { get; init; } = DefaultStart;

    public Vector2 StartBackWheelAt => Start + BackWheelOffset;
    public Vector2 StartFrontWheelAt => Start + FrontWheelOffset;

    /// <summary>The level's limits; null keeps the camera and the off-course rule of levels without them.</summary>
    public LevelBounds? Bounds { get; init; }

    /// <summary>The lowest y the camera can show: the bottom limit, or <see cref="LowestShown"/> without limits.</summary>
    public float Bottom => Bounds is { } b ? b.Y1 : LowestShown;

    public IReadOnlyList<Vector2[]> Polygons { get; init; } = Array.Empty<Vector2[]>();

    /// <summary>Polygons drawn behind the terrain; they never collide.</summary>
    public IReadOnlyList<Vector2[]> BackPolygons { get; init; } = Array.Empty<Vector2[]>();

    public IReadOnlyList<Vector2> Pickups { get; init; } = Array.Empty<Vector2>();
    public IReadOnlyList<Vector2> Hazards { get; init; } = Array.Empty<Vector2>();
    public IReadOnlyList<LevelDecoration> Decorations { get; init; } = Array.Empty<LevelDecoration>();

    /// <summary>The level's hints in the order of their x (a file may give them in any order).</summary>
    public IReadOnlyList<LevelHint> Hints { get; init; } = Array.Empty<LevelHint>();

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
        Vector2? goal = null, start = null;
        int goalLine = 0, startLine = 0;
        LevelBounds? bounds = null;
        int? par = null;
        string name = "";
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var polygons = new List<Vector2[]>();
        var polygonLines = new List<int>();
        var backs = new List<Vector2[]>();
        var backLines = new List<int>();
        var decorations = new List<LevelDecoration>();
        var pickups = new List<Vector2>();
        var hazards = new List<Vector2>();
        // Every single point of the file but the polygons' corners, with its line, checked
        // again once the level's length is known.
        var points = new List<(Vector2 At, int Line)>();
        var pickupLines = new List<int>();
        var hazardLines = new List<int>();
        var hints = new List<LevelHint>();
        var hintLines = new List<int>();
        int totalPoints = 0;
        float paintedArea = 0;
        bool pointsRead = false;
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
                        if (pointsRead) throw r.Error("'length' must come before every line with a point ('poly', 'back', 'deco', 'start', 'goal', 'bounds', 'pickup', 'hazard')");
                        float given = ParseFloat(r, 1);
                        if (given < MinLength || given > MaxLength)
                            throw r.Error(1, $"length {Fmt(given)} must be from {Fmt(MinLength)} to {Fmt(MaxLength)} px");
                        length = given;
                        break;
                    case "name":
                        name = r.Rest(1);
                        break;
                    case "author":
                    case "pack":
                    case "source":
                        if (r.Count < 2) throw r.Error($"'{r[0]}' needs a text: {r[0]} TEXT");
                        if (texts.ContainsKey(r[0])) throw r.Error($"'{r[0]}' given twice");
                        string said1 = r.Rest(1);
                        if (said1.Length > MaxTextLength)
                            throw r.Error(1, $"{r[0]} text is {said1.Length} characters long, at most {MaxTextLength}");
                        texts[r[0]] = said1;
                        break;
                    case "theme":
                        Expect(r, 2);
                        if (theme != null) throw r.Error("'theme' given twice");
                        theme = Lookup(ThemeNames, r[1]) ?? throw r.Error(1, $"unknown theme '{r[1]}' (one of {Names(ThemeNames)})");
                        break;
                    case "finish":
                        Expect(r, 2);
                        if (finish != null) throw r.Error("'finish' given twice");
                        if (goal != null) throw r.Error(OneFinish);
                        finish = ParseFloat(r, 1);
                        break;
                    case "goal":
                        Expect(r, 3);
                        if (goal != null) throw r.Error("'goal' given twice");
                        if (finish != null) throw r.Error(OneFinish);
                        pointsRead = true;
                        goal = ReadPoint(r, 1, LengthSoFar(length, level));
                        goalLine = r.Line;
                        points.Add((goal.Value, r.Line));
                        break;
                    case "start":
                        Expect(r, 3);
                        if (start != null) throw r.Error("'start' given twice");
                        pointsRead = true;
                        start = ReadPoint(r, 1, LengthSoFar(length, level));
                        startLine = r.Line;
                        points.Add((start.Value, r.Line));
                        break;
                    case "bounds":
                        Expect(r, 5);
                        if (bounds != null) throw r.Error("'bounds' given twice");
                        pointsRead = true;
                        var low = ReadPoint(r, 1, LengthSoFar(length, level));
                        var high = ReadPoint(r, 3, LengthSoFar(length, level));
                        if (high.X - low.X < MinBoundsWidth)
                            throw r.Error(3, $"bounds are {Fmt(high.X - low.X)} px wide: X1 must lie at least {Fmt(MinBoundsWidth)} px right of X0 (a screen)");
                        if (high.Y - low.Y < MinBoundsHeight)
                            throw r.Error(4, $"bounds are {Fmt(high.Y - low.Y)} px high: Y1 must lie at least {Fmt(MinBoundsHeight)} px below Y0 (a screen)");
                        bounds = new LevelBounds(low.X, low.Y, high.X, high.Y);
                        points.Add((low, r.Line));
                        points.Add((high, r.Line));
                        break;
                    case "poly":
                    case "back":
                        pointsRead = true;
                        if (polygons.Count + backs.Count == MaxPolygons) throw Limit(r, $"more than {MaxPolygons} polygons ('poly' and 'back' lines)");
                        var poly = ParsePolygon(r, LengthSoFar(length, level));
                        totalPoints += poly.Length;
                        if (totalPoints > MaxPoints) throw Limit(r, $"more than {MaxPoints} polygon points in the file");
                        if (r[0] == "poly")
                        {
                            polygons.Add(poly);
                            polygonLines.Add(r.Line);
                        }
                        else
                        {
                            backs.Add(poly);
                            backLines.Add(r.Line);
                        }
                        paintedArea += BoundsArea(poly);
                        if (paintedArea > MaxPaintedArea)
                            throw Limit(r, $"the polygons' bounding boxes cover more than {MaxPaintedArea:0} square pixels together");
                        break;
                    case "deco":
                        Expect(r, 4);
                        pointsRead = true;
                        if (decorations.Count == MaxDecorations) throw Limit(r, $"more than {MaxDecorations} decorations");
                        var kind = Lookup(DecorationNames, r[1]) ?? throw r.Error(1, $"unknown decoration '{r[1]}' (one of {Names(DecorationNames)})");
                        var at = ReadPoint(r, 2, LengthSoFar(length, level));
                        decorations.Add(new LevelDecoration(kind, at.X, at.Y));
                        points.Add((at, r.Line));
                        break;
                    case "pickup":
                    case "hazard":
                        Expect(r, 3);
                        pointsRead = true;
                        bool isPickup = r[0] == "pickup";
                        var items = isPickup ? pickups : hazards;
                        int most = isPickup ? MaxPickups : MaxHazards;
                        if (items.Count == most) throw Limit(r, $"more than {most} {r[0]}s");
                        var item = ReadPoint(r, 1, LengthSoFar(length, level));
                        items.Add(item);
                        (isPickup ? pickupLines : hazardLines).Add(r.Line);
                        points.Add((item, r.Line));
                        break;
                    case "par":
                        Expect(r, 2);
                        if (par != null) throw r.Error("'par' given twice");
                        par = ParsePar(r, 1);
                        break;
                    case "hint":
                        if (r.Count < 3) throw r.Error("'hint' needs an x and a text: hint X TEXT");
                        if (hints.Count == MaxHints) throw Limit(r, $"more than {MaxHints} hints");
                        float hintX = ParseFloat(r, 1);
                        string hintText = r.Rest(2);
                        if (hintText.Length > MaxHintLength)
                            throw r.Error(2, $"hint text is {hintText.Length} characters long, at most {MaxHintLength} fit on screen");
                        hints.Add(new LevelHint(hintX, hintText));
                        hintLines.Add(r.Line);
                        break;
                    default:
                        throw r.Error($"unknown field '{r[0]}'");
                }
            }
            catch (FileFormatException e) when (Note(e))
            {
            }
        }
        // A statement given but refused above is not missing.
        bool Said(string field) => said.Contains(field);
        bool noFinish = finish == null && goal == null;
        string? missing = theme == null && !Said("theme") ? "missing 'theme'"
            : noFinish && !Said("finish") && !Said("goal") ? "missing 'finish' (or 'goal')"
            : polygons.Count == 0 ? "no terrain ('poly' lines)"
            : null;
        // The finish line's place needs only the numbers read, so it is told even when the
        // file is refused for something else.
        float fullLength = length ?? mc_level.LevelLength(level ?? 0);
        float frontX = (start ?? DefaultStart).X + FrontWheelOffset.X;
        string? finishProblem = null;
        if (finish is { } finishX)
        {
            float end = fullLength;
            string endName = $"the level's length ({Fmt(end)})";
            if (bounds is { } lim && lim.X1 < end)
            {
                end = lim.X1;
                endName = $"the right limit ({Fmt(end)})";
            }
            if (finishX <= frontX || finishX >= end) finishProblem = $"finish {Fmt(finishX)} must lie between the start ({Fmt(frontX)}) and {endName}";
        }
        if (problems != null)
        {
            if (theme == null && !Said("theme")) problems.Add(r.FileError("missing 'theme'").Message);
            if (noFinish && !Said("finish") && !Said("goal")) problems.Add(r.FileError("missing 'finish' (or 'goal')").Message);
            if (polygons.Count == 0) problems.Add(r.FileError("no terrain ('poly' lines)").Message);
            if (theme == null || noFinish || polygons.Count == 0)
            {
                if (finishProblem != null) problems.Add(r.FileError(finishProblem).Message);
                return null;
            }
        }
        else if (missing != null) throw r.FileError(missing);
        var file = new LevelFile
        {
            Level = level ?? 0,
            Length = fullLength,
            Theme = theme!.Value,
            Finish = finish ?? float.NaN,
            Goal = goal,
            Start = start ?? DefaultStart,
            Bounds = bounds,
            Name = name,
            Author = texts.GetValueOrDefault("author", ""),
            Pack = texts.GetValueOrDefault("pack", ""),
            Source = texts.GetValueOrDefault("source", ""),
            ParMilliseconds = par,
            Polygons = polygons,
            BackPolygons = backs,
            Pickups = pickups,
            Hazards = hazards,
            Decorations = decorations,
            Hints = hints.OrderBy(h => h.X).ToArray(),
        };
        void Check(FileFormatException? e)
        {
            if (e != null && !Note(e)) throw e;
        }
        // Points read before the 'level' line were checked against the longest level only.
        for (int k = 0; k < polygons.Count; k++) Check(PolygonOutOfRange(polygons[k], fileName, polygonLines[k], file.Length));
        for (int k = 0; k < backs.Count; k++) Check(PolygonOutOfRange(backs[k], fileName, backLines[k], file.Length));
        foreach (var (p, line) in points)
            if (OutOfRange(p, file.Length) is { } problem) Check(new FileFormatException(fileName, line, 0, problem));
        // A hint is shown when the bike reaches its x: one at or past the finish never would be.
        float hintsEnd = file.Goal != null ? file.Length : file.Finish;
        for (int k = 0; k < hints.Count; k++)
        {
            if (hints[k].X >= 0 && hints[k].X < hintsEnd) continue;
            Check(new FileFormatException(fileName, hintLines[k], 0, file.Goal != null
                ? $"hint x {Fmt(hints[k].X)} must lie from 0 to before the level's length ({Fmt(hintsEnd)})"
                : $"hint x {Fmt(hints[k].X)} must lie from 0 to before the finish ({Fmt(hintsEnd)})"));
        }
        if (finishProblem != null) Check(r.FileError(finishProblem));
        // With pickups to collect first, a goal beside the start is where the ride comes back to.
        if (file.Goal != null && file.Pickups.Count == 0 && Vector2.Distance(file.Goal.Value, file.Start) <= LevelItems.GoalRadius)
        {
            Check(new FileFormatException(fileName, goalLine, 0, $"goal {Fmt(file.Goal.Value)} lies within {Fmt(LevelItems.GoalRadius)} px of the start {Fmt(file.Start)}: the level would be won at once"));
        }
        // A hazard the bike touches where it stands would end every ride at once.
        for (int k = 0; k < hazards.Count; k++)
        {
            var h = hazards[k];
            if (Vector2.Distance(h, file.Start) > LevelItems.HazardRadius + LevelItems.BodyReach
                && Vector2.Distance(h, file.StartBackWheelAt) > LevelItems.HazardRadius + WheelRadius
                && Vector2.Distance(h, file.StartFrontWheelAt) > LevelItems.HazardRadius + WheelRadius) continue;
            Check(new FileFormatException(fileName, hazardLines[k], 0, $"hazard {Fmt(h)} touches the bike at the start: every ride would end at once"));
        }
        if (bounds is { } b)
        {
            string Outside(Vector2 p, string what) => $"{what} {Fmt(p)} lies outside the bounds {Fmt(b.X0)},{Fmt(b.Y0)} to {Fmt(b.X1)},{Fmt(b.Y1)}";
            if (!b.Contains(file.Start.X, file.Start.Y))
                Check(startLine > 0 ? new FileFormatException(fileName, startLine, 0, Outside(file.Start, "the start")) : r.FileError(Outside(file.Start, "the start")));
            if (file.Goal is { } g && !b.Contains(g.X, g.Y)) Check(new FileFormatException(fileName, goalLine, 0, Outside(g, "the goal")));
            // A pickup out of reach would make the level impossible to win.
            for (int k = 0; k < pickups.Count; k++)
                if (!b.Contains(pickups[k].X, pickups[k].Y)) Check(new FileFormatException(fileName, pickupLines[k], 0, Outside(pickups[k], "the pickup")));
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

    private const string OneFinish = "a level has one of 'finish' and 'goal', not both";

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

    /// <summary>The first corner of a polygon of line <paramref name="line"/> outside the range, once the file is read, or null.</summary>
    private static FileFormatException? PolygonOutOfRange(Vector2[] poly, string fileName, int line, float length)
    {
        foreach (var p in poly)
            if (OutOfRange(p, length) is { } problem) return new FileFormatException(fileName, line, 0, problem);
        return null;
    }

    /// <summary>The point of fields <paramref name="field"/> and the next, checked against the coordinate range.</summary>
    private static Vector2 ReadPoint(LineReader r, int field, float length)
    {
        var p = new Vector2(ParseFloat(r, field), ParseFloat(r, field + 1));
        // The value to blame: x when it is out of range, else y.
        bool xIn = OutOfRange(new Vector2(p.X, 0), length) == null;
        return CheckPoint(p, r, xIn ? field + 1 : field, length);
    }

    /// <summary>Seconds with at most three decimals, as whole milliseconds (read as digits, so 12.345 is exactly 12345).</summary>
    private static int ParsePar(LineReader r, int field)
    {
        string s = r[field];
        int dot = s.IndexOf('.');
        string whole = dot < 0 ? s : s[..dot], part = dot < 0 ? "" : s[(dot + 1)..];
        bool digits = whole.Length is > 0 and <= 4 && part.Length <= 3 && (dot < 0 || part.Length > 0);
        foreach (char c in whole + part) digits &= c is >= '0' and <= '9';
        if (!digits) throw r.Error(field, $"par '{s}' is not seconds with at most three decimals (such as 12.5)");
        int ms = int.Parse(whole, CultureInfo.InvariantCulture) * 1000 + (part.Length == 0 ? 0 : int.Parse(part.PadRight(3, '0'), CultureInfo.InvariantCulture));
        if (ms <= 0 || ms > MaxPar * 1000) throw r.Error(field, $"par {s} s must be more than 0 and at most {Fmt(MaxPar)} s");
        return ms;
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
        float lowest = file.Bounds is { } b ? b.Y1 : LowestStartSurface;
        foreach (var wheel in new[] { file.StartBackWheelAt, file.StartFrontWheelAt })
        {
            for (int k = 0; k < file.Polygons.Count; k++)
                if (Contains(file.Polygons[k], wheel))
                    throw new FileFormatException(fileName, polygonLines[k], 0, $"the start wheel centre {Fmt(wheel)} lies inside this polygon");
            float surface = SurfaceBelow(file.Polygons, wheel.X, wheel.Y);
            if (float.IsNaN(surface) || surface > lowest)
                throw new FileFormatException(fileName, $"missing terrain under the start: no surface between y {Fmt(wheel.Y)} and {Fmt(lowest)} at x {Fmt(wheel.X)}");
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
