using System.Globalization;
using System.Numerics;
using System.Text;
using Kelvane.Content.Levels;


namespace Kelvane.Content.Import;

/// <summary>
/// Turns an X-Moto level into one of our level files. Lengths are scaled so that X-Moto's
/// bike and ours have the same wheelbase against the ground (its 1.4 units, our 93 px), x
/// runs from the level's left limit, and y is flipped (ours points down) and counted from the middle of
/// the level's limits. Solid blocks become <c>poly</c> lines, background and layer blocks
/// <c>back</c> lines, the limits <c>bounds</c>, <c>PlayerStart</c> the start, the first
/// <c>EndOfLevel</c> the goal, strawberries pickups, wreckers hazards, and sprites our nearest
/// decoration. Moving and physics blocks, scripts and zones have no counterpart in our ride:
/// they are left out and the level is marked simplified, with the reason.
/// </summary>
public static class XmotoConversion
{
    /// <summary>Our pixels per X-Moto unit: our wheelbase (93 px) over X-Moto's (1.4 units).</summary>
    public static readonly float Scale = (LevelFile.StartFrontWheel.X - LevelFile.StartBackWheel.X) / 1.4f;


    /// <summary>Shortest length our levels have (a screen).</summary>
    public const float MinLength = 800;

    /// <summary>How far a start is lifted, at most, to take its wheels out of the ground (our bike's wheels reach lower than the peer's).</summary>
    public const float MaxStartLift = 200;

    public const string Script = "script left out";
    public const string Dynamic = "moving blocks left out";
    public const string Physics = "physics blocks left out";
    public const string ExtraGoals = "several flowers: the first is the goal";
    public const string NoStart = "no PlayerStart";
    public const string NoGoal = "no EndOfLevel";
    public const string Crossing = "a solid block's outline crosses itself";
    public const string Hole = "a solid block with a hole";
    public const string GoalOutside = "the flower lies outside the limits";
    public const string PickupOutside = "a strawberry lies outside the limits";
    public const string StartBuried = "the start lies inside the ground";

    /// <summary>How thick the walls along the limits are, in px (outside the limits: the camera never shows them).</summary>
    public const float Wall = 60;

    /// <summary>Most times one outline is cut where it crosses itself before the level is refused.</summary>
    public const int MaxSplits = 200;

