/*
 * Turns the command line into a GameOptions record and settles which level and replay a ride uses.
 * Parse declares the options, lets System.CommandLine read them, fills the record and passes it
 * through Validate, so a record it returns has had its combinations checked. Opening a replay or
 * level file is left to two later steps: TryResolveRide loads the replay and picks the level, and
 * both results can then go to TryLoadLevelFile, which may replace the level by the file's. The
 * problems these steps detect become a line on the error writer plus a null or false result.
 */
using System.CommandLine;
using Kelvane.Game.Formats;

namespace Kelvane.Desktop.Cli;

/// <summary>What the command line asked for.</summary>
public sealed record GameOptions
{
    /// <summary>
    /// In the nullable properties null means the option was not given, which keeps it apart from
    /// every real value: MusicVolume 0 asks for silence, while null asks for nothing.
    /// </summary>
    public string? DataDir { get; init; }
    public int? Level { get; init; }
    public string? Replay { get; init; }
    public bool Headless { get; init; }
    public int? Seed { get; init; }
    public string? Screenshot { get; init; }
    public string? Report { get; init; }
    /// <summary>
    /// Parse overwrites both sizes with the option's value, whose default is written again there.
    /// Change 800 and 480 in both places, or a record built without Parse gets another size.
    /// </summary>
    public int Width { get; init; } = 800;
    public int Height { get; init; } = 480;

    /// <summary>Whether --width or --height was given: then it wins over the window size kept in the settings.</summary>
    public bool SizeGiven { get; init; }
    public bool Fullscreen { get; init; }
    public int? BenchFrames { get; init; }
    public int? Frames { get; init; }
    public float? TimeLimit { get; init; }
    public bool Demo { get; init; }
    public string? ExportSounds { get; init; }
    public bool Debug { get; init; }
    public bool Verbose { get; init; }
    public string? Session { get; init; }
    public int? SaveSoak { get; init; }
    public string? Server { get; init; }
    public string? SyncName { get; init; }
    public string? LevelFile { get; init; }
    public int? MusicVolume { get; init; }
    public int? EffectsVolume { get; init; }
    /// <summary>
    /// Three states: true and false are requests from the command line, null means --ghost was
    /// absent.
    /// </summary>
    public bool? Ghost { get; init; }
    public bool Verify { get; init; }

