/*
 * Turns a level document into sprites: terrain, props, marks and grid. Draw compares the
 * document's polygons, index by index, with those held from the last call, carries over the blocks
 * an edit left alone and paints at once what is in view. Update starts background paints for
 * blocks near the view and puts up the finished ones. Both work on _polygons, where a block with
 * neither tiles nor a running task is one still to be painted. Terrain textures belong to the
 * block that lists them and are discarded through Forget. Attach must run first, since it fills
 * the fields the rest rely on.
 */
using System.Drawing;
using System.Numerics;
using Kelvane.Content.Art;
using Kelvane.Content.Levels;
using Kelvane.Core.Display;
using Kelvane.Game.Shell.Editor;
using Kelvane.Platform;
using Color = Kelvane.Platform.Color;

namespace Kelvane.Content.Scene;

/// <summary>
/// The editor's picture of a level, painted as the ride paints it: the terrain in blocks of
/// tiles (<see cref="GameArt.TerrainBlocks"/>), the props, the flag on the ground and the bike
/// at its start, with handles and a grid over them. After an edit only the blocks whose
/// rectangle the changed edges touch are painted again; blocks out of view are painted when
/// the view comes near, on the thread pool, as a ride's are.
/// Lifecycle: <see cref="Attach"/> → <see cref="Draw"/> after each change, <see cref="Update"/>
/// each frame (blocks coming into view) → <see cref="OnDestroy"/> discards what it painted.
/// </summary>
public sealed class EditorLevelView : EditorView
{
    /// <summary>Design pixels around the view within which blocks are painted.</summary>
    public const float Reach = 300f;

    private GameArt _art = null!;
    private Func<double> _now = () => double.NaN;
    private PageArtSet _pageArt = null!;
    private SceneObject _terrain = null!, _props = null!, _marks = null!, _grid = null!;
    private readonly List<PolygonArt> _polygons = new();
    /// <summary>
    /// Null until the first Draw, so that call finds a theme change and sets up the background, and
    /// Update does nothing before it.
    /// </summary>
    private TerrainTheme? _theme;
    /// <summary>
    /// Sprites reused by index: spare ones are hidden, not destroyed, so new ones are made only
    /// when a call needs more than any call before it.
    /// </summary>
    private readonly List<SceneObject> _markPool = new(), _gridPool = new();
    private readonly Dictionary<MarkKind, Texture> _markTextures = new();
    private Texture _white = null!;
    /// <summary>
    /// The text of what the props were last drawn from; DrawProps returns early while it stays the
    /// same.
    /// </summary>
    private string _propsKey = "";

    /// <summary>
    /// One block and how far it has got: no Tiles and no Painting means it waits for Update,
    /// Painting means a task is at work, Tiles with Holder means it is on screen. A block must sit
    /// in one polygon's list only, or forgetting one polygon would discard textures the other still
    /// shows.
    /// </summary>
    private sealed class BlockArt
    {
        public required TerrainBlock Block;
        public SceneObject? Holder;
        public List<TerrainTile>? Tiles;
        public Task<List<TerrainTile>>? Painting;
    }

    /// <summary>
    /// The corners a polygon was last drawn with, and its blocks. The array is held as given, so a
    /// caller that wrote new corners into the same array would leave Draw with no difference to
    /// find.
    /// </summary>
    private sealed class PolygonArt
    {
        public required Vector2[] Points;
        public readonly List<BlockArt> Blocks = new();
    }

    /// <summary>
    /// Builds the view with a child object for each kind of sprite, so props can be cleared and
    /// marks or grid lines hidden without touching the terrain.
    /// </summary>
    public static EditorLevelView Attach(SceneObject parent, GameArt art, PageArtSet pageArt, Func<double> now)
    {
        var so = new SceneObject("EditorLevel", parent);
        so.localPosition = Vector3.Zero;
        var view = so.AddComponent<EditorLevelView>();
        view._art = art;
        view._pageArt = pageArt;
        view._now = now;
        view._terrain = new SceneObject("terrain", so);
        view._props = new SceneObject("props", so);
        view._grid = new SceneObject("grid", so);
        view._marks = new SceneObject("marks", so);
        view._white = new Texture(1, 1, [255, 255, 255, 255], "editor-white");
        return view;
    }

