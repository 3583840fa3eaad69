using System.Numerics;
using Kelvane.Core.Display;
using Kelvane.Platform;

namespace Kelvane.Core.Fonts;

/// <summary>
/// Writes a text with bitmap glyphs: each character becomes a copy of a one-letter template
/// placed under this node's scene object. Two glyph sets ("font1", "font2") with per-glyph
/// widths, rows closed by a maximum width or by "@", left/centre/right alignment, a scale and
/// a sorting layer. Each <see cref="Init"/> adds a new set of glyphs; disposal removes them all.
/// </summary>
public class ImageText : DisplayObject
{
    public const int alignLeft = 1;
    public const int alignCenter = 2;
    public const int alignRight = 3;

    public const string Fonts_OffX = "offX";
    public const string Fonts_OffY = "offY";
    public const string Fonts_RowWidth = "rowWidth";
    public const string Fonts_RowHeight = "rowHeight";
    public const string Fonts_FontWidth = "fontWidth";
    public const string Fonts_Align = "align";
    public const string Fonts_SortLayer = "sortLayer";
    public const string Fonts_SortId = "sortId";
    public const string Fonts_Scale = "scale";
    public const string Fonts_FontMode = "fontMode";
    public const string Fonts_BlankIndex = "blankIndex";
    public const string Fonts_BlankWidth = "blankWidth";

    /// <summary>The default character set; a character's position is its glyph index, the blank is last.</summary>
    public const string DefaultFontMode = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789,.!? ";

    /// <summary>
    /// The default set with the percent sign and the colon, for lines that show a share of
    /// the course or a time ("62 %", "1:02.34"): after the blank, so <see cref="blankIndex"/>
    /// 40 stays the blank. The game's glyph sets hold these too.
    /// </summary>
    public const string SignsFontMode = DefaultFontMode + "%:";

    /// <summary>
    /// Templates and widths are parallel arrays: index i of both describes the character at
    /// position i of fontMode.
    /// </summary>
    public Template<SceneObject>[] fontList = Array.Empty<Template<SceneObject>>();
    public float[] widthList = Array.Empty<float>();
    public Template<SceneObject>[] font2List = Array.Empty<Template<SceneObject>>();
    public float[] width2List = Array.Empty<float>();
    public string? fontName;
    public float initX;
    public float initY;
    public string fontMode = DefaultFontMode;
    /// <summary>
    /// Matches the default set: 26 letters, 10 digits and 4 punctuation marks take 0 to 39, so the
    /// blank is 40. A custom fontMode needs its own blankIndex.
    /// </summary>
    public int blankIndex = 40;
    public float rowWidth = 500f;
    public float offX;
    public float offY;
    public string sortLayer = "";
    public int sortId;
    public int align = alignCenter;
    public float text_scale = 1f;
    public float fontWidth;
    public float blankWidth = 20f;
    public float rowHeight = 25f;
    /// <summary>
    /// Init only raises this, so a shorter second text keeps the earlier maximum unless FontWidth
    /// is assigned in between.
    /// </summary>
    protected float maxWidth;

    /// <summary>The widest accumulated row width seen so far, in pixels.</summary>
    public float FontWidth
    {
        get => maxWidth;
        set => maxWidth = value;
    }

    /// <summary>Lays out <paramref name="content"/> in the glyph set <paramref name="fontName"/> and creates the glyphs.</summary>
    public virtual void Init(string fontName, string content, Dictionary<string, object?> Para)
    {
        Begin(fontName, Para);
        var rows = new List<List<FontUO>>();
        var row = new List<FontUO>();
        float s = 0;
        // Upper-casing lets lower-case input match the default set, which has capitals only.
        foreach (char ch in content.ToUpperInvariant())
        {
            if (ch == '@')
            {
                if (row.Count > 0)
                {
                    rows.Add(row);
                    row = new List<FontUO>();
                }
                s = 0;
                continue;
            }
            var glyph = Glyph(ch);
            row.Add(glyph);
            s += glyph.width;
            // Measured before the limit check, so the closing glyph counts: with 120-pixel glyphs
            // and a rowWidth of 500, the fifth brings s to 600 and maxWidth becomes 600.
            if (s > maxWidth) maxWidth = s;
            // The glyph that reaches the limit stays in the row it closes.
            if (s >= rowWidth)
            {
                rows.Add(row);
                row = new List<FontUO>();
                s = 0;
            }
        }
        // Stores the last row, which neither "@" nor the width limit has closed; empty content
        // leaves no rows at all.
        if (row.Count > 0) rows.Add(row);
        for (int r = 0; r < rows.Count; r++) SetRowFont(r, rows[r]);
    }

