/*
 * Checks how PackShelf reads level files from a data folder: it must notice a changed file, report
 * a bad one without throwing, and keep only a limited number of loaded levels while still listing
 * them all.
 */
using Kelvane.Content.Levels;

namespace Kelvane.Content.Tests.Levels;

public sealed class PackShelfTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("trialridge-shelf-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    private static string Flat(string extra = "") => $"length 1000\ntheme meadow\nfinish 700\npoly 0,415 1000,415 1000,720 0,720 0,415\n{extra}";

    [Fact]
    public void A_level_file_changed_after_it_was_read_is_read_again_and_loaded_levels_are_kept_only_for_a_few_files()
    {
        string levels = Path.Combine(_data, "levels");
        Directory.CreateDirectory(levels);
        string a = Path.Combine(levels, "a.txt");
        File.WriteAllText(a, "length 1000\n");
        var shelf = new PackShelf(_data);

        // Read hands a bad file back as an entry with its problem, and the name in the message is
        // the bare file name.
        Assert.StartsWith("a.txt:", shelf.Read(a).Problem);
        // The editor saves it whole: a new size and time.
        File.WriteAllText(a, Flat("par 2.5\n"));
        // Moves the time clearly forward, as two writes in quick succession could otherwise carry
        // the same time.
        File.SetLastWriteTimeUtc(a, DateTime.UtcNow.AddSeconds(5));
        var fixedEntry = shelf.Read(a);
        Assert.Null(fixedEntry.Problem);
        Assert.Equal(2500, fixedEntry.ParMs);

        for (int i = 0; i < PackShelf.KeptFiles + 3; i++)
        {
            string other = Path.Combine(levels, $"b{i:00}.txt");
            File.WriteAllText(other, Flat());
            Assert.NotNull(shelf.Load(other, out _));
        }
        // Long since dropped from the loaded ones, it loads again from its file.
        var again = shelf.Load(a, out string? problem);
        Assert.Null(problem);
        Assert.NotNull(again);
        // The KeptFiles + 3 others and a.txt: the limit on loaded levels does not shorten the
        // listing.
        Assert.Equal(PackShelf.KeptFiles + 4, shelf.Find()[0].Count);
    }
}
