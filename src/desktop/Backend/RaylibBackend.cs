using System.Diagnostics;
using System.Numerics;
using Kelvane.Platform;
using Raylib_cs;

namespace Kelvane.Desktop;

/// <summary>
/// The game's window. The game draws a fixed "game screen" whose pixel size is the window's
/// size when it opened (<see cref="GameWidth"/> × <see cref="GameHeight"/>, what the engine
/// sees as <see cref="Screen"/>); when the window is resized that picture is scaled to fit
/// and letterboxed. Also feeds window input to the engine (every key as the engine's key code,
/// <see cref="DesktopInput"/>), plays sound (<see cref="Audio"/>), takes screenshots and runs
/// the main loop. Full screen (<see cref="ToggleFullscreen"/>) and the screenshot into the
/// folder (<see cref="SaveScreenshotInFolder"/>) are what F11 and F12 ask for once they have
/// come through the engine to the program.
/// </summary>
public sealed class RaylibBackend : IDisposable
{
    /// <summary>Longest frame step handed to the engine; a stall (drag, debugger) is not replayed as one huge step.</summary>
    public const float MaxFrameTime = 0.1f;

    private readonly BackendOptions _options;
    private readonly DesktopInput _input;
    private bool _fullscreen;
    private readonly SpritePass _sprites;
    private readonly long _framePeriod;
    private readonly bool _skipUnchanged;
    private long _nextFrame;
    private long _frameEnd;
    private int _sinceDrawn;
    private int _presentedWidth, _presentedHeight;
    private Raylib_cs.Color _presentedBackground;
    private PixelRect? _presentedPicture;
    private readonly RaylibAudioBackend _audio;
    private readonly X11ButtonQueue? _buttons;
    private readonly List<ButtonEdge> _buttonEdges = new();
    // Frames and screenshots are drawn offscreen when the GL calls for it are there.
    private readonly bool _offscreen;
    private readonly FrameTarget _frame = new();
    private readonly FrameTarget _shot = new();
    private RenderTexture2D _shotTarget;
    private Engine? _lastEngine;
    // The offscreen frame holds the picture last presented, drawn from the quads last submitted.
    private bool _frameHolds;
    private bool _disposed;

