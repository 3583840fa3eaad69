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

    /// <summary>
    /// A frame whose picture would be the one already on screen is not drawn again: the window
    /// keeps it and the loop just waits for the next frame's time. Only with <see cref="Vsync"/>
    /// (an uncapped benchmark draws every frame).
    /// </summary>
    public bool SkipUnchangedFrames { get; init; } = true;

    /// <summary>Drop each painted picture's pixels once the GPU has them (see <see cref="GpuTextureCache.ReleasePixelsAfterUpload"/>).</summary>
    public bool ReleasePixelsAfterUpload { get; init; }

    /// <summary>
    /// Every sprite drawn whole, with nothing left out under nearer opaque ones and no clear
    /// or opaque parts told apart (see <see cref="SpritePass.DrawWhole"/>): the same picture, slower.
    /// </summary>
    public bool DrawSpritesWhole { get; init; }

    /// <summary>
    /// Frames drawn straight into the window, with textures stored RGBA, instead of into a
    /// blue-first offscreen picture copied into it (see <see cref="FrameTarget"/>): the same
    /// picture, slower on a software renderer.
    /// </summary>
    public bool DrawInWindow { get; init; }

    /// <summary>The keys that hold the four controls (the settings file's bindings).</summary>
    public KeyBindings Keys { get; init; } = KeyBindings.Default;

    /// <summary>Called with the new state when F11 switches full screen on or off (the settings remember it).</summary>
    public Action<bool>? FullscreenChanged { get; init; }

    /// <summary>Folder that F12 saves screenshots into; F12 does nothing when null.</summary>
    public string? ScreenshotFolder { get; init; }
}
