using System.Numerics;
using Kelvane.Core.Display;
using Kelvane.Game;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Platform;

namespace Kelvane.Content.Levels;

/// <summary>
/// Level templates built from level files: the content node with background, finish marker,
/// bike container and terrain, whose collider nodes are the terrain cut into columns.
/// </summary>
public static class LevelTemplates
{
    /// <summary>The folder holding the built-in level and replay files and their level list.</summary>
    public static string LevelsFolder => Path.Combine(AppContext.BaseDirectory, "assets", "levels");

    private static readonly LevelFolder Levels = new(LevelsFolder);

    /// <summary>The number of built-in levels: the entries of the folder's level list.</summary>
    public static int LevelCount => Levels.Count;

    public static string LevelPath(int level) => Levels.LevelPath(level);

    public static string ReplayPath(int level) => Levels.ReplayPath(level);

    /// <summary>
    /// The built-in levels, in the order of assets/levels/levels.list. Each file is read and
    /// checked when its level is first asked for, and kept; a broken file of one level
    /// therefore never stops another from being ridden. Reading an entry may throw the
    /// <see cref="FileFormatException"/> of its file.
    /// </summary>
    public static LevelFolder BuiltIn => Levels;

    /// <summary>Built-in level <paramref name="level"/> (1-based), read on first use; a <see cref="FileFormatException"/> when its file is unusable.</summary>
    public static LevelFile Load(int level) => Levels.Load(level);

    /// <summary>
    /// The message of the first built-in level file that failed to load since the last call,
    /// or null. The window's loop asks after each frame: a level picked in the game whose file
    /// is broken fails inside a page's set-up, where the error is only logged.
    /// </summary>
    public static string? TakeLoadFailure() => Levels.TakeLoadFailure();

    /// <summary>
    /// The built-in levels with <paramref name="file"/> in the place its number names (a
    /// number beyond the built-in ones lengthens the list; the places between repeat the
    /// built-in levels and are read only if ridden). <paramref name="place"/> is the file's
    /// number, or the place chosen for a file that names none.
    /// </summary>
    public static IReadOnlyList<LevelFile> WithFile(LevelFile file, int place)
    {
        if (place < 1) throw new ArgumentOutOfRangeException(nameof(place), "a level's place is 1 or more");
        return new LevelsWithFile(file, place);
    }

    /// <summary>Templates over a list of levels, each read when its template is first copied.</summary>
    public static Template<mc_level>[] TemplatesOf(IReadOnlyList<LevelFile> levels)
    {
        var result = new Template<mc_level>[levels.Count];
        for (int i = 0; i < result.Length; i++)
        {
            int k = i;
            result[i] = Create(k + 1, () => levels[k]);
        }
        return result;
    }

    /// <summary>Forgets the loaded levels so the next use reads the files again (the level bot).</summary>
    public static void Reload() => Levels.Reload();

    /// <summary>
    /// Templates of the built-in levels, without pictures (the window's scene adds the art).
    /// A level's file is read when its template is first copied.
    /// </summary>
    public static Template<mc_level>[] BuiltInTemplates() => Levels.Templates();

    /// <summary>A template over a level read when first copied (the terrain columns are cut once).</summary>
    public static Template<mc_level> Create(int level, Func<LevelFile> file)
    {
        Template<mc_level>? inner = null;
        return new Template<mc_level>($"mc_level{level}", () => (inner ??= Create(file())).Instantiate());
    }

    public static Template<mc_level> Create(LevelFile file)
    {
        var columns = new List<Vector2[]>();
        foreach (var poly in file.Polygons) columns.AddRange(TerrainColumns.Split(poly));
        return new Template<mc_level>($"mc_level{file.Level}", () => Build(file, columns));
    }

    private sealed class LevelsWithFile(LevelFile file, int place) : IReadOnlyList<LevelFile>
    {
        public int Count => Math.Max(LevelCount, place);

        public LevelFile this[int index] => index == place - 1 ? file : Load(index % LevelCount + 1);

        public IEnumerator<LevelFile> GetEnumerator()
        {
            for (int i = 0; i < Count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>The terrain's extent: its left and right ends and its lowest point; null without terrain.</summary>
    internal static LevelArea? AreaOf(IReadOnlyList<Vector2[]> polygons)
    {
        float left = float.PositiveInfinity, right = float.NegativeInfinity, bottom = float.NegativeInfinity;
        foreach (var poly in polygons)
            foreach (var p in poly)
            {
                left = MathF.Min(left, p.X);
                right = MathF.Max(right, p.X);
                bottom = MathF.Max(bottom, p.Y);
            }
        return float.IsFinite(left) ? new LevelArea(left, right, bottom) : null;
    }

    private static DisplayObject[] Markers(SceneObject content, string name, IReadOnlyList<Vector2> points)
    {
        var nodes = new DisplayObject[points.Count];
        for (int i = 0; i < nodes.Length; i++)
        {
            nodes[i] = new SceneObject(name, content).AddComponent<DisplayObject>();
            nodes[i].x = points[i].X;
            nodes[i].y = points[i].Y;
        }
        return nodes;
    }

    private static mc_level Build(LevelFile file, List<Vector2[]> columns)
    {
        var levelSo = new SceneObject($"mc_level{file.Level}");
        var level = levelSo.AddComponent<mc_level>();
        level.Length = file.Length;
        var contentSo = new SceneObject("mc", levelSo);
        level.mc = contentSo.AddComponent<DisplayObjectContainer>();
        level.mc_fon = new SceneObject("mc_fon", contentSo).AddComponent<DisplayObjectContainer>();
        var finishSo = new SceneObject("mc_finish", contentSo);
        level.mc_finish = finishSo.AddComponent<DisplayObject>();
        if (file.Goal is { } goal)
        {
            level.goalPoint = true;
            level.mc_finish.x = goal.X;
            level.mc_finish.y = goal.Y;
        }
        else
        {
            level.mc_finish.x = file.Finish;
            // The flag stands on the ground of the route, never on a roof above it.
            level.mc_finish.y = LevelFile.GroundSurface(file.Polygons, file.Finish) is var fy && float.IsFinite(fy) ? fy : 400;
        }
        level.StartX = file.Start.X;
        level.StartY = file.Start.Y;
        level.bounds = file.Bounds;
        level.mc_pickups = Markers(contentSo, "pickup", file.Pickups);
        level.mc_hazards = Markers(contentSo, "hazard", file.Hazards);
        level.mc_bike = new SceneObject("mc_bike", contentSo).AddComponent<DisplayObjectContainer>();
        var hitSo = new SceneObject("mc_hit", contentSo);
        var hit = hitSo.AddComponent<HitParent>();
        level.mc_hit = hit;
        // Limits replace the terrain's extent as the edge of the course.
        level.area = file.Bounds == null ? AreaOf(file.Polygons) : null;
        for (int i = 0; i < columns.Count; i++)
        {
            var so = new SceneObject("ground" + i, hitSo);
            var pts = columns[i];
            var local = new Vector2[pts.Length];
            for (int k = 0; k < pts.Length; k++) local[k] = new Vector2(pts[k].X / CoordinateSystem.PixelsPerUnit, -pts[k].Y / CoordinateSystem.PixelsPerUnit);
            so.AddComponent<PolygonCollider2D>().points = local;
            hit.ListDisplay.push(so.AddComponent<DisplayObject>());
        }
        foreach (var deco in file.Decorations)
        {
            var so = new SceneObject("deco", contentSo);
            var node = so.AddComponent<DecorationNode>();
            node.Kind = deco.Kind;
            node.x = deco.X;
            node.y = deco.Y;
        }
        return level;
    }
}
