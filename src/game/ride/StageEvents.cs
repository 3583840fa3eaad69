using Kelvane.Game.Ride;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Game.Ride;

/// <summary>
/// What happens on the stage's pages, told to whoever follows the stage instead of each
/// looking up the current page every frame. The page manager raises <see cref="PageShown"/>
/// once a page's <c>OnShow</c> has run and <see cref="PageLeft"/> when a change away from a
/// page starts (the page still slides out and is disposed after). The play page raises, per
/// level it starts: <see cref="RideStarted"/> once; then at most one of <see cref="Crashed"/>
/// (with the cause) and <see cref="Won"/> (with the whole seconds saved); then
/// <see cref="RideEnded"/> exactly once with the outcome (a page left or disposed while
/// riding or paused ends its ride as <see cref="RideOutcome.Left"/>).
/// Listeners run at once, inside the frame that raised the event (a ride's end inside the
/// play page's loop): one that draws or changes the scene does it in its own next update. A
/// listener that throws is logged and the others still hear the event.
/// </summary>
public sealed class StageEvents
{
    public event Action<PageInterface>? PageShown;

    public event Action<PageInterface>? PageLeft;

    public event Action<MainPage>? RideStarted;

    public event Action<MainPage, CrashCause>? Crashed;

    public event Action<MainPage, int>? Won;

    public event Action<MainPage, RideOutcome>? RideEnded;

    internal void RaisePageShown(PageInterface page) => Raise(PageShown, nameof(PageShown), h => h(page));

    internal void RaisePageLeft(PageInterface page) => Raise(PageLeft, nameof(PageLeft), h => h(page));

    internal void RaiseRideStarted(MainPage page) => Raise(RideStarted, nameof(RideStarted), h => h(page));

    internal void RaiseCrashed(MainPage page, CrashCause cause) => Raise(Crashed, nameof(Crashed), h => h(page, cause));

    internal void RaiseWon(MainPage page, int time) => Raise(Won, nameof(Won), h => h(page, time));

    internal void RaiseRideEnded(MainPage page, RideOutcome outcome) => Raise(RideEnded, nameof(RideEnded), h => h(page, outcome));

    private static void Raise<T>(T? listeners, string name, Action<T> call) where T : Delegate =>
        Listeners.CallEach(listeners, "StageEvents." + name, call);
}
