using System.Diagnostics;
using System.Numerics;
using Kelvane.Platform;
using Raylib_cs;

namespace Kelvane.Desktop;

/// <summary>
/// The game's window. The game draws into a fixed "game screen" whose pixel size is the
/// window's size when it opened (<see cref="GameWidth"/> × <see cref="GameHeight"/>, what
/// the engine sees as <see cref="Screen"/>); every frame that picture is scaled to fit the
/// window and letterboxed. Also feeds window input to the engine, plays sound
/// (<see cref="Audio"/>), takes screenshots and runs the main loop. F11 toggles full screen,
/// F12 saves a screenshot into <see cref="BackendOptions.ScreenshotFolder"/>.
/// </summary>
public sealed class RaylibBackend : IDisposable
{
    /// <summary>Longest frame step handed to the engine; a stall (drag, debugger) is not replayed as one huge step.</summary>
    public const float MaxFrameTime = 0.1f;

    private readonly BackendOptions _options;
    private readonly DesktopInput _input = new();
    private readonly SpritePass _sprites = new();
    private readonly RaylibAudio _audio;
    private RenderTexture2D _target;
    private bool _disposed;

    public RaylibBackend(BackendOptions options)
    {
        _options = options;
        var flags = ConfigFlags.ResizableWindow;
        if (options.Vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("Could not open a window (is a display available?)");
        // Esc is the game's quit request, not raylib's immediate close.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.Vsync ? options.TargetFps : 0);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        GameWidth = Raylib.GetScreenWidth();
        GameHeight = Raylib.GetScreenHeight();
        Screen.width = GameWidth;
        Screen.height = GameHeight;
        _target = Raylib.LoadRenderTexture(GameWidth, GameHeight);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _audio = RaylibAudio.Open();
        Log.Info($"Window {GameWidth}x{GameHeight}, game screen {GameWidth}x{GameHeight}");
    }

    /// <summary>Game-screen width in pixels, fixed from start-up.</summary>
    public int GameWidth { get; }

    /// <summary>Game-screen height in pixels, fixed from start-up.</summary>
    public int GameHeight { get; }

    /// <summary>Esc was pressed or the window was closed.</summary>
    public bool QuitRequested => _input.QuitRequested;

    /// <summary>
    /// The sprite-mask hook: the world clip rectangle for a renderer's object, or null.
    /// Wired to the sprite-mask facility once it exists.
    /// </summary>
    public Func<SceneObject, WorldClip?>? ClipProvider
    {
        get => _sprites.ClipProvider;
        set => _sprites.ClipProvider = value;
    }

    internal IPcmAudio Audio => _audio;

    /// <summary>The current placement of the game screen in the window.</summary>
    public Letterbox CurrentLetterbox => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), GameWidth, GameHeight);

    /// <summary>Sprites drawn in the last frame.</summary>
    public int SpritesDrawn => _sprites.DrawnLastFrame;

    /// <summary>Reads window input into the engine and handles the window's own keys (F11, F12).</summary>
    public void PollInput()
    {
        _input.Poll(CurrentLetterbox);
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.F12) && _options.ScreenshotFolder != null)
        {
            var name = $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png";
            SaveScreenshot(Path.Combine(_options.ScreenshotFolder, name));
        }
    }

    /// <summary>Draws the engine's scene into the game screen and shows it, letterboxed. Ends the frame (swap, pacing, input poll).</summary>
    public void Render(Engine engine)
    {
        var cam = Camera.main;
        Raylib.BeginTextureMode(_target);
        if (cam != null)
        {
            Raylib.ClearBackground(ToRaylib(cam.backgroundColor));
            var view = WorldView.From(cam, GameWidth, GameHeight);
            _sprites.Draw(engine, view, GameWidth, GameHeight);
        }
        else
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        }
        Raylib.EndTextureMode();

        var box = CurrentLetterbox;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // Render textures are stored bottom-up: a negative source height flips them upright.
        var src = new Rectangle(0, 0, GameWidth, -GameHeight);
        var dst = new Rectangle(box.OffsetX, box.OffsetY, box.Width, box.Height);
        Raylib.DrawTexturePro(_target.Texture, src, dst, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndDrawing();
        _audio.Update();
    }

    /// <summary>Saves the last drawn game screen as a PNG; false (and a log line) when it cannot be written.</summary>
    public bool SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot not saved: {path}: {e.Message}");
            return false;
        }
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        Raylib.ImageFlipVertical(ref image);
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) Log.Info($"Screenshot saved: {path}");
        else Log.Error($"Screenshot not saved: {path}");
        return ok;
    }

    /// <summary>
    /// Runs frames until <paramref name="keepRunning"/> says no or a quit is requested: real frame
    /// time (clamped to <see cref="MaxFrameTime"/>) → input → <see cref="Engine.Tick"/> → draw.
    /// </summary>
    public void RunLoop(Engine engine, Func<bool> keepRunning)
    {
        Screen.width = GameWidth;
        Screen.height = GameHeight;
        while (!QuitRequested && keepRunning()) Frame(engine);
    }

    /// <summary>
    /// Runs <paramref name="frames"/> frames as fast as the window allows (open it with
    /// <see cref="BackendOptions.Vsync"/> off) and returns their times; the first frame, which
    /// pays for uploads and JIT, is reported on its own in <paramref name="firstFrameMs"/>.
    /// </summary>
    public FrameStats RunBenchmark(Engine engine, int frames, out double firstFrameMs)
    {
        Screen.width = GameWidth;
        Screen.height = GameHeight;
        var stats = new FrameStats(frames);
        firstFrameMs = 0;
        for (int i = 0; i < frames && !QuitRequested; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Frame(engine);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (i == 0) firstFrameMs = ms;
            else stats.Add(ms);
        }
        return stats;
    }

    private void Frame(Engine engine)
    {
        float dt = Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime);
        PollInput();
        engine.Tick(dt);
        Render(engine);
    }

    private static Raylib_cs.Color ToRaylib(Kelvane.Platform.Color c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _sprites.Dispose();
        _audio.Dispose();
        Raylib.UnloadRenderTexture(_target);
        Raylib.CloseWindow();
    }
}
