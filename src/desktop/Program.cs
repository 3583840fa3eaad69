using Kelvane.Desktop.Cli;
using Kelvane.Platform;

namespace Kelvane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, code) = GameOptions.Parse(args, Console.Out, Console.Error);
        if (options == null) return code;
        if (options.Seed is int seed) Rand.Seed(seed);
        if (options.DataDir != null) DataFolder.Override(options.DataDir);

        if (options.Headless) return HeadlessMain.Run(options, Console.Out, Console.Error);

        var backend = new BackendOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            Vsync = options.BenchFrames == null,
            ScreenshotFolder = DataFolder.Path,
        };
        if (options.Demo) return DemoRun.Run(backend, options.Frames, options.BenchFrames, options.Screenshot, Console.Out);
        return GameMain.Run(options, backend, Console.Out, Console.Error);
    }
}
