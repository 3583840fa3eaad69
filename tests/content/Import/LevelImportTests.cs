/*
 * Runs the level importer on real files in a temporary folder and checks both the returned result
 * and what lands on disk. Good builds a valid level's text, Source writes it under src, and
 * LevelImport.Run turns a file, folder or archive into packs under data. Sources that can't be
 * used must come back as messages in the result, not as exceptions.
 */
using Kelvane.Content.Import;
using Kelvane.Content.Levels;
using Kelvane.Game.Formats;
using static Kelvane.Content.Tests.Import.XmotoFixtures;

namespace Kelvane.Content.Tests.Import;

public sealed class LevelImportTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder, which Dispose removes
    /// with all its contents.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("trialridge-import-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// Only names the folder; it isn't created here, so a test can check that a failed import
    /// leaves none behind.
    /// </summary>
    private string Data => Path.Combine(_root, "data");

    /// <summary>
    /// The number is set by replacing the attribute text that Level writes. If that text changes,
    /// Replace finds nothing and the number silently stays as it was.
    /// </summary>
    private static string Good(string pack, string number = "1", string name = "Fixture") =>
        Level(Ground + Start + Flower, pack: pack, name: name).Replace("levelpackNum=\"1\"", $"levelpackNum=\"{number}\"");

    /// <summary>
    /// Writes over a file already at that path, which the test of repeated imports uses to change a
    /// level. Missing folders are created first.
    /// </summary>
    private string Source(string relative, string text)
    {
        string path = Path.Combine(_root, "src", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_folder_becomes_one_pack_per_set_in_the_sets_order_each_level_loadable()
    {
        Source("a/ten.lvl", Good("Cup o' Joe", "10", "Ten"));
        Source("a/b/two.lvl", Good("Cup o' Joe", "2", "Two"));
        // A level that names no set goes to the shared "Other X-Moto levels" pack.
        Source("loose.lvl", Good(""));
        Source("broken.lvl", "<level><limits");
        Source("notes.txt", "not a level");

        var result = LevelImport.Run(Path.Combine(_root, "src"), Data);

        // The count of files read is 4, not 5, because notes.txt isn't taken for a level. The
        // cut-off broken.lvl is read and then refused.
        Assert.Equal((4, 3, 0, 1), (result.Read, result.Imported, result.Simplified, result.Refused));
        Assert.Equal("Imported 3 of 4 levels into 2 packs (0 simplified, 1 refused)", result.Message);
        Assert.Equal(1, result.Reasons[LevelImport.MalformedXml]);
        Assert.StartsWith("broken.lvl:1:", Assert.Single(result.Refusals));
        string pack = Path.Combine(Data, "packs", "cup-o-joe");
        // "2" before "10": the set's numbers are numbers.
        Assert.Equal("pack Cup o' Joe\ntwo.txt\nten.txt\n", File.ReadAllText(Path.Combine(pack, LevelList.FileName)));
        Assert.Equal("Two", LevelFile.Load(Path.Combine(pack, "two.txt")).Name);
        Assert.Equal("pack Other X-Moto levels\nloose.txt\n", File.ReadAllText(Path.Combine(Data, "packs", "other-x-moto-levels", LevelList.FileName)));
        Assert.Equal(new[] { new ImportedPack("cup-o-joe", "Cup o' Joe", 2), new ImportedPack("other-x-moto-levels", "Other X-Moto levels", 1) }, result.Packs);
    }

    [Fact]
    public void Names_from_the_source_never_lead_outside_the_data_folders_packs()
    {
        var lvl = Bytes(Good("../../../outside"));
        string archive = Path.Combine(_root, "xmoto.bin");
        // The entries try parent steps, backslashes and an absolute path; the set name above tries
        // parent steps too.
        File.WriteAllBytes(archive, Archive(("../../../../escape.lvl", lvl), ("Levels/..\\..\\win.lvl", Bytes(Good("trialridge"))), ("/etc/abs.lvl", lvl)));

        var result = LevelImport.Run(archive, Data);

        // Such names are cut down, not refused: "Levels/..\\..\\win.lvl" becomes win.txt, so
        // backslashes count as separators on each system.
        Assert.Equal(3, result.Imported);
        // Lists the whole temporary folder, so a file written beside the packs would show up.
        // Sorting is needed because enumeration promises no order.
        var written = Directory.EnumerateFiles(_root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(_root, f)).Order().ToArray();
        Assert.Equal(new[]
        {
            "data/packs/outside/abs.txt", "data/packs/outside/escape.txt", "data/packs/outside/levels.list",
            // The game's own pack ids are never taken.
            "data/packs/xmoto-trialridge/levels.list", "data/packs/xmoto-trialridge/win.txt",
            "xmoto.bin",
        }, written);
    }

    [Fact]
    public void A_link_in_the_data_folder_to_elsewhere_is_refused_and_nothing_is_written_there()
    {
        string elsewhere = Directory.CreateDirectory(Path.Combine(_root, "elsewhere")).FullName;
        Directory.CreateDirectory(Data);
        // The link's target lies within the temporary folder but outside data, so any file that
        // gets through can be seen and is cleaned up.
        Directory.CreateSymbolicLink(Path.Combine(Data, "packs"), elsewhere);
        string source = Source("one.lvl", Good("Set"));

        var result = LevelImport.Run(source, Data);

        Assert.Empty(Directory.EnumerateFileSystemEntries(elsewhere));
        Assert.Empty(result.Packs);
        Assert.Contains("leads outside the data folder", Assert.Single(result.Errors));
        Assert.Equal(0, result.Written);
    }

    [Fact]
    public void Importing_again_updates_the_same_pack_and_another_set_of_the_same_id_gets_its_own()
    {
        LevelImport.Run(Source("one.lvl", Good("New Age")), Data);
        LevelImport.Run(Source("one.lvl", Good("New Age", name: "Renamed")), Data);
        // "New Age" and "New-Age" both shorten to new-age. The id is taken by another set, so this
        // one gets the suffix -2 instead of mixing with it.
        var other = LevelImport.Run(Source("two.lvl", Good("New-Age")), Data);

        Assert.Equal("Renamed", LevelFile.Load(Path.Combine(Data, "packs", "new-age", "one.txt")).Name);
        Assert.Equal("new-age-2", Assert.Single(other.Packs).Id);
        Assert.StartsWith("pack New-Age\n", File.ReadAllText(Path.Combine(Data, "packs", "new-age-2", LevelList.FileName)));
    }

    [Fact]
    public void A_path_that_is_no_source_is_one_line()
    {
        var missing = LevelImport.Run(Path.Combine(_root, "nope"), Data);
        Assert.Equal($"{Path.Combine(_root, "nope")}: not found", missing.Message);
        // A missing source must fail before the data folder is created.
        Assert.False(Directory.Exists(Data));

        string bad = Path.Combine(_root, "cut.bin");
        // These four bytes are the whole file, so reading gets past them and stops at byte 4,
        // where the checksum should begin.
        File.WriteAllBytes(bad, "XBI3"u8.ToArray());
        Assert.Equal("cut.bin: at byte 4: the archive ends before the archive's checksum", LevelImport.Run(bad, Data).Message);
    }
}