    /// <summary>
    /// Parses the arguments; on an error or a help request writes to the given writers and
    /// returns null with the exit code to use.
    /// </summary>
    public static (GameOptions? Options, int ExitCode) Parse(string[] args, TextWriter output, TextWriter error)
    {
        // Null options tell the caller to stop with the returned code, which is 0 after help or
        // version and 2 after an error. Only non-null options mean the program should go on.
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for settings, screenshots and the cache (default: the user's data folder)." };
        // The bounds and the help text both come from LevelCount, so they follow when built-in
        // levels are added.
        var level = ValueOptions.WholeNumber("--level", $"Start riding this level (1-{Kelvane.Content.Levels.LevelTemplates.LevelCount}).", 1, Kelvane.Content.Levels.LevelTemplates.LevelCount);
        var replay = new Option<string?>("--replay") { Description = "Ride with the controls recorded in this replay file." };
        var headless = new Option<bool>("--headless") { Description = "No window: simulate and print the outcome." };
        var seed = ValueOptions.WholeNumber("--seed", "Seed for random numbers.", int.MinValue, int.MaxValue);
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the last frame to this file when the run ends (window only)." };
        var report = new Option<string?>("--report") { Description = "Write the final state of the ride as JSON to this file." };
        // The range in this help text and the next is typed by hand, so it has to be edited
        // together with the Min and Max constants that do the checking.
        var width = ValueOptions.WholeNumber("--width", "Window width in pixels (160-7680).", MinWidth, MaxWidth, 800);
        var height = ValueOptions.WholeNumber("--height", "Window height in pixels (120-4320).", MinHeight, MaxHeight, 480);
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen." };
        var benchFrames = ValueOptions.WholeNumber("--bench-frames", "Run this many frames uncapped and print frame-time percentiles.", 1, MaxFrames);
        var frames = ValueOptions.WholeNumber("--frames", "Leave after this many frames.", 1, MaxFrames);
        var timeLimit = ValueOptions.Seconds("--time-limit", $"Headless ride: stop after this many game seconds (default {HeadlessMain.DefaultTimeLimit}).", MaxTimeLimit);
        var demo = new Option<bool>("--demo") { Description = "Show the renderer's test scene instead of the game." };
        var exportSounds = new Option<string?>("--export-sounds") { Description = "Write every synthesized sound as a WAV file into this folder and leave." };
        var session = new Option<string?>("--session") { Description = "Play this session script on the game's pages (see the README) and leave." };
        var saveSoak = ValueOptions.WholeNumber("--save-soak", "Durability check: record this many ever better wins in the settings, printing each once stored.", 1, MaxFrames);
        var debug = new Option<bool>("--debug") { Description = "Debug switch: the game's debug log lines, a test device id, no host commands." };
        var verbose = new Option<bool>("--verbose") { Description = "Print the whole log (pages, handlers, host commands, server replies), not only warnings and errors; it always goes to the log file in the data folder." };
        var server = new Option<string?>("--server") { Description = "Sync progress with the game server at this URL (http://host/, kept for later runs); \"local\" goes back to this machine." };
        var levelFile = new Option<string?>("--level-file") { Description = "Ride this level file (at the place its 'level' number names); `check FILE...` checks level files." };
        var musicVolume = ValueOptions.WholeNumber("--music-volume", "Music volume in per cent (0-100; kept in the settings).", 0, 100);
        var effectsVolume = ValueOptions.WholeNumber("--effects-volume", "Effects volume in per cent (0-100; kept in the settings).", 0, 100);
        // Read as text and not as a bool, because on/off, yes/no and 1/0 are accepted too; the
        // words are translated after parsing.
        var ghost = new Option<string?>("--ghost") { Description = "Ride with the ghost of your best run: on or off, also yes/no, true/false or 1/0 in any case (kept in the settings; G switches it)." };
        var verify = new Option<bool>("--verify") { Description = "With --headless --replay: exit 6 unless the ride ends at the replay's recorded 'time' and 'hash'." };
        var syncName = new Option<string?>("--sync-name") { Description = "A private name that links your machines on the game server (kept; \"\" removes it)." };

        // An option works only if it is listed here as well: the parser reports the name of an
        // unlisted one as an unrecognized argument. Help and version are missing from the list
        // because RootCommand brings them itself.
        var root = new RootCommand("Trial Ridge, a motorbike trial game.\n\n" + ExitCodes.Help)
        {
            dataDir, level, replay, headless, seed, screenshot, report, width, height, fullscreen, benchFrames, frames, timeLimit, demo, debug, verbose,
            exportSounds, saveSoak, session,
            server, syncName,
            levelFile, musicVolume, effectsVolume, ghost, verify,
        };
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine(e.Message);
            return (null, ExitCodes.BadInput);
        }
        // Parsing alone prints nothing, so the library is invoked for these arguments to write its
        // help or version text. The writers are passed in, or the text would go to the console and
        // not to the caller's output.
        if (args.Any(a => a is "-h" or "--help" or "-?" or "--version"))
        {
            result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return (null, 0);
        }

        bool? ghostOn = null;
        if (result.GetValue(ghost) is string ghostText)
        {
            // Null here marks an unknown word. "YES" is lowered to "yes" and gives true; "maybe"
            // gives null and ends in the error below. Past this block, a null ghostOn can
            // therefore only mean that --ghost was not given.
            ghostOn = ghostText.ToLowerInvariant() switch
            {
                "on" or "true" or "yes" or "1" => true,
                "off" or "false" or "no" or "0" => false,
                _ => null,
            };
            if (ghostOn == null)
            {
                error.WriteLine($"--ghost must be on or off (or yes/no, true/false, 1/0), not '{ghostText}'.");
                return (null, ExitCodes.BadInput);
            }
        }

        // SizeGiven cannot be told from the numbers, since width and height have defaults. An
        // option filled from its default has an implicit result, so --width 800 sets SizeGiven
        // although the width equals the default, and giving one of the two is enough.
        var options = new GameOptions
        {
            DataDir = result.GetValue(dataDir),
            Level = result.GetValue(level),
            Replay = result.GetValue(replay),
            Headless = result.GetValue(headless),
            Seed = result.GetValue(seed),
            Screenshot = result.GetValue(screenshot),
            Report = result.GetValue(report),
            Width = result.GetValue(width),
            Height = result.GetValue(height),
            SizeGiven = result.GetResult(width) is { Implicit: false } || result.GetResult(height) is { Implicit: false },
            Fullscreen = result.GetValue(fullscreen),
            BenchFrames = result.GetValue(benchFrames),
            Frames = result.GetValue(frames),
            TimeLimit = result.GetValue(timeLimit),
            Demo = result.GetValue(demo),
            ExportSounds = result.GetValue(exportSounds),
            Debug = result.GetValue(debug),
            Verbose = result.GetValue(verbose),
            Session = result.GetValue(session),
            SaveSoak = result.GetValue(saveSoak),
            Server = result.GetValue(server),
            SyncName = result.GetValue(syncName),
            LevelFile = result.GetValue(levelFile),
            MusicVolume = result.GetValue(musicVolume),
            EffectsVolume = result.GetValue(effectsVolume),
            Ghost = ghostOn,
            Verify = result.GetValue(verify),
        };
        var problem = options.Validate();
        if (problem != null)
        {
            error.WriteLine(problem);
            return (null, ExitCodes.BadInput);
        }
        return (options, 0);
    }

    /// <summary>
    /// These limits are the bounds handed to the option parsers in Parse; Validate does not test
    /// them again, so a record built in another way can lie outside them.
    /// </summary>
    public const int MinWidth = 160, MaxWidth = 7680, MinHeight = 120, MaxHeight = 4320;
    /// <summary>
    /// Shared by --frames, --bench-frames and --save-soak, so changing it moves the limit of all
    /// three.
    /// </summary>
    public const int MaxFrames = 10_000_000;
    public const float MaxTimeLimit = 3600;

