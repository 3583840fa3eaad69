using Kelvane.Game.Shell.Editor;

namespace Kelvane.Content.Levels;

/// <summary>
/// The level editor's live check: the loader's and the checker's own rules
/// (<see cref="LevelCheck.Text"/>) run on the document's text, each problem mapped to the line
/// and corner it blames. A level of the player's own needs no <c>level</c> line (its place is
/// its place in its pack); one is put in front for the loader, which the mapping takes back.
/// </summary>
public static class EditorCheck
{
    public const string FileName = "level.txt";

    public sealed record Result(LevelFile? File, IReadOnlyList<LevelProblem> Problems)
    {
        public bool Ridable => File != null && Problems.Count == 0;
    }

    public static Result Run(LevelDocument doc)
    {
        var messages = new List<string>();
        var file = LevelCheck.Text(doc.Text, FileName, messages);
        var problems = new List<LevelProblem>(messages.Count);
        foreach (var m in messages) problems.Add(LevelProblem.Read(m, FileName, doc));
        return new Result(problems.Count == 0 ? file : null, problems);
    }
}
