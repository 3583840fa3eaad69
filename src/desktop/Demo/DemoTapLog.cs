using Kelvane.Platform;

namespace Kelvane.Desktop;

/// <summary>Logs presses and releases on its object's collider; lets a test see the pointer reach the scene.</summary>
public sealed class DemoTapLog : Component
{
    protected override void OnPointerDown() => Log.Info($"Demo: pressed {name}");

    protected override void OnPointerUp() => Log.Info($"Demo: released {name}");
}
