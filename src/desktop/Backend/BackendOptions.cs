namespace Kelvane.Desktop;

/// <summary>How the window is opened.</summary>
public sealed class BackendOptions
{
    public int Width { get; init; } = 800;

    public int Height { get; init; } = 480;

    /// <summary>Start as a borderless window covering the monitor (F11 toggles it later).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Vsync and a 60 fps cap; off for benchmarks.</summary>
    public bool Vsync { get; init; } = true;

    public int TargetFps { get; init; } = 60;

    public string Title { get; init; } = "Trial Ridge";

    /// <summary>The keys that hold the four controls (the settings file's bindings).</summary>
    public KeyBindings Keys { get; init; } = KeyBindings.Default;

    /// <summary>Called with the new state when F11 switches full screen on or off (the settings remember it).</summary>
    public Action<bool>? FullscreenChanged { get; init; }

    /// <summary>Folder that F12 saves screenshots into; F12 does nothing when null.</summary>
    public string? ScreenshotFolder { get; init; }
}