    public override void Draw(LevelDocument doc)
    {
        var theme = ThemeOf(doc);
        double started = _now();
        int repainted = 0;
        if (theme != _theme)
        {
            // The tiles have the theme painted in, so none can be kept; with the list empty, each
            // polygon below is treated as new.
            _theme = theme;
            foreach (var p in _polygons) Forget(p);
            _polygons.Clear();
            var cam = sceneObject.Engine.MainCamera;
            if (cam != null) cam.backgroundColor = GameArt.SkyTop(theme);
            Backdrop(theme);
        }
        // Polygons of fewer than three corners are left out, so an index here counts the drawable
        // polygons, not the document's lines.
        var polys = new List<Vector2[]>();
        foreach (var line in doc.Lines)
            if (line.Item is PolyItem p && p.Points.Length >= 3) polys.Add(p.Points);
        for (int i = 0; i < polys.Count; i++)
        {
            // Compared corner by corner. A polygon put in before others shifts their indexes, and
            // those then count as changed too.
            if (i < _polygons.Count && _polygons[i].Points.AsSpan().SequenceEqual(polys[i])) continue;
            var old = i < _polygons.Count ? _polygons[i] : null;
            // Without an old polygon at this index there is nothing to compare, and all its blocks
            // are made new.
            var changed = old == null ? (RectangleF?)null : ChangedRect(old.Points, polys[i]);
            var fresh = new PolygonArt { Points = polys[i] };
            foreach (var block in GameArt.TerrainBlocks([polys[i]], _art.Scale, LevelFile.LowestShown))
            {
                // A block the edit did not reach keeps its tiles; one it reached, only those it did not.
                var kept = old == null || changed == null ? null : old.Blocks.Find(b => b.Block.Rect == block.Rect && b.Tiles != null);
                // Only a block with exactly the same rectangle and finished tiles can be kept. One
                // still being painted is not: its task works from the old corners, so it stays
                // with the old polygon and its result is thrown away.
                if (kept != null)
                {
                    // Taken out of the old polygon first, because Forget(old) below discards the
                    // textures of each block still listed there.
                    old!.Blocks.Remove(kept);
                    fresh.Blocks.Add(kept);
                    // Three outcomes for a kept block: touched and in view, its touched tiles are
                    // painted now; touched but out of view, it is emptied and left for Update;
                    // untouched, it stays as it is.
                    if (kept.Block.Rect.IntersectsWith(changed!.Value) && InView(block.Rect, 0f))
                    {
                        RepaintTiles(kept, polys[i], theme, changed.Value, i);
                        repainted++;
                    }
                    else if (kept.Block.Rect.IntersectsWith(changed.Value)) Forget(kept);
                    continue;
                }
                var art = new BlockArt { Block = block };
                fresh.Blocks.Add(art);
                // What is in view now is painted now, so the edit shows in the same frame.
                if (InView(block.Rect, 0f))
                {
                    Show(art, GameArt.PaintBlock([polys[i]], theme, _art.Scale, block), i);
                    repainted++;
                }
            }
            // Frees what was not carried over: blocks that fell elsewhere, had no tiles yet, or
            // are gone.
            if (old != null) Forget(old);
            if (i < _polygons.Count) _polygons[i] = fresh;
            else _polygons.Add(fresh);
        }
        // Polygons were removed, so the surplus at the end goes. The loop above has already
        // brought the remaining indexes up to date.
        while (_polygons.Count > polys.Count)
        {
            Forget(_polygons[^1]);
            _polygons.RemoveAt(_polygons.Count - 1);
        }
        // Time and number of blocks painted in this call; the paints Update starts later and the
        // props drawn next are not in it.
        LastRepaint = (_now() - started, repainted);
        DrawProps(doc, theme, polys);
    }

