namespace Kelvane.Game;

/// <summary>Page indices, the platform, sound clip ids and the gem counters.</summary>
public static class GameConfig
{
    public const int MENU_INDEX = 1;
    public const int LEVEL_INDEX = 2;
    public const int MAIN_INDEX = 3;
    public const int OVER_INDEX = 4;
    public const int WIN_INDEX = 5;

    /// <summary>The platform the game runs as; <see cref="GameData.InitAry"/> sets <see cref="Constant.ANDROID"/>.</summary>
    public static int Platform = Constant.IPHONE;

    public const int ButtonClip = 1;
    public const int GasClip = 2;
    public const int CollierClip = 3;

    /// <summary>Gem count; loaded from "GemNum" and sent with uploads.</summary>
    public static int GEMNUM;

    /// <summary>Gem or score state changed since the last upload; the stage's focus and quit checks read it.</summary>
    public static bool GEMCHANGE;

    public static string LocalConfig = "";
    public static List<object>? levelList;

    public static int SIGNINGEMNUM = 2;
    public static bool openEarn;
    public static bool canEarn;
    public static float opentime;
    public static int earnGems = 5;

    public static void init() { }

    /// <summary>Puts every static back to its start value (tests start from a fresh process state).</summary>
    public static void ResetStatics()
    {
        Platform = Constant.IPHONE;
        GEMNUM = 0;
        GEMCHANGE = false;
        LocalConfig = "";
        levelList = null;
        SIGNINGEMNUM = 2;
        openEarn = canEarn = false;
        opentime = 0;
        earnGems = 5;
    }
}
