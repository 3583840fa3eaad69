namespace Kelvane.Core.Display;

/// <summary>
/// A plain pointer-event area placed in scene templates: its collider raises the mouse events
/// of <see cref="InteractiveObject"/> and nothing else.
/// </summary>
public class MouseRect : InteractiveObject
{
    public void Init() { }

    public void stopListners() => clearEvents();

    public override void Dispose()
    {
        if (display_mc_deleted) return;
        clearEvents();
        InteractiveDispose();
    }
}
