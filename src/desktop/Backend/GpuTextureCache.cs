using Kelvane.Platform;
using Raylib_cs;

namespace Kelvane.Desktop;

/// <summary>
/// GPU copies of the engine's textures, uploaded on first use and again whenever a texture's
/// <see cref="Kelvane.Platform.Texture.Version"/> changes. Small textures are packed into
/// shared atlas pages so that sprites with different textures batch together; a texture also
/// gets a texture of its own when it is too big for a page or is sampled outside its unit
/// square (where an atlas slot would show its neighbours). Pixels are premultiplied by alpha
/// on upload so bilinear filtering does not darken soft edges. Owns every GPU texture: those
/// unused for a while are unloaded by <see cref="Sweep"/>, the rest by <see cref="Dispose"/>.
/// </summary>
public sealed class GpuTextureCache : IDisposable
{
    /// <summary>Textures larger than this on either side are never packed.</summary>
    public const int MaxAtlasSide = 512;

    private const int MaxPages = 24;

    private sealed class Entry
    {
        public int Version;
        public long LastUsedFrame;
        public AtlasPage? Page;
        public int X, Y;
        public GpuRegion AtlasRegion;
        public int AtlasVersion;
        public Texture2D Own;
        public int OwnVersion;
    }

    private readonly Dictionary<Kelvane.Platform.Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<AtlasPage> _pages = new();
    private readonly List<Kelvane.Platform.Texture> _stale = new();
    private byte[] _scratch = Array.Empty<byte>();
    private Kelvane.Platform.Texture? _lastTexture;
    private Entry? _lastEntry;
    private bool _pagesExhaustedLogged;
    private bool _disposed;

    public int Count => _entries.Count;

    public int PageCount => _pages.Count;

    /// <summary>
    /// Where to sample <paramref name="texture"/>; <paramref name="wholeTexture"/> asks for a
    /// texture of its own (UVs outside 0..1). A region with id 0 means it could not be uploaded.
    /// </summary>
    public GpuRegion Get(Kelvane.Platform.Texture texture, bool wholeTexture, long frame)
    {
        Entry? entry;
        if (ReferenceEquals(texture, _lastTexture)) entry = _lastEntry!;
        else if (!_entries.TryGetValue(texture, out entry))
        {
            entry = new Entry { Version = texture.Version };
            _entries.Add(texture, entry);
        }
        _lastTexture = texture;
        _lastEntry = entry;
        entry.LastUsedFrame = frame;
        entry.Version = texture.Version;

        if (!wholeTexture && Fits(texture))
        {
            if (entry.Page == null && !Place(texture, entry)) return Own(texture, entry);
            if (entry.AtlasVersion != entry.Version)
            {
                entry.Page!.Write(entry.X, entry.Y, texture.width, texture.height, Padded(texture));
                entry.AtlasVersion = entry.Version;
            }
            return entry.AtlasRegion;
        }
        return Own(texture, entry);
    }

    private static bool Fits(Kelvane.Platform.Texture t) => t.width <= MaxAtlasSide && t.height <= MaxAtlasSide;

    private bool Place(Kelvane.Platform.Texture texture, Entry entry)
    {
        int x = 0, y = 0;
        AtlasPage? page = null;
        for (int i = _pages.Count - 1; i >= 0 && page == null; i--)
            if (_pages[i].TryReserve(texture.width, texture.height, out x, out y)) page = _pages[i];
        if (page == null)
        {
            if (_pages.Count >= MaxPages)
            {
                if (!_pagesExhaustedLogged) Log.Warn("Texture atlas full; further textures are drawn unbatched");
                _pagesExhaustedLogged = true;
                return false;
            }
            page = AtlasPage.Create();
            if (page == null)
            {
                Log.Error("Texture atlas page could not be created");
                return false;
            }
            _pages.Add(page);
            if (!page.TryReserve(texture.width, texture.height, out x, out y)) return false;
        }
        page.Live++;
        entry.Page = page;
        entry.X = x;
        entry.Y = y;
        entry.AtlasRegion = page.RegionOf(x, y, texture.width, texture.height);
        entry.AtlasVersion = entry.Version - 1;
        return true;
    }

