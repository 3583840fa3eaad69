using System.Runtime.InteropServices;
using Kelvane.Platform;
using Raylib_cs;

namespace Kelvane.Desktop;

/// <summary>
/// The few GL calls that the sprite pass needs in a form the window library does not offer:
/// textures stored blue-first (BGRA) and a framebuffer copied into the window. They are the
/// entry points the window library's own loader found, read from its exported pointers, so
/// they reach the same context and driver.
/// </summary>
/// <remarks>
/// Why blue-first: Mesa's software renderer draws axis-aligned textured quads through a fast
/// 8-bit path only when the texture and the target are stored BGRA and the target has no
/// depth buffer; otherwise every pixel goes through its general floating-point shader code,
/// several times the cost.
/// </remarks>
internal static unsafe class GlDirect
{
    private const uint Texture2D = 0x0DE1, Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401;
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000, Nearest = 0x2600;

    private static bool _looked;
    private static delegate* unmanaged[Cdecl]<uint, int, int, int, int, int, uint, uint, void*, void> _texImage2D;
    private static delegate* unmanaged[Cdecl]<uint, int, int, int, int, int, uint, uint, void*, void> _texSubImage2D;
    private static delegate* unmanaged[Cdecl]<uint, uint, void> _bindTexture;
    private static delegate* unmanaged[Cdecl]<uint, uint, void> _bindFramebuffer;
    private static delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;

    /// <summary>
    /// Whether the calls are there (asked once the window is open); when not, textures are
    /// stored RGBA through the window library and frames drawn straight into the window.
    /// </summary>
    public static bool Available
    {
        get
        {
            if (!_looked) Look();
            return _blitFramebuffer != null;
        }
    }

