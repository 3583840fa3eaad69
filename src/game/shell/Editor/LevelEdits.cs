using System.Numerics;

namespace Kelvane.Game.Shell.Editor;

/// <summary>
/// The editor's operations as <see cref="LevelEdit"/>s of a document: each reads the document
/// as it is and describes the change, which <see cref="LevelDocument.Apply"/> then carries
/// out. An operation that makes no sense where it is asked (a third-last corner deleted, a
/// line that holds no polygon) gives <see cref="LevelEdit.None"/>.
/// </summary>
public static class LevelEdits
{
    /// <summary>Fewest corners a polygon keeps: deleting below it would leave no area.</summary>
    public const int MinCorners = 3;

    public static LevelEdit MovePoint(LevelDocument doc, int line, int index, Vector2 to)
    {
        if (doc.ItemAt<PolyItem>(line) is not { } poly || index < 0 || index >= poly.Points.Length || poly.Points[index] == to) return LevelEdit.None;
        return Replace(doc, line, poly.WithPoint(index, to), "move point", $"point {line} {index}");
    }

    /// <summary>A new corner at <paramref name="index"/> (the ones from there on move up one).</summary>
    public static LevelEdit InsertPoint(LevelDocument doc, int line, int index, Vector2 at)
    {
        if (doc.ItemAt<PolyItem>(line) is not { } poly || index < 0 || index > poly.Points.Length) return LevelEdit.None;
        return Replace(doc, line, poly.Inserting(index, at), "insert point");
    }

    public static LevelEdit DeletePoint(LevelDocument doc, int line, int index)
    {
        if (doc.ItemAt<PolyItem>(line) is not { } poly || index < 0 || index >= poly.Points.Length || poly.Points.Length <= MinCorners) return LevelEdit.None;
        return Replace(doc, line, poly.Removing(index), "delete point");
    }

    /// <summary>A polygon of the given corners, after the last polygon (or at the end).</summary>
    public static LevelEdit AddPolygon(LevelDocument doc, IReadOnlyList<Vector2> corners)
    {
        if (corners.Count < MinCorners) return LevelEdit.None;
        var polys = doc.IndexesOf<PolyItem>();
        int at = polys.Count > 0 ? polys[^1] + 1 : doc.Lines.Count;
        return Insert(doc, at, new PolyItem([.. corners]), "new polygon");
    }

    public static LevelEdit DeletePolygon(LevelDocument doc, int line) =>
        doc.ItemAt<PolyItem>(line) == null ? LevelEdit.None : Remove(doc, line, "delete polygon");

    /// <summary>Moves the bike's start; a file without a <c>start</c> line gets one before its first polygon.</summary>
    public static LevelEdit MoveStart(LevelDocument doc, Vector2 to)
    {
        var (line, start) = doc.First<StartItem>();
        if (start != null) return start.At == to ? LevelEdit.None : Replace(doc, line, new StartItem(to), "move start", "start");
        if (to == LevelDocument.DefaultStart) return LevelEdit.None;
        return Insert(doc, BeforeTerrain(doc), new StartItem(to), "move start") with { MergeKey = "start" };
    }

    /// <summary>Moves the flag: a level with a <c>goal</c> point has its goal moved, any other its finish line.</summary>
    public static LevelEdit MoveFlag(LevelDocument doc, Vector2 to)
    {
        var (line, goal) = doc.First<GoalItem>();
        if (goal == null) return MoveFinish(doc, to.X);
        return goal.At == to ? LevelEdit.None : Replace(doc, line, new GoalItem(to), "move goal", "goal");
    }

    public static LevelEdit MoveFinish(LevelDocument doc, float x)
    {
        var (line, finish) = doc.First<FinishItem>();
        if (finish != null) return finish.X == x ? LevelEdit.None : Replace(doc, line, new FinishItem(x), "move finish", "finish");
        return Insert(doc, BeforeTerrain(doc), new FinishItem(x), "move finish") with { MergeKey = "finish" };
    }

    /// <summary>A decoration, after the last decoration (or at the end).</summary>
    public static LevelEdit AddDecoration(LevelDocument doc, string kind, Vector2 at)
    {
        var decos = doc.IndexesOf<DecoItem>();
        int line = decos.Count > 0 ? decos[^1] + 1 : doc.Lines.Count;
        return Insert(doc, line, new DecoItem(kind, at), "place " + kind);
    }

    public static LevelEdit MoveDecoration(LevelDocument doc, int line, Vector2 to) =>
        doc.ItemAt<DecoItem>(line) is { } d && d.At != to ? Replace(doc, line, d with { At = to }, "move " + d.Kind, $"deco {line}") : LevelEdit.None;

    public static LevelEdit RemoveDecoration(LevelDocument doc, int line) =>
        doc.ItemAt<DecoItem>(line) is { } d ? Remove(doc, line, "remove " + d.Kind) : LevelEdit.None;

    public static LevelEdit SetTheme(LevelDocument doc, string theme) => Set(doc, new ThemeItem(theme), "theme");

    public static LevelEdit SetName(LevelDocument doc, string name) => Set(doc, new NameItem(name), "name");

    /// <summary>The author's best time in seconds, written with three decimals.</summary>
    public static LevelEdit SetPar(LevelDocument doc, double seconds) =>
        Set(doc, new ParItem(seconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)), "par");

    /// <summary>A hint marker, after the last hint (or before the first polygon).</summary>
    public static LevelEdit AddHint(LevelDocument doc, float x, string text)
    {
        var hints = doc.IndexesOf<HintItem>();
        return Insert(doc, hints.Count > 0 ? hints[^1] + 1 : BeforeTerrain(doc), new HintItem(x, text), "add hint");
    }

    public static LevelEdit MoveHint(LevelDocument doc, int line, float x) =>
        doc.ItemAt<HintItem>(line) is { } h && h.X != x ? Replace(doc, line, h with { X = x }, "move hint", $"hint {line}") : LevelEdit.None;

    public static LevelEdit RemoveHint(LevelDocument doc, int line) =>
        doc.ItemAt<HintItem>(line) != null ? Remove(doc, line, "remove hint") : LevelEdit.None;

    // A statement given once: its line is replaced, or one is added before the terrain.
    private static LevelEdit Set<T>(LevelDocument doc, T item, string what) where T : LevelItem
    {
        var (line, old) = doc.First<T>();
        if (old != null) return old == item ? LevelEdit.None : Replace(doc, line, item, what);
        return Insert(doc, BeforeTerrain(doc), item, what);
    }

    private static int BeforeTerrain(LevelDocument doc)
    {
        for (int i = 0; i < doc.Lines.Count; i++)
            if (doc.Lines[i].Item is PolyItem or DecoItem || doc.Lines[i].Text.TrimStart().StartsWith("poly", StringComparison.Ordinal)) return i;
        return doc.Lines.Count;
    }

    private static LevelEdit Replace(LevelDocument doc, int line, LevelItem item, string title, string? merge = null) =>
        new(title, [new EditStep(line, doc.Lines[line], doc.Lines[line].With(item))], merge);

    private static LevelEdit Insert(LevelDocument doc, int line, LevelItem item, string title) =>
        new(title, [new EditStep(line, null, doc.Line(item))]);

    private static LevelEdit Remove(LevelDocument doc, int line, string title) =>
        new(title, [new EditStep(line, doc.Lines[line], null)]);
}
