using System.Numerics;
using Kelvane.Core.Display;
using Kelvane.Game;
using Kelvane.Platform;

namespace Kelvane.Content;

/// <summary>
/// Level templates built from level files: the content node with background, finish marker,
/// bike container and terrain, whose collider nodes are the terrain cut into columns.
/// </summary>
public static class LevelTemplates
{
    public const int LevelCount = 8;

    private static readonly object Gate = new();
    private static LevelFile[]? _builtIn;

    /// <summary>The folder holding the built-in level and replay files.</summary>
    public static string LevelsFolder => Path.Combine(AppContext.BaseDirectory, "assets", "levels");

    public static string LevelPath(int level) => Path.Combine(LevelsFolder, $"level{level}.txt");

    public static string ReplayPath(int level) => Path.Combine(LevelsFolder, $"level{level}.replay");

    /// <summary>The eight built-in levels, loaded and checked once per process.</summary>
    public static IReadOnlyList<LevelFile> BuiltIn
    {
        get
        {
            lock (Gate)
            {
                if (_builtIn != null) return _builtIn;
                var files = new LevelFile[LevelCount];
                for (int i = 0; i < LevelCount; i++)
                {
                    files[i] = LevelFile.Load(LevelPath(i + 1));
                    if (files[i].Level != i + 1)
                        throw new LevelFormatException($"{Path.GetFileName(LevelPath(i + 1))}: says level {files[i].Level}, expected {i + 1}");
                }
                return _builtIn = files;
            }
        }
    }

    /// <summary>Forgets the loaded levels so the next use reads the files again (the level bot).</summary>
    public static void Reload()
    {
        lock (Gate) _builtIn = null;
    }

    /// <summary>Templates of the built-in levels, without pictures (the window's scene adds the art).</summary>
    public static Template<mc_level>[] BuiltInTemplates()
    {
        var files = BuiltIn;
        var result = new Template<mc_level>[files.Count];
        for (int i = 0; i < files.Count; i++) result[i] = Create(files[i]);
        return result;
    }

    public static Template<mc_level> Create(LevelFile file)
    {
        var columns = new List<Vector2[]>();
        foreach (var poly in file.Polygons) columns.AddRange(TerrainColumns.Split(poly));
        return new Template<mc_level>($"mc_level{file.Level}", () => Build(file, columns));
    }

    private static mc_level Build(LevelFile file, List<Vector2[]> columns)
    {
        var levelSo = new SceneObject($"mc_level{file.Level}");
        var level = levelSo.AddComponent<mc_level>();
        var contentSo = new SceneObject("mc", levelSo);
        level.mc = contentSo.AddComponent<DisplayObjectContainer>();
        level.mc_fon = new SceneObject("mc_fon", contentSo).AddComponent<DisplayObjectContainer>();
        var finishSo = new SceneObject("mc_finish", contentSo);
        level.mc_finish = finishSo.AddComponent<DisplayObject>();
        level.mc_finish.x = file.Finish;
        // The flag stands on the ground of the route, never on a roof above it.
        level.mc_finish.y = LevelFile.GroundSurface(file.Polygons, file.Finish) is var fy && float.IsFinite(fy) ? fy : 400;
        level.mc_bike = new SceneObject("mc_bike", contentSo).AddComponent<DisplayObjectContainer>();
        var hitSo = new SceneObject("mc_hit", contentSo);
        var hit = hitSo.AddComponent<HitParent>();
        level.mc_hit = hit;
        for (int i = 0; i < columns.Count; i++)
        {
            var so = new SceneObject("ground" + i, hitSo);
            var pts = columns[i];
            var local = new Vector2[pts.Length];
            for (int k = 0; k < pts.Length; k++) local[k] = new Vector2(pts[k].X / 100f, -pts[k].Y / 100f);
            so.AddComponent<PolygonCollider2D>().points = local;
            hit.ListDisplay.push(so.AddComponent<DisplayObject>());
        }
        foreach (var deco in file.Decorations)
        {
            var so = new SceneObject("deco_" + deco.Kind, contentSo);
            var node = so.AddComponent<DisplayObject>();
            node.x = deco.X;
            node.y = deco.Y;
        }
        return level;
    }
}
