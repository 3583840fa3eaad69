using System.Numerics;
using System.Runtime;
using Kelvane.Platform;
using Raylib_cs;

namespace Kelvane.Desktop;

/// <summary>
/// Draws the scene's active sprite renderers into the current render target as textured quads
/// through rlgl, in <see cref="SpriteDrawList"/> order, in two steps: <see cref="Collect"/>
/// works out every quad, <see cref="Submit"/> draws them, so a frame that would draw the
/// same picture again can be told apart (<see cref="SameAsSubmitted"/>) and left out.
/// Consecutive quads with the same texture and clip go out in one batch; a change of clip
/// rectangle (<see cref="SpriteMask"/>) flushes and moves the scissor.
/// </summary>
public sealed class SpritePass : IDisposable
{
    /// <summary>Drawn frames after which a packed picture not drawn loses its GPU copy.</summary>
    public const int PackedUnusedFrames = 20;

    private readonly SpriteDrawList _list = new();
    private readonly GpuTextureCache _textures;
    private SpriteQuad[] _quads = new SpriteQuad[64];
    private SpriteQuad[] _submitted = new SpriteQuad[64];
    private int _count;
    private int _submittedCount;
    private long _frame;
    // The tinted quads' shader: the general one with blue-first textures, else the plain tint.
    private Shader _plain, _tinted;
    private bool _shadersLoaded;

    /// <summary>
    /// The world clip rectangle of a renderer's object, or null to draw it unclipped; called
    /// once per drawn renderer each frame. The sprite masks of the scene by default.
    /// </summary>
    public Func<SceneObject, Rect2D?>? ClipProvider { get; set; } = SpriteMask.ClipRectFor;

    /// <param name="releasePixelsAfterUpload">see <see cref="GpuTextureCache.ReleasePixelsAfterUpload"/></param>
    /// <param name="bgra">store textures blue-first (see <see cref="GlDirect"/>)</param>
    public SpritePass(bool releasePixelsAfterUpload = false, bool bgra = false)
    {
        _textures = new GpuTextureCache(releasePixelsAfterUpload, bgra);
        _bgra = bgra;
    }

    private readonly bool _bgra;

    /// <summary>
    /// Draw every quad whole. Otherwise what nearer opaque quads hide is left out, and large
    /// quads are drawn in pieces: without their clear parts, their opaque parts unblended.
    /// </summary>
    public bool DrawWhole { get; init; }

    /// <summary>Quads drawn in the last frame.</summary>
    public int DrawnLastFrame { get; private set; }

    public GpuTextureCache Textures => _textures;

    /// <summary>Frames collected so far.</summary>
    public long Frame => _frame;

    /// <summary>Quads collected by the last <see cref="Collect"/>.</summary>
    public int QuadCount => _count;

    /// <summary>
    /// Draws every active sprite through <paramref name="view"/> onto a target of the given
    /// pixel size; with <paramref name="bounds"/>, nothing is drawn outside that rectangle (the
    /// letterboxed picture). Returns false when an opaque sprite covered the whole target, so
    /// the target needed no clearing first. <paramref name="topDown"/>: see <see cref="Submit"/>.
    /// </summary>
    public bool Draw(Engine engine, in WorldView view, int targetWidth, int targetHeight, PixelRect? bounds = null, bool topDown = false)
    {
        _drawing = true;
        try
        {
            Collect(engine, view, targetWidth, targetHeight, bounds);
        }
        finally
        {
            _drawing = false;
        }
        return Submit(targetWidth, targetHeight, topDown);
    }

    // Draw's collection runs inside a render target.
    private bool _drawing;