    private static void Look()
    {
        _looked = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return;
        nint Entry(string name) => NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot) ? *(nint*)slot : 0;
        nint image = Entry("glTexImage2D"), sub = Entry("glTexSubImage2D"), bind = Entry("glBindTexture");
        nint fb = Entry("glBindFramebuffer"), blit = Entry("glBlitFramebuffer");
        if (image == 0 || sub == 0 || bind == 0 || fb == 0 || blit == 0) return;
        _texImage2D = (delegate* unmanaged[Cdecl]<uint, int, int, int, int, int, uint, uint, void*, void>)image;
        _texSubImage2D = (delegate* unmanaged[Cdecl]<uint, int, int, int, int, int, uint, uint, void*, void>)sub;
        _bindTexture = (delegate* unmanaged[Cdecl]<uint, uint, void>)bind;
        _bindFramebuffer = (delegate* unmanaged[Cdecl]<uint, uint, void>)fb;
        _blitFramebuffer = (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, uint, uint, void>)blit;
    }

    /// <summary>
    /// A new texture stored blue-first, filled from <paramref name="bgra"/> (null leaves it
    /// undefined), described as raylib describes its own; id 0 when none could be made.
    /// </summary>
    public static Texture2D LoadBgra(int width, int height, byte* bgra)
    {
        uint id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return default;
        DefineBgra(id, width, height, bgra);
        return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>
    /// Gives texture <paramref name="id"/> new blue-first storage of the given size, filled
    /// from <paramref name="bgra"/> (null leaves it undefined). An unsized internal format
    /// with BGRA data is what makes the driver store it BGRA.
    /// </summary>
    private static void DefineBgra(uint id, int width, int height, byte* bgra)
    {
        _bindTexture(Texture2D, id);
        _texImage2D(Texture2D, 0, (int)Rgba, width, height, 0, Bgra, UnsignedByte, bgra);
        _bindTexture(Texture2D, 0);
    }

    /// <summary>Writes blue-first pixels into a rectangle of texture <paramref name="id"/>.</summary>
    public static void WriteBgra(uint id, int x, int y, int width, int height, byte* bgra)
    {
        _bindTexture(Texture2D, id);
        _texSubImage2D(Texture2D, 0, x, y, width, height, Bgra, UnsignedByte, bgra);
        _bindTexture(Texture2D, 0);
    }

    private static bool _lookedPart;
    private static nint _display, _drawable;
    private static delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void> _copySubBuffer;

    /// <summary>
    /// Whether a part of the window can be put on screen by itself (GLX_MESA_copy_sub_buffer,
    /// which Mesa's software driver has): the rest of the window is left as it was, and only
    /// that part's pixels go to the X server, where a swap sends the whole window's.
    /// </summary>
    public static bool CanPresentPart
    {
        get
        {
            if (!_lookedPart) LookPart();
            return _copySubBuffer != null && Available;
        }
    }

    private static void LookPart()
    {
        _lookedPart = true;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return;
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var getDisplay)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var getDrawable)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var query)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc)
            || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen)) return;
        nint display = ((delegate* unmanaged[Cdecl]<nint>)getDisplay)();
        nint drawable = ((delegate* unmanaged[Cdecl]<nint>)getDrawable)();
        if (display == 0 || drawable == 0) return;
        int screen = ((delegate* unmanaged[Cdecl]<nint, int>)defaultScreen)(display);
        // The loader answers any name with a pointer; only the extension list says it works.
        var extensions = Marshal.PtrToStringAnsi(((delegate* unmanaged[Cdecl]<nint, int, nint>)query)(display, screen)) ?? "";
        if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return;
        nint name = Marshal.StringToHGlobalAnsi("glXCopySubBufferMESA");
        try
        {
            nint copy = ((delegate* unmanaged[Cdecl]<nint, nint>)getProc)(name);
            if (copy == 0) return;
            _copySubBuffer = (delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void>)copy;
            _display = display;
            _drawable = drawable;
            Log.Info("Small changes of the picture are put on screen by themselves (GLX_MESA_copy_sub_buffer)");
        }
        finally
        {
            Marshal.FreeHGlobal(name);
        }
    }

    /// <summary>
    /// Copies rectangle <paramref name="part"/> (origin top-left) of framebuffer
    /// <paramref name="framebuffer"/>, stored top row first, into the window's back buffer and
    /// puts just that rectangle on screen (after <see cref="CanPresentPart"/> said yes).
    /// </summary>
    public static void PresentPart(uint framebuffer, int height, PixelRect part)
    {
        int x0 = part.X, x1 = part.X + part.Width;
        int top = part.Y, bottom = part.Y + part.Height;
        _bindFramebuffer(ReadFramebuffer, framebuffer);
        _bindFramebuffer(DrawFramebuffer, 0);
        _blitFramebuffer(x0, top, x1, bottom, x0, height - top, x1, height - bottom, ColorBufferBit, Nearest);
        _bindFramebuffer(ReadFramebuffer, 0);
        _copySubBuffer(_display, _drawable, x0, height - bottom, part.Width, part.Height);
    }

    /// <summary>
    /// Copies a rectangle of texels from texture <paramref name="from"/> into texture
    /// <paramref name="to"/> on the GPU (an atlas slot moving to another page, whose pixels
    /// are no longer at hand). Leaves no framebuffer bound.
    /// </summary>
    public static bool CopyTexels(uint from, uint to, int sx, int sy, int dx, int dy, int width, int height)
    {
        uint read = Rlgl.LoadFramebuffer(), draw = Rlgl.LoadFramebuffer();
        try
        {
            if (read == 0 || draw == 0) return false;
            Rlgl.FramebufferAttach(read, from, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(draw, to, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(read) || !Rlgl.FramebufferComplete(draw)) return false;
            _bindFramebuffer(ReadFramebuffer, read);
            _bindFramebuffer(DrawFramebuffer, draw);
            _blitFramebuffer(sx, sy, sx + width, sy + height, dx, dy, dx + width, dy + height, ColorBufferBit, Nearest);
            return true;
        }
        finally
        {
            _bindFramebuffer(ReadFramebuffer, 0);
            _bindFramebuffer(DrawFramebuffer, 0);
            // Unloading a framebuffer leaves its colour texture alone.
            if (read != 0) Rlgl.UnloadFramebuffer(read);
            if (draw != 0) Rlgl.UnloadFramebuffer(draw);
        }
    }

    /// <summary>
    /// Copies framebuffer <paramref name="framebuffer"/>, stored top row first, into the
    /// window's. The window's rows run the other way, so asking for a flip makes the copy a
    /// plain one that the driver does with a memory copy instead of drawing a quad.
    /// </summary>
    public static void CopyToWindow(uint framebuffer, int width, int height)
    {
        _bindFramebuffer(ReadFramebuffer, framebuffer);
        _bindFramebuffer(DrawFramebuffer, 0);
        _blitFramebuffer(0, 0, width, height, 0, height, width, 0, ColorBufferBit, Nearest);
        _bindFramebuffer(ReadFramebuffer, 0);
    }
}
