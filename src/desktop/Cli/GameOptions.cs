using System.CommandLine;

namespace Kelvane.Desktop.Cli;

/// <summary>What the command line asked for.</summary>
public sealed record GameOptions
{
    public string? DataDir { get; init; }
    public int? Level { get; init; }
    public string? Replay { get; init; }
    public bool Headless { get; init; }
    public int? Seed { get; init; }
    public string? Screenshot { get; init; }
    public string? Report { get; init; }
    public int Width { get; init; } = 800;
    public int Height { get; init; } = 480;
    public bool Fullscreen { get; init; }
    public int? BenchFrames { get; init; }
    public int? Frames { get; init; }
    public float? TimeLimit { get; init; }
    public bool Demo { get; init; }
    public string? ExportSounds { get; init; }

    /// <summary>
    /// Parses the arguments; on an error or a help request writes to the given writers and
    /// returns null with the exit code to use.
    /// </summary>
    public static (GameOptions? Options, int ExitCode) Parse(string[] args, TextWriter output, TextWriter error)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for settings, screenshots and the cache (default: the user's data folder)." };
        var level = new Option<int?>("--level") { Description = "Start riding this level (1-8)." };
        var replay = new Option<string?>("--replay") { Description = "Ride with the controls recorded in this replay file." };
        var headless = new Option<bool>("--headless") { Description = "No window: simulate and print the outcome." };
        var seed = new Option<int?>("--seed") { Description = "Seed for random numbers." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the last frame to this file when the run ends." };
        var report = new Option<string?>("--report") { Description = "Write the final state of the ride as JSON to this file." };
        var width = new Option<int>("--width") { Description = "Window width in pixels.", DefaultValueFactory = _ => 800 };
        var height = new Option<int>("--height") { Description = "Window height in pixels.", DefaultValueFactory = _ => 480 };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen." };
        var benchFrames = new Option<int?>("--bench-frames") { Description = "Run this many frames uncapped and print frame-time percentiles." };
        var frames = new Option<int?>("--frames") { Description = "Leave after this many frames." };
        var timeLimit = new Option<float?>("--time-limit") { Description = "Headless ride without replay: stop after this many game seconds." };
        var demo = new Option<bool>("--demo") { Description = "Show the renderer's test scene instead of the game." };
        var exportSounds = new Option<string?>("--export-sounds") { Description = "Write every synthesized sound as a WAV file into this folder and leave." };

        var root = new RootCommand("Trial Ridge, a motorbike trial game.")
        {
            dataDir, level, replay, headless, seed, screenshot, report, width, height, fullscreen, benchFrames, frames, timeLimit, demo,
            exportSounds,
        };
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine(e.Message);
            return (null, 2);
        }
        if (args.Any(a => a is "-h" or "--help" or "-?" or "--version"))
        {
            result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return (null, 0);
        }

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
            Fullscreen = result.GetValue(fullscreen),
            BenchFrames = result.GetValue(benchFrames),
            Frames = result.GetValue(frames),
            TimeLimit = result.GetValue(timeLimit),
            Demo = result.GetValue(demo),
            ExportSounds = result.GetValue(exportSounds),
        };
        var problem = options.Validate();
        if (problem != null)
        {
            error.WriteLine(problem);
            return (null, 2);
        }
        return (options, 0);
    }

    /// <summary>A message naming the bad option, or null when the options make sense.</summary>
    public string? Validate()
    {
        if (Width < 160 || Width > 7680) return "--width must be between 160 and 7680.";
        if (Height < 120 || Height > 4320) return "--height must be between 120 and 4320.";
        if (Level is < 1) return "--level must be 1 or more.";
        if (BenchFrames is < 1) return "--bench-frames must be positive.";
        if (Frames is < 1) return "--frames must be positive.";
        if (Replay != null && !File.Exists(Replay)) return $"--replay: file not found: {Replay}";
        return null;
    }

    /// <summary>
    /// The level to ride and the replay's controls: <c>--level</c>, else the replay's level,
    /// else 1. A problem is written to <paramref name="error"/> and gives false.
    /// </summary>
    public bool TryResolveRide(TextWriter error, out int level, out Kelvane.Content.Replay? replay)
    {
        replay = null;
        level = 0;
        if (Replay != null)
        {
            try
            {
                replay = Kelvane.Content.Replay.Load(Replay);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or Kelvane.Content.LevelFormatException)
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
        level = Level ?? (replay != null && replay.Level > 0 ? replay.Level : 1);
        if (level < 1 || level > Kelvane.Content.LevelTemplates.LevelCount)
        {
            error.WriteLine($"--level must be between 1 and {Kelvane.Content.LevelTemplates.LevelCount}.");
            return false;
        }
        return true;
    }
}
