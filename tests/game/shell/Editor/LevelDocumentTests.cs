/*
 * Checks that a level file can be edited as text without disturbing what the edit does not touch.
 * Each test parses a document, applies edits built by LevelEdits and compares the text, the undo
 * history or single items. Items are addressed by their line index, counted from zero, which
 * IndexesOf looks up. Successive drags merge into one undo step until EndMerge is called, and the
 * last test maps checker messages back to a line and corner.
 */
using System.Numerics;
using Kelvane.Game.Shell.Editor;

namespace Kelvane.Game.Tests.Shell.Editor;

public sealed class LevelDocumentTests
{
    // A comment, a statement the editor does not know and odd spacing: all must survive edits elsewhere.
    const string Small = "# my level\nname Two  Hills\ntheme meadow\nfinish 900\nsource somewhere # kept\npoly 0,420 1000,420 1000,720 0,720 0,420   # ground\ndeco tree 200 420\n";

    [Theory]
    [InlineData(Small)]
    [InlineData("\uFEFFname crlf\r\ntheme snow\r\npoly 0,1 5,1 5,6 0,1\r\n")]
    [InlineData("name no last line end\npoly 0,0 4,0 4,4 0,0")]
    [InlineData("mixed\r\nends\n\n\t \nunknown 1 2 3\r\n")]
    [InlineData("")]
    public void Reading_and_writing_unchanged_gives_the_same_text(string text) =>
        Assert.Equal(text, LevelDocument.Parse(text).Text);

    [Fact]
    public void An_edit_rewrites_only_its_line_and_keeps_that_lines_comment()
    {
        var doc = LevelDocument.Parse(Small);
        int poly = doc.IndexesOf<PolyItem>()[0];
        doc.Apply(LevelEdits.MovePoint(doc, poly, 1, new Vector2(1000, 400)));
        // The edited line is written anew, so the three spaces before its comment shrink to one,
        // while the double space in the name line stays.
        Assert.Equal(Small.Replace("poly 0,420 1000,420 1000,720 0,720 0,420   # ground", "poly 0,420 1000,400 1000,720 0,720 0,420 # ground"), doc.Text);
    }

    [Fact]
    public void A_sequence_of_edits_writes_the_expected_file_and_undo_redo_walk_it_back_and_forth()
    {
        var doc = LevelDocument.Parse(Small);
        // Entry 0 is the untouched file and each edit adds one, so undo and redo can be checked
        // against every stage.
        var texts = new List<string> { doc.Text };
        void Do(LevelEdit e)
        {
            doc.Apply(e);
            texts.Add(doc.Text);
        }
        int poly = doc.IndexesOf<PolyItem>()[0];
        Do(LevelEdits.InsertPoint(doc, poly, 1, new Vector2(500, 380)));
        // The insertion moved the later corners up by one, so corner 3 is now 1000,720.
        Do(LevelEdits.DeletePoint(doc, poly, 3));
        Do(LevelEdits.AddPolygon(doc, [new(300, 100), new(400, 100), new(350, 50)]));
        // The file has no start line yet, and the new one goes above the first polygon. The index
        // in "poly" is out of date from here on.
        Do(LevelEdits.MoveStart(doc, new Vector2(150, 340)));
        Do(LevelEdits.MoveFinish(doc, 800));
        Do(LevelEdits.AddDecoration(doc, "rock", new Vector2(600, 400)));
        Do(LevelEdits.RemoveDecoration(doc, doc.IndexesOf<DecoItem>()[0]));
        Do(LevelEdits.SetTheme(doc, "snow"));
        Do(LevelEdits.SetPar(doc, 7.25));
        Assert.Equal(
            "# my level\nname Two  Hills\ntheme snow\nfinish 800\nsource somewhere # kept\nstart 150 340\npar 7.250\n"
            + "poly 0,420 500,380 1000,420 0,720 0,420 # ground\npoly 300,100 400,100 350,50 300,100\ndeco rock 600 400\n",
            doc.Text);
        // The last entry is the present text, so undo begins one before it: nine edits make ten
        // entries, and i runs from 8 to 0.
        for (int i = texts.Count - 2; i >= 0; i--)
        {
            Assert.True(doc.Undo());
            Assert.Equal(texts[i], doc.Text);
        }
        Assert.False(doc.Undo());
        for (int i = 1; i < texts.Count; i++)
        {
            Assert.True(doc.Redo());
            Assert.Equal(texts[i], doc.Text);
        }
        Assert.False(doc.Redo());
    }

