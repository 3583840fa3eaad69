using System.Globalization;
using System.Numerics;

namespace Kelvane.Game.Shell.Editor;

/// <summary>
/// A statement of a level file that the editor changes: read from a line's text and written
/// back in the file's own syntax (docs/levels.md). Statements it only carries are not items.
/// </summary>
public abstract record LevelItem
{
    public abstract string Write();

    /// <summary>The statement of a line's text before any comment; null when the editor does not edit it or cannot read it.</summary>
    public static LevelItem? Read(string code)
    {
        var f = code.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (f.Length == 0) return null;
        switch (f[0])
        {
            case "poly":
                return PolyItem.Read(f);
            case "deco" when f.Length == 4 && Num(f[2], out float dx) && Num(f[3], out float dy):
                return new DecoItem(f[1], new Vector2(dx, dy));
            case "finish" when f.Length == 2 && Num(f[1], out float fx):
                return new FinishItem(fx);
            case "start" when f.Length == 3 && Num(f[1], out float sx) && Num(f[2], out float sy):
                return new StartItem(new Vector2(sx, sy));
            case "goal" when f.Length == 3 && Num(f[1], out float gx) && Num(f[2], out float gy):
                return new GoalItem(new Vector2(gx, gy));
            case "theme" when f.Length == 2:
                return new ThemeItem(f[1]);
            case "name":
                return new NameItem(Rest(code, 1));
            case "hint" when f.Length >= 3 && Num(f[1], out float hx):
                return new HintItem(hx, Rest(code, 2));
            case "par" when f.Length == 2 && Num(f[1], out _):
                return new ParItem(f[1]);
            case "level" when f.Length == 2 && int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n):
                return new LevelNumberItem(n);
            default:
                return null;
        }
    }

    internal static bool Num(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    internal static string N(float v) => v.ToString(CultureInfo.InvariantCulture);

    internal static string P(Vector2 p) => N(p.X) + "," + N(p.Y);

    // The text from field n on, as the file has it (a name or hint keeps its inner spaces).
    private static string Rest(string code, int n)
    {
        int i = 0;
        for (int k = 0; k < n; k++)
        {
            while (i < code.Length && code[i] is ' ' or '\t') i++;
            while (i < code.Length && code[i] is not (' ' or '\t')) i++;
        }
        return code[i..].Trim(' ', '\t');
    }
}

/// <summary>A terrain polygon (ground or a rock mass's ceiling): its corners without the closing repeat.</summary>
public sealed record PolyItem(Vector2[] Points) : LevelItem
{
    public override string Write()
    {
        var parts = new string[Points.Length + 2];
        parts[0] = "poly";
        for (int i = 0; i < Points.Length; i++) parts[i + 1] = P(Points[i]);
        parts[^1] = Points.Length > 0 ? P(Points[0]) : "";
        return string.Join(' ', parts).TrimEnd();
    }

    internal static PolyItem? Read(string[] f)
    {
        if (f.Length < 3) return null;
        var pts = new Vector2[f.Length - 1];
        for (int i = 1; i < f.Length; i++)
        {
            int comma = f[i].IndexOf(',');
            if (comma < 0 || !Num(f[i][..comma], out float x) || !Num(f[i][(comma + 1)..], out float y)) return null;
            pts[i - 1] = new Vector2(x, y);
        }
        // An open outline is the checker's to report; the editor leaves the line as it is.
        if (pts[0] != pts[^1]) return null;
        return new PolyItem(pts[..^1]);
    }

    public PolyItem WithPoint(int index, Vector2 at)
    {
        var pts = (Vector2[])Points.Clone();
        pts[index] = at;
        return new PolyItem(pts);
    }

    public PolyItem Inserting(int index, Vector2 at)
    {
        var pts = new Vector2[Points.Length + 1];
        Array.Copy(Points, pts, index);
        pts[index] = at;
        Array.Copy(Points, index, pts, index + 1, Points.Length - index);
        return new PolyItem(pts);
    }

    public PolyItem Removing(int index)
    {
        var pts = new Vector2[Points.Length - 1];
        Array.Copy(Points, pts, index);
        Array.Copy(Points, index + 1, pts, index, Points.Length - index - 1);
        return new PolyItem(pts);
    }

    public bool Equals(PolyItem? other) => other != null && Points.AsSpan().SequenceEqual(other.Points);

    public override int GetHashCode() => Points.Length;
}

public sealed record DecoItem(string Kind, Vector2 At) : LevelItem
{
    public override string Write() => $"deco {Kind} {N(At.X)} {N(At.Y)}";
}

public sealed record FinishItem(float X) : LevelItem
{
    public override string Write() => "finish " + N(X);
}

public sealed record StartItem(Vector2 At) : LevelItem
{
    public override string Write() => $"start {N(At.X)} {N(At.Y)}";
}

public sealed record GoalItem(Vector2 At) : LevelItem
{
    public override string Write() => $"goal {N(At.X)} {N(At.Y)}";
}

public sealed record ThemeItem(string Name) : LevelItem
{
    public override string Write() => "theme " + Name;
}

public sealed record NameItem(string Text) : LevelItem
{
    public override string Write() => Text.Length == 0 ? "name" : "name " + Text;
}

public sealed record HintItem(float X, string Text) : LevelItem
{
    public override string Write() => $"hint {N(X)} {Text}";
}

/// <summary>The author's best time, kept as the text it was written with (up to three decimals).</summary>
public sealed record ParItem(string Seconds) : LevelItem
{
    public override string Write() => "par " + Seconds;
}

public sealed record LevelNumberItem(int Number) : LevelItem
{
    public override string Write() => "level " + Number.ToString(CultureInfo.InvariantCulture);
}
