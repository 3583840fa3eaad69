using System.Drawing;
using System.Numerics;
using Kelvane.Content.Art;
using Kelvane.Content.Levels;
using Kelvane.Content.Widgets;
using Kelvane.Platform;

namespace Kelvane.Content.Scene;

/// <summary>
/// The art of the riding screen, painted once per process at one pixel density: bike, wheel,
/// the rider's seven clips, the four on-screen controls (normal and pressed), the finish
/// flag, pickup, hazard and goal glow, the head-up display pieces and the painted glyphs of the widgets. Levels (background,
/// terrain tiles, props) are painted when first asked for and only the latest is kept, so a
/// long session holds one level's terrain at a time. Painting runs in parallel; the pieces a
/// first screen needs are done when <see cref="Paint"/> returns.
/// </summary>
public sealed class GameArt
{
    /// <summary>
    /// Largest side of a terrain tile in texture pixels: what the drawing atlas packs four to a
    /// row. Small tiles also let the tiles wholly inside the earth count as opaque (drawn
    /// without blending) and the ones wholly outside it be dropped.
    /// </summary>
    public const int MaxTileSide = 124;

    /// <summary>Level x (design px) up to which terrain is painted before a level is shown: the starting view and a block ahead.</summary>
    public const float FirstScreenReach = 1000f;

    // More than any level the loader accepts needs (its coordinate limits give about 1800 at the highest density).
    private const float MaxTilesPerSide = 4000;

    /// <summary>Design size of the head-up display's time and level backings.</summary>
    public static readonly Vector2 TimeBackingSize = new(212f, 50f);
    public static readonly Vector2 LevelBackingSize = new(230f, 50f);

    /// <summary>Design size of the outcome banner's backing.</summary>
    public static readonly Vector2 BannerSize = new(380f, 130f);

    private static readonly object SharedGate = new();
    private static GameArt? _shared;
    private static Task<GameArt>? _pending;
    private static float _pendingScale;

    private readonly object _gate = new();
    private readonly Texture[] _controls = new Texture[8];
    private readonly Dictionary<(DecorationKind, TerrainTheme), Texture> _decorations = new();
    private readonly Dictionary<TerrainTheme, Texture> _backgrounds = new();
    private readonly Dictionary<TerrainTheme, (Texture Above, Texture High)> _skies = new();
    private LevelArt? _level;

    private GameArt(float scale) => Scale = scale;

    /// <summary>Texture pixels per design pixel for a game screen: its height over 480, within [1, 2].</summary>
    public static float ScaleFor(int screenHeight) => Math.Clamp(screenHeight / 480f, 1f, 2f);

    /// <summary>The process's art at <paramref name="scale"/>; painted on first use (again only for another scale).</summary>
    public static GameArt Shared(float scale, LevelFile? firstLevel = null)
    {
        Task<GameArt>? pending;
        lock (SharedGate)
        {
            if (_shared != null && _shared.Scale == scale) return _shared;
            pending = _pending != null && _pendingScale == scale ? _pending : null;
        }
        // A background paint of the same scale is under way: wait for it rather than paint twice.
        var art = pending?.GetAwaiter().GetResult() ?? Paint(scale, firstLevel);
        lock (SharedGate)
        {
            _shared = art;
            if (ReferenceEquals(_pending, pending)) _pending = null;
        }
        return art;
    }

    /// <summary>
    /// Starts painting the shared art at <paramref name="scale"/> on the thread pool, so it can
    /// overlap the program's other start-up work (opening the window); <see cref="Shared"/>
    /// then waits for it instead of painting again.
    /// </summary>
    /// <param name="scale">texture pixels per design pixel</param>
    /// <param name="firstLevel">the level whose art is painted ahead, if any</param>
    /// <param name="stow">the first screen shows none of it (see <see cref="Paint"/>); without,
    /// the windows' panels and the outcome banner, which no ride shows at its start, are stowed alone</param>
    /// <returns>the painting, done when the art is</returns>
    public static Task PaintInBackground(float scale, LevelFile? firstLevel = null, bool stow = false)
    {
        lock (SharedGate)
        {
            if (_shared != null && _shared.Scale == scale) return Task.CompletedTask;
            if (_pending != null && _pendingScale == scale) return _pending;
            _pendingScale = scale;
            _pending = Task.Run(() => Paint(scale, firstLevel, stow, stowWindows: true));
            return _pending;
        }
    }

