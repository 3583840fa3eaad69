using Kelvane.Core.Display;
using Kelvane.Platform;

namespace Kelvane.Game;

/// <summary>
/// The one place page keys are read: each frame, a key that went down (arrows, Enter, Space,
/// Esc) goes to the shown page's KeyHandle, once the page is shown and no slide runs. The
/// play page's riding keys are the same arrows; it takes them through its own controls and
/// ignores them here. An Esc pressed while a slide runs is kept and acted on once the slide
/// has ended and the new page is shown: a player who changes their mind mid-slide is heard.
/// </summary>
public class PageKeyboard : Component
{
    private static readonly KeyCode[] Keys =
        [KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.Return, KeyCode.Space, KeyCode.Escape];

    public Stage? stage;

    private bool _escapeWaiting;

    protected override void Update()
    {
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
        foreach (var key in Keys)
        {
            if (!Input.GetKeyDown(key)) continue;
            page.KeyHandle(key);
            // A key may change the page; the next key waits for the next page.
            if (!ReferenceEquals(manager.CurGameView, page) || manager.IsSliding) return;
        }
    }
}