    /// <summary>A level file's text for <paramref name="level"/>, or the reason it is refused.</summary>
    public static ConvertedLevel Convert(XmotoLevel level)
    {
        var reasons = new List<string>();
        ConvertedLevel Refuse(string reason, string detail) =>
            new(level.SourceName, level.Pack, level.PackNumber, level.Name, null, ImportStatus.Refused, new[] { reason }, detail);

        var start = level.Entities.FirstOrDefault(e => e.Type == "PlayerStart");
        if (start == null) return Refuse(NoStart, $"{level.SourceName}: no PlayerStart entity: the level has no start");
        var goals = level.Entities.Where(e => e.Type == "EndOfLevel").ToList();
        if (goals.Count == 0) return Refuse(NoGoal, $"{level.SourceName}: no EndOfLevel entity: the level has no flower to reach");

        // Ours: x from the left limit, y down from the limits' middle, so that the tallest
        // levels keep within our y range.
        float middle = (level.Top + level.Bottom) / 2;
        Vector2 Map(Vector2 p) => new((p.X - level.Left) * Scale, (middle - p.Y) * Scale);

        var low = Map(new Vector2(level.Left, level.Top));
        var high = Map(new Vector2(level.Right, level.Bottom));
        var clipLow = Map(new Vector2(level.Left, level.Top)) - new Vector2(Wall + 10);
        var clipHigh = Map(new Vector2(level.Right, level.Bottom)) + new Vector2(Wall + 10);
        var solid = new List<Vector2[]>();
        var back = new List<Vector2[]>();
        bool dynamic = false, physics = false;
        foreach (var block in level.Blocks)
        {
            if (block.Dynamic) { dynamic = true; continue; }
            if (block.Physics) { physics = true; continue; }
            bool behind = block.Background || block.Layer;
            // Past the walls nothing is ever reached or seen: what lies there is cut off.
            var clipped = Clip(block.Points.Select(Map).ToList(), clipLow, clipHigh);
            if (clipped.Count < 3) continue;
            var outline = Repair(clipped);
            // Too small to matter, or only a line once rounded: no ride can touch it.
            if (outline == null) continue;
            var parts = SplitCrossings(outline);
            if (parts == null)
            {
                // Drawn only: the picture loses one shape, the ride nothing.
                if (behind) continue;
                return Refuse(Crossing, $"{level.SourceName}:{block.Line}: block '{block.Id}' has an outline that crosses itself more than {MaxSplits} times, which our ground cannot be");
            }
            if (!behind && parts.Count > 1 && HasHole(parts))
                return Refuse(Hole, $"{level.SourceName}:{block.Line}: block '{block.Id}' is a ring drawn with a slit (a hole in the ground), which our ground cannot be");
            (behind ? back : solid).AddRange(parts);
        }
        // The peer's limits are walls: the bike rides along the bottom one where no block is.
        float wallLeft = (level.Left - level.Left) * Scale - Wall, wallRight = (level.Right - level.Left) * Scale + Wall;
        float wallTop = Map(new Vector2(0, level.Top)).Y - Wall, wallBottom = Map(new Vector2(0, level.Bottom)).Y + Wall;
        solid.Add(Box(wallLeft, wallBottom - Wall, wallRight, wallBottom));
        solid.Add(Box(wallLeft, wallTop, wallRight, wallTop + Wall));
        solid.Add(Box(wallLeft, wallTop, wallLeft + Wall, wallBottom));
        solid.Add(Box(wallRight - Wall, wallTop, wallRight, wallBottom));
        if (level.HasScript) reasons.Add(Script);
        if (dynamic) reasons.Add(Dynamic);
        if (physics) reasons.Add(Physics);
        if (goals.Count > 1) reasons.Add(ExtraGoals);

        var startAt = Map(start.Position);
        startAt = new Vector2(Round(startAt.X), Round(startAt.Y));
        float lift = 0;
        // Only the ground near the start can hold its wheels.
        var near = solid.Where(poly => poly.Any(v => MathF.Abs(v.X - startAt.X) < 400) || Spans(poly, startAt.X)).ToList();
        while (Buried(near, startAt - new Vector2(0, lift)))
        {
            lift += 5;
            if (lift > MaxStartLift)
                return Refuse(StartBuried, $"{level.SourceName}:{start.Line}: the start's wheels lie inside the ground, and {MaxStartLift:0} px higher still");
        }
        startAt.Y -= lift;

        float width = (level.Right - level.Left) * Scale;
        var top = Map(new Vector2(level.Left, level.Top));
        var bottom = Map(new Vector2(level.Right, level.Bottom));
        // Our camera shows a whole screen: limits smaller than one grow about their middle,
        // and the walls keep the bike where the peer's limits kept it.
        Widen(ref top.X, ref bottom.X, LevelFile.MinBoundsWidth);
        Widen(ref top.Y, ref bottom.Y, LevelFile.MinBoundsHeight);
        var sb = new StringBuilder();
        sb.Append("# Imported from X-Moto's ").Append(Text(level.SourceName, 200)).Append('\n');
        Line(sb, "name", level.Name.Length > 0 ? level.Name : level.Id);
        Line(sb, "author", level.Author);
        Line(sb, "pack", level.Pack);
        Line(sb, "source", level.SourceName);
        sb.Append("theme ").Append(ThemeOf(level)).Append('\n');
        sb.Append("length ").Append(N(MathF.Max(MinLength, MathF.Ceiling(width)))).Append('\n');
        sb.Append("bounds ").Append(N(top.X)).Append(' ').Append(N(top.Y)).Append(' ').Append(N(bottom.X)).Append(' ').Append(N(bottom.Y)).Append('\n');
        sb.Append("start ").Append(N(startAt.X)).Append(' ').Append(N(startAt.Y)).Append('\n');
        var goal = Map(goals[0].Position);
        // A flower drawn across a limit is reached from inside; one beyond it never is.
        float reach = MathF.Max(goals[0].Radius, 0.5f) * Scale;
        var inside = Vector2.Clamp(goal, low, high);
        if (Vector2.Distance(inside, goal) > reach)
            return Refuse(GoalOutside, $"{level.SourceName}:{goals[0].Line}: the flower lies outside the level's limits");
        goal = inside;
        sb.Append("goal ").Append(N(goal.X)).Append(' ').Append(N(goal.Y)).Append('\n');
        foreach (var e in level.Entities)
        {
            string? statement = e.Type switch { "Strawberry" => "pickup", "Wrecker" => "hazard", _ => null };
            if (statement == null) continue;
            var p = Map(e.Position);
            if (statement == "pickup")
            {
                // As the flower: one drawn across a limit is collected from inside.
                var within = Vector2.Clamp(p, low, high);
                if (Vector2.Distance(within, p) > MathF.Max(e.Radius, 0.5f) * Scale)
                    return Refuse(PickupOutside, $"{level.SourceName}:{e.Line}: a strawberry lies outside the level's limits, where no bike reaches it");
                p = within;
            }
            sb.Append(statement).Append(' ').Append(N(p.X)).Append(' ').Append(N(p.Y)).Append('\n');
        }
        foreach (var poly in solid) Polygon(sb, "poly", poly);
        foreach (var poly in back) Polygon(sb, "back", poly);
        int decorations = 0;
        foreach (var e in level.Entities)
        {
            if (e.Type != "Sprite" || DecorationOf(e.SpriteName) is not { } kind) continue;
            if (++decorations > LevelFile.MaxDecorations) break;
            var p = Map(e.Position);
            sb.Append("deco ").Append(kind).Append(' ').Append(N(p.X)).Append(' ').Append(N(p.Y)).Append('\n');
        }
        var status = reasons.Count == 0 ? ImportStatus.Imported : ImportStatus.Simplified;
        return new ConvertedLevel(level.SourceName, level.Pack, level.PackNumber, level.Name, sb.ToString(), status, reasons, "");
    }

