using Kelvane.Platform;

namespace Kelvane.Game.Shell.Editor;

/// <summary>Hands the presses on the level (not on a button) to the editor page.</summary>
public sealed class EditorCanvas : Component
{
    public EditorPage? Page;

    protected override void OnPointerDown() => Page?.PointerDown();

    protected override void OnPointerDrag() => Page?.PointerDrag();

    protected override void OnPointerUp() => Page?.PointerUp();
}
