using Kelvane.Platform;

namespace Kelvane.Game.Services;

/// <summary>Page indices, the platform, sound clip ids and the gem counters.</summary>
public static class GameConfig
{
    public const int MENU_INDEX = 1;
    public const int LEVEL_INDEX = 2;
    public const int MAIN_INDEX = 3;
    public const int OVER_INDEX = 4;
    public const int WIN_INDEX = 5;

    /// <summary>The options page (keys, volumes, window, progress reset), after the five pages of the game's flow.</summary>
    public const int OPTIONS_INDEX = 6;

    /// <summary>The help page (keys, gamepad, on-screen buttons, what the head-up display shows).</summary>
    public const int HELP_INDEX = 7;

    /// <summary>The editor's list of the player's own levels ("Create" on the menu), and the editor itself.</summary>
    public const int EDITOR_LIST_INDEX = 8;

    public const int EDITOR_INDEX = 9;

    /// <summary>The leaderboard page (a level's board, racing a listed run, shared levels), from the level select.</summary>
    public const int LEADERBOARD_INDEX = 10;

    private sealed class State
    {
        public int Platform = Constant.IPHONE;
        public int GEMNUM;
        public bool GEMCHANGE;
        public string LocalConfig = "";
        public List<object>? levelList;
        public int SIGNINGEMNUM = 2;
        public bool openEarn;
        public bool canEarn;
        public float opentime;
        public int earnGems = 5;
    }

    private static State S => EngineState<State>.Current;

    /// <summary>The platform the game runs as; <see cref="GameData.InitAry"/> sets <see cref="Constant.ANDROID"/>.</summary>
    public static int Platform
    {
        get => S.Platform;
        set => S.Platform = value;
    }

    public const int ButtonClip = 1;
    public const int GasClip = 2;
    public const int CollierClip = 3;

    /// <summary>Gem count; loaded from "GemNum" and sent with uploads.</summary>
    public static int GEMNUM
    {
        get => S.GEMNUM;
        set => S.GEMNUM = value;
    }

    /// <summary>Gem or score state changed since the last upload; the stage's focus and quit checks read it.</summary>
    public static bool GEMCHANGE
    {
        get => S.GEMCHANGE;
        set => S.GEMCHANGE = value;
    }

    public static string LocalConfig
    {
        get => S.LocalConfig;
        set => S.LocalConfig = value;
    }
    public static List<object>? levelList
    {
        get => S.levelList;
        set => S.levelList = value;
    }

    public static int SIGNINGEMNUM
    {
        get => S.SIGNINGEMNUM;
        set => S.SIGNINGEMNUM = value;
    }
    public static bool openEarn
    {
        get => S.openEarn;
        set => S.openEarn = value;
    }
    public static bool canEarn
    {
        get => S.canEarn;
        set => S.canEarn = value;
    }
    public static float opentime
    {
        get => S.opentime;
        set => S.opentime = value;
    }
    public static int earnGems
    {
        get => S.earnGems;
        set => S.earnGems = value;
    }

    public static void init() { }

    /// <summary>Start values again for this engine, as a new run of the game begins with.</summary>
    internal static void Restart() => EngineState<State>.Reset();
}
