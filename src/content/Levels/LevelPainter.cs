/*
 * Draws a level's still pictures in memory with Skia and hands them over as textures: a sky
 * gradient, and the terrain polygons cut into tiles. Sky and Terrain both take their colours from
 * one palette per theme, draw into a temporary bitmap and turn it into a Texture. Terrain returns
 * each tile with the content position of its top-left corner, which is the form of position Place
 * takes to hang a texture in the scene. Nothing is cached, so each call paints afresh.
 */
using System.Numerics;
using Kelvane.Platform;
using SkiaSharp;

namespace Kelvane.Content;

/// <summary>
/// Placeholder art for a level until the painted themes land: a sky of the theme's colours
/// and the terrain polygons filled with earth under a grass-coloured rim, cut into tiles.
/// </summary>
public static class LevelPainter
{
    public const int TileWidth = 512;
    /// <summary>The camera never shows content below this line.</summary>
    public const float VisibleBottom = 480;

    private readonly record struct Palette(SKColor SkyTop, SKColor SkyBottom, SKColor Earth, SKColor Rim);

    /// <summary>
    /// The last arm serves "meadow" and every name not listed above it, so an unknown theme gets
    /// colours instead of an error.
    /// </summary>
    private static Palette For(string theme) => theme switch
    {
        "desert" => new(new SKColor(0x7f, 0xc4, 0xf0), new SKColor(0xfb, 0xe3, 0xa8), new SKColor(0xc8, 0x8a, 0x4a), new SKColor(0xf0, 0xc8, 0x6e)),
        "dusk_forest" => new(new SKColor(0x3b, 0x2c, 0x6b), new SKColor(0xf0, 0x8a, 0x5a), new SKColor(0x4a, 0x34, 0x28), new SKColor(0x3f, 0x7a, 0x3a)),
        "snow" => new(new SKColor(0x9c, 0xc8, 0xec), new SKColor(0xe8, 0xf2, 0xfb), new SKColor(0x6c, 0x74, 0x88), new SKColor(0xf7, 0xfb, 0xff)),
        _ => new(new SKColor(0x5b, 0xb4, 0xf0), new SKColor(0xd8, 0xf0, 0xff), new SKColor(0x8a, 0x5a, 0x34), new SKColor(0x5c, 0xb8, 0x3c)),
    };

    /// <summary>The sky picture, one screen in size.</summary>
    public static Texture Sky(string theme)
    {
        var pal = For(theme);
        // The colour changes only with y, so eight columns are enough and stretching the picture
        // sideways loses nothing.
        using var bmp = new SKBitmap(new SKImageInfo(8, 240, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bmp))
        using (var paint = new SKPaint())
        {
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 240), new[] { pal.SkyTop, pal.SkyBottom }, SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, 8, 240, paint);
        }
        return ToTexture(bmp, "sky_" + theme);
    }

    /// <summary>Terrain tiles: (texture, left x, top y) in content pixels.</summary>
    public static List<(Texture Texture, float X, float Y)> Terrain(LevelFile file)
    {
        var pal = For(file.Theme);
        // Starting top at the visible bottom keeps the height positive even when all terrain lies
        // lower.
        float top = VisibleBottom, left = float.MaxValue, right = float.MinValue;
        foreach (var poly in file.Polygons)
            foreach (var p in poly)
            {
                top = MathF.Min(top, p.Y);
                left = MathF.Min(left, p.X);
                right = MathF.Max(right, p.X);
            }
        // The 8 pixels leave room for the outline, half of which falls outside the polygon. A
        // highest point at y 300.5 gives top 292 and height 188.
        top = MathF.Floor(top - 8);
        int height = (int)(VisibleBottom - top);
        var tiles = new List<(Texture, float, float)>();
        using var earth = new SKPaint { Color = pal.Earth, IsAntialias = true, Style = SKPaintStyle.Fill };
        using var rim = new SKPaint { Color = pal.Rim, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12, StrokeJoin = SKStrokeJoin.Round };
        using var outline = new SKPaint { Color = new SKColor(0x2a, 0x1c, 0x10), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, StrokeJoin = SKStrokeJoin.Round };
        var paths = new List<SKPath>();
        foreach (var poly in file.Polygons)
        {
            using var builder = new SKPathBuilder();
            builder.MoveTo(poly[0].X, poly[0].Y);
            for (int i = 1; i < poly.Length; i++) builder.LineTo(poly[i].X, poly[i].Y);
            // The parser drops the repeated closing point, so Close has to draw the last edge.
            builder.Close();
            paths.Add(builder.Detach());
        }
        try
        {
            // Tiles start at multiples of TileWidth, also left of zero: left -100 starts at -512.
            // Without polygons left exceeds right and no tile is made.
            for (float x0 = MathF.Floor(left / TileWidth) * TileWidth; x0 < right; x0 += TileWidth)
            {
                using var bmp = new SKBitmap(new SKImageInfo(TileWidth, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
                using (var canvas = new SKCanvas(bmp))
                {
                    canvas.Clear(SKColors.Transparent);
                    // Moves content point (x0, top) to the bitmap's corner; with x0 512, content x
                    // 600 lands in column 88.
                    canvas.Translate(-x0, -top);
                    foreach (var path in paths)
                    {
                        canvas.Save();
                        // The clip cuts off the outer half of the rim's 12 pixel stroke, leaving 6
                        // inside the edge; it is lifted before the outline, which keeps its full
                        // width.
                        canvas.ClipPath(path, SKClipOperation.Intersect, true);
                        canvas.DrawPath(path, earth);
                        canvas.DrawPath(path, rim);
                        canvas.Restore();
                        canvas.DrawPath(path, outline);
                    }
                }
                tiles.Add((ToTexture(bmp, $"terrain{file.Level}_{x0}"), x0, top));
            }
        }
        finally
        {
            foreach (var p in paths) p.Dispose();
        }
        return tiles;
    }

    private static Texture ToTexture(SKBitmap bmp, string name)
    {
        var bytes = bmp.Bytes;
        return new Texture(bmp.Width, bmp.Height, bytes, name);
    }

    /// <summary>Puts a texture on a new object as a sprite whose top-left is at (x, y) content pixels.</summary>
    public static void Place(SceneObject parent, Texture texture, float x, float y, Vector2 sizePx, string layer, int order)
    {
        var so = new SceneObject(texture.Name, parent);
        // Content y runs down and scene y up, hence the minus; (512, 292) becomes (5.12, -2.92).
        so.localPosition = new Vector3(x / 100f, -y / 100f, 0);
        var r = so.AddComponent<SpriteRenderer>();
        r.SetSprite(texture);
        r.size = sizePx / 100f;
        // Makes the position above mean the sprite's top-left corner.
        r.pivot = new Vector2(0, 1);
        r.sortingLayerName = layer;
        r.sortingOrder = order;
    }
}
