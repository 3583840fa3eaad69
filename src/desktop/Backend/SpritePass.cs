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
    private readonly SpriteDrawList _list = new();
    private readonly GpuTextureCache _textures;
    private SpriteQuad[] _quads = new SpriteQuad[64];
    private SpriteQuad[] _submitted = new SpriteQuad[64];
    private int _count;
    private int _submittedCount;
    private long _frame;
    private Shader _plain, _tinted;
    private bool _shadersLoaded;

    /// <summary>
    /// The world clip rectangle of a renderer's object, or null to draw it unclipped; called
    /// once per drawn renderer each frame. The sprite masks of the scene by default.
    /// </summary>
    public Func<SceneObject, Rect2D?>? ClipProvider { get; set; } = SpriteMask.ClipRectFor;

    /// <param name="releasePixelsAfterUpload">see <see cref="GpuTextureCache.ReleasePixelsAfterUpload"/></param>
    public SpritePass(bool releasePixelsAfterUpload = false) => _textures = new GpuTextureCache(releasePixelsAfterUpload);

    /// <summary>Quads drawn in the last frame.</summary>
    public int DrawnLastFrame { get; private set; }

    public GpuTextureCache Textures => _textures;

    /// <summary>Quads collected by the last <see cref="Collect"/>.</summary>
    public int QuadCount => _count;

    /// <summary>
    /// Draws every active sprite through <paramref name="view"/> onto a target of the given
    /// pixel size; with <paramref name="bounds"/>, nothing is drawn outside that rectangle (the
    /// letterboxed picture). Returns false when an opaque sprite covered the whole target, so
    /// the target needed no clearing first.
    /// </summary>
    public bool Draw(Engine engine, in WorldView view, int targetWidth, int targetHeight, PixelRect? bounds = null)
    {
        Collect(engine, view, targetWidth, targetHeight, bounds);
        return Submit(targetWidth, targetHeight);
    }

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
            // Texel for pixel: no filtering needed, and none wanted, as filtering is much of
            // what a large quad costs a software renderer.
            bool texelForPixel = SpriteQuad.IsTexelForPixel(tl, br, bl,
                MathF.Abs(uv.Right - uv.Left) * texture.width, MathF.Abs(uv.Top - uv.Bottom) * texture.height);
            var region = _textures.Get(texture, !uv.InsideUnitSquare, _frame, texelForPixel);
            if (region.Id == 0) continue;
            var inset = uv.InsetInterior(texture.width, texture.height);

            // Premultiplied tint, to match the premultiplied texels and blend mode.
            float a = Math.Clamp(tint.a, 0f, 1f);
            byte cr = ToByte(tint.r * a), cg = ToByte(tint.g * a), cb = ToByte(tint.b * a), ca = ToByte(a);
            if (n == _quads.Length) Array.Resize(ref _quads, n * 2);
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
                q.TL = Round(tl);
                q.BL = Round(bl);
                q.BR = Round(br);
                q.TR = Round(tr);
            }
            var use = q.Nearest ? uv : inset;
            q.U0 = region.U(use.Left);
            q.U1 = region.U(use.Right);
            q.T0 = region.T(use.Bottom);
            q.T1 = region.T(use.Top);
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
        if ((_frame & 63) == 0) _textures.Sweep(_frame, 1800);
    }

    /// <summary>Forgets the collected quads: the next <see cref="Submit"/> draws nothing.</summary>
    public void Clear() => _count = 0;

    /// <summary>True when a collected quad is opaque and covers the whole target: clearing it first would be wasted.</summary>
    public bool CoversTarget(int targetWidth, int targetHeight) => TopCover(targetWidth, targetHeight) >= 0;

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
        if (texture == null || texture.PixelsReleased) return 0;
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
    /// Draws the collected quads into the current render target. Everything under the topmost
    /// opaque quad that covers the whole target is hidden and skipped. Returns false when such
    /// a quad exists (the target needs no clearing).
    /// </summary>
    public bool Submit(int targetWidth, int targetHeight)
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
        // Opaque sprites (the sky pictures above all) skip blending: on a software renderer
        // reading the target back is a good part of the cost of a full-screen quad.
        bool blendOff = false;
        for (int i = first; i < _count; i++)
        {
            ref var q = ref _quads[i];
            if (q.Scissor != scissor)
            {
                Rlgl.DrawRenderBatchActive();
                if (scissor.HasValue) Raylib.EndScissorMode();
                if (q.Scissor.HasValue) Raylib.BeginScissorMode(q.Scissor.Value.X, q.Scissor.Value.Y, q.Scissor.Value.Width, q.Scissor.Value.Height);
                scissor = q.Scissor;
            }
            if (q.Opaque != blendOff)
            {
                Rlgl.DrawRenderBatchActive();
                if (q.Opaque) Rlgl.DisableColorBlend();
                else Rlgl.EnableColorBlend();
                blendOff = q.Opaque;
            }
            // Untinted quads only sample; the others multiply by their vertex colour. Either
            // way less per pixel than raylib's default, which multiplies by a constant colour too.
            int want = q.Color == 0xFFFFFFFFu ? 0 : 1;
            if (want != shader)
            {
                Raylib.BeginShaderMode(want == 0 ? _plain : _tinted);
                shader = want;
            }
            _textures.UseFilter(q.TextureId, q.Nearest);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(q.TextureId);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub((byte)q.Color, (byte)(q.Color >> 8), (byte)(q.Color >> 16), (byte)(q.Color >> 24));
            Rlgl.TexCoord2f(q.U0, q.T1);
            Rlgl.Vertex2f(q.TL.X, q.TL.Y);
            Rlgl.TexCoord2f(q.U0, q.T0);
            Rlgl.Vertex2f(q.BL.X, q.BL.Y);
            Rlgl.TexCoord2f(q.U1, q.T0);
            Rlgl.Vertex2f(q.BR.X, q.BR.Y);
            Rlgl.TexCoord2f(q.U1, q.T1);
            Rlgl.Vertex2f(q.TR.X, q.TR.Y);
            Rlgl.End();
            drawn++;
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (blendOff) Rlgl.EnableColorBlend();
        if (scissor.HasValue) Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        if (shader >= 0) Raylib.EndShaderMode();
        DrawnLastFrame = drawn;

        if (_submitted.Length < _count) _submitted = new SpriteQuad[_quads.Length];
        Array.Copy(_quads, _submitted, _count);
        _submittedCount = _count;
        return cover < 0;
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

    // A shader that does not compile comes back as raylib's default one, which draws the same.
    private void LoadShaders()
    {
        if (_shadersLoaded) return;
        _shadersLoaded = true;
        _plain = Raylib.LoadShaderFromMemory(null, PlainShader);
        _tinted = Raylib.LoadShaderFromMemory(null, TintedShader);
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));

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
