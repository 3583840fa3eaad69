using System.Runtime.CompilerServices;
using Kelvane.Platform;
using Raylib_cs;

namespace Kelvane.Desktop;

/// <summary>
/// GPU copies of the engine's textures, uploaded on first use and again whenever a texture's
/// <see cref="Kelvane.Platform.Texture.Version"/> changes. Small textures are packed into
/// shared atlas pages so that sprites with different textures batch together; a texture also
/// gets a texture of its own when it is too big for a page or is sampled outside its unit
/// square (where an atlas slot would show its neighbours). Pixels are premultiplied by alpha
/// on upload so bilinear filtering does not darken soft edges. With
/// <see cref="ReleasePixelsAfterUpload"/> the engine texture's own pixels are dropped once
/// uploaded, so each picture is held once, by the driver. Owns every GPU texture and holds
/// the engine textures only weakly: <see cref="Sweep"/> unloads those whose texture is gone,
/// and those unused for a while that could be uploaded again; <see cref="Dispose"/> the rest.
/// </summary>
public sealed class GpuTextureCache : IDisposable
{
    /// <summary>Textures larger than this on either side are never packed; with their padding two fit across a page.</summary>
    public const int MaxAtlasSide = 252;

    private const int MaxPages = 64;

    private sealed class Entry
    {
        public Entry(Kelvane.Platform.Texture texture) => Texture = new WeakReference<Kelvane.Platform.Texture>(texture);

        public readonly WeakReference<Kelvane.Platform.Texture> Texture;
        public bool Nearest;
        public int Version;
        public long LastUsedFrame;
        /// <summary>Its slot on a bilinear page and on a nearest-texel page, each made when first asked for.</summary>
        public Slot? Linear, Point;
        public Texture2D Own;
        public int OwnVersion;
    }

    private sealed class Slot
    {
        public required AtlasPage Page;
        public int X, Y, Width, Height;
        public GpuRegion Region;
        public int Version;
    }

    private readonly ConditionalWeakTable<Kelvane.Platform.Texture, Entry> _byTexture = new();
    private readonly List<Entry> _entries = new();
    private readonly Dictionary<uint, Entry> _ownById = new();
    private readonly List<AtlasPage> _pages = new();
    private byte[] _scratch = Array.Empty<byte>();
    private Kelvane.Platform.Texture? _lastTexture;
    private Entry? _lastEntry;
    private bool _pagesExhaustedLogged;
    private bool _disposed;

    // Blue-first storage is what the software renderer's fast path samples (see GlDirect).
    private readonly bool _bgra;

    /// <param name="releasePixelsAfterUpload">see <see cref="ReleasePixelsAfterUpload"/></param>
    /// <param name="bgra">store textures blue-first through <see cref="GlDirect"/></param>
    public GpuTextureCache(bool releasePixelsAfterUpload = false, bool bgra = false)
    {
        ReleasePixelsAfterUpload = releasePixelsAfterUpload;
        _bgra = bgra;
    }

    /// <summary>Drop an engine texture's pixels once they are on the GPU (the program does; tests that reuse art across windows do not).</summary>
    public bool ReleasePixelsAfterUpload { get; }

    public int Count => _entries.Count;

    /// <summary>Bytes of engine pixels dropped after upload so far and left to the collector (not those given back to their painter).</summary>
    public long ReleasedBytes { get; private set; }

    private void Release(Kelvane.Platform.Texture texture)
    {
        if (!ReleasePixelsAfterUpload || texture.PixelsReleased) return;
        // Pixels that go back to their painter for reuse leave nothing for the collector.
        if (texture.PixelsDropped == null) ReleasedBytes += texture.Pixels.Length;
        texture.ReleasePixels();
    }

    public int PageCount => _pages.Count;

    /// <summary>The GPU copies held: atlas pages and textures of their own, with their sizes.</summary>
    public string Describe()
    {
        long own = 0;
        int owned = 0;
        foreach (var e in _entries)
        {
            if (e.Own.Id == 0) continue;
            owned++;
            own += (long)e.Own.Width * e.Own.Height * 4;
        }
        int point = 0, live = 0;
        foreach (var page in _pages)
        {
            if (page.Point) point++;
            live += page.Live;
        }
        long pages = (long)_pages.Count * AtlasPage.Size * AtlasPage.Size * 4;
        return $"gpu textures {(pages + own) / 1048576.0:F1} MB ({_pages.Count} atlas pages, {point} of them unfiltered, {live} slots in use; {owned} own, {own / 1048576.0:F1} MB)";
    }

