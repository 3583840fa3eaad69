using System.Numerics;
using System.Text.Json;
using Kelvane.Content;
using Kelvane.Content.Scene;
using Kelvane.Core.Display;
using Kelvane.Game;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Game.Shell;
using Kelvane.Platform;
using Raylib_cs;

namespace Kelvane.Desktop;

/// <summary>
/// Plays a <see cref="SessionScript"/> in the window, one step after the other, feeding keys
/// and taps through the engine's input as the window's own input does. <see cref="BeforeTick"/>
/// runs before each engine frame, <see cref="AfterRender"/> after the picture is drawn (for
/// screenshots). A step that never comes true (a page that does not come in time, a popup
/// that does not open, a ride that does not start or end) ends the session with a failure
/// line, and the program with a non-zero exit code.
/// </summary>
public sealed class SessionPlayer
{
    private readonly SessionScript _script;
    private readonly ShellScene _shell;
    private readonly RaylibBackend _backend;
    private int _index;
    private float _elapsed;
    private int _phase;
    private ReplayDriver? _driver;
    private MainPage? _ridePage;
    private readonly HashSet<KeyCode> _held = new();
    private float _driverSeconds;

    public SessionPlayer(SessionScript script, ShellScene shell, RaylibBackend backend)
    {
        _script = script;
        _shell = shell;
        _backend = backend;
    }

    /// <summary>The player's key bindings: a keyboard key a step names gives what they bind it to.</summary>
    public KeyBindings Keys { get; init; } = KeyBindings.Default;

    public bool Finished { get; private set; }

    /// <summary>Why the session failed (the step's file and line and what did not happen), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Files a step could not write.</summary>
    public bool WriteFailed { get; private set; }

    private string Where(SessionScript.Step s) => $"{_script.File}:{s.Line}";

    public void BeforeTick(float dt)
    {
        // Steps that finish at once chain within the frame; waiting steps return.
        for (int guard = 0; guard < 64 && !Finished; guard++)
        {
            if (_index >= _script.Steps.Count)
            {
                Finished = true;
                return;
            }
            if (!Run(_script.Steps[_index], dt)) return;
            _index++;
            _elapsed = 0;
            _phase = 0;
        }
    }

    private bool Run(SessionScript.Step s, float dt)
    {
        switch (s.Verb)
        {
            case "wait":
                _elapsed += dt;
                return _elapsed >= SessionScript.Seconds(s.Args[0], Where(s));
            case "page":
                if (ShownPage() is PageInterface p && IsA(p, s.Args[0])) return true;
                _elapsed += dt;
                float limit = s.Args.Length > 1 ? SessionScript.Seconds(s.Args[1], Where(s)) : 30f;
                if (_elapsed > limit) Fail($"{Where(s)}: page {s.Args[0]} not shown after {limit} s (shown: {ShownPage()?.GetType().Name ?? "none"})");
                return false;
            case "key":
                var key = SessionScript.KeyNames[s.Args[0]];
                if (_phase++ == 0)
                {
                    Input.InjectKey(key, true);
                    return false;
                }
                Input.InjectKey(key, false);
                return true;
            case "text":
                Input.InjectText(s.Args[0]);
                return true;
            case "type":
                var typed = KeyBindings.KeyNamed(s.Args[0])!.Value;
                if (_phase++ == 0)
                {
                    Input.InjectKeyName(KeyBindings.NameOf(typed));
                    foreach (var c in Keys.CodesOf(typed)) Input.InjectKey(c, true);
                    return false;
                }
                foreach (var c in Keys.CodesOf(typed)) Input.InjectKey(c, false);
                return true;
            case "hold":
                foreach (var k in s.Args)
                {
                    // The game's own key names hold that key; another keyboard key holds what it is bound to now.
                    var codes = SessionScript.KeyNames.TryGetValue(k, out var named) ? [named] : Keys.CodesOf(KeyBindings.KeyNamed(k)!.Value);
                    foreach (var code in codes)
                    {
                        _held.Add(code);
                        Input.InjectKey(code, true);
                    }
                }
                return true;
            case "release":
                foreach (var k in _held) Input.InjectKey(k, false);
                _held.Clear();
                return true;
            case "drag":
                // Pressed at the first point, moved frame by frame to the second over the seconds given, let go there.
                float x0 = SessionScript.Number(s.Args[0], Where(s), 0, 10000), y0 = SessionScript.Number(s.Args[1], Where(s), 0, 10000);
                float x1 = SessionScript.Number(s.Args[2], Where(s), 0, 10000), y1 = SessionScript.Number(s.Args[3], Where(s), 0, 10000);
                float span = SessionScript.Seconds(s.Args[4], Where(s));
                if (_phase++ == 0)
                {
                    var from = ScreenPoint(x0, y0);
                    Input.InjectPointerDown(from.X, from.Y);
                    return false;
                }
                _elapsed += dt;
                float along = span <= 0 ? 1f : Math.Clamp(_elapsed / span, 0f, 1f);
                var now = ScreenPoint(x0 + (x1 - x0) * along, y0 + (y1 - y0) * along);
                if (along < 1f)
                {
                    Input.InjectPointerMove(now.X, now.Y);
                    return false;
                }
                Input.InjectPointerUp(now.X, now.Y);
                return true;
            case "tap":
                var at = ScreenPoint(SessionScript.Number(s.Args[0], Where(s), 0, 10000), SessionScript.Number(s.Args[1], Where(s), 0, 10000));
                if (_phase++ == 0)
                {
                    Input.InjectPointerDown(at.X, at.Y);
                    return false;
                }
                Input.InjectPointerUp(at.X, at.Y);
                return true;
            case "ride":
                return Ride(s, dt);
            case "resize":
                if (_phase++ == 0)
                {
                    Raylib.SetWindowSize((int)SessionScript.Number(s.Args[0], Where(s), 160, 7680), (int)SessionScript.Number(s.Args[1], Where(s), 120, 4320));
                    return false;
                }
                // A few frames for the window system to hand over the new size.
                return _phase > 10;
            case "popup":
                return Popup(s, dt);
            case "quit":
                Finished = true;
                return true;
            default:
                // "shot" and "report" run after the picture is drawn.
                return false;
        }
    }

