using Kelvane.Platform;

namespace Kelvane.Game.Shell.Editor;

/// <summary>
/// Runs an editor page's per-frame work from a child of its own: a display node takes one
/// enter-frame listener, and the page's may already be taken by what the framework runs on it.
/// </summary>
public sealed class EditorTicker : Component
{
    public Action? Tick;

    protected override void Update() => Tick?.Invoke();
}
