using Kelvane.Core.Display;
using Kelvane.Game.Ride;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Game.Ride;

/// <summary>
/// A component that follows a stage's events (<see cref="StageEvents"/>) instead of looking up
/// its pages: <see cref="Follow"/> hears one stage from then on (a second call changes stage),
/// and the handlers a part overrides take note of what happened. Destroying the component lets
/// the stage go.
/// </summary>
public abstract class StageFollower : Component
{
    private Stage? _stage;

    /// <summary>The stage followed, or null.</summary>
    protected Stage? FollowedStage => _stage;

    public void Follow(Stage stage)
    {
        Unfollow();
        _stage = stage;
        var e = stage.Events;
        e.PageShown += OnPageShown;
        e.PageLeft += OnPageLeft;
        e.RideStarted += OnRideStarted;
        e.Crashed += OnCrashed;
        e.Won += OnWon;
        e.RideEnded += OnRideEnded;
    }

    private void Unfollow()
    {
        if (_stage == null) return;
        var e = _stage.Events;
        e.PageShown -= OnPageShown;
        e.PageLeft -= OnPageLeft;
        e.RideStarted -= OnRideStarted;
        e.Crashed -= OnCrashed;
        e.Won -= OnWon;
        e.RideEnded -= OnRideEnded;
        _stage = null;
    }

    protected virtual void OnPageShown(PageInterface page) { }

    protected virtual void OnPageLeft(PageInterface page) { }

    protected virtual void OnRideStarted(MainPage page) { }

    protected virtual void OnCrashed(MainPage page, CrashCause cause) { }

    protected virtual void OnWon(MainPage page, int time) { }

    protected virtual void OnRideEnded(MainPage page, RideOutcome outcome) { }

    protected override void OnDestroy() => Unfollow();
}