    /// <summary>
    /// Opens the popup on the page once one is shown; a popup that does not open (one is open
    /// already, or the page has none) fails the session, as does no page within the wait.
    /// </summary>
    private bool Popup(SessionScript.Step s, float dt)
    {
        var page = ShownPage();
        if (page == null)
        {
            _elapsed += dt;
            if (_elapsed > StepLimit) Fail($"{Where(s)}: popup {s.Args[0]} not opened: no page shown after {StepLimit} s");
            return false;
        }
        var popup = page.ShowPopup(s.Args[0] switch
        {
            "rate" => PageInterface.RateRows,
            "thanks" => PageInterface.ThanksRows,
            _ => PageInterface.TuijianRows,
        });
        if (popup == null) Fail($"{Where(s)}: popup {s.Args[0]} did not open on {page.GetType().Name}{(page.OpenPopup != null ? " (a popup is open already)" : "")}");
        return popup != null;
    }

    /// <summary>How long a step waits for what it needs (a page, a ride to start or to end) before the session fails.</summary>
    public const float StepLimit = 30f;

    /// <summary>
    /// The game's one replay routine holds the recorded controls while the play page rides;
    /// the step ends with the ride. A ride that does not start within <see cref="StepLimit"/>,
    /// or goes on <see cref="StepLimit"/> past the run's last frame, fails the session.
    /// </summary>
    private bool Ride(SessionScript.Step s, float dt)
    {
        if (_driver == null)
        {
            try
            {
                var run = Replay.Load(s.Args[0]);
                _driver = new ReplayDriver(run);
                _driverSeconds = run.TotalFrames * run.Dt;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FileFormatException)
            {
                Fail($"{Where(s)}: {e.Message}");
                return false;
            }
            _ridePage = null;
        }
        var page = ShownPage() as MainPage;
        if (_ridePage == null && page is { gameState: 0 }) _ridePage = page;
        if (_ridePage != null && (!ReferenceEquals(page, _ridePage) || _ridePage.gameState != 0))
        {
            ReplayDriver.Hold(RideControls.None);
            _driver = null;
            return true;
        }
        _elapsed += dt;
        float limit = _ridePage == null ? StepLimit : _driverSeconds + StepLimit;
        if (_elapsed > limit)
        {
            ReplayDriver.Hold(RideControls.None);
            _driver = null;
            Fail(_ridePage == null
                ? $"{Where(s)}: ride {s.Args[0]} never started: no play page riding after {StepLimit} s"
                : $"{Where(s)}: ride {s.Args[0]} did not end within {StepLimit} s of its last frame");
            return false;
        }
        _driver.BeforeFrame(page);
        return false;
    }

    public void AfterRender()
    {
        while (!Finished && _index < _script.Steps.Count)
        {
            var s = _script.Steps[_index];
            if (s.Verb == "shot")
            {
                if (!_backend.SaveScreenshot(s.Args[0])) WriteFailed = true;
            }
            else if (s.Verb == "report")
            {
                if (!WriteReport(s.Args[0])) WriteFailed = true;
            }
            else
            {
                return;
            }
            _index++;
            _elapsed = 0;
            _phase = 0;
        }
    }

    private void Fail(string why)
    {
        Failure = why;
        Finished = true;
    }

    /// <summary>The page's class or one it derives from is named <paramref name="name"/> (the desktop's play page is a MainPage).</summary>
    private static bool IsA(PageInterface page, string name)
    {
        for (var t = page.GetType(); t != null; t = t.BaseType)
            if (t.Name == name) return true;
        return false;
    }

    /// <summary>The page on show once no slide runs, else null.</summary>
    private PageInterface? ShownPage()
    {
        var m = _shell.Stage.PageManager;
        if (m == null || m.IsSliding) return null;
        var p = m.CurGameView;
        return p != null && !p.deleted && p.IsShown ? p : null;
    }

    /// <summary>A Flash point of the visible area as an engine screen pixel (origin bottom-left).</summary>
    private Vector2 ScreenPoint(float fx, float fy)
    {
        var w = DisplayObject.FlashToWorldPoint(fx, fy);
        var s = _shell.Camera.WorldToScreenPoint(new Vector3(w.X, w.Y, 0f));
        return new Vector2(s.X, s.Y);
    }

    private bool WriteReport(string path)
    {
        var report = PageReport.Of(_shell.Stage.PageManager?.CurGameView) with { Notice = _shell.Notice?.Text, Ghost = _shell.Extras?.Readout.Shown };
        try
        {
            AtomicFile.WriteText(path, JsonSerializer.Serialize(report, ReportJson.Default.PageReport));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{path}: {e.Message}");
            return false;
        }
    }
}