    /// <summary>
    /// Paints the fixed set and, when given, <paramref name="firstLevel"/>'s art, all in
    /// parallel, and switches the widget fonts to painted glyphs at the same scale. With
    /// <paramref name="stow"/> (the game opens on a page, not on a ride) every picture waits
    /// deflated until it is first drawn (<see cref="Texture.Stow"/>): the ride's art is about
    /// as large as the menu's, and at full size it sat beside it for as long as the menu was up.
    /// </summary>
    public static GameArt Paint(float scale, LevelFile? firstLevel = null, bool stow = false) => Paint(scale, firstLevel, stow, stowWindows: false);

    private static GameArt Paint(float scale, LevelFile? firstLevel, bool stow, bool stowWindows)
    {
        if (!(scale > 0f) || float.IsInfinity(scale)) throw new ArgumentOutOfRangeException(nameof(scale), "Scale must be a positive number.");
        var art = new GameArt(scale);
        WidgetFonts.UsePaintedArt(scale);
        var jobs = new List<Action>
        {
            () => art.BikeBody = BikeArt.PaintBody(scale),
            () => art.Fork = BikeArt.PaintFork(scale),
            () => art.SwingArm = BikeArt.PaintSwingArm(scale),
            () => art.Wheel = BikeArt.PaintWheel(scale),
            () => art.RiderClips = RiderArt.PaintClips(scale),
            () => art.FinishFlag = SceneryArt.PaintFinishFlag(scale),
            () => art.Pickup = ItemArt.PaintPickup(scale),
            () => art.Hazard = ItemArt.PaintHazard(scale),
            () => art.GoalGlow = ItemArt.PaintGoalGlow(scale),
            () => art.TimeBacking = HudArt.PaintBacking(TimeBackingSize.X, TimeBackingSize.Y, scale),
            () => art.LevelBacking = HudArt.PaintBacking(LevelBackingSize.X, LevelBackingSize.Y, scale),
            () => art.BannerBacking = UiArt.PaintPanel(BannerSize.X, BannerSize.Y, scale),
            () => art.PauseSheet = UiArt.PaintPauseSheet(scale),
            () => art.Colon = HudArt.PaintGlyph("Britannic", ':', scale),
            () => art.TitleColon = HudArt.PaintGlyph("font1", ':', scale),
            // The fonts share one lock, so they paint one after the other on a single job.
            () =>
            {
                var fonts = new[] { WidgetFonts.Get("font2"), WidgetFonts.Get("Britannic"), WidgetFonts.Get("font1") };
                if (!stow) return;
                foreach (var font in fonts)
                    foreach (var glyph in font.Painted) glyph.Stow();
            },
        };
        for (int i = 0; i < 8; i++)
        {
            int k = i;
            jobs.Add(() => art._controls[k] = UiArt.PaintControl((ControlButton)(k / 2), (k & 1) == 1, scale));
        }
        foreach (var size in PageTemplates.PanelSizes) jobs.Add(() => art.Panel(size));
        if (firstLevel != null) jobs.Add(() => art.Level(firstLevel, stow));
        Parallel.Invoke(jobs.ToArray());
        if (stow) Parallel.ForEach(art.FixedSet(), t => t.Stow());
        else if (stowWindows) Parallel.ForEach(art.Windows(), t => t.Stow());
        return art;
    }

    private List<Texture> Windows()
    {
        var all = new List<Texture> { BannerBacking };
        lock (_gate) all.AddRange(_panels.Values);
        return all;
    }

