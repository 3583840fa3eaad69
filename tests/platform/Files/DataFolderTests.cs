/*
 * Checks where DataFolder places the data folder and that its file operations stay inside it.
 * Names are tested in two stages: first by their form through ResolveInside, then, in
 * DataFolderLinkTests, by where symbolic links on the path really lead. Refusals come back as null
 * or false and, where a LogCapture is open, must leave a log line too. The folder is static state
 * that TempDataFolder overrides and its Dispose resets, so a test must create one before it
 * touches DataFolder's files.
 */
namespace Kelvane.Platform.Tests.Files;

public class DataFolderTests
{
    /// <summary>
    /// Only an absolute XDG value counts: null, empty and relative ones fall back to .local/share
    /// under the home folder. A trailing slash must not be doubled in the result.
    /// </summary>
    [SkippableTheory]
    [InlineData("/data/xdg", "/home/u", "/data/xdg/TrialRidge")]
    [InlineData("/data/xdg/", "/home/u", "/data/xdg/TrialRidge")]
    [InlineData(null, "/home/u", "/home/u/.local/share/TrialRidge")]
    [InlineData("", "/home/u", "/home/u/.local/share/TrialRidge")]
    [InlineData("relative/dir", "/home/u", "/home/u/.local/share/TrialRidge")]
    public void Default_follows_the_xdg_data_home_rules(string? xdg, string home, string expected)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "skipped: the XDG data home is the Linux default");
        Assert.Equal(expected, DataFolder.XdgPath(xdg, home));
    }

    [Fact]
    public void Override_moves_the_folder_and_null_restores_the_default()
    {
        using var folder = new TempDataFolder();
        Assert.Equal(folder.Path, DataFolder.Path);
        // The trailing slash has to be dropped, or the same folder would have two spellings and
        // comparisons of paths would fail.
        DataFolder.Override(folder.Path + "/");
        Assert.Equal(folder.Path, DataFolder.Path);
        DataFolder.Override(null);
        // The default depends on the machine and user, so only its last part can be checked.
        Assert.EndsWith("TrialRidge", DataFolder.Path);
        Assert.NotEqual(folder.Path, DataFolder.Path);
    }

    /// <summary>
    /// Names are refused for their form, not for where they would end up: "./x" and "a/.." would
    /// not leave the folder, yet they are refused as well. Backslashes and drive colons are refused
    /// on Linux too, where they are legal in file names.
    /// </summary>
    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("a/../../escape.txt")]
    [InlineData("a/..")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("./x")]
    [InlineData("/etc/passwd")]
    [InlineData("a//b")]
    [InlineData("a/")]
    [InlineData("..\\escape.txt")]
    [InlineData("a\\b")]
    [InlineData("C:evil")]
    [InlineData("x\0y")]
    [InlineData("")]
    [InlineData(null)]
    public void Names_that_could_leave_the_folder_are_refused_and_logged(string? name)
    {
        using var folder = new TempDataFolder();
        using var log = new LogCapture();
        Assert.Null(DataFolder.ResolveInside(name));
        Assert.True(log.Contains("DataFolder: refused name"));
        // Writing must refuse the same names as resolving does; null is checked through
        // ResolveInside only.
        if (name != null) Assert.False(DataFolder.WriteAllText(name, "x"));
    }

    /// <summary>
    /// Dots are a problem only when they make up a whole path segment, so "..hidden" and "a..b/c"
    /// are ordinary names.
    /// </summary>
    [Theory]
    [InlineData("prefs.db")]
    [InlineData("Resources/icon.png")]
    [InlineData("..hidden")]
    [InlineData("a..b/c")]
    [InlineData("name with spaces.txt")]
    public void Plain_names_resolve_inside_the_folder(string name)
    {
        using var folder = new TempDataFolder();
        var full = DataFolder.ResolveInside(name);
        Assert.Equal(System.IO.Path.Combine(folder.Path, name), full);
    }

    [Fact]
    public void Files_are_written_read_and_tested_with_missing_folders_created()
    {
        using var folder = new TempDataFolder();
        Assert.False(DataFolder.DirectoryExists("Resources"));
        Assert.True(DataFolder.WriteAllText("Resources/levels.txt", "héllo\n"));
        Assert.True(DataFolder.DirectoryExists("Resources"));
        Assert.True(DataFolder.FileExists("Resources/levels.txt"));
        Assert.Equal("héllo\n", DataFolder.ReadAllText("Resources/levels.txt"));
        // The é takes two bytes in UTF-8, C3 A9, so six characters give seven bytes. The exact
        // comparison also rules out a byte-order mark and a changed line ending.
        Assert.Equal(new byte[] { 0x68, 0xC3, 0xA9, 0x6C, 0x6C, 0x6F, 0x0A }, File.ReadAllBytes(folder.File("Resources/levels.txt")));

        // Two bytes over seven: the old content must be replaced as a whole, with no tail left
        // behind.
        Assert.True(DataFolder.WriteAllBytes("Resources/levels.txt", new byte[] { 1, 2 }));
        Assert.Equal(new byte[] { 1, 2 }, DataFolder.ReadAllBytes("Resources/levels.txt"));
        Assert.True(DataFolder.DeleteFile("Resources/levels.txt"));
        Assert.False(DataFolder.FileExists("Resources/levels.txt"));
    }

    [Fact]
    public void Reading_a_missing_file_answers_null_and_logs()
    {
        using var folder = new TempDataFolder();
        using var log = new LogCapture();
        Assert.Null(DataFolder.ReadAllText("nothing.txt"));
        Assert.Null(DataFolder.ReadAllBytes("nothing.txt"));
        Assert.True(log.Contains("DataFolder: cannot read nothing.txt"));
    }

    /// <summary>
    /// Contains takes a full path and works out ".." first, so "sub/../x.txt" counts as x.txt and
    /// is inside, although ResolveInside refuses names of that form. The empty case is the folder
    /// itself, which does not count as inside.
    /// </summary>
    [Theory]
    [InlineData("x.txt", true)]
    [InlineData("sub/../x.txt", true)]
    [InlineData("../x.txt", false)]
    [InlineData("", false)]
    public void Contains_normalises_before_comparing(string relative, bool inside)
    {
        using var folder = new TempDataFolder();
        Assert.Equal(inside, DataFolder.Contains(folder.Path + "/" + relative));
    }

    [Fact]
    public void A_sibling_folder_sharing_the_prefix_is_outside()
    {
        using var folder = new TempDataFolder();
        // The sibling's path begins with the same characters as the folder's, so a plain prefix
        // comparison would accept it; the separator after the folder name has to count.
        Assert.False(DataFolder.Contains(folder.Path + "-other/x.txt"));
    }
}

