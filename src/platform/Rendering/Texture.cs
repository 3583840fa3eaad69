namespace Kelvane.Platform;

/// <summary>
/// Pixels in memory (RGBA, 8 bits a channel, straight alpha, top row first). The backend
/// uploads it and re-uploads when <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[]? rgba = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture sizes must be positive.");
        width_ = width;
        height_ = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        Name = name;
    }

    private readonly int width_;
    private readonly int height_;

    public int width => width_;
    public int height => height_;
    public string Name { get; set; }
    /// <summary>The pixels; empty once <see cref="ReleasePixels"/> has handed them to the GPU for good.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>
    /// Marks the picture as no longer wanted by anyone: the backend unloads its GPU copy at its
    /// next sweep, and its pixels go now.
    /// </summary>
    public void Discard()
    {
        Discarded = true;
        Pixels = Array.Empty<byte>();
        PixelsReleased = true;
    }

    /// <summary>Set by <see cref="Discard"/>.</summary>
    public bool Discarded { get; private set; }

    /// <summary>True once the pixels were released: the GPU holds the only copy.</summary>
    public bool PixelsReleased { get; private set; }

    /// <summary>
    /// Drops the pixels after the backend has uploaded them, so a picture is held once (by the
    /// driver) and not also here. <see cref="IsOpaque"/> keeps its answer; the texture can no
    /// longer be changed or uploaded again.
    /// </summary>
    public void ReleasePixels()
    {
        if (PixelsReleased) return;
        _ = IsOpaque;
        Pixels = Array.Empty<byte>();
        PixelsReleased = true;
    }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the backend compares it with what it uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>Pixels per world unit the art was painted for; the backend does not need it.</summary>
    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>Backend's handle for the uploaded copy (opaque to everything else).</summary>
    public object? BackendHandle { get; set; }

    public void MarkChanged()
    {
        if (PixelsReleased) throw new InvalidOperationException($"Texture '{Name}' was released after upload and cannot change.");
        Version++;
    }

    private int _opaqueVersion = -1;
    private bool _opaque;

    /// <summary>Every pixel fully opaque (checked once per version): drawn without blending.</summary>
    public bool IsOpaque
    {
        get
        {
            if (_opaqueVersion == Version || PixelsReleased) return _opaque;
            bool opaque = true;
            var px = Pixels;
            for (int i = 3; i < px.Length; i += 4)
            {
                if (px[i] != 255)
                {
                    opaque = false;
                    break;
                }
            }
            _opaque = opaque;
            _opaqueVersion = Version;
            return opaque;
        }
    }

    public static Texture Solid(Color c, string name = "solid")
    {
        var t = new Texture(1, 1, null, name);
        t.Pixels[0] = (byte)(c.r * 255);
        t.Pixels[1] = (byte)(c.g * 255);
        t.Pixels[2] = (byte)(c.b * 255);
        t.Pixels[3] = (byte)(c.a * 255);
        return t;
    }

    private static Texture? _white;

    public static Texture White => _white ??= Solid(Color.white, "white");
}