    // Every picture Paint paints itself, the level's aside, each once (two clips share a sheet).
    private HashSet<Texture> FixedSet()
    {
        var all = new HashSet<Texture> { BikeBody, Fork, SwingArm, Wheel, FinishFlag, Pickup, Hazard, GoalGlow, TimeBacking, LevelBacking, BannerBacking, PauseSheet, Colon.Texture, TitleColon.Texture };
        all.UnionWith(RiderClips.Values);
        all.UnionWith(_controls);
        lock (_gate) all.UnionWith(_panels.Values);
        return all;
    }

    public float Scale { get; }

    public Texture BikeBody { get; private set; } = null!;
    public Texture Fork { get; private set; } = null!;
    public Texture SwingArm { get; private set; } = null!;

    public Texture Wheel { get; private set; } = null!;

    /// <summary>The rider's clips by name; the four transitions are 1 × 7 sheets, the rest single frames.</summary>
    public IReadOnlyDictionary<string, Texture> RiderClips { get; private set; } = null!;

    public Texture FinishFlag { get; private set; } = null!;

    /// <summary>A level's pickup, its hazard and the glow round a goal point (<see cref="ItemArt"/>).</summary>
    public Texture Pickup { get; private set; } = null!;
    public Texture Hazard { get; private set; } = null!;
    public Texture GoalGlow { get; private set; } = null!;

    public Texture TimeBacking { get; private set; } = null!;

    public Texture LevelBacking { get; private set; } = null!;

    /// <summary>The outcome banner's panel, <see cref="BannerSize"/> plus <see cref="UiArt.PanelMargin"/> on every side.</summary>
    public Texture BannerBacking { get; private set; } = null!;

    /// <summary>The pause button's three frames side by side: up, down, over.</summary>
    public Texture PauseSheet { get; private set; } = null!;

    /// <summary>A colon in the look of the "Britannic" digits, with its advance width.</summary>
    public (Texture Texture, float Width) Colon { get; private set; }

    /// <summary>A colon in the look of "font1", with its advance width.</summary>
    public (Texture Texture, float Width) TitleColon { get; private set; }

    /// <summary>A window panel of a design size, painted on first use and kept.</summary>
    public Texture Panel(Vector2 size)
    {
        lock (_gate)
        {
            if (_panels.TryGetValue(size, out var t)) return t;
        }
        var painted = UiArt.PaintPanel(size.X, size.Y, Scale);
        lock (_gate) _panels[size] = painted;
        return painted;
    }

    private readonly Dictionary<Vector2, Texture> _panels = new();

    public Texture Control(ControlButton which, bool pressed) => _controls[(int)which * 2 + (pressed ? 1 : 0)];

    /// <summary>The top colour of a theme's sky (what shows above the background when the view rises).</summary>
    public static Kelvane.Platform.Color SkyTop(TerrainTheme theme)
    {
        var c = ThemePalette.For(theme).SkyTop;
        return new Kelvane.Platform.Color(c.Red / 255f, c.Green / 255f, c.Blue / 255f, 1f);
    }

    public Texture Background(TerrainTheme theme)
    {
        lock (_gate)
        {
            if (_backgrounds.TryGetValue(theme, out var t)) return t;
        }
        // The two largest pictures of a ride wait, deflated, until it starts: the menu paints
        // the first level ahead, and its pixels would sit beside the menu's for nothing.
        var painted = Deflated(SceneryArt.PaintBackground(theme, Scale));
        lock (_gate)
        {
            // Only the latest level's theme is kept: backgrounds are the largest textures.
            _backgrounds.Clear();
            _backgrounds[theme] = painted;
        }
        return painted;
    }

    /// <summary>The sky above a theme's background picture and the plain colour beyond it (see <see cref="SceneryArt.SkyAboveSize"/>).</summary>
    public (Texture Above, Texture High) Sky(TerrainTheme theme)
    {
        lock (_gate)
        {
            if (_skies.TryGetValue(theme, out var t)) return t;
        }
        var painted = (Deflated(SceneryArt.PaintSkyAbove(theme, Scale)), SceneryArt.PaintSkyHigh(theme));
        lock (_gate)
        {
            _skies.Clear();
            _skies[theme] = painted;
        }
        return painted;
    }