    // The theme's picture fills the screen behind the level, still while the level pans and zooms.
    private void Backdrop(TerrainTheme theme)
    {
        // The picture hangs on the parent, beside this view's object and not under it, so moving
        // or scaling this object does not carry it along.
        if (_backdrop != null) SceneObject.Destroy(_backdrop);
        var parent = sceneObject.parent;
        if (parent == null) return;
        _backdrop = new SceneObject("backdrop", parent);
        float w = CoordinateSystem.Flash_Clip_width, h = CoordinateSystem.Flash_Clip_height;
        _backdrop.localPosition = new Vector3(w * 0.5f / CoordinateSystem.PixelsPerUnit, -h * 0.5f / CoordinateSystem.PixelsPerUnit, 0f);
        var r = _backdrop.AddComponent<SpriteRenderer>();
        r.material = new Material(_art.Background(theme), "_Color");
        // At least as large as the clip in both directions, so no edge of the screen is left bare
        // if the picture is smaller.
        r.size = new Vector2(MathF.Max(w, SceneryArt.BackgroundSize.X), MathF.Max(h, SceneryArt.BackgroundSize.Y)) / CoordinateSystem.PixelsPerUnit;
        r.sortingLayerName = "Background";
    }

    private SceneObject? _backdrop;

    /// <summary>
    /// The rectangle an edit of one polygon changed: the edges between the first and the last
    /// corner that differ, before and after, with the outline's margin. Null when corners were
    /// added or removed anywhere but at one place, which changes everything after it.
    /// </summary>
    internal static RectangleF? ChangedRect(Vector2[] before, Vector2[] after)
    {
        // Finds the differing run by skipping equal corners from the front, then from the back.
        // With corner 1 of a square moved from (100, 0) to (150, 0), first, tailB and tailA all
        // end at 1.
        int n = Math.Min(before.Length, after.Length);
        int first = 0;
        while (first < n && before[first] == after[first]) first++;
        // The two tails run separately because the lengths may differ. Insert one corner between
        // corners 1 and 2 of a square: first is 2, tailB is 1 and tailA is 2, so the old outline
        // gives just the two neighbours and the new one those and the new corner.
        int tailB = before.Length - 1, tailA = after.Length - 1;
        while (tailB >= first && tailA >= first && before[tailB] == after[tailA])
        {
            tailB--;
            tailA--;
        }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        void Take(Vector2[] pts, int from, int to)
        {
            // The neighbours on both sides: the edges to them moved too (the outline wraps round).
            for (int k = from - 1; k <= to + 1; k++)
            {
                // Wraps the index both ways: with 4 corners, -1 gives 3 and 4 gives 0. The arrays
                // must not be empty; Draw passes only those with three corners or more.
                var v = pts[((k % pts.Length) + pts.Length) % pts.Length];
                x0 = MathF.Min(x0, v.X); y0 = MathF.Min(y0, v.Y);
                x1 = MathF.Max(x1, v.X); y1 = MathF.Max(y1, v.Y);
            }
        }
        // Both outlines count: the old one covers ground that must vanish, the new one ground that
        // must appear. For the moved corner of the square, x runs from 0 to 150 and y from 0 to
        // 100 before the margin.
        Take(before, first, tailB);
        Take(after, first, tailA);
        float m = TerrainArt.Margin + 4f;
        return new RectangleF(x0 - m, y0 - m, x1 - x0 + 2 * m, y1 - y0 + 2 * m);
    }

    protected override void Update()
    {
        if (_theme is not { } theme) return;
        for (int i = 0; i < _polygons.Count; i++)
        {
            var poly = _polygons[i];
            foreach (var b in poly.Blocks)
            {
                // Finished paints are put up here and not in the task, so scene objects are made
                // only in Update. A paint that failed leaves the block without tiles, and a later
                // frame can start it again.
                if (b.Painting is { IsCompleted: true } done)
                {
                    b.Painting = null;
                    if (done.IsCompletedSuccessfully) Show(b, done.Result, i);
                }
                else if (b.Tiles == null && b.Painting == null && InView(b.Block.Rect, Reach))
                {
                    // The task gets its own locals, so it reads no fields of the view or the block
                    // while those change.
                    var pts = poly.Points;
                    var block = b.Block;
                    float scale = _art.Scale;
                    b.Painting = Task.Run(() => GameArt.PaintBlock([pts], theme, scale, block));
                }
            }
        }
    }

