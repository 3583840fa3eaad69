/*
 * Fails the test run when a source folder uses a type from a folder that its project's ordered
 * list does not place below it. SourceDependencies extracts the cross-folder references from the
 * sources, and Violations filters them against the list and the named exceptions. A second test
 * requires folders holding C# code to be listed, and a third feeds Violations hand-made references
 * to show that it still catches what it should.
 */
namespace Kelvane.Content.Tests.Architecture;

/// <summary>
/// Pins which folder of src/game and src/content may use which: each folder only the folders
/// below it in its project's list, plus the named reaches the game's design forces, each with
/// its reason. docs/architecture.md shows the same table.
/// </summary>
public class ArchitectureTests
{
    // Bottom first: a folder may use any folder before it in the list.
    static readonly string[] GameLayers = ["display", "numbers", "formats", "services", "ride", "shell"];
    /// <summary>
    /// Names are compared exactly, including case, with the folder names on disk. Moving an entry
    /// changes which references are allowed.
    /// </summary>
    static readonly string[] ContentLayers = ["Art", "Sound", "Widgets", "Bike", "Levels", "Ride", "Import", "Scene"];

    /// <summary>Upward reaches the design forces: (from folder, type used) and why.</summary>
    public static readonly (string From, string Type, string Why)[] GameExceptions =
    [
        ("display", "Point", "the framework's positions, hit tests and tweens use the ride's point type"),
        ("display", "CVector2D", "a node converts the physics' vectors between its space and the stage's (localToGlobal, globalToLocal)"),
        ("display", "PageInterface", "a node's root is the page it lies on"),
        ("display", "Stage", "a node's stage is the game's stage, which holds the page manager"),
        ("display", "SoundManage", "a node's Sound is the game's sound player"),
        ("display", "MusicManage", "a node's Music is the game's music player"),
        ("services", "Point", "the cross-promotion banner is a display node and places itself with the framework's point"),
        ("services", "LevelConfig", "the game data loads the stored progress into the level list's state and saves it from there"),
        ("services", "Stage", "the cross-promotion banner and the host bridge are attached to the stage"),
        ("ride", "PageInterface", "the play page is one of the page manager's pages, and the stage events name the page shown"),
        ("ride", "Stage", "the play page asks the stage for page changes and advertisements; the ride's parts follow its events"),
        ("ride", "GameStage", "the play page switches the stage's on-screen controls on and off"),
        ("ride", "WindowsBase", "the play page opens and closes its windows"),
        ("ride", "PuaseTxtWin", "the play page opens the pause panel"),
        ("ride", "OverTxtWin", "the play page opens the game-over banner"),
        ("ride", "WinTxtWin", "the play page opens the win banner"),
        ("ride", "LevelConfig", "the play page reads the level being ridden and unlocks the next one"),
    ];

    /// <summary>
    /// Empty, so any upward reference in this project fails the test.
    /// </summary>
    public static readonly (string From, string Type, string Why)[] ContentExceptions = [];

    /// <summary>
    /// Each value is also a folder name under src. A new one needs its own branch in the test
    /// below, where anything but "game" gets the content settings.
    /// </summary>
    public static TheoryData<string> Projects => new() { "game", "content" };

    [Theory]
    [MemberData(nameof(Projects))]
    public void Every_reference_between_folders_goes_down_or_is_a_named_exception(string project)
    {
        // The assembly name is left out of the compilation's references, so that types bind to the
        // sources, which have folders, and not to the built assembly.
        var (layers, exceptions, assembly) = project == "game"
            ? (GameLayers, GameExceptions, "Kelvane.Game")
            : (ContentLayers, ContentExceptions, "Kelvane.Content");
        string dir = Path.Combine(SourceDependencies.RepositoryRoot(), "src", project);
        var refs = SourceDependencies.Of(dir, assembly);

        var bad = Violations(refs, layers, exceptions);

        // Lists all violations at once, so one run shows everything to be moved or excepted.
        Assert.True(bad.Count == 0, "references that go up without a named reason:\n" + string.Join("\n", bad));
    }

    [Fact]
    public void Every_folder_of_the_projects_has_its_place_in_the_table()
    {
        string root = SourceDependencies.RepositoryRoot();
        foreach (var (project, layers) in new[] { ("game", GameLayers), ("content", ContentLayers) })
        {
            // Build output and folders without a .cs file at any depth need no place. The check
            // runs one way: a listed name with no folder passes.
            var folders = Directory.GetDirectories(Path.Combine(root, "src", project))
                .Select(Path.GetFileName)
                .Where(f => f is not ("bin" or "obj"))
                .Where(f => Directory.EnumerateFiles(Path.Combine(root, "src", project, f!), "*.cs", SearchOption.AllDirectories).Any());
            Assert.All(folders, f => Assert.Contains(f, layers));
        }
    }

    /// <summary>
    /// The project test would also pass if Violations let everything through, so this one proves it
    /// does not. From display (index 0) to services (index 3) is upward and GameData has no
    /// exception, so it is reported; display to ride is upward too, but Point is named. The file
    /// path only feeds the message and need not exist.
    /// </summary>
    [Fact]
    public void A_seeded_upward_reference_is_caught()
    {
        var seeded = new[] { new FolderReference("display", "services", "GameData", "display/Seeded.cs") };
        Assert.Single(Violations(seeded, GameLayers, GameExceptions));
        var named = new[] { new FolderReference("display", "ride", "Point", "display/Seeded.cs") };
        Assert.Empty(Violations(named, GameLayers, GameExceptions));
    }

    static List<string> Violations(IEnumerable<FolderReference> refs, string[] layers, (string From, string Type, string Why)[] exceptions)
    {
        var bad = new List<string>();
        foreach (var r in refs)
        {
            // IndexOf gives -1 for an unlisted folder, such as the "." used for files directly in
            // the project folder. Without the checks for zero or more, a target of -1 would pass
            // as lower than everything. In the game list, ride (4) to numbers (1) passes, while
            // the reverse needs an exception.
            int from = Array.IndexOf(layers, r.From), to = Array.IndexOf(layers, r.To);
            if (from >= 0 && to >= 0 && to < from)
                continue;
            // The target folder is not compared, so an exception stays valid if its type moves to
            // another folder. An entry that no longer matches any reference is not reported.
            if (exceptions.Any(e => e.From == r.From && e.Type == r.Type))
                continue;
            bad.Add($"{r.File}: {r.From} -> {r.To} ({r.Type})");
        }
        return bad;
    }
}
