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
        Drop();
        _packed = null;
        _stowed = false;
    }

    /// <summary>
    /// Given the pixel array when the texture lets it go (released after upload, or discarded),
    /// so that whoever painted it can paint the next picture of that size into it. Nothing
    /// else may hold on to a texture's pixel array, then.
    /// </summary>
    public Action<byte[]>? PixelsDropped { get; set; }

    private void Drop()
    {
        var pixels = Pixels;
        Pixels = Array.Empty<byte>();
        PixelsReleased = true;
        if (pixels.Length > 0) PixelsDropped?.Invoke(pixels);
    }

    private byte[]? _packed;

    /// <summary>True once <see cref="Pack"/> kept a deflated copy: released pixels can then be had again.</summary>
    public bool Packed => _packed != null;

    /// <summary>
    /// Keeps a deflated copy of the pixels (a few hundred kB for a painted screen where the
    /// pixels take megabytes), so the picture can be released and later unpacked and uploaded
    /// again: for large pictures shown only now and then, such as a page's backdrop. Painted
    /// art shrinks five to twenty times. Call it before the texture is shared; it does not
    /// change the pixels, which stay until released.
    /// </summary>
    public void Pack()
    {
        if (PixelsReleased) throw new InvalidOperationException($"Texture '{Name}' has no pixels to pack.");
        Survey();
        var packed = new MemoryStream(Pixels.Length / 8);
        using (var z = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) z.Write(Pixels);
        _packed = packed.ToArray();
        _runs = false;
    }

    /// <summary>
    /// Keeps a copy of the pixels as runs of equal pixels (see <see cref="PixelRuns"/>) instead
    /// of deflated: for small pictures of large flat areas that come and go often, such as
    /// terrain tiles, where deflating would cost a compressor's state and buffers every time.
    /// Otherwise as <see cref="Pack"/>.
    /// </summary>
    public void PackRuns()
    {
        if (PixelsReleased) throw new InvalidOperationException($"Texture '{Name}' has no pixels to pack.");
        Survey();
        _packed = PixelRuns.Pack(Pixels);
        _runs = true;
    }

    // The packed copy is runs of pixels rather than deflated.
    private bool _runs;

    private void Inflate(byte[] packed, Span<byte> destination)
    {
        if (_runs)
        {
            if (!PixelRuns.Unpack(packed, destination)) throw new InvalidDataException($"Texture '{Name}': its packed copy does not match its size.");
            return;
        }
        using var z = new System.IO.Compression.ZLibStream(new MemoryStream(packed, writable: false), System.IO.Compression.CompressionMode.Decompress);
        z.ReadExactly(destination);
    }

    /// <summary>
    /// Gives released pixels back from the copy <see cref="Pack"/> kept (a few milliseconds for a
    /// screen); false when there is none. The texture is then as before it was released (a
    /// <see cref="Stow"/>ed one as before it was stowed: no longer packed).
    /// </summary>
    public bool Unpack()
    {
        if (!PixelsReleased) return true;
        if (_packed == null) return false;
        var pixels = new byte[width_ * height_ * 4];
        Inflate(_packed, pixels);
        Pixels = pixels;
        PixelsReleased = false;
        EndStow();
        return true;
    }

    // A stowed picture is unpacked once: from then on it is held as one never packed.
    private void EndStow()
    {
        if (!_stowed) return;
        _stowed = false;
        _packed = null;
    }

    private bool _stowed;

    /// <summary>True while the pixels wait deflated after <see cref="Stow"/>, not yet unpacked.</summary>
    public bool Stowed => _stowed;

    /// <summary>
    /// Keeps the pixels deflated only, until the backend first uploads the picture: for art
    /// painted ahead that the first screen does not show (the ride's, while the menu is up), so
    /// it does not wait at full size. Unlike <see cref="Pack"/>, the deflated copy goes once the
    /// pixels are back, and the texture is then as if it had never been stowed. Call it before
    /// the texture is shared; one already released stays as it is.
    /// </summary>
    public void Stow()
    {
        if (PixelsReleased || _packed != null) return;
        Pack();
        _stowed = true;
        Drop();
    }

    /// <summary>
    /// Unpacks the copy <see cref="Pack"/> or <see cref="PackRuns"/> kept into <paramref name="destination"/> (at least
    /// width × height × 4 bytes) and leaves the texture released: for an upload that needs the
    /// pixels only for a moment, in a buffer the caller reuses. False when there is none.
    /// </summary>
    public bool UnpackInto(Span<byte> destination)
    {
        var packed = _packed;
        if (packed == null) return false;
        int length = width_ * height_ * 4;
        if (destination.Length < length) throw new ArgumentException("The buffer is smaller than the picture.", nameof(destination));
        Inflate(packed, destination[..length]);
        // Uploaded from here, a stowed picture is held by the GPU alone.
        EndStow();
        return true;
    }

    /// <summary>Set by <see cref="Discard"/>.</summary>
    public bool Discarded { get; private set; }

    /// <summary>True once the pixels were released: the GPU holds the only copy.</summary>
    public bool PixelsReleased { get; private set; }

    /// <summary>
    /// Drops the pixels after the backend has uploaded them, so a picture is held once (by the
    /// driver) and not also here. <see cref="IsOpaque"/> keeps its answer; the texture can no
    /// longer be changed, nor uploaded again unless it was <see cref="Pack"/>ed.
    /// </summary>
    public void ReleasePixels()
    {
        if (PixelsReleased) return;
        Survey();
        Drop();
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
        // The packed copy shows the old pixels.
        _packed = null;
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

    private int _rectVersion = -1;
    private RectInt _opaqueRect;

    /// <summary>
    /// The largest rectangle of fully opaque texels (in texels, top row first), found on
    /// blocks of <see cref="OpaqueBlock"/> texels, so it may fall a little short of the exact
    /// one; empty when there is none. Whatever a sprite draws there hides what lies below, so
    /// the backend need not draw that. Checked once per version and kept after release.
    /// </summary>
    public RectInt OpaqueRect
    {
        get
        {
            if (_rectVersion == Version || PixelsReleased) return _opaqueRect;
            _opaqueRect = IsOpaque ? new RectInt(0, 0, width_, height_) : FindOpaqueRect();
            _rectVersion = Version;
            return _opaqueRect;
        }
    }

    /// <summary>
    /// Works out <see cref="IsOpaque"/>, <see cref="OpaqueRect"/> and <see cref="AlphaCells"/>
    /// now: a painter calls it on its own thread, so that the frame that first draws the
    /// picture does not spend the time.
    /// </summary>
    public void Survey()
    {
        _ = IsOpaque;
        _ = OpaqueRect;
        _ = AlphaCells;
    }

    /// <summary>Side of the square blocks <see cref="OpaqueRect"/> is measured in.</summary>
    public const int OpaqueBlock = 4;

    // Largest rectangle of all-opaque blocks: a histogram of opaque run heights per block
    // column, and for each block row the largest rectangle under it (a monotonic stack).
    private RectInt FindOpaqueRect()
    {
        int bw = width_ / OpaqueBlock, bh = height_ / OpaqueBlock;
        if (bw == 0 || bh == 0) return default;
        var px = Pixels;
        var rowOpaque = new bool[bw];
        var heights = new int[bw + 1];
        var stack = new int[bw + 1];
        long bestArea = 0;
        var best = default(RectInt);
        int stride = width_ * 4;
        for (int by = 0; by < bh; by++)
        {
            Array.Fill(rowOpaque, true);
            for (int y = by * OpaqueBlock; y < (by + 1) * OpaqueBlock; y++)
            {
                int row = y * stride;
                for (int bx = 0; bx < bw; bx++)
                {
                    if (!rowOpaque[bx]) continue;
                    int at = row + bx * OpaqueBlock * 4 + 3;
                    for (int k = 0; k < OpaqueBlock; k++)
                    {
                        if (px[at + 4 * k] != 255)
                        {
                            rowOpaque[bx] = false;
                            break;
                        }
                    }
                }
            }
            for (int bx = 0; bx < bw; bx++) heights[bx] = rowOpaque[bx] ? heights[bx] + 1 : 0;
            heights[bw] = 0;
            int top = 0;
            for (int bx = 0; bx <= bw; bx++)
            {
                while (top > 0 && heights[stack[top - 1]] >= heights[bx])
                {
                    int h = heights[stack[--top]];
                    int left = top > 0 ? stack[top - 1] + 1 : 0;
                    long area = (long)h * (bx - left);
                    if (area > bestArea)
                    {
                        bestArea = area;
                        best = new RectInt(left * OpaqueBlock, (by - h + 1) * OpaqueBlock, (bx - left) * OpaqueBlock, h * OpaqueBlock);
                    }
                }
                stack[top++] = bx;
            }
        }
        return best;
    }

    /// <summary>Side, in texels, of the square cells <see cref="AlphaCells"/> sorts the picture into.</summary>
    public const int AlphaCell = 16;

    /// <summary>What a cell of <see cref="AlphaCells"/> holds.</summary>
    public enum Coverage : byte
    {
        /// <summary>Every texel fully transparent: drawing it changes nothing.</summary>
        Clear,
        /// <summary>Some texels see-through, some not.</summary>
        Mixed,
        /// <summary>Every texel fully opaque.</summary>
        Opaque,
    }

    private int _cellsVersion = -1;
    private Coverage[] _cells = [];

    /// <summary>Cells across in <see cref="AlphaCells"/>.</summary>
    public int AlphaCellsWide => (width_ + AlphaCell - 1) / AlphaCell;

    /// <summary>Cells down in <see cref="AlphaCells"/>.</summary>
    public int AlphaCellsHigh => (height_ + AlphaCell - 1) / AlphaCell;

    /// <summary>
    /// The picture in cells of <see cref="AlphaCell"/> texels, row by row from the top, each
    /// clear, mixed or opaque, judged with the texels one beyond the cell too, so that
    /// bilinear filtering at a cell's edge cannot bring in what the cell's class denies. A
    /// backend leaves clear cells out and draws opaque ones without blending. Checked once per
    /// version and kept after release.
    /// </summary>
    public ReadOnlySpan<Coverage> AlphaCells
    {
        get
        {
            if (_cellsVersion != Version && !PixelsReleased)
            {
                _cells = SortCells();
                _cellsVersion = Version;
            }
            return _cells;
        }
    }

    private Coverage[] SortCells()
    {
        int cw = AlphaCellsWide, ch = AlphaCellsHigh;
        var lowest = new byte[cw * ch];
        var highest = new byte[cw * ch];
        Array.Fill(lowest, (byte)255);
        var px = Pixels;
        for (int y = 0; y < height_; y++)
        {
            // A texel row belongs to its cell row and, at a cell row's edge, to the next one's margin.
            int cy = y / AlphaCell;
            int otherRow = y % AlphaCell == 0 && cy > 0 ? cy - 1 : y % AlphaCell == AlphaCell - 1 && cy + 1 < ch ? cy + 1 : -1;
            int row = y * width_ * 4 + 3;
            for (int cx = 0; cx < cw; cx++)
            {
                int x0 = Math.Max(0, cx * AlphaCell - 1), x1 = Math.Min(width_, (cx + 1) * AlphaCell + 1);
                byte lo = 255, hi = 0;
                for (int x = x0; x < x1; x++)
                {
                    byte a = px[row + 4 * x];
                    if (a < lo) lo = a;
                    if (a > hi) hi = a;
                }
                int at = cy * cw + cx;
                if (lo < lowest[at]) lowest[at] = lo;
                if (hi > highest[at]) highest[at] = hi;
                if (otherRow >= 0)
                {
                    at = otherRow * cw + cx;
                    if (lo < lowest[at]) lowest[at] = lo;
                    if (hi > highest[at]) highest[at] = hi;
                }
            }
        }
        var cells = new Coverage[cw * ch];
        for (int i = 0; i < cells.Length; i++)
            cells[i] = highest[i] == 0 ? Coverage.Clear : lowest[i] == 255 ? Coverage.Opaque : Coverage.Mixed;
        return cells;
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
