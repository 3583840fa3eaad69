using Kelvane.Core.Events;
using Kelvane.Platform;

namespace Kelvane.Core.Display;

/// <summary>
/// The framework's push button: an interactive node whose optional sprite-sheet look shows up,
/// down and over frames, which dims while pressed, raises the mouse events and, after each
/// release, ignores the pointer for a fixed number of "enterframe" events so one tap cannot
/// act twice. Lifecycle: first frame (wait length fixed, look initialised) → idle ⇄ pressed →
/// waiting (collider off) → idle … → <see cref="Dispose"/>.
/// </summary>
public class SimpleButton : InteractiveObject
{
    public enum ButtonType
    {
        none = 0,
        simple = 1,
    }

    public static int _button_upframe = 1;
    public static int _button_downframe = 2;
    public static int _button_overframe = 3;

    protected ButtonType _buttontype = ButtonType.none;

    /// <summary>The look, set by the template; driven only when it is a <see cref="MovieClip"/>.</summary>
    public DisplayObject? _button_display;

    public int _button_movie_col = 1;
    public float _button_downalpha = 0.95f;
    public bool _button_needwait = true;
    public float _button_waittime = 0.4f;
    protected int _button_waittotalframes;
    protected int _button_waitcurrentframe;

    private EventHandlerFunction? _waitHandler;

    private EventHandlerFunction WaitHandler => _waitHandler ??= ButtonWaitFrameHandle;

    public ButtonType buttontype
    {
        get => _buttontype;
        set => _buttontype = value;
    }

    /// <summary>Wait length in "enterframe" events, fixed on the first frame.</summary>
    public int WaitTotalFrames => _button_waittotalframes;

    protected override void Start()
    {
        _button_waittotalframes = (int)(_button_waittime * framerate);
        if (_button_display is MovieClip clip)
        {
            buttontype = ButtonType.simple;
            clip.init(1, _button_movie_col, false, false, null);
        }
    }

    private MovieClip? Look => _buttontype == ButtonType.simple ? _button_display as MovieClip : null;

    protected override void OnPress()
    {
        var look = Look;
        if (look != null && look.totalFrames > 1) look.gotoAndStop(_button_downframe);
        if (_button_downalpha != 1f)
        {
            display_mc_alpha = _button_downalpha;
            alphaTo(sceneObject, _button_downalpha);
        }
        base.OnPress();
    }

    protected override void OnDrag()
    {
        var look = Look;
        if (look != null && look.totalFrames > 2) look.gotoAndStop(_button_overframe);
        base.OnDrag();
    }

    protected override void OnRelease()
    {
        Look?.gotoAndStop(_button_upframe);
        if (display_mc_alpha != 1f)
        {
            display_mc_alpha = 1f;
            alphaTo(sceneObject, 1f);
        }
        if (_button_needwait)
        {
            // Disabled before "mouseup" runs, so a handler sees the button already dead.
            colliderEnable = false;
            interactive_mouseEnabled = false;
            _button_waitcurrentframe = 0;
            addEventListener(Event.ENTER_FRAME, WaitHandler);
        }
        dispatchEvent(MouseEvent.MOUSE_UP);
    }

    /// <summary>Counts one "enterframe" event of the wait; at its end the button takes the pointer again.</summary>
    public void ButtonWaitFrameHandle()
    {
        _button_waitcurrentframe++;
        if (_button_waitcurrentframe < _button_waittotalframes) return;
        removeEventListener(Event.ENTER_FRAME, WaitHandler);
        colliderEnable = true;
        interactive_mouseEnabled = true;
    }

    public override void Dispose() => SimpleButtonDispose();

    internal void SimpleButtonDispose()
    {
        if (display_mc_deleted) return;
        if (_button_display != null)
        {
            _button_display.DisplayObjectDispose();
            _button_display = null;
        }
        removeEventListener(Event.ENTER_FRAME, WaitHandler);
        InteractiveDispose();
    }
}
