/*
 * Exercises LevelLibrary against real files in a temporary folder. The constructor points a
 * library at a levels subfolder; the tests save, rename, duplicate and delete levels there and
 * then check the result through Read, Entries or the files themselves. xUnit builds a new instance
 * for each test, so no test sees another's files, and Dispose removes the folder afterwards. Save,
 * Rename and Delete answer null when they succeed.
 */
using Kelvane.Game.Shell.Editor;

namespace Kelvane.Game.Tests.Shell.Editor;

public sealed class LevelLibraryTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("library").FullName;
    private readonly LevelLibrary _lib;

    public LevelLibraryTests() => _lib = new LevelLibrary(Path.Combine(_dir, "levels"));

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_draft_stays_out_of_the_pack_folder_until_saved_ridable_which_removes_it()
    {
        Assert.Null(_lib.Save("hills", "ok\n", ridable: true));
        Assert.Null(_lib.Save("hills", "broken\n", ridable: false));
        // The pack still rides the last good file; the editor opens the newer draft.
        Assert.Equal("ok\n", File.ReadAllText(Path.Combine(_lib.Folder, "hills.txt")));
        Assert.Equal("broken\n", _lib.Read("hills"));
        // The first flag stands for the ridable file, the second for a draft beside it; the
        // ridable save below turns only the second off.
        Assert.Equal([new LibraryEntry("hills", true, true)], _lib.Entries());
        Assert.Null(_lib.Save("hills", "fixed\n", ridable: true));
        Assert.Equal([new LibraryEntry("hills", true, false)], _lib.Entries());
        Assert.Equal(["hills.txt"], Directory.GetFiles(_lib.Folder).Select(Path.GetFileName));
    }

    [Fact]
    public void Rename_duplicate_and_delete_take_both_files_of_a_level_along()
    {
        _lib.Save("a", "1\n", ridable: true);
        _lib.Save("a", "2\n", ridable: false);
        _lib.Save("b", "3\n", ridable: true);
        // The name b is taken, so the rename is refused with a non-null answer and a stays in
        // place for the next rename.
        Assert.NotNull(_lib.Rename("a", "b"));
        Assert.Null(_lib.Rename("a", "c"));
        Assert.Equal("c-2", _lib.Duplicate("c", out _));
        Assert.Equal("2\n", _lib.Read("c-2"));
        Assert.Null(_lib.Delete("c"));
        Assert.Equal(["b", "c-2"], _lib.Entries().Select(e => e.Stem));
    }

    [Theory]
    [InlineData("My First Level!", "my-first-level")]
    [InlineData("../../etc/passwd", "etc-passwd")]
    [InlineData("Ωμέγα", "level")]
    [InlineData("a/b\\c", "a-b-c")]
    public void A_name_becomes_a_stem_that_stays_inside_the_folder(string name, string stem) =>
        Assert.Equal(stem, LevelLibrary.StemOf(name));

    [Fact]
    public void A_stem_not_made_by_the_library_is_refused_and_a_numbered_one_keeps_the_length_limit()
    {
        Assert.Throws<ArgumentException>(() => _lib.Save("../x", "1\n", ridable: true));
        // Fifty letters exceed the longest stem, so this one is already cut to the limit. Its
        // numbered form is 38 letters plus "-2", 40 characters in all.
        string longest = _lib.FreeStem(new string('a', 50));
        Assert.Null(_lib.Save(longest, "", ridable: true));
        // The number replaces the stem's end rather than passing the longest stem.
        Assert.Equal(new string('a', 38) + "-2", _lib.FreeStem(longest));
    }
}
