using Kelvane.Game;
using Kelvane.Platform;

namespace Kelvane.Content;

/// <summary>
/// Plays recorded controls into a ride: before each engine frame it holds, as the arrow keys,
/// the controls of the ride's next frame while the play page rides, and none otherwise. The
/// ride's frame 0 is the first engine frame after the page started its level; frames in which
/// the page does not ride (paused, ended) do not count. A new play page starts the run again.
/// The window and the headless ride both drive their rides with it, so the play loop's one
/// sample of the controls sees the same keys either way.
/// </summary>
public sealed class ReplayDriver
{
    private readonly Func<int, RideControls> _controlsAt;
    private MainPage? _page;

    public ReplayDriver(Func<int, RideControls> controlsAt) => _controlsAt = controlsAt;

    public ReplayDriver(Replay replay)
    {
        var controls = replay.Expand();
        _controlsAt = frame => frame < controls.Length ? controls[frame] : RideControls.None;
    }

    /// <summary>Frames of the current page's ride held so far.</summary>
    public int RideFrames { get; private set; }

    /// <summary>Call once before each engine frame with the page on show (or none).</summary>
    public void BeforeFrame(MainPage? page)
    {
        if (!ReferenceEquals(page, _page))
        {
            _page = page;
            RideFrames = 0;
        }
        if (page != null && !page.deleted && page.gameState == 0)
        {
            Hold(_controlsAt(RideFrames));
            RideFrames++;
        }
        else
        {
            Hold(RideControls.None);
        }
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
