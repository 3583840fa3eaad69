using Raylib_cs;

namespace Kelvane.Desktop;

/// <summary>
/// One GPU texture that small engine textures are packed into, row by row (shelves), so
/// sprites with different textures still go out in one draw call. Each slot carries a
/// border of repeated edge pixels so bilinear filtering at a slot's edge does not pick up
/// its neighbour. A freed slot is reused by the next texture of exactly its size (terrain tiles
/// coming and going as the camera moves are mostly one size); a page is unloaded once none of
/// its slots is live.
/// </summary>
internal sealed class AtlasPage : IDisposable
{
    // A page is resident in full from the moment it is made (the software renderer touches
    // its whole store), filled or not: pages of a megabyte keep what a ride holds close to
    // what it uses. With pages of four megabytes a level-8 ride peaked 7 MB higher.
    public const int Size = 512;
    public const int Padding = 2;

    private int _cursorX;
    private int _shelfY;
    private int _shelfHeight;
    private bool _disposed;

    private readonly bool _bgra;

    private AtlasPage(Texture2D gpu, bool point, bool bgra)
    {
        Gpu = gpu;
        Point = point;
        _bgra = bgra;
    }

    public Texture2D Gpu { get; }

    /// <summary>Sampled nearest texel, for sprites drawn one texel to a pixel; bilinear otherwise.</summary>
    public bool Point { get; }

    /// <summary>Slots in use.</summary>
    public int Live { get; set; }

    /// <param name="bgra">stored blue-first (see <see cref="GlDirect"/>); slots are then written blue-first too</param>
    public static unsafe AtlasPage? Create(bool point = false, bool bgra = false)
    {
        // No initial pixels: only slots are ever sampled, and each slot is written before use.
        var gpu = bgra ? GlDirect.LoadBgra(Size, Size, null) : Load();
        if (gpu.Id == 0) return null;
        Raylib.SetTextureFilter(gpu, point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return new AtlasPage(gpu, point, bgra);
    }

    private static unsafe Texture2D Load()
    {
        uint id = Rlgl.LoadTexture(null, Size, Size, PixelFormat.UncompressedR8G8B8A8, 1);
        return new Texture2D { Id = id, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    private readonly List<(int X, int Y, int Width, int Height)> _free = new();

    public int FreeCount => _free.Count;

    /// <summary>Gives a slot back for a later texture of the same size.</summary>
    public void Free(int x, int y, int width, int height) => _free.Add((x, y, width, height));

    /// <summary>Reserves a slot for a texture of the given size; false when the page is full.</summary>
    public bool TryReserve(int width, int height, out int x, out int y)
    {
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            var f = _free[i];
            if (f.Width != width || f.Height != height) continue;
            _free.RemoveAt(i);
            x = f.X;
            y = f.Y;
            return true;
        }
        int w = width + 2 * Padding, h = height + 2 * Padding;
        if (_cursorX + w > Size)
        {
            _shelfY += _shelfHeight;
            _cursorX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + h > Size || w > Size)
        {
            x = y = 0;
            return false;
        }
        x = _cursorX + Padding;
        y = _shelfY + Padding;
        _cursorX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }

    /// <summary>
    /// Writes a texture's premultiplied pixels, with its padding, into its slot at (x, y).
    /// <paramref name="padded"/> is (width + 2·Padding) × (height + 2·Padding) pixels.
    /// </summary>
    public unsafe void Write(int x, int y, int width, int height, byte[] padded)
    {
        int px = x - Padding, py = y - Padding, pw = width + 2 * Padding, ph = height + 2 * Padding;
        fixed (byte* p = padded)
        {
            if (_bgra) GlDirect.WriteBgra(Gpu.Id, px, py, pw, ph, p);
            else Raylib.UpdateTextureRec(Gpu, new Rectangle(px, py, pw, ph), p);
        }
    }

    public GpuRegion RegionOf(int x, int y, int width, int height) =>
        new(Gpu.Id, (float)x / Size, (float)y / Size, (float)width / Size, (float)height / Size);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadTexture(Gpu);
    }
}