    /// <summary>Reads the options, takes the node's cached position and remembers the glyph set.</summary>
    protected void Begin(string fontName, Dictionary<string, object?> Para)
    {
        ReadPara(Para);
        initX = display_mc_x;
        initY = display_mc_y;
        this.fontName = fontName;
    }

    /// <summary>The glyph of a character; characters outside the set are written as the blank.</summary>
    protected FontUO Glyph(char ch)
    {
        int index = fontMode.IndexOf(ch);
        if (index < 0)
        {
            Log.Debug("ERROR========== CHAR NO FIND!!!");
            index = blankIndex;
        }
        // A character can be in fontMode yet have no loaded glyph: with 36 entries in font1, ","
        // (index 36) becomes the blank. The blank index is not checked again here; if it is out of
        // range too, it still has a width, and PlaceGlyph leaves a gap.
        if (index >= GlyphCount)
        {
            Log.Error($"ImageText: glyph {index} of '{ch}' is beyond the {GlyphCount} glyphs of {fontName}");
            index = blankIndex;
        }
        return new FontUO(index, GetFontWidth(index));
    }

    /// <summary>
    /// A missing key keeps the field's current value, not its initial default. Overrides should
    /// call the base to keep these options working.
    /// </summary>
    protected internal virtual void ReadPara(Dictionary<string, object?> Para)
    {
        offX = ReadFloat(Para, Fonts_OffX, offX);
        offY = ReadFloat(Para, Fonts_OffY, offY);
        fontWidth = ReadFloat(Para, Fonts_FontWidth, fontWidth);
        rowWidth = ReadFloat(Para, Fonts_RowWidth, rowWidth);
        rowHeight = ReadFloat(Para, Fonts_RowHeight, rowHeight);
        text_scale = ReadFloat(Para, Fonts_Scale, text_scale);
        blankWidth = ReadFloat(Para, Fonts_BlankWidth, blankWidth);
        align = ReadInt(Para, Fonts_Align, align);
        sortId = ReadInt(Para, Fonts_SortId, sortId);
        blankIndex = ReadInt(Para, Fonts_BlankIndex, blankIndex);
        sortLayer = ReadString(Para, Fonts_SortLayer, sortLayer);
        fontMode = ReadString(Para, Fonts_FontMode, fontMode);
    }

    protected internal float GetFontWidth(int index)
    {
        float w;
        if (index == blankIndex)
        {
            w = blankWidth;
        }
        else
        {
            if (fontName == "font1") w = widthList[index];
            else if (fontName == "font2") w = width2List[index];
            else w = fontWidth;
            // A zero table entry means "use the common width": with fontWidth 18 and scale 0.5 the
            // result is 9. The blank skips this, so a blankWidth of 0 stays 0.
            if (w == 0) w = fontWidth;
        }
        return w * text_scale;
    }

    /// <summary>
    /// The shorter array sets the limit, because a glyph needs both a template and a width. Other
    /// set names take their width from fontWidth, so only the templates count.
    /// </summary>
    private int GlyphCount => fontName == "font2"
        ? Math.Min(font2List.Length, width2List.Length)
        : fontName == "font1" ? Math.Min(fontList.Length, widthList.Length) : fontList.Length;

    protected internal Template<SceneObject> GetFontType(int index) =>
        fontName == "font2" ? font2List[index] : fontList[index];

