/*
 * Builds the paints, outlined shapes, shadows and paths from which the other painters compose
 * their pictures. The factories return a new paint or path that the caller owns and must dispose,
 * while the drawing helpers dispose of the paints they make themselves and leave the caller's path
 * and paint alone. Layers depend on call order: a shadow goes down first, then the fill, then the
 * outline. The class holds no mutable state, so the glyph painter can call it from parallel
 * threads, each with its own canvas.
 */
using SkiaSharp;

namespace Kelvane.Content.Art;

/// <summary>Shared paints and shape helpers that give all art the same outline and shading.</summary>
internal static class Ink
{
    public static readonly SKColor Outline = new(0x2A, 0x22, 0x30);
    public const float OutlineWidth = 2.5f;

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    public static SKPaint Stroke(SKColor c, float width, SKStrokeCap cap = SKStrokeCap.Round) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = c,
        StrokeWidth = width,
        StrokeCap = cap,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// The gradient runs in the canvas's current coordinates, so y0 and y1 must match where the
    /// shape is drawn; clamping extends the end colours beyond them.
    /// </summary>
    public static SKPaint Vertical(float y0, float y1, SKColor top, SKColor bottom) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), [top, bottom], SKShaderTileMode.Clamp),
    };

    public static SKPaint Linear(SKPoint a, SKPoint b, SKColor from, SKColor to) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateLinearGradient(a, b, [from, to], SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint centre, float radius, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateRadialGradient(centre, radius, [inner, outer], SKShaderTileMode.Clamp),
    };

    /// <summary>Fills a shape and strokes the dark cartoon outline over its edge.</summary>
    public static void Shape(SKCanvas c, SKPath path, SKPaint fill, float outline = OutlineWidth)
    {
        c.DrawPath(path, fill);
        // The skip matters because Skia draws a stroke of width 0 as a hairline, not as nothing.
        if (outline > 0f)
        {
            // The stroke is centred on the edge, so an outline of 2.5 reaches 1.25 outside the
            // path and covers 1.25 of the fill.
            using var s = Stroke(Outline, outline);
            c.DrawPath(path, s);
        }
    }

    public static void Shape(SKCanvas c, SKPath path, SKColor fill, float outline = OutlineWidth)
    {
        using var f = Fill(fill);
        Shape(c, path, f, outline);
    }

    /// <summary>A soft blurred shadow of the shape, offset down-right.</summary>
    public static void Shadow(SKCanvas c, SKPath path, float dx, float dy, float blur, byte alpha = 90)
    {
        using var p = new SKPaint
        {
            IsAntialias = true,
            Color = new SKColor(0, 0, 0, alpha),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur),
        };
        // Save and Restore confine the offset to the shadow, so the shape drawn next lands in its
        // own place.
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    /// <summary>A thick line (limb, tube) drawn as an outline stroke under a coloured stroke.</summary>
    public static void Tube(SKCanvas c, SKPoint a, SKPoint b, float width, SKColor colour, float outline = OutlineWidth)
    {
        // Outline is added on both sides: width 2 with outline 1 gives a stroke of 4 under one of
        // 2, leaving 1 visible along each side.
        using var o = Stroke(Outline, width + 2f * outline);
        using var f = Stroke(colour, width);
        c.DrawLine(a, b, o);
        c.DrawLine(a, b, f);
    }

    public static void Tube(SKCanvas c, SKPath path, float width, SKColor colour, float outline = OutlineWidth)
    {
        using var o = Stroke(Outline, width + 2f * outline);
        using var f = Stroke(colour, width);
        c.DrawPath(path, o);
        c.DrawPath(path, f);
    }

    public static void Circle(SKCanvas c, float x, float y, float r, SKPaint fill, float outline = OutlineWidth)
    {
        c.DrawCircle(x, y, r, fill);
        if (outline > 0f)
        {
            using var s = Stroke(Outline, outline);
            c.DrawCircle(x, y, r, s);
        }
    }

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        // Clamping keeps each channel between those of a and b, so the byte casts can't overflow.
        // They truncate: 0 to 255 at t = 0.5 gives 127.
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)(a.Red + (b.Red - a.Red) * t),
            (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t),
            (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    public static SKPath Polygon(ReadOnlySpan<SKPoint> pts)
    {
        using var b = new SKPathBuilder();
        b.AddPoly(pts, true);
        return b.Detach();
    }

    public static SKPath RoundRect(SKRect r, float radius)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(r, radius, radius, SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath Oval(SKRect r)
    {
        using var b = new SKPathBuilder();
        b.AddOval(r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath CirclePath(float x, float y, float radius)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(x, y, radius, SKPathDirection.Clockwise);
        return b.Detach();
    }

    /// <summary>Small deterministic generator so art looks the same on every run.</summary>
    public struct Dice(uint seed)
    {
        /// <summary>
        /// Zero would stay zero through every shift and xor, so a seed of 0 is swapped for a fixed
        /// non-zero one.
        /// </summary>
        private uint _s = seed == 0 ? 0x9E3779B9u : seed;

        /// <summary>
        /// Advances the state in place, so a copy of the struct repeats the same numbers as its
        /// source.
        /// </summary>
        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            // The low 24 bits fit a float exactly, and dividing by 2^24 gives 0 up to
            // 16777215/16777216, never 1.
            return (_s & 0xFFFFFF) / 16777216f;
        }

        public float Range(float lo, float hi) => lo + (hi - lo) * Next();
    }
}
