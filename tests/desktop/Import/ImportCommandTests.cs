namespace Kelvane.Desktop.Tests.Import;

public sealed class ImportCommandTests : IDisposable
{
    /// <summary>Where Debian's xmoto-data package puts X-Moto's data archive.</summary>
    public const string InstalledArchive = "/usr/share/games/xmoto/xmoto.bin";

    private readonly string _data = Directory.CreateTempSubdirectory("trialridge-importcmd-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    private (int Code, string Output, string Error) Import(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = ImportCommand.Run(["--data-dir", _data, .. args], output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void A_path_that_cannot_be_read_is_one_line_and_exit_2()
    {
        var (code, _, error) = Import("/nonexistent/levels");
        Assert.Equal(2, code);
        Assert.Equal("/nonexistent/levels: not found", error.Trim());
        Assert.Equal(2, Import().Code);
    }

    /// <summary>
    /// The whole installed set, with the counts docs/levels.md publishes: every level read,
    /// each imported, simplified or refused, and every written one loading in the game.
    /// </summary>
    [SkippableFact]
    public void The_installed_X_Moto_set_imports_with_the_published_counts()
    {
        Skip.IfNot(File.Exists(InstalledArchive), $"skipped: {InstalledArchive} is absent (apt-get install xmoto-data)");

        var (code, output, error) = Import(InstalledArchive);

        Assert.True(code == 0, error);
        Assert.StartsWith("307 levels read: 195 imported, 76 simplified, 36 refused", output);
        var lists = Directory.GetFiles(Path.Combine(_data, "packs"), "levels.list", SearchOption.AllDirectories);
        // Ten sets: the one-level "Built-in Scripted Levels" is refused whole, levels of no set go to one pack.
        Assert.Equal(10, lists.Length);
        int loaded = 0;
        foreach (var list in lists)
            foreach (var name in File.ReadAllLines(list).Skip(1))
            {
                Kelvane.Content.Levels.LevelFile.Load(Path.Combine(Path.GetDirectoryName(list)!, name));
                loaded++;
            }
        Assert.Equal(195 + 76, loaded);
    }
}
