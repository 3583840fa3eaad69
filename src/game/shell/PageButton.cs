using Kelvane.Core.Display;
using Kelvane.Core.Events;

namespace Kelvane.Game.Shell;

/// <summary>
/// A page's button and what it does, answered once, by a tap ("mouseup") or by a key
/// (<see cref="Press"/>). A key takes the tap's listener off first, so neither a second key nor
/// a later tap runs the action again while the page slides away. A page without the button's
/// node (a headless scene) still answers the key.
/// </summary>
public sealed class PageButton
{
    private readonly DisplayObject? _button;
    private readonly Action _action;
    private EventHandlerFunction? _listener;

    private PageButton(DisplayObject? button, Action action)
    {
        _button = button;
        _action = action;
        _listener = () => _action();
    }

    /// <summary>A button that answers from now on: its listener is on <paramref name="button"/>.</summary>
    public static PageButton Listen(DisplayObject? button, Action action)
    {
        var b = new PageButton(button, action);
        button?.addEventListener(MouseEvent.MOUSE_UP, b._listener!);
        return b;
    }

    /// <summary>True until a key has pressed it.</summary>
    public bool Armed => _listener != null;

    /// <summary>A key presses the button: its action runs once, and nothing presses it again.</summary>
    public void Press()
    {
        var listener = _listener;
        if (listener == null) return;
        _listener = null;
        _button?.removeEventListener(MouseEvent.MOUSE_UP, listener);
        _action();
    }
}