    /// <summary>
    /// Turns the scene's visible sprites into quads in drawing order (uploading textures as
    /// needed) without drawing anything yet.
    /// </summary>
    public void Collect(Engine engine, in WorldView view, int targetWidth, int targetHeight, PixelRect? bounds = null)
    {
        _frame++;
        _list.Refresh(engine);
        // Sprites off screen have their pictures uploaded ahead, a few megabytes a frame, when
        // uploading drops the pixels: memory then stays flat while the camera moves on.
        long prefetch = _textures.ReleasePixelsAfterUpload ? PrefetchBytesPerFrame : 0;
        var viewMatrix = view.Matrix;
        int n = 0;
        for (int i = 0; i < _list.Count; i++)
        {
            var r = _list[i];
            if (!r.isActiveAndEnabled) continue;
            var mat = r.DrawMaterial;
            if (mat == null) continue;
            var tint = mat.EffectiveTint;
            if (tint.a <= 0f) continue;

            var obj = r.sceneObject;
            var m = obj.WorldMatrix * viewMatrix;
            var size = r.size;
            var pivot = r.pivot;
            float x0 = -pivot.X * size.X, x1 = x0 + size.X;
            float y0 = -pivot.Y * size.Y, y1 = y0 + size.Y;
            var bl = Corner(m, x0, y0);
            var br = Corner(m, x1, y0);
            var tr = Corner(m, x1, y1);
            var tl = Corner(m, x0, y1);
            if (OffTarget(bl, br, tr, tl, targetWidth, targetHeight))
            {
                if (prefetch > 0) prefetch -= Prefetch(mat, tl, br, bl);
                continue;
            }

            PixelRect? want = bounds;
            var clip = ClipProvider?.Invoke(obj);
            if (clip.HasValue)
            {
                var px = view.WorldRectToPixels(clip.Value, targetWidth, targetHeight);
                if (bounds.HasValue) px = px.Intersect(bounds.Value);
                if (px.IsEmpty) continue;
                want = px;
            }

            var texture = mat.mainTexture ?? Texture.White;
            var uv = UvRect.FromOffsetScale(mat.mainTextureOffset, mat.mainTextureScale);
            // Texel for pixel: no filtering needed once on whole pixels, and none wanted, as
            // filtering is much of what a large quad costs a software renderer.
            bool texelForPixel = SpriteQuad.IsTexelForPixel(tl, br, bl,
                MathF.Abs(uv.Right - uv.Left) * texture.width, MathF.Abs(uv.Top - uv.Bottom) * texture.height);
            var region = _textures.Get(texture, !uv.InsideUnitSquare, _frame, texelForPixel);
            if (region.Id == 0) continue;
            var inset = uv.InsetInterior(texture.width, texture.height);

            // Premultiplied tint, to match the premultiplied texels and blend mode.
            float a = Math.Clamp(tint.a, 0f, 1f);
            byte cr = ToByte(tint.r * a), cg = ToByte(tint.g * a), cb = ToByte(tint.b * a), ca = ToByte(a);
            if (n == _quads.Length)
            {
                Array.Resize(ref _quads, n * 2);
                Array.Resize(ref _sources, n * 2);
                Array.Resize(ref _uvs, n * 2);
            }
            _sources[n] = texture;
            _uvs[n] = uv;
            ref var q = ref _quads[n++];
            q.TL = tl;
            q.BL = bl;
            q.BR = br;
            q.TR = tr;
            q.Color = cr | (uint)cg << 8 | (uint)cb << 16 | (uint)ca << 24;
            q.TextureId = region.Id;
            q.TextureVersion = texture.Version;
            q.Scissor = want;
            q.Opaque = ca == 255 && texture.IsOpaque;
            q.Nearest = texelForPixel;
            if (q.Nearest)
            {
                // The whole quad moves by the top-left corner's step, so its size stays exact.
                var step = Round(tl) - tl;
                q.TL = Round(tl + step);
                q.BL = Round(bl + step);
                q.BR = Round(br + step);
                q.TR = Round(tr + step);
            }
            var use = q.Nearest ? uv : inset;
            q.U0 = region.U(use.Left);
            q.U1 = region.U(use.Right);
            q.T0 = region.T(use.Bottom);
            q.T1 = region.T(use.Top);
            q.Cover = OpaqueCover(q, texture, uv);
        }
        _count = n;
        if (prefetch == PrefetchBytesPerFrame && _textures.ReleasedBytes - _releasedAtCollect >= CollectAfterBytes)
        {
            // Many megabytes of pixels went to the GPU and were dropped (a level's start):
            // give that memory back at once rather than whenever the collector next runs,
            // which in a game that allocates next to nothing per frame may be much later.
            _releasedAtCollect = _textures.ReleasedBytes;
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
        // Often enough that terrain left behind gives its memory back within a second or so.
        // A packed picture (a page's backdrop, a terrain tile) unpacks and uploads again in a
        // few milliseconds or less, so its GPU copy goes once it has not been drawn for a third of
        // a second: checked every 16 frames, as tiles leave the screen a column at a time and the pages
        // they leave emptiest are moved together soon after.
        if ((_frame & 15) == 0)
        {
            _textures.Sweep(_frame, 1800, PackedUnusedFrames);
            // Not while a screenshot draws: the slots' copies bind framebuffers of their own.
            if (!_drawing) _textures.Compact();
        }
    }

    /// <summary>Forgets the collected quads: the next <see cref="Submit"/> draws nothing.</summary>
    public void Clear() => _count = 0;

    /// <summary>True when opaque collected quads together cover the whole target: clearing it first would be wasted.</summary>
    public bool CoversTarget(int targetWidth, int targetHeight) =>
        TopCover(targetWidth, targetHeight) >= 0 || CoveredByOpaque(0, 0f, 0f, targetWidth, targetHeight);

    private float[] _edges = new float[128];
    private (float Y0, float Y1)[] _spans = new (float, float)[64];

    /// <summary>
    /// Whether the rectangle (target pixels) lies wholly under the union of the opaque,
    /// unclipped, unturned quads from index <paramref name="from"/> on: pieces of a background
    /// side by side, say. Column slabs between the occluders' edges are checked one by one.
    /// </summary>
    private bool CoveredByOpaque(int from, float x0, float y0, float x1, float y1)
    {
        const float eps = 0.01f;
        int edges = 0;
        if (_edges.Length < 2 * _count + 2) _edges = new float[2 * _count + 2];
        if (_spans.Length < _count) _spans = new (float, float)[_count];
        _edges[edges++] = x0;
        _edges[edges++] = x1;
        for (int i = from; i < _count; i++)
        {
            if (!IsOccluder(_quads[i], out var r)) continue;
            if (r.X > x0 && r.X < x1) _edges[edges++] = r.X;
            if (r.Z > x0 && r.Z < x1) _edges[edges++] = r.Z;
        }
        Array.Sort(_edges, 0, edges);
        for (int e = 0; e + 1 < edges; e++)
        {
            float a = _edges[e], b = _edges[e + 1];
            if (b - a <= eps) continue;
            int n = 0;
            for (int i = from; i < _count; i++)
            {
                if (!IsOccluder(_quads[i], out var r)) continue;
                if (r.X <= a + eps && r.Z >= b - eps && r.W > y0 && r.Y < y1) _spans[n++] = (r.Y, r.W);
            }
            Array.Sort(_spans, 0, n);
            float reach = y0;
            for (int k = 0; k < n && _spans[k].Y0 <= reach + eps; k++) reach = MathF.Max(reach, _spans[k].Y1);
            if (reach < y1 - eps) return false;
        }
        return true;
    }

    // An opaque, unclipped, unturned quad, with its bounds as (left, top, right, bottom).
    private static bool IsOccluder(in SpriteQuad q, out Vector4 bounds)
    {
        // An opaque quad's cover is its bounds when it is unclipped and unturned, else empty.
        bounds = q.Cover;
        return q.Opaque && bounds.Z > bounds.X;
    }

    private int TopCover(int targetWidth, int targetHeight)
    {
        for (int i = _count - 1; i >= 0; i--)
            if (_quads[i].Covers(targetWidth, targetHeight)) return i;
        return -1;
    }

    private const long PrefetchBytesPerFrame = 4 << 20;
    private const long CollectAfterBytes = 16 << 20;
    private long _releasedAtCollect;

    // Uploads a sprite's picture before it is first drawn; returns the bytes uploaded.
    private long Prefetch(Kelvane.Platform.Material mat, Vector2 tl, Vector2 br, Vector2 bl)
    {
        var texture = mat.mainTexture;
        // A stowed picture has never been uploaded: ahead is as good a time as any.
        if (texture == null || (texture.PixelsReleased && !texture.Stowed)) return 0;
        var uv = UvRect.FromOffsetScale(mat.mainTextureOffset, mat.mainTextureScale);
        bool texelForPixel = SpriteQuad.IsTexelForPixel(tl, br, bl,
            MathF.Abs(uv.Right - uv.Left) * texture.width, MathF.Abs(uv.Top - uv.Bottom) * texture.height);
        _textures.Get(texture, !uv.InsideUnitSquare, _frame, texelForPixel);
        return (long)texture.width * texture.height * 4;
    }

    /// <summary>True when the last <see cref="Collect"/> gave the picture last submitted.</summary>
    public bool SameAsSubmitted()
    {
        if (_count != _submittedCount) return false;
        for (int i = 0; i < _count; i++)
            if (!_quads[i].SameAs(_submitted[i])) return false;
        return true;
    }

    /// <summary>
    /// The whole pixels where the last <see cref="Collect"/> differs from the picture last
    /// submitted: every quad that changed, where it was and where it is now, clipped to the
    /// target. Empty when nothing changed; null when quads came or went, and the whole
    /// picture is to be drawn.
    /// </summary>
    public PixelRect? ChangedSinceSubmitted(int targetWidth, int targetHeight)
    {
        if (_count != _submittedCount) return null;
        var box = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (int i = 0; i < _count; i++)
        {
            if (_quads[i].SameAs(_submitted[i])) continue;
            box = Union(box, Shown(_quads[i]));
            box = Union(box, Shown(_submitted[i]));
        }
        if (box.X >= box.Z || box.Y >= box.W) return new PixelRect(0, 0, 0, 0);
        // A pixel further each way: a filtered edge colours the pixel its corner lies in.
        int x0 = Math.Max(0, (int)MathF.Floor(box.X) - 1), y0 = Math.Max(0, (int)MathF.Floor(box.Y) - 1);
        int x1 = Math.Min(targetWidth, (int)MathF.Ceiling(box.Z) + 1), y1 = Math.Min(targetHeight, (int)MathF.Ceiling(box.W) + 1);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));