/// <summary>
/// Covers names that pass the check on form but run through a symbolic link, where only the link's
/// target shows whether the file is inside.
/// </summary>
public class DataFolderLinkTests
{
    [SkippableFact]
    public void A_link_that_leads_outside_the_folder_is_refused_for_reads_and_writes()
    {
        Skip.If(OperatingSystem.IsWindows(), "skipped: symbolic links need no privilege only off Windows");
        using var folder = new TempDataFolder();
        // Lies beside the data folder, so TempDataFolder does not remove it and the finally block
        // below has to.
        string outside = folder.Path + "-outside";
        Directory.CreateDirectory(outside);
        try
        {
            File.WriteAllText(Path.Combine(outside, "secret.txt"), "secret");
            File.CreateSymbolicLink(folder.File("Resources"), outside);
            using var log = new LogCapture();

            Assert.False(DataFolder.WriteAllText("Resources/dropped.txt", "x"));
            Assert.Null(DataFolder.ReadAllText("Resources/secret.txt"));
            Assert.False(DataFolder.FileExists("Resources/secret.txt"));
            // Looks at the outside folder directly, since a false result alone would not prove
            // that nothing was written there.
            Assert.False(File.Exists(Path.Combine(outside, "dropped.txt")));
            Assert.True(log.Contains("leads outside the data folder"));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [SkippableFact]
    public void A_link_that_stays_inside_the_folder_works()
    {
        Skip.If(OperatingSystem.IsWindows(), "skipped: symbolic links need no privilege only off Windows");
        using var folder = new TempDataFolder();
        Directory.CreateDirectory(folder.File("cache"));
        // The relative target is resolved from the folder that holds the link, so Resources leads
        // to cache inside the data folder.
        File.CreateSymbolicLink(folder.File("Resources"), "cache");
        Assert.True(DataFolder.WriteAllText("Resources/a.txt", "kept"));
        Assert.Equal("kept", File.ReadAllText(folder.File("cache/a.txt")));
        Assert.Equal("kept", DataFolder.ReadAllText("Resources/a.txt"));
    }

    [SkippableFact]
    public void A_device_linked_into_the_folder_is_not_read()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "skipped: needs Linux's /dev/zero");
        using var folder = new TempDataFolder();
        Directory.CreateDirectory(folder.File("Resources"));
        // Inside by name only: the link's target is /dev, outside the folder.
        File.CreateSymbolicLink(folder.File("Resources/zero.png"), "/dev/zero");
        // /dev/zero never ends, so a read that was not refused would not come to an end either.
        Assert.Null(DataFolder.ReadAllBytes("Resources/zero.png"));
    }
}
