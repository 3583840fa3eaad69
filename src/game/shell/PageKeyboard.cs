using Kelvane.Core.Display;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>
/// The one place the game's keys are read. Each frame, every key that went down goes where it
/// belongs: the pages' keys (<see cref="PageKeys"/>: arrows, Enter, Space, Esc, and P, R,
/// Backspace and V) to the shown page's KeyHandle, once the page is shown and no slide runs;
/// the program's own keys (<see cref="ProgramKeys"/>: the ghost, full screen, screenshot) to
/// <see cref="ProgramKey"/>, on any page and in a slide. The play page's riding keys are the
/// same arrows; it takes them through its own controls and ignores them here. An Esc pressed
/// while a slide runs is kept and acted on once the slide has ended and the new page is shown:
/// a player who changes their mind mid-slide is heard.
/// </summary>
public class PageKeyboard : Component
{
    public static readonly KeyCode[] PageKeys =
    [
        KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.Return, KeyCode.Space, KeyCode.Escape,
        KeyCode.P, KeyCode.R, KeyCode.Backspace, KeyCode.V, KeyCode.PageUp, KeyCode.PageDown,
    ];

    public static readonly KeyCode[] ProgramKeys = [KeyCode.G, KeyCode.F11, KeyCode.F12];

    public Stage? stage;

    private bool _escapeWaiting;

    /// <summary>A program key went down (G, F11, F12); the program that shows the game answers it.</summary>
    public event Action<KeyCode>? ProgramKey;

    protected override void Update()
    {
        var shown = stage?.PageManager?.CurGameView;
        if (shown != null && !shown.deleted && shown.IsShown && shown.TakesKeyNames && stage?.PageManager?.IsSliding == false)
        {
            // A key binding is being captured: the first key pressed is the answer, whatever it is.
            // A text being typed takes every key of the frame, in order, while it still types.
            var names = Input.KeyNamesDown;
            for (int i = 0; i < names.Count && shown.TakesKeyNames; i++) shown.KeyNameHandle(names[i]);
            if (names.Count > 0) return;
            // An Esc from a script or the gamepad's way back has no keyboard name: it cancels.
            if (Input.GetKeyDown(KeyCode.Escape)) shown.KeyNameHandle("Escape");
            return;
        }
        foreach (var key in ProgramKeys)
            if (Input.GetKeyDown(key)) ProgramKey?.Invoke(key);

        var manager = stage?.PageManager;
        if (manager == null) return;
        var page = manager.CurGameView;
        if (manager.IsSliding || page == null || page.deleted || !page.IsShown)
        {
            if (manager.IsSliding && Input.GetKeyDown(KeyCode.Escape)) _escapeWaiting = true;
            return;
        }
        if (_escapeWaiting)
        {
            _escapeWaiting = false;
            page.KeyHandle(KeyCode.Escape);
            // This frame's own keys were pressed before the Esc took effect; they go with it.
            return;
        }
        if (page.TakesText && Input.TextTyped.Length > 0)
        {
            page.TextHandle(Input.TextTyped);
            if (!ReferenceEquals(manager.CurGameView, page) || manager.IsSliding) return;
        }
        foreach (var key in PageKeys)
        {
            if (!Input.GetKeyDown(key)) continue;
            page.KeyHandle(key);
            // A key may change the page; the next key waits for the next page.
            if (!ReferenceEquals(manager.CurGameView, page) || manager.IsSliding) return;
        }
    }
}