    private static Texture Deflated(Texture picture)
    {
        picture.Pack();
        picture.ReleasePixels();
        return picture;
    }

    public Texture Decoration(DecorationKind kind, TerrainTheme theme)
    {
        lock (_gate)
        {
            if (_decorations.TryGetValue((kind, theme), out var t)) return t;
        }
        var painted = SceneryArt.PaintDecoration(kind, theme, Scale);
        lock (_gate)
        {
            if (_decorations.TryGetValue((kind, theme), out var t)) return t;
            _decorations[(kind, theme)] = painted;
        }
        return painted;
    }

    /// <summary>The art of a level, painted now unless it is the level painted last.</summary>
    public LevelArt Level(LevelFile file) => Level(file, stow: false);

    // Stowed, the level's first blocks keep only their packed copies and its props wait deflated.
    private LevelArt Level(LevelFile file, bool stow)
    {
        lock (_gate)
        {
            if (_level != null && ReferenceEquals(_level.File, file)) return _level;
        }
        var theme = file.Theme;
        Texture? background = null;
        (Texture Above, Texture High) sky = default;
        // Nothing past the level's limits is ever on screen (without limits, nothing below y 480).
        float top = file.Bounds is { } lim ? lim.Y0 : float.NegativeInfinity;
        var blocks = new List<TerrainBlock>(TerrainBlocks(file.BackPolygons, Scale, file.Bottom, top, back: true));
        blocks.AddRange(TerrainBlocks(file.Polygons, Scale, file.Bottom, top));
        var first = new List<TerrainTile>?[blocks.Count];
        var kinds = new List<DecorationKind>();
        foreach (var d in file.Decorations)
        {
            if (!kinds.Contains(d.Kind)) kinds.Add(d.Kind);
        }
        var decorations = new Texture[kinds.Count];
        var jobs = new List<Action>
        {
            // One after the other: they are packed at once, and side by side they added a
            // screen of pixels and painting surface to start-up's peak.
            () =>
            {
                background = Background(theme);
                sky = Sky(theme);
            },
            // The first screen's blocks now; the rest as the camera comes near. The first
            // screen's are kept for restarts, packed, so that far along the ride their GPU
            // copies can go and come back for the next start.
            () => Parallel.For(0, blocks.Count, i =>
            {
                if (!NearStart(blocks[i].Rect, file.Start)) return;
                var tiles = PaintBlock(blocks[i].Back ? file.BackPolygons : file.Polygons, theme, Scale, blocks[i]);
                foreach (var tile in tiles)
                {
                    tile.Texture.Pack();
                    if (stow) tile.Texture.ReleasePixels();
                }
                first[i] = tiles;
            }),
        };
        for (int i = 0; i < kinds.Count; i++)
        {
            int k = i;
            jobs.Add(() =>
            {
                decorations[k] = Decoration(kinds[k], theme);
                if (stow) decorations[k].Stow();
            });
        }
        Parallel.Invoke(jobs.ToArray());
        var byKind = new Dictionary<DecorationKind, Texture>();
        for (int i = 0; i < kinds.Count; i++) byKind[kinds[i]] = decorations[i];
        var level = new LevelArt(file, theme, Scale, background!, sky.Above!, sky.High!, blocks, first, byKind);
        lock (_gate) _level = level;
        return level;
    }

    /// <summary>
    /// Whether a block lies in the first screen of a ride or a block ahead: within
    /// <see cref="FirstScreenReach"/> of the start view's left edge across, and as far up and
    /// down (at the default start, every block left of x 1000).
    /// </summary>
    private static bool NearStart(RectangleF rect, Vector2 start)
    {
        float left = start.X - mc_levelStartX;
        return rect.Left < left + FirstScreenReach && rect.Right > left - FirstScreenReach
            && rect.Top < start.Y + FirstScreenReach && rect.Bottom > start.Y - FirstScreenReach;
    }

    // The default start's distance from the view's left edge.
    private const float mc_levelStartX = Kelvane.Game.Ride.mc_level.BikeStartX;

