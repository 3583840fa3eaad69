using Kelvane.Game.Formats;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Game.Ride;

/// <summary>
/// Keeps the controls of every engine frame of the play page being ridden and, when a ride
/// finishes, hands the run over as a <see cref="Replay"/> with its level, frame time, whole
/// seconds and final state hash. It reads the controls the physics reads (the arrow keys or
/// the on-screen buttons' flags), so a ridden run plays back exactly.
///
/// Create it after the stage and before any play page: its <see cref="Update"/> then runs
/// ahead of the page's in every frame and sees each frame's controls before a finish clears
/// the flags. A ride is kept only when it can be played back frame for frame: one frame time
/// throughout (the window ticks in fixed steps) and no pause (a paused engine catches up
/// in one capped step, which no replay holds).
/// Lifecycle: <see cref="Follow"/> the stage → a ride's start → <see cref="Update"/> every
/// frame of it → its end: <see cref="Finished"/> once for a finished ride.
/// </summary>
public sealed class RunRecorder : StageFollower
{
    private MainPage? _page;
    private Replay? _run;
    private bool _recording;
    private bool _unusable;

    protected override void OnRideStarted(MainPage page)
    {
        _page = page;
        _run = null;
        _recording = false;
        _unusable = false;
    }

    // The winning frame's controls are in already: this frame's Update ran before the page's loop.
    protected override void OnRideEnded(MainPage page, RideOutcome outcome)
    {
        if (!ReferenceEquals(page, _page)) return;
        _page = null;
        if (_recording) End(page, won: outcome == RideOutcome.Won);
    }

    /// <summary>Raised once for every finished ride that can be played back.</summary>
    public event Action<Replay>? Finished;

    /// <summary>The last finished run handed over, or null.</summary>
    public Replay? LastRun { get; private set; }

    /// <summary>Why the last finished ride was not kept (a pause, changing frame times), or null.</summary>
    public string? LastSkipped { get; private set; }

    /// <summary>The four controls as the physics and the play loop read them this frame.</summary>
    public static RideControls Current()
    {
        var c = RideControls.None;
        if (Input.GetKey(KeyCode.UpArrow) || PlayerButtom.moveForward) c |= RideControls.Gas;
        if (Input.GetKey(KeyCode.DownArrow) || PlayerButtom.moveBack) c |= RideControls.Reverse;
        if (Input.GetKey(KeyCode.LeftArrow) || PlayerButtom.gravityback) c |= RideControls.LeanBack;
        if (Input.GetKey(KeyCode.RightArrow) || PlayerButtom.gravityforward) c |= RideControls.LeanForward;
        return c;
    }

    protected override void Update()
    {
        var page = _page;
        if (page == null || page.deleted) return;

        if (!_recording)
        {
            // The frame that showed the page is not a frame of the ride: the level's clock
            // starts at its end (lastTimer), and the ride's first frame is the next one.
            if (page.gameState != 0 || Time.time == page.lastTimer) return;
            _recording = true;
            _run = new Replay { Level = page.level, Dt = Time.deltaTime };
        }

        if (page.gameState == 0)
        {
            if (Time.deltaTime != _run!.Dt) _unusable = true;
            _run.Add(1, Current());
        }
        else if (page.gameState == 4)
        {
            _unusable = true;
        }
    }

    private void End(MainPage page, bool won)
    {
        var run = _run!;
        _recording = false;
        _run = null;
        if (!won) return;
        if (_unusable)
        {
            LastSkipped = "the ride was paused or its frame times changed";
            Log.Info($"RunRecorder: level {run.Level} finished in {page.ResultTime} s but is not kept: {LastSkipped}");
            return;
        }
        run.Time = page.ResultTime;
        run.Hash = page.engine?.StateHash();
        LastRun = run;
        LastSkipped = null;
        Listeners.CallEach(Finished, "RunRecorder.Finished", h => h(run));
    }
}