    /// <summary>The live atlas slots grouped by texture name, size and page kinds, with how long ago each group was last drawn.</summary>
    public string DescribeSlots(long frame)
    {
        var groups = new SortedDictionary<string, (int Count, long MinAge, long MaxAge)>();
        foreach (var e in _entries)
        {
            if (e.Linear == null && e.Point == null) continue;
            e.Texture.TryGetTarget(out var t);
            string kinds = (e.Linear != null ? "L" : "") + (e.Point != null ? "P" : "");
            string key = $"{t?.Name ?? "(gone)"} {(e.Linear ?? e.Point)!.Width}x{(e.Linear ?? e.Point)!.Height} {kinds}{(t?.Packed == true ? " packed" : "")}{(t?.Discarded == true ? " discarded" : "")}";
            Add(key, e);
        }
        foreach (var e in _entries)
        {
            if (e.Own.Id == 0) continue;
            e.Texture.TryGetTarget(out var t);
            Add($"own {t?.Name ?? "(gone)"} {e.Own.Width}x{e.Own.Height}{(t?.Packed == true ? " packed" : "")}", e);
        }
        var sb = new System.Text.StringBuilder();
        sb.Append("\n  pages:");
        foreach (var page in _pages) sb.Append($" {(page.Point ? "P" : "L")}{page.Live}/{page.FreeCount}");
        foreach (var (k, g) in groups) sb.Append($"\n  {g.Count,4} × {k}, unused {g.MinAge}..{g.MaxAge} frames");
        return sb.ToString();

        void Add(string key, Entry e)
        {
            long age = frame - e.LastUsedFrame;
            groups[key] = groups.TryGetValue(key, out var g) ? (g.Count + 1, Math.Min(g.MinAge, age), Math.Max(g.MaxAge, age)) : (1, age, age);
        }
    }

    /// <summary>
    /// Where to sample <paramref name="texture"/>; <paramref name="wholeTexture"/> asks for a
    /// texture of its own (UVs outside 0..1). <paramref name="texelForPixel"/> says the sprite is
    /// drawn one texel to a pixel, so an atlas slot on a page sampled without filtering serves
    /// it (a texture drawn both ways gets a slot on each kind of page while its pixels are at
    /// hand). A region with id 0 means it could not be uploaded.
    /// </summary>
    public GpuRegion Get(Kelvane.Platform.Texture texture, bool wholeTexture, long frame, bool texelForPixel = false)
    {
        Entry? entry;
        if (ReferenceEquals(texture, _lastTexture)) entry = _lastEntry!;
        else if (!_byTexture.TryGetValue(texture, out entry))
        {
            entry = new Entry(texture) { Version = texture.Version };
            _byTexture.Add(texture, entry);
            _entries.Add(entry);
        }
        _lastTexture = texture;
        _lastEntry = entry;
        entry.LastUsedFrame = frame;
        entry.Version = texture.Version;

        if (!wholeTexture && Fits(texture))
        {
            var slot = texelForPixel ? entry.Point : entry.Linear;
            if (slot == null)
            {
                var other = texelForPixel ? entry.Linear : entry.Point;
                // A released picture keeps to the slot it has, which draws it nearly as well: a second would hold it twice.
                if (texture.PixelsReleased && other != null) slot = other;
                else
                {
                    slot = Place(texture, texelForPixel);
                    if (slot == null) return Own(texture, entry);
                    if (texelForPixel) entry.Point = slot;
                    else entry.Linear = slot;
                }
            }
            if (slot.Version != entry.Version)
            {
                var pixels = PixelsOf(texture);
                if (pixels == null) return Lost(texture);
                slot.Page.Write(slot.X, slot.Y, texture.width, texture.height, Padded(texture, pixels));
                slot.Version = entry.Version;
                Release(texture);
            }
            return slot.Region;
        }
        return Own(texture, entry);
    }