        static Vector4 Shown(in SpriteQuad q)
        {
            var b = q.Bounds;
            if (q.Scissor is not PixelRect c) return b;
            return new Vector4(MathF.Max(b.X, c.X), MathF.Max(b.Y, c.Y), MathF.Min(b.Z, c.X + c.Width), MathF.Min(b.W, c.Y + c.Height));
        }

        static Vector4 Union(Vector4 a, Vector4 b) =>
            b.X >= b.Z || b.Y >= b.W ? a : new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.Z, b.Z), MathF.Max(a.W, b.W));
    }

    /// <summary>
    /// Draws the collected quads into the current render target. Everything under the topmost
    /// opaque quad that covers the whole target is hidden and skipped. Returns false when such
    /// a quad exists (the target needs no clearing). <paramref name="topDown"/> says the target
    /// is stored top row first (a <see cref="FrameTarget"/>), so clip rectangles go to GL as
    /// they are rather than counted from the bottom. With <paramref name="only"/> nothing is
    /// drawn outside that rectangle: the target keeps the rest of the last picture.
    /// </summary>
    public bool Submit(int targetWidth, int targetHeight, bool topDown = false, PixelRect? only = null)
    {
        int cover = TopCover(targetWidth, targetHeight);
        int first = Math.Max(0, cover);
        PixelRect? scissor = null;
        int drawn = 0;
        // Mirrored objects (negative scale) reverse the winding; nothing here is back-facing.
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        LoadShaders();
        int shader = -1;
        bool blendOff = false;
        float bigArea = targetWidth * (float)targetHeight / 8f;
        FindHidden(first, targetWidth, targetHeight);
        long pixels = 0, blended = 0, filtered = 0;
        for (int i = first; i < _count; i++)
        {
            ref var q = ref _quads[i];
            int pieces = _pieceCount[i];
            if (pieces == 0) continue;
            // A large quad wholly under nearer opaque ones (a background piece under the
            // next one) is not drawn at all.
            if (Area(q, targetWidth, targetHeight, out var box) >= bigArea && CoveredByOpaque(i + 1, box.X, box.Y, box.Z, box.W)) continue;
            var clip = q.Scissor;
            if (only is PixelRect o)
            {
                var b = q.Bounds;
                var within = (clip ?? o).Intersect(o);
                if (within.IsEmpty || b.Z <= within.X || b.X >= within.X + within.Width || b.W <= within.Y || b.Y >= within.Y + within.Height) continue;
                clip = within;
            }
            if (clip != scissor)
            {
                Rlgl.DrawRenderBatchActive();
                if (clip is PixelRect c)
                {
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(c.X, topDown ? c.Y : targetHeight - (c.Y + c.Height), c.Width, c.Height);
                }
                else Rlgl.DisableScissorTest();
                scissor = clip;
            }
            // Untinted quads only sample; the others multiply by their vertex colour. Either
            // way less per pixel than raylib's default, which multiplies by a constant colour too.
            // Mesa 22's fast path for blue-first textures draws tinted quads too bright, so
            // with those textures a tinted quad goes the general way.
            int want = q.Color == 0xFFFFFFFFu ? 0 : 1;
            if (want != shader)
            {
                Raylib.BeginShaderMode(want == 0 ? _plain : _tinted);
                shader = want;
            }
            _textures.UseFilter(q.TextureId, q.Nearest);
            if (pieces < 0)
            {
                Blend(ref blendOff, q.Opaque);
                Emit(q, q.TL, q.BL, q.BR, q.TR, q.U0, q.U1, q.T1, q.T0);
                long area = (long)AreaOf(box);
                pixels += area;
                if (!q.Opaque) blended += area;
                if (!q.Nearest) filtered += area;
            }
            else
            {
                // Opaque pieces first, then the rest: one change of blending at most either way.
                for (int pass = 0; pass < 2; pass++)
                {
                    for (int k = _pieceStart[i]; k < _pieceStart[i] + pieces; k++)
                    {
                        if (_pieceOpaque[k] != (pass == 0)) continue;
                        Blend(ref blendOff, _pieceOpaque[k]);
                        var p = _pieces[k];
                        EmitPart(q, p);
                        long area = (long)AreaOf(Clip(p, targetWidth, targetHeight));
                        pixels += area;
                        if (!_pieceOpaque[k]) blended += area;
                        if (!q.Nearest) filtered += area;
                    }
                }
            }
            drawn++;
        }
        PixelsLastFrame = pixels;
        BlendedPixelsLastFrame = blended;
        FilteredPixelsLastFrame = filtered;
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (blendOff) Rlgl.EnableColorBlend();
        if (scissor.HasValue) Rlgl.DisableScissorTest();
        Raylib.EndBlendMode();
        if (shader >= 0) Raylib.EndShaderMode();
        DrawnLastFrame = drawn;

        if (_submitted.Length < _count) _submitted = new SpriteQuad[_quads.Length];
        Array.Copy(_quads, _submitted, _count);
        _submittedCount = _count;
        return cover < 0;
    }

    // Opaque sprites (the sky pictures above all) skip blending: on a software renderer
    // reading the target back is a good part of the cost of a full-screen quad.
    private static void Blend(ref bool off, bool opaque)
    {
        if (opaque == off) return;
        Rlgl.DrawRenderBatchActive();
        if (opaque) Rlgl.DisableColorBlend();
        else Rlgl.EnableColorBlend();
        off = opaque;
    }

    /// <summary>Target pixels the last frame's quads covered, each counted once per quad drawn over it.</summary>
    public long PixelsLastFrame { get; private set; }

    /// <summary>Of <see cref="PixelsLastFrame"/>, those drawn blending with what lay under them.</summary>
    public long BlendedPixelsLastFrame { get; private set; }

    /// <summary>Of <see cref="PixelsLastFrame"/>, those sampled with filtering.</summary>
    public long FilteredPixelsLastFrame { get; private set; }

    private static void Emit(in SpriteQuad q, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float u1, float t1, float t0)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(q.TextureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub((byte)q.Color, (byte)(q.Color >> 8), (byte)(q.Color >> 16), (byte)(q.Color >> 24));
        Rlgl.TexCoord2f(u0, t1);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, t0);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, t0);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, t1);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
    }

    // The rectangle (left, top, right, bottom) of an unturned quad, sampling what the whole
    // quad samples there.
    private static void EmitPart(in SpriteQuad q, Vector4 part)
    {
        float w = q.TR.X - q.TL.X, h = q.BL.Y - q.TL.Y;
        float ua = q.U0 + (part.X - q.TL.X) / w * (q.U1 - q.U0), ub = q.U0 + (part.Z - q.TL.X) / w * (q.U1 - q.U0);
        float ta = q.T1 + (part.Y - q.TL.Y) / h * (q.T0 - q.T1), tb = q.T1 + (part.W - q.TL.Y) / h * (q.T0 - q.T1);
        Emit(q, new Vector2(part.X, part.Y), new Vector2(part.X, part.W), new Vector2(part.Z, part.W), new Vector2(part.Z, part.Y), ua, ub, ta, tb);
    }

    // Target cells (CellWidth x CellHeight pixels) wholly hidden by opaque quads nearer than
    // the one being looked at: a software renderer pays for every pixel drawn, and background
    // pictures lie mostly under the terrain's opaque earth and the scenery's solid hills.
    private const int CellWidth = 8, CellHeight = 16;
    private const float PartedArea = 32768f;
    private bool[] _hidden = Array.Empty<bool>();
    private int _cellsWide, _cellsHigh;
    private int[] _pieceStart = new int[64], _pieceCount = new int[64];
    private Vector4[] _pieces = new Vector4[256];
    private bool[] _pieceOpaque = new bool[256];
    private Kelvane.Platform.Texture?[] _sources = new Kelvane.Platform.Texture?[64];
    private UvRect[] _uvs = new UvRect[64];
    private int _pieceTotal;

    /// <summary>
    /// Works out, nearest quad first, what of each quad from <paramref name="first"/> on is
    /// left to see: the whole of it (piece count −1), nothing (0), or for a large unturned
    /// quad the runs of cells not hidden by nearer opaque quads (its pieces).
    /// </summary>
    private void FindHidden(int first, int targetWidth, int targetHeight)
    {
        _cellsWide = (targetWidth + CellWidth - 1) / CellWidth;
        _cellsHigh = (targetHeight + CellHeight - 1) / CellHeight;
        int cells = _cellsWide * _cellsHigh;
        if (_hidden.Length < cells) _hidden = new bool[cells];
        Array.Clear(_hidden, 0, cells);
        if (_pieceStart.Length < _count)
        {
            _pieceStart = new int[_quads.Length];
            _pieceCount = new int[_quads.Length];
        }
        _pieceTotal = 0;
        if (DrawWhole)
        {
            Array.Fill(_pieceCount, -1, 0, _count);
            return;
        }
        bool anyHidden = false;
        for (int i = _count - 1; i >= first; i--)
        {
            ref var q = ref _quads[i];
            _pieceCount[i] = -1;
            if (q.Unturned)
            {
                float area = Area(q, targetWidth, targetHeight, out var box);
                if (anyHidden && !q.Scissor.HasValue && area >= PartedArea) Part(i, box);
                if (_pieceCount[i] < 0 && !q.Opaque && area >= SortedArea) Sort(i);
            }
            if (q.Cover.Z > q.Cover.X) anyHidden |= Hide(q.Cover);
        }
    }

    // Marks the cells wholly inside the rectangle; true when there was at least one.
    private bool Hide(Vector4 r)
    {
        int cx0 = Math.Max(0, (int)MathF.Ceiling(r.X / CellWidth)), cx1 = Math.Min(_cellsWide, (int)MathF.Floor(r.Z / CellWidth));
        int cy0 = Math.Max(0, (int)MathF.Ceiling(r.Y / CellHeight)), cy1 = Math.Min(_cellsHigh, (int)MathF.Floor(r.W / CellHeight));
        if (cx1 <= cx0 || cy1 <= cy0) return false;
        for (int cy = cy0; cy < cy1; cy++) Array.Fill(_hidden, true, cy * _cellsWide + cx0, cx1 - cx0);
        return true;
    }

    // The quad's visible runs of cells, row by row.
    private void Part(int i, Vector4 box)
    {
        int start = _pieceTotal;
        bool opaque = _quads[i].Opaque;
        int cx0 = (int)(box.X / CellWidth), cx1 = Math.Min(_cellsWide, (int)MathF.Ceiling(box.Z / CellWidth));
        int cy0 = (int)(box.Y / CellHeight), cy1 = Math.Min(_cellsHigh, (int)MathF.Ceiling(box.W / CellHeight));
        bool hiddenAny = false;
        int rowStart = start, rowEnd = start;
        for (int cy = cy0; cy < cy1; cy++)
        {
            float y0 = MathF.Max(box.Y, cy * CellHeight), y1 = MathF.Min(box.W, (cy + 1) * CellHeight);
            int prevStart = rowStart, prevEnd = rowEnd;
            rowStart = _pieceTotal;
            int row = cy * _cellsWide;
            for (int cx = cx0; cx < cx1;)
            {
                if (_hidden[row + cx])
                {
                    hiddenAny = true;
                    cx++;
                    continue;
                }
                int run = cx;
                while (cx < cx1 && !_hidden[row + cx]) cx++;
                AddPiece(new Vector4(MathF.Max(box.X, run * CellWidth), y0, MathF.Min(box.Z, cx * CellWidth), y1), opaque, prevStart, ref prevEnd, ref rowStart);
            }
            rowEnd = _pieceTotal;
        }
        Keep(i, start, hiddenAny);
    }

    private const float SortedArea = 2048f;

    /// <summary>
    /// Splits an unturned quad along its texture's <see cref="Kelvane.Platform.Texture.AlphaCells"/>:
    /// clear cells are left out and opaque ones drawn without blending; the edge tiles of the
    /// terrain are half empty sky and half solid earth.
    /// </summary>
    private void Sort(int i)
    {
        var q = _quads[i];
        var texture = _sources[i];
        var uv = _uvs[i];
        if (texture == null || !uv.InsideUnitSquare) return;
        var map = new UvToTarget(q, uv);
        if (!map.Valid) return;
        var cells = texture.AlphaCells;
        int cw = texture.AlphaCellsWide, ch = texture.AlphaCellsHigh;
        bool canBeOpaque = q.Color >> 24 == 255;
        const int cell = Kelvane.Platform.Texture.AlphaCell;
        float tx0 = MathF.Min(uv.Left, uv.Right) * texture.width, tx1 = MathF.Max(uv.Left, uv.Right) * texture.width;
        float ty0 = MathF.Min(uv.Top, uv.Bottom) * texture.height, ty1 = MathF.Max(uv.Top, uv.Bottom) * texture.height;
        int cx0 = Math.Max(0, (int)(tx0 / cell)), cx1 = Math.Min(cw, (int)MathF.Ceiling(tx1 / cell));
        int cy0 = Math.Max(0, (int)(ty0 / cell)), cy1 = Math.Min(ch, (int)MathF.Ceiling(ty1 / cell));
        float X(float texel) => map.X(texel / texture.width);
        float Y(float texel) => map.Y(texel / texture.height);

        int start = _pieceTotal;
        bool sorted = false;
        int rowStart = start, rowEnd = start;
        for (int cy = cy0; cy < cy1; cy++)
        {
            float ya = Y(MathF.Max(ty0, cy * cell)), yb = Y(MathF.Min(ty1, (cy + 1) * cell));
            float y0 = MathF.Min(ya, yb), y1 = MathF.Max(ya, yb);
            int prevStart = rowStart, prevEnd = rowEnd;
            rowStart = _pieceTotal;
            int row = cy * cw;
            for (int cx = cx0; cx < cx1;)
            {
                var kind = Kind(cells[row + cx], canBeOpaque);
                int run = cx;
                while (cx < cx1 && Kind(cells[row + cx], canBeOpaque) == kind) cx++;
                if (kind != Kelvane.Platform.Texture.Coverage.Mixed) sorted = true;
                if (kind == Kelvane.Platform.Texture.Coverage.Clear) continue;
                float xa = X(MathF.Max(tx0, run * cell)), xb = X(MathF.Min(tx1, cx * cell));
                AddPiece(new Vector4(MathF.Min(xa, xb), y0, MathF.Max(xa, xb), y1), kind == Kelvane.Platform.Texture.Coverage.Opaque, prevStart, ref prevEnd, ref rowStart);
            }
            rowEnd = _pieceTotal;
        }
        Keep(i, start, sorted);
    }

    private static Kelvane.Platform.Texture.Coverage Kind(Kelvane.Platform.Texture.Coverage c, bool canBeOpaque) =>
        c == Kelvane.Platform.Texture.Coverage.Opaque && !canBeOpaque ? Kelvane.Platform.Texture.Coverage.Mixed : c;

    // Adds a piece to the current row, or lengthens the row above's piece with the same ends
    // and kind, moving it into this row so that the next row can lengthen it again.
    private void AddPiece(Vector4 r, bool opaque, int prevStart, ref int prevEnd, ref int rowStart)
    {
        for (int k = prevStart; k < prevEnd; k++)
        {
            ref var above = ref _pieces[k];
            if (above.X == r.X && above.Z == r.Z && above.W == r.Y && _pieceOpaque[k] == opaque)
            {
                above.W = r.W;
                int last = prevEnd - 1;
                (_pieces[k], _pieces[last]) = (_pieces[last], _pieces[k]);
                (_pieceOpaque[k], _pieceOpaque[last]) = (_pieceOpaque[last], _pieceOpaque[k]);
                prevEnd--;
                rowStart--;
                return;
            }
        }
        if (_pieceTotal == _pieces.Length)
        {
            Array.Resize(ref _pieces, _pieces.Length * 2);
            Array.Resize(ref _pieceOpaque, _pieces.Length);
        }
        _pieceOpaque[_pieceTotal] = opaque;
        _pieces[_pieceTotal++] = r;
    }

    // The pieces from start on stand for the quad when splitting it gained something.
    private void Keep(int i, int start, bool gained)
    {
        if (!gained)
        {
            _pieceTotal = start;
            return;
        }
        _pieceStart[i] = start;
        _pieceCount[i] = _pieceTotal - start;
    }

    private static Vector4 Clip(Vector4 r, int w, int h) =>
        new(MathF.Max(0f, r.X), MathF.Max(0f, r.Y), MathF.Min(w, r.Z), MathF.Min(h, r.W));

    // What of the quad is sure to come out opaque: its texture's opaque rectangle in target
    // pixels, pulled in by a texel where filtering could blend in the texels around it.
    private static Vector4 OpaqueCover(in SpriteQuad q, Kelvane.Platform.Texture texture, in UvRect uv)
    {
        if (q.Scissor.HasValue || q.Color >> 24 != 255 || !q.Unturned) return default;
        if (q.Opaque) return q.Bounds;
        if (!uv.InsideUnitSquare) return default;
        var r = texture.OpaqueRect;
        if (r.IsEmpty) return default;
        var map = new UvToTarget(q, uv);
        if (!map.Valid || MathF.Abs(map.Width) < 1f || MathF.Abs(map.Height) < 1f) return default;
        float ua = MathF.Max(r.x / (float)texture.width, MathF.Min(uv.Left, uv.Right));
        float ub = MathF.Min((r.x + r.width) / (float)texture.width, MathF.Max(uv.Left, uv.Right));
        float ta = MathF.Max(r.y / (float)texture.height, MathF.Min(uv.Top, uv.Bottom));
        float tb = MathF.Min((r.y + r.height) / (float)texture.height, MathF.Max(uv.Top, uv.Bottom));
        if (ub <= ua || tb <= ta) return default;
        float xa = map.X(ua), xb = map.X(ub);
        float ya = map.Y(ta), yb = map.Y(tb);
        float inX = 0f, inY = 0f;
        if (!q.Nearest)
        {
            inX = MathF.Max(1f, MathF.Abs(map.Width / (map.DU * texture.width)));
            inY = MathF.Max(1f, MathF.Abs(map.Height / (map.DT * texture.height)));
        }
        var box = new Vector4(MathF.Min(xa, xb) + inX, MathF.Min(ya, yb) + inY, MathF.Max(xa, xb) - inX, MathF.Max(ya, yb) - inY);
        return box.Z > box.X && box.W > box.Y ? box : default;
    }

    /// <summary>Where texture coordinates (u across, t down) of an unturned quad fall on the target.</summary>
    private readonly struct UvToTarget
    {
        private readonly float _left, _top, _u, _t;

        public UvToTarget(in SpriteQuad q, in UvRect uv)
        {
            _left = q.TL.X;
            _top = q.TL.Y;
            _u = uv.Left;
            _t = uv.Top;
            DU = uv.Right - uv.Left;
            DT = uv.Bottom - uv.Top;
            Width = q.TR.X - q.TL.X;
            Height = q.BL.Y - q.TL.Y;
        }

        /// <summary>The quad's span of u and of t, and its size in pixels (signed: mirrored quads run backwards).</summary>
        public float DU { get; }
        public float DT { get; }
        public float Width { get; }
        public float Height { get; }

        /// <summary>The quad samples more than a point in both directions.</summary>
        public bool Valid => MathF.Abs(DU) >= 1e-6f && MathF.Abs(DT) >= 1e-6f;

        public float X(float u) => _left + (u - _u) / DU * Width;

        public float Y(float t) => _top + (t - _t) / DT * Height;
    }

    private const string PlainShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    private const string TintedShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }
        """;

    // Draws as the tinted one does, but samples at a computed place (the offset is always
    // zero), which keeps the quad off the software renderer's 8-bit fast path (see GlDirect).
    private const string GeneralShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec2 offset;
        void main() { finalColor = texture(texture0, fragTexCoord + offset) * fragColor; }
        """;

    // A shader that does not compile comes back as raylib's default one, which draws the same.
    private void LoadShaders()
    {
        if (_shadersLoaded) return;
        _shadersLoaded = true;
        _plain = Raylib.LoadShaderFromMemory(null, PlainShader);
        // Only the one of the two tints this pass draws with: the driver holds about a
        // megabyte for every shader it has compiled, used or not.
        _tinted = Raylib.LoadShaderFromMemory(null, _bgra ? GeneralShader : TintedShader);
    }

    // The quad's bounds clipped to the target, and their area.
    private static float Area(in SpriteQuad q, int w, int h, out Vector4 box)
    {
        box = Clip(q.Bounds, w, h);
        return AreaOf(box);
    }

    private static float AreaOf(Vector4 r) => MathF.Max(0f, r.Z - r.X) * MathF.Max(0f, r.W - r.Y);

    private static Vector2 Round(Vector2 v) => new(MathF.Floor(v.X + 0.5f), MathF.Floor(v.Y + 0.5f));

    private static Vector2 Corner(in Matrix3x2 m, float x, float y) =>
        new(x * m.M11 + y * m.M21 + m.M31, x * m.M12 + y * m.M22 + m.M32);

    private static bool OffTarget(Vector2 a, Vector2 b, Vector2 c, Vector2 d, int w, int h)
    {
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return maxX < 0 || maxY < 0 || minX > w || minY > h;
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        _textures.Dispose();
        if (!_shadersLoaded) return;
        // raylib's default shader must not be unloaded; UnloadShader skips it.
        Raylib.UnloadShader(_plain);
        Raylib.UnloadShader(_tinted);
        _shadersLoaded = false;
    }
}
