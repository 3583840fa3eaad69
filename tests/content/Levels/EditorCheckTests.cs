/*
 * Checks that the editor judges a level as the game would and points at the right spot when
 * something is wrong. Documents are parsed from text, changed through LevelEdits and handed to
 * EditorCheck.Run, which returns the problems and, for a ridable level, a file that can be ridden.
 * Built-in levels go the whole way: copied to a temporary folder, opened, saved and ridden with
 * their recorded run. Lines and corners in problems count from zero.
 */
using System.Numerics;
using Kelvane.Content.Levels;
using Kelvane.Content.Ride;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Game.Shell.Editor;
using Kelvane.Testing;

namespace Kelvane.Content.Tests.Levels;

public class EditorCheckTests
{
    // A ridable level of the player's own: no 'level' line, ground from the start to past the flag.
    const string Own = "name Flat\ntheme meadow\nlength 1600\nfinish 1400\npoly 0,420 1600,420 1600,720 0,720 0,420\n";

    [Theory]
    [MemberData(nameof(RecordedRuns.Levels), MemberType = typeof(RecordedRuns))]
    public void A_built_in_level_opened_as_a_copy_saves_the_same_bytes_and_rides_its_recorded_run_to_the_same_state(int level)
    {
        byte[] bytes = File.ReadAllBytes(LevelTemplates.LevelPath(level));
        string dir = Directory.CreateTempSubdirectory("editor-copy").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(dir, "copy.txt"), bytes);
            var library = new LevelLibrary(dir);
            var doc = LevelDocument.Parse(library.Read("copy"));
            var check = EditorCheck.Run(doc);
            Assert.True(check.Ridable, string.Join("\n", check.Problems));
            // Save returns null on success, so a refusal would show up here as its message.
            Assert.Null(library.Save("copy", doc.Text, ridable: true));
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(dir, "copy.txt")));

            var replay = RecordedRuns.Load(level);
            // The checked file takes the built-in level's place in the templates, so the replay
            // recorded for that number runs on what the editor produced.
            var result = new HeadlessRide(LevelTemplates.TemplatesOf(LevelTemplates.WithFile(check.File!, level))).Ride(replay);
            RecordedRuns.AssertRecordedEnd(replay, result.Finished, result.LevelTime, Fnv1a.Format(result.StateHash), result.ToString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_level_without_a_level_line_checks_clean_and_its_problems_name_the_documents_own_lines()
    {
        var doc = LevelDocument.Parse(Own);
        Assert.True(EditorCheck.Run(doc).Ridable, string.Join("\n", EditorCheck.Run(doc).Problems));
        doc.Apply(LevelEdits.SetTheme(doc, "lava"));
        var problem = Assert.Single(EditorCheck.Run(doc).Problems);
        // The theme is the document's second line, index 1. The missing 'level' line must not
        // shift it.
        Assert.Equal(1, problem.Line);
        Assert.Contains("unknown theme 'lava'", problem.Text);
    }

    public static TheoryData<string, Func<LevelDocument, LevelEdit>, int> Faults => new()
    {
        // Corner 2 pulled far past the level's end: out of range.
        { "a corner out of range", d => LevelEdits.MovePoint(d, 4, 2, new Vector2(9000, 720)), 2 },
        // Corner 1 dragged left of the left side: its edge to corner 2 crosses that side.
        { "a self-crossing", d => LevelEdits.MovePoint(d, 4, 1, new Vector2(-100, 600)), 1 },
        { "a start wheel buried", d => LevelEdits.MovePoint(d, 4, 0, new Vector2(0, 300)), -1 },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_listed_at_the_polygon_and_corner_to_blame(string what, Func<LevelDocument, LevelEdit> edit, int corner)
    {
        var doc = LevelDocument.Parse(Own);
        doc.Apply(edit(doc));
        var check = EditorCheck.Run(doc);
        Assert.False(check.Ridable, what);
        // Other problems may be listed too; one of them must name this polygon and corner.
        Assert.True(check.Problems.Any(p => p.Line == 4 && p.Point == corner), string.Join("\n", check.Problems.Select(p => $"{p} ({p.Line}, {p.Point})")));
    }
}
