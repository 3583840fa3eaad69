using Kelvane.Content;
using Kelvane.Content.Scene;
using Kelvane.Game;
using Kelvane.Platform;

namespace Kelvane.Desktop;

/// <summary>
/// The program's answers to its own keys, which reach it through the engine's input like every
/// other key (<see cref="PageKeyboard.ProgramKey"/>): G switches the ghost on or off (kept in the
/// settings), F11 asks for full screen, F12 for a screenshot, which the loop takes once the
/// frame is drawn (<see cref="TakeScreenshotRequest"/>).
/// </summary>
public sealed class ProgramKeys
{
    private readonly ShellScene _shell;
    private readonly GameSettings _settings;
    private readonly Action _toggleFullscreen;
    private bool _screenshot;

    public ProgramKeys(ShellScene shell, GameSettings settings, Action toggleFullscreen)
    {
        _shell = shell;
        _settings = settings;
        _toggleFullscreen = toggleFullscreen;
        if (shell.Keyboard != null) shell.Keyboard.ProgramKey += Answer;
    }

    private void Answer(KeyCode key)
    {
        switch (key)
        {
            case KeyCode.G:
                Notices.Ghost(_shell.Notice, _settings.ToggleGhost(_shell));
                break;
            case KeyCode.F11:
                _toggleFullscreen();
                break;
            case KeyCode.F12:
                _screenshot = true;
                break;
        }
    }

    /// <summary>True once after F12: the caller saves the picture it has just drawn.</summary>
    public bool TakeScreenshotRequest()
    {
        bool wanted = _screenshot;
        _screenshot = false;
        return wanted;
    }
}
