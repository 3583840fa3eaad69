using System.Globalization;

namespace Kelvane.Content.Levels;

/// <summary>
/// Checks level files the way the game loads them and the way the level bot judges them,
/// and lists every problem once (the file as named, and the line where one line is to blame),
/// not just the first: what the loader refuses (docs/levels.md), and ground the camera never
/// shows (a surface on the way to the finish or goal below y 470, or 10 px above the bottom
/// limit) or a finish line over a gap.
/// </summary>
public static class LevelCheck
{
    /// <summary>Where the route's ground is sampled, in px.</summary>
    public const float SampleStep = 10f;

    /// <summary>The problems of the file at <paramref name="path"/>; empty when it is a good level.</summary>
    public static List<string> File(string path)
    {
        var problems = new List<string>();
        // The path as given: files of the same name in two folders must be told apart.
        string text;
        try
        {
            text = Kelvane.Platform.LocalFiles.ReadAllText(path, LevelFile.MaxFileBytes);
        }
        catch (IOException e)
        {
            problems.Add(new Kelvane.Game.Formats.FileFormatException(path, $"cannot read: {e.Message}").Message);
            return problems;
        }
        Text(text, path, problems);
        return problems;
    }

    /// <summary>Adds the problems of a level file's text to <paramref name="problems"/>; the level when it loads.</summary>
    public static LevelFile? Text(string text, string fileName, List<string> problems)
    {
        var file = LevelFile.Check(text, fileName, problems);
        if (file == null) return null;
        // With limits, the camera shows down to the bottom limit; without, to y 480.
        float lowestShown = file.Bounds is { } bounds ? bounds.Y1 - (LevelFile.LowestShown - LevelFile.LowestStartSurface) : LevelFile.LowestStartSurface;
        // The ground the bike rides: the highest surface under the sky at each x of the route,
        // from the start to the finish line or the goal, whichever side the goal lies on.
        float from = MathF.Min(file.StartFrontWheelAt.X, file.FinishX), to = MathF.Max(file.StartFrontWheelAt.X, file.FinishX);
        float lowX = float.NaN, lowY = 0;
        for (int i = 0; from + i * SampleStep <= to; i++)
        {
            float x = from + i * SampleStep;
            float y = LevelFile.SurfaceBelow(file.Polygons, x, -LevelFile.MaxAbsY - 1);
            if (float.IsNaN(y)) continue;
            if (y > lowestShown && (float.IsNaN(lowX) || y > lowY))
            {
                lowX = x;
                lowY = y;
            }
        }
        if (!float.IsNaN(lowX))
            problems.Add(FormattableString.Invariant($"{fileName}: the ground at x {lowX:0} lies at y {lowY:0}, below {lowestShown:0}: the camera never shows it, so a bike there rides out of sight"));
        // A goal is a point the bike reaches in the air as well; only a finish line has a flag on the ground.
        if (file.Goal == null)
        {
            float underFlag = LevelFile.SurfaceBelow(file.Polygons, file.Finish, -LevelFile.MaxAbsY - 1);
            if (float.IsNaN(underFlag))
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"{fileName}: no ground under the finish at x {file.Finish}: the flag would stand in the air"));
        }
        return problems.Count == 0 ? file : null;
    }
}