    /// <summary>
    /// The pixels to upload: the texture's own, or those of its packed copy inflated into a buffer
    /// kept for the purpose, so a picture that comes back on screen leaves no array behind; null
    /// when they are gone for good.
    /// </summary>
    private byte[]? PixelsOf(Kelvane.Platform.Texture texture)
    {
        if (!texture.PixelsReleased) return texture.Pixels;
        if (!texture.Packed) return null;
        int length = texture.width * texture.height * 4;
        if (_inflated.Length < length) _inflated = new byte[length];
        return texture.UnpackInto(_inflated) ? _inflated : null;
    }

    // At most an atlas slot's pixels.
    private byte[] _inflated = Array.Empty<byte>();

    private static bool Fits(Kelvane.Platform.Texture t) => t.width <= MaxAtlasSide && t.height <= MaxAtlasSide;

    private Slot? Place(Kelvane.Platform.Texture texture, bool point)
    {
        int x = 0, y = 0;
        AtlasPage? page = null;
        for (int i = _pages.Count - 1; i >= 0 && page == null; i--)
            if (_pages[i].Point == point && _pages[i].TryReserve(texture.width, texture.height, out x, out y)) page = _pages[i];
        if (page == null)
        {
            if (_pages.Count >= MaxPages)
            {
                if (!_pagesExhaustedLogged) Log.Warn("Texture atlas full; further textures are drawn unbatched");
                _pagesExhaustedLogged = true;
                return null;
            }
            page = AtlasPage.Create(point, _bgra);
            if (page == null)
            {
                Log.Error("Texture atlas page could not be created");
                return null;
            }
            _pages.Add(page);
            if (!page.TryReserve(texture.width, texture.height, out x, out y)) return null;
        }
        page.Live++;
        return new Slot
        {
            Page = page,
            X = x,
            Y = y,
            Width = texture.width,
            Height = texture.height,
            Region = page.RegionOf(x, y, texture.width, texture.height),
            Version = texture.Version - 1,
        };
    }

    private GpuRegion Own(Kelvane.Platform.Texture texture, Entry entry)
    {
        if (entry.Own.Id == 0)
        {
            if (texture.PixelsReleased && !texture.Unpack()) return Lost(texture);
            entry.Own = Upload(texture);
            if (entry.Own.Id == 0)
            {
                Log.Error($"Texture upload failed: {texture.Name} {texture.width}x{texture.height}");
                return default;
            }
            entry.OwnVersion = entry.Version;
            _ownById[entry.Own.Id] = entry;
            Release(texture);
        }
        else if (entry.OwnVersion != entry.Version)
        {
            Update(entry.Own, texture);
            entry.OwnVersion = entry.Version;
        }
        return new GpuRegion(entry.Own.Id, 0f, 0f, 1f, 1f);
    }

    private bool _lostLogged;

    private GpuRegion Lost(Kelvane.Platform.Texture texture)
    {
        if (!_lostLogged) Log.Error($"Texture {texture.Name} is needed again after its pixels were released; it is not drawn");
        _lostLogged = true;
        return default;
    }

    /// <summary>
    /// Sets how a texture of its own is sampled: nearest texel when drawn texel for pixel,
    /// bilinear otherwise. Atlas pages stay bilinear. Flushes pending quads before a change,
    /// since a texture's filter applies to everything drawn with it.
    /// </summary>
    public void UseFilter(uint textureId, bool nearest)
    {
        if (!_ownById.TryGetValue(textureId, out var entry) || entry.Nearest == nearest) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.SetTextureFilter(entry.Own, nearest ? TextureFilter.Point : TextureFilter.Bilinear);
        entry.Nearest = nearest;
    }