    /// <summary>Creates the glyphs of row <paramref name="row"/> and aligns them.</summary>
    protected internal void SetRowFont(int row, List<FontUO> Arrs)
    {
        float x0 = offX;
        float h = rowHeight;
        // Aims at the middle of the row: row 1 with height 25 and no offsets lies at 37.5 pixels
        // before conversion to world units.
        float y = CoordinateSystem.FlashYToWorldY(display_mc_parent, h * row + offY + h / 2f + initY) / CoordinateSystem.PixelsPerUnit;
        var glyphs = new SceneObject?[Arrs.Count];
        float sum = 0;
        for (int i = 0; i < Arrs.Count; i++)
        {
            float w = Arrs[i].width;
            // Glyphs are placed by their centres. Widths 20 and 30 from offX 0 give centres 10 and
            // 35; centring then moves both left by 25, to -15 and 10, so the row spans -25 to 25.
            glyphs[i] = PlaceGlyph(Arrs[i].index, CoordinateSystem.FlashXToWorldX(display_mc_parent, x0 + w / 2f + initX) / CoordinateSystem.PixelsPerUnit, y);
            x0 += w;
            sum += w;
        }
        // offX is the row's left edge, middle or right edge depending on align; any value other
        // than centre or right acts as left.
        float shift = align switch
        {
            alignCenter => sum / 2f / CoordinateSystem.PixelsPerUnit,
            alignRight => sum / CoordinateSystem.PixelsPerUnit,
            _ => 0f,
        };
        if (shift == 0) return;
        foreach (var g in glyphs)
        {
            // A glyph without a template has no object to move, though its width still took up
            // space in the row.
            if (g == null) continue;
            var p = g.localPosition;
            g.localPosition = new Vector3(p.X - shift, p.Y, p.Z);
        }
    }

    /// <summary>A copy of glyph <paramref name="index"/> under this node at local (x, y, 0) in world units.</summary>
    protected SceneObject? PlaceGlyph(int index, float x, float y)
    {
        var list = fontName == "font2" ? font2List : fontList;
        // GetFontType indexes without a check, so this guard must come before it.
        if (index < 0 || index >= list.Length)
        {
            Log.Error($"ImageText: no glyph template {index} in {fontName}");
            return null;
        }
        var copy = GetFontType(index).Instantiate();
        // sortId takes effect only together with a layer name; otherwise the copy's renderer is
        // left as it is.
        if (sortLayer != "")
        {
            var r = copy.GetComponent<Renderer>();
            if (r != null)
            {
                r.sortingLayerName = sortLayer;
                r.sortingOrder = sortId;
            }
        }
        // Replaces the template's own scale instead of multiplying it; at exactly 1 the template's
        // scale is kept.
        if (text_scale != 1f) copy.localScale = new Vector3(text_scale, text_scale, text_scale);
        copy.SetParent(sceneObject, true);
        // Set after parenting, so that the coordinates are relative to this node.
        copy.localPosition = new Vector3(x, y, 0);
        return copy;
    }

    public override void Dispose()
    {
        if (display_mc_deleted) return;
        DisplayObjectDispose();
    }

    private static float ReadFloat(Dictionary<string, object?> para, string key, float fallback)
    {
        if (!para.TryGetValue(key, out var v)) return fallback;
        return v switch
        {
            float f => f,
            double d => (float)d,
            int i => i,
            _ => BadOption(key, "a number", fallback),
        };
    }

    /// <summary>
    /// Stricter than ReadFloat: a float such as 2f for align is logged and ignored, as is a null
    /// value.
    /// </summary>
    private static int ReadInt(Dictionary<string, object?> para, string key, int fallback)
    {
        if (!para.TryGetValue(key, out var v)) return fallback;
        return v is int i ? i : BadOption(key, "an integer", fallback);
    }

    private static string ReadString(Dictionary<string, object?> para, string key, string fallback)
    {
        if (!para.TryGetValue(key, out var v)) return fallback;
        return v as string ?? BadOption(key, "text", fallback);
    }

    /// <summary>
    /// Returns the fallback so that it can serve as the last branch of an expression; a bad option
    /// is logged and layout goes on.
    /// </summary>
    protected static T BadOption<T>(string key, string kind, T fallback)
    {
        Log.Error($"ImageText: option {key} must be {kind}; keeping {fallback}");
        return fallback;
    }
}