    /// <summary>
    /// Cuts every polygon's bounds (plus the outline margin) into overlapping tiles of at most
    /// <see cref="MaxTileSide"/> texture pixels on one level-wide grid and paints them in
    /// parallel; tiles that come out fully transparent (bounds corners outside a slanted
    /// polygon) are dropped. The grid's pitch is a whole number of texture pixels where the
    /// scale allows, so every tile starts on a whole screen pixel and is drawn texel for pixel.
    /// </summary>
    public static IReadOnlyList<TerrainTile> PaintTerrain(IReadOnlyList<Vector2[]> polygons, TerrainTheme theme, float scale)
    {
        var blocks = TerrainBlocks(polygons, scale);
        var pieces = new List<TerrainTile>?[blocks.Count];
        Parallel.For(0, blocks.Count, i => pieces[i] = PaintBlock(polygons, theme, scale, blocks[i]));
        var result = new List<TerrainTile>();
        foreach (var list in pieces) result.AddRange(list!);
        return result;
    }

    // Each tile is painted a little past its neighbour's start: its last texel column is only
    // partly covered when the tile's width is not a whole number of texels, and the
    // neighbour, drawn after it, covers that soft edge instead of leaving a seam.
    internal const float TileOverlap = 2f;

    // Tiles are painted a block of 4 × 4 at a time, then cut: one paint per block keeps the
    // cost of setting up a polygon's paths from growing with the number of small tiles.
    private const int BlockTiles = 4;

