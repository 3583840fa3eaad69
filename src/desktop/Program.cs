using System.CommandLine;
using System.Diagnostics;
using Kelvane.Desktop;
using Kelvane.Platform;

// Demo entry point: opens the window on the backend's demo scene.
var width = new Option<int>("--width") { Description = "Window width in pixels", DefaultValueFactory = _ => 800 };
var height = new Option<int>("--height") { Description = "Window height in pixels", DefaultValueFactory = _ => 480 };
var fullscreen = new Option<bool>("--fullscreen") { Description = "Start full screen" };
var frames = new Option<int?>("--frames") { Description = "Quit after this many frames" };
var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the last frame here before quitting" };
var bench = new Option<int?>("--bench-frames") { Description = "Run this many frames uncapped and print frame-time percentiles" };
var sprites = new Option<int>("--sprites") { Description = "Moving sprites in the demo scene", DefaultValueFactory = _ => 300 };
var dataDir = new Option<string?>("--data-dir") { Description = "Data folder (F12 screenshots go here)" };

var root = new RootCommand("Trial Ridge") { width, height, fullscreen, frames, screenshot, bench, sprites, dataDir };
root.SetAction(parse =>
{
    long started = Stopwatch.GetTimestamp();
    int? benchFrames = parse.GetValue(bench);
    var options = new BackendOptions
    {
        Width = parse.GetValue(width),
        Height = parse.GetValue(height),
        Fullscreen = parse.GetValue(fullscreen),
        Vsync = benchFrames == null,
        ScreenshotFolder = parse.GetValue(dataDir) ?? Path.Combine(Environment.CurrentDirectory, "screenshots"),
    };
    using var backend = new RaylibBackend(options);
    backend.ClipProvider = DemoScene.Clip;
    var engine = new Engine(backend.GameWidth, backend.GameHeight);
    DemoScene.Build(engine, parse.GetValue(sprites));

    if (benchFrames is int n)
    {
        var stats = backend.RunBenchmark(engine, n, out double first);
        Console.WriteLine(FormattableString.Invariant(
            $"bench: first frame {first:F1}ms, start to first frame shown {Stopwatch.GetElapsedTime(started).TotalMilliseconds - stats.Total:F0}ms, sprites drawn {backend.SpritesDrawn}"));
        Console.WriteLine(stats.Summary());
    }
    else
    {
        int left = parse.GetValue(frames) ?? -1;
        backend.RunLoop(engine, () => left < 0 || left-- > 0);
    }

    var shot = parse.GetValue(screenshot);
    if (shot != null && !backend.SaveScreenshot(shot)) return 1;
    return 0;
});
return root.Parse(args).Invoke();