    private GpuRegion Own(Kelvane.Platform.Texture texture, Entry entry)
    {
        if (entry.Own.Id == 0)
        {
            entry.Own = Upload(texture);
            if (entry.Own.Id == 0)
            {
                Log.Error($"Texture upload failed: {texture.Name} {texture.width}x{texture.height}");
                return default;
            }
            entry.OwnVersion = entry.Version;
        }
        else if (entry.OwnVersion != entry.Version)
        {
            Update(entry.Own, texture);
            entry.OwnVersion = entry.Version;
        }
        return new GpuRegion(entry.Own.Id, 0f, 0f, 1f, 1f);
    }

    /// <summary>Unloads textures not drawn during the last <paramref name="unusedFrames"/> frames, and atlas pages left empty.</summary>
    public void Sweep(long frame, long unusedFrames)
    {
        foreach (var kv in _entries)
            if (frame - kv.Value.LastUsedFrame > unusedFrames) _stale.Add(kv.Key);
        foreach (var t in _stale)
        {
            var e = _entries[t];
            if (e.Own.Id != 0) Raylib.UnloadTexture(e.Own);
            if (e.Page != null && --e.Page.Live == 0)
            {
                _pages.Remove(e.Page);
                e.Page.Dispose();
            }
            _entries.Remove(t);
        }
        if (_stale.Count > 0)
        {
            _lastTexture = null;
            _lastEntry = null;
        }
        _stale.Clear();
    }

    private unsafe Texture2D Upload(Kelvane.Platform.Texture texture)
    {
        var pixels = Premultiplied(texture);
        fixed (byte* p = pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib.LoadTextureFromImage(image);
            if (gpu.Id == 0) return gpu;
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            // Clamping keeps a sprite-sheet frame at the sheet's border from sampling the opposite edge.
            Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
            return gpu;
        }
    }

    private unsafe void Update(Texture2D gpu, Kelvane.Platform.Texture texture)
    {
        var pixels = Premultiplied(texture);
        fixed (byte* p = pixels) Raylib.UpdateTexture(gpu, p);
    }

    private byte[] Premultiplied(Kelvane.Platform.Texture texture)
    {
        var src = texture.Pixels;
        if (_scratch.Length < src.Length) _scratch = new byte[src.Length];
        var dst = _scratch;
        for (int i = 0; i < src.Length; i += 4) PremultiplyPixel(src, i, dst, i);
        return dst;
    }

    /// <summary>Premultiplied pixels with <see cref="AtlasPage.Padding"/> pixels of repeated edge around them.</summary>
    private byte[] Padded(Kelvane.Platform.Texture texture)
    {
        const int p = AtlasPage.Padding;
        int w = texture.width, h = texture.height, pw = w + 2 * p, ph = h + 2 * p;
        if (_scratch.Length < pw * ph * 4) _scratch = new byte[pw * ph * 4];
        var src = texture.Pixels;
        var dst = _scratch;
        for (int y = 0; y < ph; y++)
        {
            int sy = Math.Clamp(y - p, 0, h - 1);
            for (int x = 0; x < pw; x++)
            {
                int sx = Math.Clamp(x - p, 0, w - 1);
                PremultiplyPixel(src, (sy * w + sx) * 4, dst, (y * pw + x) * 4);
            }
        }
        return dst;
    }

    private static void PremultiplyPixel(byte[] src, int s, byte[] dst, int d)
    {
        int a = src[s + 3];
        dst[d] = (byte)((src[s] * a + 127) / 255);
        dst[d + 1] = (byte)((src[s + 1] * a + 127) / 255);
        dst[d + 2] = (byte)((src[s + 2] * a + 127) / 255);
        dst[d + 3] = (byte)a;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var e in _entries.Values)
            if (e.Own.Id != 0) Raylib.UnloadTexture(e.Own);
        foreach (var page in _pages) page.Dispose();
        _entries.Clear();
        _pages.Clear();
        _lastTexture = null;
        _lastEntry = null;
    }
}