    /// <summary>
    /// The blocks of tiles that cover <paramref name="polygons"/>, in level order (polygon by
    /// polygon, row by row); <see cref="PaintBlock"/> paints one. A level's terrain is painted
    /// a block at a time as the camera comes near (see <see cref="TerrainStream"/>). Tiles reach
    /// down to <paramref name="bottom"/> and no further: the earth below what the camera can
    /// show would be painted and held for nothing; nor above <paramref name="top"/>.
    /// <paramref name="back"/> marks the blocks of polygons drawn behind the terrain.
    /// </summary>
    public static IReadOnlyList<TerrainBlock> TerrainBlocks(IReadOnlyList<Vector2[]> polygons, float scale, float bottom = float.PositiveInfinity,
        float top = float.NegativeInfinity, bool back = false)
    {
        float step = TileStep(scale, TileOverlap);
        var blocks = new List<TerrainBlock>();
        for (int p = 0; p < polygons.Count; p++)
        {
            var poly = polygons[p];
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var v in poly)
            {
                x0 = MathF.Min(x0, v.X); y0 = MathF.Min(y0, v.Y);
                x1 = MathF.Max(x1, v.X); y1 = MathF.Max(y1, v.Y);
            }
            x0 = MathF.Floor((x0 - TerrainArt.Margin) / step) * step;
            y0 = MathF.Floor((MathF.Max(y0 - TerrainArt.Margin, top)) / step) * step;
            x1 += TerrainArt.Margin;
            y1 = MathF.Min(y1 + TerrainArt.Margin, bottom);
            if (y1 <= y0) continue;
            float b = BlockTiles * step;
            // Whole block counts: the loops end even where a float sum would stop growing.
            int across = (int)Math.Min(MaxTilesPerSide / BlockTiles, MathF.Ceiling((x1 - x0) / b));
            int down = (int)Math.Min(MaxTilesPerSide / BlockTiles, MathF.Ceiling((y1 - y0) / b));
            for (int by = 0; by < down; by++)
                for (int bx = 0; bx < across; bx++)
                {
                    float x = x0 + bx * b, y = y0 + by * b;
                    float w = MathF.Min(b, MathF.Ceiling((x1 - x) / step) * step), h = MathF.Min(b, MathF.Ceiling((y1 - y) / step) * step);
                    blocks.Add(new TerrainBlock(p, new RectangleF(x, y, w + TileOverlap, h + TileOverlap), step, back));
                }
        }
        return blocks;
    }

    /// <summary>
    /// Paints one block of <see cref="TerrainBlocks"/> (of <paramref name="polygons"/>: the ground's,
    /// or those behind for a <see cref="TerrainBlock.Back"/> block) and cuts it into its non-blank tiles, their
    /// pixels in arrays from <paramref name="pool"/> (when given), which get them back once let go.
    /// <paramref name="packed"/> tiles keep only a packed copy (<see cref="Texture.PackRuns"/>): each
    /// tile's array goes back to the pool before the next is cut, so a block needs only one.
    /// </summary>
    public static List<TerrainTile> PaintBlock(IReadOnlyList<Vector2[]> polygons, TerrainTheme theme, float scale, TerrainBlock block, PixelPool? pool = null,
        bool packed = false)
    {
        // A margin all round keeps the canvas's own edges, where anti-aliasing depends on the
        // canvas, away from every tile.
        int padTexels = (int)MathF.Ceiling(8f * scale);
        float pad = padTexels / scale;
        var r = block.Rect;
        var region = new RectangleF(r.X - pad, r.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad);
        // Tiles are read straight off the canvas: a copy of the whole block would be a large
        // array, garbage at once, for every block painted along a ride.
        using var art = block.Back
            ? TerrainArt.PaintBackRegionCanvas(polygons[block.Polygon], theme, scale, region)
            : TerrainArt.PaintRegionCanvas(polygons[block.Polygon], theme, scale, region);
        return Cut(art, new Vector2(region.X, region.Y), new Vector2(region.Width, region.Height), block.Step, TileOverlap, padTexels, scale, pool, packed);
    }

    /// <summary>
    /// Cuts a painted block (with <paramref name="pad"/> texels of margin all round) into tiles of
    /// <paramref name="step"/> design pixels, each reaching <paramref name="overlap"/> past its
    /// right and bottom edges; blank tiles are left out.
    /// </summary>
    private static List<TerrainTile> Cut(ArtCanvas src, Vector2 origin, Vector2 size, float step, float overlap, int pad, float scale, PixelPool? pool, bool packed)
    {
        int t = (int)MathF.Round(step * scale);
        float padDesign = pad / scale;
        int cols = Math.Max(1, (int)MathF.Round((size.X - overlap - 2f * padDesign) / step));
        int rows = Math.Max(1, (int)MathF.Round((size.Y - overlap - 2f * padDesign) / step));
        int extra = (int)MathF.Ceiling(overlap * scale);
        var tiles = new List<TerrainTile>(cols * rows);
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                int x = pad + c * t, y = pad + r * t;
                int w = Math.Min(t + extra, src.Width - x), h = Math.Min(t + extra, src.Height - y);
                if (w <= 0 || h <= 0) continue;
                var px = src.ReadPixels(x, y, w, h, pool);
                bool blank = true;
                for (int i = 3; i < px.Length; i += 4)
                    if (px[i] != 0) { blank = false; break; }
                if (blank)
                {
                    pool?.Return(px);
                    continue;
                }
                var at = origin + new Vector2(padDesign + c * step, padDesign + r * step);
                var tile = new Texture(w, h, px, src.Name);
                if (pool != null) tile.PixelsDropped = pool.Return;
                if (packed)
                {
                    tile.PackRuns();
                    tile.ReleasePixels();
                }
                else tile.Survey();
                tiles.Add(new TerrainTile(tile, at, new Vector2(w, h) / scale));
            }
        }
        return tiles;
    }

    /// <summary>
    /// The tile grid's pitch in design pixels: whole, as large as a tile allows, and where the
    /// scale permits one whose texture-pixel size is whole too.
    /// </summary>
    internal static float TileStep(float scale, float overlap)
    {
        // One texel more than the overlap: a tile's overlap is rounded up to whole texels.
        float step = MathF.Floor(MaxTileSide / scale - overlap - 1f);
        for (float s = step; s > step / 2f; s--)
        {
            float px = s * scale;
            if (MathF.Abs(px - MathF.Round(px)) < 1e-3f) return s;
        }
        return step;
    }
}