    public RaylibBackend(BackendOptions options)
    {
        _options = options;
        _input = new DesktopInput { Keys = options.Keys };
        _fullscreen = options.Fullscreen;
        var flags = ConfigFlags.ResizableWindow;
        if (options.Vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        // The sound device opens beside the window: the two share nothing, and loading the sound
        // libraries and finding the device take some milliseconds of their own.
        var audio = Task.Run(RaylibAudioBackend.Open);
        Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        if (!Raylib.IsWindowReady())
        {
            audio.GetAwaiter().GetResult().Dispose();
            throw new InvalidOperationException("Could not open a window (is a display available?)");
        }
        // Esc is the game's quit request, not raylib's immediate close.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The backend paces frames itself (see EndFrame), so raylib's own wait is off.
        Raylib.SetTargetFPS(0);
        _framePeriod = options.Vsync && options.TargetFps > 0 ? Stopwatch.Frequency / options.TargetFps : 0;
        _skipUnchanged = options.SkipUnchangedFrames && options.Vsync;
        _offscreen = !options.DrawInWindow && GlDirect.Available;
        _sprites = new SpritePass(options.ReleasePixelsAfterUpload, bgra: _offscreen) { DrawWhole = options.DrawSpritesWhole };
        GameWidth = Raylib.GetScreenWidth();
        GameHeight = Raylib.GetScreenHeight();
        if (options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            // The new size arrives with the window's events; the monitor's size is what it becomes.
            Raylib.PollInputEvents();
            int monitor = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            if (mw > 0 && mh > 0)
            {
                GameWidth = mw;
                GameHeight = mh;
            }
        }
        Screen.width = GameWidth;
        Screen.height = GameHeight;
        _buttons = X11ButtonQueue.Open(out var noButtons);
        if (_buttons != null) Log.Info("Clicks: read from the X server as they happen, short ones too");
        else if (OperatingSystem.IsLinux()) Log.Warn($"Clicks: a click shorter than a frame may be missed ({noButtons})");
        else Log.Info($"Clicks: read once a frame ({noButtons})");
        _audio = audio.GetAwaiter().GetResult();
        // Without a device the engine's sources keep silent time themselves.
        if (_audio.Available) AudioSystem.Backend = _audio;
        Log.Info($"Window {GameWidth}x{GameHeight}, game screen {GameWidth}x{GameHeight}");
    }

    /// <summary>Game-screen width in pixels, fixed from start-up.</summary>
    public int GameWidth { get; }

    /// <summary>Game-screen height in pixels, fixed from start-up.</summary>
    public int GameHeight { get; }

    /// <summary>Esc was pressed or the window was closed.</summary>
    public bool QuitRequested => _input.QuitRequested;

    /// <summary>What the last input poll saw: a key (other than F11, F12) or gamepad press, a mouse move over the window.</summary>
    public bool KeyOrPadPressed => _input.KeyPressed || _input.ControlPressed;
    public bool MouseMovedOverWindow => _input.MouseMovedOverWindow;

    /// <summary>Whether Esc ends the program (a lone ride) or goes to the game as a key (the pages).</summary>
    public bool EscapeQuits
    {
        get => _input.EscapeQuits;
        set => _input.EscapeQuits = value;
    }

    /// <summary>The world clip rectangle for a renderer's object, or null; <see cref="SpriteMask.ClipRectFor"/> by default.</summary>
    public Func<SceneObject, Rect2D?>? ClipProvider
    {
        get => _sprites.ClipProvider;
        set => _sprites.ClipProvider = value;
    }

    /// <summary>The sound output, installed as <see cref="AudioSystem.Backend"/> when the machine has an audio device.</summary>
    public RaylibAudioBackend Audio => _audio;

    /// <summary>The current placement of the game screen in the window.</summary>
    public Letterbox CurrentLetterbox => LetterboxFor(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _lastEngine?.MainCamera);

    // The picture has the camera's aspect: what the screen adaptation decided is visible is
    // shown at one scale, whatever the window's shape.
    private Letterbox LetterboxFor(int windowWidth, int windowHeight, Camera? camera) =>
        new(windowWidth, windowHeight, GameWidth, GameHeight, camera?.aspect ?? 0f);

    /// <summary>Whether the window has the keyboard focus.</summary>
    public bool WindowFocused => Raylib.IsWindowFocused();

    /// <summary>Sprites drawn in the last frame.</summary>
    public int SpritesDrawn => _sprites.DrawnLastFrame;

    /// <summary>Target pixels the sprites of the last frame drawn covered, overdraw included.</summary>
    public long PixelsDrawn => _sprites.PixelsLastFrame;

    /// <summary>Of <see cref="PixelsDrawn"/>, those blended with what lay under them.</summary>
    public long BlendedPixelsDrawn => _sprites.BlendedPixelsLastFrame;

    /// <summary>Of <see cref="PixelsDrawn"/>, those sampled with filtering.</summary>
    public long FilteredPixelsDrawn => _sprites.FilteredPixelsLastFrame;

    /// <summary>What the GPU copies of the pictures take, for the memory log.</summary>
    public string TextureMemory => _sprites.Textures.Describe();

    /// <summary>The live atlas slots and own textures by owner, for a memory log that asks for them.</summary>
    public string TextureSlots => _sprites.Textures.DescribeSlots(_sprites.Frame);

    /// <summary>Drawn over the picture at window size before the frame ends (the host's toasts and messages).</summary>
    public Action<int, int>? Overlay { get; set; }

    /// <summary>Whether <see cref="Overlay"/> has anything to draw now; while it has, every frame is drawn.</summary>
    public Func<bool>? OverlayShowing { get; set; }

    private bool _overlayShown;

    /// <summary>After F12: the file's path and whether it was written, so the player is told.</summary>
    public Action<string, bool>? ScreenshotTaken { get; set; }

    /// <summary>Reads window input into the engine.</summary>
    public void PollInput()
    {
        // The pressed-keys queue first: it holds the taps that began and ended between two polls.
        DrainPressedKeys(_pressedKeys);
        _input.Poll(CurrentLetterbox, _pressedKeys, _buttonEdges);
        _buttonEdges.Clear();
    }

    public bool Fullscreen => _fullscreen;

    public int WindowWidth => Raylib.GetScreenWidth();

    public int WindowHeight => Raylib.GetScreenHeight();

    /// <summary>The window's size in window pixels (out of full screen first).</summary>
    public void SetWindowSize(int width, int height)
    {
        if (_fullscreen) ToggleFullscreen();
        Raylib.SetWindowSize(width, height);
    }

    // The button edges are read just before raylib reads the window's events, so the button
    // state it then shows is never behind them (see ClickMerge).
    private void QueueButtonEdges() => _buttons?.Drain(_buttonEdges);

    /// <summary>Full screen (a borderless window over the monitor) on or off.</summary>
    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        _fullscreen = !_fullscreen;
        _options.FullscreenChanged?.Invoke(_fullscreen);
    }