    /// <summary>
    /// The outline as our polygons must be: points rounded as the file writes them, no point
    /// repeated, no point on the straight line between its neighbours (nor a spike back along
    /// it), closed; null when fewer than three corners or no area are left.
    /// </summary>
    public static Vector2[]? Repair(IEnumerable<Vector2> points)
    {
        var pts = points.Select(p => new Vector2(Round(p.X), Round(p.Y))).ToList();
        bool changed = true;
        while (changed && pts.Count >= 3)
        {
            changed = false;
            for (int i = 0; i < pts.Count && pts.Count >= 3; i++)
            {
                var a = pts[(i + pts.Count - 1) % pts.Count];
                var b = pts[i];
                var c = pts[(i + 1) % pts.Count];
                if (b == a || (b - a).X * (c - b).Y - (b - a).Y * (c - b).X == 0)
                {
                    pts.RemoveAt(i);
                    changed = true;
                    i--;
                }
            }
        }
        if (pts.Count < 3) return null;
        float area = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            area += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(area) < 2f ? null : pts.ToArray();
    }

    /// <summary>
    /// An outline that crosses or touches itself, cut at each crossing into loops that do not
    /// (a figure eight becomes its two rings, which cover what it covered); the outline
    /// alone when it is simple; null when more than <see cref="MaxSplits"/> cuts would be needed.
    /// </summary>
    public static List<Vector2[]>? SplitCrossings(Vector2[] outline)
    {
        var done = new List<Vector2[]>();
        var todo = new Stack<Vector2[]>();
        if (LevelFile.FindCrossing(outline) == null) return [outline];
        // Every corner that lies on another edge becomes a corner of that edge too, so that a
        // slit's two sides meet corner to corner before either is moved.
        todo.Push(WithCornersOnEdges(outline));
        int splits = 0;
        while (todo.Count > 0)
        {
            var p = todo.Pop();
            if (LevelFile.FindCrossing(p) is not var (i, j))
            {
                done.Add(p);
                continue;
            }
            if (++splits > MaxSplits) return null;
            int n = p.Length;
            // A corner that only touches another edge is where a ring was drawn as one line,
            // down a slit of no width: the slit is opened a little, so the hole stays a hole.
            if (TouchingCorner(p, i, j) is var (corner, edge))
            {
                var opened = new List<Vector2>(p);
                int end = (edge + 1) % n;
                if (p[corner] == p[edge] || p[corner] == p[end])
                {
                    // The same point twice: each copy moves into the ground on its own side.
                    int twin = p[corner] == p[edge] ? edge : end;
                    opened[corner] = p[corner] + Inward(p, corner) * SlitWidth;
                    opened[twin] = p[twin] + Inward(p, twin) * SlitWidth;
                }
                else
                {
                    // A corner on the middle of an edge: the edge gets a corner there too, which
                    // the next round opens as a repeated point.
                    opened.Insert(edge + 1, p[corner]);
                }
                todo.Push(opened.ToArray());
                continue;
            }
            var x = Meeting(p[i], p[(i + 1) % n], p[j], p[(j + 1) % n]);
            var a = new List<Vector2> { x };
            for (int k = i + 1; k <= j; k++) a.Add(p[k]);
            var b = new List<Vector2> { x };
            for (int k = j + 1; k < n; k++) b.Add(p[k]);
            for (int k = 0; k <= i; k++) b.Add(p[k]);
            foreach (var loop in new[] { a, b })
                if (Repair(loop) is { } repaired) todo.Push(repaired);
        }
        return done;
    }

