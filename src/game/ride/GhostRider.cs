using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Game.Ride;

/// <summary>The controls of one frame of a recorded run, as a ghost replays them.</summary>
public readonly record struct GhostControls(bool Gas, bool Reverse, bool LeanBack, bool LeanForward);

/// <summary>
/// Rides the best run of the level being played as a <see cref="GhostBike"/> beside the
/// player, in step with the level time, and keeps the difference to it for the head-up
/// display (<see cref="ProgressTrace.Difference"/>). The ghost's frame k uses the run's
/// frame k: frames count from the first engine frame after the page started its level, and
/// only frames in which the page rides count, as a replay's do. Every frame in which the
/// page's loop ran its physics, the ghost runs the same number of steps, so a run ridden
/// again with its own ghost is matched position for position.
/// It <see cref="Follow"/>s the stage: a ride's start makes its page the one ridden beside,
/// leaving the page (or a ride that ends so) takes the ghost away; after a finish or a crash
/// the ghost stays where it stopped until the page goes.
/// Create it after the stage and before any play page: <see cref="Update"/> must see the
/// page's state before the page's frame, and <see cref="LateUpdate"/> after it.
/// </summary>
public sealed class GhostRider : StageFollower
{
    private MainPage? _page;
    private bool _tried;
    private int _frames;
    private int _stateBefore = -1;
    private Func<int, GhostControls>? _controls;
    private readonly ProgressTrace _rider = new();
    private readonly ProgressTrace _ghost = new();

    protected override void OnRideStarted(MainPage page)
    {
        Drop();
        _page = page;
        _tried = false;
        _frames = 0;
    }

    protected override void OnRideEnded(MainPage page, RideOutcome outcome)
    {
        if (outcome == RideOutcome.Left) OnPageLeft(page);
    }

    protected override void OnPageLeft(PageInterface page)
    {
        if (!ReferenceEquals(page, _page)) return;
        Drop();
        _page = null;
    }

    /// <summary>The controls of the best run of a level by frame, or null when it has none.</summary>
    public Func<int, Func<int, GhostControls>?> RunOf { get; set; } = _ => null;

    /// <summary>Whether a ghost rides along (the settings' switch and the G key); turning it off removes the ghost at once.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!value) Drop();
            // Switched back on mid-ride, it waits for the next ride: it would start late.
        }
    }

    private bool _enabled = true;

    /// <summary>How opaque the ghost is drawn.</summary>
    public float Alpha = 0.4f;

    /// <summary>The play page the ghost rides on, or null.</summary>
    public MainPage? Page => _page;

    /// <summary>The ghost of the current ride, or null.</summary>
    public GhostBike? Bike { get; private set; }

    /// <summary>Seconds to the ghost, negative ahead, positive behind; null without a ghost.</summary>
    public float? Difference { get; private set; }

    /// <summary>The difference as the head-up display shows it ("-1.2", "+0.8"), or null.</summary>
    public string? Readout => Difference is float d ? ProgressTrace.Format(d) : null;

    protected override void Update()
    {
        var page = _page;
        if (page == null || page.deleted)
        {
            _stateBefore = -1;
            return;
        }
        _stateBefore = page.gameState;
        if (page.gameState != 0) return;
        if (!_tried && _enabled && page.bikeSync != null)
        {
            _tried = true;
            _controls = RunOf(page.level);
            if (_controls != null)
            {
                try
                {
                    Bike = new GhostBike(page, Alpha);
                    Log.Info($"ghost: level {page.level}'s best run rides along");
                }
                catch (InvalidOperationException e)
                {
                    Log.Warn($"GhostRider: no ghost for level {page.level}: {e.Message}");
                }
            }
        }
        _frames++;
    }

    protected override void LateUpdate()
    {
        var page = _page;
        var bike = Bike;
        if (page == null || bike == null || page.deleted || _controls == null || page.engine == null) return;
        // The page's loop ran its physics this frame: it was riding, and its clock moved now.
        if (_stateBefore != 0 || page.lastTimer != Time.time) return;
        var c = _controls(_frames - 1);
        bike.Step(page.engine.LastSteps, c.Gas, c.Reverse, c.LeanBack, c.LeanForward);
        float now = page.levelTimeCounter;
        _rider.Add(now, page.bikeSync!.pBody!.pos.x + page.mc_level_!.mc_bike.x);
        _ghost.Add(now, bike.BodyX);
        Difference = ProgressTrace.Difference(_rider, _ghost, now);
    }

    private void Drop()
    {
        Bike?.Dispose();
        Bike = null;
        Difference = null;
        _controls = null;
        _rider.Clear();
        _ghost.Clear();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Drop();
    }
}
