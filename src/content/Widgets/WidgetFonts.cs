using System.Numerics;
using Kelvane.Content.Art;
using Kelvane.Core.Display;
using Kelvane.Platform;

namespace Kelvane.Content.Widgets;

/// <summary>
/// The four glyph sets of the widgets, built once per process and art scale: "font1" and "font2" for bitmap
/// text, "Britannic" and "Yahoo" for digit counters. Widths always come from the font files;
/// the textures are flat placeholders until <see cref="UsePaintedArt"/> switches to the painted
/// glyphs, so layouts are the same either way. Which art is in use is the current engine's
/// choice; the glyphs themselves never change once built, so engines share them.
/// </summary>
public static class WidgetFonts
{
    private static readonly object Gate = new();
    private static readonly Dictionary<(string Set, float Scale), WidgetFont> Cache = new();

    private sealed class Choice
    {
        public float PaintScale;
    }

    private static float _paintScale
    {
        get => EngineState<Choice>.Current.PaintScale;
        set => EngineState<Choice>.Current.PaintScale = value;
    }

    /// <summary>Builds glyphs from the painted art at <paramref name="scale"/> texture pixels per design pixel; 0 means placeholders.</summary>
    public static void UsePaintedArt(float scale)
    {
        lock (Gate)
        {
            _paintScale = scale;
        }
    }

    public static WidgetFont Get(string setName)
    {
        lock (Gate)
        {
            float scale = _paintScale;
            if (Cache.TryGetValue((setName, scale), out var font)) return font;
            font = Build(setName, scale);
            Cache[(setName, scale)] = font;
            return font;
        }
    }

    private static WidgetFont Build(string setName, float paintScale)
    {
        var style = GlyphStyle.Find(setName);
        var widths = FontMetrics.Widths(setName);
        string chars = style.Characters;
        float height = style.GlyphHeight;
        var glyphs = new Template<SceneObject>[chars.Length];
        var painted = paintScale > 0 ? FontPainter.Paint(setName, paintScale) : null;
        var placeholder = Texture.Solid(PlaceholderColour(setName), setName + "_placeholder");
        var blank = Texture.Solid(new Color(0, 0, 0, 0), setName + "_blank");
        for (int i = 0; i < chars.Length; i++)
        {
            char ch = chars[i];
            string name = $"{setName}_{(ch == ' ' ? "blank" : ch.ToString())}";
            Vector2 size;
            Texture texture;
            if (painted != null)
            {
                texture = painted.Textures[i];
                // The painted texture covers the advance box plus padding on every side, so its centre is the box's.
                size = TexelSizing.WorldSize(texture, paintScale);
            }
            else
            {
                texture = ch == ' ' ? blank : placeholder;
                size = new Vector2(widths[i], height) / CoordinateSystem.PixelsPerUnit;
            }
            glyphs[i] = new Template<SceneObject>(name, () =>
            {
                var so = new SceneObject(name);
                var r = so.AddComponent<SpriteRenderer>();
                r.material = new Material(texture, "_Color");
                r.size = size;
                return so;
            });
        }
        return new WidgetFont(setName, chars, widths, height, glyphs, painted?.Textures);
    }

    private static Color PlaceholderColour(string setName) => setName switch
    {
        "font1" => new Color(0.85f, 0.93f, 1f, 1f),
        "font2" => new Color(1f, 0.85f, 0.3f, 1f),
        "Yahoo" => new Color(1f, 0.7f, 0.2f, 1f),
        _ => new Color(0.95f, 0.95f, 0.95f, 1f),
    };
}