    private static Vector2[] WithCornersOnEdges(Vector2[] p)
    {
        int n = p.Length;
        var byX = Enumerable.Range(0, n).OrderBy(k => p[k].X).ToArray();
        var xs = byX.Select(k => p[k].X).ToArray();
        var result = new List<Vector2>(n);
        var on = new List<Vector2>();
        for (int e = 0; e < n; e++)
        {
            var a = p[e];
            var b = p[(e + 1) % n];
            result.Add(a);
            on.Clear();
            int from = Array.BinarySearch(xs, MathF.Min(a.X, b.X));
            if (from < 0) from = ~from;
            while (from > 0 && xs[from - 1] >= MathF.Min(a.X, b.X)) from--;
            for (int t = from; t < n && xs[t] <= MathF.Max(a.X, b.X); t++)
            {
                var q = p[byX[t]];
                if (q != a && q != b && Cross(a, b, q) == 0 && Between(a, b, q) && !on.Contains(q)) on.Add(q);
            }
            on.Sort((u, v) => Vector2.DistanceSquared(a, u).CompareTo(Vector2.DistanceSquared(a, v)));
            result.AddRange(on);
        }
        return result.ToArray();
    }

    /// <summary>How far a corner on another edge is moved into the ground to open the slit (px): far below what a wheel feels.</summary>
    public const float SlitWidth = 0.5f;

    /// <summary>
    /// The corner of edges <paramref name="i"/> and <paramref name="j"/> that lies on the other
    /// edge without crossing it, or null when the edges cross outright.
    /// </summary>
    private static (int Corner, int Edge)? TouchingCorner(Vector2[] p, int i, int j)
    {
        int n = p.Length;
        var (a, b, c, d) = (p[i], p[(i + 1) % n], p[j], p[(j + 1) % n]);
        float d1 = Cross(c, d, a), d2 = Cross(c, d, b), d3 = Cross(a, b, c), d4 = Cross(a, b, d);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return null;
        if (d1 == 0 && Between(c, d, a)) return (i, j);
        if (d2 == 0 && Between(c, d, b)) return ((i + 1) % n, j);
        if (d3 == 0 && Between(a, b, c)) return (j, i);
        if (d4 == 0 && Between(a, b, d)) return ((j + 1) % n, i);
        return null;
    }

