using Kelvane.Core.Display;
using Kelvane.Core.Events;
using Kelvane.Platform;

namespace Kelvane.Game.Ride;

/// <summary>
/// The rider: seven clips ("stay", "toLeft", "fromLeft", "toRight", "fromRight", "left",
/// "right") and a lean state machine that runs on the rider's own frame event. "left" is
/// leaning back over the rear wheel, "right" forward over the bars. Lifecycle: created by the
/// body template → <see cref="Init"/> once the body is in place → frame events →
/// <see cref="stopAnim"/> / <see cref="startAnim"/> on pause, crash and win.
/// </summary>
public class CMan : MovieClips
{
    public bool stopFlag;
    public int state;
    public MainPage? Page;
    public int ANIM_FRAMES = 7;

    public static readonly string[] FrameNames = { "stay", "toLeft", "fromLeft", "toRight", "fromRight", "left", "right" };

    public void Init(MainPage? Page)
    {
        Init(true);
        this.Page = Page;
        stopFlag = false;
        state = 0;
        var clips = Clips;
        for (int i = 0; i < clips.Count && i <= 6; i++)
        {
            var clip = clips[i];
            var r = clip.sceneObject.GetComponent<Renderer>();
            if (r != null)
            {
                r.sortingLayerName = "GroundLayer";
                r.sortingOrder = 10;
            }
            if (i >= 1 && i <= 4 && clip is MovieClip movie)
            {
                movie.init(1, 7, false, false, new Dictionary<string, object?> { ["reverse"] = i == 2 || i == 4 });
                movie.addEventListener(MovieClip.MOVIE_COMPLETED, endMove);
            }
        }
        for (int i = 0; i < FrameNames.Length; i++) setFrameName(i + 1, FrameNames[i]);
        addEventListener(Event.ENTER_FRAME, EnterFrame);
    }

    public void EnterFrame()
    {
        if (stopFlag) return;
        var held = PlayerButtom.Held;
        if (held.LeanBack) toLeft();
        else if (held.LeanForward) toRight();
        else
        {
            fromRight();
            fromLeft();
        }
    }

    /// <summary>Lean back held.</summary>
    public void toLeft()
    {
        switch (state)
        {
            case 0: gotoAndStop("toLeft"); state = 1; break;
            case 3: reverseInto("toLeft"); state = 1; break;
            case 4: reverseInto("fromRight"); state = 6; break;
            case 5: gotoAndStop("fromRight"); state = 6; break;
        }
    }

    /// <summary>Lean forward held.</summary>
    public void toRight()
    {
        switch (state)
        {
            case 0: gotoAndStop("toRight"); state = 4; break;
            case 6: reverseInto("toRight"); state = 4; break;
            case 1: reverseInto("fromLeft"); state = 3; break;
            case 2: gotoAndStop("fromLeft"); state = 3; break;
        }
    }

    /// <summary>No lean held while leaning forward: return to upright.</summary>
    public void fromRight()
    {
        switch (state)
        {
            case 4: reverseInto("fromRight"); state = 6; break;
            case 5: gotoAndStop("fromRight"); state = 6; break;
        }
    }

    /// <summary>No lean held while leaning back: return to upright.</summary>
    public void fromLeft()
    {
        switch (state)
        {
            case 1: reverseInto("fromLeft"); state = 3; break;
            case 2: gotoAndStop("fromLeft"); state = 3; break;
        }
    }

    private void endMove()
    {
        switch (state)
        {
            case 1: gotoAndStop("left"); state = 2; break;
            case 3:
            case 6: gotoAndStop("stay"); state = 0; break;
            case 4: gotoAndStop("right"); state = 5; break;
        }
    }

    /// <summary>Shows the other transition and continues it from the pose the current one reached.</summary>
    private void reverseInto(string frameName)
    {
        int f = currentClip is MovieClip playing ? playing.currentFrame : 1;
        gotoAndStop(frameName);
        if (currentClip is MovieClip next) next.gotoAndPlay(ANIM_FRAMES - f + 1);
    }

    public void startAnim() => stopFlag = false;

    public void stopAnim() => stopFlag = true;

    public void stopMCAnim()
    {
        if (currentClip is MovieClip clip) clip.stop();
    }
}
