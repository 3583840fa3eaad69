using Kelvane.Game.Formats;
using Kelvane.Platform;

namespace Kelvane.Game.Ride;

/// <summary>
/// Plays recorded controls into a ride: before each engine frame it holds, as the arrow keys,
/// the controls of the ride's next frame while the play page rides, and none otherwise. The
/// ride's frame 0 is the first engine frame after the page started its level; frames in which
/// the page does not ride (paused, ended) do not count. A new play page starts the run again.
/// The window and the headless ride both drive their rides with it, so the play loop's one
/// sample of the controls sees the same keys either way.
/// The play page runs its loop on every second frame, pause or not; after a pause of an odd
/// number of frames the run waits one frame (holding the controls due next), so the loop
/// meets the recorded frames in the same rhythm as a ride without the pause.
/// </summary>
public sealed class ReplayDriver
{
    private readonly Func<int, RideControls> _controlsAt;
    private MainPage? _page;
    private int _pageFrames;

    public ReplayDriver(Func<int, RideControls> controlsAt) => _controlsAt = controlsAt;

    public ReplayDriver(Replay replay)
    {
        var controls = replay.Expand();
        _controlsAt = frame => frame < controls.Length ? controls[frame] : RideControls.None;
    }

    /// <summary>Frames held so far of the last play page's ride (kept once another page shows).</summary>
    public int RideFrames { get; private set; }

    /// <summary>Call once before each engine frame with the page on show (or none).</summary>
    public void BeforeFrame(MainPage? page)
    {
        if (page != null && !ReferenceEquals(page, _page))
        {
            _page = page;
            RideFrames = 0;
            _pageFrames = 0;
        }
        if (page != null && !page.deleted && page.gameState == 0)
        {
            Hold(_controlsAt(RideFrames));
            if (((_pageFrames - RideFrames) & 1) == 0) RideFrames++;
        }
        else
        {
            Hold(RideControls.None);
        }
        if (page is { gameState: >= 0 }) _pageFrames++;
    }

    /// <summary>Holds exactly the given controls as the four arrow keys.</summary>
    public static void Hold(RideControls c)
    {
        Input.InjectKey(KeyCode.UpArrow, (c & RideControls.Gas) != 0);
        Input.InjectKey(KeyCode.DownArrow, (c & RideControls.Reverse) != 0);
        Input.InjectKey(KeyCode.LeftArrow, (c & RideControls.LeanBack) != 0);
        Input.InjectKey(KeyCode.RightArrow, (c & RideControls.LeanForward) != 0);
    }
}
