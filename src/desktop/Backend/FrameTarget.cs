using Kelvane.Platform;
using Raylib_cs;

namespace Kelvane.Desktop;

/// <summary>
/// An offscreen picture that frames are drawn into: a blue-first colour texture with no depth
/// buffer, stored top row first. That is what lets Mesa's software renderer take its fast
/// path for the game's quads (see <see cref="GlDirect"/>), and a window always comes with a
/// depth buffer the game never uses. The picture is then copied into the window
/// (<see cref="CopyToWindow"/>), or read back for a screenshot.
/// </summary>
internal sealed class FrameTarget : IDisposable
{
    private RenderTexture2D _target;
    private bool _failed;

    /// <summary>Whether frames can be drawn here at all (the GL calls are there and a framebuffer could be made).</summary>
    public bool Usable => !_failed && GlDirect.Available;

    public int Width => _target.Texture.Width;
    public int Height => _target.Texture.Height;

    /// <summary>
    /// Starts drawing into the picture at the given size (made again when the size changed),
    /// with raylib's top-left coordinates. False, drawing nothing, when it cannot be made;
    /// the caller then draws straight into the window.
    /// </summary>
    public bool Begin(int width, int height)
    {
        // A minimised window can report no size; the frame is drawn straight in, and the
        // picture made again once the window has a size.
        if (!Usable || width <= 0 || height <= 0) return false;
        if (_target.Id == 0 || Width != width || Height != height)
        {
            Unload();
            if (!Make(width, height))
            {
                _failed = true;
                Log.Warn("Drawing straight into the window: an offscreen frame could not be made");
                return false;
            }
        }
        Raylib.BeginTextureMode(_target);
        // Top row first: the projection puts y = 0 at the store's first row, where raylib's
        // own texture mode puts it at the last.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, 0, height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        return true;
    }

    /// <summary>Ends drawing into the picture (after <see cref="Begin"/> returned true).</summary>
    public void End() => Raylib.EndTextureMode();

    /// <summary>Copies the picture into the window's back buffer (after <see cref="End"/>, which sent what was batched).</summary>
    public void CopyToWindow() => GlDirect.CopyToWindow(_target.Id, Width, Height);

    /// <summary>Copies a part of the picture into the window and puts only that part on screen (see <see cref="GlDirect.CanPresentPart"/>).</summary>
    public void PresentPart(PixelRect part) => GlDirect.PresentPart(_target.Id, Height, part);

    /// <summary>The picture's texture, top row first, for reading back.</summary>
    public Texture2D Texture => _target.Texture;

    private unsafe bool Make(int width, int height)
    {
        var texture = GlDirect.LoadBgra(width, height, null);
        if (texture.Id == 0) return false;
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
        {
            Rlgl.UnloadTexture(texture.Id);
            return false;
        }
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.FramebufferAttach(framebuffer, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            Rlgl.UnloadTexture(texture.Id);
            return false;
        }
        _target = new RenderTexture2D { Id = framebuffer, Texture = texture };
        return true;
    }

    private void Unload()
    {
        if (_target.Id == 0) return;
        // raylib's unload also frees the attached colour texture.
        Raylib.UnloadRenderTexture(_target);
        _target = default;
    }

    public void Dispose() => Unload();
}
