using Kelvane.Platform;

namespace Kelvane.Desktop;

/// <summary>
/// The scene's sprite renderers in drawing order: sorting layer, then sorting order, then
/// hierarchy order (depth first), then creation order. The list of renderers is rebuilt only
/// when the engine's component set changes; keys are refreshed every frame and re-sorted by
/// insertion, which is linear when little moved since the last frame.
/// </summary>
public sealed class SpriteDrawList
{
    private Entry[] _entries = Array.Empty<Entry>();
    private int _count;
    private Engine? _engine;
    private int _componentsVersion = -1;

    private struct Entry
    {
        public ulong Key;
        public int Created;
        public SpriteRenderer Renderer;
    }

    /// <summary>Renderers in the list, active or not; see <see cref="this[int]"/>.</summary>
    public int Count => _count;

    /// <summary>The renderer at drawing position <paramref name="index"/> (may be inactive: check isActiveAndEnabled).</summary>
    public SpriteRenderer this[int index] => _entries[index].Renderer;

    /// <summary>Brings the list up to date with the engine's scene.</summary>
    public void Refresh(Engine engine)
    {
        if (!ReferenceEquals(engine, _engine) || engine.ComponentsVersion != _componentsVersion)
            Rebuild(engine);
        engine.EnsureHierarchyOrder();
        for (int i = 0; i < _count; i++)
            _entries[i].Key = KeyOf(_entries[i].Renderer);
        InsertionSort();
    }

    private void Rebuild(Engine engine)
    {
        _engine = engine;
        _componentsVersion = engine.ComponentsVersion;
        var all = engine.AllComponents;
        int n = 0;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is SpriteRenderer) n++;
        if (_entries.Length < n) _entries = new Entry[Math.Max(n, _entries.Length * 2)];
        else Array.Clear(_entries, n, _count > n ? _count - n : 0);
        _count = 0;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is SpriteRenderer r)
            {
                _entries[_count] = new Entry { Created = _count, Renderer = r };
                _count++;
            }
        }
    }

    /// <summary>Sort key: layer (4 bits), sorting order (32 bits, biased to unsigned), hierarchy order (28 bits).</summary>
    internal static ulong KeyOf(Renderer r)
    {
        ulong layer = (ulong)(r.SortingLayerIndex & 0xF);
        ulong order = (uint)(r.sortingOrder ^ int.MinValue);
        ulong hierarchy = (ulong)(r.sceneObject.DrawOrder & 0xFFFFFFF);
        return (layer << 60) | (order << 28) | hierarchy;
    }

    private void InsertionSort()
    {
        var e = _entries;
        for (int i = 1; i < _count; i++)
        {
            var item = e[i];
            int j = i - 1;
            if (!Before(item, e[j])) continue;
            while (j >= 0 && Before(item, e[j]))
            {
                e[j + 1] = e[j];
                j--;
            }
            e[j + 1] = item;
        }
    }

    private static bool Before(in Entry a, in Entry b) =>
        a.Key < b.Key || (a.Key == b.Key && a.Created < b.Created);
}
