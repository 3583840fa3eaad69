namespace Kelvane.Game.Shell.Editor;

/// <summary>One line of a document replaced, inserted (<see cref="Before"/> null) or removed (<see cref="After"/> null).</summary>
public sealed record EditStep(int Line, DocLine? Before, DocLine? After);

/// <summary>
/// One change of a <see cref="LevelDocument"/> as the player sees it (a point moved, a polygon
/// drawn): its line steps run in order and are undone in reverse. Edits with the same
/// <see cref="MergeKey"/> in a row (the frames of one drag) are kept as one.
/// </summary>
public sealed record LevelEdit(string Title, IReadOnlyList<EditStep> Steps, string? MergeKey = null)
{
    public static readonly LevelEdit None = new("nothing", Array.Empty<EditStep>());

    /// <summary>This edit followed by <paramref name="next"/>; a replacement of the line the last step wrote folds into that step.</summary>
    public LevelEdit Then(LevelEdit next)
    {
        if (Steps.Count > 0 && next.Steps.Count == 1 && Steps[^1] is { After: not null } a
            && next.Steps[0] is { Before: not null, After: not null } b && a.Line == b.Line)
            return this with { Steps = [.. Steps.Take(Steps.Count - 1), a with { After = b.After }] };
        return this with { Steps = [.. Steps, .. next.Steps] };
    }
}