    /// <summary>
    /// Unloads the GPU copies of textures that no longer exist or were discarded, of textures not drawn during
    /// the last <paramref name="unusedFrames"/> frames whose pixels are still at hand to upload
    /// again, and of packed ones (see <see cref="Kelvane.Platform.Texture.Pack"/>) not drawn during the
    /// last <paramref name="packedUnusedFrames"/>; atlas pages left empty go too.
    /// </summary>
    public void Sweep(long frame, long unusedFrames, long packedUnusedFrames)
    {
        int kept = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            bool alive = e.Texture.TryGetTarget(out var texture);
            long unused = frame - e.LastUsedFrame;
            bool drop = !alive || texture!.Discarded || (unused > unusedFrames && !texture.PixelsReleased)
                || (unused > packedUnusedFrames && texture.Packed);
            if (!drop)
            {
                _entries[kept++] = e;
                continue;
            }
            Unload(e);
            if (alive) _byTexture.Remove(texture!);
        }
        if (kept < _entries.Count)
        {
            _entries.RemoveRange(kept, _entries.Count - kept);
            _lastTexture = null;
            _lastEntry = null;
        }
    }

    /// <summary>
    /// Moves every slot of the emptiest atlas page of a kind into the other pages of that kind,
    /// where they have room, and unloads it: the software renderer holds a page's whole store
    /// however few of its slots are live, and terrain let go behind the camera leaves pages
    /// mostly empty but never quite. One page at a time; the slots are copied on the GPU, as
    /// their pixels are gone. False when no page could go.
    /// </summary>
    public bool Compact()
    {
        if (!_bgra || !GlDirect.Available) return false;
        for (int kind = 0; kind < 2; kind++)
        {
            bool point = kind == 1;
            AtlasPage? emptiest = null;
            int pages = 0;
            foreach (var page in _pages)
            {
                if (page.Point != point) continue;
                pages++;
                if (emptiest == null || page.Live < emptiest.Live) emptiest = page;
            }
            if (pages < 2 || emptiest == null || emptiest.Live > CompactLiveAtMost) continue;
            if (Empty(emptiest)) return true;
        }
        return false;
    }

    // A page with more live slots than this is not worth moving in one go.
    private const int CompactLiveAtMost = 24;

    private readonly List<(Slot Slot, AtlasPage Page, int X, int Y)> _moves = new();

    private bool Empty(AtlasPage page)
    {
        _moves.Clear();
        foreach (var e in _entries)
        {
            foreach (var slot in (ReadOnlySpan<Slot?>)[e.Linear, e.Point])
            {
                if (slot == null || slot.Page != page) continue;
                AtlasPage? to = null;
                int x = 0, y = 0;
                foreach (var other in _pages)
                    if (other != page && other.Point == page.Point && other.TryReserve(slot.Width, slot.Height, out x, out y))
                    {
                        to = other;
                        break;
                    }
                if (to == null)
                {
                    // No room for all of them: the page stays as it is.
                    foreach (var m in _moves) m.Page.Free(m.X, m.Y, m.Slot.Width, m.Slot.Height);
                    _moves.Clear();
                    return false;
                }
                _moves.Add((slot, to, x, y));
            }
        }
        Rlgl.DrawRenderBatchActive();
        const int p = AtlasPage.Padding;
        int moved = 0;
        for (; moved < _moves.Count; moved++)
        {
            var (slot, to, x, y) = _moves[moved];
            if (!GlDirect.CopyTexels(page.Gpu.Id, to.Gpu.Id, slot.X - p, slot.Y - p, x - p, y - p, slot.Width + 2 * p, slot.Height + 2 * p)) break;
            slot.Page = to;
            slot.X = x;
            slot.Y = y;
            slot.Region = to.RegionOf(x, y, slot.Width, slot.Height);
            to.Live++;
            page.Live--;
        }
        // Those not copied stay where they are.
        for (int i = moved; i < _moves.Count; i++) _moves[i].Page.Free(_moves[i].X, _moves[i].Y, _moves[i].Slot.Width, _moves[i].Slot.Height);
        _moves.Clear();
        if (page.Live > 0) return false;
        _pages.Remove(page);
        page.Dispose();
        return true;
    }

    private void Unload(Entry e)
    {
        if (e.Own.Id != 0)
        {
            _ownById.Remove(e.Own.Id);
            Raylib.UnloadTexture(e.Own);
            e.Own = default;
        }
        Release(e.Linear);
        Release(e.Point);
        e.Linear = e.Point = null;
    }

    private void Release(Slot? slot)
    {
        if (slot == null) return;
        if (--slot.Page.Live == 0)
        {
            _pages.Remove(slot.Page);
            slot.Page.Dispose();
        }
        else slot.Page.Free(slot.X, slot.Y, slot.Width, slot.Height);
    }

    private unsafe Texture2D Upload(Kelvane.Platform.Texture texture)
    {
        // Pixels about to be released are premultiplied where they lie: no second copy.
        var pixels = ReleasePixelsAfterUpload ? PremultipliedInPlace(texture) : Premultiplied(texture);
        Texture2D gpu;
        fixed (byte* p = pixels)
        {
            if (_bgra) gpu = GlDirect.LoadBgra(texture.width, texture.height, p);
            else
            {
                var image = new Image
                {
                    Data = p,
                    Width = texture.width,
                    Height = texture.height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                gpu = Raylib.LoadTextureFromImage(image);
            }
        }
        if (gpu.Id == 0) return gpu;
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        // Clamping keeps a sprite-sheet frame at the sheet's border from sampling the opposite edge.
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    private unsafe void Update(Texture2D gpu, Kelvane.Platform.Texture texture)
    {
        var pixels = Premultiplied(texture);
        fixed (byte* p = pixels)
        {
            if (_bgra) GlDirect.WriteBgra(gpu.Id, 0, 0, texture.width, texture.height, p);
            else Raylib.UpdateTexture(gpu, p);
        }
    }

    private byte[] PremultipliedInPlace(Kelvane.Platform.Texture texture)
    {
        var px = texture.Pixels;
        for (int i = 0; i < px.Length; i += 4) PremultiplyPixel(px, i, px, i, _bgra);
        return px;
    }

    private byte[] Premultiplied(Kelvane.Platform.Texture texture)
    {
        var src = texture.Pixels;
        if (_scratch.Length < src.Length) _scratch = new byte[src.Length];
        var dst = _scratch;
        for (int i = 0; i < src.Length; i += 4) PremultiplyPixel(src, i, dst, i, _bgra);
        return dst;
    }

    /// <summary>Premultiplied pixels with <see cref="AtlasPage.Padding"/> pixels of repeated edge around them.</summary>
    private byte[] Padded(Kelvane.Platform.Texture texture, byte[] src)
    {
        const int p = AtlasPage.Padding;
        int w = texture.width, h = texture.height, pw = w + 2 * p, ph = h + 2 * p;
        if (_scratch.Length < pw * ph * 4) _scratch = new byte[pw * ph * 4];
        var dst = _scratch;
        for (int y = 0; y < ph; y++)
        {
            int sy = Math.Clamp(y - p, 0, h - 1);
            for (int x = 0; x < pw; x++)
            {
                int sx = Math.Clamp(x - p, 0, w - 1);
                PremultiplyPixel(src, (sy * w + sx) * 4, dst, (y * pw + x) * 4, _bgra);
            }
        }
        return dst;
    }

    // Premultiplies one RGBA pixel into dst, red and blue swapped when the GPU stores textures blue-first.
    private static void PremultiplyPixel(byte[] src, int s, byte[] dst, int d, bool bgra)
    {
        int a = src[s + 3];
        // Most texels of painted art are fully opaque or fully clear.
        if (a == 255)
        {
            uint v = Unsafe.As<byte, uint>(ref src[s]);
            if (bgra) v = (v & 0xFF00FF00u) | ((v >> 16) & 0xFFu) | ((v & 0xFFu) << 16);
            Unsafe.As<byte, uint>(ref dst[d]) = v;
            return;
        }
        if (a == 0)
        {
            Unsafe.As<byte, uint>(ref dst[d]) = 0;
            return;
        }
        byte r = (byte)((src[s] * a + 127) / 255), g = (byte)((src[s + 1] * a + 127) / 255), b = (byte)((src[s + 2] * a + 127) / 255);
        dst[d] = bgra ? b : r;
        dst[d + 1] = g;
        dst[d + 2] = bgra ? r : b;
        dst[d + 3] = (byte)a;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var e in _entries)
            if (e.Own.Id != 0) Raylib.UnloadTexture(e.Own);
        foreach (var page in _pages) page.Dispose();
        _entries.Clear();
        _byTexture.Clear();
        _ownById.Clear();
        _pages.Clear();
        _lastTexture = null;
        _lastEntry = null;
    }
}

