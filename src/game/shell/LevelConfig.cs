using System.Globalization;
using Kelvane.Platform;

namespace Kelvane.Game.Shell;

/// <summary>
/// The level counts, the unlock state and the map of level-icon positions for the whole game.
/// Level L may be played when L ≤ <see cref="unlock_level"/>. Nothing here is stored: the
/// game data rebuilds the unlock state from stored progress at every start.
/// </summary>
public static class LevelConfig
{
    private sealed class State
    {
        public int curentPageMaxIndex = 1;
        public int min_level = 8;
        public int total_level;
        public int unlock_level = -1;
        public int before_level = -1;
        public int current_level = -1;
        public int map_num = 1;
        public List<List<string>>? map;
        public int mapLength;
    }

    private static State S => EngineState<State>.Current;

    public static int curentPageMaxIndex
    {
        get => S.curentPageMaxIndex;
        set => S.curentPageMaxIndex = value;
    }
    public static int min_level
    {
        get => S.min_level;
        set => S.min_level = value;
    }
    public static int total_level
    {
        get => S.total_level;
        set => S.total_level = value;
    }
    public static int unlock_level
    {
        get => S.unlock_level;
        set => S.unlock_level = value;
    }
    public static int before_level
    {
        get => S.before_level;
        set => S.before_level = value;
    }
    public static int current_level
    {
        get => S.current_level;
        set => S.current_level = value;
    }
    public static int map_num
    {
        get => S.map_num;
        set => S.map_num = value;
    }

    /// <summary>Map pages; each a list of "x|y" icon positions in Flash pixels.</summary>
    public static List<List<string>>? map
    {
        get => S.map;
        set => S.map = value;
    }
    public static int mapLength
    {
        get => S.mapLength;
        set => S.mapLength = value;
    }

    private static readonly string[] BasePage =
    {
        "156|160", "314|160", "471|160", "637|160",
        "156|320", "314|320", "471|320", "637|320",
    };

    /// <summary>Start values again for this engine, as a new run of the game begins with.</summary>
    internal static void Restart() => EngineState<State>.Reset();

    /// <summary>Builds the map anew with the base page only.</summary>
    public static void init() => map = new List<List<string>> { new(BasePage) };

    /// <summary>Extends the map once so that it covers <see cref="total_level"/> positions.</summary>
    public static void SetMapLength()
    {
        if (mapLength != 0) return;
        if (map == null || map.Count == 0) init();
        int index = -1;
        while (GetMapTotalCount() < total_level)
        {
            index++;
            if (index >= map!.Count) index = 0;
            AddToMap(index);
        }
        mapLength = GetMapTotalCount();
    }

    public static int GetMapTotalCount()
    {
        if (map == null) return 0;
        int n = 0;
        foreach (var page in map) n += page.Count;
        return n;
    }

    /// <summary>Appends a copy of map page <paramref name="Index"/>.</summary>
    public static void AddToMap(int Index)
    {
        if (map == null || Index < 0 || Index >= map.Count) return;
        map.Add(new List<string>(map[Index]));
    }

    /// <summary>The icon position of a level (1-based) as Flash pixels, or null beyond the map.</summary>
    public static (float X, float Y)? PositionOf(int level)
    {
        if (map == null || level < 1) return null;
        int i = level - 1;
        foreach (var page in map)
        {
            if (i < page.Count)
            {
                var parts = page[i].Split('|');
                return (float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture));
            }
            i -= page.Count;
        }
        return null;
    }
}