    /// <summary>
    /// Paints again only the tiles of a block that <paramref name="changed"/> reaches: the
    /// smallest run of whole tiles of the block's grid around it, painted as a block of its own
    /// (its tiles fall on the same places), put in place of the old ones.
    /// </summary>
    private void RepaintTiles(BlockArt b, Vector2[] polygon, TerrainTheme theme, RectangleF changed, int index)
    {
        // The block must have tiles, which Draw checks before it keeps one. Its size is a whole
        // number of steps plus one overlap, so the overlap comes off before dividing.
        var r = b.Block.Rect;
        float step = b.Block.Step;
        int cols = (int)MathF.Round((r.Width - GameArt.TileOverlap) / step), rows = (int)MathF.Round((r.Height - GameArt.TileOverlap) / step);
        // Rounds outwards to whole tiles and clamps to the block, with at least one column. For a
        // block at x = 1000 with 4 columns of step 100, a change from 1150 to 1230 gives c0 = 1
        // and c1 = 3, so x from 1100 to 1300 is painted again.
        int c0 = Math.Clamp((int)MathF.Floor((changed.Left - r.X) / step), 0, cols - 1), c1 = Math.Clamp((int)MathF.Ceiling((changed.Right - r.X) / step), c0 + 1, cols);
        int r0 = Math.Clamp((int)MathF.Floor((changed.Top - r.Y) / step), 0, rows - 1), r1 = Math.Clamp((int)MathF.Ceiling((changed.Bottom - r.Y) / step), r0 + 1, rows);
        var sub = new RectangleF(r.X + c0 * step, r.Y + r0 * step, (c1 - c0) * step + GameArt.TileOverlap, (r1 - r0) * step + GameArt.TileOverlap);
        // Polygon is 0 because the list passed holds this polygon alone.
        var fresh = GameArt.PaintBlock([polygon], theme, _art.Scale, b.Block with { Polygon = 0, Rect = sub });
        var keep = new List<TerrainTile>();
        foreach (var t in b.Tiles!)
        {
            // Sorts out the old tiles by their top-left corner. The half pixel allows for rounding
            // in the origins, and the far side is exclusive, so the tile starting just past the
            // run is kept.
            bool inside = t.Origin.X >= sub.X - 0.5f && t.Origin.X < sub.X + (c1 - c0) * step - 0.5f && t.Origin.Y >= sub.Y - 0.5f && t.Origin.Y < sub.Y + (r1 - r0) * step - 0.5f;
            if (inside) t.Texture.Discard();
            else keep.Add(t);
        }
        keep.AddRange(fresh);
        // Only the sprites go; the kept textures live on in the list and get new sprites from
        // Show.
        if (b.Holder != null) SceneObject.Destroy(b.Holder);
        b.Holder = null;
        Show(b, keep, index);
    }

    /// <summary>
    /// Makes the sprites and hands the textures to the block. It does not remove an earlier holder,
    /// so a caller must have cleared that first.
    /// </summary>
    private void Show(BlockArt b, List<TerrainTile> tiles, int polygon)
    {
        var holder = new SceneObject("block", _terrain);
        holder.localPosition = Vector3.Zero;
        foreach (var tile in tiles)
        {
            var so = new SceneObject("tile", holder);
            // Level y grows downwards and scene y upwards, hence the minus; the pivot below puts
            // the tile's top-left corner at this point.
            so.localPosition = new Vector3(tile.Origin.X / CoordinateSystem.PixelsPerUnit, -tile.Origin.Y / CoordinateSystem.PixelsPerUnit, 0f);
            var r = so.AddComponent<SpriteRenderer>();
            r.material = new Material(tile.Texture, "_Color");
            r.size = TexelSizing.WorldSize(tile.Texture, _art.Scale);
            r.pivot = new Vector2(0f, 1f);
            r.sortingLayerName = "GroundLayer";
            // Neighbouring polygons alternate between two orders, so where polygons 0 and 1
            // overlap, 1 is drawn on top; polygon 2 shares the order of 0.
            r.sortingOrder = SceneSkins.TerrainOrder + polygon % 2;
        }
        b.Holder = holder;
        b.Tiles = tiles;
    }

    private static void Forget(PolygonArt p)
    {
        foreach (var b in p.Blocks) Forget(b);
    }