    [Fact]
    public void A_drag_is_one_undo_step_and_a_new_edit_clears_the_redo()
    {
        var doc = LevelDocument.Parse(Small);
        int poly = doc.IndexesOf<PolyItem>()[0];
        // Forty moves of the same corner, one for each y from 419 down to 380, which must merge
        // into one step.
        for (int y = 419; y >= 380; y--) doc.Apply(LevelEdits.MovePoint(doc, poly, 1, new Vector2(1000, y)));
        // Without this the next move of the same corner would join the drag and the count below
        // would be 1.
        doc.EndMerge();
        doc.Apply(LevelEdits.MovePoint(doc, poly, 1, new Vector2(990, 380)));
        Assert.Equal(2, doc.UndoCount);
        doc.Undo();
        Assert.Equal(new Vector2(1000, 380), doc.ItemAt<PolyItem>(poly)!.Points[1]);
        doc.Undo();
        Assert.Equal(Small, doc.Text);
        // Redoes one of the two undone steps, so one is still waiting to be redone when the new
        // edit clears it.
        doc.Redo();
        doc.Apply(LevelEdits.MoveFinish(doc, 850));
        Assert.False(doc.CanRedo);
    }

    [Fact]
    public void A_start_dragged_from_the_default_is_one_step_that_undo_removes_whole()
    {
        var doc = LevelDocument.Parse(Small);
        // This edit has to add a start line and the next only changes it, yet both must merge, or
        // one undo would leave a start line behind.
        doc.Apply(LevelEdits.MoveStart(doc, new Vector2(140, 350)));
        doc.Apply(LevelEdits.MoveStart(doc, new Vector2(160, 340)));
        Assert.Equal(new Vector2(160, 340), doc.Start);
        Assert.Equal(1, doc.UndoCount);
        doc.Undo();
        Assert.Equal(Small, doc.Text);
    }

    [Fact]
    public void The_flag_of_a_level_with_a_goal_moves_its_goal_and_adds_no_finish_line()
    {
        var doc = LevelDocument.Parse("goal 900 300\npoly 0,0 10,0 10,10 0,0\n");
        doc.Apply(LevelEdits.MoveFlag(doc, new Vector2(950, 280)));
        Assert.Equal("goal 950 280\npoly 0,0 10,0 10,10 0,0\n", doc.Text);
    }

    [Fact]
    public void Undo_keeps_at_least_a_hundred_steps()
    {
        var doc = LevelDocument.Parse(Small);
        for (int i = 0; i < 150; i++)
        {
            doc.Apply(LevelEdits.MoveFinish(doc, 500 + i));
            // Ends the merge after each move; otherwise the 150 moves would collapse into one
            // step.
            doc.EndMerge();
        }
        for (int i = 0; i < 150; i++) Assert.True(doc.Undo());
        Assert.Equal(Small, doc.Text);
    }

    /// <summary>
    /// Indexes refer to the two-line level in the test below: 0 is the name, 1 the triangle. Its
    /// corners are 0 to 2, as the repeated closing point does not count, so corner 3 is past the
    /// end.
    /// </summary>
    public static TheoryData<string, Func<LevelDocument, LevelEdit>> Refused => new()
    {
        { "a triangle's corner", d => LevelEdits.DeletePoint(d, 1, 0) },
        { "a corner of a line that is no polygon", d => LevelEdits.MovePoint(d, 0, 0, Vector2.One) },
        { "a corner past the end", d => LevelEdits.MovePoint(d, 1, 3, Vector2.One) },
        { "a polygon of two corners", d => LevelEdits.AddPolygon(d, [Vector2.Zero, Vector2.One]) },
        { "a move to where the point is", d => LevelEdits.MovePoint(d, 1, 0, Vector2.Zero) },
        { "a decoration where there is none", d => LevelEdits.RemoveDecoration(d, 1) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void An_operation_that_makes_no_sense_changes_nothing(string what, Func<LevelDocument, LevelEdit> op)
    {
        var doc = LevelDocument.Parse("name t\npoly 0,0 10,0 10,10 0,0\n");
        doc.Apply(op(doc));
        // A refused edit must leave no undo step and no dirty mark, or the user would be asked to
        // undo or save nothing.
        Assert.False(doc.CanUndo, what);
        Assert.False(doc.Dirty, what);
    }

    /// <summary>
    /// Messages count lines from 1, the result from 0, and -1 means none. Column 12 of the polygon
    /// line falls within "10,-5", which is corner 1, and column 20 just after "20,0", corner 2.
    /// Without a column, the first point of the named edge decides.
    /// </summary>
    [Theory]
    [InlineData("lvl.txt:3:12: x 9000 lies outside", 2, 1)]
    [InlineData("lvl.txt:3:20: y", 2, 2)]
    [InlineData("lvl.txt:3: polygon intersects itself: edge 10,-5-20,0 meets edge 0,0-10,-5", 2, 1)]
    [InlineData("lvl.txt:2: unknown theme", 1, -1)]
    [InlineData("lvl.txt: missing 'finish'", -1, -1)]
    public void A_checker_message_points_at_its_line_and_corner(string message, int line, int point)
    {
        var doc = LevelDocument.Parse("name t\ntheme x\npoly 0,0 10,-5 20,0 10,5 0,0\n");
        var p = LevelProblem.Read(message, "lvl.txt", doc);
        Assert.Equal((line, point), (p.Line, p.Point));
        Assert.DoesNotContain("lvl.txt", p.Text);
    }
}
