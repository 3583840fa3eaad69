using Kelvane.Platform;
using Raylib_cs;

namespace Kelvane.Desktop;

/// <summary>
/// GPU copies of the engine's textures, uploaded on first use and again whenever a texture's
/// <see cref="Kelvane.Platform.Texture.Version"/> changes. Pixels are premultiplied by alpha on
/// upload so bilinear filtering does not darken soft edges. Owns every copy: textures unused for
/// a while are unloaded by <see cref="Sweep"/>, the rest by <see cref="Dispose"/>.
/// </summary>
public sealed class GpuTextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public long LastUsedFrame;
    }

    private readonly Dictionary<Kelvane.Platform.Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Kelvane.Platform.Texture> _stale = new();
    private byte[] _scratch = Array.Empty<byte>();
    private Kelvane.Platform.Texture? _lastTexture;
    private Entry? _lastEntry;
    private bool _disposed;

    public int Count => _entries.Count;

    /// <summary>The GL texture id to draw <paramref name="texture"/> with; 0 when it cannot be uploaded.</summary>
    public uint Get(Kelvane.Platform.Texture texture, long frame)
    {
        if (ReferenceEquals(texture, _lastTexture) && _lastEntry!.Version == texture.Version)
        {
            _lastEntry.LastUsedFrame = frame;
            return _lastEntry.Gpu.Id;
        }
        if (!_entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry { Gpu = Upload(texture), Version = texture.Version };
            if (entry.Gpu.Id == 0)
            {
                Log.Error($"Texture upload failed: {texture.Name} {texture.width}x{texture.height}");
                return 0;
            }
            _entries.Add(texture, entry);
        }
        else if (entry.Version != texture.Version)
        {
            Update(entry.Gpu, texture);
            entry.Version = texture.Version;
        }
        entry.LastUsedFrame = frame;
        _lastTexture = texture;
        _lastEntry = entry;
        return entry.Gpu.Id;
    }

    /// <summary>Unloads textures not drawn during the last <paramref name="unusedFrames"/> frames.</summary>
    public void Sweep(long frame, long unusedFrames)
    {
        foreach (var kv in _entries)
            if (frame - kv.Value.LastUsedFrame > unusedFrames) _stale.Add(kv.Key);
        foreach (var t in _stale)
        {
            Raylib.UnloadTexture(_entries[t].Gpu);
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
        for (int i = 0; i < src.Length; i += 4)
        {
            int a = src[i + 3];
            dst[i] = (byte)((src[i] * a + 127) / 255);
            dst[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            dst[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            dst[i + 3] = (byte)a;
        }
        return dst;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Gpu);
        _entries.Clear();
        _lastTexture = null;
        _lastEntry = null;
    }
}