    /// <summary>Saves the picture as a new, time-named PNG in <see cref="BackendOptions.ScreenshotFolder"/>; false when there is none or it cannot be written.</summary>
    public bool SaveScreenshotInFolder()
    {
        if (_options.ScreenshotFolder == null) return false;
        var path = Path.Combine(_options.ScreenshotFolder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        bool saved = SaveScreenshot(path);
        ScreenshotTaken?.Invoke(path, saved);
        return saved;
    }

    /// <summary>
    /// Draws the engine's scene, scaled into the letterboxed picture, into a window-sized
    /// offscreen frame (see <see cref="FrameTarget"/>) copied into the window, or straight into
    /// the window when that cannot be had, and ends the frame (swap, pacing, input poll). When
    /// the picture would be the one already on screen (nothing moved, changed or faded),
    /// nothing is drawn or swapped: the window keeps showing it, and the frame only polls
    /// input and waits for its time. A stepped ride is drawn between its last two steps at
    /// the engine's time plus <paramref name="sinceTick"/>, the real seconds the clock owes
    /// the engine (<see cref="DrawnPoses"/>).
    /// </summary>
    public void Render(Engine engine, float sinceTick = 0f)
    {
        engine.MakeCurrent();
        _lastEngine = engine;
        float drawTime = Time.time + sinceTick;
        int ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
        var cam = engine.MainCamera;
        var box = LetterboxFor(ww, wh, cam);
        bool fills = box.OffsetX == 0 && box.OffsetY == 0 && box.Width == ww && box.Height == wh;
        PixelRect? picture = fills ? null
            : new PixelRect((int)box.OffsetX, (int)box.OffsetY, (int)MathF.Round(box.Width), (int)MathF.Round(box.Height));
        if (cam != null)
        {
            engine.DrawnPoses.Apply(drawTime);
            try
            {
                _sprites.Collect(engine, WorldView.From(cam, GameWidth, GameHeight).Placed(box).SnappedToPixels(), ww, wh, picture);
            }
            finally
            {
                engine.DrawnPoses.Restore();
            }
        }
        else _sprites.Clear();
        var background = cam == null ? Raylib_cs.Color.Black : ToRaylib(cam.backgroundColor);

        bool resized = Raylib.IsWindowResized() || ww != _presentedWidth || wh != _presentedHeight;
        // An overlay that shows something may change on its own; the frame after it goes is drawn too.
        bool overlay = OverlayShowing?.Invoke() ?? false;
        bool overlayChanged = overlay || _overlayShown;
        _overlayShown = overlay;
        if (_skipUnchanged && FramesPresented > 0 && !resized && !overlayChanged && _sinceDrawn < RedrawEvery
            && ColorsEqual(background, _presentedBackground) && _sprites.SameAsSubmitted())
        {
            _sinceDrawn++;
            FramesRepeated++;
            _restFrames++;
            HideF12FromRaylib();
            QueueButtonEdges();
            Raylib.PollInputEvents();
            EndFrame();
            return;
        }

        // A change to a small part of the picture (a pulsing title over a paused ride) redraws
        // only that part of the offscreen frame, which keeps the rest of the last picture, its
        // bars included where the window's shape letterboxes it.
        PixelRect? part = null;
        if (_frameHolds && !resized && !overlayChanged && _frame.Width == ww && _frame.Height == wh
            && ColorsEqual(background, _presentedBackground) && picture == _presentedPicture
            && _sprites.ChangedSinceSubmitted(ww, wh) is PixelRect changed)
        {
            var inside = picture is PixelRect shown ? changed.Intersect(shown) : changed;
            if ((long)inside.Width * inside.Height * 3 <= (long)ww * wh) part = inside;
        }

        long drawStart = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        bool offscreen = _offscreen && _frame.Begin(ww, wh);
        bool presentPart = false;
        if (part is PixelRect only && offscreen)
        {
            if (!only.IsEmpty)
            {
                presentPart = GlDirect.CanPresentPart;
                if (!_sprites.CoversTarget(ww, wh))
                {
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(only.X, only.Y, only.Width, only.Height);
                    Raylib.ClearBackground(background);
                    Rlgl.DisableScissorTest();
                }
                _sprites.Submit(ww, wh, topDown: true, only: only);
            }
            PartialFrames++;
            _restFrames++;
        }
        else
        {
            if (!fills)
            {
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                var p = picture!.Value;
                Raylib.DrawRectangle(p.X, p.Y, p.Width, p.Height, background);
            }
            else if (!_sprites.CoversTarget(ww, wh))
            {
                Raylib.ClearBackground(background);
            }
            _sprites.Submit(ww, wh, topDown: offscreen);
        }
        _frameHolds = offscreen;
        HideF12FromRaylib();
        Overlay?.Invoke(ww, wh);
        if (presentPart)
        {
            // Only the changed part goes to the window and the X server, not the whole picture
            // a swap sends; raylib's end of frame is the swap and the input poll.
            _frame.End();
            _frame.PresentPart(part!.Value);
            QueueButtonEdges();
            Raylib.PollInputEvents();
        }
        else
        {
            if (offscreen)
            {
                _frame.End();
                _frame.CopyToWindow();
            }
            // raylib's end of the frame swaps, then reads the window's events.
            QueueButtonEdges();
            Raylib.EndDrawing();
        }
        DrawTicks += Stopwatch.GetTimestamp() - drawStart;
        _presentedWidth = ww;
        _presentedHeight = wh;
        _presentedBackground = background;
        _presentedPicture = picture;
        _sinceDrawn = 0;
        if (part == null) _restFrames = 0;
        if (FramesPresented++ == 0) LogFirstFrame();
        EndFrame();
    }

    /// <summary>Seconds from the end of the previous frame to the end of this one (0 before the first): the engine's frame step.</summary>
    public float FrameTime { get; private set; }

    /// <summary>Stopwatch ticks spent drawing and presenting frames (the renderer's share of the loop).</summary>
    public long DrawTicks { get; private set; }

    /// <summary>Frames of which only the changed part was drawn (<see cref="SpritePass.ChangedSinceSubmitted"/>).</summary>
    public long PartialFrames { get; private set; }

    /// <summary>Frames whose picture was the one on screen already, so nothing was drawn.</summary>
    public long FramesRepeated { get; private set; }

    // Frames of nothing or little changing before the frame rate halves: half a second; and
    // before it falls to a third: some two seconds more (a pulsing title over a paused ride).
    private const int RestAfterFrames = 30;
    private const int DeepRestAfterFrames = 90;
    private int _restFrames;

    // A redraw at least this often, in frames, restores the picture should the window system
    // have lost it (an uncovered window) without telling.
    private const int RedrawEvery = 30;

    // Waits out the rest of the frame's time at the frame cap (sleeping: raylib's own wait
    // spins through its last part) and measures the frame's step.
    private void EndFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (_framePeriod > 0)
        {
            // At rest (nothing or only a small part changing for a while) a frame lasts two
            // periods, and later three: the engine still ticks every period of game time, two
            // or three a frame, so the game runs as before in fewer frames. A key or a move
            // ends the rest.
            if (KeyOrPadPressed || MouseMovedOverWindow) _restFrames = 0;
            long period = _restFrames >= DeepRestAfterFrames ? 3 * _framePeriod : _restFrames >= RestAfterFrames ? 2 * _framePeriod : _framePeriod;
            _nextFrame = _nextFrame == 0 ? now + period : _nextFrame + period;
            // Late by more than a frame: start the rhythm again instead of rushing to catch up.
            if (now - _nextFrame > period) _nextFrame = now;
            long wait = _nextFrame - now;
            if (wait > 0) Thread.Sleep(TimeSpan.FromTicks(wait * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
            now = Stopwatch.GetTimestamp();
        }
        FrameTime = _frameEnd == 0 ? 0f : (float)((now - _frameEnd) / (double)Stopwatch.Frequency);
        _frameEnd = now;
    }

    private static bool ColorsEqual(Raylib_cs.Color a, Raylib_cs.Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    /// <summary>Frames put on screen so far.</summary>
    public long FramesPresented { get; private set; }

    // bench/figures.sh takes the start-up time from this line, whatever screen comes first:
    // the wall-clock instant is compared with the moment the script started the process.
    private static void LogFirstFrame()
    {
        using var self = Process.GetCurrentProcess();
        var now = DateTimeOffset.UtcNow;
        double sinceProcess = (now - self.StartTime.ToUniversalTime()).TotalMilliseconds;
        Log.Info(FormattableString.Invariant(
            $"First frame presented at unix {now.ToUnixTimeMilliseconds() / 1000.0:F3} ({sinceProcess:F0} ms after the process started)"));
    }

    // raylib's AutomationEventType.INPUT_KEY_DOWN.
    private const uint AutomationKeyDown = 2;

    /// <summary>
    /// raylib writes its own screenshotNNN.png into the working folder when F12 goes down
    /// between two frames, and has no switch to turn that off. Marking F12 as held just before
    /// the frame ends means raylib never sees it go down; the press still reaches the
    /// pressed-keys queue, which <see cref="DesktopInput"/> reads.
    /// </summary>
    private static unsafe void HideF12FromRaylib()
    {
        var held = new AutomationEvent { Type = AutomationKeyDown };
        held.Params[0] = (int)KeyboardKey.F12;
        Raylib.PlayAutomationEvent(held);
    }

    private readonly List<KeyboardKey> _pressedKeys = new();

    /// <summary>
    /// Every key that went down since the poll before, in order, even one already up again (raylib's
    /// key state misses a tap shorter than a frame; its queue does not).
    /// </summary>
    public IReadOnlyList<KeyboardKey> PressedKeys => _pressedKeys;

    /// <summary>Fills <paramref name="pressed"/> from raylib's pressed-keys queue, which nothing else reads.</summary>
    private static void DrainPressedKeys(List<KeyboardKey> pressed)
    {
        pressed.Clear();
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            pressed.Add((KeyboardKey)key);
    }

    /// <summary>
    /// Saves the picture of the last rendered scene as a PNG at the game screen's scale: the
    /// largest rectangle of the camera's aspect inside <see cref="GameWidth"/> ×
    /// <see cref="GameHeight"/> pixels, without the window's bars and whatever the window's
    /// size; false (and a log line) when it cannot be written.
    /// </summary>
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
        // The screenshot's quads become the last submitted, which the window's frame was not drawn from.
        _frameHolds = false;
        // Drawn the way the window's frames are, so the screenshot is what the window shows.
        var cam = _lastEngine?.MainCamera;
        var box = LetterboxFor(GameWidth, GameHeight, cam);
        int width = Math.Max(1, (int)MathF.Round(box.PictureWidth)), height = Math.Max(1, (int)MathF.Round(box.PictureHeight));
        bool topDown = _offscreen && _shot.Begin(width, height);
        if (!topDown)
        {
            if (_shotTarget.Id != 0 && (_shotTarget.Texture.Width != width || _shotTarget.Texture.Height != height))
            {
                Raylib.UnloadRenderTexture(_shotTarget);
                _shotTarget = default;
            }
            if (_shotTarget.Id == 0) _shotTarget = Raylib.LoadRenderTexture(width, height);
            Raylib.BeginTextureMode(_shotTarget);
        }
        if (cam != null && _lastEngine != null)
        {
            Raylib.ClearBackground(ToRaylib(cam.backgroundColor));
            // The ride as simulated, not drawn a step behind: a screenshot at a ride's outcome
            // shows where the report says the bike ended.
            _sprites.Draw(_lastEngine, WorldView.From(cam, width, height), width, height, topDown: topDown);
        }
        else
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        }
        Raylib.EndTextureMode();

        var image = Raylib.LoadImageFromTexture(topDown ? _shot.Texture : _shotTarget.Texture);
        // raylib's render textures are stored bottom row first.
        if (!topDown) Raylib.ImageFlipVertical(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var pixels = new byte[image.Width * image.Height * 4];
        unsafe
        {
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
        }
        var shot = new Kelvane.Platform.Texture(image.Width, image.Height, pixels, "screenshot");
        Raylib.UnloadImage(image);
        // Our own encoder and a temporary name: the window library's export writes in place
        // and reports a half-written file on a full disk as saved.
        var png = PngCodec.Encode(shot);
        if (png == null)
        {
            Log.Error($"Screenshot not saved: {path}: the picture could not be encoded");
            return false;
        }
        if (!AtomicFile.TryWrite(path, png, out var error))
        {
            Log.Error($"Screenshot not saved: {path}: {error}");
            return false;
        }
        Log.Info($"Screenshot saved: {path}");
        return true;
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
        long allocatedBefore = 0;
        for (int i = 0; i < frames && !QuitRequested; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Frame(engine);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (i == 0)
            {
                firstFrameMs = ms;
                allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            }
            else stats.Add(ms);
        }
        stats.AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        return stats;
    }

    private void Frame(Engine engine)
    {
        float dt = Math.Clamp(FrameTime, 0f, MaxFrameTime);
        PollInput();
        engine.Tick(dt);
        // A scene without the game's pages: the window's own two keys, as the engine saw them this frame.
        if (Input.GetKeyDown(KeyCode.F11)) ToggleFullscreen();
        Render(engine);
        if (Input.GetKeyDown(KeyCode.F12)) SaveScreenshotInFolder();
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
        Log.Info($"Frames: {FramesPresented} drawn ({PartialFrames} of them in part), {FramesRepeated} left as they were");
        _sprites.Dispose();
        if (ReferenceEquals(AudioSystem.Backend, _audio)) AudioSystem.Backend = null;
        _audio.Dispose();
        if (_shotTarget.Id != 0) Raylib.UnloadRenderTexture(_shotTarget);
        _frame.Dispose();
        _shot.Dispose();
        _buttons?.Dispose();
        Raylib.CloseWindow();
    }
}