    /// <summary>The unit direction from corner <paramref name="k"/> into the polygon's own side of its two edges.</summary>
    private static Vector2 Inward(Vector2[] p, int k)
    {
        int n = p.Length;
        float area = 0;
        for (int i = 0; i < n; i++) area += p[i].X * p[(i + 1) % n].Y - p[(i + 1) % n].X * p[i].Y;
        float side = area > 0 ? 1 : -1;
        var e1 = p[k] - p[(k + n - 1) % n];
        var e2 = p[(k + 1) % n] - p[k];
        // The inside lies to the left of each edge for a positive area.
        var n1 = side * Vector2.Normalize(new Vector2(-e1.Y, e1.X));
        var n2 = side * Vector2.Normalize(new Vector2(-e2.Y, e2.X));
        var dir = n1 + n2;
        return dir.LengthSquared() < 1e-6f ? n1 : Vector2.Normalize(dir);
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static bool Between(Vector2 a, Vector2 b, Vector2 q) =>
        MathF.Min(a.X, b.X) <= q.X && q.X <= MathF.Max(a.X, b.X) && MathF.Min(a.Y, b.Y) <= q.Y && q.Y <= MathF.Max(a.Y, b.Y);

    /// <summary>Where two touching segments meet: their crossing, or the end of one that lies on the other.</summary>
    private static Vector2 Meeting(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4)
    {
        var r = p2 - p1;
        var s = p4 - p3;
        float denom = r.X * s.Y - r.Y * s.X;
        if (denom != 0)
        {
            float t = ((p3.X - p1.X) * s.Y - (p3.Y - p1.Y) * s.X) / denom;
            return p1 + Math.Clamp(t, 0, 1) * r;
        }
        // Parallel and touching: an end of one lies on the other.
        foreach (var (q, a, b) in new[] { (p3, p1, p2), (p4, p1, p2), (p1, p3, p4), (p2, p3, p4) })
            if (MathF.Min(a.X, b.X) <= q.X && q.X <= MathF.Max(a.X, b.X) && MathF.Min(a.Y, b.Y) <= q.Y && q.Y <= MathF.Max(a.Y, b.Y)) return q;
        return p3;
    }

    /// <summary>
    /// Whether one loop lies inside another: the cut outline was a ring whose slit let it be
    /// drawn as one line. Our ground is the union of its polygons, so the ring would fill in.
    /// </summary>
    private static bool HasHole(List<Vector2[]> loops)
    {
        foreach (var inner in loops)
        {
            // A hole smaller than a wheel's radius filled in is a pit no wheel gets into.
            float w = inner.Max(v => v.X) - inner.Min(v => v.X), h = inner.Max(v => v.Y) - inner.Min(v => v.Y);
            if (MathF.Max(w, h) < LevelFile.WheelRadius) continue;
            foreach (var outer in loops)
            {
                if (ReferenceEquals(inner, outer)) continue;
                int inside = 0;
                foreach (var v in inner)
                    if (LevelFile.Contains(outer, v)) inside++;
                if (inside * 2 > inner.Length) return true;
            }
        }
        return false;
    }

    /// <summary>The part of the outline inside the box from <paramref name="low"/> to <paramref name="high"/> (Sutherland and Hodgman's clipping).</summary>
    public static List<Vector2> Clip(List<Vector2> points, Vector2 low, Vector2 high)
    {
        var pts = points;
        for (int side = 0; side < 4 && pts.Count > 0; side++)
        {
            bool In(Vector2 p) => side switch { 0 => p.X >= low.X, 1 => p.X <= high.X, 2 => p.Y >= low.Y, _ => p.Y <= high.Y };
            Vector2 Cut(Vector2 a, Vector2 b)
            {
                float t = side switch
                {
                    0 => (low.X - a.X) / (b.X - a.X),
                    1 => (high.X - a.X) / (b.X - a.X),
                    2 => (low.Y - a.Y) / (b.Y - a.Y),
                    _ => (high.Y - a.Y) / (b.Y - a.Y),
                };
                return a + t * (b - a);
            }
            if (pts.TrueForAll(In)) continue;
            var next = new List<Vector2>(pts.Count + 4);
            for (int i = 0; i < pts.Count; i++)
            {
                var a = pts[(i + pts.Count - 1) % pts.Count];
                var b = pts[i];
                if (In(b))
                {
                    if (!In(a)) next.Add(Cut(a, b));
                    next.Add(b);
                }
                else if (In(a)) next.Add(Cut(a, b));
            }
            pts = next;
        }
        return pts;
    }

    private static void Widen(ref float low, ref float high, float least)
    {
        float grow = least + 1 - (high - low);
        if (grow <= 0) return;
        low -= grow / 2;
        high += grow / 2;
    }

    private static Vector2[] Box(float x0, float y0, float x1, float y1) => new[] { new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1) };

    private const int WheelSamples = 16;

    private static bool Spans(Vector2[] poly, float x)
    {
        bool left = false, right = false;
        foreach (var v in poly)
        {
            left |= v.X <= x;
            right |= v.X >= x;
        }
        return left && right;
    }

    private static bool Buried(List<Vector2[]> solid, Vector2 body)
    {
        // The wheels clear of the ground beneath, and a pixel more: the peer's bike stands higher
        // on its wheels than ours, and a wheel sunk into the ground throws the bike at the start.
        foreach (var wheel in new[] { body + LevelFile.BackWheelOffset, body + LevelFile.FrontWheelOffset })
            for (int k = 0; k <= WheelSamples; k++)
            {
                // Below the wheel only: a low roof or a wall beside it may touch the peer's smaller wheels' room.
                float angle = MathF.PI / 6 + k * (MathF.PI * 2 / 3) / WheelSamples;
                var p = k == WheelSamples ? wheel : wheel + (LevelFile.WheelRadius + 1) * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                foreach (var poly in solid)
                    if (LevelFile.Contains(poly, p)) return true;
            }
        return false;
    }

