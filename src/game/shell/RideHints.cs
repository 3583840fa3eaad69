using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>
/// Teaches a new player while riding: on the very first ride a strip names the controls
/// until the first input, and on the first <see cref="FirstRides"/> rides of a level each of
/// its hints shows once, when the bike's furthest point reaches the hint's x. Watched best
/// runs get neither. What shows and hides goes through <see cref="Show"/> and
/// <see cref="Hide"/> (the scene puts them on the game's notice); rides are counted through
/// <see cref="RidesOf"/> and <see cref="CountRide"/>, so the player's progress store keeps them.
/// Lifecycle: created once with the scene and <see cref="Follow"/>ing its stage; a ride's start
/// decides what it gets, <see cref="LateUpdate"/> shows it, the ride's end or leaving the page
/// stops it.
/// </summary>
public sealed class RideHints : StageFollower
{
    /// <summary>Rides of a level that show its hints: a beginner's tries, and the win most make within them.</summary>
    public const int FirstRides = 3;

    public const float HintSeconds = 3.5f;

    /// <summary>The strip stays until the first input, however long that takes.</summary>
    public const float StripSeconds = 3600f;

    public const string StartStrip = "Hold UP to ride · LEFT/RIGHT to lean · P to pause";

    /// <summary>Switched off by the settings' <c>hints = off</c>: no hints and no strip.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The hints of a level number, in the order of their x.</summary>
    public Func<int, IReadOnlyList<LevelHint>> HintsOf { get; set; } = _ => [];

    /// <summary>Rides of a level started before (level 0: of every level together).</summary>
    public Func<int, int> RidesOf { get; set; } = _ => 0;

    /// <summary>Notes one more ride of a level.</summary>
    public Action<int>? CountRide { get; set; }

    /// <summary>Puts a text up for so many seconds.</summary>
    public Action<string, float>? Show { get; set; }

    /// <summary>Takes a text down if it still shows.</summary>
    public Action<string>? Hide { get; set; }

    /// <summary>Whether the player touches a control this frame.</summary>
    public Func<bool> AnyInput { get; set; } = () => RunRecorder.Current() != RideControls.None;

    /// <summary>Every text shown so far, in order, for tests and the log.</summary>
    public List<string> Shown { get; } = new();

    private MainPage? _page;
    private IReadOnlyList<LevelHint> _hints = [];
    private int _next;
    private bool _strip, _stripUp;

    /// <summary>The ride whose hints show, or null.</summary>
    public MainPage? FollowedPage => _page;

    /// <summary>Whether the strip still waits for the first input.</summary>
    public bool StripShowing => _stripUp;

    protected override void OnRideStarted(MainPage page)
    {
        StopStrip();
        _page = null;
        _hints = [];
        _next = 0;
        if (FollowedStage?.RunWatch is { Active: true }) return;
        bool veryFirst = RidesOf(0) == 0;
        int before = RidesOf(page.level);
        CountRide?.Invoke(page.level);
        if (!Enabled) return;
        _page = page;
        _strip = veryFirst;
        if (before < FirstRides) _hints = HintsOf(page.level);
    }

    protected override void OnRideEnded(MainPage page, RideOutcome outcome)
    {
        if (!ReferenceEquals(page, _page)) return;
        StopStrip();
        _page = null;
    }

    protected override void OnPageLeft(PageInterface page)
    {
        if (!ReferenceEquals(page, _page)) return;
        StopStrip();
        _page = null;
    }

    protected override void LateUpdate()
    {
        var page = _page;
        if (page == null || page.deleted) return;
        if (_strip)
        {
            // Put up here rather than at the ride's start: the notice of a page still sliding in would go with the slide.
            _strip = false;
            _stripUp = true;
            Put(StartStrip, StripSeconds);
        }
        else if (_stripUp && (AnyInput() || page.gameState == 4))
        {
            StopStrip();
        }
        if (page.gameState != 0) return;
        LevelHint? due = null;
        while (_next < _hints.Count && page.FurthestX >= _hints[_next].X) due = _hints[_next++];
        if (due == null) return;
        // A hint takes the strip's place: the player has ridden by then.
        _stripUp = false;
        Put(due.Text, HintSeconds);
    }

    private void Put(string text, float seconds)
    {
        Shown.Add(text);
        Log.Info($"hint: {text}");
        Show?.Invoke(text, seconds);
    }

    private void StopStrip()
    {
        _strip = false;
        if (!_stripUp) return;
        _stripUp = false;
        Hide?.Invoke(StartStrip);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopStrip();
    }
}