    // A block out of view that an edit reached: painted afresh when the view comes near.
    private static void Forget(BlockArt b)
    {
        // Leaves the block empty but usable: while its polygon is still listed, Update will paint
        // it again.
        if (b.Holder != null) SceneObject.Destroy(b.Holder);
        if (b.Tiles != null)
            foreach (var t in b.Tiles) t.Texture.Discard();
        // A running paint is not stopped, so its textures are discarded when it ends; otherwise
        // nobody would hold them. The default scheduler runs this on the thread pool.
        b.Painting?.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully)
                foreach (var tile in t.Result) tile.Texture.Discard();
        }, TaskScheduler.Default);
        b.Painting = null;
        b.Holder = null;
        b.Tiles = null;
    }

    // The view's rectangle in level pixels, widened by reach.
    private bool InView(RectangleF rect, float reach)
    {
        // Without a camera everything counts as in view, so Draw then paints each new block at
        // once.
        var cam = sceneObject.Engine.MainCamera;
        if (cam == null) return true;
        var c = cam.sceneObject.position;
        float hw = cam.orthographicSize * cam.aspect, hh = cam.orthographicSize;
        // Two opposite corners of the camera's view, taken into this object's space, so its pan
        // and zoom are allowed for.
        var a = sceneObject.InverseTransformPoint(new Vector2(c.X - hw, c.Y + hh));
        var b = sceneObject.InverseTransformPoint(new Vector2(c.X + hw, c.Y - hh));
        const float ppu = CoordinateSystem.PixelsPerUnit;
        // Reach is added after the change to level pixels, so it is a distance in the level,
        // whatever the zoom. A block that only touches the edge counts as in view.
        float left = MathF.Min(a.X, b.X) * ppu - reach, right = MathF.Max(a.X, b.X) * ppu + reach;
        float top = MathF.Min(-a.Y, -b.Y) * ppu - reach, bottom = MathF.Max(-a.Y, -b.Y) * ppu + reach;
        return rect.Right >= left && rect.Left <= right && rect.Bottom >= top && rect.Top <= bottom;
    }

    /// <summary>
    /// A theme name that is not in the table is shown as Meadow, so a document always has something
    /// to draw.
    /// </summary>
    private static TerrainTheme ThemeOf(LevelDocument doc)
    {
        foreach (var (name, theme) in LevelFile.ThemeNames)
            if (name == doc.Theme) return theme;
        return TerrainTheme.Meadow;
    }

    // Props, flag, bike and hints: few, so drawn again whole when any of them (or the ground under the flag) changed.
    private void DrawProps(LevelDocument doc, TerrainTheme theme, List<Vector2[]> polys)
    {
        // A goal takes precedence over a finish line. With neither, flagX stays NaN and no flag is
        // drawn.
        var (_, finish) = doc.First<FinishItem>();
        var (_, goal) = doc.First<GoalItem>();
        float flagX = goal?.At.X ?? finish?.X ?? float.NaN;
        // A goal's flag stands at its point; a finish line's on the ground there.
        float flagY = goal?.At.Y ?? (float.IsNaN(flagX) ? float.NaN : LevelFile.GroundSurface(polys, flagX));
        // The theme is part of the key because decorations are painted per theme, and the flag's
        // height because an edit of the ground can move it.
        var sb = new System.Text.StringBuilder();
        sb.Append(theme).Append('|').Append(flagX).Append(',').Append(flagY).Append('|').Append(doc.Start.X).Append(',').Append(doc.Start.Y);
        foreach (var line in doc.Lines)
            if (line.Item is DecoItem or HintItem) sb.Append('|').Append(line.Text);
        string key = sb.ToString();
        if (key == _propsKey) return;
        _propsKey = key;
        // Goes over a copy, since destroying a child may change the list being read.
        foreach (var child in _props.children.ToArray()) SceneObject.Destroy(child);
        foreach (var line in doc.Lines)
        {
            // A decoration whose kind has no known name is passed over without a sprite.
            if (line.Item is DecoItem d && Kind(d.Kind) is { } kind)
            {
                var texture = _art.Decoration(kind, theme);
                Sprite(_props, d.At, texture, SceneryArt.DecorationAnchor(kind), SceneSkins.DecorationOrder);
            }
            else if (line.Item is HintItem h)
            {
                // The words stand 30 pixels above the ground with a thin post below them: ground
                // at 500 puts the words at 470 and the post from 470 to 500. Where there is no
                // ground, 400 is used instead.
                float y = LevelFile.GroundSurface(polys, h.X);
                var words = _pageArt.Words("small", "hint: " + h.Text);
                Sprite(_props, new Vector2(h.X, (float.IsNaN(y) ? 400 : y) - 30), words, new Vector2(0, words.height / _art.Scale), 9, "UI");
                Line(_props, new Vector2(h.X, (float.IsNaN(y) ? 400 : y) - 30), new Vector2(2f, 30f), new Color(1f, 1f, 1f, 0.8f), 9);
            }
        }
        if (!float.IsNaN(flagX)) Sprite(_props, new Vector2(flagX, float.IsNaN(flagY) ? 400 : flagY), _art.FinishFlag, SceneryArt.FlagAnchor, SceneSkins.FlagOrder);
        var start = doc.Start;
        // Both wheels are placed relative to the start point and have a lower order than the body,
        // which therefore covers them.
        Sprite(_props, start + new Vector2(-45, 30), _art.Wheel, BikeArt.WheelAnchor, 3);
        Sprite(_props, start + new Vector2(48, 30), _art.Wheel, BikeArt.WheelAnchor, 3);
        Sprite(_props, start, _art.BikeBody, BikeArt.BodyAnchor, 4);
    }

    private static DecorationKind? Kind(string name)
    {
        foreach (var (n, k) in LevelFile.DecorationNames)
            if (n == name) return k;
        return null;
    }

    /// <summary>
    /// Places a picture so that its anchor, a point within the picture, falls on the given level
    /// point.
    /// </summary>
    private void Sprite(SceneObject parent, Vector2 at, Texture texture, Vector2 anchor, int order, string layer = "GroundLayer")
    {
        var so = new SceneObject("prop", parent);
        so.localPosition = new Vector3(at.X / CoordinateSystem.PixelsPerUnit, -at.Y / CoordinateSystem.PixelsPerUnit, 0f);
        var r = so.AddComponent<SpriteRenderer>();
        r.material = new Material(texture, "_Color");
        r.size = TexelSizing.WorldSize(texture, _art.Scale);
        r.pivot = ArtPivot.ToSpritePivot(anchor, texture, _art.Scale);
        r.sortingLayerName = layer;
        r.sortingOrder = order;
    }

    // A filled rectangle of level pixels, its top-left corner at the point.
    private SceneObject Line(SceneObject parent, Vector2 at, Vector2 size, Color color, int order)
    {
        var so = new SceneObject("line", parent);
        so.localPosition = new Vector3(at.X / CoordinateSystem.PixelsPerUnit, -at.Y / CoordinateSystem.PixelsPerUnit, 0f);
        var r = so.AddComponent<SpriteRenderer>();
        // The one white texture is tinted by the material, so lines of any colour and size share
        // it.
        r.material = new Material(_white, "_Color") { color = color };
        r.size = size / CoordinateSystem.PixelsPerUnit;
        r.pivot = new Vector2(0f, 1f);
        r.sortingLayerName = "UI";
        r.sortingOrder = order;
        return so;
    }

    /// <summary>
    /// Shows one sprite per mark, reusing the pool by position in the list; the zoom must not be 0.
    /// </summary>
    public override void Mark(IReadOnlyList<(Vector2 At, MarkKind Kind)> marks, float zoom)
    {
        for (int i = 0; i < marks.Count; i++)
        {
            // The index rises by one each time, so the pool is never more than one sprite short.
            // The corner texture is only a start; the right one is set below.
            if (i == _markPool.Count)
            {
                var so = new SceneObject("mark", _marks);
                var r = so.AddComponent<SpriteRenderer>();
                r.sortingLayerName = "UI";
                r.sortingOrder = 20;
                r.material = new Material(MarkTexture(MarkKind.Corner), "_Color");
                _markPool.Add(so);
            }
            var m = _markPool[i];
            m.SetActive(true);
            m.localPosition = new Vector3(marks[i].At.X / CoordinateSystem.PixelsPerUnit, -marks[i].At.Y / CoordinateSystem.PixelsPerUnit, 0f);
            var sr = m.GetComponent<SpriteRenderer>()!;
            var tex = MarkTexture(marks[i].Kind);
            // MarkTexture returns the same object for the same kind, so a new material is made
            // only when a pooled sprite changes kind.
            if (sr.material.mainTexture != tex) sr.material = new Material(tex, "_Color");
            // The same size on screen at any zoom.
            float side = (marks[i].Kind == MarkKind.Corner ? 8f : 12f) / zoom;
            sr.size = new Vector2(side, side) / CoordinateSystem.PixelsPerUnit;
            sr.pivot = new Vector2(0.5f, 0.5f);
        }
        for (int i = marks.Count; i < _markPool.Count; i++) _markPool[i].SetActive(false);
    }

    /// <summary>
    /// Painted once per kind and then kept until OnDestroy, which discards it.
    /// </summary>
    private Texture MarkTexture(MarkKind kind)
    {
        if (_markTextures.TryGetValue(kind, out var t)) return t;
        var (r, g, b) = kind switch
        {
            MarkKind.Selected => ((byte)255, (byte)160, (byte)0),
            MarkKind.Fault => ((byte)230, (byte)30, (byte)30),
            MarkKind.Pending => ((byte)40, (byte)120, (byte)255),
            _ => ((byte)255, (byte)255, (byte)255),
        };
        const int n = 12;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // A dark frame two pixels wide sets the mark off from the ground. Four bytes per
                // pixel, row by row: x = 3, y = 1 starts at (12 + 3) * 4 = 60.
                bool edge = x < 2 || y < 2 || x >= n - 2 || y >= n - 2;
                int o = (y * n + x) * 4;
                px[o] = edge ? (byte)30 : r;
                px[o + 1] = edge ? (byte)30 : g;
                px[o + 2] = edge ? (byte)30 : b;
                px[o + 3] = 255;
            }
        t = new Texture(n, n, px, "editor-mark-" + kind);
        _markTextures[kind] = t;
        return t;
    }

    /// <summary>
    /// The view holds left, top, right and bottom in X, Y, Z and W, in level pixels. When the grid
    /// is off or the spacing is not positive, the existing lines are just hidden.
    /// </summary>
    public override void Grid(bool on, float spacing, Vector4 view, float zoom)
    {
        int used = 0;
        if (on && spacing > 0)
        {
            float thick = 1f / zoom;
            var color = new Color(1f, 1f, 1f, 0.18f);
            // Starts at the first multiple of the spacing inside the view, so lines stay fixed to
            // the level while it pans: left edge 130 and spacing 50 give 150. The limit of 400
            // covers both directions together, vertical lines first.
            for (float x = MathF.Ceiling(view.X / spacing) * spacing; x <= view.Z && used < 400; x += spacing)
                GridLine(used++, new Vector2(x, view.Y), new Vector2(thick, view.W - view.Y), color);
            for (float y = MathF.Ceiling(view.Y / spacing) * spacing; y <= view.W && used < 400; y += spacing)
                GridLine(used++, new Vector2(view.X, y), new Vector2(view.Z - view.X, thick), color);
        }
        for (int i = used; i < _gridPool.Count; i++) _gridPool[i].SetActive(false);
    }

    private void GridLine(int i, Vector2 at, Vector2 size, Color color)
    {
        // A reused line gets a new place and size but keeps the colour it was made with.
        if (i == _gridPool.Count) _gridPool.Add(Line(_grid, at, size, color, 1));
        var so = _gridPool[i];
        so.SetActive(true);
        so.localPosition = new Vector3(at.X / CoordinateSystem.PixelsPerUnit, -at.Y / CoordinateSystem.PixelsPerUnit, 0f);
        so.GetComponent<SpriteRenderer>()!.size = size / CoordinateSystem.PixelsPerUnit;
    }

    /// <summary>
    /// Discards the textures made here; paints still running discard theirs when they end, through
    /// Forget. Pictures obtained from _art and _pageArt are not discarded here.
    /// </summary>
    protected override void OnDestroy()
    {
        foreach (var p in _polygons) Forget(p);
        _polygons.Clear();
        foreach (var t in _markTextures.Values) t.Discard();
        _white.Discard();
    }
}