    /// <summary>
    /// Our theme nearest to the level's look: its solid blocks' textures and edges (each
    /// counted by its corners) and its sky, matched by the words in their names.
    /// </summary>
    public static string ThemeOf(XmotoLevel level)
    {
        var weight = new Dictionary<string, int>(StringComparer.Ordinal);
        void Add(string name, int n)
        {
            if (ThemeWord(name) is { } theme) weight[theme] = weight.GetValueOrDefault(theme) + n;
        }
        foreach (var b in level.Blocks)
        {
            if (b.Background || b.Layer || b.Dynamic || b.Physics) continue;
            Add(b.Texture, b.Points.Length);
            foreach (var e in b.Edges) Add(e, 1);
        }
        Add(level.Sky, 1);
        return weight.Count == 0 ? "meadow" : weight.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key, StringComparer.Ordinal).First().Key;
    }

    private static readonly (string Word, string Theme)[] ThemeWords =
    {
        ("snow", "snow"), ("ice", "snow"), ("arctic", "snow"), ("frost", "snow"), ("winter", "snow"),
        ("sand", "desert"), ("desert", "desert"), ("yellow", "desert"), ("orange", "desert"), ("clay", "desert"), ("egypt", "desert"),
        ("dark", "dusk_forest"), ("black", "dusk_forest"), ("night", "dusk_forest"), ("space", "dusk_forest"), ("shadow", "dusk_forest"),
        ("molten", "dusk_forest"), ("lava", "dusk_forest"), ("krw", "dusk_forest"), ("metal", "dusk_forest"), ("asphalt", "dusk_forest"),
        ("grass", "meadow"), ("default", "meadow"), ("dirt", "meadow"), ("green", "meadow"), ("wood", "meadow"), ("sky", "meadow"), ("vines", "meadow"),
    };

    private static string? ThemeWord(string name)
    {
        foreach (var (word, theme) in ThemeWords)
            if (name.Contains(word, StringComparison.OrdinalIgnoreCase)) return theme;
        return null;
    }

    private static readonly (string Word, string Kind)[] DecorationWords =
    {
        ("snowman", "snowman"), ("pine", "pine"), ("tree", "tree"), ("cact", "cactus"), ("flower", "flowers"),
        ("bush", "bush"), ("plant", "bush"), ("rock", "rock"), ("stone", "rock"), ("sign", "sign"),
    };

    /// <summary>Our decoration for an X-Moto sprite's name, or null when none is near.</summary>
    public static string? DecorationOf(string spriteName)
    {
        foreach (var (word, kind) in DecorationWords)
            if (spriteName.Contains(word, StringComparison.OrdinalIgnoreCase)) return kind;
        return null;
    }

    private static void Polygon(StringBuilder sb, string statement, Vector2[] poly)
    {
        sb.Append(statement);
        foreach (var p in poly) sb.Append(' ').Append(N(p.X)).Append(',').Append(N(p.Y));
        sb.Append(' ').Append(N(poly[0].X)).Append(',').Append(N(poly[0].Y)).Append('\n');
    }

    /// <summary>A text statement, left out when empty: one line of our own, at most the metadata's 60 characters.</summary>
    private static void Line(StringBuilder sb, string statement, string value)
    {
        string text = Text(value, 60);
        if (text.Length > 0) sb.Append(statement).Append(' ').Append(text).Append('\n');
    }

    /// <summary>
    /// Outside text as one field of ours: every space of any kind and every control character
    /// becomes one plain space, <c>#</c> (our comments) is dropped, and it is cut to
    /// <paramref name="max"/> characters.
    /// </summary>
    public static string Text(string value, int max)
    {
        var sb = new StringBuilder(value.Length);
        foreach (char c in value)
        {
            if (c == '#') continue;
            bool space = char.IsWhiteSpace(c) || char.IsControl(c) || char.IsSurrogate(c) || c is '\u200B' or '\uFEFF';
            if (space)
            {
                if (sb.Length > 0 && sb[^1] != ' ') sb.Append(' ');
            }
            else sb.Append(c);
        }
        string text = sb.ToString().Trim();
        return text.Length <= max ? text : text[..max].TrimEnd();
    }

    private static float Round(float v) => MathF.Round(v * 100) / 100;

    private static string N(float v) => Round(v).ToString("0.##", CultureInfo.InvariantCulture);
}
