using System.Numerics;
using Kelvane.Platform;
using Raylib_cs;

namespace Kelvane.Desktop;

/// <summary>
/// Draws the scene's active sprite renderers into the current render target as textured quads
/// through rlgl, in <see cref="SpriteDrawList"/> order. Consecutive quads with the same texture
/// and clip go out in one batch; a change of clip rectangle (<see cref="SpriteMask"/>)
/// flushes and moves the scissor.
/// </summary>
public sealed class SpritePass : IDisposable
{
    private readonly SpriteDrawList _list = new();
    private readonly GpuTextureCache _textures = new();
    private long _frame;

    /// <summary>
    /// The world clip rectangle of a renderer's object, or null to draw it unclipped; called
    /// once per drawn renderer each frame. The sprite masks of the scene by default.
    /// </summary>
    public Func<SceneObject, Rect2D?>? ClipProvider { get; set; } = SpriteMask.ClipRectFor;

    /// <summary>Quads drawn in the last frame.</summary>
    public int DrawnLastFrame { get; private set; }

    public GpuTextureCache Textures => _textures;

    /// <summary>
    /// Draws every active sprite through <paramref name="view"/> onto a target of the given
    /// pixel size; with <paramref name="bounds"/>, nothing is drawn outside that rectangle (the
    /// letterboxed picture).
    /// </summary>
    public void Draw(Engine engine, in WorldView view, int targetWidth, int targetHeight, PixelRect? bounds = null)
    {
        _frame++;
        _list.Refresh(engine);
        var viewMatrix = view.Matrix;
        PixelRect? scissor = null;
        int drawn = 0;

        // Mirrored objects (negative scale) reverse the winding; nothing here is back-facing.
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Opaque sprites (the sky pictures above all) skip blending: on a software renderer
        // reading the target back is a good part of the cost of a full-screen quad.
        bool blendOff = false;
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
            // Corners in target pixels: bottom-left, bottom-right, top-right, top-left of the sprite.
            var bl = Corner(m, x0, y0);
            var br = Corner(m, x1, y0);
            var tr = Corner(m, x1, y1);
            var tl = Corner(m, x0, y1);
            if (OffTarget(bl, br, tr, tl, targetWidth, targetHeight)) continue;

            PixelRect? want = bounds;
            var clip = ClipProvider?.Invoke(obj);
            if (clip.HasValue)
            {
                var px = view.WorldRectToPixels(clip.Value, targetWidth, targetHeight);
                if (bounds.HasValue) px = px.Intersect(bounds.Value);
                if (px.IsEmpty) continue;
                want = px;
            }
            if (want != scissor)
            {
                if (scissor.HasValue) Raylib.EndScissorMode();
                if (want.HasValue) Raylib.BeginScissorMode(want.Value.X, want.Value.Y, want.Value.Width, want.Value.Height);
                scissor = want;
            }

            var texture = mat.mainTexture ?? Texture.White;
            var uv = UvRect.FromOffsetScale(mat.mainTextureOffset, mat.mainTextureScale);
            var region = _textures.Get(texture, !uv.InsideUnitSquare, _frame);
            uv = uv.InsetInterior(texture.width, texture.height);
            if (region.Id == 0) continue;

            // Premultiplied tint, to match the premultiplied texels and blend mode.
            float a = Math.Clamp(tint.a, 0f, 1f);
            byte cr = ToByte(tint.r * a), cg = ToByte(tint.g * a), cb = ToByte(tint.b * a), ca = ToByte(a);
            float uL = region.U(uv.Left), uR = region.U(uv.Right);
            float tB = region.T(uv.Bottom), tT = region.T(uv.Top);

            bool opaque = ca == 255 && texture.IsOpaque;
            if (opaque != blendOff)
            {
                Rlgl.DrawRenderBatchActive();
                if (opaque) Rlgl.DisableColorBlend();
                else Rlgl.EnableColorBlend();
                blendOff = opaque;
            }
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(region.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(cr, cg, cb, ca);
            Rlgl.TexCoord2f(uL, tT);
            Rlgl.Vertex2f(tl.X, tl.Y);
            Rlgl.TexCoord2f(uL, tB);
            Rlgl.Vertex2f(bl.X, bl.Y);
            Rlgl.TexCoord2f(uR, tB);
            Rlgl.Vertex2f(br.X, br.Y);
            Rlgl.TexCoord2f(uR, tT);
            Rlgl.Vertex2f(tr.X, tr.Y);
            Rlgl.End();
            drawn++;
        }
        Rlgl.SetTexture(0);
        if (blendOff)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        if (scissor.HasValue) Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        DrawnLastFrame = drawn;

        if ((_frame & 511) == 0) _textures.Sweep(_frame, 1800);
    }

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

    public void Dispose() => _textures.Dispose();
}
