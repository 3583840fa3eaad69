using Kelvane.Desktop.Cli;
using Kelvane.Platform;

namespace Kelvane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Before any thread mallocs or paints.
        MallocTuning.Apply();
        if (MayOpenWindow(args))
        {
            // Before the driver's load holds the loader's lock.
            NativeEnvironment.Bind();
            DriverPreload.Start();
        }
        if (args.Length > 0 && args[0] == CheckCommand.Name) return CheckCommand.Run(args[1..], Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == ImportCommand.Name) return ImportCommand.Run(args[1..], Console.Out, Console.Error);
        // The built-in level list says how many levels --level and the game have.
        try
        {
            _ = Kelvane.Content.Levels.LevelTemplates.LevelCount;
        }
        catch (Kelvane.Game.Formats.FileFormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitCodes.BadInput;
        }
        var (options, code) = GameOptions.Parse(args, Console.Out, Console.Error);
        if (options == null) return code;
        if (options.Seed is int seed) Rand.Seed(seed);
        if (options.DataDir != null) DataFolder.Override(options.DataDir);
        // A player's console shows what went wrong; the rest of the story is in the log file.
        Log.ConsoleLevel = options.Verbose ? LogLevel.Debug : LogLevel.Warning;
        // A run killed in the middle of a write leaves its temporary file behind.
        DataFolder.SweepTemporaryFiles();
        Kelvane.Game.Services.GameData.IsDebug = options.Debug;
        Host.DesktopServices.ApplySettings(options);

        if (options.ExportSounds != null) return SoundExport.Run(options.ExportSounds, Console.Out, Console.Error);
        if (options.SaveSoak is int wins) return SaveSoak.Run(wins, Console.Out, Console.Error);
        if (options.Headless) return HeadlessMain.Run(options, Console.Out, Console.Error);

        // Only a window run keeps a log file: headless rides and tools run many at once, in scripts.
        using var logFile = LogFile.Open(DataFolder.Path);
        var settingsProblems = new List<string>();
        var settings = GameSettings.Load(GameSettings.DefaultPath(options.DataDir != null), settingsProblems);
        foreach (var problem in settingsProblems) Log.Warn(problem);
        if (settings.Apply(options.MusicVolume, options.EffectsVolume, options.Ghost)) settings.Save();
        else settings.WriteIfMissing();
        // The options page's window size, unless the command line names one.
        var (width, height) = !options.SizeGiven && settings.Window is var (w, h) ? (w, h) : (options.Width, options.Height);

        // A user's own setting of either wins (the native environment keeps what it has).
        if (OperatingSystem.IsLinux())
        {
            // Mesa's software renderer starts a thread per core by default, and the threads it
            // does not need spin. GPU drivers ignore the variable.
            NativeEnvironment.Set("LP_NUM_THREADS", SoftwareRendererThreads(width, height, options.Fullscreen || settings.Fullscreen).ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The game reads keys, never typed text, so X's table of compose sequences (thousands
            // of lines parsed while the window opens, some 20 ms) is left empty.
            NativeEnvironment.Set("XCOMPOSEFILE", "/dev/null");
        }

        var backend = new BackendOptions
        {
            Width = width,
            Height = height,
            Fullscreen = options.Fullscreen || settings.Fullscreen,
            Keys = settings.Keys,
            FullscreenChanged = on =>
            {
                settings.Fullscreen = on;
                settings.Save();
                settings.FullscreenChanged?.Invoke(on);
            },
            Vsync = options.BenchFrames == null,
            ScreenshotFolder = DataFolder.Path,
            // The renderer test scene repaints its textures; the game paints each picture once.
            ReleasePixelsAfterUpload = !options.Demo,
            // For comparing pictures: every sprite drawn whole, as the pictures say.
            DrawSpritesWhole = Environment.GetEnvironmentVariable("TRIALRIDGE_WHOLE_SPRITES") == "1",
            DrawInWindow = Environment.GetEnvironmentVariable("TRIALRIDGE_DRAW_IN_WINDOW") == "1",
        };
        if (DisplayProbe.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return ExitCodes.NoDisplay;
        }
        if (options.Demo) return DemoRun.Run(backend, options.Frames, options.BenchFrames, options.Screenshot, Console.Out);
        return GameMain.Run(options, backend, Console.Out, Console.Error, settings, settingsProblems);
    }

    // Before the options are parsed: the modes that never open a window.
    private static bool MayOpenWindow(string[] args) =>
        !(args.Length > 0 && args[0] is CheckCommand.Name or ImportCommand.Name)
        && !Array.Exists(args, a => a is "--headless" or "--export-sounds" or "--save-soak" or "-h" or "--help" or "-?" or "--version");

    /// <summary>
    /// Rasterizer threads for Mesa's software renderer: one draws a window of up to 800 × 600
    /// (the game opens at 800 × 480) at well over 60 frames a second, for the least CPU time;
    /// larger pictures, and full screen, whose size is not known yet, get two.
    /// </summary>
    public static int SoftwareRendererThreads(int width, int height, bool fullscreen) =>
        !fullscreen && (long)width * height <= 800L * 600 ? 1 : 2;
}
