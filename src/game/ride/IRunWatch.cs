namespace Kelvane.Game.Ride;

/// <summary>
/// Plays a level's best run back (the program's watcher): the pages ask it whether a level
/// has a run to show, so they offer their watch buttons only then, and hand it the watch.
/// </summary>
public interface IRunWatch
{
    /// <summary>True when level <paramref name="level"/> has a best run to watch.</summary>
    bool HasBestRun(int level);

    /// <summary>Starts watching level <paramref name="level"/>'s best run from page <paramref name="fromPage"/>; false when it cannot.</summary>
    bool Watch(int level, int fromPage);

    /// <summary>True while a watched run is on its way or on show.</summary>
    bool Active { get; }

    /// <summary>Leaves the watched run for the page it was started from (Esc).</summary>
    void Leave();
}