    /// <summary>A message naming the bad option, or null when the options make sense together.</summary>
    public string? Validate()
    {
        // The checks run in order and the first that fails is the one reported, so a command line
        // with two conflicts shows them one run at a time.
        if (Headless && Screenshot != null) return "--screenshot needs the window: a headless ride draws no picture.";
        if (Verify && (!Headless || Replay == null)) return "--verify checks a replay's recorded end: it needs --headless and --replay.";
        if (Session != null && (Level != null || Replay != null || Headless)) return "--session plays the game's pages in the window; it does not go with --level, --replay or --headless.";
        if (LevelFile != null && Level != null) return "--level-file rides the level the file holds: leave out --level.";
        // Only existence is tested, and a folder passes too; whether the content is a replay shows
        // when TryResolveRide loads it.
        if (Replay != null && !File.Exists(Replay) && !Directory.Exists(Replay)) return $"--replay: file not found: {Replay}";
        // The word for the local server is let through before the URL check. The normalized URL is
        // dropped here, so Server keeps the text as typed.
        if (Server != null && Server != Host.DesktopServices.LocalServer && Host.DesktopServices.NormalizeServer(Server, out var why) == null) return $"--server: {why}";
        // An empty name passes, as it is the request to remove the stored one. 64 characters pass
        // and 65 do not, counted in UTF-16 units, so an emoji outside the basic plane counts as
        // two.
        if (SyncName is { } name && (name.Length > 64 || name.Any(char.IsControl))) return "--sync-name must be at most 64 characters without control characters.";
        return null;
    }

    /// <summary>
    /// With <c>--level-file</c>: reads the file and gives the level list to ride with it in
    /// the place of its number, which becomes <paramref name="level"/>; without it, null and
    /// true. A file that does not load, or a replay of another level, is written to
    /// <paramref name="error"/> and gives false.
    /// </summary>
    public bool TryLoadLevelFile(TextWriter error, Replay? replay, ref int level, out IReadOnlyList<Kelvane.Content.Levels.LevelFile>? levels)
    {
        levels = null;
        if (LevelFile == null) return true;
        Kelvane.Content.Levels.LevelFile file;
        try
        {
            file = Kelvane.Content.Levels.LevelFile.Load(LevelFile);
        }
        catch (FileFormatException e)
        {
            error.WriteLine($"--level-file: {e.Message}");
            return false;
        }
        // A file without a number (a level of a pack) rides after the built-in levels, so its
        // times are never kept as a built-in level's.
        int place = file.Level > 0 ? file.Level : Kelvane.Content.Levels.LevelTemplates.LevelCount + 1;
        // Place is at least 1, so a replay recorded with level 0 does not match any file. With a
        // file numbered 7, a replay of level 5 is refused here.
        if (replay != null && replay.Level != place)
        {
            error.WriteLine($"--replay: {Path.GetFileName(Replay)} is a run of level {replay.Level}, not of level {place} ({Path.GetFileName(LevelFile)})");
            return false;
        }
        // Set only after every check has passed: on false the caller's level is unchanged and
        // levels is null.
        level = place;
        levels = Kelvane.Content.Levels.LevelTemplates.WithFile(file, place);
        return true;
    }

    /// <summary>
    /// The level to ride and the replay's controls: <c>--level</c>, else the replay's level,
    /// else 1. A problem is written to <paramref name="error"/> and gives false.
    /// </summary>
    public bool TryResolveRide(TextWriter error, out int level, out Replay? replay)
    {
        // The out values count only when the result is true; on false, level may be 0 or out of
        // range and replay may already be loaded.
        replay = null;
        level = 0;
        if (Replay != null)
        {
            try
            {
                // The full name is needed because plain Replay is the string property here, not
                // the type.
                replay = Kelvane.Game.Formats.Replay.Load(Replay);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FileFormatException)
            {
                error.WriteLine($"--replay: {e.Message}");
                return false;
            }
        }
        if (replay != null && Level is int asked && asked != replay.Level)
        {
            error.WriteLine($"--replay: {Path.GetFileName(Replay)} is a run of level {replay.Level}, not of level {asked} (--level)");
            return false;
        }
        // No --level and a replay of level 5 gives 5; a replay with level 0 and no --level gives
        // 1. If --level was given together with a replay, the two are equal by now.
        level = Level ?? (replay != null && replay.Level > 0 ? replay.Level : 1);
        // Parse bounds --level by the same count and the fallback is 1, so for parsed options a
        // level out of range comes from the replay, which is why the message names it.
        if (level < 1 || level > Kelvane.Content.Levels.LevelTemplates.LevelCount)
        {
            error.WriteLine($"--replay: {Path.GetFileName(Replay)}: level {level} is not a built-in level (1 to {Kelvane.Content.Levels.LevelTemplates.LevelCount}).");
            return false;
        }
        return true;
    }
}
