using System.Numerics;
using Kelvane.Content.Art;
using Kelvane.Core.Display;
using Kelvane.Platform;

namespace Kelvane.Content.Scene;

/// <summary>
/// Shows a level's terrain tiles near the camera only: blocks coming within reach are painted
/// on the thread pool and put on screen when done, blocks left far behind are taken off and
/// their pictures discarded. So the memory and the painting of a ride do not grow with the
/// level's length. The first screen's blocks, painted with the level, stay for the whole ride.
/// Pictures only: nothing here collides or touches the ride.
/// Lifecycle: <see cref="Init"/> (after it is added) → <see cref="Update"/> each frame →
/// <see cref="OnDestroy"/> discards what it painted.
/// </summary>
public sealed class TerrainStream : Component
{
    /// <summary>Design pixels between the view and a block at which the block is painted.</summary>
    public const float Reach = 200f;

    /// <summary>Design pixels between the view and a block beyond which it is let go (more than <see cref="Reach"/>, so a block does not come and go).</summary>
    public const float Drop = 280f;

    private LevelArt? _art;
    private Task<List<TerrainTile>>?[] _painting = Array.Empty<Task<List<TerrainTile>>?>();
    private SceneObject?[] _shown = Array.Empty<SceneObject?>();
    private IReadOnlyList<TerrainTile>?[] _owned = Array.Empty<IReadOnlyList<TerrainTile>?>();
    private Camera? _camera;
    private bool _failureLogged;

    /// <summary>Blocks on screen now.</summary>
    public int ShownBlocks { get; private set; }

    public void Init(LevelArt art)
    {
        _art = art;
        int n = art.Blocks.Count;
        _painting = new Task<List<TerrainTile>>?[n];
        _shown = new SceneObject?[n];
        _owned = new IReadOnlyList<TerrainTile>?[n];
        for (int i = 0; i < n; i++)
        {
            var kept = art.Kept(i);
            if (kept != null) Show(i, kept, owned: false);
        }
    }

    protected override void Update()
    {
        if (_art == null) return;
        if (_camera == null || _camera.sceneObject.IsDestroyed) _camera = sceneObject.Engine.FindObjectOfType<Camera>();
        if (_camera == null) return;
        var view = ViewInLevel(_camera);
        var blocks = _art.Blocks;
        for (int i = 0; i < blocks.Count; i++)
        {
            var r = blocks[i].Rect;
            float dx = MathF.Max(0f, MathF.Max(r.Left - view.Z, view.X - r.Right));
            float dy = MathF.Max(0f, MathF.Max(r.Top - view.W, view.Y - r.Bottom));
            float distance = MathF.Max(dx, dy);
            var task = _painting[i];
            if (task != null)
            {
                if (!task.IsCompleted) continue;
                _painting[i] = null;
                if (task.IsCompletedSuccessfully) Show(i, task.Result, owned: true);
                else if (!_failureLogged)
                {
                    _failureLogged = true;
                    Log.Error($"Terrain block {i} could not be painted: {task.Exception?.GetBaseException().Message}");
                }
            }
            else if (_shown[i] == null && distance <= Reach)
            {
                var art = _art;
                int block = i;
                _painting[i] = Task.Run(() => art.Paint(block));
            }
            else if (_shown[i] != null && _owned[i] != null && distance > Drop)
            {
                Hide(i);
            }
        }
    }

    /// <summary>Waits for the blocks being painted (tests); they are shown at the next update.</summary>
    internal void FinishPainting()
    {
        foreach (var t in _painting) t?.Wait();
    }

    internal bool IsShown(int block) => _shown[block] != null;

    internal LevelArt? Art => _art;

    /// <summary>The camera's view as a rectangle of level design pixels: (left, top, right, bottom).</summary>
    internal Vector4 ViewInLevel(Camera cam)
    {
        var c = cam.sceneObject.position;
        float hw = cam.orthographicSize * cam.aspect, hh = cam.orthographicSize;
        var a = sceneObject.InverseTransformPoint(new Vector2(c.X - hw, c.Y + hh));
        var b = sceneObject.InverseTransformPoint(new Vector2(c.X + hw, c.Y - hh));
        const float ppu = CoordinateSystem.PixelsPerUnit;
        return new Vector4(MathF.Min(a.X, b.X) * ppu, MathF.Min(-a.Y, -b.Y) * ppu, MathF.Max(a.X, b.X) * ppu, MathF.Max(-a.Y, -b.Y) * ppu);
    }

    private void Show(int block, IReadOnlyList<TerrainTile> tiles, bool owned)
    {
        var holder = new SceneObject("block" + block, sceneObject);
        holder.localPosition = Vector3.Zero;
        float scale = _art!.Scale;
        for (int i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            var so = new SceneObject("tile" + i, holder);
            so.localPosition = new Vector3(tile.Origin.X / CoordinateSystem.PixelsPerUnit, -tile.Origin.Y / CoordinateSystem.PixelsPerUnit, 0f);
            var r = so.AddComponent<SpriteRenderer>();
            r.material = new Material(tile.Texture, "_Color");
            // The texture's own pixel size, so one texel is one screen pixel at the art's density.
            r.size = TexelSizing.WorldSize(tile.Texture, scale);
            r.pivot = new Vector2(0f, 1f);
            r.sortingLayerName = "GroundLayer";
            r.sortingOrder = _art.Blocks[block].Back ? SceneSkins.BackOrder : SceneSkins.TerrainOrder;
        }
        _shown[block] = holder;
        if (owned) _owned[block] = tiles;
        ShownBlocks++;
    }

    private void Hide(int block)
    {
        SceneObject.Destroy(_shown[block]);
        _shown[block] = null;
        Discard(_owned[block]);
        _owned[block] = null;
        ShownBlocks--;
    }

    private static void Discard(IReadOnlyList<TerrainTile>? tiles)
    {
        if (tiles == null) return;
        foreach (var t in tiles) t.Texture.Discard();
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < _owned.Length; i++)
        {
            Discard(_owned[i]);
            _owned[i] = null;
            // A block still being painted is discarded when it is done.
            _painting[i]?.ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully) Discard(t.Result);
            }, TaskScheduler.Default);
            _painting[i] = null;
        }
    }
}
