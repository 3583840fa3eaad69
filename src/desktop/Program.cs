using Kelvane.Desktop.Cli;

namespace Kelvane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, code) = GameOptions.Parse(args, Console.Out, Console.Error);
        if (options == null) return code;
        if (options.Headless)
        {
            Console.WriteLine("Trial Ridge: headless riding arrives with the game.");
            return 0;
        }
        // Until the game scene exists the window shows the backend's demo scene.
        var backend = new BackendOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            Vsync = options.BenchFrames == null,
            ScreenshotFolder = options.DataDir ?? Path.Combine(Environment.CurrentDirectory, "screenshots"),
        };
        return DemoRun.Run(backend, options.Frames, options.BenchFrames, options.Screenshot, Console.Out);
    }
}
